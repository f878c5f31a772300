using System.Globalization;

namespace Engine.Text;

/// <summary>One glyph drawn as a grid of ink pixels, in a cell of <see cref="GlyphSheet.CellHeight"/> rows.</summary>
public sealed class GlyphBitmap
{
    public GlyphBitmap(int codePoint, int width, int height)
    {
        CodePoint = codePoint;
        Width = width;
        Height = height;
        Ink = new bool[width * height];
    }

    public int CodePoint { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major, top row first.</summary>
    public bool[] Ink { get; }

    public bool this[int x, int y]
    {
        get => (uint)x < (uint)Width && (uint)y < (uint)Height && Ink[y * Width + x];
        set { if ((uint)x < (uint)Width && (uint)y < (uint)Height) Ink[y * Width + x] = value; }
    }
}

/// <summary>
/// A pixel font written as text grids: a header line per glyph (<c>: A</c> or <c>: U+00C1</c>) followed by rows
/// of '.' and '#', or a composition (<c>: Á = A acute</c>) of a base glyph and a named mark. A block of
/// <see cref="CapHeight"/> rows fills the capital area, <see cref="CapHeight"/> + <see cref="Descender"/> rows add
/// the descender, <see cref="CellHeight"/> rows are the whole cell (accent room included). The defaults are the
/// big font's shape: capitals 7 rows, descenders 2, x-height 5, cell 11.
/// </summary>
public sealed class GlyphSheet
{
    private readonly Dictionary<int, GlyphBitmap> glyphs = new();
    private readonly List<int> order = new();

    public string Name { get; private set; } = "font";
    public int LineHeight { get; private set; } = 12;
    /// <summary>Rows from the top of the cell to the baseline.</summary>
    public int Baseline { get; private set; } = 9;
    public int CellHeight { get; private set; } = 11;
    /// <summary>Rows of a capital letter or digit, baseline included.</summary>
    public int CapHeight { get; private set; } = 7;
    /// <summary>Rows below the baseline for g, j, p, q, y and the like.</summary>
    public int Descender { get; private set; } = 2;
    /// <summary>Rows of a lowercase letter without ascender; accents over lowercase end one clear row above it.</summary>
    public int XHeight { get; private set; } = 5;
    /// <summary>Code point drawn for characters the font lacks.</summary>
    public int Replacement { get; private set; } = 0xFFFD;

    /// <summary>Row of the cell where a capital-area or descender block starts (room above for accents on capitals).</summary>
    public int CapTop => CellHeight - CapHeight - Descender;

    /// <summary>Glyphs in the order they were defined.</summary>
    public IEnumerable<GlyphBitmap> Glyphs { get { foreach (var c in order) yield return glyphs[c]; } }

    public bool TryGet(int codePoint, out GlyphBitmap glyph) => glyphs.TryGetValue(codePoint, out glyph!);

    /// <summary>Parses a sheet. Faults are collected in <paramref name="errors"/> with line numbers; the glyphs
    /// that parse are kept.</summary>
    public static GlyphSheet Parse(string text, List<string> errors)
    {
        var sheet = new GlyphSheet();
        var marks = new Dictionary<string, GlyphBitmap>(StringComparer.Ordinal);
        var compositions = new List<(int line, int code, int baseCode, string mark)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            string raw = lines[i];
            int lineNo = i + 1;
            i++;
            if (raw.Length == 0 || raw[0] == '#') continue;
            if (raw.StartsWith(": ", StringComparison.Ordinal))
            {
                string rest = raw.Substring(2);
                int eq = rest.IndexOf(" = ", StringComparison.Ordinal);
                if (eq > 0)
                {
                    var parts = rest.Substring(eq + 3).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (!TryCode(rest.Substring(0, eq), out int code) || parts.Length != 2 || !TryCode(parts[0], out int baseCode))
                    { errors.Add($"line {lineNo}: cannot read composition '{raw}'"); continue; }
                    compositions.Add((lineNo, code, baseCode, parts[1]));
                    continue;
                }
                if (!TryCode(rest, out int cp)) { errors.Add($"line {lineNo}: cannot read glyph header '{raw}'"); continue; }
                var rows = ReadRows(lines, ref i);
                var glyph = sheet.FromRows(cp, rows, lineNo, errors);
                if (glyph is null) continue;
                if (sheet.glyphs.ContainsKey(cp)) errors.Add($"line {lineNo}: U+{cp:X4} is defined twice");
                else sheet.order.Add(cp);
                sheet.glyphs[cp] = glyph;
                continue;
            }
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "mark" when words.Length == 2:
                {
                    var rows = ReadRows(lines, ref i);
                    if (rows.Count == 0 || rows.Count > 2 || !SameWidth(rows)) { errors.Add($"line {lineNo}: mark '{words[1]}' needs one or two rows of one width"); continue; }
                    var m = new GlyphBitmap(0, rows[0].Length, rows.Count);
                    for (int y = 0; y < rows.Count; y++)
                        for (int x = 0; x < rows[y].Length; x++) m[x, y] = rows[y][x] == '#';
                    marks[words[1]] = m;
                    break;
                }
                case "font" when words.Length == 2: sheet.Name = words[1]; break;
                case "lineHeight" when words.Length == 2 && int.TryParse(words[1], out int lh) && lh > 0: sheet.LineHeight = lh; break;
                case "baseline" when words.Length == 2 && int.TryParse(words[1], out int bl) && bl > 0: sheet.Baseline = bl; break;
                case "cellHeight" when words.Length == 2 && int.TryParse(words[1], out int ch) && ch > 0: sheet.CellHeight = ch; break;
                case "capHeight" when words.Length == 2 && int.TryParse(words[1], out int cap) && cap > 0: sheet.CapHeight = cap; break;
                case "descender" when words.Length == 2 && int.TryParse(words[1], out int de) && de >= 0: sheet.Descender = de; break;
                case "xHeight" when words.Length == 2 && int.TryParse(words[1], out int xh) && xh > 0: sheet.XHeight = xh; break;
                case "replacement" when words.Length == 2 && TryCode(words[1], out int rc): sheet.Replacement = rc; break;
                default: errors.Add($"line {lineNo}: cannot read '{raw}'"); break;
            }
        }

        foreach (var (line, code, baseCode, markName) in compositions)
        {
            if (!sheet.glyphs.TryGetValue(baseCode, out var b)) { errors.Add($"line {line}: base U+{baseCode:X4} is not defined"); continue; }
            if (!marks.TryGetValue(markName, out var mark)) { errors.Add($"line {line}: mark '{markName}' is not defined"); continue; }
            if (sheet.glyphs.ContainsKey(code)) { errors.Add($"line {line}: U+{code:X4} is defined twice"); continue; }
            sheet.glyphs[code] = sheet.Compose(code, b, mark, markName == "cedilla");
            sheet.order.Add(code);
        }
        if (sheet.CapTop < 0) errors.Add($"capHeight {sheet.CapHeight} and descender {sheet.Descender} do not fit in cellHeight {sheet.CellHeight}");
        if (sheet.XHeight > sheet.CapHeight) errors.Add($"xHeight {sheet.XHeight} is taller than capHeight {sheet.CapHeight}");
        if (!sheet.glyphs.ContainsKey(sheet.Replacement)) errors.Add($"the replacement glyph U+{sheet.Replacement:X4} is not defined");
        return sheet;
    }

    private static bool TryCode(string s, out int code)
    {
        code = 0;
        if (s.StartsWith("U+", StringComparison.OrdinalIgnoreCase) && s.Length > 2)
            return int.TryParse(s.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out code);
        if (s.Length == 1) { code = s[0]; return true; }
        return false;
    }

    private static List<string> ReadRows(string[] lines, ref int i)
    {
        var rows = new List<string>();
        while (i < lines.Length && lines[i].Length > 0 && (lines[i][0] == '.' || lines[i][0] == '#') && IsRow(lines[i]))
            rows.Add(lines[i++]);
        return rows;
    }

    private static bool IsRow(string s)
    {
        foreach (char c in s) if (c != '.' && c != '#') return false;
        return true;
    }

    private static bool SameWidth(List<string> rows)
    {
        foreach (var r in rows) if (r.Length != rows[0].Length) return false;
        return true;
    }

    private GlyphBitmap? FromRows(int cp, List<string> rows, int lineNo, List<string> errors)
    {
        int n = rows.Count;
        int top = n == CellHeight ? 0 : n == CapHeight || n == CapHeight + Descender ? CapTop : -1;
        if (top < 0 || !SameWidth(rows))
        {
            errors.Add($"line {lineNo}: U+{cp:X4} needs {CapHeight}, {CapHeight + Descender} or {CellHeight} rows of one width (has {n})");
            return null;
        }
        var g = new GlyphBitmap(cp, rows[0].Length, CellHeight);
        for (int y = 0; y < rows.Count; y++)
            for (int x = 0; x < rows[y].Length; x++) g[x, top + y] = rows[y][x] == '#';
        return g;
    }

    private GlyphBitmap Compose(int code, GlyphBitmap b, GlyphBitmap mark, bool below)
    {
        // Centre the mark on the base, leaning right when the difference is odd; widen the glyph if the mark
        // is wider than its base (dotless i).
        int markX = (int)MathF.Floor((b.Width - mark.Width + 1) / 2f);
        int left = Math.Min(0, markX);
        int width = Math.Max(b.Width, markX + mark.Width) - left;
        var g = new GlyphBitmap(code, width, CellHeight);
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++) if (b[x, y]) g[x - left, y] = true;
        int markY;
        if (below) markY = Baseline;
        else if (char.IsUpper((char)code)) markY = 0;
        else markY = CapTop + CapHeight - XHeight - 1 - mark.Height; // over lowercase letters, one clear row above the x-height
        for (int y = 0; y < mark.Height; y++)
            for (int x = 0; x < mark.Width; x++) if (mark[x, y]) g[markX - left + x, markY + y] = true;
        return g;
    }
}
