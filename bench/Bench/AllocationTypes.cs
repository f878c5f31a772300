using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to tell what a frame allocates.</summary>
internal sealed class AllocationTypes : EventListener
{
    public readonly Dictionary<string, int> Samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
    }
}
