using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>
/// A picture as a CPU pixel buffer (straight alpha, row 0 at the top). <see cref="Apply"/> marks it for upload;
/// the renderer uploads changed textures before drawing, and headless runs never touch a GPU.
/// </summary>
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} is not positive");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    public Texture(int width, int height, Color[] data, string name = "") : this(width, height, name)
    {
        if (data.Length != width * height) throw new ArgumentException($"Texture '{name}' expects {width * height} pixels, got {data.Length}");
        Array.Copy(data, pixels, data.Length);
        Version = 1;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Drawn with point sampling (always, for pixel art); kept for callers that ask.</summary>
    public bool PointFilter { get; set; } = true;

    private static int nextId;

    /// <summary>Stable identity for batching (draw order groups equal textures).</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Renderer-owned GPU copy; null headless.</summary>
    internal object? GpuHandle { get; set; }
    internal int GpuVersion { get; set; } = -1;
    /// <summary>The renderer's frame stamp when it last drew this texture (counts distinct textures a frame).</summary>
    internal int DrawnStamp { get; set; }

    /// <summary>Pixel at (x, y), y from the top. Out-of-range reads return transparent.</summary>
    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? pixels[y * Width + x] : Color.Transparent;

    /// <summary>Sets a pixel (y from the top); out-of-range writes are ignored. Call <see cref="Apply"/> to show it.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[y * Width + x] = c;
    }

    /// <summary>Copies all pixels out (row-major, top row first).</summary>
    public Color[] GetPixels() => (Color[])pixels.Clone();

    /// <summary>Replaces all pixels (row-major, top row first).</summary>
    public void SetPixels(ReadOnlySpan<Color> data)
    {
        if (data.Length != pixels.Length) throw new ArgumentException($"Texture '{Name}' expects {pixels.Length} pixels, got {data.Length}");
        data.CopyTo(pixels);
    }

    /// <summary>Direct access to the buffer for bulk work (no copy).</summary>
    public Span<Color> Pixels => pixels;

    /// <summary>The buffer itself, for the renderer's upload (no copy).</summary>
    internal Color[] Buffer => pixels;

    /// <summary>Fills every pixel with one colour (call <see cref="Apply"/> to show it).</summary>
    public void Fill(Color c) => Array.Fill(pixels, c);

    /// <summary>Copies a rectangle of another texture into this one at (<paramref name="x"/>, <paramref name="y"/>),
    /// clipped to both textures.</summary>
    public void CopyFrom(Texture source, Rectangle sourceRect, int x, int y)
    {
        for (int row = 0; row < sourceRect.Height; row++)
        {
            int sy = sourceRect.Y + row, dy = y + row;
            if ((uint)sy >= (uint)source.Height || (uint)dy >= (uint)Height) continue;
            for (int col = 0; col < sourceRect.Width; col++)
            {
                int sx = sourceRect.X + col, dx = x + col;
                if ((uint)sx >= (uint)source.Width || (uint)dx >= (uint)Width) continue;
                pixels[dy * Width + dx] = source.pixels[sy * source.Width + sx];
            }
        }
    }

    /// <summary>Decodes a PNG or JPEG file; see <see cref="ImageCodec.Load"/>.</summary>
    public static Texture Load(string path) => ImageCodec.Load(path);

    /// <summary>Encodes the pixels as a PNG file; see <see cref="ImageCodec.SavePng"/>.</summary>
    public void SavePng(string path) => ImageCodec.SavePng(this, path);

    /// <summary>Encodes the pixels as PNG bytes.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(this);

    public override string ToString() => $"{Name} ({Width}×{Height})";

    /// <summary>Marks the pixels as changed so the renderer uploads them before the next draw.</summary>
    public void Apply() => Version++;
}

/// <summary>A rectangle of a texture drawn as one picture, with a pivot (0–1, from bottom-left) and pixels per
/// world unit.</summary>
public sealed class Sprite
{
    /// <summary>The game's one pixel grid: a tile is 12 pixels.</summary>
    public const float DefaultPixelsPerUnit = 12f;

    public Sprite(Texture texture, Rectangle rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite over the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit)
        => new(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>Source rectangle in texture pixels (y from the top).</summary>
    public Rectangle Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
