using System.Diagnostics;

namespace Zorbex.Bench.Rooms;

/// <summary>Relay latencies in 0.1 ms buckets up to 1 s, counted without locks by many threads.</summary>
internal sealed class LatencyRecorder
{
    private readonly long[] _buckets = new long[10_001];
    private readonly long[] _reliable = new long[10_001];

    public bool Recording { get; set; }

    public long Count => _buckets.Sum();

    /// <summary>Adds one sample; <paramref name="reliable"/> also counts it among the reliable (ordered) messages.</summary>
    public void Add(long ticks, bool reliable = false)
    {
        if (!Recording)
        {
            return;
        }

        var bucket = (int)Math.Clamp(ticks * 10_000 / Stopwatch.Frequency, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        if (reliable)
        {
            Interlocked.Increment(ref _reliable[bucket]);
        }
    }

    /// <summary>The latency in ms under which the share <paramref name="q"/> of samples fall.</summary>
    public double Percentile(double q, bool reliableOnly = false)
    {
        var buckets = reliableOnly ? _reliable : _buckets;
        var total = buckets.Sum();
        if (total == 0)
        {
            return double.NaN;
        }

        var target = (long)Math.Ceiling(total * q);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= target)
            {
                return i / 10.0;
            }
        }

        return _buckets.Length / 10.0;
    }
}
