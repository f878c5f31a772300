namespace Engine.Tiled;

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
