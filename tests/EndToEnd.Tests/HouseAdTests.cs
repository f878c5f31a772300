namespace EndToEnd.Tests;

/// <summary>A house-ad trailer in a real window: downloaded from the studio server, played full screen with the
/// game muted, skippable after its countdown.</summary>
public class HouseAdTests
{
    private static readonly (byte R, byte G, byte B) Gold = (0xf5, 0xdc, 0x86);

    [SkippableFact]
    public void A_downloaded_trailer_plays_after_a_restart_and_its_skip_button_gives_the_game_back()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-housead");
        // Every honoured interstitial is a house ad, and every request is honoured.
        using var studio = new StudioProcess(data);
        studio.SetRemote(new Dictionary<string, string> { ["FakeAdFrequency"] = "100", ["InterstitialInterval"] = "1" });
        try
        {
            // Escape pauses once the trailers are down; the pause menu's second button restarts, which asks for an
            // interstitial on the way out (2 s of fade). The trailer's skip comes 14 s after it starts; Enter
            // presses it (it takes the focus when it appears).
            string script = Path.Combine(data, "housead.txt");
            File.WriteAllText(script,
                "300 key tap escape\n" +
                "330 mouse move 640 238\n331 mouse down leftButton\n333 mouse up leftButton\n" +
                "1400 key tap enter\n");
            string Shot(int frame) => Path.Combine(data, $"housead_{frame:0000}.png");
            int[] frames = { 700, 1390, 1460 };
            var args = new List<string>
            {
                "--data-dir", data, "--scene", "Ingame", "--frames", "1460", "--fixed-dt", "0.0166667", "--seed", "4",
                "--input-script", script, "--studio-url", studio.Url,
            };
            foreach (var f in frames) { args.Add("--screenshot"); args.Add($"{f}:{Shot(f)}"); }
            var run = GameRunner.Run(args, TimeSpan.FromSeconds(180));
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            foreach (var f in frames) GameRunner.Keep(Shot(f), $"housead_{f:0000}.png");
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));

            Assert.Contains("video gk_arena descargado", log);
            Assert.Contains("video gk_mazmorra descargado", log);
            Assert.True(File.Exists(Path.Combine(data, "gk_arena.gif")) && File.Exists(Path.Combine(data, "gk_mazmorra.png")));
            // Playing: the trailer fills the screen with the game's name in gold on its bar, or (the shorter trailer
            // already over) on its end card; no skip yet.
            var playing = new Picture(Shot(700));
            Assert.True(playing.DistinctColors() > 12, "no trailer picture on screen");
            bool named = playing.Find(Gold.R, Gold.G, Gold.B, top: 610, bottom: 700)?.Count > 200 || playing.Find(Gold.R, Gold.G, Gold.B, top: 340, bottom: 420)?.Count > 200;
            Assert.True(named, "no game name on the trailer");
            Assert.DoesNotContain("House ad: skipped", log[..log.IndexOf("Leaving the game scene", StringComparison.Ordinal)]);
            // The countdown is over: the skip button shows; Enter skips and the game goes on at normal speed.
            Assert.Contains("House ad: skipped", log);
            var skippable = new Picture(Shot(1390));
            // The button alone, focused (its gold frame), with no grey box left beside it by the countdown.
            Assert.True(skippable.Find(255, 214, 92, top: 20, bottom: 96)?.Count > 100, "no focused skip button");
            Assert.True(skippable.Find(128, 128, 128, top: 20, bottom: 96) is not { Count: > 300 }, "a grey box is left beside the skip button");
            var after = new Picture(Shot(1460));
            Assert.True(after.Find(Gold.R, Gold.G, Gold.B, top: 340, bottom: 420) is not { Count: > 200 }, "the trailer's end card is still up");
            // House ads are not network ads: nothing is reported for them.
            Assert.False(studio.EventCounts().ContainsKey("PlayerWatchedAd"));
        }
        finally { Directory.Delete(data, true); }
    }
}
