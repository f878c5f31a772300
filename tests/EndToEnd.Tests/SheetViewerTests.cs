namespace EndToEnd.Tests;

/// <summary>The art check scene in a real window: it draws the sheets and its jukebox plays the menu theme through
/// the sound device.</summary>
public class SheetViewerTests
{
    [SkippableFact]
    public void The_viewer_shows_the_art_names_the_track_and_the_menu_theme_is_heard()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-viewer");
        try
        {
            string shot = Path.Combine(data, "viewer.png"), wav = Path.Combine(data, "music.wav");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "SheetViewer", "--frames", "150", "--fixed-dt", "0.0166667",
                "--record-audio", wav, "--screenshot", $"140:{shot}",
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(shot, "sheet_viewer.png");
            var picture = new Picture(shot);
            Assert.True(picture.DistinctColors() > 20, $"only {picture.DistinctColors()} colours on screen");
            Assert.True(picture.LargestColorShare() < 0.9, "the screen is nearly one colour");

            // The jukebox's label, in the viewer's gold, sits at the top right.
            var label = picture.Find(245, 220, 134, top: 0, bottom: 40);
            Assert.NotNull(label);
            Assert.True(label.Value.Right > picture.Width * 3 / 4, $"the track label ends at x {label.Value.Right}");

            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.DoesNotContain("cannot be used", log);
            Assert.True(File.Exists(wav), "no sound recording");
            double peak = Recording.Peak(wav);
            Assert.True(peak > 0.05, $"the recording peaks at {peak:0.000}: the menu theme was not heard");
        }
        finally { Directory.Delete(data, true); }
    }
    /// <summary>A machine set up for silence names OpenAL Soft's null driver in its environment, which beats the
    /// recording's configuration file: the recording must override it, not silently write nothing.</summary>
    [SkippableFact]
    public void The_recording_overrides_a_null_sound_driver_named_in_the_environment()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-nulldriver");
        try
        {
            string wav = Path.Combine(data, "music.wav");
            var run = GameRunner.Run(new[] { "--data-dir", data, "--scene", "SheetViewer", "--frames", "90", "--fixed-dt", "0.0166667", "--record-audio", wav },
                environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.True(File.Exists(wav), "no sound recording with ALSOFT_DRIVERS=null");
            double peak = Recording.Peak(wav);
            Assert.True(peak > 0.05, $"the recording peaks at {peak:0.000}");
            Assert.DoesNotContain("cannot be recorded", run.Errors);
        }
        finally { Directory.Delete(data, true); }
    }
}
