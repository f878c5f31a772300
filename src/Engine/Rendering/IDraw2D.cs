using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>
/// Immediate 2D drawing in screen pixels (origin top-left, y down), batched by the renderer. Interface canvases
/// and overlays draw through this; the world renderer uses the same batcher. The renderer hands overlays the game
/// viewport: (0, 0) is the top-left of <see cref="Screen.Viewport"/> (the letterboxed area) and
/// <see cref="ScreenSize"/> is its size, so a back-buffer point (the mouse) is <c>point - Screen.Viewport.Location</c>
/// here. Colours are straight alpha (<c>new Color(c, alpha)</c>); blending is non-premultiplied.
/// </summary>
public interface IDraw2D
{
    /// <summary>Size of the area being drawn, in pixels of the current canvas space.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Draws a texture rectangle into a destination rectangle, rotated (radians) about
    /// <paramref name="origin"/> (destination pixels from its top-left), optionally mirrored.</summary>
    void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0f,
        Vector2 origin = default, bool flipX = false, bool flipY = false);

    /// <summary>Fills a rectangle with a flat colour.</summary>
    void FillRectangle(RectangleF destination, Color color, float rotation = 0f, Vector2 origin = default);

    /// <summary>Limits drawing to a rectangle (null clears), for scroll areas.</summary>
    void SetClip(RectangleF? clip);
}
