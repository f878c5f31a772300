using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>
/// Every boss on its level arena, against three bots over five seeds: one that stands inside it mashing strike and
/// one that stands beside it mashing must each lose half their health within a minute; one that plays the tells
/// must beat it within two minutes in at least four seeds of five.
/// </summary>
[Collection("Bosses")]
public class BossBotTests(ITestOutputHelper output)
{
    public static readonly int[] Seeds = { 1, 2, 3, 4, 5 };
    public static TheoryData<string> Bosses => new(BossRooms.All.Select(b => b.Boss));

    private BotRun Run(string boss, int seed, Func<BossFight, IBot> make, float seconds)
    {
        using var fight = BossFight.Enter(boss, seed);
        var run = fight.Game.Play(make(fight), seconds, _ => fight.Beaten);
        output.WriteLine($"{boss}: {run}, boss {Math.Max(0, fight.Body ? fight.Body.currentHealth : 0)}/{fight.Body.maxHealth}");
        return run;
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Standing_inside_or_beside_the_boss_and_mashing_costs_half_the_knights_health_within_a_minute(string boss)
    {
        foreach (int seed in Seeds)
        {
            var inside = Run(boss, seed, f => new InsideMasher(f), 60f);
            var beside = Run(boss, seed, f => new BesideMasher(f), 60f);
            Assert.True(inside.Died || inside.HealthLost * 2 >= inside.StartHealth, $"inside: {inside}");
            Assert.True(beside.Died || beside.HealthLost * 2 >= beside.StartHealth, $"beside: {beside}");
        }
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_knight_who_plays_the_tells_beats_the_boss_within_two_minutes_in_four_seeds_of_five(string boss)
    {
        var runs = Seeds.Select(seed => Run(boss, seed, f => new TellsBot(f), 120f)).ToList();
        int won = runs.Count(r => r.Reached && !r.Died);
        Assert.True(won >= 4, $"{boss}: won {won} of {runs.Count}:\n" + string.Join("\n", runs));
    }
}
