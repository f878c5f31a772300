using System.Diagnostics.Tracing;

namespace GloamKnights.Boot;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type while it is alive, to tell what
/// a run allocates. Used by <c>--memory-log</c> and by the benchmarks.</summary>
internal sealed class AllocationSamples : EventListener
{
    public readonly Dictionary<string, int> Samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        string name = e.Payload[i] as string ?? "?";
        lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
    }

    /// <summary>The most sampled types since the last call, for a log line ("" when none), and a fresh count.</summary>
    public string TakeSummary()
    {
        lock (Samples)
        {
            if (Samples.Count == 0) return "";
            var top = string.Join(", ", Samples.OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key} ×{p.Value}"));
            Samples.Clear();
            return "; allocation samples: " + top;
        }
    }
}
