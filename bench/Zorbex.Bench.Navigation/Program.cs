using System.Diagnostics;
using System.Numerics;
using Zorbex.Bench.Navigation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Match;
using Zorbex.Game.Content.Arenas;

// Paths across each arena's walkable grid: the cost of one path (median and worst over corner-to-corner,
// spawn-to-spawn and random pairs), eleven bots re-planning in one frame, and eleven bots setting their
// next position every frame. "before" is the search as it stood, run on the same cells beside ours.
// Three rounds; the medians of the rounds are the figures to quote.
// Run by hand: dotnet run -c Release --project bench/Zorbex.Bench.Navigation [-- rounds] [--verbose]
var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
// --verbose: every slow path, or one whose length differs from before, with its ends.
var verbose = args.Contains("--verbose");
var figures = new Dictionary<string, List<double>>();
void Note(string key, double value)
{
    if (!figures.TryGetValue(key, out var list)) figures[key] = list = new List<double>();
    list.Add(value);
}

for (var round = 1; round <= rounds; round++)
{
    foreach (var style in ArenaScenes.Styles) RunArena(style, round, verbose, Note);
}
Console.WriteLine();
Console.WriteLine($"medians of {rounds} rounds (ms)");
foreach (var (key, list) in figures.OrderBy(f => f.Key, StringComparer.Ordinal))
    Console.WriteLine($"  {key,-44} {Median(list),9:0.000}");

static void RunArena(ArenaStyle style, int round, bool verbose, Action<string, double> note)
{
    using var host = new HeadlessHost(1f / 60f);
    var built = Stopwatch.StartNew();
    ArenaScenes.build(style);
    var arenaMs = built.Elapsed.TotalMilliseconds;
    var grid = host.Runtime.GetSystem<NavigationSystem>().Grid ?? throw new InvalidOperationException("the arena built no walkable grid");
    var legacy = new LegacySearch(grid);
    var spawner = SpawnManager.instance!;
    var pairs = Pairs(spawner, new Random(7));

    var path = new NavMeshPath();
    // Warm both before timing, long enough for the runtime to settle on its optimised code.
    for (var w = 0; w < 3; w++)
    {
        foreach (var (from, to) in pairs)
        {
            grid.CalculatePath(from, to, path);
            legacy.CalculatePath(from, to);
        }
        Thread.Sleep(200);
    }
    var after = new double[pairs.Count];
    var before = new double[pairs.Count];
    double longer = 0.0, shorter = 0.0;
    var clock = new Stopwatch();
    for (var i = 0; i < pairs.Count; i++)
    {
        var (from, to) = pairs[i];
        clock.Restart();
        legacy.CalculatePath(from, to);
        before[i] = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        grid.CalculatePath(from, to, path);
        after[i] = clock.Elapsed.TotalMilliseconds;
        var old = Length(legacy.Corners);
        if (old > 1f)
        {
            longer = Math.Max(longer, path.Length / old - 1.0);
            shorter = Math.Max(shorter, 1.0 - path.Length / old);
        }
        if (verbose && (after[i] > 0.4 || (old > 1f && Math.Abs(path.Length / old - 1.0) > 0.02)))
            Console.WriteLine($"    pair {i} {from} -> {to}: {after[i]:0.000} ms vs {before[i]:0.000}, length {path.Length:0.0} vs {old:0.0}, {path.Status} vs {legacy.Complete}, corners {path.CornerCount} vs {legacy.Corners.Count}");
    }
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < pairs.Count; i++) grid.CalculatePath(pairs[i].From, pairs[i].To, path);
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

    // Eleven bots at one team's spawns all take a new destination in the same frame.
    var agents = new NavMeshAgent[11];
    var starts = spawner.teamASpawnPoints.Concat(spawner.teamASpawnPoints_dm).ToArray();
    var goals = spawner.teamBSpawnPoints.Concat(spawner.teamBSpawnPoints_dm).ToArray();
    for (var i = 0; i < agents.Length; i++)
    {
        var go = new GameObject("bot" + i);
        go.Transform.Position = starts[i % starts.Length].Position;
        agents[i] = go.AddComponent<NavMeshAgent>();
        agents[i].UpdatePosition = false;
    }
    host.Step();
    const int Frames = 60;
    var replanAfter = new double[Frames];
    var replanBefore = new double[Frames];
    var setNextAfter = new double[Frames];
    for (var f = 0; f < Frames; f++)
    {
        clock.Restart();
        for (var i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[(i + f) % goals.Length].Position);
        replanAfter[f] = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        for (var i = 0; i < agents.Length; i++) legacy.CalculatePath(agents[i].NextPosition, goals[(i + f) % goals.Length].Position);
        replanBefore[f] = clock.Elapsed.TotalMilliseconds;
        host.Step();
        // What the robots do each frame: pull the agent back to a point just ahead of the body.
        clock.Restart();
        for (var i = 0; i < agents.Length; i++) agents[i].NextPosition = agents[i].NextPosition + new Vector3(0.05f, 0f, 0.05f);
        setNextAfter[f] = clock.Elapsed.TotalMilliseconds;
    }

    Console.WriteLine($"round {round} {style.name,-8} arena+grid build {arenaMs,6:0} ms, {grid.WalkableCount} walkable cells, {pairs.Count} paths, " +
        $"length vs before at most +{longer * 100:0.0} % / -{shorter * 100:0.0} %, {allocated / pairs.Count} B/path once warm");
    Console.WriteLine($"  path          before median {Median(before),7:0.000} worst {before.Max(),7:0.000} | after median {Median(after),7:0.000} worst {after.Max(),7:0.000}");
    Console.WriteLine($"  11 re-plans   before median {Median(replanBefore),7:0.000} worst {replanBefore.Max(),7:0.000} | after median {Median(replanAfter),7:0.000} worst {replanAfter.Max(),7:0.000}");
    Console.WriteLine($"  11 next-pos   before (a search each) ≈ the re-plan figure | after median {Median(setNextAfter),7:0.000} worst {setNextAfter.Max(),7:0.000}");
    note($"{style.name} path before median", Median(before));
    note($"{style.name} path before worst", before.Max());
    note($"{style.name} path after median", Median(after));
    note($"{style.name} path after worst", after.Max());
    note($"{style.name} 11 re-plans before median", Median(replanBefore));
    note($"{style.name} 11 re-plans after median", Median(replanAfter));
    note($"{style.name} 11 re-plans after worst", replanAfter.Max());
    note($"{style.name} 11 next-pos sets after median", Median(setNextAfter));
}

// The far corners of the fenced ground both ways, every spawn of one team to every spawn of the other,
// and random pairs over the ground.
static List<(Vector3 From, Vector3 To)> Pairs(SpawnManager spawner, Random rnd)
{
    const float c = 146f;
    var list = new List<(Vector3, Vector3)>
    {
        (new(-c, 0f, -c), new(c, 0f, c)), (new(c, 0f, c), new(-c, 0f, -c)),
        (new(-c, 0f, c), new(c, 0f, -c)), (new(c, 0f, -c), new(-c, 0f, c)),
    };
    foreach (var a in spawner.teamASpawnPoints) foreach (var b in spawner.teamBSpawnPoints) list.Add((a.Position, b.Position));
    foreach (var a in spawner.teamASpawnPoints_dm) foreach (var b in spawner.teamBSpawnPoints_dm) list.Add((a.Position, b.Position));
    for (var i = 0; i < 100; i++)
        list.Add((new Vector3(rnd.NextSingle() * 290f - 145f, 0f, rnd.NextSingle() * 290f - 145f), new Vector3(rnd.NextSingle() * 290f - 145f, 0f, rnd.NextSingle() * 290f - 145f)));
    return list;
}

static float Length(List<Vector3> corners)
{
    var d = 0f;
    for (var i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
    return d;
}

static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToArray();
    return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}
