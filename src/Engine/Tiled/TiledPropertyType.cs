namespace Engine.Tiled;

/// <summary>The value kinds of Tiled custom properties.</summary>
public enum TiledPropertyType { String, Int, Float, Bool, Color, File, Object, Class }
