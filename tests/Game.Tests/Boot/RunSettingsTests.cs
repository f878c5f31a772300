/*
 * Covers the run settings, seed and fixed time step, that travel with an input recording as a
 * comment line. Read takes them from script lines, Format writes them, and Complete fills in
 * options that BootOptions.Parse left unset.
 */
using GloamKnights.Boot;

namespace Game.Tests.Boot;

public class RunSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gk-runsettings").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A null expectation means the value stays unset, so a caller can tell "not given" from a real
    /// number. Seed and step are read independently, and either may be missing.
    /// </summary>
    [Theory]
    [InlineData("# run seed=7 fixed-dt=0.0166667", 7, 0.0166667f)]
    [InlineData("#run seed=-3", -3, null)]
    [InlineData("# run fixed-dt=0.02", null, 0.02f)]
    [InlineData("# run seed=x fixed-dt=2", null, null)]        // unreadable values are ignored
    [InlineData("# running seed=7", null, null)]               // not the marker
    [InlineData("10 key down space", null, null)]              // not a comment
    public void Settings_are_read_from_the_scripts_comment(string line, int? seed, float? dt)
    {
        var got = RunSettings.Read(new[] { "# input recording: frame device verb arguments", line }, "test");
        Assert.Equal(seed, got.Seed);
        Assert.Equal(dt, got.FixedDeltaSeconds);
    }

    [Fact]
    public void Format_reads_back_exactly()
    {
        // 1/60 has no exact float or short decimal form, so exact equality holds only if Format
        // writes enough digits to restore the same float.
        float dt = 1f / 60f;
        var got = RunSettings.Read(new[] { "# " + RunSettings.Format(12345, dt) }, "test");
        Assert.Equal((12345, dt), (got.Seed!.Value, got.FixedDeltaSeconds!.Value));
    }

    [Theory]
    [InlineData(new string[0], 7, 0.02f)]                                   // the recording's settings fill the gaps
    [InlineData(new[] { "--seed", "9" }, 9, 0.02f)]                         // the command line wins
    [InlineData(new[] { "--seed", "9", "--fixed-dt", "0.01" }, 9, 0.01f)]
    public void A_replay_takes_what_the_command_line_leaves_open(string[] extra, int seed, float dt)
    {
        string script = Path.Combine(dir, "run.txt");
        // Complete is given only the path in the options, so the script has to be on disk first.
        File.WriteAllText(script, "# input recording\n# run seed=7 fixed-dt=0.02\n1 key down space\n5 end\n");
        var options = BootOptions.Parse(new[] { "--input-script", script }.Concat(extra).ToArray());
        RunSettings.Complete(options);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(dt, options.FixedDeltaSeconds);
    }

    [Fact]
    public void A_recording_without_a_seed_gets_one_and_a_plain_run_is_left_alone()
    {
        var recorded = BootOptions.Parse(new[] { "--record", Path.Combine(dir, "out.txt"), "--fixed-dt", "0.02" });
        RunSettings.Complete(recorded);
        // Only the presence of a seed is checked, as its value is not fixed by the options. The
        // plain run neither records nor replays, so both settings stay null.
        Assert.NotNull(recorded.Seed);

        var plain = BootOptions.Parse(Array.Empty<string>());
        RunSettings.Complete(plain);
        Assert.Null(plain.Seed);
        Assert.Null(plain.FixedDeltaSeconds);
    }
}
