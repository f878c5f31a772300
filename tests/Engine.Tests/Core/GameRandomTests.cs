/*
 * Pins down the contract of the static random source: repeatable from a seed, upper end excluded
 * for integers, both ends respected for floats. The tests that draw many values seed it first,
 * because its state is shared and unseeded draws would differ from run to run.
 */
using Engine;

namespace Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 100), GameRandom.Range(0.85f, 1f))).ToList();
        GameRandom.Seed(42);
        var again = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 100), GameRandom.Range(0.85f, 1f))).ToList();
        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(0, 10)]
    public void Integer_ranges_reach_every_value_but_the_upper_end(int min, int maxExclusive)
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(min, maxExclusive));
        // Set equality checks both directions: for -3 and 4 the draws must cover -3 to 3 and must
        // not contain 4.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(0.85f, 1f)]
    [InlineData(-0.3f, 1f)]
    [InlineData(-1e-3f, 1e6f)]
    public void Float_ranges_stay_inside_both_ends(float min, float max)
    {
        GameRandom.Seed(11);
        for (int i = 0; i < 20000; i++)
        {
            float v = GameRandom.Range(min, max);
            // InRange accepts both ends, so a draw rounded up to max still passes.
            Assert.InRange(v, min, max);
        }
    }

    [Fact]
    public void Empty_ranges_give_their_lower_end()
    {
        Assert.Equal(5, GameRandom.Range(5, 5));
        // A reversed range counts as empty too and gives its first argument.
        Assert.Equal(5, GameRandom.Range(5, 2));
        Assert.Equal(3f, GameRandom.Range(3f, 3f));
    }
}
