/*
 * Turns the text of a picture sheet into frames of palette colours. Parse makes one pass over the
 * lines, keeping the legend, the default pivot and the frame being read as local state that its
 * nested functions share. Rows are only collected at first; FinishFrame turns them into pixels
 * when a blank line, a setting, another frame or the end of the text closes the frame. Derived
 * frames are built at once from frames already in the sheet. Colours are stored as integers, with
 * transparency as a value of its own.
 */
using System.Globalization;

namespace ArtBuilder;

/// <summary>One picture of a sheet: pixels row by row from the top, each 0xRRGGBB or <see cref="Transparent"/>.</summary>
public sealed class ArtFrame
{
    /// <summary>
    /// Negative, so it cannot collide with a colour, which lies between 0 and 0xFFFFFF.
    /// </summary>
    public const int Transparent = -1;

    public ArtFrame(string name, int width, int height, int[] pixels, float pivotX, float pivotY)
    {
        Name = name; Width = width; Height = height; Pixels = pixels; PivotX = pivotX; PivotY = pivotY;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int[] Pixels { get; }
    /// <summary>Pivot as a fraction of the frame, from the bottom-left.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>
    /// Row 0 is the top one: in a frame 4 wide, [1, 2] reads index 9. Only the array's bounds are
    /// checked, so an x equal to Width reads the next row.
    /// </summary>
    public int this[int x, int y] => Pixels[y * Width + x];
}

/// <summary>A parsed <c>.art</c> file: its frames in source order.</summary>
public sealed class ArtSheet
{
    public ArtSheet(string name) { Name = name; }
    public string Name { get; }
    public float PixelsPerUnit { get; set; } = 12f;
    public List<ArtFrame> Frames { get; } = new();
}

/// <summary>
/// Reads the text-grid picture format (see README.md). Every problem throws an <see cref="ArtException"/> naming
/// the file and line; nothing off the palette gets through.
/// </summary>
public static class ArtParser
{
    /// <summary>
    /// Kept as text because a value in pixels can only become a fraction once the frame's size is
    /// known.
    /// </summary>
    private sealed class Pivot
    {
        public string X = "0.5", Y = "0";
    }

    public static ArtSheet Parse(string text, string sheetName, ArtPalette palette, string source = "")
    {
        if (source.Length == 0) source = sheetName + ".art";
        var sheet = new ArtSheet(sheetName);
        var legend = new Dictionary<char, int>();
        foreach (var (ch, name) in palette.DefaultLegend)
            if (palette.TryGet(name, out var c)) legend[ch] = (int)c.Rgb;
        // Set after the palette's defaults, so the dot starts out transparent whatever they say. A
        // later legend line can still change it.
        legend['.'] = ArtFrame.Transparent;

        var defaultPivot = new Pivot();
        var lines = text.Replace("\r\n", "\n").Split('\n');

        // The frame being read: its header line, pivot override and rows so far.
        string? frameName = null;
        int frameLine = 0;
        string[]? framePivot = null;
        var rows = new List<(string Row, int Line)>();

        // Always throws, but the compiler does not know that of a local function, which is why the
        // pixelsPerUnit case needs its else before it may use the parsed number.
        void Fail(int line, string message) => throw new ArtException($"{source}:{line}: {message}");

        // Does nothing when no frame is open, so every setting and blank line can call it freely.
        // Characters are looked up here with the legend as it stands; a legend line closes the
        // open frame before changing it, so it affects later frames only.
        void FinishFrame()
        {
            if (frameName is null) return;
            if (rows.Count == 0) Fail(frameLine, $"frame '{frameName}' has no rows");
            int w = rows[0].Row.Length, h = rows.Count;
            var pixels = new int[w * h];
            for (int y = 0; y < h; y++)
            {
                var (row, line) = rows[y];
                if (row.Length != w) Fail(line, $"frame '{frameName}': row is {row.Length} wide, the first row is {w}");
                for (int x = 0; x < w; x++)
                {
                    if (!legend.TryGetValue(row[x], out var px)) Fail(line, $"frame '{frameName}': character '{row[x]}' (column {x + 1}) is not in the legend");
                    pixels[y * w + x] = px;
                }
            }
            // The frame's own pivot wins over the default one. Errors point at the frame's header
            // line, even when the bad value came from the default.
            float fx = ParsePivot(framePivot?[0] ?? defaultPivot.X, w, frameLine, source);
            float fy = ParsePivot(framePivot?[1] ?? defaultPivot.Y, h, frameLine, source);
            AddFrame(new ArtFrame(frameName, w, h, pixels, fx, fy), frameLine);
            frameName = null; framePivot = null; rows.Clear();
        }

        // Plain and derived frames both enter the sheet here, so a name is unique across the two
        // kinds.
        void AddFrame(ArtFrame f, int line)
        {
            foreach (var other in sheet.Frames)
                if (other.Name == f.Name) Fail(line, $"frame '{f.Name}' is defined twice");
            sheet.Frames.Add(f);
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            // Comments are skipped before the blank-line test, so one between two rows does not
            // end the frame.
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line.Length == 0) { FinishFrame(); continue; }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Keywords are matched before rows, and each case ends in continue, so only lines
            // starting with another word reach the row handling below.
            switch (parts[0])
            {
                case "pixelsPerUnit":
                    FinishFrame();
                    // Closing the open frame first makes it count, so the setting is refused
                    // directly below a frame's rows as well.
                    if (sheet.Frames.Count > 0) Fail(lineNo, "pixelsPerUnit must come before the first frame");
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ppu) || ppu <= 0)
                        Fail(lineNo, "pixelsPerUnit needs one positive number");
                    else sheet.PixelsPerUnit = ppu;
                    continue;
                case "pivot":
                    FinishFrame();
                    if (parts.Length != 3) Fail(lineNo, "pivot needs two values: pivot <x> <y>");
                    // The results are dropped: parsing with size 1 only checks the syntax, so a
                    // bad value is reported on its own line. The real size is applied in
                    // FinishFrame.
                    ParsePivot(parts[1], 1, lineNo, source); ParsePivot(parts[2], 1, lineNo, source);
                    defaultPivot = new Pivot { X = parts[1], Y = parts[2] };
                    continue;
                case "legend":
                    FinishFrame();
                    if (parts.Length != 3 || parts[1].Length != 1) Fail(lineNo, "legend needs a character and a colour: legend <c> <palette name | #rrggbb | transparent>");
                    legend[parts[1][0]] = ResolveColor(parts[2], palette, lineNo, source);
                    continue;
                case "frame":
                    FinishFrame();
                    if (parts.Length < 2) Fail(lineNo, "frame needs a name");
                    // An equals sign as the third word marks a derived frame, which takes no rows
                    // and so never becomes the open frame.
                    if (parts.Length >= 3 && parts[2] == "=")
                    {
                        ParseDerived(parts, sheet, lineNo, source, AddFrame);
                        continue;
                    }
                    if (parts.Length != 2 && parts.Length != 4) Fail(lineNo, "frame line is: frame <name> [pivotX pivotY]");
                    frameName = parts[1];
                    frameLine = lineNo;
                    framePivot = parts.Length == 4 ? new[] { parts[2], parts[3] } : null;
                    if (framePivot is not null) { ParsePivot(framePivot[0], 1, lineNo, source); ParsePivot(framePivot[1], 1, lineNo, source); }
                    continue;
            }

            if (frameName is null) Fail(lineNo, $"'{line}' is neither a setting nor a row of a frame");
            if (parts.Length != 1) Fail(lineNo, "grid rows have no spaces");
            rows.Add((line, lineNo));
        }
        // The last frame may end without a blank line after it.
        FinishFrame();
        if (sheet.Frames.Count == 0) throw new ArtException($"{source}: no frames");
        return sheet;
    }

    private static void ParseDerived(string[] parts, ArtSheet sheet, int line, string source, Action<ArtFrame, int> add)
    {
        // frame <name> = <flipx|flipy|flipxy|copy> <source> [pivotX pivotY]
        if (parts.Length != 5 && parts.Length != 7)
            throw new ArtException($"{source}:{line}: derived frame line is: frame <name> = flipx|flipy|flipxy|copy <source> [pivotX pivotY]");
        string op = parts[3], srcName = parts[4];
        // The search covers frames already added, so a source must come earlier. The frame just
        // above qualifies, because it was closed before this call.
        var src = sheet.Frames.Find(f => f.Name == srcName)
            ?? throw new ArtException($"{source}:{line}: frame '{srcName}' is not defined above");
        bool fx = op is "flipx" or "flipxy", fy = op is "flipy" or "flipxy";
        if (!fx && !fy && op != "copy") throw new ArtException($"{source}:{line}: unknown operation '{op}' (flipx, flipy, flipxy, copy)");
        int w = src.Width, h = src.Height;
        var pixels = new int[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = src[fx ? w - 1 - x : x, fy ? h - 1 - y : y];
        // The pivot is mirrored with the picture, so it stays on the same spot of the drawing:
        // 0.25 becomes 0.75.
        float px = fx ? 1f - src.PivotX : src.PivotX, py = fy ? 1f - src.PivotY : src.PivotY;
        if (parts.Length == 7)
        {
            // Explicit values replace the mirrored pivot and refer to the finished, already
            // flipped picture.
            px = ParsePivot(parts[5], w, line, source);
            py = ParsePivot(parts[6], h, line, source);
        }
        add(new ArtFrame(parts[1], w, h, pixels, px, py), line);
    }

    /// <summary>A pivot value: a fraction (0.5) or pixels from the left / bottom edge ("6px").</summary>
    private static float ParsePivot(string value, int size, int line, string source)
    {
        bool pixels = value.EndsWith("px", StringComparison.Ordinal);
        var number = pixels ? value[..^2] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || float.IsInfinity(v))
            throw new ArtException($"{source}:{line}: bad pivot value '{value}' (a fraction like 0.5 or pixels like 6px)");
        // Pixels are divided by the frame's size, so 6px of 12 gives 0.5. Nothing is clamped: -3px
        // of 12 gives -0.25, a pivot outside the frame.
        return pixels ? v / size : v;
    }

    private static int ResolveColor(string value, ArtPalette palette, int line, string source)
    {
        if (value == "transparent") return ArtFrame.Transparent;
        if (value.StartsWith('#'))
        {
            if (!ArtPalette.TryParseHex(value, out var r, out var g, out var b))
                throw new ArtException($"{source}:{line}: bad colour '{value}'");
            // Writing a colour as hex does not get round the palette; it must match one of its
            // colours exactly.
            if (!palette.IsPaletteColor(r, g, b))
                throw new ArtException($"{source}:{line}: colour {value} is not in the palette");
            // Packs the channels as 0xRRGGBB, so #102030 becomes 0x102030.
            return (r << 16) | (g << 8) | b;
        }
        if (!palette.TryGet(value, out var c)) throw new ArtException($"{source}:{line}: '{value}' is not a palette colour name");
        if (!c.InPalette) throw new ArtException($"{source}:{line}: '{value}' is a skin-editor extra, not a palette colour");
        return (int)c.Rgb;
    }
}
