using Engine.Rendering;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Boot;

/// <summary>
/// The game's icon: the knight as the game first shows him (his body and starter sword from the player's sprite sheet,
/// placed as the player's template places them, the sword upright), enlarged by whole pixels. The icons shipped in
/// <c>content/icons/</c> are these pictures (a test keeps them in step with the sprites).
/// </summary>
public static class GameIcon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };
    /// <summary>The size the window shows (the desktop scales it for its task bar and switcher).</summary>
    public const int WindowSize = 128;

    /// <summary>"icons/gloamknights-64.png", under the content folder.</summary>
    public static string FileOf(int size) => $"icons/gloamknights-{size}.png";

    /// <summary>The knight's parts in drawing order: frame, and where its pivot sits in pixels (y up) from the middle
    /// of the body, as the player's template has them.</summary>
    private static readonly (string Frame, float X, float Y)[] Parts =
    {
        ("body_default", 0f, -6f),
        ("weapon_starter", 3.5f, -2.5f),
    };

    /// <summary>The knight at his own size, cropped to his pixels.</summary>
    public static Texture Knight(SpriteSheet sheet)
    {
        const int Span = 32, Origin = 16;
        var canvas = new Texture(Span, Span, new Color[Span * Span], "knight");
        foreach (var (frame, ax, ay) in Parts)
        {
            var sprite = sheet[frame];
            var r = sprite.Rect;
            int left = (int)MathF.Floor(ax - sprite.Pivot.X * r.Width);
            int bottom = (int)MathF.Floor(ay - sprite.Pivot.Y * r.Height);
            for (int row = 0; row < r.Height; row++)
                for (int col = 0; col < r.Width; col++)
                {
                    var c = sprite.Texture.GetPixel(r.X + col, r.Y + row);
                    if (c.A == 0) continue;
                    int x = Origin + left + col, y = Origin - (bottom + r.Height - 1 - row);
                    if (x is >= 0 and < Span && y is >= 0 and < Span) canvas.SetPixel(x, y, c);
                }
        }
        return Crop(canvas);
    }

    /// <summary>The icon of <paramref name="size"/> pixels: the knight enlarged by the largest whole factor that fits,
    /// centred on a transparent square.</summary>
    public static Texture Render(SpriteSheet sheet, int size)
    {
        var knight = Knight(sheet);
        int scale = Math.Max(1, Math.Min(size / knight.Width, size / knight.Height));
        var icon = new Texture(size, size, new Color[size * size], $"icon{size}");
        int offX = (size - knight.Width * scale) / 2, offY = (size - knight.Height * scale) / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int kx = (x - offX) / scale, ky = (y - offY) / scale;
                if (x >= offX && y >= offY && kx < knight.Width && ky < knight.Height) icon.SetPixel(x, y, knight.GetPixel(kx, ky));
            }
        return icon;
    }

    /// <summary>The shipped window icon, or null (with a log line) when it cannot be read.</summary>
    public static Texture? LoadWindowIcon()
    {
        string path = ContentRoot.Resolve(FileOf(WindowSize));
        var icon = File.Exists(path) ? ImageCodec.TryLoad(path) : null;
        if (icon is null) Engine.Log.Warning($"The window icon {ContentRoot.Describe(path)} cannot be read; the window keeps the system's");
        return icon;
    }

    private static Texture Crop(Texture t)
    {
        int minX = t.Width, minY = t.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).A != 0) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
        if (maxX < 0) return t;
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var cropped = new Texture(w, h, new Color[w * h], t.Name);
        cropped.CopyFrom(t, new Rectangle(minX, minY, w, h), 0, 0);
        return cropped;
    }
}
