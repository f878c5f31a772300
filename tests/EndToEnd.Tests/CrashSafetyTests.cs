using System.Diagnostics;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The real game, killed with SIGKILL at random moments while it saves its settings every frame. After every kill the
/// settings file parses and holds at least the last value seen on disk before the kill, and the next start leaves no
/// temporary file behind. <c>GK_CRASH_KILLS</c> sets the number of kills (a few dozen by default; the README gives a
/// longer run).
/// </summary>
public class CrashSafetyTests
{
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("GK_CRASH_KILLS"), out int n) && n > 0 ? n : 25;

    private static Process Start(string data, int frames)
    {
        var game = GameRunner.FindGame() ?? throw new InvalidOperationException("the game is not built");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--data-dir", data, "--scene", "SaveStress", "--frames", frames.ToString() })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The stored counter, or null while there is no settings file yet. Throws when the file does not parse.</summary>
    private static int? StoredCounter(string settings)
    {
        if (!File.Exists(settings)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
        return doc.RootElement.GetProperty("entries").TryGetProperty("SaveStressCounter", out var e) ? e.GetProperty("value").GetInt32() : null;
    }

    [Fact]
    public void Settings_survive_kills_at_random_moments_of_their_writes()
    {
        var data = GameRunner.TempDir("gk-e2e-crash");
        string settings = Path.Combine(data, "settings.json");
        var rng = new Random(1224);
        try
        {
            int lastSeen = 0;
            for (int kill = 0; kill < Kills; kill++)
            {
                using var p = Start(data, 10_000_000);
                // Wait until this run has written something new, then kill it somewhere inside its next writes.
                var watch = Stopwatch.StartNew();
                while ((StoredCounter(settings) ?? 0) <= lastSeen && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
                int before = StoredCounter(settings) ?? 0;
                Assert.True(before > lastSeen, $"run {kill} wrote no new value in 30 s");
                Thread.Sleep(rng.Next(0, 60));
                p.Kill();
                p.WaitForExit();

                int? after = StoredCounter(settings); // parses, or the test fails here
                Assert.True(after >= before, $"kill {kill}: the stored value went back from {before} to {after}");
                Assert.Empty(Directory.GetFiles(data, "settings.json.damaged-*"));
                lastSeen = after!.Value;
            }

            using (var last = Start(data, 3)) Assert.True(last.WaitForExit(60_000));
            Assert.Empty(Directory.GetFiles(data, "*.tmp~", new EnumerationOptions { AttributesToSkip = 0 }));
            Assert.True(StoredCounter(settings) >= lastSeen);
        }
        finally { Directory.Delete(data, true); }
    }
}
