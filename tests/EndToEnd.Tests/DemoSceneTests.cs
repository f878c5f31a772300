namespace EndToEnd.Tests;

/// <summary>The demo scene in a real window: the picture is drawn, the knight walks, the camera letterboxes.</summary>
public class DemoSceneTests
{
    // The knight's helmet and hands are the only "bone" pixels in the demo.
    private static readonly (byte R, byte G, byte B) Bone = (0xd3, 0xc8, 0xc8);

    [SkippableFact]
    public void The_demo_draws_tiles_and_a_walking_knight()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-demo");
        try
        {
            string early = Path.Combine(data, "demo_frame030.png"), late = Path.Combine(data, "demo_frame150.png");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Demo", "--frames", "150", "--fixed-dt", "0.0166667", "--seed", "7",
                "--screenshot", $"30:{early}", "--screenshot", $"150:{late}",
            });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.True(File.Exists(Path.Combine(data, "log.txt")));
            GameRunner.Keep(early, "demo_frame030.png");
            GameRunner.Keep(late, "demo_frame150.png");

            var a = new Picture(early);
            var b = new Picture(late);
            Assert.Equal((1280, 720), (a.Width, a.Height));

            // Not blank: many colours, no colour covering most of the window.
            Assert.True(a.DistinctColors() > 16, $"only {a.DistinctColors()} colours");
            Assert.True(a.LargestColorShare() < 0.5, $"one colour covers {a.LargestColorShare():P0}");

            // The ground's grass runs across the lower part of the window.
            var grass = a.Find(0x93, 0xbb, 0x5a);
            Assert.NotNull(grass);
            Assert.InRange(grass.Value.Y, 360, 720);

            // The knight walks right at 2.5 units a second: 2 s between the shots is 5 units, about 290 pixels.
            var k1 = a.Find(Bone.R, Bone.G, Bone.B);
            var k2 = b.Find(Bone.R, Bone.G, Bone.B);
            Assert.NotNull(k1);
            Assert.NotNull(k2);
            double moved = k2.Value.X - k1.Value.X;
            Assert.InRange(moved, 240, 340);
            Assert.InRange(k2.Value.Y - k1.Value.Y, -20, 20);
        }
        finally { Directory.Delete(data, true); }
    }
}
