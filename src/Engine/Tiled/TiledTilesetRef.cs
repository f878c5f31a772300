namespace Engine.Tiled;

/// <summary>A tileset as a map uses it: the first global id it takes and where it came from.</summary>
public sealed record TiledTilesetRef(int FirstGid, TiledTileset Tileset, string Source);
