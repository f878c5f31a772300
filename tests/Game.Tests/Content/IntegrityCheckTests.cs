/*
 * Builds small content folders with known faults and compares the exact findings of the
 * ContentIntegrity checks, one check to a test. The constructor makes a temporary folder the
 * content root and writes a palette into it; each test adds its own pictures and JSON through
 * Picture and Write, runs a check and reads the result. Dispose drops the override and then
 * deletes the folder.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace Game.Tests.Content;

/// <summary>The content checks on a small broken content folder: each fault is found and named.</summary>
public sealed class IntegrityCheckTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the folder exists before the constructor body makes it
    /// the content root.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("gloam-integrity-");
    private readonly ContentProblems problems = new();
    /// <summary>
    /// These must agree with palette.json in the constructor: Ink and Paper are its two colours,
    /// and Extra is listed only under atlasExtras.
    /// </summary>
    private static readonly Color Ink = new(0x14, 0x0f, 0x1c), Paper = new(0xf4, 0xee, 0xe2), Extra = new(0x00, 0x00, 0x00);

    public IntegrityCheckTests()
    {
        Log.ToConsole = false;
        new HeadlessHost();
        ContentRoot.SetOverride(dir.FullName);
        // The atlas entry names the one picture that may also use the extra colours.
        Write("palette.json", """
            {"colors":[{"name":"outline","hex":"#140f1c"},{"name":"white","hex":"#f4eee2"}],
             "atlasExtras":[{"name":"black","hex":"#000000"}],
             "atlas":{"image":"sprites/ui/atlas.png"}}
            """);
    }

    public void Dispose()
    {
        ContentRoot.SetOverride(null);
        dir.Delete(true);
    }

    /// <summary>
    /// Creates the folders on the way, so a test can write its files in any order.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(dir.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Asks the function for each pixel by column and row, counted from (0, 0), and saves the
    /// result as a real PNG that the checks can decode.
    /// </summary>
    private void Picture(string relative, int w, int h, Func<int, int, Color> pixel)
    {
        var tex = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, pixel(x, y));
        var path = Path.Combine(dir.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        ImageCodec.SavePng(tex, path);
    }

    /// <summary>
    /// The text form is "file: field: message", and the field part drops out when a problem has no
    /// field.
    /// </summary>
    private string[] Found() => problems.Items.Select(p => p.ToString()).ToArray();

    [Fact]
    public void Off_palette_and_half_transparent_pixels_are_counted_and_the_first_is_named()
    {
        Picture("sprites/good.png", 2, 2, (x, y) => x == 0 ? Ink : Color.Transparent);
        // Paper at x = 0 is allowed. The colour at x = 1 is not in the palette, and at x = 2 Ink
        // has alpha 128, which fails although its colour matches. That makes 2 pixels, the first
        // at (1, 0).
        Picture("sprites/bad.png", 3, 1, (x, _) => x switch { 0 => Paper, 1 => new Color(1, 2, 3), _ => new Color(Ink.R, Ink.G, Ink.B, (byte)128) });
        // The atlas may hold the extras; any other sheet may not.
        Picture("sprites/ui/atlas.png", 2, 1, (x, _) => x == 0 ? Extra : Paper);
        Picture("sprites/extra.png", 1, 1, (_, _) => Extra);

        ContentIntegrity.CheckPalette(problems);

        Assert.Equal(new[]
        {
            "sprites/bad.png: 2 pixel(s) are neither transparent nor a palette colour; the first at (1, 0) is #010203 alpha 255",
            "sprites/extra.png: 1 pixel(s) are neither transparent nor a palette colour; the first at (0, 0) is #000000 alpha 255",
        }, Found());
    }

    [Fact]
    public void Sheets_with_a_missing_picture_or_frames_outside_it_are_reported()
    {
        Picture("sprites/a.png", 8, 8, (_, _) => Ink);
        // The frame "in" fills the 8 pixel picture exactly and counts as inside; "out" starts at 4
        // and reaches 12.
        Write("sprites/a.json", """{"image":"a.png","frames":[{"name":"in","x":0,"y":0,"w":8,"h":8},{"name":"out","x":4,"y":4,"w":8,"h":8}]}""");
        // The frame list is empty, so the missing picture is the only thing to report.
        Write("sprites/b.json", """{"image":"missing.png","frames":[]}""");

        ContentIntegrity.CheckSpriteSheets(problems);

        var found = Found();
        Assert.Equal(2, found.Length);
        Assert.StartsWith("sprites/a.json: frames: ", found[0]);
        Assert.Contains("'out'", found[0]);
        Assert.StartsWith("sprites/b.json: ", found[1]);
        Assert.Contains("missing.png", found[1]);
    }

    /// <summary>
    /// The sheet has frames at x = 0 and x = 13, which is one 12 pixel tile plus 1 pixel of
    /// spacing. Without spacing tile 1 starts at x = 12, and with one column it falls into a second
    /// row, so both rows of data report a wrong cut. A count of 3 gives only the count problem,
    /// with no further report for the tile that has no frame.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, 2, "")]
    [InlineData(2, 0, 0, 2, "levels/t.tsj: tile 1: cuts")]
    [InlineData(2, 1, 0, 3, "levels/t.tsj: tilecount: is 3, the sheet sprites/t.json has 2 frames")]
    [InlineData(1, 1, 0, 2, "levels/t.tsj: tile 1: cuts")]
    public void A_tileset_must_cut_tiles_where_its_sheet_has_the_frames(int columns, int spacing, int margin, int count, string expected)
    {
        Picture("sprites/t.png", 25, 12, (_, _) => Ink);
        Write("sprites/t.json", """{"image":"t.png","frames":[{"name":"a","x":0,"y":0,"w":12,"h":12},{"name":"b","x":13,"y":0,"w":12,"h":12}]}""");
        // With two dollar signs a value goes in double braces, so the single braces of the JSON
        // stay as they are.
        Write("levels/t.tsj", $$"""
            {"type":"tileset","name":"t","tilewidth":12,"tileheight":12,"tilecount":{{count}},"columns":{{columns}},"spacing":{{spacing}},
             "margin":{{margin}},"image":"../sprites/t.png","imagewidth":25,"imageheight":12}
            """);

        ContentIntegrity.CheckTilesetsMatchSheets(problems);

        if (expected.Length == 0) Assert.Empty(Found());
        else Assert.StartsWith(expected, Assert.Single(Found()));
    }

    [Fact]
    public void Data_file_patterns_expand_to_the_matching_files_in_order()
    {
        // The folder does not exist yet, and a pattern over it gives an empty list, not an
        // exception.
        Assert.Empty(DataFile.Expand("dialogues/*.json"));
        // Written before a.json, so the order expected below cannot come from the order of
        // creation.
        Write("dialogues/b.json", "{}");
        Write("dialogues/a.json", "{}");
        Write("dialogues/notes.txt", "");
        Assert.Equal(new[] { "dialogues/a.json", "dialogues/b.json" }, DataFile.Expand("dialogues/*.json"));
        // A path without a star comes back as it is; data/items.json was never written.
        Assert.Equal(new[] { "data/items.json" }, DataFile.Expand("data/items.json"));
    }
}
