/*
 * Checks how TiledReader turns Tiled's JSON maps, tilesets and templates into objects, and how it
 * reports input it can't use. The first tests load flags.tmj or infinite.tmj from the Fixtures
 * folder through ReadMapFile and compare ids, flip flags, properties, layers and chunks with fixed
 * values. The later ones build JSON with MapWith, keep it in a dictionary keyed by full path and
 * hand the reader a lookup function in place of the disk. Failures are expected as
 * TiledFormatException, whose File, Field and Message say where the problem is.
 */
using System.Runtime.CompilerServices;
using Engine.Tiled;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Tiled;

public class TiledReaderTests
{
    /// <summary>
    /// The compiler fills here with the path of the calling source file, so fixtures are read from
    /// the source tree beside this class and need no copy in the build output. Callers must leave
    /// the second argument out.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    /// <summary>
    /// Flag bits that are or-ed onto a tile id to give the raw value as layer data stores it, for
    /// example 2 | H for tile 2 mirrored left to right.
    /// </summary>
    private const uint H = TiledGid.FlippedHorizontallyFlag, V = TiledGid.FlippedVerticallyFlag, D = TiledGid.FlippedDiagonallyFlag;

    [Theory]
    [InlineData("csv")]
    [InlineData("base64")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Every_data_encoding_decodes_the_same_ids_and_flip_flags(string layerName)
    {
        var map = TiledReader.ReadMapFile(Fixture("flags.tmj"));
        // Single also fails on a missing or doubled layer name, and the cast fails if the entry
        // isn't a tile layer.
        var layer = (TiledTileLayer)map.Layers.Single(l => l.Name == layerName);

        // Data keeps the raw values, flags included, row by row in a layer four cells wide.
        // GetGid(1, 1) is therefore index 1 * 4 + 1 = 5, the cell with all three flags, and its Id
        // comes back as a plain 1.
        Assert.Equal(new uint[] { 1, 2 | H, 3 | V, 4 | D, 0, 1 | H | V | D, 0, 2, 5, 0, 0, 1 }, layer.Data);
        var g = layer.GetGid(1, 1);
        Assert.Equal(1u, g.Id);
        Assert.True(g.FlipHorizontal && g.FlipVertical && g.FlipDiagonal);
        Assert.Equal((2u, true, false, false), (layer.GetGid(1, 0).Id, layer.GetGid(1, 0).FlipHorizontal, layer.GetGid(1, 0).FlipVertical, layer.GetGid(1, 0).FlipDiagonal));
        Assert.Equal((3u, false, true, false), (layer.GetGid(2, 0).Id, layer.GetGid(2, 0).FlipHorizontal, layer.GetGid(2, 0).FlipVertical, layer.GetGid(2, 0).FlipDiagonal));
        Assert.Equal((4u, false, false, true), (layer.GetGid(3, 0).Id, layer.GetGid(3, 0).FlipHorizontal, layer.GetGid(3, 0).FlipVertical, layer.GetGid(3, 0).FlipDiagonal));
        Assert.True(layer.GetGid(4, 0).IsEmpty);
        // A cell left of the first column reads as empty instead of throwing.
        Assert.True(layer.GetGid(-1, 0).IsEmpty);
    }

    [Fact]
    public void External_and_embedded_tilesets_resolve_ids_and_tile_properties()
    {
        var map = TiledReader.ReadMapFile(Fixture("flags.tmj"));
        Assert.Equal(2, map.Tilesets.Count);
        Assert.Equal("ground.tsj", map.Tilesets[0].Source);
        var ground = map.Tilesets[0].Tileset;
        // Image comes back as a full path, while Source above stays as the map wrote it.
        Assert.Equal(Fixture("ground.png"), ground.Image);
        Assert.Equal("Ground", ground.GetTile(0)!.Class);

        // A flipped id still finds its tile; the first id of the second set is local 0 there.
        Assert.True(map.GetTileProperties(new TiledGid(1 | H | V)).GetBool("solid"));
        Assert.True(map.TryResolve(new TiledGid(5), out var deco, out int local));
        Assert.Equal(("deco", 0), (deco.Name, local));
        Assert.True(map.GetTileProperties(new TiledGid(5)).GetBool("oneWay"));
        // Gid 4 still belongs to the ground set, because the next set starts at 5.
        Assert.Equal(2, map.GetTileProperties(new TiledGid(4)).GetInt("damage"));
        // 7 lies past the last tile of the last set, and the default gid has id 0, the empty cell.
        // Both give false rather than an exception.
        Assert.False(map.TryResolve(new TiledGid(7), out _, out _));
        Assert.False(map.TryResolve(default, out _, out _));

        // Margin 1, two columns of 16 px tiles.
        Assert.Equal(new Rectangle(17, 17, 16, 16), ground.SourceRect(3));
    }

    [Fact]
    public void Properties_of_every_type_are_typed()
    {
        var map = TiledReader.ReadMapFile(Fixture("flags.tmj"));
        // The object sits in a layer inside a group, so FindObject has to look below the top
        // level.
        var chest = map.FindObject(1)!;
        var p = chest.Properties;

        Assert.Equal("¡Hola, señor!", p.GetString("label"));
        Assert.Equal(-3, p.GetInt("count"));
        Assert.Equal(2.5f, p.GetFloat("speed"));
        Assert.True(p.GetBool("locked"));
        // Tiled writes colours as #AARRGGBB, but the Color constructor takes red, green, blue,
        // alpha, so the alpha 0x80 moves from first to last. The White fallback differs from both
        // expected colours, so a property that isn't found can't pass.
        Assert.Equal(new Color(0xff, 0x00, 0x40, 0x80), p.GetColor("tint", Color.White));
        Assert.Equal(new Color(0, 255, 0, 255), p.GetColor("plain", Color.White));
        Assert.Equal(TiledPropertyType.File, p.Get("picture")!.Type);
        // A file property keeps its relative text, unlike a tileset image, which is turned into a
        // full path.
        Assert.Equal("../pics/chest.png", p.GetString("picture"));
        Assert.Equal(2, p.GetObjectId("target"));
        Assert.Equal("spot", map.FindObject(p.GetObjectId("target"))!.Name);

        var loot = p.GetClass("loot");
        Assert.Equal("Loot", p.Get("loot")!.PropertyType);
        Assert.Equal(5, loot.GetInt("coins"));
        Assert.Equal(0.5f, loot.GetFloat("chance"));
        // The fallback is true on purpose: only a stored false that is really read can make this
        // pass.
        Assert.False(loot.GetBool("rare", true));
        Assert.Equal("gema", loot.GetString("name"));
        Assert.Equal(2, loot.GetClass("inner").GetInt("depth"));

        Assert.Equal("Bosque", map.Properties.GetString("world"));
        Assert.Equal(new Color(0x10, 0x20, 0x30, 0x80), map.BackgroundColor);
    }

    [Fact]
    public void Objects_keep_their_shapes_and_groups_pass_on_offset_and_visibility()
    {
        var map = TiledReader.ReadMapFile(Fixture("flags.tmj"));
        var group = (TiledGroupLayer)map.Layers.Single(l => l.Name == "group");
        var inner = (TiledObjectLayer)group.Layers[0];
        Assert.Same(group, inner.Parent);
        // The layer reports the offset that applies after its parent's is counted in. Its own
        // Visible is true, so the false from VisibleInHierarchy can only come from the hidden
        // group.
        Assert.Equal(new Vector2(10, -2), inner.TotalOffset);
        Assert.False(inner.VisibleInHierarchy);
        Assert.True(inner.Visible);
        Assert.Equal(0.5f, inner.TotalOpacity);
        Assert.Equal("group/inner", inner.FullName);
        Assert.Equal(0.25f, group.Properties.GetFloat("parallaxHint"));

        // ToDictionary throws on a doubled key, so this also proves that object ids are unique in
        // the layer.
        var byId = inner.Objects.ToDictionary(o => o.Id);
        Assert.Equal((TiledObjectShape.Rectangle, "Chest", 16f, 32f, 16f, 8f), (byId[1].Shape, byId[1].Type, byId[1].X, byId[1].Y, byId[1].Width, byId[1].Height));
        Assert.Equal(TiledObjectShape.Point, byId[2].Shape);
        Assert.Equal((TiledObjectShape.Ellipse, "Old19Class", 45f), (byId[3].Shape, byId[3].Type, byId[3].Rotation));
        Assert.Equal(TiledObjectShape.Polygon, byId[4].Shape);
        // Points are relative to the object's own position and keep their order. Tiled's y axis
        // points down, so (4, -6) lies above the origin.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(8, 0), new Vector2(4, -6) }, byId[4].Points);
        Assert.Equal(TiledObjectShape.Tile, byId[5].Shape);
        // A tile object's gid is split like a layer cell: the flip goes into its own flag and Id
        // is the bare tile number.
        Assert.Equal(2u, byId[5].Gid.Id);
        Assert.True(byId[5].Gid.FlipHorizontal);
        Assert.Same(inner, byId[5].Layer);
        // The walk is depth first, with a group listed before its children. The skipped layer
        // leaves no entry.
        Assert.Equal(new[] { "csv", "base64", "zlib", "gzip", "group", "inner" }, map.AllLayers().Select(l => l.Name));
    }

    [Fact]
    public void Unknown_layer_types_are_skipped_with_a_warning_naming_file_and_field()
    {
        var map = TiledReader.ReadMapFile(Fixture("flags.tmj"));
        Assert.DoesNotContain(map.Layers, l => l.Name == "mystery");
        var w = Assert.Single(map.Warnings);
        Assert.Contains("flags.tmj", w);
        // The index is the position in the file's layers array, counting the entry that gets
        // skipped: the five loaded top-level layers take 0 to 4.
        Assert.Contains("layers[5].type", w);
    }

    [Fact]
    public void Infinite_maps_join_their_chunks_at_their_cells()
    {
        var map = TiledReader.ReadMapFile(Fixture("infinite.tmj"));
        Assert.True(map.Infinite);
        var layer = (TiledTileLayer)map.Layers[0];
        // The bounds enclose the chunks: columns -16 to 31 make 48, although 0 to 15 belong to no
        // chunk. The origin is negative, so callers must pass map cells to GetGid and not offsets
        // into Data.
        Assert.Equal((-16, 0, 48, 16), (layer.OriginX, layer.OriginY, layer.Width, layer.Height));
        Assert.Equal(1u, layer.GetGid(-16, 0).Id);
        // Last cell of the first chunk, column 15 and row 15 inside it. It goes wrong if chunk
        // rows are copied without the 48-cell row step of the joined layer.
        Assert.Equal(2u, layer.GetGid(-1, 15).Id);
        var flipped = layer.GetGid(16, 0);
        Assert.Equal(3u, flipped.Id);
        Assert.True(flipped.FlipVertical);
        Assert.Equal(4u, layer.GetGid(19, 2).Id);
        // The gap between the chunks is empty, not garbage.
        Assert.True(layer.GetGid(5, 5).IsEmpty);
        // One column left of the origin, so outside the joined bounds.
        Assert.True(layer.GetGid(-17, 0).IsEmpty);

        var compressed = (TiledTileLayer)map.Layers[1];
        // Here the origin is negative in y instead, so cell (1, -15) is the second column of the
        // second row.
        Assert.Equal((0, -16), (compressed.OriginX, compressed.OriginY));
        Assert.Equal(1u, compressed.GetGid(1, -15).Id);
        // Exactly one cell is set, so nothing was written twice or to a wrong place.
        Assert.Single(compressed.Data, v => v != 0);
    }

    // --- broken files ------------------------------------------------------------------------------------

    private const string Tileset = """{"firstgid":1,"name":"t","tilewidth":12,"tileheight":12,"tilecount":4,"columns":2,"image":"t.png"}""";

    /// <summary>
    /// Builds a 2 by 2 map around the given pieces. With $$ only doubled braces insert a value, so
    /// the JSON's single braces stay as they are. The extra text follows a finished field and must
    /// begin with its own comma; tilesets may hold several entries joined by commas.
    /// </summary>
    private static string MapWith(string layer, string tilesets = Tileset, string extra = "")
        => $$"""{"type":"map","orientation":"orthogonal","width":2,"height":2,"tilewidth":12,"tileheight":12{{extra}},"tilesets":[{{tilesets}}],"layers":[{{layer}}]}""";

    /// <summary>
    /// Rows are the JSON, the exact Field expected and a piece of the message. Sizes are worked out
    /// from the map: 2 * 2 cells of 4 bytes need 16 bytes, while four base64 characters hold only
    /// 3. 65536 * 65536 is 2^32, which wraps to 0 in 32-bit arithmetic and would match the empty
    /// data array, so the size must be refused before it is multiplied that way. The isometric row
    /// removes the default orientation first, so that the key occurs once.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { "{ not json", "", "not valid JSON" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2,"data":[1,2,3]}"""), "layers[0].data", "holds 3 tiles, expected 4" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2,"data":[1,2,"x",4]}"""), "layers[0].data[2]", "not a tile id" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2,"encoding":"base64","data":"AAAA"}"""), "layers[0].data", "expected 16" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2,"encoding":"base64","compression":"zlib","data":"AAAAAAAA"}"""), "layers[0].data", "cannot be decompressed" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2,"encoding":"base64","compression":"zstd","data":"AAAA"}"""), "layers[0].data", "zstd" },
        { MapWith("""{"type":"tilelayer","name":"g","width":2,"height":2}"""), "layers[0].data", "missing" },
        { MapWith("""{"type":"objectgroup","name":"o","objects":[{"id":1,"x":1,"y":2,"properties":[{"name":"hp","type":"int","value":"lots"}]}]}"""), "layers[0].objects[0].properties[0].value ('hp')", "not an int" },
        { MapWith("""{"type":"objectgroup","name":"o","objects":[{"id":1,"x":1,"y":2,"properties":[{"name":"c","type":"color","value":"red"}]}]}"""), "layers[0].objects[0].properties[0].value ('c')", "not a colour" },
        { MapWith("""{"type":"objectgroup","name":"o","objects":[{"id":1,"y":2}]}"""), "layers[0].objects[0].x", "missing" },
        { MapWith("", Tileset, ",\"orientation\":\"isometric\"").Replace("\"orientation\":\"orthogonal\",", ""), "orientation", "only orthogonal" },
        { MapWith("", """{"firstgid":1,"source":"missing.tsj"}"""), "tilesets[0].source", "missing.tsj" },
        { MapWith("", """{"firstgid":1,"source":"old.tsx"}"""), "tilesets[0].source", "not a JSON tileset" },
        { MapWith("", """{"firstgid":0,"name":"t","tilewidth":12,"tileheight":12,"tilecount":4,"columns":2,"image":"t.png"}"""), "tilesets[0].firstgid", "at least 1" },
        { """{"type":"map","orientation":"orthogonal","width":2,"height":2,"tileheight":12,"layers":[]}""", "tilewidth", "missing" },
        { """{"type":"map","orientation":"orthogonal","width":100000,"height":100000,"tilewidth":12,"tileheight":12,"layers":[]}""", "width", "too large" },
        { MapWith("""{"type":"tilelayer","name":"g","width":65536,"height":65536,"data":[]}"""), "layers[0].width", "too large" },
        { """{"type":"map","orientation":"orthogonal","infinite":true,"width":2,"height":2,"tilewidth":12,"tileheight":12,"layers":[{"type":"tilelayer","name":"g","data":[0]}]}""", "layers[0].chunks", "infinite" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void Broken_maps_fail_with_the_file_and_the_field(string json, string field, string problem)
    {
        // The reader asks for full paths, so keys go through GetFullPath too; on Windows that adds
        // a drive and turns the slashes.
        var files = new Dictionary<string, string> { [Path.GetFullPath("/maps/bad.tmj")] = json };
        // An unknown path throws as a real file read would. The row with missing.tsj needs this,
        // since the reader must turn that exception into a TiledFormatException on
        // tilesets[0].source.
        var reader = new TiledReader(p => files.TryGetValue(p, out var t) ? t : throw new FileNotFoundException("no such file", p));

        // Assert.Throws accepts this exact type only, so an exception that leaks out of the JSON
        // parser or the file lookup fails the test.
        var e = Assert.Throws<TiledFormatException>(() => reader.ReadMap("/maps/bad.tmj"));
        Assert.Equal(Path.GetFullPath("/maps/bad.tmj"), e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith(e.File, e.Message);
    }

    [Fact]
    public void A_broken_external_tileset_names_both_files()
    {
        // The tileset declares 4 tiles, so valid ids are 0 to 3 and the entry with id 9 breaks it.
        // The map itself is sound.
        var files = new Dictionary<string, string>
        {
            [Path.GetFullPath("/maps/a.tmj")] = MapWith("", """{"firstgid":1,"source":"sets/t.tsj"}"""),
            [Path.GetFullPath("/maps/sets/t.tsj")] = """{"type":"tileset","tilewidth":12,"tileheight":12,"tilecount":4,"columns":2,"image":"t.png","tiles":[{"id":9}]}""",
        };
        var reader = new TiledReader(p => files.TryGetValue(p, out var t) ? t : throw new FileNotFoundException("no such file", p));

        var e = Assert.Throws<TiledFormatException>(() => reader.ReadMap("/maps/a.tmj"));
        Assert.Contains("a.tmj", e.Message);
        // The message names the map and then the tileset with the field inside it. Path.Combine
        // gives the separator of the current platform.
        Assert.Contains(Path.Combine("sets", "t.tsj") + ": tiles[0].id", e.Message);
        // The Try form returns false with a null map and the error text where ReadMap would throw.
        Assert.False(TiledReader.TryReadMapFile("/no/such/map.tmj", out var none, out var error));
        Assert.Null(none);
        Assert.Contains("cannot be read", error);
    }

    [Fact]
    public void Tiled_19_class_fields_and_empty_class_values_are_accepted()
    {
        var files = new Dictionary<string, string>
        {
            [Path.GetFullPath("/m.tmj")] = MapWith("""
                {"type":"objectgroup","name":"o","objects":[{"id":1,"class":"Door","x":0,"y":0,
                  "properties":[{"name":"cfg","type":"class","propertytype":"Cfg"},{"name":"tint","type":"color","value":""}]}]}
                """),
        };
        // The indexer throws for any other path, so the map must load without asking for a second
        // file.
        var map = new TiledReader(p => files[p]).ReadMap("/m.tmj");
        var o = map.FindObject(1)!;
        Assert.Equal("Door", o.Type);
        Assert.Equal(0, o.Properties.GetClass("cfg").Count);
        // The property is present, so the White fallback must not be used.
        Assert.Equal(Color.Transparent, o.Properties.GetColor("tint", Color.White));
    }

    [Fact]
    public void Objects_from_template_files_take_the_template_fields_under_their_own()
    {
        // The map's own sets take ids 1 to 4 and, for deco, 5 to 8. The sign template has its own
        // numbering, in which the same deco set starts at 1. Its source is relative to the tpl
        // folder, so ../sets/deco.tsj and the map's sets/deco.tsj meet at one full path. The sign
        // needs $$$ because its JSON ends in two closing braces, which $$ would take as the end of
        // an insertion.
        var files = new Dictionary<string, string>
        {
            [Path.GetFullPath("/maps/m.tmj")] = MapWith("""
                {"type":"objectgroup","name":"o","objects":[
                  {"id":1,"template":"tpl/chest.tj","x":10,"y":20,"properties":[{"name":"coins","type":"int","value":9}]},
                  {"id":2,"template":"tpl/sign.tj","x":30,"y":40,"name":"own name"}]}
                """, """{"firstgid":1,"name":"t","tilewidth":12,"tileheight":12,"tilecount":4,"columns":2,"image":"t.png"},{"firstgid":5,"source":"sets/deco.tsj"}"""),
            [Path.GetFullPath("/maps/tpl/chest.tj")] = """
                {"type":"template","object":{"name":"chest","type":"Chest","width":12,"height":12,"rotation":0,"visible":true,
                  "properties":[{"name":"coins","type":"int","value":1},{"name":"locked","type":"bool","value":true}]}}
                """,
            [Path.GetFullPath("/maps/tpl/sign.tj")] = $$$"""
                {"type":"template","tileset":{"firstgid":1,"source":"../sets/deco.tsj"},
                 "object":{"name":"sign","type":"Sign","gid":{{{2 | H}}},"width":12,"height":12}}
                """,
            [Path.GetFullPath("/maps/sets/deco.tsj")] = """{"type":"tileset","name":"deco","tilewidth":12,"tileheight":12,"tilecount":4,"columns":2,"image":"d.png"}""",
        };
        var map = new TiledReader(p => files.TryGetValue(p, out var t) ? t : throw new FileNotFoundException("no such file", p)).ReadMap("/maps/m.tmj");

        var chest = map.FindObject(1)!;
        // Position comes from the map's object, the rest from the template.
        Assert.Equal(("chest", "Chest", 10f, 20f, 12f), (chest.Name, chest.Type, chest.X, chest.Y, chest.Width));
        // Properties merge by name: the object's 9 replaces the template's 1, and locked, which
        // only the template has, is kept.
        Assert.Equal(9, chest.Properties.GetInt("coins"));
        Assert.True(chest.Properties.GetBool("locked"));

        var sign = map.FindObject(2)!;
        Assert.Equal(("own name", "Sign", TiledObjectShape.Tile), (sign.Name, sign.Type, sign.Shape));
        // Tile 2 of the template's tileset is the map's id 6 (the tileset starts at 5 here); the flip stays.
        Assert.Equal(6u, sign.Gid.Id);
        Assert.True(sign.Gid.FlipHorizontal);
        Assert.Equal("deco", map.TryResolve(sign.Gid, out var ts, out int local) ? $"{ts.Name}" : "");
        // Gid 6 minus the set's first id 5 gives local tile 1, the same tile as 2 minus 1 in the
        // template.
        Assert.Equal(1, local);
        Assert.Empty(map.Warnings);
    }

    [Theory]
    [InlineData("tpl/old.tx", "not a JSON template")]
    [InlineData("tpl/none.tj", "cannot be read")]
    public void Unusable_template_files_name_the_object_field(string template, string problem)
    {
        // Neither template is in the dictionary, so the .tx file is refused for its name and not
        // for its content, while the .tj file fails when it is read.
        var files = new Dictionary<string, string>
        {
            [Path.GetFullPath("/maps/m.tmj")] = MapWith($$"""{"type":"objectgroup","name":"o","objects":[{"id":1,"template":"{{template}}","x":1,"y":2}]}"""),
        };
        var reader = new TiledReader(p => files.TryGetValue(p, out var t) ? t : throw new FileNotFoundException("no such file", p));
        var e = Assert.Throws<TiledFormatException>(() => reader.ReadMap("/maps/m.tmj"));
        // The error points at the object that asked for the template, which is where a map author
        // has to make the change.
        Assert.Equal("layers[0].objects[0].template", e.Field);
        Assert.Contains(problem, e.Message);
    }
}
