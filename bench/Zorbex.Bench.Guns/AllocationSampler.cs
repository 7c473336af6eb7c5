/*
 * Subscribes to the runtime's event source as it appears, then tallies each allocation tick under
 * its payload's type name.
 */
using System.Diagnostics.Tracing;

namespace Zorbex.Bench.Guns;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to find what allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> ByType = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Verbose, because the allocation ticks are not sent at informational level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        // Ticks can arrive on several allocating threads; a type's first one counts 0 + 1.
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
}
