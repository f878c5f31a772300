/*
 * Starts the game as a separate process through GameRunner and judges it only from outside, by its
 * exit code, its console text and the files it leaves behind. The exit codes checked are 0 for a
 * good run, 1 for content that fails its check, 2 for a refused command line and 3 when no OpenGL
 * window can be opened. Tests that need a disk folder make their own and delete it in a finally
 * block, so logs and settings have to be read inside the try. No state is shared between tests;
 * where two runs use one folder, their order matters.
 */
namespace EndToEnd.Tests;

/// <summary>The game's command line, run as a real process (no window needed).</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a command line with a fragment of the error it must cause. The fragment is
    /// matched with Contains, so it only needs enough of the message to tell one refusal from
    /// another.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number above 0")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--screenshot 10", "--screenshot needs FRAME:PATH")]
    [InlineData("--screenshot x:shot.png", "--screenshot needs a whole number")]
    [InlineData("--fixed-dt -1", "--fixed-dt needs seconds")]
    [InlineData("--seed ten", "--seed needs a whole number")]
    [InlineData("--scene Nowhere", "there is no scene 'Nowhere'")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--fixed-dt 0.00000001", "--fixed-dt needs seconds from")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs seconds from")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--headless --frames 5 --input-script /dev/zero", "cannot read the input script /dev/zero")]
    public void Bad_options_say_what_is_wrong_and_exit_non_zero_without_a_stack_trace(string args, string expected)
    {
        // Splitting on single spaces turns "--frames abc" into two arguments and leaves "--scene="
        // as one. A value that itself contains a space cannot be written as a row; such cases pass
        // an argument array, as the tests below do.
        var run = GameRunner.Run(args.Split(' '), TimeSpan.FromSeconds(60));
        // Checked before the exit code, so a game that hangs is reported as a timeout and not as a
        // wrong code.
        Assert.False(run.TimedOut);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
        // .NET starts each stack frame line with three spaces and "at", so this catches a printed
        // trace even where the exception's type name is missing.
        Assert.DoesNotContain("   at ", run.All);
        Assert.DoesNotContain("Exception", run.All);
    }

    [Fact]
    public void An_empty_scene_name_and_a_script_with_a_giant_line_are_refused_but_an_exponent_frame_time_is_not()
    {
        var data = GameRunner.TempDir("gk-e2e-cmdline");
        try
        {
            var empty = GameRunner.Run(new[] { "--headless", "--frames", "5", "--scene", "" }, TimeSpan.FromSeconds(60));
            Assert.Equal(2, empty.ExitCode);
            Assert.Contains("--scene needs a scene name", empty.Errors);

            string script = Path.Combine(data, "giant.txt");
            File.WriteAllText(script, "1 key down space\n" + new string('x', 100_000) + "\n");
            var giant = GameRunner.Run(new[] { "--headless", "--frames", "5", "--data-dir", data, "--input-script", script }, TimeSpan.FromSeconds(60));
            Assert.Equal(2, giant.ExitCode);
            Assert.Contains("line 2 is longer than", giant.Errors);
            Assert.DoesNotContain("   at ", giant.All);

            // 1e-3 is 0.001 s: exponent notation is read and the value is within range, unlike the
            // 0.00000001 refused in the rows above.
            var exponent = GameRunner.Run(new[] { "--headless", "--frames", "5", "--data-dir", data, "--scene", "Demo", "--fixed-dt", "1e-3" }, TimeSpan.FromSeconds(60));
            Assert.Equal(0, exponent.ExitCode);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Empty_paths_and_a_folder_given_as_the_input_script_are_refused()
    {
        var folder = GameRunner.TempDir("gk-e2e-paths");
        try
        {
            // Each row has one bad path and is otherwise a plain headless run, so the refusal can
            // only come from that path. A value of two blanks must be refused with the same words
            // as an empty one.
            foreach (var (args, expected) in new[]
            {
                (new[] { "--headless", "--frames", "5", "--data-dir", "" }, "--data-dir needs a file or folder name"),
                (new[] { "--headless", "--frames", "5", "--data-dir", "  " }, "--data-dir needs a file or folder name"),
                (new[] { "--headless", "--frames", "5", "--data-dir", folder, "--record", "" }, "--record needs a file or folder name"),
                (new[] { "--headless", "--frames", "5", "--data-dir", folder, "--input-script", folder }, $"--input-script needs a file, and {folder} is a folder"),
                (new[] { "--headless", "--frames", "5", "--data-dir", folder, "--record", folder }, $"--record needs a file, and {folder} is a folder"),
            })
            {
                var run = GameRunner.Run(args, TimeSpan.FromSeconds(60));
                // Assert.True with a message is used here because Assert.Equal would not say which
                // row of the loop failed.
                Assert.True(run.ExitCode == 2, $"{string.Join(' ', args)}: exit {run.ExitCode}\n{run.All}");
                Assert.Contains(expected, run.Errors);
                // The refusal has to come before any scene starts, not after a run that is then
                // reported as failed.
                Assert.DoesNotContain("starting in scene", run.All);
            }
            Assert.Empty(Directory.GetFiles(folder));   // nothing was run there
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_screenshot_after_the_last_frame_is_warned_about_at_the_start()
    {
        var data = GameRunner.TempDir("gk-e2e-lateshot");
        try
        {
            // With --frames 5, the shot at frame 999999 can never happen while the one at frame 3
            // can, so one run covers both the warning and its absence.
            var run = GameRunner.Run(new[] { "--data-dir", data, "--scene", "Demo", "--frames", "5", "--headless", "--screenshot", "999999:x.png", "--screenshot", "3:y.png" }, TimeSpan.FromSeconds(60));
            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
            int warned = Array.FindIndex(log, l => l.Contains("--screenshot 999999:x.png is never taken: the run ends after --frames 5"));
            // FindIndex gives -1 when nothing matches, and -1 would pass the "earlier than" check
            // below, so the warning's presence has to be settled first. If the scene line were
            // missing instead, its -1 would make that check fail.
            Assert.True(warned >= 0, string.Join('\n', log));
            Assert.True(warned < Array.FindIndex(log, l => l.Contains("starting in scene")), "the warning comes at the start");
            Assert.DoesNotContain(log, l => l.Contains("3:y.png is never taken"));
            Assert.Contains("is never taken", run.All);   // on the console too
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Version_names_the_release_and_commit_and_every_log_begins_with_it()
    {
        var version = GameRunner.Run(new[] { "--version" }, TimeSpan.FromSeconds(60));
        Assert.Equal(0, version.ExitCode);
        // The anchors make this the whole output once Trim has removed the line end: a three-part
        // version, then 7 to 12 lower-case hex digits or the word "unknown".
        var m = System.Text.RegularExpressions.Regex.Match(version.Output.Trim(), @"^Gloam Knights (\d+\.\d+\.\d+) \(commit ([0-9a-f]{7,12}|unknown)\)$");
        Assert.True(m.Success, version.Output);

        var data = GameRunner.TempDir("gk-e2e-loghead");
        try
        {
            // Both runs use the same folder, and the seed tells their logs apart: seed 2 must end
            // up in log.txt and seed 1 in log.1.txt.
            for (int seed = 1; seed <= 2; seed++)
                Assert.Equal(0, GameRunner.Run(new[] { "--headless", "--data-dir", data, "--scene", "Demo", "--frames", "3", "--seed", $"{seed}" }, TimeSpan.FromSeconds(60)).ExitCode);
            var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
            // The first three log lines are checked by position, so their order is part of what is
            // tested. Contains leaves room for a prefix before the version text.
            Assert.Contains(version.Output.Trim(), log[0]);
            Assert.Contains("System: ", log[1]);
            Assert.Contains("Runtime: .NET", log[2]);
            Assert.Contains(log, l => l.Contains("Graphics: none (headless run)"));
            Assert.Contains(log, l => l.Contains("Sound device: none (headless run)"));
            Assert.Contains(log, l => l.Contains("--seed 2"));
            // The run before is kept beside it.
            Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.1.txt")), l => l.Contains("--seed 1"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Check_content_exits_1_naming_a_truncated_level_and_0_for_the_shipped_content()
    {
        // The test damages a level, so it works on a copy and leaves the repository's content
        // untouched.
        var copy = GameRunner.TempDir("gk-e2e-content");
        try
        {
            string shipped = Path.Combine(GameRunner.RepositoryRoot, "content");
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps the folder layout, so content/levels/ingame.tmj lands at
                // levels/ingame.tmj inside the copy.
                var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // GLOAM_CONTENT points the game at the copy. This run must pass before the level is
            // cut; otherwise the later failure would not prove that the cut caused it.
            var clean = GameRunner.Run(new[] { "--check-content" }, TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["GLOAM_CONTENT"] = copy });
            Assert.True(clean.ExitCode == 0, clean.All);

            string level = Path.Combine(copy, "levels", "ingame.tmj");
            // Keeps the first 4000 bytes, which ends the file partway through. The range throws if
            // the level is ever shorter than that.
            File.WriteAllBytes(level, File.ReadAllBytes(level)[..4000]);
            var damaged = GameRunner.Run(new[] { "--check-content" }, TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["GLOAM_CONTENT"] = copy });
            Assert.Equal(1, damaged.ExitCode);
            Assert.Contains("levels/ingame.tmj", damaged.All);
        }
        finally { Directory.Delete(copy, true); }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameRunner.Run(new[] { "--help" }, TimeSpan.FromSeconds(60));
        Assert.Equal(0, run.ExitCode);
        // This list is kept by hand, so a new option is only covered once it is added here.
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--seed", "--fixed-dt", "--input-script", "--record", "--record-audio", "--headless", "--fast", "--version" })
            Assert.Contains(option, run.Output);
    }

    /// <summary>A fixed frame time in a window keeps real-time pacing (a replay recorded with it is playable); only
    /// --fast races. The host logs how long its frames took.</summary>
    [SkippableFact]
    public void A_fixed_step_window_keeps_real_time_and_only_fast_races()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        const int frames = 180;   // 3 s of play at 60 frames a second
        // Plays the same 180 frames with any extra options and returns the seconds the game itself
        // logged, which leaves process start-up out of the comparison.
        double Seconds(params string[] extra)
        {
            var data = GameRunner.TempDir("gk-e2e-pace");
            try
            {
                var args = new List<string> { "--data-dir", data, "--scene", "SheetViewer", "--frames", $"{frames}", "--fixed-dt", "0.0166667" };
                args.AddRange(extra);
                var run = GameRunner.Run(args);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
                var line = File.ReadAllLines(Path.Combine(data, "log.txt")).Last(l => l.Contains("The window ran"));
                // A line with "ran 180 frames in 3.02 s" yields 180 and 3.02. The frame count is
                // checked too, since a run that stopped early would look fast.
                var m = System.Text.RegularExpressions.Regex.Match(line, @"ran (\d+) frames in ([0-9.]+) s");
                Assert.Equal(frames, int.Parse(m.Groups[1].Value));
                // The invariant culture reads the dot as the decimal point whatever the machine's
                // locale.
                return double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            finally { Directory.Delete(data, true); }
        }

        double paced = Seconds(), fast = Seconds("--fast");
        // 180 / 60 * 0.95 gives a floor of 2.85 s. There is no upper limit, so a slow machine does
        // not fail here.
        Assert.True(paced >= frames / 60.0 * 0.95, $"{frames} fixed steps of 1/60 s ran in {paced:0.00} s");
        // The limit is relative to the paced run: if that took 3.00 s, --fast must finish in under
        // 2.40 s.
        Assert.True(fast < paced * 0.8, $"--fast took {fast:0.00} s against {paced:0.00} s paced");
    }

    [Fact]
    public void A_headless_run_steps_the_demo_and_logs_into_the_data_folder()
    {
        var data = GameRunner.TempDir("gk-e2e-headless");
        try
        {
            var run = GameRunner.Run(new[] { "--headless", "--data-dir", data, "--scene", "Demo", "--frames", "30", "--seed", "3" }, TimeSpan.FromSeconds(60));
            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("starting in scene 'Demo'", log);
            Assert.Contains("after 30 frames", log);
            Assert.DoesNotContain("[error]", log);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Stored_settings_reach_the_data_folder_and_a_damaged_file_is_set_aside()
    {
        var data = GameRunner.TempDir("gk-e2e-settings");
        try
        {
            string settings = Path.Combine(data, "settings.json");
            // The text stops after the colon, so it cannot parse as JSON.
            File.WriteAllText(settings, "{ \"PlayerCoins\": ");   // cut off mid-write
            var run = GameRunner.Run(new[] { "--headless", "--data-dir", data, "--scene", "Ingame", "--frames", "30" }, TimeSpan.FromSeconds(60));
            Assert.Equal(0, run.ExitCode);

            // Exactly one set-aside copy must exist, while settings.json itself is written anew
            // under its old name.
            Assert.Single(Directory.GetFiles(data, "settings.json.damaged-*"));
            Assert.Contains("MusicVolume", File.ReadAllText(settings));   // the first start stores the volumes

            // A second run reads what the first one wrote and leaves it in place.
            run = GameRunner.Run(new[] { "--headless", "--data-dir", data, "--scene", "Ingame", "--frames", "5" }, TimeSpan.FromSeconds(60));
            Assert.Equal(0, run.ExitCode);
            // Still one copy: a second would mean the game had rejected the settings file it wrote
            // itself.
            Assert.Single(Directory.GetFiles(data, "settings.json.damaged-*"));
            Assert.Contains("MusicVolume", File.ReadAllText(settings));
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void Without_OpenGL_the_game_explains_what_it_needs()
    {
        // SDL's dummy video driver has no OpenGL: the same path as a machine without a GL driver.
        var data = GameRunner.TempDir("gk-e2e-nogl");
        try
        {
            // --headless is left out on purpose, because the run has to try to open a window to
            // reach the failure. The dummy driver needs no display, so there is no HasDisplay
            // check.
            var run = GameRunner.Run(new[] { "--data-dir", data, "--frames", "5" }, TimeSpan.FromSeconds(60),
                new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = "dummy" });
            // Has to precede the exit code check: where a window opens after all, the run ends
            // with 0 and there is no failure to examine.
            Skip.If(run.ExitCode == 0, "this SDL opened a GL device even with the dummy driver");
            Assert.Equal(3, run.ExitCode);
            Assert.Contains("Cannot open the game window with OpenGL", run.Errors);
            Assert.DoesNotContain("   at ", run.All);
        }
        finally { Directory.Delete(data, true); }
    }
}
