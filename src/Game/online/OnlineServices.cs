using Engine;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>
/// Starts the online services that live for the whole run: the connectivity checker, the analytics client, the
/// remote settings table (on the ad service's object) and the skin downloader. Every visit to the title scene
/// (scene 0) makes a fresh skin downloader, which restarts the downloads; any other scene only adds what is
/// missing, so a run started in a later scene is online too.
/// </summary>
public static class OnlineServices
{
    /// <summary>Makes every scene the runtime loads start or keep the services (the game's start-up does this; scenes
    /// built by tests stay offline unless a test asks).</summary>
    public static void AttachTo(Runtime runtime) => runtime.Scenes.SceneLoaded += scene =>
    {
        if (scene.BuildIndex == 0) StartInTitle();
        else Ensure();
    };

    /// <summary>The title scene's start: the services, and a fresh skin downloader.</summary>
    public static void StartInTitle()
    {
        EnsureLongLived();
        SkinDownloader.Create(OnlineSettings.Current, null);
        new GameObject("CheckVersion").AddComponent<CheckVersion>();
    }

    /// <summary>Adds whatever service does not live yet.</summary>
    public static void Ensure()
    {
        EnsureLongLived();
        if (SkinDownloader.Instance is null) SkinDownloader.Create(OnlineSettings.Current, null);
    }

    private static void EnsureLongLived()
    {
        var settings = OnlineSettings.Current;
        InternetChecker.EnsureService();
        _ = VelkoraAnalytics.Instance;
        RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);
        if (DebugSwitch is null)
        {
            // The on-screen log the studio can switch on remotely for a player's device; hidden otherwise.
            var go = new GameObject("DebugUtility");
            EngineObject.DontDestroyOnLoad(go);
            var console = go.AddComponent<DebugConsole>();
            console.Shown = false;
            console.ToggleKey = Microsoft.Xna.Framework.Input.Keys.None;
            go.SetActive(false); // the console is in place before the switch wakes
            go.AddComponent<ShowDebugUtility>().debugUtility = console;
            go.SetActive(true);
        }
    }

    private static ShowDebugUtility? DebugSwitch => Singleton.Live(ShowDebugUtility.instance);
}
