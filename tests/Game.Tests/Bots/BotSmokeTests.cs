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
}
