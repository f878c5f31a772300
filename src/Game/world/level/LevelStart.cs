using Engine;
using Engine.Tiled;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>
/// Where a run of the level begins: the first room (the one the map leaves switched on), or, for people testing a
/// room, the room named by <c>--room NAME</c>. Every room has a "PlayerStart" whose id is the room's name; the
/// chosen room is switched on, every other room off, and its world gives the music and backdrop.
/// </summary>
public static class LevelStart
{
    /// <summary>Room property: the world (1–3) the room belongs to.</summary>
    public const string WorldProperty = "world";
    public const string FirstStartId = "start";

    /// <summary>The room a run should start in (from the command line); null for the level's own start.</summary>
    public static string? RequestedRoom { get; set; }

    public readonly record struct Choice(Room? Room, Vector2 Spawn, LevelWorlds.Info World);

    /// <summary>Switches the start room on and the others off and says where the player appears.</summary>
    public static Choice Prepare(Level? level, string? requestedRoom)
    {
        if (level is null) return new Choice(null, Vector2.Zero, LevelWorlds.Get(1));
        Room? room = null;
        if (!string.IsNullOrEmpty(requestedRoom))
        {
            room = level.FindRoom(requestedRoom);
            if (room is null) Log.Warning($"There is no room '{requestedRoom}' in {level.MapName}; the level starts at its first room");
        }
        var start = room is not null ? StartIn(room) : Find(FirstStartId);
        room ??= start is not null ? level.RoomAt(start.Transform.Position) : null;
        if (room is not null && !string.IsNullOrEmpty(requestedRoom))
        {
            foreach (var r in level.Rooms) r.GameObject.SetActive(r == room);
        }
        Vector2 spawn = start is not null ? start.Transform.Position
            : room is not null ? new Vector2(room.Bounds.Center.X, room.Bounds.Y + 2) : Vector2.Zero;
        return new Choice(room, spawn, LevelWorlds.Get(WorldOf(level, room)));
    }

    /// <summary>The world number a room carries on the map (1 when it says none).</summary>
    public static int WorldOf(Level level, Room? room)
    {
        if (room is null) return 1;
        foreach (var layer in level.Map.AllLayers())
        {
            if (layer is not TiledObjectLayer ol || ol.Name != LevelLoader.RoomsLayerName) continue;
            foreach (var o in ol.Objects)
                if (o.Id == room.MapObjectId) return Math.Max(1, o.Properties.GetInt(WorldProperty, 1));
        }
        return 1;
    }

    private static PlayerStart? StartIn(Room room)
    {
        foreach (var p in room.GameObject.GetComponentsInChildren<PlayerStart>(includeInactive: true))
            if (p.Id == room.RoomName) return p;
        var any = room.GameObject.GetComponentsInChildren<PlayerStart>(includeInactive: true);
        return any.Count > 0 ? any[0] : null;
    }

    private static PlayerStart? Find(string id)
    {
        foreach (var p in GameObject.FindObjectsOfType<PlayerStart>(includeInactive: true)) if (p.Id == id) return p;
        return null;
    }
}
