using Engine;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>Which story cutscene the "Cutscene" scene plays, and the calls that open it.</summary>
public static class CutsceneCaller
{
    public enum CutsceneType { Intro, Outro }

    public const string CutsceneScene = "Cutscene";
    public static CutsceneType cutsceneType;

    /// <summary>Opens the outro: the game has been finished. Without the cutscene scene the game returns to the
    /// title scene rather than stopping at a frozen frame.</summary>
    public static void ShowOutroCutscene()
    {
        cutsceneType = CutsceneType.Outro;
        Time.TimeScale = 1f;
        if (Runtime.Current.Scenes.Exists(CutsceneScene)) SceneManager.LoadScene(CutsceneScene);
        else
        {
            Log.Warning($"The scene {CutsceneScene} is not in this build; the game returns to the title");
            SceneManager.LoadScene(0);
        }
    }
}
