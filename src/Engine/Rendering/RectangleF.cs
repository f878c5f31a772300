/*
 * Derives edges, hit tests and overlaps from a top-left corner and size, y down.
 */
using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>A rectangle with float position and size.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// Right and bottom edges are excluded, so side-by-side rectangles don't both claim a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public RectangleF Intersect(RectangleF o)
    {
        float l = MathF.Max(Left, o.Left), t = MathF.Max(Top, o.Top);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        // Disjoint or merely touching rectangles give zero size: spans 0–10 and 10–20 make l = r =
        // 10.
        return r <= l || b <= t ? new RectangleF(l, t, 0, 0) : new RectangleF(l, t, r - l, b - t);
    }
}
