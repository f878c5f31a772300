/*
 * Loads the level from the repository's own content for each test and checks the built objects
 * rather than the map they come from. The constructor points the content root at the repository
 * and registers the templates before it loads the scene, because the loader is handed both. One
 * test walks the doors breadth first and then checks the boss and wave slots against the rooms it
 * visited; the other starts the level in each room in turn. The content root override is set
 * through a static call, so Dispose clears it after each test.
 */
using Engine;
using Engine.Hosting;
using GloamKnights.Foundation.Content;
using GloamKnights.Scenes;
using GloamKnights.World;

namespace Game.Tests.World;

/// <summary>The game's level as a whole: every room reachable from the first through its doors, and every slot the
/// bosses and waves plug into.</summary>
public sealed class LevelMapTests : IDisposable
{
    private static readonly string[] Bosses = { "Orvek", "Dynamite", "Grimsel", "Tavro", "Brulwick", "Halden", "Merrowin", "Pelko", "Dorrin", "Fennick" };

    private readonly HeadlessHost host;
    private readonly ContentProblems problems = new();
    private readonly Level level;

    public LevelMapTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        TemplateCatalog.RegisterAll(host.Runtime.Templates);
        Level? built = null;
        // The callback has to run before LoadScene returns, since the next statement takes its
        // result as non-null.
        host.LoadScene("level", _ => built = LevelLoader.Load(IngameScene.LevelMap, problems, host.Runtime.Templates));
        level = built!;
    }

    public void Dispose() => ContentRoot.SetOverride(null);

    /// <summary>
    /// Climbs from the object itself through its parents, so the nearest enclosing room wins; an
    /// object outside any room gives null.
    /// </summary>
    private static Room? RoomOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Room>() is { } r) return r;
        return null;
    }

    [Fact]
    public void Walking_the_doors_from_the_first_room_reaches_every_room_the_final_door_and_every_slot()
    {
        // Loading collects problems instead of stopping, so they are checked first; otherwise
        // broken content would show up below as a puzzling unreachable room.
        Assert.True(problems.Count == 0, "Content problems:\n" + problems);
        var first = LevelStart.Prepare(level, null).Room!;
        Assert.NotNull(first);

        var doors = GameObject.FindObjectsOfType<DoorTeleporter_Script>(includeInactive: true);
        // A room is marked as seen when it is queued, not when it is taken out, so doors that lead
        // back and forth cannot queue it twice and the walk ends.
        var seen = new HashSet<Room> { first };
        var queue = new Queue<Room>(seen);
        bool finalDoor = false;
        while (queue.Count > 0)
        {
            var room = queue.Dequeue();
            foreach (var door in doors)
            {
                if (RoomOf(door.GameObject) != room) continue;
                if (door.isEndOfGame) { finalDoor = true; continue; }
                foreach (var target in new[] { (destino: door.destino, sala: door.sala), (destino: door.destino2, sala: door.sala2) })
                {
                    if (target.destino is null) continue;
                    // The room named by the door wins; without one, or when that object has no
                    // Room, the room holding the destination object is used.
                    var into = target.sala?.GetComponent<Room>() ?? RoomOf(target.destino);
                    Assert.True(into is not null, $"a door of {room.RoomName} leads nowhere");
                    Assert.True(into!.Contains(target.destino.Transform.Position), $"a door of {room.RoomName} lands outside {into.RoomName}");
                    if (seen.Add(into)) queue.Enqueue(into);
                }
            }
        }

        Assert.True(finalDoor, "no final door is reachable");
        var unreached = level.Rooms.Where(r => !seen.Contains(r)).Select(r => r.RoomName).ToList();
        Assert.True(unreached.Count == 0, "rooms no door reaches: " + string.Join(", ", unreached));

        var arenas = GameObject.FindObjectsOfType<BossArenaSlot>(includeInactive: true);
        // Both sides are sorted, so the order in which arenas are found is irrelevant, but a
        // missing, extra or duplicated boss fails.
        Assert.Equal(Bosses.OrderBy(b => b), arenas.Select(a => a.boss).OrderBy(b => b));
        foreach (var a in arenas)
        {
            Assert.Contains(RoomOf(a.GameObject)!, seen);
            Assert.NotNull(a.bossSpawn);
            Assert.NotNull(a.cameraPosition);
            Assert.NotNull(a.gate);
            Assert.NotNull(a.gate2);
            Assert.False(a.gate!.ActiveSelf, "an arena's gates are open until the fight");
        }
        var waves = Assert.Single(GameObject.FindObjectsOfType<WaveArenaSlot>(includeInactive: true));
        Assert.Contains(RoomOf(waves.GameObject)!, seen);
        Assert.True(waves.SpawnPoints().Count >= 3);
    }

    [Fact]
    public void The_level_has_three_worlds_and_every_room_can_be_started_in()
    {
        var worlds = level.Rooms.Select(r => LevelStart.WorldOf(level, r)).Distinct().OrderBy(w => w).ToList();
        Assert.Equal(new[] { 1, 2, 3 }, worlds);
        foreach (var room in level.Rooms)
        {
            // The same level is reused for each room, so the last assertion also proves that
            // Prepare switches off the room chosen before.
            var choice = LevelStart.Prepare(level, room.RoomName);
            Assert.Same(room, choice.Room);
            Assert.True(room.Contains(choice.Spawn), $"{room.RoomName} starts its player outside itself");
            Assert.True(room.GameObject.ActiveSelf);
            Assert.Single(level.Rooms, r => r.GameObject.ActiveSelf);
        }
    }
}
