namespace EndToEnd.Tests;

/// <summary>What a new player meets, in a real window from a fresh data folder and without <c>--scene</c>: the
/// title, the intro, the level; the options; a character to talk to.</summary>
public class FrontDoorTests
{
    private static readonly (byte, byte, byte) CaptionWhite = (0xf4, 0xee, 0xe2);
    // Three slider steps down from full: 0.7 as the settings file writes it (0.6999999 or 0.7).
    private const string MusicAtSeventyPercent = "\"MusicVolume\": \\{[^}]*\"value\": 0\\.(7|69)";

    private static string[] Args(string data, int frames, string script, params string[] more) =>
        new[] { "--data-dir", data, "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--fast", "--seed", "4", "--input-script", script }
            .Concat(more).ToArray();

    private static string Log(string data) => File.ReadAllText(Path.Combine(data, "log.txt"));

    /// <summary>Pixels of the caption colour in a band of the picture.</summary>
    private static int CaptionPixels(Picture p, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < p.Width; x++)
                if (p[x, y] == CaptionWhite) n++;
        return n;
    }

    [SkippableFact]
    public void A_new_player_sees_the_title_the_intro_once_and_the_level()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-front");
        try
        {
            var script = Path.Combine(data, "start.txt");
            File.WriteAllText(script, "# press Enter on the title\n150 key down enter\n153 key up enter\n");
            string title = Path.Combine(data, "title.png"), step1 = Path.Combine(data, "intro1.png"), step2 = Path.Combine(data, "intro2.png");
            var run = GameRunner.Run(Args(data, 1900, script, "--screenshot", $"140:{title}", "--screenshot", $"430:{step1}", "--screenshot", $"670:{step2}"));
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(title, "front_title.png");
            GameRunner.Keep(step1, "front_intro_step1.png");
            GameRunner.Keep(step2, "front_intro_step2.png");

            Assert.True(new Picture(title).DistinctColors() > 20, "the title shows its painted backdrop");
            // Each step: a painted picture above a typed caption in the lower band.
            foreach (var shot in new[] { step1, step2 })
            {
                var p = new Picture(shot);
                Assert.True(CaptionPixels(p, 560, 700) > 300, $"{Path.GetFileName(shot)} shows its caption");
                Assert.True(p.DistinctColors() > 8, $"{Path.GetFileName(shot)} shows its picture");
            }
            Assert.NotEqual(new Picture(step1).LargestColorShare(), new Picture(step2).LargestColorShare());
            var log = Log(data);
            Assert.Contains("The Intro cutscene is over; next scene 'Ingame'", log);
            Assert.Contains("\"HasShownIntroCutscene\"", File.ReadAllText(Path.Combine(data, "settings.json")));

            // The second start from the same data folder goes straight to the level.
            File.Delete(Path.Combine(data, "log.txt"));
            run = GameRunner.Run(Args(data, 480, script));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            log = Log(data);
            Assert.Contains("Scene 'Ingame' loaded", log);
            Assert.DoesNotContain("Scene 'Cutscene' loaded", log);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_options_toggle_full_screen_and_keep_a_volume_for_the_next_start()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-options");
        try
        {
            var script = Path.Combine(data, "options.txt");
            // Down to OPCIONES, open it (the focus lands on the full-screen switch), switch, then down to the music
            // slider and three steps left.
            File.WriteAllLines(script, new[]
            {
                "150 key down downArrow", "152 key up downArrow", "160 key down enter", "162 key up enter",
                "180 key down enter", "182 key up enter",
                "200 key down downArrow", "202 key up downArrow", "210 key down downArrow", "212 key up downArrow",
                "220 key down downArrow", "222 key up downArrow", "230 key down downArrow", "232 key up downArrow",
                "240 key down leftArrow", "242 key up leftArrow", "250 key down leftArrow", "252 key up leftArrow",
                "260 key down leftArrow", "262 key up leftArrow",
            });
            var shot = Path.Combine(data, "options.png");
            var run = GameRunner.Run(Args(data, 300, script, "--screenshot", $"290:{shot}"));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(shot, "front_options.png");
            Assert.Contains("full screen", Log(data));
            var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"FullScreen\"", settings);
            Assert.Matches(MusicAtSeventyPercent, settings);

            // The next start keeps both: the window opens full screen and the music volume is still 0.7.
            File.Delete(Path.Combine(data, "log.txt"));
            var empty = Path.Combine(data, "nothing.txt");
            File.WriteAllText(empty, "# no input\n");
            run = GameRunner.Run(Args(data, 120, empty));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.Contains("full screen", Log(data));
            Assert.Matches(MusicAtSeventyPercent, File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Talking_to_the_guide_types_her_line_and_offers_the_responses()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-talk");
        try
        {
            var script = Path.Combine(data, "talk.txt");
            // Walk right to the guide standing a few steps from the start, talk, then go on to her second line.
            File.WriteAllLines(script, new[] { "125 key down d", "182 key up d", "200 key down e", "203 key up e", "320 key down e", "323 key up e" });
            string typing = Path.Combine(data, "typing.png"), answers = Path.Combine(data, "answers.png");
            var run = GameRunner.Run(Args(data, 480, script, "--scene", "Ingame", "--screenshot", $"215:{typing}", "--screenshot", $"470:{answers}"));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(typing, "front_talk_typing.png");
            GameRunner.Keep(answers, "front_talk_responses.png");
            Assert.Contains("Started Dialogue Called", Log(data));
            int early = CaptionPixels(new Picture(typing), 560, 700), late = CaptionPixels(new Picture(answers), 560, 700);
            Assert.True(early > 20 && early < late, $"the line types in ({early} then {late} text pixels)");
            // The two response buttons stand above the box, each with its caption.
            Assert.True(CaptionPixels(new Picture(answers), 360, 500) > 150, "the responses are offered");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
