using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>A global tile id as stored in a Tiled map: the tile's id plus the flip flags in the top bits.</summary>
public readonly record struct TiledGid(uint Raw)
{
    /// <summary>Bit set when the tile is mirrored left-right.</summary>
    public const uint FlippedHorizontallyFlag = 0x80000000;
    /// <summary>Bit set when the tile is mirrored top-bottom.</summary>
    public const uint FlippedVerticallyFlag = 0x40000000;
    /// <summary>Bit set when the tile is mirrored across its top-left to bottom-right diagonal (applied first).</summary>
    public const uint FlippedDiagonallyFlag = 0x20000000;
    /// <summary>Bit used by hexagonal maps for a 120° rotation; carried, not interpreted.</summary>
    public const uint RotatedHexagonal120Flag = 0x10000000;
    /// <summary>All flag bits.</summary>
    public const uint FlagMask = FlippedHorizontallyFlag | FlippedVerticallyFlag | FlippedDiagonallyFlag | RotatedHexagonal120Flag;

    /// <summary>The global id without flags; 0 means no tile.</summary>
    public uint Id => Raw & ~FlagMask;
    public bool IsEmpty => Id == 0;
    public bool FlipHorizontal => (Raw & FlippedHorizontallyFlag) != 0;
    public bool FlipVertical => (Raw & FlippedVerticallyFlag) != 0;
    public bool FlipDiagonal => (Raw & FlippedDiagonallyFlag) != 0;
    public bool RotatedHexagonal120 => (Raw & RotatedHexagonal120Flag) != 0;

    public override string ToString()
        => $"{Id}{(FlipHorizontal ? " H" : "")}{(FlipVertical ? " V" : "")}{(FlipDiagonal ? " D" : "")}";
}

/// <summary>The value kinds of Tiled custom properties.</summary>
public enum TiledPropertyType { String, Int, Float, Bool, Color, File, Object, Class }

/// <summary>One custom property. <see cref="Value"/> is a <c>string</c> (string, file), <c>int</c> (int, object id;
/// 0 = no object), <c>double</c> (float), <c>bool</c>, <see cref="Color"/> or <see cref="TiledProperties"/> (class
/// members).</summary>
public sealed record TiledProperty(string Name, TiledPropertyType Type, object Value, string PropertyType = "")
{
    public override string ToString() => $"{Name} ({Type}) = {Value}";
}

/// <summary>Custom properties of a map, layer, tileset, tile or object, by name, in file order.</summary>
public sealed class TiledProperties
{
    /// <summary>A shared empty set.</summary>
    public static readonly TiledProperties Empty = new(Array.Empty<TiledProperty>());

    private readonly TiledProperty[] items;
    private readonly Dictionary<string, TiledProperty> byName;

    public TiledProperties(IEnumerable<TiledProperty> properties)
    {
        items = properties.ToArray();
        byName = new Dictionary<string, TiledProperty>(items.Length, StringComparer.Ordinal);
        foreach (var p in items) byName[p.Name] = p;
    }

    public int Count => items.Length;
    public IReadOnlyList<TiledProperty> All => items;
    public bool Contains(string name) => byName.ContainsKey(name);
    public TiledProperty? Get(string name) => byName.TryGetValue(name, out var p) ? p : null;

    public string GetString(string name, string fallback = "") => Get(name)?.Value as string ?? fallback;

    public bool GetBool(string name, bool fallback = false) => Get(name)?.Value is bool b ? b : fallback;

    public int GetInt(string name, int fallback = 0) => Get(name)?.Value switch
    {
        int i => i,
        double d => (int)Math.Round(d),
        _ => fallback,
    };

    public float GetFloat(string name, float fallback = 0f) => Get(name)?.Value switch
    {
        double d => (float)d,
        int i => i,
        _ => fallback,
    };

    public Color GetColor(string name, Color fallback) => Get(name)?.Value is Color c ? c : fallback;

    /// <summary>The object id an object-reference property points to; 0 when absent or empty.</summary>
    public int GetObjectId(string name) => Get(name) is { Type: TiledPropertyType.Object, Value: int id } ? id : 0;

    /// <summary>Members of a class property, or <see cref="Empty"/>.</summary>
    public TiledProperties GetClass(string name) => Get(name)?.Value as TiledProperties ?? Empty;
}

/// <summary>One frame of a tile animation.</summary>
public readonly record struct TiledFrame(int TileId, int DurationMs);

/// <summary>A tile of a tileset that carries data (class, properties, its own image, animation).</summary>
public sealed class TiledTile
{
    public int Id { get; init; }
    /// <summary>The tile's class (called "type" in files of Tiled 1.10 and later, "class" in 1.9).</summary>
    public string Class { get; init; } = "";
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>Absolute path of the tile's own image (image-collection tilesets); empty otherwise.</summary>
    public string Image { get; init; } = "";
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    public IReadOnlyList<TiledFrame> Animation { get; init; } = Array.Empty<TiledFrame>();
}

/// <summary>A tileset: one image cut into a grid of tiles, or a collection of single images.</summary>
public sealed class TiledTileset
{
    private static readonly Dictionary<int, TiledTile> NoTiles = new();

    /// <summary>The file the tileset came from (the map's file for an embedded tileset).</summary>
    public string Path { get; init; } = "";
    public string Name { get; init; } = "";
    public string Class { get; init; } = "";
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public int TileCount { get; init; }
    public int Columns { get; init; }
    public int Margin { get; init; }
    public int Spacing { get; init; }
    /// <summary>Absolute path of the tileset image; empty for an image collection.</summary>
    public string Image { get; init; } = "";
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    /// <summary>Pixel offset applied when drawing tiles of this set (x right, y down).</summary>
    public Point TileOffset { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>Tiles that carry data, by local id.</summary>
    public IReadOnlyDictionary<int, TiledTile> Tiles { get; init; } = NoTiles;

    public bool IsImageCollection => Image.Length == 0;

    public TiledTile? GetTile(int localId) => Tiles.TryGetValue(localId, out var t) ? t : null;

    /// <summary>Properties of a tile, or <see cref="TiledProperties.Empty"/> when it has none.</summary>
    public TiledProperties GetTileProperties(int localId) => GetTile(localId)?.Properties ?? TiledProperties.Empty;

    /// <summary>Pixel rectangle (y down) of a tile in the tileset image.</summary>
    public Rectangle SourceRect(int localId)
    {
        if (IsImageCollection)
        {
            var t = GetTile(localId);
            return new Rectangle(0, 0, t?.ImageWidth ?? TileWidth, t?.ImageHeight ?? TileHeight);
        }
        int cols = Math.Max(1, Columns);
        int cx = localId % cols, cy = localId / cols;
        return new Rectangle(Margin + cx * (TileWidth + Spacing), Margin + cy * (TileHeight + Spacing), TileWidth, TileHeight);
    }
}

/// <summary>A tileset as a map uses it: the first global id it takes and where it came from.</summary>
public sealed record TiledTilesetRef(int FirstGid, TiledTileset Tileset, string Source);

/// <summary>The kinds of layer a map holds.</summary>
public enum TiledLayerKind { Tile, Object, Image, Group }

/// <summary>What every layer has: name, visibility, offset, parallax, opacity and properties.</summary>
public abstract class TiledLayer
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public string Class { get; init; } = "";
    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1f;
    /// <summary>Pixel offset of this layer alone (x right, y down).</summary>
    public Vector2 Offset { get; init; }
    public Vector2 Parallax { get; init; } = Vector2.One;
    public Color Tint { get; init; } = Color.White;
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>The group this layer sits in; null at the top.</summary>
    public TiledGroupLayer? Parent { get; internal set; }
    public abstract TiledLayerKind Kind { get; }

    /// <summary>Offset including every enclosing group's offset.</summary>
    public Vector2 TotalOffset => Parent is null ? Offset : Offset + Parent.TotalOffset;

    /// <summary>Visible and every enclosing group visible.</summary>
    public bool VisibleInHierarchy => Visible && (Parent?.VisibleInHierarchy ?? true);

    /// <summary>Opacity multiplied through the enclosing groups.</summary>
    public float TotalOpacity => Opacity * (Parent?.TotalOpacity ?? 1f);

    /// <summary>The layer's name with its groups, "group/sub/layer".</summary>
    public string FullName => Parent is null ? Name : Parent.FullName + "/" + Name;

    public override string ToString() => $"{Kind} layer '{FullName}'";
}

/// <summary>A grid of global tile ids. Finite maps cover (0, 0)–(width, height); infinite maps cover the
/// bounding box of their chunks, which may start at negative cells.</summary>
public sealed class TiledTileLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Tile;

    /// <summary>Cell of the first column and row held (rows count down from the top).</summary>
    public int OriginX { get; init; }
    public int OriginY { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Raw ids row by row, top row first, <see cref="Width"/> × <see cref="Height"/>.</summary>
    public uint[] Data { get; init; } = Array.Empty<uint>();

    /// <summary>The tile at a map cell; empty outside the layer.</summary>
    public TiledGid GetGid(int cellX, int cellY)
    {
        int x = cellX - OriginX, y = cellY - OriginY;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return default;
        return new TiledGid(Data[y * Width + x]);
    }
}

/// <summary>The shape of a map object.</summary>
public enum TiledObjectShape { Rectangle, Ellipse, Point, Polygon, Polyline, Text, Tile }

/// <summary>An object on an object layer. Positions are in map pixels, y down; a tile object's (x, y) is its
/// bottom-left corner, every other object's is its top-left corner (or the point itself).</summary>
public sealed class TiledObject
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    /// <summary>The object's class (called "type" in files of Tiled 1.10 and later, "class" in 1.9).</summary>
    public string Type { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    /// <summary>Degrees clockwise as seen in the editor, around (x, y).</summary>
    public float Rotation { get; init; }
    public bool Visible { get; init; } = true;
    public TiledObjectShape Shape { get; init; }
    /// <summary>The tile of a tile object; empty otherwise.</summary>
    public TiledGid Gid { get; init; }
    /// <summary>Polygon or polyline points relative to (x, y).</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = Array.Empty<Vector2>();
    public string Text { get; init; } = "";
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>The layer the object is on.</summary>
    public TiledObjectLayer Layer { get; internal set; } = null!;

    public override string ToString() => $"object {Id} '{Name}' ({Type}) at ({X}, {Y})";
}

/// <summary>A layer of objects.</summary>
public sealed class TiledObjectLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Object;
    public IReadOnlyList<TiledObject> Objects { get; init; } = Array.Empty<TiledObject>();
    /// <summary>"topdown" or "index".</summary>
    public string DrawOrder { get; init; } = "topdown";
}

/// <summary>A layer showing one picture.</summary>
public sealed class TiledImageLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Image;
    /// <summary>Absolute path of the picture; empty when none is set.</summary>
    public string Image { get; init; } = "";
    public bool RepeatX { get; init; }
    public bool RepeatY { get; init; }
}

/// <summary>A folder of layers.</summary>
public sealed class TiledGroupLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Group;
    public IReadOnlyList<TiledLayer> Layers { get; init; } = Array.Empty<TiledLayer>();
}

/// <summary>A loaded Tiled map (orthogonal).</summary>
public sealed class TiledMap
{
    public string Path { get; init; } = "";
    public string Class { get; init; } = "";
    /// <summary>Size in tiles; for an infinite map the editor's last known size (chunks decide the content).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public bool Infinite { get; init; }
    public string Orientation { get; init; } = "orthogonal";
    public string RenderOrder { get; init; } = "right-down";
    public Color? BackgroundColor { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>Top-level layers, bottom to top as drawn.</summary>
    public IReadOnlyList<TiledLayer> Layers { get; init; } = Array.Empty<TiledLayer>();
    /// <summary>Tilesets in ascending first global id.</summary>
    public IReadOnlyList<TiledTilesetRef> Tilesets { get; init; } = Array.Empty<TiledTilesetRef>();
    /// <summary>Things read but not understood (unsupported features, skipped layers), each naming the file and field.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();

    /// <summary>Every layer depth-first in drawing order, groups before their children.</summary>
    public IEnumerable<TiledLayer> AllLayers()
    {
        var stack = new Stack<IEnumerator<TiledLayer>>();
        stack.Push(Layers.GetEnumerator());
        while (stack.Count > 0)
        {
            var e = stack.Peek();
            if (!e.MoveNext()) { stack.Pop(); continue; }
            yield return e.Current;
            if (e.Current is TiledGroupLayer g) stack.Push(g.Layers.GetEnumerator());
        }
    }

    /// <summary>Finds the tileset and local id of a global id; false for empty or unknown ids.</summary>
    public bool TryResolve(TiledGid gid, out TiledTileset tileset, out int localId)
    {
        tileset = null!;
        localId = 0;
        uint id = gid.Id;
        if (id == 0) return false;
        for (int i = Tilesets.Count - 1; i >= 0; i--)
        {
            var r = Tilesets[i];
            if (id < (uint)r.FirstGid) continue;
            int local = (int)(id - (uint)r.FirstGid);
            // Image collections may have gaps in their ids; grids end at their tile count.
            if (r.Tileset.IsImageCollection ? r.Tileset.GetTile(local) is null : local >= r.Tileset.TileCount) return false;
            tileset = r.Tileset;
            localId = local;
            return true;
        }
        return false;
    }

    /// <summary>Properties of the tile behind a global id, or <see cref="TiledProperties.Empty"/>.</summary>
    public TiledProperties GetTileProperties(TiledGid gid)
        => TryResolve(gid, out var ts, out var local) ? ts.GetTileProperties(local) : TiledProperties.Empty;

    /// <summary>Finds an object anywhere in the map by id.</summary>
    public TiledObject? FindObject(int id)
    {
        foreach (var layer in AllLayers())
            if (layer is TiledObjectLayer ol)
                foreach (var o in ol.Objects)
                    if (o.Id == id) return o;
        return null;
    }
}
