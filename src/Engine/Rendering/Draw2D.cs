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

/// <summary>Something drawn after the world cameras, in canvas order (interface canvases, the debug console,
/// full-screen test ads). Register with <see cref="OverlayRegistry"/>.</summary>
public interface IOverlayDrawer
{
    /// <summary>Lower orders draw first.</summary>
    int SortOrder { get; }
    void DrawOverlay(IDraw2D draw);
}

/// <summary>Overlays the renderer draws after the world, kept per runtime.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IOverlayDrawer> drawers = new();
    public IReadOnlyList<IOverlayDrawer> Drawers => drawers;
    public void Add(IOverlayDrawer d) { if (!drawers.Contains(d)) drawers.Add(d); }
    public void Remove(IOverlayDrawer d) => drawers.Remove(d);

    public static OverlayRegistry Of(Runtime rt)
    {
        var r = rt.GetService<OverlayRegistry>();
        if (r is null) { r = new OverlayRegistry(); rt.SetService(r); }
        return r;
    }
}

/// <summary>A rectangle with float position and size.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public RectangleF Intersect(RectangleF o)
    {
        float l = MathF.Max(Left, o.Left), t = MathF.Max(Top, o.Top);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return r <= l || b <= t ? new RectangleF(l, t, 0, 0) : new RectangleF(l, t, r - l, b - t);
    }
}
