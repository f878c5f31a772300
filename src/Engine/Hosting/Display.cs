using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Engine.Hosting;

/// <summary>A screen mode: size in pixels and refresh rate in hertz (60 when the platform does not say).</summary>
public readonly record struct DisplayMode(int Width, int Height, int RefreshRate);

/// <summary>
/// The monitor and the frame pacing as the game sees them: the current and supported screen modes, a target frame
/// rate, and requests to change the window's resolution. The window host fills the modes when it opens and applies
/// requests at the start of the next frame; headless runs report one 1280 × 720 mode at 60 Hz, and a resolution
/// request there only changes <see cref="Screen"/>.
/// </summary>
public static class Display
{
    private static readonly List<DisplayMode> modes = new() { new DisplayMode(1280, 720, 60) };
    private static (int Width, int Height, bool FullScreen)? pending;
    private static int targetFrameRate = -1;
    private static bool? pendingVerticalSync;

    /// <summary>The monitor's mode now (its desktop size and refresh rate).</summary>
    public static DisplayMode Current { get; private set; } = new(1280, 720, 60);

    /// <summary>The OpenGL driver the window draws with ("renderer, version (vendor)"), or null before the window
    /// opens and in headless runs.</summary>
    public static string? Renderer { get; internal set; }

    /// <summary>The modes the monitor supports, as the platform lists them.</summary>
    public static IReadOnlyList<DisplayMode> Modes => modes;

    /// <summary>Frames per second the window host paces itself to; -1 (or 0) is the platform's default (60, with
    /// vsync). Values are clamped to 10–1000.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? -1 : Math.Clamp(value, 10, 1000);
    }

    /// <summary>Whether frames wait for the monitor's refresh (the window host applies a change at the start of the
    /// next frame; runs with a fixed frame time never wait).</summary>
    public static bool VerticalSync { get; private set; } = true;

    /// <summary>Asks for frames to wait (or not) for the monitor's refresh, from the next frame on.</summary>
    public static void SetVerticalSync(bool on)
    {
        VerticalSync = on;
        pendingVerticalSync = on;
    }

    internal static bool TryTakeVerticalSync(out bool on)
    {
        on = pendingVerticalSync.GetValueOrDefault();
        bool had = pendingVerticalSync.HasValue;
        pendingVerticalSync = null;
        return had;
    }

    /// <summary>Asks for a window (or full screen) of <paramref name="width"/> × <paramref name="height"/> pixels,
    /// applied at the start of the next frame. Sizes below 1 are refused with a warning.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"Resolution {width} x {height} refused: both sides must be at least 1 pixel");
            return;
        }
        if (Application.IsHeadless)
        {
            Screen.Set(width, height, new Rectangle(0, 0, width, height), fullScreen);
            return;
        }
        pending = (width, height, fullScreen);
    }

    internal static bool TryTakeRequest(out (int Width, int Height, bool FullScreen) request)
    {
        request = pending.GetValueOrDefault();
        bool had = pending.HasValue;
        pending = null;
        return had;
    }

    /// <summary>Called by the window host with what the platform reports.</summary>
    internal static void SetModes(DisplayMode current, IEnumerable<DisplayMode> supported)
    {
        Current = current;
        modes.Clear();
        modes.AddRange(supported);
        if (modes.Count == 0) modes.Add(current);
    }

    /// <summary>The refresh rate of the first display as SDL reports it (MonoGame does not expose it), or 60.</summary>
    internal static unsafe int QueryRefreshRate()
    {
        try
        {
            string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
                : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
            foreach (var name in names)
            {
                if (!NativeLibrary.TryLoad(name, typeof(Display).Assembly, null, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var fn)) continue;
                SdlDisplayMode mode;
                int result = ((delegate* unmanaged[Cdecl]<int, SdlDisplayMode*, int>)fn)(0, &mode);
                if (result == 0 && mode.RefreshRate > 0) return mode.RefreshRate;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"The display's refresh rate is unknown ({e.Message}); taking 60 Hz");
        }
        return 60;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }
}
