using System.Diagnostics;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// The real playback path: the sound tool plays a clip through MonoGame's OpenAL with OpenAL Soft's wave writer as
/// the device, and the recording is checked. This proves that sounds reach the device, at the mixer's volume, both
/// as whole-buffer effects and as streams started part-way.
/// </summary>
public class DeviceRecordingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gk-rec-" + Guid.NewGuid().ToString("N"));

    public DeviceRecordingTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private (AudioClip recording, string output) Record(params string[] args)
    {
        string config = typeof(DeviceRecordingTests).Assembly.Location.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string tool = Path.Combine(ContentSoundTests.Root(), "tools", "SoundBuilder", "bin", config, "net10.0", "SoundBuilder.dll");
        Assert.True(File.Exists(tool), $"the sound tool is not built: {tool}");
        string wav = Path.Combine(dir, "out.wav");
        // Every variable the child needs, so a drivers list in this machine's environment cannot silence the recording.
        var env = WaveRecorder.ChildEnvironment(Path.Combine(dir, "alsoft.conf"), wav);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the sound tool did not finish");
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("through OpenAL", output);
        return (WavFile.Read(wav), output);
    }

    /// <summary>Level and zero-crossing pitch of each 20 ms window of the left channel.</summary>
    private static List<(double rms, double hz)> Windows(AudioClip c)
    {
        int win = c.Frequency / 50;
        var list = new List<(double, double)>();
        for (int w = 0; w + win <= c.Samples; w += win)
        {
            double sum = 0; int crossings = 0; short prev = c.GetSample(w, 0);
            for (int i = w; i < w + win; i++)
            {
                short s = c.GetSample(i, 0);
                sum += (double)s * s;
                if ((prev < 0) != (s < 0)) crossings++;
                prev = s;
            }
            list.Add((Math.Sqrt(sum / win) / 32768, crossings / 2.0 * c.Frequency / win));
        }
        return list;
    }

    private static double Peak(AudioClip c) => Windows(c).Max(w => w.rms);

    [Fact]
    public void A_whole_effect_reaches_the_device_at_its_pitch_and_the_master_volume_silences_it()
    {
        if (!OperatingSystem.IsLinux()) return; // the recording device is OpenAL Soft's, as shipped for Linux

        var (loud, _) = Record("--play", "coin", "--seconds", "0.8");
        var windows = Windows(loud);
        double peak = windows.Max(w => w.rms);
        Assert.True(peak > 0.03, $"recorded level {peak:0.000}");
        // The coin chimes B5 then E6 (988 and 1319 Hz): both notes are in the recording.
        var loudPitches = windows.Where(w => w.rms > peak / 3).Select(w => w.hz).ToList();
        Assert.Contains(loudPitches, hz => Math.Abs(hz - 988) < 40);
        Assert.Contains(loudPitches, hz => Math.Abs(hz - 1319) < 40);

        var (quiet, _) = Record("--play", "coin", "--seconds", "0.8", "--master-db", "-80");
        Assert.True(Peak(quiet) < 0.001, $"muted level {Peak(quiet):0.0000}");
    }

    [Fact]
    public void Music_started_part_way_streams_to_the_device()
    {
        if (!OperatingSystem.IsLinux()) return;

        var (rec, _) = Record("--play", "world1Theme", "--from", "20", "--seconds", "1.5");
        Assert.Equal(2, rec.Channels);
        Assert.True(Peak(rec) > 0.05, $"recorded level {Peak(rec):0.000}");
    }
}
