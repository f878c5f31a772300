using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// Mouse button presses as SDL receives them, for the one adapter that owns the window. MonoGame only offers the
/// sampled button state, so a click whose press and release arrive between two frames (a touchpad tap, a quick
/// click on a slow frame) never shows in it; SDL's event watch sees every press as it is queued, on the thread that
/// pumps the window's events (the game's own), and the adapter turns it into a press at its next sample.
/// Without SDL (another backend, a headless run) nothing is watched and clicks are sampled as before.
/// </summary>
internal static unsafe class SdlButtonPresses
{
    private const uint MouseButtonDown = 0x401;     // SDL_MOUSEBUTTONDOWN
    private const int ButtonOffset = 16;            // SDL_MouseButtonEvent: type, timestamp, windowID, which, button

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> addWatch, delWatch;
    private static bool looked;
    private static MonoGameDevices? listener;

    /// <summary>Sends every SDL mouse press to <paramref name="devices"/> from now on; false when SDL cannot be asked.</summary>
    public static bool Watch(MonoGameDevices devices)
    {
        if (!looked) Find();
        if (addWatch is null) return false;
        if (listener is null) addWatch(&OnEvent, IntPtr.Zero);
        listener = devices;
        return true;
    }

    /// <summary>Stops sending presses to <paramref name="devices"/> (nothing if another adapter took the watch).</summary>
    public static void Unwatch(MonoGameDevices devices)
    {
        if (listener != devices) return;
        listener = null;
        if (delWatch is not null) delWatch(&OnEvent, IntPtr.Zero);
    }

    /// <summary>SDL's button numbers (1 left, 2 middle, 3 right, 4 and 5 the side buttons) as the engine's buttons.</summary>
    internal static MouseButton? ButtonOf(byte sdlButton) => sdlButton switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        4 => MouseButton.Back,
        5 => MouseButton.Forward,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // Never let an exception cross into SDL: a lost tap is better than a crashed window.
        try
        {
            if (listener is { } devices && *(uint*)sdlEvent == MouseButtonDown && ButtonOf(*((byte*)sdlEvent + ButtonOffset)) is { } button)
                devices.NoteButtonDown(button);
        }
        catch (Exception) { }
        return 1;
    }

    private static void Find()
    {
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        try
        {
            foreach (var name in names)
            {
                if (!NativeLibrary.TryLoad(name, typeof(SdlButtonPresses).Assembly, null, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) continue;
                addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
                delWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del;
                return;
            }
            Log.Info("Input: SDL's events cannot be watched; a click shorter than a frame may be missed");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Info($"Input: SDL's events cannot be watched ({e.Message}); a click shorter than a frame may be missed");
        }
    }
}
