namespace EndToEnd.Tests;

/// <summary>The mix at default volumes, heard through the real sound device: the knight's strikes stand out over the
/// game scene's music. Two paced runs of the same seconds, one striking three times and one not, are recorded and
/// compared window by window.</summary>
public class SoundMixTests
{
    [SkippableFact]
    public void Strikes_are_clearly_heard_over_the_music_at_default_volumes()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-mix");
        try
        {
            double[] Record(string name, string script)
            {
                string input = Path.Combine(data, name + ".txt"), wav = Path.Combine(data, name + ".wav");
                File.WriteAllText(input, script);
                var run = GameRunner.Run(new[]
                {
                    "--data-dir", Path.Combine(data, name), "--scene", "Ingame", "--frames", "170", "--fixed-dt", "0.0166667",
                    "--seed", "3", "--input-script", input, "--record-audio", wav,
                });
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
                return Recording.WindowLevels(wav, 0.05);
            }

            const string aim = "5 mouse move 1000 300\n";
            var quiet = Record("music", aim);
            var strikes = Record("strikes", aim + "70 mouse down leftButton\n72 mouse up leftButton\n" +
                                                "100 mouse down leftButton\n102 mouse up leftButton\n" +
                                                "130 mouse down leftButton\n132 mouse up leftButton\n");

            // The two recordings are lined up by the music's first sound (the scene starts it on its first frame); around
            // each strike the loudest 50 ms stands at least 4 dB over the same window of the music alone.
            const double window = 0.05;
            int Onset(double[] levels) => Array.FindIndex(levels, l => l > 0.02);
            int quietStart = Onset(quiet), strikeStart = Onset(strikes);
            Assert.True(quietStart >= 0 && strikeStart >= 0, "the music is not heard");
            foreach (int frame in new[] { 70, 100, 130 })
            {
                int expected = (int)Math.Round(frame / 60.0 / window);
                double best = double.NegativeInfinity;
                for (int k = expected - 2; k <= expected + 8; k++)
                {
                    int a = strikeStart + k, b = quietStart + k;
                    if (a >= strikes.Length || b >= quiet.Length) break;
                    best = Math.Max(best, 20 * Math.Log10(strikes[a] / Math.Max(1e-6, quiet[b])));
                }
                Assert.True(best >= 4, $"the strike of frame {frame} stands only {best:0.0} dB over the music");
            }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The knight's other moves are heard as clearly as its strikes: three jumps (with their landings) and
    /// three rolls, each recorded beside the same seconds of music alone and of three strikes.</summary>
    [SkippableFact]
    public void Jumps_landings_and_rolls_are_heard_like_strikes()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-moves");
        try
        {
            double[] Record(string name, string script)
            {
                string input = Path.Combine(data, name + ".txt"), wav = Path.Combine(data, name + ".wav");
                File.WriteAllText(input, "5 mouse move 1000 300\n" + script);
                var run = GameRunner.Run(new[]
                {
                    "--data-dir", Path.Combine(data, name), "--scene", "Ingame", "--frames", "330", "--fixed-dt", "0.0166667",
                    "--seed", "3", "--input-script", input, "--record-audio", wav,
                });
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
                return Recording.WindowLevels(wav, 0.05);
            }

            // A jump lands about 80 frames after it leaves the ground and a roll lasts a second: 100 frames apart.
            int[] frames = { 60, 160, 260 };
            string Presses(string down, string up) => string.Concat(frames.Select(f => $"{f} {down}\n{f + 2} {up}\n"));
            var quiet = Record("music", "");
            var strikes = Record("strikes", Presses("mouse down leftButton", "mouse up leftButton"));
            var jumps = Record("jumps", Presses("key down space", "key up space"));
            var rolls = Record("rolls", Presses("key down leftShift", "key up leftShift"));

            // Each move's loudest 50 ms against the same window of the music alone, the recordings lined up by the
            // music's first sound.
            int Onset(double[] levels) => Array.FindIndex(levels, l => l > 0.02);
            double Over(double[] moves, int frame)
            {
                int expected = (int)Math.Round(frame / 60.0 / 0.05), a0 = Onset(moves), b0 = Onset(quiet);
                double best = double.NegativeInfinity;
                for (int k = expected - 2; k <= expected + 8; k++)
                {
                    if (a0 + k >= moves.Length || b0 + k >= quiet.Length) break;
                    best = Math.Max(best, 20 * Math.Log10(moves[a0 + k] / Math.Max(1e-6, quiet[b0 + k])));
                }
                return best;
            }
            double strike = frames.Average(f => Over(strikes, f));
            foreach (var (name, recording, shift) in new[] { ("jump", jumps, 0), ("landing", jumps, 80), ("roll", rolls, 0) })
                foreach (int frame in frames.Where(f => f + shift < 320))
                {
                    double over = Over(recording, frame + shift);
                    Assert.True(over >= 4, $"the {name} of frame {frame} stands only {over:0.0} dB over the music");
                    Assert.True(over >= strike - 3, $"the {name} of frame {frame} stands {over:0.0} dB over the music, strikes {strike:0.0}");
                }
        }
        finally { Directory.Delete(data, true); }
    }
}
