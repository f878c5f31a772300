using System.Buffers.Binary;

namespace EndToEnd.Tests;

/// <summary>The death, revive and pause menus in a real window, with the game's sound recorded to a WAV file.</summary>
public class HudTests
{
    private static readonly (byte R, byte G, byte B) Gold = (0xf5, 0xdc, 0x86), Orange = (0xef, 0x8a, 0x48);

    [SkippableFact]
    public void The_player_dies_watches_a_rewarded_ad_revives_and_the_pause_menu_restarts_the_run()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-hud");
        // Online, so the ad service starts; no house ads, so the rewarded ad is the network's.
        using var studio = new StudioProcess(data);
        studio.SetRemote(new Dictionary<string, string> { ["FakeAdFrequency"] = "0" });
        try
        {
            // The development room strikes the player half a second in; the revive panel is up by frame 180.
            // Enter accepts the revive (its button is selected), Enter again closes the watched ad (a sure simulated
            // network with a 4-second rewarded ad), Escape pauses, and a click on the second button of the pause
            // menu restarts.
            string script = Path.Combine(data, "hud.txt");
            File.WriteAllText(script,
                "230 key tap enter\n" +
                "560 key tap enter\n" +
                "800 key tap escape\n" +
                "830 mouse move 640 238\n831 mouse down leftButton\n833 mouse up leftButton\n");
            string Shot(int frame) => Path.Combine(data, $"hud_{frame:0000}.png");
            int[] frames = { 200, 400, 700, 815, 1150 };
            var args = new List<string>
            {
                "--data-dir", data, "--scene", "HudCheck", "--frames", "1150", "--fixed-dt", "0.0166667", "--seed", "3",
                "--input-script", script, "--record-audio", Path.Combine(data, "hud.wav"),
                "--ad-network", "fill=1,load-fail=0,show-fail=0,latency=0.2,rewarded-seconds=4", "--studio-url", studio.Url,
            };
            foreach (var f in frames) { args.Add("--screenshot"); args.Add($"{f}:{Shot(f)}"); }
            var run = GameRunner.Run(args);
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            foreach (var f in frames) GameRunner.Keep(Shot(f), $"hud_{f:0000}.png");
            KeepArtifact(Path.Combine(data, "hud.wav"), "hud.wav");
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));

            // The revive panel with its title, counting down.
            var death = new Picture(Shot(200));
            Assert.True(death.Find(Orange.R, Orange.G, Orange.B, top: 180, bottom: 250)?.Count > 400, "no death panel title");
            // The network's full-screen ad, with its title on the band, while the game waits.
            var ad = new Picture(Shot(400));
            Assert.True(ad.Find(Gold.R, Gold.G, Gold.B, top: 440, bottom: 520)?.Count > 400, "no rewarded ad on screen");
            // Revived: the sequence ran in order and the panel gave pausing back.
            int accepted = log.IndexOf("Given rewarded stuff aaa", StringComparison.Ordinal);
            int released = log.IndexOf("EnablePaused called", StringComparison.Ordinal);
            Assert.True(accepted > 0 && released > accepted, "the revive did not run to its end");
            // The studio's analytics recorded the watched rewarded ad.
            // (one interstitial request in three is honoured, so the one restart showed none: the event is the rewarded ad's)
            Assert.Equal(1, studio.EventCounts().GetValueOrDefault("PlayerWatchedAd"));
            var revived = new Picture(Shot(700));
            Assert.Null(revived.Find(Orange.R, Orange.G, Orange.B, top: 180, bottom: 250));
            // The pause menu is open; its restart reloads the game scene.
            var paused = new Picture(Shot(815));
            Assert.True(paused.Find(Gold.R, Gold.G, Gold.B, top: 60, bottom: 120)?.Count > 300, "no pause menu title");
            Assert.Contains("Leaving the game scene for 'Ingame'", log);
            var restarted = new Picture(Shot(1150));
            // (the wallet's gold frame at the right edge shares the band)
            Assert.True(restarted.Find(Gold.R, Gold.G, Gold.B, top: 60, bottom: 120) is not { Left: < 1000 }, "the pause menu is still open");
            Assert.True(restarted.DistinctColors() > 16, "the restarted scene is not drawn");

            // The recording holds the music all through and the effects over it: not silence.
            var windows = WindowPeaks(Path.Combine(data, "hud.wav"), 0.5);
            Assert.True(windows.Count >= 10, $"only {windows.Count} half-seconds recorded");
            double sounding = windows.Count(p => p > 0.02) / (double)windows.Count;
            Assert.True(sounding > 0.7, $"sound in only {sounding:P0} of the run");
            Assert.True(windows.Max() > 0.1, $"the recording peaks at {windows.Max():0.000}");
        }
        finally { Directory.Delete(data, true); }
    }

    private static void KeepArtifact(string file, string name)
    {
        var root = Environment.GetEnvironmentVariable("GK_ARTIFACTS") is { Length: > 0 } a ? a : Path.Combine(GameRunner.RepositoryRoot, "artifacts");
        Directory.CreateDirectory(root);
        if (File.Exists(file)) File.Copy(file, Path.Combine(root, name), overwrite: true);
    }

    /// <summary>The loudest sample of each window of the recording (16-bit or float PCM).</summary>
    private static List<double> WindowPeaks(string path, double seconds)
    {
        var bytes = File.ReadAllBytes(path);
        int fmt = bytes.AsSpan().IndexOf("fmt "u8), data = bytes.AsSpan().IndexOf("data"u8);
        Assert.True(fmt >= 0 && data > fmt, $"{path} is not a WAV file");
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 10));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(fmt + 12));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 22));
        int size = bits / 8;
        var samples = bytes.AsSpan(data + 8);
        int perWindow = (int)(rate * seconds) * channels;
        var peaks = new List<double>();
        double peak = 0;
        int inWindow = 0;
        for (int i = 0; i + size <= samples.Length; i += size)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(samples[i..]) : BinaryPrimitives.ReadInt16LittleEndian(samples[i..]) / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            if (++inWindow == perWindow) { peaks.Add(peak); peak = 0; inWindow = 0; }
        }
        return peaks;
    }
}
