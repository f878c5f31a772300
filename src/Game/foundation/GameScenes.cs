namespace GloamKnights.Foundation;

/// <summary>The names of the game's scenes, as the scene catalogue registers them.</summary>
public static class GameScenes
{
    /// <summary>The title screen: the first scene of the build (number 0).</summary>
    public const string Title = "MainMenu";
    public const string Ingame = "Ingame";
    public const string Cutscene = "Cutscene";
    public const string SkinEditor = "SkinEditor";
}
