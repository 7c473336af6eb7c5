using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// Names the methods the runtime compiles in the measured window, with their tier: what keeps its compiling thread
/// busy once the server is warm.
/// </summary>
internal sealed class JitSampler : EventListener
{
    private readonly ConcurrentDictionary<string, int> _methods = new();
    private int _count;

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The JIT keyword: a method-load event for every method compiled.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload is not { } payload)
        {
            return;
        }

        var names = e.PayloadNames!;
        string Field(string key) => names.IndexOf(key) is var i and >= 0 ? payload[i]?.ToString() ?? string.Empty : string.Empty;
        var method = $"{Field("MethodNamespace")}::{Field("MethodName")} [{Field("OptimizationTier")}]";
        _methods.AddOrUpdate(method, 1, (_, n) => n + 1);
        Interlocked.Increment(ref _count);
    }

    public string Top() => $"jitted {Volatile.Read(ref _count)}: "
        + string.Join(", ", _methods.OrderByDescending(t => t.Value).Take(40).Select(t => $"{t.Key} {t.Value}"));
}
