using Microsoft.Xna.Framework;

namespace Engine;

/// <summary>The window's drawable area as the game sees it. The window host updates it every frame; headless runs
/// keep the default 1280 × 720.</summary>
public static class Screen
{
    /// <summary>Back-buffer width in pixels.</summary>
    public static int Width { get; private set; } = 1280;
    /// <summary>Back-buffer height in pixels.</summary>
    public static int Height { get; private set; } = 720;
    /// <summary>The letterboxed area the game draws into, in back-buffer pixels.</summary>
    public static Rectangle Viewport { get; private set; } = new(0, 0, 1280, 720);
    /// <summary>The part of the viewport free of notches and rounded corners (the whole viewport on desktop).</summary>
    public static Rectangle SafeArea { get; private set; } = new(0, 0, 1280, 720);
    public static bool FullScreen { get; private set; }
    /// <summary>Dots per inch reported by the display (96 when unknown).</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Called by the host when the back buffer or letterbox changes.</summary>
    public static void Set(int width, int height, Rectangle viewport, bool fullScreen)
    {
        Width = width;
        Height = height;
        Viewport = viewport;
        SafeArea = viewport;
        FullScreen = fullScreen;
    }
}
