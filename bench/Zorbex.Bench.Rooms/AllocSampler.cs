/*
 * Subscribes to the runtime's event source as soon as it is constructed, but tallies type names
 * only once Recording is set, so warm-up allocations stay out of what Top reports.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Zorbex.Bench.Rooms;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to name what feeds the collector.</summary>
internal sealed class AllocSampler : EventListener
{
    /// <summary>
    /// Concurrent because Top may enumerate it while events are still being added.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _types = new();

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (Recording && e.EventName == "GCAllocationTick_V4" && e.Payload is { } payload)
        {
            var name = payload[e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            _types.AddOrUpdate(name, 1, (_, n) => n + 1);
        }
    }

    /// <summary>
    /// The figures are samples, not objects: 30 beside a type stands for roughly 3 MB of
    /// allocation, not 30 instances.
    /// </summary>
    public string Top() => string.Join(", ", _types.OrderByDescending(t => t.Value).Take(8).Select(t => $"{t.Key} {t.Value}"));
}
