using Microsoft.Xna.Framework;

namespace Engine.Tiled;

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
