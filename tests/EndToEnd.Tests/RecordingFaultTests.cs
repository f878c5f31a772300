/*
 * Has the game record its sound onto a 96 KB tmpfs mount and checks that it ends with exit code 1
 * and explains itself on its error output. Mounting and unmounting go through Run, which reports a
 * command that cannot start or exits non-zero as false, so a refused mount skips the test.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>A sound recording that cannot be completed is reported, not left quietly short.</summary>
public class RecordingFaultTests
{
    private static bool Run(string command, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public void Recording_onto_a_full_disk_says_the_sound_was_not_recorded()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "a small file system needs root to mount");
        // Only the recording goes onto the small disk; the game's own data stays outside it and
        // does not use up its space.
        var data = GameRunner.TempDir("gk-e2e-fullwav");
        var disk = GameRunner.TempDir("gk-e2e-fulldisk");
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=96k", "tmpfs", disk), "mount refused");
        try
        {
            // Three seconds of stereo sound need about half a megabyte; the disk holds 96 KB.
            var run = GameRunner.Run(new[] { "--data-dir", data, "--scene", "Ingame", "--frames", "180", "--fixed-dt", "0.0166667",
                "--record-audio", Path.Combine(disk, "sound.wav") }, TimeSpan.FromSeconds(90));
            Assert.False(run.TimedOut);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("the sound was not recorded", run.Errors);
            Assert.Contains("stopped early", run.Errors);
        }
        finally
        {
            // Has to come before the deletes, because a directory cannot be removed while a file
            // system is mounted on it.
            Run("umount", disk);
            Directory.Delete(data, true);
            Directory.Delete(disk, true);
        }
    }
}
