using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>A merged rectangle of tiles of one kind (stairs, hazards), in world units; X, Y is the bottom-left
/// corner.</summary>
public sealed class TileRegion : Behaviour
{
    public RectangleF Bounds;
    public bool Contains(Vector2 worldPoint) => Bounds.Contains(worldPoint);
}
