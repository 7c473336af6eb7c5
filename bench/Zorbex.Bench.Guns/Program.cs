using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Arenas;

// Twelve robots on the firing range, six lanes, every gun kind, all firing without pause for a minute of
// game time, headless: the frame cost and what the shots allocate once warm.
// Run by hand: dotnet run -c Release --project bench/Zorbex.Bench.Guns [-- seconds]
var seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 60;
const float dt = 1f / 60f;
using var host = new HeadlessHost(dt);
GunRangeMatch.start(["fire", "laser", "lightning", "energy", "rocket", "fire"], range: 40f);
// --hold-fire-off: the same range with the triggers released, the frame's baseline.
if (args.Contains("--hold-fire-off")) GameObject.FindObjectOfType<GunRangeDriver>()!.holdFire = false;

// Spawns, first-frame set-ups, the first shots, pools filled: thirty seconds of warm-up, as a guided
// rocket holds its pool's place for up to 25 s (flight and explosion), so the pool grows that long.
host.RunFrames(1800);
var guns = GameObject.FindObjectsOfType<BaseGunControl>();
long Shots() => guns.Sum(g => (long)g.fireCount);
var robots = GameObject.FindObjectsOfType<PlayerControl>().Length;

// --alloc-types: name what allocates (sampled by the runtime).
using var sampler = args.Contains("--alloc-types") ? new Zorbex.Bench.Guns.AllocationSampler() : null;
var frames = (int)(seconds / dt);
var times = new double[frames];
var allocatingFrames = 0;
var shots0 = Shots();
var gen0 = GC.CollectionCount(0);
var bytes0 = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < frames; i++)
{
    var t0 = Stopwatch.GetTimestamp();
    var b0 = GC.GetAllocatedBytesForCurrentThread();
    host.Step();
    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    if (GC.GetAllocatedBytesForCurrentThread() != b0) allocatingFrames++;
}
var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
var shots = Shots() - shots0;
Array.Sort(times);
Console.WriteLine($"{robots} robots, {guns.Length} guns, {seconds} s of game time ({frames} frames of {dt * 1000:0.0} ms)");
Console.WriteLine($"frame: median {times[frames / 2]:0.000} ms, 95th percentile {times[(int)(frames * 0.95)]:0.000} ms, 99th {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
Console.WriteLine($"shots: {shots} ({shots / (double)seconds:0} a second); allocated {bytes} bytes = {(shots > 0 ? bytes / (double)shots : 0):0.0} bytes a shot, {bytes / (double)frames:0.0} bytes a frame ({allocatingFrames} frames allocated); gen0 collections {GC.CollectionCount(0) - gen0}");
if (sampler is not null)
    foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n,5} samples  {type}");
RobotMatch.current = null;
