using Engine;
using Game.Tests.Bots;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.World;

/// <summary>Where a door puts the knight, nothing waits to hit it: no enemy (placed, or appearing at a wave spawn
/// point) within four units of any door's landing point.</summary>
[Collection("Bosses")]
public class DoorLandingTests
{
    public const float ClearRadius = 4f;

    [Fact]
    public void No_enemy_stands_within_four_units_of_a_door_landing_point()
    {
        using var game = BotGame.InRoom("w1_sendero", 1);
        var enemies = GameObject.FindObjectsOfType<Enemy_Script>(includeInactive: true).Select(e => (What: e.GameObject.Name, At: e.Transform.Position))
            .Concat(GameObject.FindObjectsOfType<EnemySpawner_Manager>(includeInactive: true)
                .SelectMany(s => s.spawnPoints).Select(p => (What: "wave spawn point", At: p.spawnTransform!.Position)))
            .ToList();
        // The markers a door sends the knight to, as the map sets them (doors of rooms still switched off have not
        // turned them into teleport points yet).
        var doors = GameObject.FindObjectsOfType<DoorTeleporter_Script>(includeInactive: true);
        var landings = doors.SelectMany(d => new[] { d.destino, d.destino2 }.OfType<GameObject>()
            .Select(m => (Door: d.GameObject.Name, At: m.Transform.Position))).ToList();
        Assert.True(doors.Count > 20 && landings.Count >= doors.Count - 1, $"{doors.Count} doors, {landings.Count} landings");
        Assert.True(enemies.Count > 20, $"{enemies.Count} enemies");
        var tooClose = (from l in landings
                        from e in enemies
                        where Vector2.Distance(l.At, e.At) < ClearRadius
                        select $"{e.What} at {e.At} is {Vector2.Distance(l.At, e.At):0.0} from the landing of {l.Door} at {l.At}").ToList();
        var nearest = (from l in landings from e in enemies orderby Vector2.Distance(l.At, e.At) select $"{e.What} {e.At} {Vector2.Distance(l.At, e.At):0.0} from {l.Door} {l.At}").Take(6);
        Console.WriteLine(string.Join("\n", nearest));
        Assert.True(tooClose.Count == 0, string.Join("\n", tooClose));
    }
}
