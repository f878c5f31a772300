namespace Engine.Tiled;

/// <summary>The shape of a map object.</summary>
public enum TiledObjectShape { Rectangle, Ellipse, Point, Polygon, Polyline, Text, Tile }
