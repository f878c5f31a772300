namespace EndToEnd.Tests;

/// <summary>The development arena in a real window: the player walks into a goblin striking, fells it and walks on over
/// what it dropped and the pickups laid out beyond it.</summary>
public class EnemyTests
{
    [SkippableFact]
    public void The_player_fights_a_goblin_in_the_arena_and_picks_up_the_drops()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-enemy");
        try
        {
            var script = Path.Combine(data, "fight.txt");
            var lines = new List<string> { "# face right, walk into the goblin striking, then over the drops", "5 mouse move 1200 360", "40 key down d" };
            for (int f = 60; f <= 200; f += 15) { lines.Add($"{f} mouse down leftButton"); lines.Add($"{f + 2} mouse up leftButton"); }
            lines.AddRange(new[] { "260 key up d", "270 key down a", "300 key up a" });
            File.WriteAllLines(script, lines);
            string start = Path.Combine(data, "arena_start.png"), fight = Path.Combine(data, "arena_fight.png"), after = Path.Combine(data, "arena_after.png");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Arena", "--frames", "330", "--fixed-dt", "0.0166667", "--fast", "--seed", "5",
                "--input-script", script, "--screenshot", $"30:{start}", "--screenshot", $"100:{fight}", "--screenshot", $"330:{after}",
            });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(start, "arena_start.png");
            GameRunner.Keep(fight, "arena_fight.png");
            GameRunner.Keep(after, "arena_after.png");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.DoesNotContain("[error]", log);

            // The goblin's dark green shading is on screen during the fight.
            var a = new Picture(fight);
            Assert.True(a.DistinctColors() > 16);
            Assert.NotNull(a.Find(0x28, 0x51, 0x3a, top: 300, bottom: 480));

            // What the player walked over went into the wallet: the coin and gem counters (top right) show other numbers.
            var s = new Picture(start);
            var b = new Picture(after);
            string coinsBefore = Digits(s, 15, 55), coinsAfter = Digits(b, 15, 55), gemsBefore = Digits(s, 66, 106), gemsAfter = Digits(b, 66, 106);
            Assert.True(coinsBefore != coinsAfter, $"coin counter unchanged ({coinsAfter.Count(c => c == '#')} light pixels)");
            Assert.True(gemsBefore != gemsAfter, $"gem counter unchanged ({gemsAfter.Count(c => c == '#')} light pixels)");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The light gold digits of a counter (the right part of its panel), row by row.</summary>
    private static string Digits(Picture p, int top, int bottom)
    {
        var text = new System.Text.StringBuilder();
        for (int y = top; y < bottom; y++)
            for (int x = 1180; x < 1250; x++)
            {
                var (r, g, b) = p[x, y];
                text.Append(r + g + b > 500 ? '#' : '.');
            }
        return text.ToString();
    }
}
