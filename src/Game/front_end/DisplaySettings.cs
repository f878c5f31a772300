using Engine;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The kind of device the game runs on. The game plays as its phone edition everywhere; only the screen settings
/// (resolution drop, frame pacing, full screen) follow the machine itself.
/// </summary>
public static class DeviceKind
{
    public static bool IsPhone => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}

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

/// <summary>
/// Lowers the rendering resolution once on a phone that stays under 50 frames a second for two seconds in a row. On
/// any other machine it removes itself at start.
/// </summary>
public class MobileOptimizerManager : Behaviour
{
    public const float SlowFrameRate = 50f;

    public static MobileOptimizerManager? instance;
    static MobileOptimizerManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public float factor = 0.65f;
    public float timer = 2f;
    public float t;
    public bool hasOptimized;
    public bool runsOnPhone = DeviceKind.IsPhone;

    public override void Start()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        if (!runsOnPhone)
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
        hasOptimized = false;
        t = timer;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the watch, with that frame's real duration.</summary>
    public void Step(float frameSeconds)
    {
        if (hasOptimized || frameSeconds <= 0f) return;
        if (1f / frameSeconds < SlowFrameRate) t -= frameSeconds;
        else t = timer;
        if (t > 0f) return;
        hasOptimized = true;
        var (w, h) = Lowered(Display.Current.Width, Display.Current.Height, factor);
        Log.Info($"The game is slow on this phone; rendering at {w} x {h}");
        Display.SetResolution(w, h, Screen.FullScreen);
    }

    /// <summary>A resolution scaled by <paramref name="factor"/>, each side rounded half to even.</summary>
    public static (int Width, int Height) Lowered(int width, int height, float factor)
        => ((int)Math.Round(width * (double)factor, MidpointRounding.ToEven), (int)Math.Round(height * (double)factor, MidpointRounding.ToEven));
}

/// <summary>
/// Fits an interface panel into the screen's safe area (away from notches and rounded corners). On a desktop the
/// safe area is the whole screen, so the panel keeps filling it. The simulated phones serve for checks on a desktop.
/// </summary>
public class CanvasHelper : Behaviour
{
    public enum SimDevice { None = 0, iPhoneX = 1, iPhoneXsMax = 2, Pixel3XL_LSL = 3, Pixel3XL_LSR = 4 }

    /// <summary>The phone to simulate (only while checking the layout on a desktop).</summary>
    public SimDevice Sim = SimDevice.None;

    public static readonly Vector4[] NSA_iPhoneX =
    {
        new(0f, 102f / 2436f, 1f, 2202f / 2436f),
        new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f),
    };
    public static readonly Vector4[] NSA_iPhoneXsMax =
    {
        new(0f, 102f / 2688f, 1f, 2454f / 2688f),
        new(132f / 2688f, 63f / 1242f, 2424f / 2688f, 1179f / 1242f),
    };
    public static readonly Vector4[] NSA_Pixel3XL_LSL =
    {
        new(0f, 0f, 1f, 2789f / 2960f),
        new(0f, 0f, 2789f / 2960f, 1f),
    };
    public static readonly Vector4[] NSA_Pixel3XL_LSR =
    {
        new(0f, 0f, 1f, 2789f / 2960f),
        new(171f / 2960f, 0f, 2789f / 2960f, 1f),
    };

    public RectTransform? Panel;
    public Vector4 LastSafeArea;
    public Point LastScreenSize;
    /// <summary>Starts as "unknown", so the first check always applies.</summary>
    public bool? LastPortrait;
    public bool ConformX = true, ConformY = true;
    public bool Logging;
    public bool runsOnPhone = DeviceKind.IsPhone;

    public override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel is null)
        {
            Log.Error($"Cannot apply a safe area: the object has no interface rectangle: {Name}");
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    public override void Update() => Refresh();

    public void Refresh()
    {
        var safe = GetSafeArea();
        bool portrait = Screen.Width < Screen.Height;
        if (safe == LastSafeArea && Screen.Width == LastScreenSize.X && Screen.Height == LastScreenSize.Y && LastPortrait == portrait) return;
        LastScreenSize = new Point(Screen.Width, Screen.Height);
        LastPortrait = portrait;
        ApplySafeArea(safe, Screen.Width, Screen.Height);
    }

    /// <summary>The safe area in pixels (x, y, width, height): the simulated phone's, a phone's own, or the whole
    /// screen on a desktop.</summary>
    public Vector4 GetSafeArea()
    {
        if (Sim != SimDevice.None) return Simulated(Sim, Screen.Width, Screen.Height);
        if (runsOnPhone) return new Vector4(Screen.SafeArea.X, Screen.SafeArea.Y, Screen.SafeArea.Width, Screen.SafeArea.Height);
        return new Vector4(0, 0, Screen.Width, Screen.Height);
    }

    /// <summary>A simulated phone's safe area on a screen of that size (portrait when narrower than tall).</summary>
    public static Vector4 Simulated(SimDevice device, int width, int height)
    {
        var table = device switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            SimDevice.Pixel3XL_LSR => NSA_Pixel3XL_LSR,
            _ => null,
        };
        if (table is null) return new Vector4(0, 0, width, height);
        var f = table[width < height ? 0 : 1];
        return new Vector4(f.X * width, f.Y * height, f.Z * width, f.W * height);
    }

    public void ApplySafeArea(Vector4 r, int screenWidth, int screenHeight)
    {
        LastSafeArea = r;
        if (!ConformX) { r.X = 0; r.Z = screenWidth; }
        if (!ConformY) { r.Y = 0; r.W = screenHeight; }
        if (Panel is null || screenWidth <= 0 || screenHeight <= 0) return;
        var min = new Vector2(r.X / screenWidth, r.Y / screenHeight);
        var max = new Vector2((r.X + r.Z) / screenWidth, (r.Y + r.W) / screenHeight);
        if (min.X < 0 || min.Y < 0 || max.X < 0 || max.Y < 0) return;
        Panel.AnchorMin = min;
        Panel.AnchorMax = max;
        if (Logging)
            Log.Info(string.Format("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                Name, r.X, r.Y, r.Z, r.W, screenWidth, screenHeight));
    }

    public float GetSafeAreaWidth() => Panel?.SizeDelta.X ?? 0f;
    public float GetSafeAreaHeight() => Panel?.SizeDelta.Y ?? 0f;
}

/// <summary>Scales the interface with the screen's width on screens taller than 16:9 and with its height otherwise,
/// so panels never run off the sides of a squarer screen.</summary>
public class CanvasScaleAdjuster : Behaviour
{
    public const float WideRatio = 9f / 16f;

    public Vector2 lastRes;
    public Canvas? scaler;
    public bool invert;

    public override void Start()
    {
        scaler ??= GetComponent<Canvas>();
        Adjust();
    }

    public override void Update()
    {
        if (lastRes.X != Screen.Width || lastRes.Y != Screen.Height) Adjust();
    }

    public void Adjust()
    {
        lastRes = new Vector2(Screen.Width, Screen.Height);
        if (scaler is not null) scaler.MatchWidthOrHeight = Blend(Screen.Width, Screen.Height, invert);
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public static float Blend(float width, float height, bool invert)
    {
        float blend = width > 0 && height / width > WideRatio ? 0f : 1f;
        return invert ? 1f - blend : blend;
    }
}

/// <summary>
/// The options panel's screen controls: the window size among the monitor's modes and the full-screen switch.
/// Both are kept in the stored settings and asked of the window for the next frame.
/// </summary>
public class ResolutionManager : Behaviour
{
    public const string FullscreenCaption = "Pantalla completa", WindowedCaption = "Salir de pantalla completa";

    public DisplayMode[] resolutions = Array.Empty<DisplayMode>();
    /// <summary>Shows the chosen window size ("1280 x 720").</summary>
    public UiText? resolutionDropdown;
    public UiText? fullscreenButtonText;
    public int resolutionIndex;
    /// <summary>The full-screen state last asked for (the window follows next frame).</summary>
    public bool wantFullScreen;

    public override void Start()
    {
        resolutions = GetResolutions(Display.Modes);
        wantFullScreen = Screen.FullScreen;
        resolutionIndex = IndexOf(resolutions, Screen.FullScreen ? StoredWindowSize() : new Point(Screen.Width, Screen.Height));
        UpdateFullscreenButtonText();
        UpdateResolutionText();
    }

    /// <summary>The monitor's modes with repeated sizes left out (the first of each size kept, in listing order).</summary>
    public static DisplayMode[] GetResolutions(IReadOnlyList<DisplayMode> modes)
    {
        var seen = new HashSet<(int, int)>();
        var list = new List<DisplayMode>();
        foreach (var m in modes)
            if (seen.Add((m.Width, m.Height))) list.Add(m);
        return list.ToArray();
    }

    public void UpdateFullscreenButtonText()
    {
        if (fullscreenButtonText is not null) fullscreenButtonText.Value = wantFullScreen ? WindowedCaption : FullscreenCaption;
    }

    public static void DebugResolution(int width, int height) => Log.Info("Resolución aplicada: " + width + " x " + height);

    /// <summary>Chooses the window size at <paramref name="index"/> of <see cref="resolutions"/>.</summary>
    public void SetResolution(int index)
    {
        if (resolutions.Length == 0) return;
        resolutionIndex = (index % resolutions.Length + resolutions.Length) % resolutions.Length;
        var mode = resolutions[resolutionIndex];
        PlayerPrefs.SetInt(StoredKeys.ScreenWidth, mode.Width);
        PlayerPrefs.SetInt(StoredKeys.ScreenHeight, mode.Height);
        PlayerPrefs.Save();
        UpdateResolutionText();
        // In full screen the window keeps the monitor's size; the new size is used on leaving it.
        if (wantFullScreen) return;
        Display.SetResolution(mode.Width, mode.Height, false);
        DebugResolution(mode.Width, mode.Height);
    }

    public void NextResolution() => SetResolution(resolutionIndex + 1);
    public void PreviousResolution() => SetResolution(resolutionIndex - 1);

    /// <summary>Switches between a window and full screen. Two switches before the window follows cancel out.</summary>
    public void ToggleFullscreen()
    {
        wantFullScreen = !wantFullScreen;
        PlayerPrefs.SetInt(StoredKeys.FullScreen, wantFullScreen ? 1 : 0);
        PlayerPrefs.Save();
        RequestScreen(wantFullScreen);
        UpdateFullscreenButtonText();
    }

    /// <summary>Applies the stored screen choice at the start of a run. A stored size the monitor no longer offers is
    /// logged and left out (the window keeps its size).</summary>
    public static void ApplyStored()
    {
        bool full = PlayerPrefs.GetInt(StoredKeys.FullScreen, 0) == 1;
        var stored = StoredWindowSize();
        if (stored != Point.Zero && IndexOf(GetResolutions(Display.Modes), stored) < 0)
        {
            Log.Warning($"The stored window size {stored.X} x {stored.Y} is not a mode of this monitor; the window keeps its size");
            PlayerPrefs.DeleteKey(StoredKeys.ScreenWidth);
            PlayerPrefs.DeleteKey(StoredKeys.ScreenHeight);
            stored = Point.Zero;
        }
        if (!full && stored == Point.Zero) return;
        RequestScreen(full);
    }

    private static void RequestScreen(bool full)
    {
        if (full)
        {
            Display.SetResolution(Display.Current.Width, Display.Current.Height, true);
            return;
        }
        var size = StoredWindowSize();
        if (size == Point.Zero || IndexOf(GetResolutions(Display.Modes), size) < 0) size = new Point(WindowedDefault.X, WindowedDefault.Y);
        Display.SetResolution(size.X, size.Y, false);
    }

    /// <summary>The window the game opens with when nothing is stored.</summary>
    public static readonly Point WindowedDefault = new(1280, 720);

    private static Point StoredWindowSize()
    {
        int w = PlayerPrefs.GetInt(StoredKeys.ScreenWidth, 0), h = PlayerPrefs.GetInt(StoredKeys.ScreenHeight, 0);
        return w > 0 && h > 0 ? new Point(w, h) : Point.Zero;
    }

    private static int IndexOf(DisplayMode[] modes, Point size)
    {
        for (int i = 0; i < modes.Length; i++)
            if (modes[i].Width == size.X && modes[i].Height == size.Y) return i;
        return -1;
    }

    private void UpdateResolutionText()
    {
        if (resolutionDropdown is null) return;
        resolutionDropdown.Value = resolutions.Length == 0 || resolutionIndex < 0 || resolutionIndex >= resolutions.Length
            ? $"{Screen.Width} x {Screen.Height}"
            : $"{resolutions[resolutionIndex].Width} x {resolutions[resolutionIndex].Height}";
    }
}
