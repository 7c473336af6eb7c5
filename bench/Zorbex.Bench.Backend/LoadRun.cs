/*
 * Measures request shapes under a steady number of concurrent workers, each starting its next call
 * when the last one ends. RunInTurnsAsync warms up the shapes, then alternates measured turns and
 * pools each shape's results over the rounds; DriveAsync runs a single turn. Latencies stay in
 * Stopwatch ticks until the percentiles turn them into milliseconds.
 */
using System.Diagnostics;

namespace Zorbex.Bench.Backend;

/// <summary>
/// Drives request shapes from many concurrent clients for fixed times and collects every latency.
/// Bounded twice: by time and by a total call count.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// Measures several shapes in turns of <paramref name="turn"/> each, round after round, so that
    /// whatever else the machine does weighs on every shape alike.
    /// </summary>
    public static async Task<LoadFigures[]> RunInTurnsAsync(int clients, TimeSpan warmUp, TimeSpan turn, int rounds, long maxCallsPerTurn,
        params (string Label, Func<int, CancellationToken, Task<bool>> Call)[] shapes)
    {
        // Warm-up: the JIT, connection pool and caches settle before anything is measured.
        foreach (var shape in shapes)
        {
            await DriveAsync(clients, warmUp, maxCallsPerTurn, shape.Call, record: false);
        }

        // These three arrays share the index of the shapes.
        var latencies = shapes.Select(_ => new List<long>()).ToArray();
        var errors = new long[shapes.Length];
        var elapsed = new TimeSpan[shapes.Length];
        for (var round = 0; round < rounds; round++)
        {
            for (var s = 0; s < shapes.Length; s++)
            {
                var (perClient, failed, took) = await DriveAsync(clients, turn, maxCallsPerTurn, shapes[s].Call, record: true);
                foreach (var list in perClient)
                {
                    latencies[s].AddRange(list);
                }
                errors[s] += failed;
                elapsed[s] += took;
            }
        }

        return shapes.Select((shape, s) =>
        {
            var all = latencies[s].ToArray();
            Array.Sort(all);
            // Picks by rank from the sorted latencies: of 1000, p99 is the one at index 990. NaN
            // if no call succeeded.
            double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
            // Failed calls leave no latency, so the call count and the rate cover successes alone.
            return new LoadFigures(shape.Label, clients, all.Length, errors[s], elapsed[s], all.Length / elapsed[s].TotalSeconds, Percentile(0.50), Percentile(0.99), Percentile(0.999));
        }).ToArray();
    }

    private static async Task<(List<long>[] Latencies, long Errors, TimeSpan Elapsed)> DriveAsync(int clients, TimeSpan duration, long maxCalls,
        Func<int, CancellationToken, Task<bool>> call, bool record)
    {
        // A list per worker lets them add without a lock.
        var latencies = Enumerable.Range(0, clients).Select(_ => new List<long>(1 << 16)).ToArray();
        long calls = 0, errors = 0;
        using var stop = new CancellationTokenSource(duration);
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client];
            // The counter is shared, so the limit holds for the workers together. Time is tested
            // first, so a worker that stops on time takes no number.
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref calls) <= maxCalls)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                // A failed request counts as an error and the worker goes on; another exception
                // ends the worker and comes out of WhenAll.
                try
                {
                    // The turn's token is not passed on, so a call in flight when time runs out
                    // finishes and is counted.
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
        // Read after the last worker is done, so the time includes those final calls and may
        // exceed the duration asked for.
        return (latencies, errors, watch.Elapsed);
    }
}
