namespace Engine.Animation;

/// <summary>
/// Animation graphs by name, loaded once from <see cref="Folder"/> (<c>&lt;Folder&gt;/&lt;name&gt;.json</c>) with their
/// sprites from the runtime's <see cref="SpriteSheetCache"/>. A graph that fails to load is logged once and answers
/// null. One per runtime: <see cref="Of"/>.
/// </summary>
public sealed class AnimatorControllerCache
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, AnimatorController?> graphs = new(StringComparer.Ordinal);
    private bool warnedNoFolder;

    private AnimatorControllerCache(Runtime rt) { runtime = rt; }

    public static AnimatorControllerCache Of(Runtime rt)
    {
        var c = rt.GetService<AnimatorControllerCache>();
        if (c is null) { c = new AnimatorControllerCache(rt); rt.SetService(c); }
        return c;
    }

    /// <summary>Folder holding the graph files; the game points it at its content.</summary>
    public string? Folder { get; set; }

    public void Add(AnimatorController controller) => graphs[controller.Name] = controller;

    public AnimatorController? Get(string name)
    {
        if (graphs.TryGetValue(name, out var g)) return g;
        if (Folder is null)
        {
            if (!warnedNoFolder) Log.Error($"Animation graph '{name}' asked for, but no animation graph folder is set");
            warnedNoFolder = true;
            return null;
        }
        string path = Path.Combine(Folder, name + ".json");
        try
        {
            var sheets = SpriteSheetCache.Of(runtime);
            g = AnimatorControllerLoader.Parse(File.ReadAllText(path), name, sheets.Get, file: path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AnimationGraphException)
        {
            Log.Error(e is AnimationGraphException ? e.Message : $"Cannot read animation graph {path}: {e.Message}");
            g = null;
        }
        graphs[name] = g;
        return g;
    }

    /// <summary>Names of every graph file under <see cref="Folder"/>, sorted.</summary>
    public List<string> ListAvailable() => ContentNames.JsonFilesUnder(Folder);

    public void Clear() { graphs.Clear(); warnedNoFolder = false; }
}
