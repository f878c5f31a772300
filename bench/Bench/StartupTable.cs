using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The start-up table ("quick-startup", also the end of "quick-speed"): each scene run to exit after one frame
/// against a bare MonoGame window measured in the same run (and the same window drawing one sprite, which is what the
/// graphics driver adds as soon as anything is drawn), wall time and peak resident memory, median of five. The
/// game runs with a cache folder of its own: "cold" empties it before every run (the first start after an install or
/// an edited track, music rendered), "warm" keeps what the first run kept (every later start). The warm runs also
/// print where the start-up goes, stage by stage (the game's GLOAMKNIGHTS_STARTUP_TIMES lines, median of each stage).
/// </summary>
public static class StartupTable
{
    private const int Runs = 5;
    private static readonly string[] Scenes = { "0", "Ingame", "SkinEditor" };

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("start-up: no DISPLAY, skipped"); return; }
        string root = FindRoot();
        string bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
        string game = Path.Combine(root, "src/Game/bin/Release/net10.0/GloamKnights.dll");
        foreach (var dll in new[] { bare, game })
            if (!File.Exists(dll)) { Console.WriteLine($"start-up: {dll} is not built (dotnet build GloamKnights.slnx -c Release)"); return; }

        var baseline = Median(Enumerable.Range(0, Runs).Select(_ => Timed(bare, null, "--frames", "1")).ToList());
        var sprite = Median(Enumerable.Range(0, Runs).Select(_ => Timed(bare, null, "--frames", "1", "--sprite")).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: {baseline.Seconds:0.000} s, {baseline.PeakMiB:0} MiB; drawing one sprite: {sprite.Seconds:0.000} s, {sprite.PeakMiB:0} MiB"));
        Console.WriteLine("scene | cold s (×bare) | cold MiB (×bare) | warm s (×bare, ×sprite) | warm MiB (×bare, ×sprite)");
        var cache = Path.Combine(Path.GetTempPath(), "gk-startup-cache-" + Guid.NewGuid().ToString("N"));
        var splits = new List<string>();
        try
        {
            foreach (var scene in Scenes)
            {
                var cold = Median(Enumerable.Range(0, Runs).Select(_ =>
                {
                    if (Directory.Exists(cache)) Directory.Delete(cache, true);
                    return Game(game, scene, cache);
                }).ToList());
                var warmRuns = Enumerable.Range(0, Runs).Select(_ => Game(game, scene, cache)).ToList();
                var warm = Median(warmRuns);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene} | {cold.Seconds:0.000} ({cold.Seconds / baseline.Seconds:0.00}×) | {cold.PeakMiB:0} ({cold.PeakMiB / baseline.PeakMiB:0.00}×) | " +
                    $"{warm.Seconds:0.000} ({warm.Seconds / baseline.Seconds:0.00}×, {warm.Seconds / sprite.Seconds:0.00}×) | {warm.PeakMiB:0} ({warm.PeakMiB / baseline.PeakMiB:0.00}×, {warm.PeakMiB / sprite.PeakMiB:0.00}×)"));
                splits.Add($"{scene} warm, stage: ms (peak MiB at its end) | " + Split(warmRuns));
            }
        }
        finally { if (Directory.Exists(cache)) Directory.Delete(cache, true); }
        foreach (var s in splits) Console.WriteLine(s);
    }

    private sealed record RunResult(double Seconds, double PeakMiB, IReadOnlyList<(string Stage, double Ms, double PeakMiB)> Stages);

    private static RunResult Game(string dll, string scene, string cache)
    {
        var data = Path.Combine(Path.GetTempPath(), "gk-startup-" + Guid.NewGuid().ToString("N"));
        try { return Timed(dll, cache, "--scene", scene, "--frames", "1", "--data-dir", data); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    private static (double Seconds, double PeakMiB) Median(List<RunResult> runs) =>
        (runs.Select(r => r.Seconds).Order().ElementAt(runs.Count / 2), runs.Select(r => r.PeakMiB).Order().ElementAt(runs.Count / 2));

    /// <summary>Each stage's own time (since the stage before) and the peak memory at its end, median over the runs.</summary>
    private static string Split(List<RunResult> runs)
    {
        var stages = runs[0].Stages.Select(s => s.Stage).ToList();
        var parts = new List<string>();
        foreach (var stage in stages)
        {
            var own = new List<double>();
            var peak = new List<double>();
            foreach (var r in runs)
            {
                int i = r.Stages.ToList().FindIndex(s => s.Stage == stage);
                if (i < 0) continue;
                own.Add(r.Stages[i].Ms - (i == 0 ? 0 : r.Stages[i - 1].Ms));
                peak.Add(r.Stages[i].PeakMiB);
            }
            if (own.Count == 0) continue;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{stage}: {own.Order().ElementAt(own.Count / 2):0} ({peak.Order().ElementAt(peak.Count / 2):0})"));
        }
        return string.Join(" | ", parts);
    }

    /// <summary>Wall seconds and peak resident memory of one run, read by the system's time command, and the game's
    /// start-up stages when it prints them.</summary>
    private static RunResult Timed(string dll, string? cache, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "%e %M", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        if (cache is not null)
        {
            psi.Environment["GLOAMKNIGHTS_CACHE_DIR"] = cache;
            psi.Environment["GLOAMKNIGHTS_STARTUP_TIMES"] = "1";
        }
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[^1].Split(' ');
        var stages = new List<(string, double, double)>();
        foreach (var line in output.Split('\n'))
        {
            // "start-up: STAGE | MS ms | +OWN ms | peak PEAK MiB | heap HEAP MiB"
            if (!line.StartsWith("start-up: ", StringComparison.Ordinal)) continue;
            var f = line["start-up: ".Length..].Split(" | ");
            if (f.Length < 4) continue;
            stages.Add((f[0], Number(f[1]), Number(f[3])));
        }
        return new RunResult(double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0, stages);
    }

    private static double Number(string field) =>
        double.Parse(new string(field.Where(c => char.IsDigit(c) || c == '.').ToArray()), CultureInfo.InvariantCulture);

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (GloamKnights.slnx) is not above the bench");
    }
}
