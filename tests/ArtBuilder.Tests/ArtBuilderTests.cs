/*
 * Tests the ArtBuilder tool, which turns text drawings into sprite sheets, from parsing to files
 * on disk. Some tests feed short sources to ArtParser and inspect the frames, messages and pivots;
 * others pass a sheet on to SheetWriter and read its PNG or JSON back. The build and audit tests
 * work in a temporary content folder that they delete even on failure. The last test runs the
 * build on the repository's own content, and all the others use the small fixture palette.
 */
using System.Text.Json;
using ArtBuilder;
using StbImageSharp;

namespace ArtBuilder.Tests;

public class ArtBuilderTests
{
    /// <summary>
    /// Pink is listed in atlasExtras and not in colors, so the atlas may hold it while art that
    /// uses it is refused.
    /// </summary>
    private const string FixturePalette = """
    {
      "colors": [
        { "name": "outline", "hex": "#101010", "char": "#" },
        { "name": "red",     "hex": "#c03030", "char": "r" },
        { "name": "gold",    "hex": "#e0b040", "char": "y" }
      ],
      "atlasExtras": [ { "name": "pink", "hex": "#ff80c0" } ],
      "atlas": { "image": "sprites/ui/atlas.png", "columns": 2, "rows": 2, "colors": [ "outline", "red", "gold", "pink" ] }
    }
    """;

    /// <summary>
    /// Parsed anew on each access, so no test can alter the palette another one sees.
    /// </summary>
    private static ArtPalette Palette => ArtPalette.Parse(FixturePalette);

    /// <summary>
    /// The name given here comes back as the "test.art:" prefix of error messages and as "test.png"
    /// in the index.
    /// </summary>
    private static ArtSheet Parse(string art) => ArtParser.Parse(art, "test", Palette);

    [Fact]
    public void Default_and_file_legends_map_characters_and_dot_is_transparent()
    {
        var sheet = Parse("""
            legend x gold
            legend z #c03030
            frame a
            #r.
            xz.
            """);
        var f = Assert.Single(sheet.Frames);
        Assert.Equal((3, 2), (f.Width, f.Height));
        // Pixels run row by row from the top left as 0xRRGGBB. The first row uses the palette's
        // own characters, the second the two legend lines, one by name and one by hex.
        Assert.Equal(new[] { 0x101010, 0xc03030, ArtFrame.Transparent, 0xe0b040, 0xc03030, ArtFrame.Transparent }, f.Pixels);
    }

    /// <summary>
    /// Each case breaks one rule and gives a fragment of the expected message. #123456 is well
    /// formed but missing from the palette, pink exists but just for the atlas, and a derived frame
    /// may refer only to one defined above it.
    /// </summary>
    [Theory]
    [InlineData("frame a\n#q#\n", "character 'q'")]
    [InlineData("legend x #123456\nframe a\nx\n", "not in the palette")]
    [InlineData("legend x pink\nframe a\nx\n", "skin-editor extra")]
    [InlineData("legend x teal\nframe a\nx\n", "not a palette colour name")]
    [InlineData("frame a\n##\n#\n", "row is 1 wide")]
    [InlineData("frame a\n#\n\nframe a\n#\n", "defined twice")]
    [InlineData("frame b = flipx missing\n", "not defined above")]
    [InlineData("frame a\n#\nframe b = rotate a\n", "unknown operation")]
    [InlineData("frame a 0.5\n#\n", "frame line is")]
    [InlineData("frame a\n#\npixelsPerUnit 16\n", "before the first frame")]
    [InlineData("frame a\n", "has no rows")]
    [InlineData("## loose row\n", "neither a setting")]
    public void Bad_sources_are_refused_with_file_and_line(string art, string expected)
    {
        var e = Assert.Throws<ArtException>(() => Parse(art));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("test.art:", e.Message);
    }

    [Fact]
    public void Pivots_come_from_header_frame_pixels_and_mirror_on_flips()
    {
        var sheet = Parse("""
            pivot 0.25 0
            frame a
            ####
            ####
            frame b 3px 1px
            ####
            ####
            frame c = flipx a
            frame d = flipy b
            frame e = copy a 0.5 0.5
            """);
        var pivots = sheet.Frames.Select(f => (f.Name, f.PivotX, f.PivotY)).ToArray();
        // a takes the header's pivot. b converts pixels to fractions of its 4 by 2 size: 3 / 4 =
        // 0.75 and 1 / 2 = 0.5. c mirrors a's x to 1 - 0.25 = 0.75, d mirrors b's y, where 0.5
        // stays 0.5, and e overrides what it copies.
        Assert.Equal(new[] { ("a", 0.25f, 0f), ("b", 0.75f, 0.5f), ("c", 0.75f, 0f), ("d", 0.75f, 0.5f), ("e", 0.5f, 0.5f) }, pivots);

        var (_, json) = SheetWriter.Write(sheet);
        using var doc = JsonDocument.Parse(json);
        var frames = doc.RootElement.GetProperty("frames").EnumerateArray().ToArray();
        Assert.Equal("test.png", doc.RootElement.GetProperty("image").GetString());
        // The source has no pixelsPerUnit line, so this is the default.
        Assert.Equal(12, doc.RootElement.GetProperty("pixelsPerUnit").GetSingle());
        Assert.Equal(0.75f, frames[1].GetProperty("pivotX").GetSingle());
        Assert.Equal(0.5f, frames[1].GetProperty("pivotY").GetSingle());
    }

    [Fact]
    public void Flipped_frame_mirrors_pixels()
    {
        // One row keeps the expectation simple: #r. mirrors to .r#, and turning a single row
        // upside down changes nothing, so flipxy must equal flipx.
        var sheet = Parse("frame a\n#r.\n\nframe b = flipx a\nframe c = flipxy a\n");
        Assert.Equal(new[] { ArtFrame.Transparent, 0xc03030, 0x101010 }, sheet.Frames[1].Pixels);
        Assert.Equal(sheet.Frames[1].Pixels, sheet.Frames[2].Pixels);
    }

    [Fact]
    public void Packed_picture_holds_each_frame_at_its_index_rectangle()
    {
        // Three different shapes, 1 by 1, 2 by 3 and 4 by 1, so swapped sides or a wrong offset
        // show up.
        var sheet = Parse("""
            frame small
            r
            frame tall
            #.
            #y
            ry
            frame wide
            yyyy
            """);
        var (png, json) = SheetWriter.Write(sheet);
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        using var doc = JsonDocument.Parse(json);
        var rects = new List<(int X, int Y, int W, int H)>();
        foreach (var fr in doc.RootElement.GetProperty("frames").EnumerateArray())
        {
            var name = fr.GetProperty("name").GetString();
            var frame = sheet.Frames.Single(f => f.Name == name);
            int x0 = fr.GetProperty("x").GetInt32(), y0 = fr.GetProperty("y").GetInt32();
            Assert.Equal(frame.Width, fr.GetProperty("w").GetInt32());
            Assert.Equal(frame.Height, fr.GetProperty("h").GetInt32());
            rects.Add((x0, y0, frame.Width, frame.Height));
            for (int y = 0; y < frame.Height; y++)
                for (int x = 0; x < frame.Width; x++)
                {
                    // Four bytes per pixel, in rows as wide as the whole picture. In a picture 8
                    // wide, pixel (1, 2) of a frame placed at (3, 0) starts at (2 * 8 + 3 + 1) * 4
                    // = 80.
                    int o = ((y0 + y) * img.Width + x0 + x) * 4;
                    int px = frame[x, y];
                    // A transparent pixel is judged by its alpha alone, whatever colour lies
                    // beneath.
                    if (px == ArtFrame.Transparent) Assert.Equal(0, img.Data[o + 3]);
                    else Assert.Equal(px, (img.Data[o] << 16) | (img.Data[o + 1] << 8) | img.Data[o + 2]);
                }
        }
        // Frames keep source order in the index and never overlap in the picture.
        Assert.Equal(new[] { "small", "tall", "wide" }, doc.RootElement.GetProperty("frames").EnumerateArray().Select(f => f.GetProperty("name").GetString()));
        // Each pair is compared once. The comparisons are strict, so frames that share an edge
        // pass: with X 0 and W 1 beside X 1, the test 1 < 0 + 1 is false.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].X + rects[j].W && rects[j].X < rects[i].X + rects[i].W &&
                             rects[i].Y < rects[j].Y + rects[j].H && rects[j].Y < rects[i].Y + rects[i].H);
    }

    [Fact]
    public void Build_is_deterministic_and_check_sees_stale_files()
    {
        var root = Directory.CreateTempSubdirectory("artbuilder-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "palette.json"), FixturePalette);
            Directory.CreateDirectory(Path.Combine(root, "art", "fx"));
            var art = Path.Combine(root, "art", "fx", "spark.art");
            File.WriteAllText(art, "frame s0\n.y.\nyry\n.y.\n\nframe s1 = flipy s0\n");

            // Build works out the bytes, and WriteChanged writes those that differ from the disk
            // and returns how many: 3 the first time, 0 for the same source built again.
            var first = Builder.Build(root);
            Assert.Empty(first.Errors);
            Assert.Equal(3, Builder.WriteChanged(first));   // atlas, png, json
            Assert.True(File.Exists(Path.Combine(root, "sprites", "fx", "spark.png")));

            var second = Builder.Build(root);
            Assert.Equal(first.Outputs.Select(o => o.Bytes), second.Outputs.Select(o => o.Bytes));
            Assert.Equal(0, Builder.WriteChanged(second));
            Builder.Check(second);
            Assert.Empty(second.Stale);

            File.WriteAllText(art, "frame s0\n.y.\nyyy\n.y.\n");
            var third = Builder.Build(root);
            Builder.Check(third);
            // The third build isn't written, so Check compares it with the older files. The atlas
            // comes from the unchanged palette, while the sheet's picture and index both change:
            // s0 has new pixels and s1 is gone. Sorting keeps the order of Stale out of the test.
            Assert.Equal(new[] { "spark.json", "spark.png" }, third.Stale.Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Audit_finds_off_palette_and_half_transparent_pixels_but_not_the_atlas()
    {
        var root = Directory.CreateTempSubdirectory("artaudit-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "palette.json"), FixturePalette);
            Directory.CreateDirectory(Path.Combine(root, "sprites", "ui"));
            // The atlas contains pink, which is no palette colour, so it would be a second finding
            // if the audit read it.
            File.WriteAllBytes(Path.Combine(root, "sprites", "ui", "atlas.png"), SheetWriter.WriteAtlas(Palette));
            // An outline pixel and a fully transparent one, whose black isn't in the palette but
            // doesn't count.
            byte[] clean = { 0x10, 0x10, 0x10, 255, 0, 0, 0, 0 };
            // Opaque palette red passes; the same red at alpha 128 and the opaque 1, 2, 3 make the
            // two bad pixels, the first at x 1, y 0.
            byte[] dirty = { 0xc0, 0x30, 0x30, 255, 0xc0, 0x30, 0x30, 128, 1, 2, 3, 255 };
            File.WriteAllBytes(Path.Combine(root, "sprites", "clean.png"), SheetWriter.EncodePng(clean, 2, 1));
            File.WriteAllBytes(Path.Combine(root, "sprites", "dirty.png"), SheetWriter.EncodePng(dirty, 3, 1));

            var f = Assert.Single(PaletteAudit.Run(root, Palette));
            Assert.Equal("dirty.png", Path.GetFileName(f.Path));
            Assert.Equal((2, 1, 0), (f.OffPalettePixels, f.FirstX, f.FirstY));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Atlas_has_one_pixel_per_listed_colour()
    {
        var img = ImageResult.FromMemory(SheetWriter.WriteAtlas(Palette), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((2, 2), (img.Width, img.Height));
        // Pink is listed fourth, so it fills the last of the 2 by 2 pixels, from byte 3 * 4 = 12
        // up to but not including 16.
        Assert.Equal(new byte[] { 0xff, 0x80, 0xc0, 0xff }, img.Data[12..16]);
    }

    [Fact]
    public void Repository_palette_is_coherent_and_built_sheets_are_up_to_date()
    {
        var root = Builder.FindContentRoot(null);
        // If the builder finds no root, this climbs from the test binaries' folder until a parent
        // holds content/palette.json, and leaves root null if none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); root is null && dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "palette.json"))) root = Path.Combine(dir.FullName, "content");
        Assert.NotNull(root);

        var palette = ArtPalette.Load(Path.Combine(root!, "palette.json"));
        Assert.InRange(palette.Colors.Count, 24, 40);
        Assert.Equal(64, palette.AtlasColors.Count);
        Assert.True(palette.TryGet("outline", out var outline) && outline.InPalette);
        Assert.True(outline.R + outline.G + outline.B < 100, "the outline colour is near-black");

        var result = Builder.Build(root!);
        Assert.Empty(result.Errors);
        Builder.Check(result);
        // Fails after an edit to the art or the palette until the sheets are built again.
        Assert.True(result.Stale.Count == 0, "Out of date (run dotnet run --project tools/ArtBuilder): " + string.Join(", ", result.Stale));
    }
}
