namespace EndToEnd.Tests;

/// <summary>The boss arenas and the wave arena in a real window, driven by input scripts.</summary>
public class BossArenaTests
{
    [SkippableFact]
    public void The_player_walks_into_Orveks_arena_and_the_boss_wakes_shows_his_bar_and_casts()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-boss");
        try
        {
            var script = Path.Combine(data, "boss.txt");
            var lines = new List<string> { "# walk right into the arena, then strike at the cult leader", "5 mouse move 1200 360", "10 key down d", "150 key up d" };
            for (int f = 160; f <= 500; f += 20) { lines.Add($"{f} mouse down leftButton"); lines.Add($"{f + 2} mouse up leftButton"); }
            File.WriteAllLines(script, lines);
            var shots = new[] { 30, 300, 330, 360, 400, 440 }.ToDictionary(f => f, f => Path.Combine(data, $"boss_{f}.png"));
            var args = new List<string> { "--data-dir", data, "--scene", "BossOrvek", "--frames", "460", "--fixed-dt", "0.0166667", "--seed", "3", "--input-script", script };
            foreach (var (f, path) in shots) { args.Add("--screenshot"); args.Add($"{f}:{path}"); }
            var run = GameRunner.Run(args);
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            foreach (var (f, path) in shots) GameRunner.Keep(path, $"boss_orvek_{f}.png");
            Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(data, "log.txt")));

            // Before the player walks in there is no bar and no boss.
            var before = new Picture(shots[30]);
            Assert.Null(before.Find(0x8a, 0x24, 0x33, top: 50, bottom: 110));
            Assert.Null(before.Find(0x77, 0x42, 0x8f));

            // In the fight: his purple robe, the red fill of the bar at the top, and a violet bolt flying clear of him.
            var fight = shots.Where(s => s.Key >= 300).Select(s => new Picture(s.Value)).ToList();
            Assert.All(fight, p => Assert.NotNull(p.Find(0x8a, 0x24, 0x33, top: 50, bottom: 110)));
            // The robe's deep purple edge is his alone (the bolt is violet, light violet and white); he flickers while
            // winding up, so some frames show him blended.
            var robe = fight.Select(p => p.Find(0x2a, 0x17, 0x40, top: 300)).FirstOrDefault(r => r is not null);
            Assert.NotNull(robe);
            Assert.Contains(fight, p => p.Find(0xab, 0x78, 0xc2, top: 300) is { } v && v.Left < robe!.Value.Left - 20);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void The_player_survives_two_waves_and_the_banner_announces_each()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-waves");
        try
        {
            var script = Path.Combine(data, "waves.txt");
            var lines = new List<string> { "# stand in the middle and strike, turning from side to side", "5 mouse move 1200 360" };
            bool right = false;
            for (int f = 600; f < 2700; f += 10)
            {
                if (f % 40 == 0) { right = !right; lines.Add($"{f} mouse move {(right ? 1200 : 80)} 400"); }
                lines.Add($"{f} mouse down leftButton");
                lines.Add($"{f + 2} mouse up leftButton");
            }
            File.WriteAllLines(script, lines);
            var shots = new[] { 1200, 1800, 2600 }.ToDictionary(f => f, f => Path.Combine(data, $"waves_{f}.png"));
            var args = new List<string> { "--data-dir", data, "--scene", "Waves", "--frames", "2600", "--fixed-dt", "0.0166667", "--seed", "5", "--input-script", script };
            foreach (var (f, path) in shots) { args.Add("--screenshot"); args.Add($"{f}:{path}"); }
            var run = GameRunner.Run(args);
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            foreach (var (f, path) in shots) GameRunner.Keep(path, $"{Path.GetFileName(path)}");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.DoesNotContain("[error]", log);
            Assert.Contains("Oleada superada: 2", log);

            // The banner's gold letters: up after the first wave, gone while the second is fought, up again after it
            // with another number.
            int Gold(int frame) => new Picture(shots[frame]).Find(0xf5, 0xdc, 0x86, top: 150, bottom: 230)?.Count ?? 0;
            int first = Gold(1200), between = Gold(1800), second = Gold(2600);
            Assert.True(first > 1000, $"no banner after the first wave ({first})");
            Assert.True(between < first / 10, $"the banner stayed up during the second wave ({between})"); // a dropped coin's glint may show
            Assert.True(second > 1000 && second != first, $"no new banner after the second wave ({second} vs {first})");
        }
        finally { Directory.Delete(data, true); }
    }
}
