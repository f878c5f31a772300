namespace Engine.Tiled;

/// <summary>The kinds of layer a map holds.</summary>
public enum TiledLayerKind { Tile, Object, Image, Group }
