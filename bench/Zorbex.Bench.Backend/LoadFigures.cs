/*
 * Carries the totals and latency percentiles of one request shape and prints them with fixed
 * widths and invariant formatting, so lines of several shapes stand in columns.
 */
using System.Globalization;

namespace Zorbex.Bench.Backend;

internal sealed record LoadFigures(string Label, int Clients, long Calls, long Errors, TimeSpan Elapsed, double CallsPerSecond, double P50Ms, double P99Ms, double P999Ms)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Label,-34} {Clients,3} clients  {Calls,9} calls in {Elapsed.TotalSeconds:0.00} s  {CallsPerSecond,10:N0} calls/s  p50 {P50Ms:0.000} ms  p99 {P99Ms:0.000} ms  p99.9 {P999Ms:0.000} ms  errors {Errors}");
}
