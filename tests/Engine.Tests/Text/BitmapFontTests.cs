/*
 * Checks the way from a glyph sheet to text on screen: parsing the sheet, building the atlas and
 * metrics, loading them as a BitmapFont, and breaking and aligning lines with TextLayout. Tests of
 * the shipped fonts share the instances that FontFiles loads once, while parser tests pass in
 * small sheets and read the faults from a list. Ink always means a pixel with alpha above zero,
 * found by adding a cell position to the glyph's Source rectangle in the atlas. Many expected
 * numbers rest on the pixel font's 'A', 5 wide with a 1-pixel gap, and its line height of 12.
 */
using Engine.Hosting;
using Engine.Text;

namespace Engine.Tests.Text;

public class BitmapFontTests
{
    [Theory]
    [InlineData("pixel")]
    [InlineData("small")]
    public void ShippedAtlasAndMetricsMatchTheGlyphGrids(string name)
    {
        var errors = new List<string>();
        var sheet = GlyphSheet.Parse(File.ReadAllText(FontFiles.SheetOf(name)), errors);
        Assert.Empty(errors);
        Assert.Equal(name, sheet.Name);
        // Built afresh in memory from the sheet, to be held against the files that ship.
        var (atlas, metrics) = FontAtlasBuilder.Build(sheet);

        var shippedMetrics = FontMetrics.FromJson(File.ReadAllText(FontFiles.JsonOf(name)), out var error);
        Assert.Null(error);
        // Both sides go through ToJson, so only the content counts and not how the shipped file is
        // laid out.
        Assert.Equal(metrics.ToJson(), shippedMetrics!.ToJson());

        var shipped = FontFiles.Named(name).Atlas;
        // Sizes are compared first because the loop follows the rebuilt atlas and would not notice
        // extra rows or columns in the shipped one.
        Assert.Equal((atlas.Width, atlas.Height), (shipped.Width, shipped.Height));
        for (int y = 0; y < atlas.Height; y++)
            for (int x = 0; x < atlas.Width; x++)
                Assert.True(atlas.GetPixel(x, y) == shipped.GetPixel(x, y), $"atlas pixel ({x}, {y}) differs: rebuild with tools/FontBuilder");
    }

    [Theory]
    [InlineData("pixel")]
    [InlineData("small")]
    public void CoversPrintableAsciiLatin1AndTheSpanishMarks(string name)
    {
        var font = FontFiles.Named(name);
        // Gaps are gathered in a list so that a failure names every missing character at once. The
        // control codes from U+007F to U+009F lie between the two ranges and are not asked for.
        var missing = new List<string>();
        for (int c = 0x20; c <= 0x7E; c++) if (!font.HasGlyph((char)c)) missing.Add($"U+{c:X4}");
        for (int c = 0xA0; c <= 0xFF; c++) if (!font.HasGlyph((char)c)) missing.Add($"U+{c:X4}");
        Assert.Empty(missing);
        Assert.True(font.HasGlyphs("¡¿ñÑáéíóúÁÉÍÓÚüÜç«»°…“”–"));
        // A character known to be absent shows that HasGlyph can also say no.
        Assert.False(font.HasGlyph('\u4E00'));
    }

    [Fact]
    public void TheSmallFontHasEveryCharacterOfThePixelFont()
    {
        // The check runs one way: the small font may have more characters than the pixel font, but
        // not fewer.
        var small = FontMetrics.FromJson(File.ReadAllText(FontFiles.JsonOf("small")), out _)!.Glyphs.Select(g => g.Code).ToHashSet();
        var pixel = FontMetrics.FromJson(File.ReadAllText(FontFiles.Json), out _)!.Glyphs.Select(g => g.Code);
        Assert.Empty(pixel.Where(c => !small.Contains(c)).Select(c => $"U+{c:X4}"));
    }

    /// <summary>
    /// Baseline is the first row below the capitals, counted from the top of the cell. For "pixel",
    /// 9 - 7 = 2 and 9 - 1 = 8, so capitals fill rows 2 to 8; for "small" they fill rows 2 to 6.
    /// </summary>
    [Theory]
    [InlineData("pixel", 12, 9, 11, 7)]
    [InlineData("small", 10, 7, 9, 5)]
    public void CapitalsAndDigitsStandOnTheBaselineAtTheFontsHeight(string name, int lineHeight, int baseline, int cellHeight, int capHeight)
    {
        var font = FontFiles.Named(name);
        Assert.Equal((lineHeight, baseline, cellHeight), (font.LineHeight, font.Baseline, font.CellHeight));
        foreach (char c in "ABEHMNZ0158")
        {
            Assert.True(font.TryGetGlyph(c, out var g));
            // Collects the cell rows that have ink in at least one column; the first and last of
            // them give the letter's span.
            var rows = Enumerable.Range(0, g.Source.Height)
                .Where(y => Enumerable.Range(0, g.Source.Width).Any(x => font.Atlas.GetPixel(g.Source.X + x, g.Source.Y + y).A > 0)).ToArray();
            Assert.True((rows.Min(), rows.Max()) == (baseline - capHeight, baseline - 1), $"'{c}' spans rows {rows.Min()}-{rows.Max()}");
        }
    }

    [Theory]
    [InlineData("pixel", 'g', true)]
    [InlineData("pixel", 'j', true)]
    [InlineData("pixel", 'p', true)]
    [InlineData("pixel", 'q', true)]
    [InlineData("pixel", 'y', true)]
    [InlineData("pixel", ',', true)]
    [InlineData("pixel", '¿', true)]
    [InlineData("pixel", 'a', false)]
    [InlineData("pixel", 'A', false)]
    [InlineData("pixel", 'Ñ', false)]
    [InlineData("small", 'g', true)]
    [InlineData("small", 'j', true)]
    [InlineData("small", 'y', true)]
    [InlineData("small", ',', true)]
    [InlineData("small", '¿', true)]
    [InlineData("small", 'a', false)]
    [InlineData("small", 'Ñ', false)]
    [InlineData("small", 'ñ', false)]
    public void OnlyDescendersReachBelowTheBaseline(string name, char c, bool descends)
    {
        var font = FontFiles.Named(name);
        Assert.True(font.TryGetGlyph(c, out var g));
        bool below = false;
        // Starts at the baseline row itself, which is already below the capitals: row 9 in the
        // pixel font, whose capitals end at row 8.
        for (int y = font.Baseline; y < g.Source.Height; y++)
            for (int x = 0; x < g.Source.Width; x++)
                below |= font.Atlas.GetPixel(g.Source.X + x, g.Source.Y + y).A > 0;
        Assert.Equal(descends, below);
    }

    [Theory]
    [InlineData("pixel", 'Á', 'A')]
    [InlineData("pixel", 'É', 'E')]
    [InlineData("pixel", 'Ñ', 'N')]
    [InlineData("pixel", 'Ü', 'U')]
    [InlineData("small", 'Á', 'A')]
    [InlineData("small", 'Ó', 'O')]
    [InlineData("small", 'Ñ', 'N')]
    [InlineData("small", 'Ü', 'U')]
    public void AccentedCapitalsKeepTheirBaseLetterAndAddInkAboveIt(string name, char accented, char plain)
    {
        var font = FontFiles.Named(name);
        Assert.True(font.TryGetGlyph(accented, out var a));
        Assert.True(font.TryGetGlyph(plain, out var p));
        int inkAbove = 0;
        for (int y = 0; y < a.Source.Height; y++)
            for (int x = 0; x < a.Source.Width; x++)
            {
                bool ink = font.Atlas.GetPixel(a.Source.X + x, a.Source.Y + y).A > 0;
                // In both fonts capitals begin at row 2, so rows 0 and 1 belong to the accent.
                // From row 2 down each pixel must equal that of the plain letter in the same
                // column, which also rules out a sideways shift.
                if (y < 2) inkAbove += ink ? 1 : 0;
                else Assert.Equal(font.Atlas.GetPixel(p.Source.X + x, p.Source.Y + y).A > 0, ink);
            }
        Assert.True(inkAbove > 0);
    }

    /// <summary>
    /// Gaps count only between letters: "AA" is 5 + 1 + 5 = 11, and 33 at scale 3. The widest line
    /// sets the width, and each line adds 12 to the height, including the empty one after a final
    /// line break, so "A\n" is 24 high.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0, 0)]
    [InlineData("A", 1, 5, 12)]
    [InlineData("AA", 1, 11, 12)]
    [InlineData("AA", 3, 33, 36)]
    [InlineData("A\nAA", 1, 11, 24)]
    [InlineData("A\n", 1, 5, 24)]
    [InlineData("i", 2, 2, 24)]
    public void MeasuresWholePixelSizes(string text, int scale, float width, float height)
    {
        using var _ = new UI.UiScene();
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(width, height), FontFiles.Font.Measure(text, scale));
    }

    [Fact]
    public void WrapsBetweenWordsExactlyAtTheWidthEdge()
    {
        var font = FontFiles.Font;
        const string text = "uno dos tres";
        // The exact width of the first two words, so the builds below test the edge itself: at
        // this width "dos" stays on the first line, one pixel less moves it down.
        int fits = font.MeasureLine("uno dos");
        var layout = new TextLayout();

        layout.Build(font, text, 1, fits, 0, HorizontalAlignment.Left, VerticalAlignment.Top, wrap: true);
        Assert.Equal(new[] { "uno dos", "tres" }, Lines(layout, text));

        layout.Build(font, text, 1, fits - 1, 0, HorizontalAlignment.Left, VerticalAlignment.Top, wrap: true);
        Assert.Equal(new[] { "uno", "dos", "tres" }, Lines(layout, text));

        // Without wrapping the same width has no effect on the lines.
        layout.Build(font, text, 1, fits, 0, HorizontalAlignment.Left, VerticalAlignment.Top, wrap: false);
        Assert.Equal(new[] { text }, Lines(layout, text));
    }

    /// <summary>
    /// A width of 23 holds four letters of 5 with three gaps (20 + 3); a fifth would need 29. A
    /// word too long for any line first moves to a new line and is broken there.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 23, new[] { "abcd", "efgh", "ij" })]     // no space: broken between letters
    [InlineData("a abcdefghij", 23, new[] { "a", "abcd", "efgh", "ij" })]
    [InlineData("uno\n\ndos", 100, new[] { "uno", "", "dos" })]
    [InlineData("uno   ", 17, new[] { "uno   " })]                     // trailing spaces never wrap
    [InlineData("¡Año!", 100, new[] { "¡Año!" })]
    public void BreaksLines(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(FontFiles.Font, text, 1, width, 0, HorizontalAlignment.Left, VerticalAlignment.Top, wrap: true);
        Assert.Equal(expected, Lines(layout, text));
        // Spaces at the end of a line may hang over the edge, so they are trimmed before
        // measuring.
        Assert.All(Enumerable.Range(0, layout.LineCount), i => Assert.True(FontFiles.Font.MeasureLine(Lines(layout, text)[i].TrimEnd()) <= width));
    }

    /// <summary>
    /// The "A" is 5 by 12 in a box of 100 by 100. Centred, (100 - 5) / 2 = 47.5 becomes the whole
    /// pixel 47, and (100 - 12) / 2 = 44; right and bottom give 95 and 88.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0, 0)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 47, 44)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 95, 88)]
    public void AlignsTheBlockInItsBox(HorizontalAlignment h, VerticalAlignment v, int x, int y)
    {
        var layout = new TextLayout();
        layout.Build(FontFiles.Font, "A", 1, 100, 100, h, v, wrap: false);
        Assert.Equal((x, y), (layout.Glyphs[0].X, layout.Glyphs[0].Y));
    }

    [Fact]
    public void CentresEachLineOnItsOwn()
    {
        var layout = new TextLayout();
        layout.Build(FontFiles.Font, "A\nAAA", 1, 100, 0, HorizontalAlignment.Center, VerticalAlignment.Top, wrap: false);
        // The line break makes no glyph, so index 1 is the first letter of the second line, at
        // (100 - 17) / 2 = 41.5, cut to 41.
        Assert.Equal(47, layout.Glyphs[0].X);          // 5 wide
        Assert.Equal(41, layout.Glyphs[1].X);          // 17 wide
        Assert.Equal(12, layout.Glyphs[1].Y);
    }

    [Fact]
    public void MissingGlyphDrawsTheReplacementBoxAndIsReportedOnce()
    {
        using var _ = new UI.UiScene();
        // A font of its own, so that a report already made through the shared instance cannot
        // change the count.
        var font = BitmapFont.FromGlyphSheet(File.ReadAllText(FontFiles.Sheet));
        var lines = new List<string>();
        // The log event is static and carries lines from elsewhere too, hence the filter on this
        // one character.
        void Listen(LogLine l) { if (l.Text.Contains("U+4E00")) lines.Add(l.Text); }
        Log.LineLogged += Listen;
        try
        {
            var layout = new TextLayout();
            // The character is missing three times, twice here and once in the next build, yet
            // only one line may be logged.
            layout.Build(font, "a\u4E00b\u4E00", 1, 0, 0, HorizontalAlignment.Left, VerticalAlignment.Top, false);
            layout.Build(font, "\u4E00", 1, 0, 0, HorizontalAlignment.Left, VerticalAlignment.Top, false);
            Assert.True(font.TryGetGlyph('\uFFFD', out var box));
            // The second build replaced the first, so index 0 is the missing character and not the
            // 'a'. The box is stored under U+FFFD.
            Assert.Equal(box.Source, layout.Glyphs[0].Glyph.Source);
        }
        finally { Log.LineLogged -= Listen; }
        Assert.Single(lines);
    }

    [Fact]
    public void DamagedFilesAreReportedAndGiveNoFont()
    {
        using var _ = new UI.UiScene();
        string dir = Path.Combine(Path.GetTempPath(), "font-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string json = Path.Combine(dir, "f.json"), png = Path.Combine(dir, "f.png");
            File.WriteAllText(json, "{ not json");
            File.WriteAllBytes(png, new byte[] { 1, 2, 3 });
            var errors = new List<string>();
            void Listen(LogLine l) { if (l.Level == LogLevel.Error) errors.Add(l.Text); }
            Log.LineLogged += Listen;
            try
            {
                // Three loads: both files damaged, then good metrics with a damaged image, then
                // both files absent. Each logs exactly one error, even where both files are at
                // fault, which makes 3.
                Assert.Null(BitmapFont.Load(png, json));
                File.Copy(FontFiles.Json, json, true);
                Assert.Null(BitmapFont.Load(png, json));
                Assert.Null(BitmapFont.Load(Path.Combine(dir, "none.png"), Path.Combine(dir, "none.json")));
            }
            finally { Log.LineLogged -= Listen; }
            Assert.Equal(3, errors.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void SheetFaultsNameTheirLine()
    {
        var errors = new List<string>();
        var sheet = GlyphSheet.Parse("replacement U+0041\n: A\n#.#\n##\n: B = A nomark\n", errors);
        Assert.True(errors.Exists(e => e.StartsWith("line 2:")), string.Join(" / ", errors));
        Assert.Contains(errors, e => e.StartsWith("line 5:"));
        Assert.False(sheet.TryGet('A', out _));
    }

    [Theory]
    [InlineData("", 7, 2, 5, 11)]                                                      // the big font's shape
    [InlineData("cellHeight 9\ncapHeight 5\ndescender 2\nxHeight 4\n", 5, 2, 4, 9)]
    [InlineData("cellHeight 9\ncapHeight 5\ndescender 2\nxHeight 3\n", 5, 2, 3, 9)]
    [InlineData("cellHeight 8\ncapHeight 6\ndescender 0\nxHeight 4\n", 6, 0, 4, 8)]
    public void ShapeDirectivesPlaceBlocksAndMarks(string directives, int cap, int descender, int xHeight, int cell)
    {
        // Makes a block two columns wide whose first inkFrom rows are blank and the rest solid.
        static string Block(int rows, int inkFrom) => string.Concat(Enumerable.Range(0, rows).Select(r => r < inkFrom ? "..\n" : "##\n"));
        // The blocks use the three heights a sheet accepts: capital height for A and a, capital
        // plus descender for g, and the full cell for W. The last two glyphs are composed from a
        // base letter and the mark.
        string text = directives + "replacement U+0041\nmark acute\n.#\n#.\n"
            + ": A\n" + Block(cap, 0) + ": g\n" + Block(cap + descender, cap - xHeight) + ": W\n" + Block(cell, 0)
            + ": a\n" + Block(cap, cap - xHeight) + ": Á = A acute\n: á = a acute\n";
        var errors = new List<string>();
        var sheet = GlyphSheet.Parse(text, errors);
        Assert.Empty(errors);
        // For the default shape capTop is 11 - 7 - 2 = 2 and xTop is 2 + 7 - 5 = 4. Both are cell
        // rows counted from the top.
        int capTop = cell - cap - descender, xTop = capTop + cap - xHeight;
        Assert.Equal(capTop, sheet.CapTop);

        (int first, int last) InkRows(char c, int column)
        {
            Assert.True(sheet.TryGet(c, out var g), $"'{c}' is missing");
            Assert.Equal(cell, g.Height);
            var rows = Enumerable.Range(0, g.Height).Where(y => g[column, y]).ToArray();
            return (rows.Min(), rows.Max());
        }
        Assert.Equal((capTop, capTop + cap - 1), InkRows('A', 0));
        Assert.Equal((xTop, cell - 1), InkRows('g', 0));
        Assert.Equal((0, cell - 1), InkRows('W', 0));
        // Column 1 is read for the accented letters because the mark's upper row has ink only
        // there; column 0 would start one row lower.
        Assert.Equal((0, capTop + cap - 1), InkRows('Á', 1));      // the acute fills the rows above the capital
        // In the default shape the mark takes rows 1 and 2, row 3 stays clear and the letter fills
        // rows 4 to 8.
        Assert.Equal((xTop - 3, xTop + xHeight - 1), InkRows('á', 1)); // and ends one clear row above the x-height
        Assert.False(sheet.TryGet('á', out var small) && small[1, xTop - 1]);
    }

    /// <summary>
    /// The faults in numbers: 5 + 2 rows exceed a cell of 6; an x-height of 8 exceeds the default
    /// capital height of 7; and a block of six rows matches none of 5, 5 + 2 or the default cell of
    /// 11.
    /// </summary>
    [Theory]
    [InlineData("cellHeight 6\ncapHeight 5\ndescender 2\n", "do not fit")]
    [InlineData("xHeight 8\n", "taller than capHeight")]
    [InlineData("capHeight 5\n: B\n#\n#\n#\n#\n#\n#\n", "needs 5, 7 or 11 rows")]
    public void ShapeFaultsAreReported(string text, string fault)
    {
        var errors = new List<string>();
        // The 'A' has 11 rows, the default cell height, and the text under test comes after it.
        GlyphSheet.Parse("replacement U+0041\n: A\n" + string.Concat(Enumerable.Repeat("#\n", 11)) + text, errors);
        Assert.Contains(errors, e => e.Contains(fault));
    }

    /// <summary>
    /// Cuts each line out of the text by its start and exclusive end, so it must be given the same
    /// string that was passed to Build.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text)
    {
        var result = new string[layout.LineCount];
        for (int i = 0; i < result.Length; i++)
        {
            var (s, e) = layout.GetLine(i);
            result[i] = text[s..e];
        }
        return result;
    }
}
