using Engine;
using Engine.Rendering;

namespace GloamKnights.Foundation.Content;

/// <summary>The collision shape of a level's tiles, merged into few rectangles so bodies do not catch on seams.
/// All rectangles are in world units with X, Y the bottom-left corner.</summary>
public sealed class LevelGeometry : Behaviour
{
    public readonly List<RectangleF> Solid = new();
    /// <summary>One-way platforms, merged along rows only; a body passes from below and stands on the top edge.</summary>
    public readonly List<RectangleF> OneWay = new();
    public readonly List<RectangleF> Stairs = new();
    public readonly List<(RectangleF Bounds, int Damage)> Hazards = new();

    /// <summary>The cell kinds the rectangles were merged from.</summary>
    public TileGrid Grid { get; internal set; } = TileGrid.Empty;
}
