using System.Diagnostics;
using Engine;

namespace GloamKnights.Boot;

/// <summary>
/// <c>--memory-log SECONDS</c>: one log line every so many seconds of real time with the process's memory (managed
/// heap, working set), the collections so far and the types the runtime sampled allocating since the last line (one
/// sample about every 100 KB), for soak runs that look for growth over hours and what causes it.
/// </summary>
internal static class MemoryLog
{
    public static void Attach(Runtime runtime, float seconds)
    {
        double next = 0;
        var process = Process.GetCurrentProcess();
        var samples = new AllocationSamples();
        runtime.FrameStarted += () =>
        {
            double now = runtime.Clock.RealtimeSinceStartup;
            if (now < next) return;
            next = now + seconds;
            process.Refresh();
            Log.Info($"Memory at frame {Time.FrameCount}: managed {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, " +
                     $"working set {process.WorkingSet64 / 1048576.0:0.0} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}" +
                     samples.TakeSummary());
        };
    }
}
