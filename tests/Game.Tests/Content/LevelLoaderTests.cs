/*
 * Checks how LevelLoader turns map files into a Level: merged collision, drawn layers, placed
 * templates, rooms and coordinates, and how it reports bad content. Most tests call Load, which
 * builds the same fixture map on a new headless host, so the expected numbers all describe that
 * one map of 8 × 6 tiles of 12 px. Probe is the component its templates carry, and shows which
 * properties and references arrived and when. The tests of broken files write changed copies into
 * a temporary directory and delete it afterwards. Map pixels and cells count downward from the
 * top, world units upward from the bottom.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace Game.Tests.Content;

/// <summary>Stands in for a feature's component: the fields a map object sets, and what it saw when it woke.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// The map's properties find these fields by name and must fit their types, so renaming or
    /// retyping one breaks the fixture's overrides and the expected problem messages.
    /// </summary>
    public int hp;
    public string label = "";
    public float speed;
    public Color tint;
    public GameObject? target;
    public GameObject? room;
    public string picture = "";
    public int weight;
    /// <summary>
    /// A copy taken in Awake. Comparing it with the target afterwards shows whether the reference
    /// was already set when the component woke, which the target field alone could not tell.
    /// </summary>
    public GameObject? targetAtAwake;
    public int awakeCount;

    public override void Awake()
    {
        awakeCount++;
        targetAtAwake = target;
    }
}

public class LevelLoaderTests
{
    /// <summary>
    /// The compiler fills in the caller's source path, so fixtures are read from the Fixtures
    /// folder beside the calling source file, not from the build output. A caller in another folder
    /// would get its own folder's Fixtures.
    /// </summary>
    internal static string Fixture(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    private static (HeadlessHost Host, Level Level, ContentProblems Problems) Load()
    {
        var host = new HeadlessHost();
        Log.ToConsole = false;
        // Registered before loading, because the map's objects name this template and an unknown
        // name is reported and its object skipped.
        host.Runtime.Templates.Register("TestCrate", root => root.AddComponent<Probe>());
        var problems = new ContentProblems();
        var level = LevelLoader.Load(Fixture("level.tmj"), problems, host.Runtime.Templates);
        Assert.NotNull(level);
        return (host, level!, problems);
    }

    private static RectangleF R(float x, float y, float w, float h) => new(x, y, w, h);

    [Fact]
    public void Solid_cells_of_all_colliding_layers_merge_into_few_rectangles()
    {
        var (_, level, _) = Load();
        var geo = level.Geometry;

        // Ground plus the hidden "Extra" layer's cell; the decorative layer's solid tile does not count.
        Assert.Equal(new[] { R(0, 0, 1, 3), R(1, 0, 2, 2), R(7, 0, 1, 2), R(3, 0, 4, 1) }, geo.Solid);
        // The grid counts rows from the top: (7, 0) is the empty top right cell, while row 4 of 6
        // is world y 1 to 2, inside the solid box at (7, 0) that is two high.
        Assert.False(geo.Grid.Has(7, 0, TileKind.Solid));
        Assert.True(geo.Grid.Has(7, 4, TileKind.Solid));

        var collider = geo.GetComponent<TileCollider2D>()!;
        Assert.Equal(Vector2.Zero, collider.Origin);
        // The four boxes cover 3 + 4 + 2 + 4 = 13 cells. Matching both this sum and the box count
        // guards against boxes that overlap or leave cells out.
        int cells = collider.SolidRectangles.Sum(r => r.Columns * r.Rows);
        Assert.Equal(13, cells);
        Assert.Equal(4, collider.SolidRectangles.Count);
        var platform = Assert.Single(collider.OneWayRectangles);
        // The collider's rows count upward from its origin, so row 4 here is the second row from
        // the top, unlike in the grid above.
        Assert.Equal(new TileCollider2D.RectangleCells(2, 4, 3, 1), platform);
    }

    [Fact]
    public void One_way_stair_and_hazard_cells_become_their_own_regions()
    {
        var (_, level, _) = Load();
        var geo = level.Geometry;
        Assert.Equal(new[] { R(2, 4, 3, 1) }, geo.OneWay);
        Assert.Equal(new[] { R(6, 1, 1, 3) }, geo.Stairs);
        Assert.Equal(new[] { (R(4, 1, 2, 1), 2) }, geo.Hazards);

        var stair = Assert.Single(GameObject.FindGameObjectsWithTag(GameTags.Stair));
        // The object sits at its region's centre: the stairs at (6, 1), 1 wide and 3 high, give
        // (6.5, 2.5). The hazard below follows the same rule, from (4, 1) and 2 × 1 to (5, 1.5).
        Assert.Equal(new Vector2(6.5f, 2.5f), stair.Transform.Position);
        var box = stair.GetComponent<BoxCollider2D>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector2(1, 3), box.Size);

        var hazard = GameObject.FindObjectOfType<HazardZone>()!;
        Assert.Equal(2, hazard.Damage);
        Assert.True(hazard.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.Equal(new Vector2(5, 1.5f), hazard.Transform.Position);
    }

    [Fact]
    public void Tile_layers_are_drawn_upright_with_flags_order_and_opacity()
    {
        var (_, level, _) = Load();
        // Inactive layers are asked for because the hidden "Extra" layer is switched off yet still
        // built; without the flag the list would lack it and the indexes below would shift.
        var layers = level.GetComponentsInChildren<TileLayer>(includeInactive: true);
        Assert.Equal(new[] { "Ground", "Extra", "Deco" }, layers.Select(l => l.GameObject.Name));
        var ground = layers[0];
        Assert.Equal(1, ground.GetTile(0, 0));   // bottom-left of the map
        Assert.Equal(2, ground.GetTile(2, 4));   // the platform on the second row from the top
        Assert.Equal(TileLayer.Empty, ground.GetTile(0, 5));
        // Tile numbers start at 1 here, so tile 2 is the second 12 px picture in the sheet and
        // begins at x 12.
        Assert.Equal(new Rectangle(12, 0, 12, 12), ground.TileSet[2]!.Rect);

        Assert.False(layers[1].GameObject.ActiveSelf);
        var deco = layers[2];
        Assert.Equal(TileFlags.FlipX | TileFlags.FlipDiagonal, deco.GetFlags(0, 5));
        Assert.Equal("Foreground", deco.SortingLayerName);
        Assert.Equal(128, deco.Color.A);
        Assert.Equal((0, 2), (ground.SortingOrder, deco.SortingOrder));
    }

    [Fact]
    public void Templates_are_placed_with_their_overrides_and_references_before_they_wake()
    {
        var (_, level, _) = Load();
        var crate = level.ObjectsByMapId[1];
        var probe = crate.GetComponent<Probe>()!;
        Assert.Equal("crate", crate.Name);
        Assert.Equal(new Vector2(1.5f, 2.5f), crate.Transform.Position);
        Assert.Equal(5, probe.hp);
        Assert.Equal("¡Ábrelo!", probe.label);
        Assert.Equal(1.5f, probe.speed);
        Assert.Equal(new Color(0x8a, 0x24, 0x33, 0xff), probe.tint);
        Assert.Equal(3, probe.weight);
        // Object 2 lies in the other room, which starts switched off, so the reference must be
        // found across rooms and in spite of its target being inactive.
        Assert.Same(level.ObjectsByMapId[2], probe.target);
        Assert.Same(level.FindRoom("left")!.GameObject, probe.room);
        Assert.Same(probe.target, probe.targetAtAwake);
        Assert.Equal(1, probe.awakeCount);
        // The picture's path must come out absolute; only its end is compared, with slashes made
        // alike, so the check holds on each platform and in any checkout folder.
        Assert.True(Path.IsPathRooted(probe.picture));
        Assert.EndsWith("pics/crate.png", probe.picture.Replace('\\', '/'));
    }

    [Fact]
    public void Rooms_hold_the_objects_inside_them_and_can_start_switched_off()
    {
        var (_, level, _) = Load();
        var left = level.FindRoom("left")!;
        var right = level.FindRoom("right")!;
        Assert.Equal(R(0, 0, 8, 6), level.Bounds);
        Assert.Equal(R(0, 0, 4, 6), left.Bounds);
        Assert.Equal(R(4, 0, 4, 6), right.Bounds);
        Assert.Equal(9, right.MapObjectId);
        Assert.True(left.GameObject.ActiveSelf);
        Assert.False(right.GameObject.ActiveSelf);

        Assert.Same(left.Transform, level.ObjectsByMapId[1].Transform.Parent);
        Assert.Same(left.Transform, level.ObjectsByMapId[7].Transform.Parent);
        Assert.Same(right.Transform, level.ObjectsByMapId[2].Transform.Parent);
        var hidden = level.ObjectsByMapId[4];
        Assert.Same(right.Transform, hidden.Transform.Parent);
        Assert.False(hidden.ActiveSelf);
        // Rooms own their left and bottom edges but not their right and top ones. The shared edge
        // at x 4 therefore belongs to the right room alone, and x 8, the map's right edge, to
        // none.
        Assert.Same(right, level.RoomAt(new Vector2(4f, 0f)));
        Assert.Same(left, level.RoomAt(new Vector2(3.99f, 5.99f)));
        Assert.Null(level.RoomAt(new Vector2(8f, 1f)));
    }

    [Fact]
    public void Object_positions_flip_y_exactly_at_the_map_edges_and_turn_with_the_object()
    {
        var (_, level, _) = Load();
        Assert.Equal(new Vector2(0, 6), level.ObjectsByMapId[5].Transform.Position);
        Assert.Equal(new Vector2(8, 0), level.ObjectsByMapId[6].Transform.Position);
        Assert.Equal(new Vector2(5, 5), level.ObjectsByMapId[2].Transform.Position);
        // A tile object's corner is its bottom-left; the template sits at its centre.
        Assert.Equal(new Vector2(6.5f, 1.5f), level.ObjectsByMapId[4].Transform.Position);
        // 24 × 12 px turned a quarter clockwise about its top-left corner (36, 24): centre (30, 36) px.
        var turned = level.ObjectsByMapId[7].Transform;
        // Unturned, the centre lies (12, 6) px from the corner; a quarter turn clockwise makes
        // that (-6, 12), giving (30, 36) px. In world units that is 30 / 12 = 2.5 and 6 - 36 / 12
        // = 3. Compared to four decimals, as turning may round.
        Assert.Equal(2.5f, turned.Position.X, 4);
        Assert.Equal(3f, turned.Position.Y, 4);
        Assert.Equal(-90f, turned.Rotation);
    }

    /// <summary>
    /// World y is the map's 6 rows minus py / 12, so 66 px gives 6 - 5.5 = 0.5. Points outside the
    /// map are not clamped: 84 px gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 6f)]
    [InlineData(12f, 12f, 1f, 5f)]
    [InlineData(96f, 72f, 8f, 0f)]
    [InlineData(6f, 66f, 0.5f, 0.5f)]
    [InlineData(0f, 84f, 0f, -1f)]
    public void Map_pixels_become_world_units_with_y_up(float px, float py, float wx, float wy)
        => Assert.Equal(new Vector2(wx, wy), new MapSpace(12, 12, 6).ToWorld(new Vector2(px, py)));

    /// <summary>
    /// Coordinates round down, not toward zero, so -0.001 falls in column -1. The row is 5 minus
    /// the rounded y: y 1 gives row 4, and y 6, just above the map, gives row -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 5)]
    [InlineData(0.999f, 0.999f, 0, 5)]
    [InlineData(1f, 1f, 1, 4)]
    [InlineData(7.5f, 5.999f, 7, 0)]
    [InlineData(0f, 6f, 0, -1)]
    [InlineData(-0.001f, -0.001f, -1, 6)]
    public void World_points_on_a_cell_edge_belong_to_the_cell_above_and_right(float wx, float wy, int cx, int cy)
    {
        var space = new MapSpace(12, 12, 6);
        Assert.Equal(new Point(cx, cy), space.WorldToCell(new Vector2(wx, wy)));
        var cell = space.CellsToWorld(new Rectangle(cx, cy, 1, 1));
        // The way back must agree: the cell's world box contains the point it was found from,
        // which holds on edges only if the box includes its left and bottom sides.
        Assert.True(cell.Contains(new Vector2(wx, wy)));
        Assert.Equal(space.CellBottomLeft(cx, cy), new Vector2(cell.X, cell.Y));
    }

    [Fact]
    public void An_object_naming_an_unknown_template_is_reported_with_map_layer_and_position_and_skipped()
    {
        var (_, level, problems) = Load();
        var p = problems.Items.Single(i => i.Field.Contains("'ghost'"));
        Assert.EndsWith("level.tmj", p.File);
        Assert.Equal("layer 'Objects' object 3 'ghost' at (30, 6) px", p.Field);
        Assert.Contains("unknown template 'Nope'", p.Message);
        // A skipped object leaves no trace, neither under its map id nor as a loose object in the
        // scene.
        Assert.False(level.ObjectsByMapId.ContainsKey(3));
        Assert.Null(GameObject.Find("ghost"));
    }

    [Fact]
    public void Properties_that_fit_no_field_are_reported_and_the_rest_still_apply()
    {
        var (_, level, problems) = Load();
        var typo = problems.Items.Where(i => i.Field == "layer 'Objects' object 10 'typo' at (12, 60) px").Select(i => i.Message);
        Assert.Equal(new[]
        {
            "property 'hpp' matches no field of the template 'TestCrate'",
            "property 'speed' = 'fast' does not fit Probe.speed (Single)",
            "property 'label' refers to an object, but Probe.label is a String",
        }, typo);
        // The three problems above and the unknown template of object 3 make four, so nothing else
        // in the fixture may be reported.
        Assert.Equal(4, problems.Count);
        var probe = level.ObjectsByMapId[10].GetComponent<Probe>()!;
        // Only hp was given a fitting value; speed and label keep the defaults Probe declares.
        Assert.Equal((7, 0f, ""), (probe.hp, probe.speed, probe.label));
    }

    [Fact]
    public void A_map_that_cannot_be_read_is_a_problem_naming_file_and_field_not_a_crash()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("gloam-level-");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.tmj");
            // The search text runs on into the next line's tileheight, so only a tilewidth laid
            // out that way is changed. If the fixture's layout changes, nothing is replaced and
            // the map loads as usual, which fails the test.
            File.WriteAllText(bad, File.ReadAllText(Fixture("level.tmj")).Replace("\"tilewidth\": 12,\n \"tileheight\"", "\"tilewidth\": \"wide\",\n \"tileheight\""));
            var problems = new ContentProblems();
            Assert.Null(LevelLoader.Load(bad, problems));
            Assert.Null(LevelLoader.Load(Path.Combine(dir.FullName, "none.tmj"), problems));
            Assert.Equal(2, problems.Count);
            // Problems keep the order of the loads: first the unfit field, then the file that does
            // not exist.
            Assert.Equal(("tilewidth", true), (problems.Items[0].Field, problems.Items[0].File.EndsWith("bad.tmj")));
            Assert.Contains("cannot be read", problems.Items[1].Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_tileset_picture_that_is_missing_is_reported_and_the_level_still_builds()
    {
        var host = new HeadlessHost();
        Log.ToConsole = false;
        host.Runtime.Templates.Register("TestCrate", root => root.AddComponent<Probe>());
        var dir = Directory.CreateTempSubdirectory("gloam-level-");
        try
        {
            var map = Path.Combine(dir.FullName, "level.tmj");
            // Only the map is copied, so the tile picture it names is not beside it in the new
            // directory.
            File.WriteAllText(map, File.ReadAllText(Fixture("level.tmj")));
            var problems = new ContentProblems();
            var level = LevelLoader.Load(map, problems, host.Runtime.Templates);
            Assert.NotNull(level);
            Assert.Contains(problems.Items, p => p.Field == "image" && p.Message.Contains("tiles.png"));
            // The same four boxes as with the picture present: collision does not depend on it.
            Assert.Equal(4, level!.Geometry.Solid.Count);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Infinite_maps_keep_the_editor_origin_and_offsets_move_tiles_with_their_collision()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        var problems = new ContentProblems();
        var level = LevelLoader.Load(Fixture("infinite.tmj"), problems)!;
        Assert.Empty(problems.Items);
        var geo = level.Geometry;

        // The group's offset (12, -24) px moves its layer one tile right and two up.
        Assert.Equal(new[] { R(0, 2, 1, 1), R(1, 1, 2, 1) }, geo.Solid);
        Assert.Equal(new[] { R(1, -2, 1, 1) }, geo.Stairs);
        Assert.Equal(new[] { R(5, -6, 1, 1) }, geo.OneWay);
        Assert.Equal(new Vector2(1.5f, 1.5f), level.ObjectsByMapId[1].Transform.Position);
        // Chunks span cells (-15, -18) to (17, 16) after the offset: world x -15..17, y -16..18.
        Assert.Equal(R(-15, -16, 32, 34), level.Bounds);

        var chunks = level.GetComponentsInChildren<TileLayer>().Single(l => l.GameObject.Name == "G/Chunks");
        Assert.Equal(new Vector2(1, 2), chunks.Transform.Position);
        // Tile (0, -1) plus the layer's position (1, 2) is world (1, 1), the start of the second
        // solid box; tile (-1, 0) lands on (0, 2), the first.
        Assert.Equal(1, chunks.GetTile(0, -1));
        Assert.Equal(1, chunks.GetTile(-1, 0));
        // Drawn and solid agree: the tile's bottom-left corner is the solid box's.
        Assert.Equal(new Vector2(1, 1), chunks.CellToWorld(new Point(0, -1)));
    }

    [Fact]
    public void A_tile_layer_offset_of_part_of_a_tile_is_reported_and_its_collision_rounded()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("gloam-level-");
        try
        {
            var map = Path.Combine(dir.FullName, "offset.tmj");
            // The picture comes along so that the offset is the only problem, as Assert.Single
            // requires.
            File.Copy(Fixture("tiles.png"), Path.Combine(dir.FullName, "tiles.png"));
            File.WriteAllText(map, File.ReadAllText(Fixture("infinite.tmj")).Replace("\"offsetx\": 12", "\"offsetx\": 17"));
            var problems = new ContentProblems();
            var level = LevelLoader.Load(map, problems)!;
            var p = Assert.Single(problems.Items);
            Assert.Equal("G/Chunks offset", p.Field);
            Assert.Contains("rounded to (1, -2) tiles", p.Message);
            // 17 / 12 is about 1.4 tiles and rounds to 1, so the boxes are the same as with the
            // whole offset of 12 px.
            Assert.Equal(new[] { R(0, 2, 1, 1), R(1, 1, 2, 1) }, level.Geometry.Solid);
        }
        finally { dir.Delete(true); }
    }
}
