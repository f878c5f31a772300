/*
 * Turns canvas draw calls into pixels in memory. Textured and plain rectangles both go through
 * Each, which walks the covered pixels, asks a callback for the colour at each one and blends it
 * over the target. The clip set by SetClip applies to later calls until it is replaced.
 */
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

/// <summary>Draws into a CPU texture (point sampling, straight-alpha blending, clipping; rotation ignored) so tests
/// can look at the pixels a canvas produces and save them for people to see.</summary>
internal sealed class RasterDraw2D : IDraw2D
{
    /// <summary>
    /// Null means that only the target's edges limit drawing.
    /// </summary>
    private RectangleF? clip;

    public RasterDraw2D(int width, int height, Color background)
    {
        Target = new Texture(width, height, "raster");
        Target.Pixels.Fill(background);
    }

    public Texture Target { get; }
    public Vector2 ScreenSize => new(Target.Width, Target.Height);

    public void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0, Vector2 origin = default, bool flipX = false, bool flipY = false)
    {
        Each(destination, (x, y, u, v) =>
        {
            // Min keeps the index on the last texel if rounding takes u * Width up to Width.
            int sx = source.X + Math.Min(source.Width - 1, (int)(u * source.Width));
            int sy = source.Y + Math.Min(source.Height - 1, (int)(v * source.Height));
            // Mirrors inside the source rectangle: with X 10 and Right 14, column 10 becomes 13.
            if (flipX) sx = source.X + source.Right - 1 - sx;
            if (flipY) sy = source.Y + source.Bottom - 1 - sy;
            var c = texture.GetPixel(sx, sy);
            return new Color(c.R * tint.R / 255, c.G * tint.G / 255, c.B * tint.B / 255, c.A * tint.A / 255);
        });
    }

    public void FillRectangle(RectangleF destination, Color color, float rotation = 0, Vector2 origin = default) =>
        Each(destination, (_, _, _, _) => color);

    public void SetClip(RectangleF? c) => clip = c;

    private void Each(RectangleF d, Func<int, int, float, float, Color> sample)
    {
        var area = clip is { } c ? d.Intersect(c) : d;
        // Floor and Ceiling take in partly covered pixels; the test on u and v below then drops
        // those whose centre lies outside the destination.
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(Target.Width, (int)MathF.Ceiling(area.Right)), y1 = Math.Min(Target.Height, (int)MathF.Ceiling(area.Bottom));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Measured from the full destination, not the clipped area, so clipping hides part
                // of a picture without shifting it.
                float u = (x + 0.5f - d.X) / d.Width, v = (y + 0.5f - d.Y) / d.Height;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                var src = sample(x, y, u, v);
                if (src.A == 0) continue;
                var dst = Target.GetPixel(x, y);
                float a = src.A / 255f;
                Target.SetPixel(x, y, new Color(
                    (int)(src.R * a + dst.R * (1 - a)), (int)(src.G * a + dst.G * (1 - a)), (int)(src.B * a + dst.B * (1 - a)), 255));
            }
    }
}
