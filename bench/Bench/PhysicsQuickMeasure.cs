using System.Diagnostics;
using Engine.Physics;

namespace Bench;

/// <summary>
/// A short hand-rolled measurement of <see cref="PhysicsBenchmarks"/>' worlds: milliseconds (best round) and bytes
/// allocated per frame on this thread, for a quick look when a full BenchmarkDotNet run is too slow. The candidates
/// take turns round by round so a busy machine slows them alike.
/// </summary>
public static class PhysicsQuickMeasure
{
    public static void Run()
    {
        foreach (bool sleep in new[] { false, true })
        {
            var host = PhysicsBenchmarks.BuildEngineWorld(sleep);
            var engine = PhysicsWorld2D.For(host.Runtime)!;
            var bare = PhysicsBenchmarks.BuildBareWorld(sleep);
            var swept = PhysicsBenchmarks.BuildBareWorld(sleep, swept: true);
            host.Step(300);
            for (int i = 0; i < 300; i++) { bare.Step(PhysicsBenchmarks.Step); swept.Step(PhysicsBenchmarks.Step); }

            var names = new[] { "bare Aether step", "bare Aether, swept", "engine physics step", "engine headless frame" };
            var frames = new Action[]
            {
                () => bare.Step(PhysicsBenchmarks.Step),
                () => swept.Step(PhysicsBenchmarks.Step),
                () => engine.Step(PhysicsBenchmarks.Step),
                () => host.Step(1),
            };
            var best = new double[frames.Length];
            var bytes = new double[frames.Length];
            Array.Fill(best, double.MaxValue);
            const int Frames = 500;
            for (int round = 0; round < 20; round++)
            {
                for (int k = 0; k < frames.Length; k++)
                {
                    var frame = frames[k];
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < Frames; i++) frame();
                    sw.Stop();
                    bytes[k] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
                    best[k] = Math.Min(best[k], sw.Elapsed.TotalMilliseconds / Frames);
                }
            }
            Console.WriteLine($"sleep allowed: {sleep}");
            for (int k = 0; k < frames.Length; k++)
                Console.WriteLine($"  {names[k],-22} {best[k],8:F4} ms  {bytes[k],8:F1} B/frame  ({best[k] / best[0]:F2}x bare)");
        }
    }
}
