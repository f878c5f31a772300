using System.Diagnostics;

namespace GloamKnights.Boot;

/// <summary>
/// With <c>GLOAMKNIGHTS_STARTUP_TIMES</c> set, the start-up's stages on the console when the run ends: the time since
/// the process started and the peak resident memory so far at the end of each stage, so the bench can show where the
/// start-up goes. Costs nothing when unset.
/// </summary>
internal static class StartupTimes
{
    public const string Variable = "GLOAMKNIGHTS_STARTUP_TIMES";

    private static readonly bool enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<(string Stage, double Ms, double PeakMiB, double HeapMiB)> marks = new();
    private static DateTime processStart;

    /// <summary>Notes that a stage has ended now.</summary>
    public static void Mark(string stage)
    {
        if (!enabled) return;
        using var self = Process.GetCurrentProcess();
        if (marks.Count == 0) processStart = self.StartTime.ToUniversalTime();
        double ms = (DateTime.UtcNow - processStart).TotalMilliseconds;
        lock (marks) marks.Add((stage, ms, self.PeakWorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
    }

    /// <summary>Writes the stages, one line each: "start-up: STAGE MS ms PEAK MiB (heap HEAP MiB)".</summary>
    public static void Print()
    {
        if (!enabled) return;
        Mark("exit");
        double last = 0;
        lock (marks)
            foreach (var (stage, ms, peak, heap) in marks)
            {
                Console.WriteLine(FormattableString.Invariant($"start-up: {stage} | {ms:0} ms | +{ms - last:0} ms | peak {peak:0} MiB | heap {heap:0} MiB"));
                last = ms;
            }
        Console.WriteLine(FormattableString.Invariant(
            $"start-up collections: {GC.CollectionCount(0)} (full {GC.CollectionCount(2)}), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms"));
    }
}
