using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// The pointer's place on the desktop, asked of the windowing system itself. While a mouse button is held, SDL on X11
/// misses pointer motion that comes without raw device events (absolute moves from the X test extension, some
/// tablets and remote desktops): MonoGame's mouse state then stays where the press began, and SDL's own "global"
/// query answers from the same stale cache. On X11 this asks the X server on a connection of its own; elsewhere it
/// asks SDL.
/// </summary>
internal static unsafe class DesktopPointer
{
    private static delegate* unmanaged[Cdecl]<int*, int*, uint> sdlGlobalState;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int> xQueryPointer;
    private static IntPtr xDisplay, xRoot;
    private static bool looked;

    /// <summary>The pointer's desktop position, or false when the system cannot be asked.</summary>
    public static bool TryGetDesktopPosition(out int x, out int y)
    {
        x = y = 0;
        if (!looked) Find();
        int px, py;
        if (xQueryPointer is not null)
        {
            IntPtr root, child;
            int wx, wy;
            uint mask;
            if (xQueryPointer(xDisplay, xRoot, &root, &child, &px, &py, &wx, &wy, &mask) == 0) return false;
        }
        else if (sdlGlobalState is not null) sdlGlobalState(&px, &py);
        else return false;
        x = px;
        y = py;
        return true;
    }

    private static void Find()
    {
        looked = true;
        try
        {
            if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindX11()) return;
            FindSdl();
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Info($"Input: the pointer's desktop position cannot be asked ({e.Message}); drags use the sampled mouse");
        }
    }

    private static bool FindX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", typeof(DesktopPointer).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out var rootOf)
            || !NativeLibrary.TryGetExport(lib, "XQueryPointer", out var query)) return false;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        xDisplay = display;
        xRoot = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)rootOf)(display);
        xQueryPointer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int>)query;
        return true;
    }

    private static void FindSdl()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(DesktopPointer).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetGlobalMouseState", out var fn)) continue;
            sdlGlobalState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)fn;
            return;
        }
    }
}
