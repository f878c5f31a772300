namespace Engine.Rendering;

/// <summary>
/// The named sorting layers in draw order (first drawn first). Renderers name their layer; within a layer the
/// sorting order decides. The defaults are "Background", "Default", "Foreground", "UI"; a game may add its own.
/// An unknown name draws in "Default" and is logged once.
/// </summary>
public static class SortingLayers
{
    /// <summary>The layer a renderer starts in.</summary>
    public const string DefaultName = "Default";

    private static readonly string[] Defaults = { "Background", DefaultName, "Foreground", "UI" };
    private static readonly List<string> names = new(Defaults);
    private static readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static SortingLayers() => Rebuild();

    /// <summary>Changes whenever the list changes, so renderers can cache their index.</summary>
    public static int Version { get; private set; }

    /// <summary>The layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Replaces the list. It must contain "Default".</summary>
    public static void Set(params string[] layerNames)
    {
        lock (gate)
        {
            if (Array.IndexOf(layerNames, DefaultName) < 0) throw new ArgumentException($"The sorting layers must include '{DefaultName}'");
            names.Clear();
            foreach (var n in layerNames) if (!names.Contains(n)) names.Add(n);
            Rebuild();
        }
    }

    /// <summary>Adds a layer drawn above all others (no change when it exists).</summary>
    public static void Add(string name)
    {
        lock (gate)
        {
            if (names.Contains(name)) return;
            names.Add(name);
            Rebuild();
        }
    }

    /// <summary>Adds a layer just below <paramref name="before"/> (or at the top when that is unknown).</summary>
    public static void Insert(string name, string before)
    {
        lock (gate)
        {
            if (names.Contains(name)) return;
            int at = names.IndexOf(before);
            if (at < 0) names.Add(name); else names.Insert(at, name);
            Rebuild();
        }
    }

    /// <summary>Back to the four default layers.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            names.Clear();
            names.AddRange(Defaults);
            reportedUnknown.Clear();
            Rebuild();
        }
    }

    public static bool Exists(string name) => indexOf.ContainsKey(name);

    /// <summary>Draw position of a layer; an unknown name gives the "Default" position (logged once).</summary>
    public static int IndexOf(string? name)
    {
        if (name is not null && indexOf.TryGetValue(name, out int i)) return i;
        lock (gate)
        {
            if (reportedUnknown.Add(name ?? "")) Log.Warning($"Unknown sorting layer '{name}'; drawing it in '{DefaultName}'");
        }
        return indexOf[DefaultName];
    }

    private static void Rebuild()
    {
        indexOf.Clear();
        for (int i = 0; i < names.Count; i++) indexOf[names[i]] = i;
        Version++;
    }
}
