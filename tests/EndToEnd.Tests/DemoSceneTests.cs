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
                "--data-dir", data, "--scene", "Demo", "--frames", "150", "--fixed-dt", "0.0166667", "--fast", "--seed", "7",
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

            // The Spanish title is drawn centred in the panel across the top, in its gold.
            var title = a.Find(0xf5, 0xdc, 0x86, top: 0, bottom: 64);
            Assert.NotNull(title);
            Assert.True(title.Value.Count > 800, $"only {title.Value.Count} title pixels");
            Assert.InRange(title.Value.X, 600, 680);
            Assert.InRange(title.Value.Right - title.Value.Left, 700, 1100);
            // The button's white label sits in the bottom-left corner.
            var label = a.Find(0xff, 0xff, 0xff, top: 620, bottom: 720);
            Assert.NotNull(label);
            Assert.InRange(label.Value.X, 40, 210);

            // The banner is repainted in code every 0.4 s: red at 0.5 s, its dark gold at 2.5 s.
            var red = (R: (byte)0x8a, G: (byte)0x24, B: (byte)0x33);
            var gold = (R: (byte)0x5e, G: (byte)0x3d, B: (byte)0x1c);
            Assert.True(a.Find(red.R, red.G, red.B)?.Count > 200, "the banner is not red at frame 30");
            Assert.True(b.Find(gold.R, gold.G, gold.B)?.Count > 200, "the banner is not repainted at frame 150");
            Assert.Null(b.Find(red.R, red.G, red.B));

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

    [SkippableFact]
    public void An_input_script_holds_the_knight_and_its_recording_replays_the_same_run()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-replay");
        try
        {
            string script = Path.Combine(data, "hold.txt"), recording = Path.Combine(data, "recorded.txt");
            File.WriteAllText(script, "# hold the knight still, then let go\n1 key down downArrow\n100 key up downArrow\n");
            string[] Args(string input, string s30, string s90, params string[] more) => new[]
            {
                "--data-dir", data, "--scene", "Demo", "--frames", "130", "--fixed-dt", "0.0166667", "--fast", "--seed", "7",
                "--input-script", input, "--screenshot", $"30:{s30}", "--screenshot", $"90:{s90}",
            }.Concat(more).ToArray();

            string a30 = Path.Combine(data, "hold_030.png"), a90 = Path.Combine(data, "hold_090.png");
            var first = GameRunner.Run(Args(script, a30, a90, "--record", recording));
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
            GameRunner.Keep(a90, "hold_frame090.png");

            // Held from the first frame: a second later the knight has not moved from where it stood.
            var k30 = new Picture(a30).Find(Bone.R, Bone.G, Bone.B);
            var k90 = new Picture(a90).Find(Bone.R, Bone.G, Bone.B);
            Assert.NotNull(k30);
            Assert.NotNull(k90);
            Assert.InRange(k90.Value.X - k30.Value.X, -20, 20);

            var recorded = File.ReadAllLines(recording);
            Assert.Contains("1 key down downArrow", recorded);
            Assert.Contains("100 key up downArrow", recorded);
            Assert.Contains("130 end", recorded);

            // The recording carries its seed and frame time: a replay given only the file plays the same run.
            Assert.Contains("# run seed=7 fixed-dt=0.0166667", recorded);
            string b30 = Path.Combine(data, "replay_030.png"), b90 = Path.Combine(data, "replay_090.png");
            var replay = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Demo", "--frames", "130", "--input-script", recording,
                "--screenshot", $"30:{b30}", "--screenshot", $"90:{b90}",
            });
            Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}: {replay.Errors}");
            Assert.Contains("Replaying with the recorded frame time 0.0166667 s", File.ReadAllText(Path.Combine(data, "log.txt")));
            var r90 = new Picture(b90).Find(Bone.R, Bone.G, Bone.B);
            Assert.NotNull(r90);
            Assert.Equal(k90.Value.X, r90.Value.X, 3);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void Clicks_and_typing_reach_the_slider_and_the_name_field_and_the_clicks_are_heard()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-widgets");
        try
        {
            // The slider's track spans x 968..1248 at y 670..686, the name field x 430..850 at y 640..696.
            string script = Path.Combine(data, "widgets.txt");
            File.WriteAllText(script,
                "20 mouse move 1200 678\n21 mouse down leftButton\n23 mouse up leftButton\n" +
                "40 mouse move 640 668\n41 mouse down leftButton\n42 mouse up leftButton\n" +
                "50 text \"Ñandú\"\n60 key tap enter\n");
            string before = Path.Combine(data, "widgets_015.png"), after = Path.Combine(data, "widgets_100.png");
            string wav = Path.Combine(data, "sound.wav");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Demo", "--frames", "100", "--fixed-dt", "0.0166667", "--seed", "7",
                "--input-script", script, "--record-audio", wav,
                "--screenshot", $"15:{before}", "--screenshot", $"100:{after}",
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(after, "widgets_frame100.png");
            var a = new Picture(before);
            var b = new Picture(after);

            // The slider starts half full and the click near its right end fills it to there (gold fill).
            var fillBefore = a.Find(0xd8, 0xa8, 0x3f, top: 660, bottom: 700);
            var fillAfter = b.Find(0xd8, 0xa8, 0x3f, top: 660, bottom: 700);
            Assert.NotNull(fillBefore);
            Assert.NotNull(fillAfter);
            Assert.InRange(fillBefore.Value.Right, 1090, 1125);
            Assert.InRange(fillAfter.Value.Right, 1185, 1210);

            // Typed text shows in the field (blue) and the submitted name's greeting has popped in above it (orange).
            Assert.Null(a.Find(0x74, 0xac, 0xd8, top: 640, bottom: 700));
            var name = b.Find(0x74, 0xac, 0xd8, top: 640, bottom: 700);
            Assert.NotNull(name);
            Assert.InRange(name.Value.Left, 430, 480);
            Assert.Null(a.Find(0xef, 0x8a, 0x48, top: 560, bottom: 640));
            var greeting = b.Find(0xef, 0x8a, 0x48, top: 560, bottom: 640);
            Assert.NotNull(greeting);
            Assert.True(greeting.Value.Count > 300, $"only {greeting.Value.Count} greeting pixels");
            Assert.InRange(greeting.Value.X, 600, 680);

            // The slider's and the submit's clicks went through the sound device into the recording.
            Assert.True(File.Exists(wav), "no sound recording");
            double peak = Recording.Peak(wav);
            Assert.True(peak > 0.05, $"the recording peaks at {peak:0.000}");
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void F11_and_alt_enter_toggle_full_screen_and_the_picture_stays_drawn()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-fullscreen");
        try
        {
            string script = Path.Combine(data, "fullscreen.txt"), shot = Path.Combine(data, "fullscreen_030.png");
            File.WriteAllText(script, "10 key down f11\n12 key up f11\n40 key down leftAlt\n41 key down enter\n43 key up enter\n44 key up leftAlt\n");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Demo", "--frames", "60", "--fixed-dt", "0.0166667", "--fast",
                "--input-script", script, "--screenshot", $"30:{shot}",
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            int full = log.IndexOf("[info] Full screen", StringComparison.Ordinal);
            int windowed = log.IndexOf("[info] Windowed", StringComparison.Ordinal);
            Assert.True(full >= 0 && windowed > full, "F11 then Alt+Enter did not go to full screen and back");
            GameRunner.Keep(shot, "fullscreen_frame030.png");
            var picture = new Picture(shot);
            Assert.True(picture.DistinctColors() > 16, $"only {picture.DistinctColors()} colours in full screen");
        }
        finally { Directory.Delete(data, true); }
    }
}
