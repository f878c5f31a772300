using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// A room of a level: a rectangle drawn on the map's "Rooms" layer. The room's object holds every object placed
/// inside the rectangle, so switching the room off (<see cref="GameObject.SetActive"/>) switches its enemies, props
/// and doors off with it. Tiles stay: they do not belong to rooms.
/// </summary>
public sealed class Room : Behaviour
{
    /// <summary>The room's name as drawn on the map.</summary>
    public string RoomName = "";

    /// <summary>World rectangle; X, Y is the bottom-left corner (world y points up).</summary>
    public RectangleF Bounds;

    /// <summary>The room's object id on the map (what object-reference properties of doors point at).</summary>
    public int MapObjectId;

    public bool Contains(Vector2 worldPoint) => Bounds.Contains(worldPoint);
}
