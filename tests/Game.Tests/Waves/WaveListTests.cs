/*
 * These tests check the wave list at three levels. Some read the list that WaveList.Load gives and
 * compare counts and the mix of enemies; one feeds broken JSON through DataFile.Load and looks for
 * the field named in the reported problems. The last plays ten waves in the real arena, destroying
 * the enemies itself, to see when Achievement_Manager unlocks the award.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Bots;
using GloamKnights.Enemies.Waves;
using GloamKnights.Progression;
using Xunit.Abstractions;

namespace Game.Tests.Waves;

/// <summary>The arena's waves as the data file gives them, and the wave achievements they make reachable.</summary>
[Collection("Bosses")]
public class WaveListTests(ITestOutputHelper output)
{
    /// <summary>
    /// These strings are matched exactly against the enemy names in the waves, so renaming an enemy
    /// in the data silently lowers the share measured below.
    /// </summary>
    private static readonly string[] Hard = { "EnemyLanza", "EnemyArcher", "EnemyCreeper", "EnemyEspada" };

    [Fact]
    public void The_arena_holds_enough_waves_for_every_wave_achievement()
    {
        var waves = WaveList.Load()!.AllWaves();
        int highest = EnemySpawner_Manager.WaveAchievements.Max(a => a.Wave);
        // The achievement of wave N comes as the wave at index N starts, so the list needs more than N waves.
        Assert.True(waves.Count > highest, $"{waves.Count} waves");
    }

    [Fact]
    public void Later_waves_send_more_enemies_and_more_of_the_harder_kinds()
    {
        var waves = WaveList.Load()!.AllWaves();
        // The range is zero-based and leaves out its end: HardShare(7, 20) covers waves 8 to 20.
        // The cast to double keeps the division from rounding down to 0.
        double HardShare(int from, int to) => waves.Skip(from).Take(to - from).SelectMany(w => w).Count(Hard.Contains)
            / (double)waves.Skip(from).Take(to - from).Sum(w => w.Count);
        // Equal neighbours are allowed, so the count may stay level once it reaches a maximum; it
        // may not drop.
        for (int i = 1; i < waves.Count; i++) Assert.True(waves[i].Count >= waves[i - 1].Count, $"wave {i + 1} sends fewer than wave {i}");
        Assert.True(waves[99].Count > waves[9].Count);
        Assert.True(HardShare(80, 100) > HardShare(7, 20), $"{HardShare(7, 20):0.00} → {HardShare(80, 100):0.00}");
        output.WriteLine(string.Join(" ", waves.Select(w => w.Count)));
    }

    /// <summary>
    /// Each row is valid but for one field, and the expected text is that field's path, with a
    /// zero-based index inside a list, as in more.tiers[0].enemies.
    /// </summary>
    [Theory]
    [InlineData("""{"waves":[{"enemies":["EnemyUnarmed"]}],"more":{"until":0,"firstCount":1,"moreEvery":1,"maxCount":2,"tiers":[{"fromWave":1,"enemies":["EnemyUnarmed"]}]}}""", "more.until")]
    [InlineData("""{"waves":[{"enemies":["EnemyUnarmed"]}],"more":{"until":5,"firstCount":0,"moreEvery":1,"maxCount":2,"tiers":[{"fromWave":1,"enemies":["EnemyUnarmed"]}]}}""", "more.firstCount")]
    [InlineData("""{"waves":[{"enemies":["EnemyUnarmed"]}],"more":{"until":5,"firstCount":1,"moreEvery":1,"maxCount":2,"tiers":[]}}""", "more.tiers")]
    [InlineData("""{"waves":[{"enemies":["EnemyUnarmed"]}],"more":{"until":5,"firstCount":1,"moreEvery":1,"maxCount":2,"tiers":[{"fromWave":1,"enemies":[]}]}}""", "more.tiers[0].enemies")]
    public void A_broken_rule_is_reported_by_its_field(string json, string field)
    {
        var problems = new GloamKnights.Foundation.Content.ContentProblems();
        string path = Path.Combine(Path.GetTempPath(), "gk-waves-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        // The loaded value is ignored, since only the collected problems matter. The finally block
        // removes the temporary file even if loading throws.
        try { GloamKnights.Foundation.Content.DataFile.Load<WaveList>(path, problems); }
        finally { File.Delete(path); }
        Assert.Contains(problems.Items, p => p.Field == field);
    }

    [Fact]
    public void Surviving_ten_waves_of_the_level_arena_earns_the_ten_wave_achievement_and_not_before()
    {
        using var game = BotGame.InRoom("w2_arena_oleadas", seed: 4);
        var spawner = GameObject.FindObjectsOfType<EnemySpawner_Manager>().Single();
        var list = Achievement_Manager.Instance!.achievementList!;
        for (int survived = 0; survived < 10; survived++)
        {
            Assert.False(Achievement_Manager.IsUnlocked(list, "10 Oleadas"), $"unlocked after {survived} waves");
            // Wait for the wave to be sent in full, then end every enemy of it.
            Assert.True(game.Host.StepUntil(() => spawner.WaveOnNumber == survived + 1 && GameObject.FindWithTag("Enemigo") is not null, 60 * 40));
            // ClearWave returns false, so this condition is met only by the countdown starting.
            // Until then each check destroys the enemies present, including those sent late in the
            // wave; once the countdown is above zero the || skips the call.
            game.Host.StepUntil(() => spawner.currentTimeBetweenWaves > 0 || ClearWave(), 60 * 60);
            game.Host.StepUntil(() => spawner.WaveOnNumber == 0, 60 * 5);
        }
        // The loop's own check last ran after nine waves, so this short wait gives the tenth time
        // to be credited.
        game.Host.StepSeconds(0.5f);
        Assert.True(Achievement_Manager.IsUnlocked(list, "10 Oleadas"));
        Assert.False(Achievement_Manager.IsUnlocked(list, "15 Oleadas"));
    }

    /// <summary>
    /// Written as a condition so that StepUntil can call it again and again for its side effect;
    /// returning false keeps the stepping going.
    /// </summary>
    private static bool ClearWave()
    {
        foreach (var e in GameObject.FindObjectsOfType<GloamKnights.Enemies.Enemy_Script>()) EngineObject.Destroy(e.GameObject);
        return false;
    }
}
