using System.Diagnostics;
using System.Globalization;
using Engine.Physics;

namespace Bench;

/// <summary>
/// "quick-speed": the speed table in one run, each figure with its baseline measured beside it. The crowd (goblins
/// chasing the knight on a floor) at 50, 100, 200 and 400: frame time (median, p99, max), bytes a frame in all and
/// of our own code (the physics library's share left out), collections and their longest pause; the bare physics
/// step of the same world size; and, with a display, the start-up of each scene to exit after one frame against a
/// bare MonoGame window (wall time and peak memory, median of five).
/// </summary>
public static class SpeedTable
{
    private const int Warm = 600, Measured = 3000;

    public static void Run(bool startup)
    {
        Console.WriteLine("crowd | median ms | p99 ms | max ms | B/frame all | B/frame ours | GCs | longest GC pause ms");
        double median100 = 0;
        var medians = new Dictionary<int, double>();
        foreach (int count in new[] { 50, 100, 200, 400 })
        {
            var (host, player) = EnemiesBench.Build(count);
            int frame = 0;
            for (int i = 0; i < Warm; i++) EnemiesBench.Step(host, player, ref frame);
            // What the game does when a scene has loaded: the objects the load made are promoted now, behind the
            // loading cover, not by the first collection in play.
            Engine.Runtime.Current.SettleMemory();
            var physics = PhysicsWorld2D.For(host.Runtime)!;
            var times = new double[Measured];
            long library = physics.LibraryAllocatedBytes, before = GC.GetAllocatedBytesForCurrentThread();
            int gcs = GC.CollectionCount(0);
            double longestPause = 0;
            var watch = new Stopwatch();
            for (int i = 0; i < Measured; i++)
            {
                int seen = GC.CollectionCount(0);
                watch.Restart();
                EnemiesBench.Step(host, player, ref frame);
                times[i] = watch.Elapsed.TotalMilliseconds;
                if (GC.CollectionCount(0) != seen)
                    longestPause = Math.Max(longestPause, GC.GetGCMemoryInfo(GCKind.Any).PauseDurations[0].TotalMilliseconds);
            }
            long all = GC.GetAllocatedBytesForCurrentThread() - before;
            long ours = all - (physics.LibraryAllocatedBytes - library);
            Array.Sort(times);
            double median = times[Measured / 2];
            medians[count] = median;
            if (count == 100) median100 = median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} | {median:0.000} | {times[(int)(Measured * 0.99)]:0.000} | {times[^1]:0.000} | {all / (double)Measured:0} | {ours / (double)Measured:0} | {GC.CollectionCount(0) - gcs} | {longestPause:0.00}"));
        }
        foreach (var (count, median) in medians)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crowd {count}: {median / median100:0.00}× the 100 crowd's median for {count / 100.0:0.00}× the goblins"));

        if (!startup) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("start-up: no DISPLAY, skipped"); return; }
        string root = FindRoot();
        string bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
        string game = Path.Combine(root, "src/Game/bin/Release/net10.0/GloamKnights.dll");
        var baseline = Median(() => Timed(bare, "--frames", "1"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: {baseline.Seconds:0.000} s, {baseline.PeakMiB:0} MiB"));
        foreach (var scene in new[] { "0", "Ingame", "SkinEditor" })
        {
            var data = Path.Combine(Path.GetTempPath(), "gk-startup-" + Guid.NewGuid().ToString("N"));
            var r = Median(() => Timed(game, "--scene", scene, "--frames", "1", "--data-dir", data));
            try { Directory.Delete(data, true); } catch (IOException) { }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene {scene}: {r.Seconds:0.000} s ({r.Seconds / baseline.Seconds:0.00}×), {r.PeakMiB:0} MiB ({r.PeakMiB / baseline.PeakMiB:0.00}×)"));
        }
    }

    private static (double Seconds, double PeakMiB) Median(Func<(double, double)> run)
    {
        var runs = Enumerable.Range(0, 5).Select(_ => run()).ToArray();
        return (runs.Select(r => r.Item1).Order().ElementAt(2), runs.Select(r => r.Item2).Order().ElementAt(2));
    }

    /// <summary>Wall seconds and peak resident memory of one run, read by the system's time command.</summary>
    private static (double, double) Timed(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "%e %M", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        var lines = p.StandardError.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        var parts = lines[^1].Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0);
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (GloamKnights.slnx) is not above the bench");
    }
}
