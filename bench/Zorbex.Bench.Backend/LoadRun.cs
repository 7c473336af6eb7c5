using System.Diagnostics;

namespace Zorbex.Bench.Backend;

/// <summary>
/// Runs one request shape from many concurrent clients for a fixed time and collects every latency.
/// Bounded twice: by time and by a total call count.
/// </summary>
internal static class LoadRun
{
    public static async Task<LoadFigures> RunAsync(string label, int clients, TimeSpan warmUp, TimeSpan duration, long maxCalls,
        Func<int, CancellationToken, Task<bool>> call)
    {
        // Warm-up: the JIT, connection pool and caches settle before anything is measured.
        await DriveAsync(clients, warmUp, maxCalls, call, record: false);
        var (latencies, errors, elapsed) = await DriveAsync(clients, duration, maxCalls, call, record: true);

        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new LoadFigures(label, clients, all.Length, errors, elapsed, all.Length / elapsed.TotalSeconds, Percentile(0.50), Percentile(0.99), Percentile(0.999));
    }

    private static async Task<(List<long>[] Latencies, long Errors, TimeSpan Elapsed)> DriveAsync(int clients, TimeSpan duration, long maxCalls,
        Func<int, CancellationToken, Task<bool>> call, bool record)
    {
        var latencies = Enumerable.Range(0, clients).Select(_ => new List<long>(1 << 16)).ToArray();
        long calls = 0, errors = 0;
        using var stop = new CancellationTokenSource(duration);
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client];
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref calls) <= maxCalls)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await call(client, CancellationToken.None);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                var took = Stopwatch.GetTimestamp() - started;
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
                else if (record)
                {
                    mine.Add(took);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return (latencies, errors, watch.Elapsed);
    }
}
