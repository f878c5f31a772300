using System.Diagnostics;

namespace GloamKnights.Boot;

/// <summary>
/// With <c>GLOAMKNIGHTS_STARTUP_TIMES</c> set, the start-up's stages on the console when the run ends: the time since
/// the process started and the peak resident memory so far at the end of each stage, so the bench can show where the
/// start-up goes. A mark only reads the clock and the kernel's peak figure (the process's start time is asked once,
/// at the end); nothing is done when the variable is unset.
/// </summary>
internal static class StartupTimes
{
    public const string Variable = "GLOAMKNIGHTS_STARTUP_TIMES";

    private static readonly bool enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<(string Stage, DateTime At, double PeakMiB, double HeapMiB)> marks = new();

    /// <summary>Notes that a stage has ended now.</summary>
    public static void Mark(string stage)
    {
        if (!enabled) return;
        var at = DateTime.UtcNow;
        double peak = PeakMiB(), heap = GC.GetTotalMemory(false) / 1048576.0;
        lock (marks) marks.Add((stage, at, peak, heap));
    }

    /// <summary>Writes the stages, one line each: "start-up: STAGE | MS ms | +OWN ms | peak PEAK MiB | heap HEAP MiB",
    /// then the collections so far.</summary>
    public static void Print()
    {
        if (!enabled) return;
        Mark("exit");
        DateTime start;
        using (var self = Process.GetCurrentProcess()) start = self.StartTime.ToUniversalTime();
        double last = 0;
        lock (marks)
            foreach (var (stage, at, peak, heap) in marks)
            {
                double ms = (at - start).TotalMilliseconds;
                Console.WriteLine(FormattableString.Invariant($"start-up: {stage} | {ms:0} ms | +{ms - last:0} ms | peak {peak:0} MiB | heap {heap:0} MiB"));
                last = ms;
            }
        Console.WriteLine(FormattableString.Invariant(
            $"start-up collections: {GC.CollectionCount(0)} (full {GC.CollectionCount(2)}), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms"));
    }

    // The kernel's high-water mark of resident memory (VmHWM); elsewhere the process's own figure.
    private static double PeakMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1048576.0;
    }
}
