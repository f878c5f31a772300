namespace EndToEnd.Tests;

/// <summary>The village's menu stations in a real window: the skin selector buys and dresses the knight, the quests
/// board shows the day's three quests.</summary>
public class ProgressionTests
{
    private static readonly (byte R, byte G, byte B) Gold = (0xf5, 0xdc, 0x86), Orange = (0xc9, 0x49, 0x3a);

    [SkippableFact]
    public void The_knight_buys_and_wears_a_skin_at_its_station_and_the_quests_board_shows_three_quests()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-progression");
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{ \"format\": 1, \"entries\": { \"PlayerCoins\": { \"type\": \"int\", \"value\": 1000 } } }");
            // Walk from the village's door to the skin board, open it, step once to the right (the ember skin),
            // buy it, wear it; then walk back to the quests board and open it.
            string script = Path.Combine(data, "stations.txt");
            File.WriteAllText(script,
                "20 key down d\n75 key up d\n110 key tap e\n" +
                "160 key down d\n166 key up d\n200 key tap e\n240 key tap e\n" +
                "300 key down a\n335 key up a\n360 key tap e\n420 key tap escape\n");
            string Shot(int frame) => Path.Combine(data, $"stations_{frame:0000}.png");
            int[] frames = { 100, 150, 290, 410, 445 };
            var args = new List<string>
            {
                "--data-dir", data, "--scene", "Ingame", "--room", "w1_aldea", "--frames", "450", "--fixed-dt", "0.0166667",
                "--seed", "5", "--input-script", script,
            };
            foreach (var f in frames) { args.Add("--screenshot"); args.Add($"{f}:{Shot(f)}"); }
            var run = GameRunner.Run(args);
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            foreach (var f in frames) GameRunner.Keep(Shot(f), $"stations_{f:0000}.png");
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            string settings = File.ReadAllText(Path.Combine(data, "settings.json"));

            // The selector is open along the bottom with the skin's name in gold.
            var open = new Picture(Shot(150));
            Assert.True(open.Find(Gold.R, Gold.G, Gold.B, top: 500, bottom: 720)?.Count > 300, "no skin selector at the bottom");
            // Bought for 150 coins and worn: the knight is drawn in the ember skin's orange, which it had none of.
            Assert.Contains("Skin unlocked: skin_brasa", log);
            Assert.Contains("\"value\": \"Brasa\"", settings);
            Assert.Contains("\"value\": 850", settings);
            int before = new Picture(Shot(100)).Find(Orange.R, Orange.G, Orange.B, top: 380, bottom: 540)?.Count ?? 0;
            int after = new Picture(Shot(290)).Find(Orange.R, Orange.G, Orange.B, top: 380, bottom: 540)?.Count ?? 0;
            Assert.True(after > before + 40, $"the knight does not show the skin: {before} orange pixels before, {after} after");
            Assert.True((new Picture(Shot(290)).Find(Gold.R, Gold.G, Gold.B, top: 500, bottom: 720)?.Count ?? 0) < 100, "the selector is still open");

            // The quests board: its title and the day's three quests, stored in their slots.
            var quests = new Picture(Shot(410));
            Assert.True(quests.Find(Gold.R, Gold.G, Gold.B, top: 80, bottom: 135)?.Count > 400, "no quests panel title");
            foreach (var slot in new[] { "QUEST_1", "QUEST_2", "QUEST_3" }) Assert.Contains($"\"{slot}\"", settings);
            // Escape closes it, and the same press does not open the pause menu (the wallet's gold frame stays at the right).
            Assert.True(new Picture(Shot(445)).Find(Gold.R, Gold.G, Gold.B, top: 60, bottom: 135) is not { Left: < 1000 }, "the quests panel or the pause menu is open");
        }
        finally { Directory.Delete(data, true); }
    }
}
