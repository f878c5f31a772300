using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.FrontEnd;

/// <summary>
/// Frame pacing for the whole run: with vertical sync on, frames follow the monitor (60 on phones); off, the frame
/// cap chosen in the options (none: the platform's default). Applied at creation and after every scene load.
/// </summary>
public class VsyncManager : Behaviour
{
    public const int PhoneFrameRate = 60;
    /// <summary>The frame caps the options offer; 0 is "no cap".</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 240, 0 };
    /// <summary>What "no cap" asks of the window host: as fast as it can go.</summary>
    public const int UncappedRate = 1000;

    private static VsyncManager? instance;
    static VsyncManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static VsyncManager? Instance => Singleton.Live(instance);

    public bool vsyncOn = true;
    /// <summary>Frames per second without vertical sync (0: no cap).</summary>
    public int frameCap;
    public bool runsOnPhone = DeviceKind.IsPhone;

    private Action<Scene>? onSceneLoaded;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        vsyncOn = PlayerPrefs.GetInt(StoredKeys.VSync, 1) != 0;
        frameCap = Math.Max(0, PlayerPrefs.GetInt(StoredKeys.FrameCap, 0));
        ApplyVsync();
        onSceneLoaded = _ => ApplyVsync();
        Runtime.Current.Scenes.SceneLoaded += onSceneLoaded;
    }

    public override void OnDestroy()
    {
        if (onSceneLoaded is not null && Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= onSceneLoaded;
    }

    /// <summary>The frame rate asked of the window host now (-1: the platform's default).</summary>
    public int TargetRate => vsyncOn ? (runsOnPhone ? PhoneFrameRate : Display.Current.RefreshRate) : frameCap > 0 ? frameCap : UncappedRate;

    public void ApplyVsync()
    {
        Display.SetVerticalSync(vsyncOn);
        Display.TargetFrameRate = TargetRate;
    }

    public void SetVsync(bool on)
    {
        vsyncOn = on;
        PlayerPrefs.SetInt(StoredKeys.VSync, on ? 1 : 0);
        PlayerPrefs.Save();
        ApplyVsync();
    }

    public void SetFrameCap(int fps)
    {
        frameCap = Math.Max(0, fps);
        PlayerPrefs.SetInt(StoredKeys.FrameCap, frameCap);
        PlayerPrefs.Save();
        ApplyVsync();
    }

    /// <summary>How a cap reads in the options.</summary>
    public static string CapCaption(int fps) => fps > 0 ? fps + " FPS" : "SIN LÍMITE";
}
