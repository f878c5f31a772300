using Engine;
using GloamKnights.Enemies.Waves;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>A player in the wave arena who fights a wave, goes out between waves and comes back.</summary>
[Collection("Bosses")]
public class WaveBotTests(ITestOutputHelper output)
{
    private const string Arena = "w2_arena_oleadas", Camp = "w2_campamento";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_knight_who_leaves_between_waves_and_comes_back_finds_the_next_wave_coming(int seed)
    {
        using var game = BotGame.InRoom(Arena, seed);
        var fighter = new Fighter();

        // The first wave: fight it to the end.
        var first = game.Play(fighter, 60f, g => g.Enemies.Count > 0);
        Assert.True(first.Reached, "the first wave never came: " + first);
        var fight = game.Play(fighter, 90f, g => g.Enemies.Count == 0 && g.Seconds > first.PlayedSeconds + 4);
        output.WriteLine("first wave: " + fight);
        Assert.True(fight.Reached && !fight.Died, fight.ToString());

        // Out through the arena's door, and back through the camp's.
        var leave = game.Play(new DoorWalker(game.Doors.Single()), 20f, g => g.Room?.RoomName == Camp);
        output.WriteLine("out: " + leave);
        Assert.True(leave.Reached, leave.ToString());
        game.Idle(2f);
        var campDoor = game.Doors.OrderBy(d => Microsoft.Xna.Framework.Vector2.Distance(d.Transform.Position, game.KnightAt)).First();
        var back = game.Play(new DoorWalker(campDoor), 20f, g => g.Room?.RoomName == Arena);
        output.WriteLine("back: " + back);
        Assert.True(back.Reached, back.ToString());

        // The second wave comes within one countdown and its enemies reach the knight.
        var second = game.Play(fighter, 20f, g => g.Enemies.Count > 0);
        output.WriteLine("second wave came: " + second);
        Assert.True(second.Reached, "no enemy 20 s after coming back: " + second);
        var spawner = GameObject.FindObjectsOfType<EnemySpawner_Manager>().Single();
        Assert.Equal(2, spawner.WaveOnNumber);
    }
}
