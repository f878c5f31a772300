using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// The few things of SDL's video layer the window needs and MonoGame does not expose: which video driver SDL chose
/// (it falls back to an invisible off-screen one when it finds no display) and the window's icon.
/// </summary>
internal static unsafe class SdlVideo
{
    /// <summary>SDL's drivers that show nothing on a screen.</summary>
    private static readonly string[] InvisibleDrivers = { "offscreen", "dummy", "evdev" };

    private static IntPtr library;

    private static IntPtr Library
    {
        get
        {
            if (library != IntPtr.Zero) return library;
            string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
                : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, typeof(SdlVideo).Assembly, null, out library)) return library;
            return IntPtr.Zero;
        }
    }

    private static bool TryExport(string name, out IntPtr fn)
    {
        fn = IntPtr.Zero;
        try { return Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out fn); }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return false; }
    }

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen", …), or null when SDL's video
    /// layer is not up or cannot be asked.</summary>
    public static string? CurrentDriver()
    {
        if (!TryExport("SDL_GetCurrentVideoDriver", out var fn)) return null;
        var name = ((delegate* unmanaged[Cdecl]<IntPtr>)fn)();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }

    /// <summary>True for a driver that opens no window anyone can see.</summary>
    public static bool IsInvisible(string? driver) =>
        driver is not null && InvisibleDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase);

    /// <summary>True when the video driver was chosen by hand (SDL_VIDEODRIVER), not by SDL's own search.</summary>
    public static bool DriverRequested(string driver) =>
        Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is { Length: > 0 } asked
        && asked.Split(',').Any(d => d.Trim().Equals(driver, StringComparison.OrdinalIgnoreCase));

    /// <summary>The OpenGL driver of the current context as "renderer, version (vendor)", or null without one.</summary>
    public static string? GlRenderer()
    {
        if (!TryExport("SDL_GL_GetProcAddress", out var lookup)) return null;
        IntPtr getString;
        fixed (byte* name = "glGetString\0"u8) getString = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)lookup)(name);
        if (getString == IntPtr.Zero) return null;
        string? Text(uint what)
        {
            var p = ((delegate* unmanaged[Cdecl]<uint, IntPtr>)getString)(what);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        string? renderer = Text(0x1F01), version = Text(0x1F02), vendor = Text(0x1F00);   // GL_RENDERER, GL_VERSION, GL_VENDOR
        return renderer is null ? null : $"{renderer}, OpenGL {version ?? "?"} ({vendor ?? "unknown vendor"})";
    }

    /// <summary>Gives the window <paramref name="icon"/> (the desktop scales it for task bars and switchers). Returns
    /// false when SDL cannot be asked.</summary>
    public static bool SetWindowIcon(IntPtr window, Texture icon)
    {
        if (window == IntPtr.Zero || !TryExport("SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !TryExport("SDL_SetWindowIcon", out var set) || !TryExport("SDL_FreeSurface", out var free))
            return false;
        // Texture pixels are R, G, B, A bytes in memory: SDL's ABGR8888 on a little-endian machine, RGBA8888 otherwise.
        uint format = BitConverter.IsLittleEndian ? AbgrFormat : RgbaFormat;
        var pixels = icon.Pixels;
        fixed (void* data = pixels)
        {
            var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)create)(
                data, icon.Width, icon.Height, 32, icon.Width * 4, format);
            if (surface == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
        }
        return true;
    }

    private const uint AbgrFormat = 0x16762004;   // SDL_PIXELFORMAT_ABGR8888
    private const uint RgbaFormat = 0x16462004;   // SDL_PIXELFORMAT_RGBA8888
}
