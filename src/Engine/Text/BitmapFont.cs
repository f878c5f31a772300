using Engine.Rendering;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Engine.Text;

/// <summary>A glyph of a <see cref="BitmapFont"/>: its atlas rectangle and pen metrics, in font pixels.</summary>
public readonly struct Glyph
{
    public Glyph(Rectangle source, int offsetX, int offsetY, int advance, bool isBox = false)
    {
        Source = source;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
        IsBox = isBox;
    }

    /// <summary>Atlas rectangle (y from the top).</summary>
    public Rectangle Source { get; }
    public int OffsetX { get; }
    public int OffsetY { get; }
    public int Advance { get; }
    /// <summary>True for the drawn-box stand-in used when a font has no replacement glyph of its own.</summary>
    public bool IsBox { get; }
}

/// <summary>
/// A pixel font: one atlas texture of white glyphs (tinted when drawn) and per-glyph metrics. Sizes are whole
/// multiples of the drawn pixel size, so text stays crisp. A character the font lacks is drawn as the replacement
/// box and reported once per font.
/// </summary>
public sealed class BitmapFont
{
    private readonly Glyph[] latin = new Glyph[256];
    private readonly bool[] hasLatin = new bool[256];
    private readonly Dictionary<int, Glyph> others = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly Glyph replacement;

    private BitmapFont(Texture atlas, FontMetrics metrics)
    {
        Atlas = atlas;
        Name = metrics.Name;
        LineHeight = metrics.LineHeight;
        Baseline = metrics.Baseline;
        foreach (var g in metrics.Glyphs)
        {
            if (g.Width < 0 || g.Height < 0 || g.X < 0 || g.Y < 0 || g.X + g.Width > atlas.Width || g.Y + g.Height > atlas.Height)
            {
                Log.Warning($"Font '{Name}': glyph U+{g.Code:X4} lies outside the {atlas.Width}×{atlas.Height} atlas; it is left out");
                continue;
            }
            var glyph = new Glyph(new Rectangle(g.X, g.Y, g.Width, g.Height), g.OffsetX, g.OffsetY, g.Advance);
            if (g.Code is >= 0 and < 256) { latin[g.Code] = glyph; hasLatin[g.Code] = true; }
            else others[g.Code] = glyph;
            CellHeight = Math.Max(CellHeight, g.OffsetY + g.Height);
        }
        if (CellHeight == 0) CellHeight = LineHeight;
        if (TryGetCode(metrics.Replacement, out var r)) replacement = r;
        else
        {
            Log.Warning($"Font '{Name}' has no replacement glyph U+{metrics.Replacement:X4}; missing characters draw as plain boxes");
            int w = Math.Max(3, LineHeight / 2);
            replacement = new Glyph(new Rectangle(0, 0, w, Math.Max(1, Baseline - 2)), 0, 2, w + 1, isBox: true);
        }
    }

    /// <summary>The font the interface uses when a text names none (set once at start by the game).</summary>
    public static BitmapFont? Default { get; set; }

    public string Name { get; }
    /// <summary>White glyphs on transparent; straight alpha.</summary>
    public Texture Atlas { get; }
    /// <summary>Font pixels from one line's top to the next line's top.</summary>
    public int LineHeight { get; }
    /// <summary>Font pixels from a line's top to its baseline.</summary>
    public int Baseline { get; }
    /// <summary>Font pixels from a line's top to the bottom of its lowest descender.</summary>
    public int CellHeight { get; }

    /// <summary>True when the font draws <paramref name="c"/> itself (not as the replacement box). Line breaks
    /// count as present.</summary>
    public bool HasGlyph(char c) => c is '\n' or '\r' || TryGetCode(c, out _);

    /// <summary>True when every character of <paramref name="text"/> is in the font.</summary>
    public bool HasGlyphs(string text)
    {
        foreach (char c in text) if (!HasGlyph(c)) return false;
        return true;
    }

    public bool TryGetGlyph(char c, out Glyph glyph) => TryGetCode(c, out glyph);

    private bool TryGetCode(int code, out Glyph glyph)
    {
        if ((uint)code < 256u)
        {
            glyph = latin[code];
            return hasLatin[code];
        }
        return others.TryGetValue(code, out glyph);
    }

    /// <summary>The glyph drawn for <paramref name="c"/>: its own, or the replacement box (reported once).</summary>
    public Glyph GlyphFor(char c)
    {
        if (TryGetCode(c, out var g)) return g;
        if (reportedMissing.Add(c))
            Log.Warning($"Font '{Name}' has no glyph for '{c}' (U+{(int)c:X4}); it is drawn as a box");
        return replacement;
    }

    /// <summary>Width in font pixels of one line (no line breaks), without the spacing after its last glyph.</summary>
    public int MeasureLine(ReadOnlySpan<char> line)
    {
        int w = 0, lastGap = 0;
        foreach (char c in line)
        {
            if (c == '\r') continue;
            var g = GlyphFor(c);
            w += g.Advance;
            lastGap = g.Advance - (g.OffsetX + g.Source.Width);
        }
        return w == 0 ? 0 : w - Math.Max(0, lastGap);
    }

    /// <summary>Size in output pixels of <paramref name="text"/> drawn at <paramref name="scale"/> (whole
    /// multiples of the font pixel), wrapped at <paramref name="wrapWidth"/> output pixels when it is positive.</summary>
    public Vector2 Measure(string text, int scale = 1, float wrapWidth = 0)
    {
        var layout = MeasureLayout ??= new TextLayout();
        layout.Build(this, text, scale, wrapWidth, 0, HorizontalAlignment.Left, VerticalAlignment.Top, wrapWidth > 0);
        return new Vector2(layout.Width, layout.Height);
    }

    [ThreadStatic] private static TextLayout? MeasureLayout;

    // --- loading -----------------------------------------------------------------------------------------------

    /// <summary>A font from an atlas texture and its metrics.</summary>
    public static BitmapFont FromAtlas(Texture atlas, FontMetrics metrics) => new(atlas, metrics);

    /// <summary>A font built in memory from glyph grids (see <see cref="GlyphSheet"/>); faults are logged.</summary>
    public static BitmapFont FromGlyphSheet(string sheetText)
    {
        var errors = new List<string>();
        var sheet = GlyphSheet.Parse(sheetText, errors);
        foreach (var e in errors) Log.Warning($"Font sheet: {e}");
        var (atlas, metrics) = FontAtlasBuilder.Build(sheet);
        return new BitmapFont(atlas, metrics);
    }

    /// <summary>Loads a font from its atlas PNG and metrics JSON. A missing or damaged file is logged and null is
    /// returned; the caller goes on without text.</summary>
    public static BitmapFont? Load(string pngPath, string jsonPath)
    {
        FontMetrics? metrics;
        try
        {
            metrics = FontMetrics.FromJson(File.ReadAllText(jsonPath), out var error);
            if (metrics is null) { Log.Error($"Font metrics {jsonPath} cannot be read: {error}"); return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font metrics {jsonPath} cannot be read: {e.Message}");
            return null;
        }
        var atlas = LoadPng(pngPath);
        return atlas is null ? null : new BitmapFont(atlas, metrics);
    }

    internal static Texture? LoadPng(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var data = new Color[img.Width * img.Height];
            for (int i = 0; i < data.Length; i++)
                data[i] = new Color(img.Data[i * 4], img.Data[i * 4 + 1], img.Data[i * 4 + 2], img.Data[i * 4 + 3]);
            return new Texture(img.Width, img.Height, data, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Log.Error($"Font atlas {path} cannot be read: {e.Message}");
            return null;
        }
    }
}
