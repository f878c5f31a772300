using Engine;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>
/// Which story cutscene the "Cutscene" scene plays, and the two calls that open it: the intro before the first run
/// (once per save) and the outro after the last door.
/// </summary>
public static class CutsceneCaller
{
    public const string CutsceneScene = GameScenes.Cutscene;

    /// <summary>The cutscene asked for last.</summary>
    public static CutsceneType cutsceneType = CutsceneType.Intro;

    static CutsceneCaller() => Singleton.ClearWhenRunEnds(() => cutsceneType = CutsceneType.Intro);

    /// <summary>The intro has been shown on this save (stored at once, so quitting during the intro still skips it
    /// next time).</summary>
    public static bool HasShownIntroCutscene
    {
        get => PlayerPrefs.GetInt(StoredKeys.HasShownIntroCutscene, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(StoredKeys.HasShownIntroCutscene, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static void ShowIntroCutscene()
    {
        cutsceneType = CutsceneType.Intro;
        HasShownIntroCutscene = true;
        Time.TimeScale = 1f;
        Load();
    }

    public static void ShowOutroCutscene()
    {
        cutsceneType = CutsceneType.Outro;
        Time.TimeScale = 1f;
        Load();
    }

    private static void Load()
    {
        if (Runtime.Current.Scenes.Exists(CutsceneScene)) SceneManager.LoadScene(CutsceneScene);
        else
        {
            // Without the cutscene the story still goes on: the intro leads to the level, the outro to the title.
            Log.Warning($"The scene {CutsceneScene} is not in this build; the {cutsceneType} cutscene is skipped");
            if (cutsceneType == CutsceneType.Intro && Runtime.Current.Scenes.Exists(GameScenes.Ingame)) SceneManager.LoadScene(GameScenes.Ingame);
            else SceneManager.LoadScene(GameScenes.Title);
        }
    }
}
