using System.Diagnostics.Tracing;
namespace Zorbex.Bench.BotMatch;

/// <summary>
/// The runtime's stops of every managed thread, collections or not (tiering's stub clean-up, for one), with when each
/// began and ended: a frame that spent its time off the CPU may have waited in one.
/// </summary>
internal sealed class SuspensionListener : EventListener
{
    /// <summary>The listener of the running bench, when it watches the stops.</summary>
    public static SuspensionListener? Current { get; set; }

    private readonly List<(DateTime From, DateTime To, int Reason)> _stops = [];
    private DateTime _began;
    private int _reason;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The collector's keyword at informational level: the suspension and restart events, not the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null) return;
        if (e.EventName.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal))
        {
            _began = e.TimeStamp.ToUniversalTime();
            var i = e.PayloadNames!.IndexOf("Reason");
            _reason = i >= 0 ? Convert.ToInt32(e.Payload![i], System.Globalization.CultureInfo.InvariantCulture) : -1;
        }
        else if (e.EventName.StartsWith("GCRestartEEEnd", StringComparison.Ordinal) && _began != default)
        {
            lock (_stops) _stops.Add((_began, e.TimeStamp.ToUniversalTime(), _reason));
            _began = default;
        }
    }

    /// <summary>The stops that overlap [from, to], as "n stops, x ms (reasons r, ...)"; the runtime tells them a little late.</summary>
    public string Within(DateTime from, DateTime to)
    {
        Thread.Sleep(1500);
        lock (_stops)
        {
            var hits = _stops.Where(s => s.To >= from && s.From <= to).ToList();
            var ms = hits.Sum(s => (Min(s.To, to) - Max(s.From, from)).TotalMilliseconds);
            return $"{hits.Count} runtime stops, {ms:0.00} ms of it (of {_stops.Count} in the run)" + (hits.Count > 0 ? $" (reasons {string.Join(",", hits.Select(h => h.Reason))})" : "");
        }
    }

    private static DateTime Min(DateTime a, DateTime b) => a < b ? a : b;

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;
}
