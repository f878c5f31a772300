using Engine;

namespace GloamKnights.World;

/// <summary>
/// The wave arena's place in the level: a room whose markers named "WaveSpawn" are where enemies appear. The wave
/// spawner sits here and starts when the room is entered.
/// </summary>
public class WaveArenaSlot : Behaviour
{
    public const string SpawnMarker = "WaveSpawn";

    /// <summary>The spawn markers of the arena's room, in map order.</summary>
    public List<Transform> SpawnPoints()
    {
        var list = new List<Transform>();
        var room = Transform.Parent;
        if (room is null) return list;
        for (int i = 0; i < room.ChildCount; i++)
            if (room.GetChild(i).GameObject.Name == SpawnMarker) list.Add(room.GetChild(i));
        return list;
    }
}
