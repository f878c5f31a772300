/*
 * Runs the content checks over the repository's own content folder and fails with the whole list
 * of findings. The constructor, which xUnit runs again for each test case, points ContentRoot at
 * that folder and registers the templates that maps and records refer to; Dispose takes the
 * override away. The tests gather findings in the instance's problem list and then assert that it
 * is empty, except the start-up test, which uses the shared list and clears it. Several tests
 * first assert that there is something to check, since a check over no files would pass.
 */
using Engine;
using Engine.Hosting;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace Game.Tests.Content;

/// <summary>Checks over the repository's whole content folder. A failure lists every problem found, each naming
/// the file and the field.</summary>
public sealed class ContentIntegrityTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ContentProblems problems = new();

    public ContentIntegrityTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var repo = ContentRoot.FindRepositoryContent();
        Assert.True(repo is not null, "the repository's content folder was not found above " + AppContext.BaseDirectory);
        // The override is static state, so it outlives this instance until Dispose sets it back to
        // null.
        ContentRoot.SetOverride(repo);
        TemplateCatalog.RegisterAll(host.Runtime.Templates);
    }

    public void Dispose() => ContentRoot.SetOverride(null);

    /// <summary>
    /// Prints the whole list on failure, so one run shows every finding and not just the first.
    /// </summary>
    private void AssertNoProblems() => Assert.True(problems.Count == 0, "Content problems:\n" + problems);

    [Fact]
    public void Every_map_builds_and_every_object_names_a_known_template()
    {
        // Proves that the file search reaches the maps; with an empty list the check below would
        // find nothing wrong.
        Assert.Contains("levels/dev_room.tmj", ContentIntegrity.MapFiles());
        ContentIntegrity.CheckMaps(problems, host.Runtime.Templates);
        AssertNoProblems();
    }

    /// <summary>
    /// Runs once for each font, so a text has to be drawable in both.
    /// </summary>
    [Theory]
    [InlineData(ContentIntegrity.PixelFontPicture, ContentIntegrity.PixelFontMetrics)]
    [InlineData(ContentIntegrity.SmallFontPicture, ContentIntegrity.SmallFontMetrics)]
    public void Every_data_file_loads_everything_it_refers_to_exists_and_every_text_is_in_the_font(string picture, string metrics)
    {
        // The two loading steps come first because they fill the list with the references and
        // texts that CheckReferences and CheckTexts then go through.
        ContentIntegrity.LoadDataFiles(problems);
        ContentIntegrity.CollectMapTexts(problems);
        var font = ContentIntegrity.LoadFont(picture, metrics, problems);
        Assert.NotNull(font);
        // Passes null where a test for drawable characters could go; CheckTexts does that work
        // below with the loaded font.
        ContentIntegrity.CheckReferences(problems, host.Runtime.Templates, null);
        Assert.True(problems.Texts.Count > 100, $"only {problems.Texts.Count} texts found in the content");
        ContentIntegrity.CheckTexts(problems, font!);
        AssertNoProblems();
    }

    [Theory]
    [InlineData(ContentIntegrity.PixelFontPicture, ContentIntegrity.PixelFontMetrics)]
    [InlineData(ContentIntegrity.SmallFontPicture, ContentIntegrity.SmallFontMetrics)]
    public void Every_text_written_in_the_games_code_is_in_the_font(string picture, string metrics)
    {
        // Labels, pop-ups and banners built in code (and the log lines, which the debug console shows) are string
        // literals: every character of every literal outside comments must be drawable.
        var font = ContentIntegrity.LoadFont(picture, metrics, problems);
        Assert.NotNull(font);
        // The source folder is found as a neighbour of the content folder, so this depends on the
        // override set in the constructor.
        var source = Path.Combine(Path.GetDirectoryName(ContentRoot.Path)!, "src", "Game");
        // Matches a quote, then ordinary characters or backslash pairs, then the closing quote. An
        // escaped quote therefore does not end the literal: "a\"b" is one match.
        var literal = new System.Text.RegularExpressions.Regex("\"(?:[^\"\\\\\n]|\\\\.)*\"");
        int literals = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders hold generated sources, whose literals are not the game's texts.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int n = 0; n < lines.Length; n++)
            {
                string code = lines[n].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (System.Text.RegularExpressions.Match m in literal.Matches(code))
                {
                    literals++;
                    // Characters below the space, such as a tab, need no glyph. Distinct names
                    // each missing character once per literal.
                    var missing = m.Value.Where(c => c >= ' ' && !font!.HasGlyph(c)).Distinct().ToArray();
                    // The problem's file is given as path and line, with n + 1 because the array
                    // starts at 0 and editors count from 1.
                    if (missing.Length > 0)
                        problems.Add(Path.GetRelativePath(source, file) + ":" + (n + 1), "text", $"uses characters the {font!.Name} font lacks: " + string.Join(" ", missing.Select(c => $"'{c}' (U+{(int)c:X4})")));
                }
            }
        }
        // Guards against a wrong source path or a pattern that matches nothing, either of which
        // would leave the problem list empty.
        Assert.True(literals > 100, $"only {literals} texts found under {source}");
        AssertNoProblems();
    }

    [Fact]
    public void Every_sprite_sheet_has_its_picture_and_frames_inside_it()
    {
        Assert.NotEmpty(ContentIntegrity.SpriteSheetFiles());
        ContentIntegrity.CheckSpriteSheets(problems);
        AssertNoProblems();
    }

    [Fact]
    public void Every_sprite_pixel_is_transparent_or_a_palette_colour()
    {
        Assert.NotEmpty(ContentIntegrity.SpritePictures());
        ContentIntegrity.CheckPalette(problems);
        AssertNoProblems();
    }

    [Fact]
    public void Tilesets_cut_their_pictures_where_the_sprite_sheets_put_the_frames()
    {
        ContentIntegrity.CheckTilesetsMatchSheets(problems);
        AssertNoProblems();
    }

    [Fact]
    public void The_development_room_has_what_the_first_features_build_on()
    {
        var level = LevelLoader.Load("levels/dev_room.tmj", problems, host.Runtime.Templates)!;
        // Comes before the level is used: if the load failed and gave null, the test stops here
        // with the reasons and not with a null reference.
        AssertNoProblems();
        var geo = level.Geometry;
        var space = level.Space;

        var start = PlayerStart.Find()!;
        Assert.NotNull(start);
        Assert.NotNull(level.RoomAt(start.Transform.Position));
        // The start point stands just above solid ground.
        var cell = space.WorldToCell(start.Transform.Position);
        // Grid rows count downwards, so Y + 1 is the cell under the start point.
        Assert.False(geo.Grid.Has(cell.X, cell.Y, TileKind.Solid));
        Assert.True(geo.Grid.Has(cell.X, cell.Y + 1, TileKind.Solid));

        Assert.NotEmpty(geo.OneWay);
        Assert.NotEmpty(geo.Stairs);
        Assert.NotEmpty(geo.Hazards);
        Assert.NotEmpty(level.Rooms);
        // A gap: some column of the floor row has no solid tile under the room's walls.
        int floorRow = cell.Y + 1;
        // The first and last columns are left out as walls; one column between them without solid
        // ground in the floor row is enough.
        bool gap = false;
        for (int x = 1; x < level.Map.Width - 1; x++) gap |= !geo.Grid.Has(x, floorRow, TileKind.Solid);
        Assert.True(gap);
        // Solid ground is merged: far fewer boxes than solid cells.
        int solidCells = 0;
        for (int y = 0; y < geo.Grid.Height; y++)
            for (int x = 0; x < geo.Grid.Width; x++)
                if (geo.Grid.Has(x, y, TileKind.Solid)) solidCells++;
        // Asks for more than eight solid cells per box on average: 400 cells pass with 49 boxes
        // (392) but not with 50 (400).
        Assert.True(geo.Solid.Count * 8 < solidCells, $"{geo.Solid.Count} boxes for {solidCells} cells");
        Assert.Equal(new Color(0x21, 0x1a, 0x2e), level.Map.BackgroundColor);
    }

    [Fact]
    public void Start_up_registers_every_template_and_finds_no_problem()
    {
        // A second host is needed because the constructor has already registered the templates on
        // the first, which would hide a failure of Prepare to do so.
        var fresh = new HeadlessHost();
        try
        {
            ContentStartup.Prepare(fresh.Runtime);
            Assert.True(fresh.Runtime.Templates.Contains(LevelTemplates.PlayerStartTemplate));
            // The whole-folder check the build runs (--check-content) finds nothing either.
            Assert.True(ContentStartup.CheckAll(fresh.Runtime, ContentProblems.Shared) > 0);
            Assert.True(ContentProblems.Shared.Count == 0, "Content problems:\n" + ContentProblems.Shared);
        }
        finally { ContentProblems.Shared.Clear(); }
    }
}
