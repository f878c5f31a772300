namespace GloamKnights.Foundation;

/// <summary>The names of the game's scenes. The scene catalogue (<c>boot/SceneCatalog</c>) registers these four
/// first and in this order, then the development rooms.</summary>
public static class GameScenes
{
    /// <summary>The title screen: the first scene of the build (number 0).</summary>
    public const string Title = "MainMenu";
    public const string Ingame = "Ingame";
    public const string Cutscene = "Cutscene";
    public const string SkinEditor = "SkinEditor";

    /// <summary>The game's scenes in build order: a scene's number is its place here.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Title, Ingame, Cutscene, SkinEditor };

    /// <summary>The game scene that a data file names (by name, or by its build number), or null.</summary>
    public static string? Resolve(string? nameOrNumber)
    {
        if (string.IsNullOrEmpty(nameOrNumber)) return null;
        foreach (var name in All) if (name == nameOrNumber) return name;
        return int.TryParse(nameOrNumber, out int n) && n >= 0 && n < All.Count ? All[n] : null;
    }
}
