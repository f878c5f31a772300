/*
 * Tries the bot harness with two small bots, each played in one room from a fixed seed.
 * BotGame.Play hands the game to the bot's Think, which sets keys and aim; the test then judges
 * the knight's position and facing, or the enemy count, that results.
 */
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>The harness itself: keys reach the knight, and a level room plays fast enough headless.</summary>
[Collection("Bosses")]
public class BotHarnessTests(ITestOutputHelper output)
{
    private sealed class HoldRight : IBot
    {
        public void Think(BotGame game)
        {
            game.Keys.Move(1);
            // The aim is set from the knight's own place on each call, because he faces the
            // pointer and would walk past a fixed point and turn round.
            game.Keys.Aim(game.KnightAt + new Microsoft.Xna.Framework.Vector2(3, 0));
        }
    }

    [Fact]
    public void Holding_right_walks_the_knight_right_in_the_first_room()
    {
        using var game = BotGame.InRoom("w1_sendero", seed: 1);
        float startX = game.KnightAt.X;
        var run = game.Play(new HoldRight(), 2f);
        output.WriteLine(run.ToString());
        Assert.True(game.KnightAt.X > startX + 5, $"moved from {startX} to {game.KnightAt.X}");
        Assert.Equal(1, game.Knight.Facing);
    }

    /// <summary>Walks to the nearest enemy and clicks at it.</summary>
    private sealed class StrikeNearest : IBot
    {
        public void Think(BotGame game)
        {
            var target = game.NearestEnemy();
            if (target is null) { game.Keys.Move(0); return; }
            var at = target.Transform.Position;
            float dx = at.X - game.KnightAt.X;
            game.Keys.Aim(at + new Microsoft.Xna.Framework.Vector2(0, 0.5f));
            game.Keys.Move(MathF.Abs(dx) > 0.9f ? Math.Sign(dx) : 0);
            // Walking stops within 0.9 units but striking starts within 1.4, so at 1.2 the bot
            // does both. The frame test spaces its clicks 20 frames apart.
            if (MathF.Abs(dx) < 1.4f && game.Frames % 20 == 0) game.Keys.Strike();
        }
    }

    [Fact]
    public void A_bot_aiming_and_clicking_kills_the_clearings_first_goblin()
    {
        using var game = BotGame.InRoom("w1_claro", seed: 2);
        int before = game.Enemies.Count;
        Assert.True(before >= 1);
        var run = game.Play(new StrikeNearest(), 20f, g => g.Enemies.Count < before);
        output.WriteLine(run.ToString());
        Assert.True(run.Reached, run.ToString());
    }
}
