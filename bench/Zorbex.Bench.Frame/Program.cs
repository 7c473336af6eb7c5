using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

// The cost of one headless frame with N objects, each carrying one behaviour with an empty
// per-frame hook, and the bytes the engine allocates per steady-state frame.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.Frame [-- objects frames]
var objects = args.Length > 0 ? int.Parse(args[0]) : 10_000;
var frames = args.Length > 1 ? int.Parse(args[1]) : 2_000;

using var host = new HeadlessHost(1f / 60f);
for (var i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<EmptyUpdate>();

host.RunFrames(300); // warm-up: starts, JIT tiers, list growth

var samples = new double[frames];
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
var clock = new Stopwatch();
for (var f = 0; f < frames; f++)
{
    clock.Restart();
    host.Step();
    samples[f] = clock.Elapsed.TotalMilliseconds;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(samples);

Console.WriteLine($"objects: {objects}, frames measured: {frames}");
Console.WriteLine($"frame ms: median {samples[frames / 2]:0.000}, p90 {samples[frames * 9 / 10]:0.000}, p99 {samples[frames * 99 / 100]:0.000}, min {samples[0]:0.000}");
Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:0.0} (gen0 collections: {GC.CollectionCount(0) - gcBefore})");

internal sealed class EmptyUpdate : Behaviour
{
    protected override void Update() { }
}
