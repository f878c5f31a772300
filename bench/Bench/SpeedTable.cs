using System.Diagnostics;
using System.Globalization;
using Engine.Physics;

namespace Bench;

/// <summary>
/// "quick-speed": the speed table in one run, each figure with its baseline measured beside it. The crowd (goblins
/// chasing the knight on a floor) at 50, 100, 200 and 400: frame time (median, p99, max), bytes a frame in all and
/// of our own code (the physics library's share left out), collections and their longest pause; the bare physics
/// step of the same world size; the crowd piled on a knight who stands and fights, on a floor and in the wave arena
/// (<see cref="PiledCrowdTable"/>); resting experience orbs; 2,000 stored skins (<see cref="StoredSkinsTable"/>);
/// and, with a display, the start-up table (<see cref="StartupTable"/>).
/// </summary>
public static class SpeedTable
{
    private const int Warm = 600, Measured = 3000;

    public static void Run(bool startup)
    {
        Console.WriteLine("crowd | median ms | p99 ms | max ms | B/frame all | B/frame ours | GCs | longest GC pause ms | bare physics step ms | frame ÷ step");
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
            int collections = GC.CollectionCount(0) - gcs;
            double step = BarePhysicsStep(physics, host.FrameSeconds);
            medians[count] = median;
            if (count == 100) median100 = median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} | {median:0.000} | {times[(int)(Measured * 0.99)]:0.000} | {times[^1]:0.000} | {all / (double)Measured:0} | {ours / (double)Measured:0} | {collections} | {longestPause:0.00} | {step:0.000} | {median / step:0.00}"));
        }
        foreach (var (count, median) in medians)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crowd {count}: {median / median100:0.00}× the 100 crowd's median for {count / 100.0:0.00}× the goblins"));

        PiledCrowdTable.Run(1000);
        PiledCrowdTable.RestingOrbs(1000);
        StoredSkinsTable.Run(2000);
        if (startup) StartupTable.Run();
    }

    /// <summary>Median of the physics world's own step over the same bodies, without the game's logic: the floor
    /// under the frame's cost. Measured after the frames, since it moves the crowd on without its brains.</summary>
    private static double BarePhysicsStep(PhysicsWorld2D physics, float seconds) =>
        PiledCrowdTable.BareStep(physics, seconds, steps: 1000).Median;
}
