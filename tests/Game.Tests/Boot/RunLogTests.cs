/*
 * Plays several short runs into one temporary data folder and reads the log files they leave, then
 * checks the form of the version and commit that BuildInfo reports. The log is static, so each run
 * closes its file before the next one opens, and Dispose closes it again before the folder is
 * deleted.
 */
using Engine;
using GloamKnights.Boot;

namespace Game.Tests.Boot;

/// <summary>The data folder keeps the logs of the last few runs, each opening with what a bug report needs.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("gk-runlog-");

    public void Dispose()
    {
        Log.CloseFile();
        folder.Delete(true);
    }

    private void Run(int n)
    {
        RunLog.Open(folder.FullName);
        Log.Info($"this is run {n}");
        Log.CloseFile();
    }

    [Fact]
    public void The_last_five_runs_are_kept_newest_first_and_older_ones_dropped()
    {
        // The console switch is shared by the whole process, so it is put back even when a run
        // throws.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try { for (int n = 1; n <= 7; n++) Run(n); }
        finally { Log.ToConsole = console; }

        for (int age = 0; age < RunLog.KeptRuns; age++)
        {
            var lines = File.ReadAllLines(RunLog.PathOf(folder.FullName, age));
            // Age 0 is the newest log, so it holds run 7, age 1 holds run 6, and with five kept
            // the oldest is run 3.
            Assert.Contains($"this is run {7 - age}", lines[^1]);
            Assert.Contains(BuildInfo.Describe(), lines[0]);
            Assert.Contains($"{DateTime.Now:yyyy-MM-dd}", lines[0]);
            Assert.Contains("System: ", lines[1]);
            Assert.Contains("Runtime: .NET", lines[2]);
        }
        // Counting the files shows that runs 1 and 2 are really gone, not just out of reach of
        // PathOf.
        Assert.Equal(RunLog.KeptRuns, folder.GetFiles("log*.txt").Length);
        Assert.Equal("log.txt", Path.GetFileName(RunLog.PathOf(folder.FullName, 0)));
    }

    [Fact]
    public void The_version_names_a_release_and_the_commit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
        Assert.Matches(@"^([0-9a-f]{7,12}|unknown)$", BuildInfo.Commit);
    }
}
