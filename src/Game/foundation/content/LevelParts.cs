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

/// <summary>Where the player appears when the level starts: a point on the map placed with the template
/// "PlayerStart". <see cref="Id"/> tells several apart; the level's first is "start".</summary>
public sealed class PlayerStart : Behaviour
{
    public string Id = "start";

    /// <summary>The live start point with the id, or the first live one when none has it.</summary>
    public static PlayerStart? Find(string id = "start")
    {
        var all = GameObject.FindObjectsOfType<PlayerStart>();
        foreach (var p in all) if (p.Id == id) return p;
        return all.Count > 0 ? all[0] : null;
    }
}

/// <summary>A merged rectangle of tiles of one kind (stairs, hazards), in world units; X, Y is the bottom-left
/// corner.</summary>
public sealed class TileRegion : Behaviour
{
    public RectangleF Bounds;
    public bool Contains(Vector2 worldPoint) => Bounds.Contains(worldPoint);
}

/// <summary>A region of hazard tiles (spikes): the player touching it takes <see cref="Damage"/> by its usual damage
/// rules. The tile property "damage" sets it; regions are merged only across tiles of equal damage.</summary>
public sealed class HazardZone : Behaviour
{
    public const int DefaultDamage = 1;
    public int Damage = DefaultDamage;
}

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

/// <summary>The templates of level structure that maps place.</summary>
public sealed class LevelTemplates : ITemplateSource
{
    public const string PlayerStartTemplate = "PlayerStart";

    public void Register(TemplateRegistry templates)
    {
        templates.Register(PlayerStartTemplate, root => root.AddComponent<PlayerStart>());
    }
}
