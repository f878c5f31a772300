using Microsoft.Xna.Framework;

namespace Engine.Tiled;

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
