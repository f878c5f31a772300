using System.Globalization;
using System.Text.Json;

namespace ArtBuilder;

/// <summary>One named colour (opaque RGB).</summary>
public readonly record struct NamedColor(string Name, byte R, byte G, byte B, char? Char, bool InPalette)
{
    public uint Rgb => ((uint)R << 16) | ((uint)G << 8) | B;
    public string Hex => $"#{R:x2}{G:x2}{B:x2}";
}

/// <summary>The game palette read from <c>content/palette.json</c>: the palette colours with their default legend
/// characters, the skin editor's extra colours, and the 64-colour atlas listing.</summary>
public sealed class ArtPalette
{
    private readonly Dictionary<string, NamedColor> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, NamedColor> paletteByRgb = new();

    /// <summary>Palette colours in file order.</summary>
    public List<NamedColor> Colors { get; } = new();
    /// <summary>Colours that exist only in the skin editor's atlas.</summary>
    public List<NamedColor> Extras { get; } = new();
    /// <summary>Character → palette colour name used when an art file has no legend of its own.</summary>
    public Dictionary<char, string> DefaultLegend { get; } = new();
    /// <summary>Atlas colour names, row by row from the top.</summary>
    public List<string> AtlasColors { get; } = new();
    public int AtlasColumns { get; private set; }
    public int AtlasRows { get; private set; }
    /// <summary>Atlas picture path relative to the content folder.</summary>
    public string AtlasImage { get; private set; } = "";

    public bool TryGet(string name, out NamedColor color) => byName.TryGetValue(name, out color);

    /// <summary>True when the colour is one of the palette colours (atlas extras are not).</summary>
    public bool IsPaletteColor(byte r, byte g, byte b) => paletteByRgb.ContainsKey(((uint)r << 16) | ((uint)g << 8) | b);

    public bool TryGetPaletteColor(uint rgb, out NamedColor color) => paletteByRgb.TryGetValue(rgb, out color);

    public static ArtPalette Load(string path) => Parse(File.ReadAllText(path), path);

    public static ArtPalette Parse(string json, string source = "palette.json")
    {
        var p = new ArtPalette();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (!root.TryGetProperty("colors", out var colors) || colors.ValueKind != JsonValueKind.Array)
            throw new ArtException($"{source}: no \"colors\" list");
        foreach (var c in colors.EnumerateArray()) p.AddColor(c, source, inPalette: true);
        if (root.TryGetProperty("atlasExtras", out var extras) && extras.ValueKind == JsonValueKind.Array)
            foreach (var c in extras.EnumerateArray()) p.AddColor(c, source, inPalette: false);
        if (root.TryGetProperty("atlas", out var atlas))
        {
            p.AtlasColumns = atlas.TryGetProperty("columns", out var cols) ? cols.GetInt32() : 8;
            p.AtlasRows = atlas.TryGetProperty("rows", out var rows) ? rows.GetInt32() : 8;
            p.AtlasImage = atlas.TryGetProperty("image", out var img) ? img.GetString() ?? "" : "";
            if (atlas.TryGetProperty("colors", out var list))
                foreach (var n in list.EnumerateArray())
                {
                    var name = n.GetString() ?? "";
                    if (!p.byName.ContainsKey(name)) throw new ArtException($"{source}: atlas names unknown colour '{name}'");
                    p.AtlasColors.Add(name);
                }
            if (p.AtlasColors.Count != p.AtlasColumns * p.AtlasRows)
                throw new ArtException($"{source}: atlas lists {p.AtlasColors.Count} colours for a {p.AtlasColumns}×{p.AtlasRows} grid");
            foreach (var c in p.Colors)
                if (!p.AtlasColors.Contains(c.Name)) throw new ArtException($"{source}: palette colour '{c.Name}' is missing from the atlas");
        }
        return p;
    }

    private void AddColor(JsonElement c, string source, bool inPalette)
    {
        var name = c.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var hex = c.TryGetProperty("hex", out var h) ? h.GetString() ?? "" : "";
        if (name.Length == 0) throw new ArtException($"{source}: a colour has no name");
        if (!TryParseHex(hex, out var r, out var g, out var b)) throw new ArtException($"{source}: colour '{name}' has a bad hex value '{hex}'");
        char? ch = null;
        if (c.TryGetProperty("char", out var chEl))
        {
            var s = chEl.GetString() ?? "";
            if (s.Length != 1 || s == "." || char.IsWhiteSpace(s[0])) throw new ArtException($"{source}: colour '{name}' has a bad legend character '{s}'");
            ch = s[0];
        }
        var color = new NamedColor(name, r, g, b, ch, inPalette);
        if (!byName.TryAdd(name, color)) throw new ArtException($"{source}: colour '{name}' is listed twice");
        if (inPalette)
        {
            if (!paletteByRgb.TryAdd(color.Rgb, color)) throw new ArtException($"{source}: colours '{paletteByRgb[color.Rgb].Name}' and '{name}' are the same");
            Colors.Add(color);
        }
        else Extras.Add(color);
        if (ch is { } k && !DefaultLegend.TryAdd(k, name)) throw new ArtException($"{source}: legend character '{k}' is used twice");
    }

    /// <summary>Parses "#rrggbb" (the leading # is optional).</summary>
    public static bool TryParseHex(string hex, out byte r, out byte g, out byte b)
    {
        r = g = b = 0;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        r = (byte)(v >> 16); g = (byte)(v >> 8); b = (byte)v;
        return true;
    }
}

/// <summary>A problem in a source file, reported with its place and the sheet skipped.</summary>
public sealed class ArtException(string message) : Exception(message);
