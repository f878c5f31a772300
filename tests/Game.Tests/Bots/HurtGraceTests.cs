using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>
/// A knight standing still among the big wood's slimes: each hit that lands must buy him a moment of grace, so a
/// crowd of small foes wears him down over seconds instead of killing him from full health in under a second.
/// </summary>
[Collection("Bosses")]
public class HurtGraceTests(ITestOutputHelper output)
{
    /// <summary>Does nothing at all; notes the moments the knight loses health.</summary>
    private sealed class StandingStill : IBot
    {
        private int lastHealth = int.MinValue;
        public List<float> Hits { get; } = [];

        public void Think(BotGame game)
        {
            int health = game.Knight.currentHealth;
            if (lastHealth != int.MinValue && health < lastHealth) Hits.Add(game.Seconds);
            lastHealth = health;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hits_on_a_knight_standing_on_the_ground_land_at_least_a_second_apart(int seed)
    {
        using var game = BotGame.InRoom("w1_espesura", seed);
        var bot = new StandingStill();

        var run = game.Play(bot, maxSeconds: 25, stopOnDeath: true);
        output.WriteLine(run + " hits at " + string.Join(", ", bot.Hits.Select(t => t.ToString("0.00"))));

        Assert.True(bot.Hits.Count >= 2, "the wood's slimes never reached a knight standing still");
        for (int i = 1; i < bot.Hits.Count; i++)
            Assert.True(bot.Hits[i] - bot.Hits[i - 1] >= 0.95f,
                $"hit {i + 1} landed {bot.Hits[i] - bot.Hits[i - 1]:0.00} s after the one before");
    }
}
