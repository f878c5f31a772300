/*
 * Runs the built game as a child process with no usable display and checks its exit code and
 * messages, then repeats the run with --headless, which must exit 0. The other tests call
 * DisplayProbe directly, the check behind GameRunner.HasDisplay that decides whether the windowed
 * tests are skipped. DeadDisplay supplies both kinds of test with an address that has no X socket
 * file.
 */
namespace EndToEnd.Tests;

/// <summary>Where the game has no screen to show itself on, it says so instead of running unseen.</summary>
public class DisplayTests
{
    /// <summary>A display number nobody serves on this machine.</summary>
    private static string DeadDisplay()
    {
        // Counts down and takes the first number without a socket file: if X990 exists and X989
        // does not, the result is ":989".
        for (int n = 990; n > 900; n--)
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
        throw new InvalidOperationException("every display from :901 to :990 is taken");
    }

    public static TheoryData<string, string?> NoScreen => new()
    {
        { "neither DISPLAY nor WAYLAND_DISPLAY", null },
        { "a DISPLAY whose server is gone", DeadDisplay() },
    };

    [Theory]
    [MemberData(nameof(NoScreen))]
    public void Without_a_display_a_windowed_run_explains_and_exits_3(string why, string? display)
    {
        var data = GameRunner.TempDir("gk-e2e-nodisplay");
        try
        {
            // GameRunner.Run removes variables whose value is null, so the child cannot inherit a
            // Wayland display or a forced SDL driver from the machine running the tests.
            var run = GameRunner.Run(new[] { "--data-dir", data, "--frames", "5" }, TimeSpan.FromSeconds(60),
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
            // Checked before the exit code, because a run killed at its time limit reports -1.
            Assert.False(run.TimedOut, why);
            Assert.True(run.ExitCode == 3, $"{why}: exit {run.ExitCode}\n{run.All}");
            Assert.Contains("Cannot open the game window with OpenGL", run.Errors);
            Assert.Contains("The game needs a display", run.Errors);
            Assert.Contains(display is null ? "DISPLAY is not set" : $"DISPLAY is {display}", run.Errors);
            Assert.DoesNotContain("The window ran", run.All);

            // The same place runs the game headless.
            var headless = GameRunner.Run(new[] { "--data-dir", data, "--frames", "5", "--headless" }, TimeSpan.FromSeconds(60),
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(0, headless.ExitCode);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_display_check_of_the_tests_tells_a_dead_display_from_a_live_one_without_hanging()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(DisplayProbe.Answers(DeadDisplay()));
        Assert.False(DisplayProbe.Answers(null));
        Assert.False(DisplayProbe.Answers(""));
        Assert.False(DisplayProbe.Answers("nonsense"));
        Assert.False(DisplayProbe.Answers("127.0.0.1:" + DeadDisplay().TrimStart(':')));
        // One limit covers all five probes together.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the checks took {clock.Elapsed.TotalSeconds:0.0} s");
        // ":28.0" leads to X28; "localhost:10.0" leaves "localhost:10", which matches no socket
        // file, so the live check is passed over.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } live && File.Exists($"/tmp/.X11-unix/X{live.TrimStart(':').Split('.')[0]}"))
            Assert.True(DisplayProbe.Answers(live), $"the X server at {live} was not seen");
    }

    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":28.0", "", 28)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("unix:3", "unix", 3)]
    public void Display_names_are_read_as_host_and_number(string display, string host, int number)
    {
        Assert.True(DisplayProbe.TryParse(display, out string h, out int n));
        // The screen suffix is dropped: ":28.0" gives an empty host and 28.
        Assert.Equal((host, number), (h, n));
    }
}
