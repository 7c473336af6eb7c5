/*
 * Listens to the .NET runtime's own events and, while On is set, tallies allocation ticks by type
 * name; the figures are samples, not objects or bytes.
 */
using System.Diagnostics.Tracing;
namespace Zorbex.Bench.BotMatch;

/// <summary>Counts the runtime's allocation samples by type while switched on.</summary>
internal sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, long> ByType = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var t = e.Payload![i] as string ?? "?";
        // Events can arrive on several threads at once, so the tally is updated under a lock.
        lock (ByType) ByType[t] = ByType.GetValueOrDefault(t) + 1;
    }
}
