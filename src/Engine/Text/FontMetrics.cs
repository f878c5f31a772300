using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Text;

/// <summary>Where one glyph sits in the atlas and how it advances the pen, in font pixels.</summary>
public sealed class GlyphMetrics
{
    /// <summary>The character's code point.</summary>
    [JsonPropertyName("code")] public int Code { get; set; }
    /// <summary>The character itself, for people reading the file.</summary>
    [JsonPropertyName("char")] public string? Char { get; set; }
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    /// <summary>Pixels from the pen position to the glyph's left edge.</summary>
    [JsonPropertyName("offsetX")] public int OffsetX { get; set; }
    /// <summary>Pixels from the top of the line to the glyph's top edge.</summary>
    [JsonPropertyName("offsetY")] public int OffsetY { get; set; }
    /// <summary>Pixels the pen moves after this glyph.</summary>
    [JsonPropertyName("advance")] public int Advance { get; set; }
}

/// <summary>The JSON file beside a font atlas PNG: line metrics and every glyph's rectangle.</summary>
public sealed class FontMetrics
{
    [JsonPropertyName("name")] public string Name { get; set; } = "font";
    /// <summary>Pixels from one line's top to the next line's top.</summary>
    [JsonPropertyName("lineHeight")] public int LineHeight { get; set; }
    /// <summary>Pixels from the line's top to the baseline.</summary>
    [JsonPropertyName("baseline")] public int Baseline { get; set; }
    /// <summary>Code point drawn where a character is missing.</summary>
    [JsonPropertyName("replacement")] public int Replacement { get; set; } = 0xFFFD;
    [JsonPropertyName("atlasWidth")] public int AtlasWidth { get; set; }
    [JsonPropertyName("atlasHeight")] public int AtlasHeight { get; set; }
    [JsonPropertyName("glyphs")] public List<GlyphMetrics> Glyphs { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads metrics; null (with <paramref name="error"/>) when the text is not a font file.</summary>
    public static FontMetrics? FromJson(string json, out string? error)
    {
        error = null;
        try
        {
            var m = JsonSerializer.Deserialize<FontMetrics>(json, Options);
            if (m is null) { error = "the file is empty"; return null; }
            if (m.LineHeight <= 0) { error = $"line height {m.LineHeight} is not positive"; return null; }
            return m;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}
