using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.FrontEnd;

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
