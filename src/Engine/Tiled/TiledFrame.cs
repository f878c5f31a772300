namespace Engine.Tiled;

/// <summary>One frame of a tile animation.</summary>
public readonly record struct TiledFrame(int TileId, int DurationMs);
