namespace Engine.Tiled;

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
