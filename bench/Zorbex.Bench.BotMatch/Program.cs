using System.Diagnostics;
using Zorbex.Bench.BotMatch;
using Zorbex.Engine.Core;
using Zorbex.Game.Tests.Battle.Actors;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

// Whole all-bot matches headless, in game time at the offline 30 fps.
//   default: a 2-minute 12-bot skirmish in each arena, three rounds: wall time, frame cost median/p99/worst and
//   bytes allocated per frame once warm (from 20 s of battle on): the mean, the median, and over the quiet frames
//   (those that make or destroy no object, start no behaviour, bring no robot in, publish no property and send no
//   remote call or event) how many allocate and their mean; and what the frames of a robot coming back allocate,
//   per robot that came back;
//   next to each arena's match the anchor: the same match with the bots' path searches unbounded (each runs whole in
//   the frame that asks for it), with its frame cost and the most searches one frame ran;
//   then the frame cost with 12, 24 and 48 bots (median, p99, worst, bytes per frame, quiet frames and respawns as above);
//   with each match the collections of any generation from the battle's first frame and from 20 s on.
//   --seeds [n]: n seeds (default 20) of a whole skirmish per arena: the win split, the median kills and the damage per team.
//   --assault [n] [stages]: n seeds (default 20) of a whole 6-v-6 assault in each arena (or the stages given, e.g. 0,2):
//   how many end by a capture, the win split, and the longest stretch any robot stood still (within 1 m) while it was
//   in the arena, with the bot's state then and whether it was firing.
//   --respawns [seeds]: what the frames of robots coming back allocate in each arena and mode, for each seed given (see Respawns).
//   --jitted: the methods compiled on the game thread in battle, in the process's first match and the next in each arena.
//   --allocs: the types of the sampled allocations (one sample per ~100 KB) over 100 s of a warm battle.
//   --hunt [stages modes seedFrom seedTo repeats]: matches played as the allocation test plays them (60 s warm,
//   90 s measured), each with its quiet frames that allocated and a digest of where the robots stood, to find a
//   rare allocation over many seeds and to compare runs.
// Run by hand: dotnet run -c Release --project bench/Zorbex.Bench.BotMatch [-- rounds | --seeds [n] | --assault [n] [stages] | --respawns [seed] | --allocs | --hunt ...]
// The 2-minute match is the skirmish with its clock set to 120 s when the battle starts (the rules give 240 s).
if (args.Length > 0 && args[0] == "--seeds")
{
    Seeds(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 20);
    return;
}

if (args.Length > 0 && args[0] == "--assault")
{
    var stages = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : [0, 1, 2];
    Assault.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 20, stages);
    return;
}

if (args.Length > 0 && args[0] == "--hunt")
{
    // --hunt stages modes seedFrom seedTo repeats, e.g. --hunt 0,1,2 SKIRMISH,ASSAULT 1 10 1
    var stages = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [0, 1, 2];
    var modes = args.Length > 2 ? args[2].Split(',').Select(Enum.Parse<GameMode>).ToArray() : [GameMode.SKIRMISH, GameMode.ASSAULT];
    var from = args.Length > 3 ? int.Parse(args[3]) : 1;
    Hunt.Run(stages, modes, from, args.Length > 4 ? int.Parse(args[4]) : from + 9, args.Length > 5 ? int.Parse(args[5]) : 1);
    return;
}

if (args.Length > 0 && args[0] == "--respawns")
{
    // --respawns [seeds, e.g. 3 or 1,2,3]: each seed in each arena, skirmish and assault.
    foreach (var seed in (args.Length > 1 ? args[1] : "3").Split(',')) Respawns.Run([0, 1, 2], [GameMode.SKIRMISH, GameMode.ASSAULT], int.Parse(seed));
    return;
}

if (args.Length > 0 && args[0] == "--jitted")
{
    // The methods compiled on the game thread in the battle frames of the process's first match and of the next
    // match in each arena: what the arena's warm-up leaves to the battle. The frames that compiled most come first,
    // each with its methods (the runtime's events are told to the listener a little later, with their time).
    using var listener = new JitListener { ThreadId = ThreadCpu.OsThreadId() };
    var first = true;
    foreach (var stage in new[] { 0, 0, 1, 2 })
    {
        Runtime.Current = new Runtime();
        using var m = new AllBotMatch(stage, GameMode.SKIRMISH, 1);
        while (m.State == GameState.WAIT_FOR_PLAY) m.Step();
        // The first match saves the record as the battle starts, as the default run's first match does.
        if (first) UsrDbManager.instance!.saveLocal();
        first = false;
        listener.On = true;
        var frames = new List<(int Frame, DateTime From, DateTime To, long Count, double Ms)>();
        for (var i = 0; i < 3000 && !m.Ended; i++)
        {
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var from = DateTime.UtcNow;
            m.Step();
            var count = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
            if (count > 0) frames.Add((i, from, DateTime.UtcNow, count, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds));
        }
        Thread.Sleep(2000);
        listener.On = false;
        Console.WriteLine($"{MakeMatchSceneControl.StageScenes[stage]}: {frames.Sum(f => f.Count)} methods compiled on the game thread in battle, in {frames.Sum(f => f.Ms):0.0} ms");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(8))
        {
            Console.WriteLine($"  frame {f.Frame} ({f.Frame / (double)AllBotMatch.FramesPerSecond:0.0} s): {f.Count} in {f.Ms:0.00} ms");
            lock (listener.Methods)
                foreach (var (at, method) in listener.Methods)
                    if (at >= f.From && at <= f.To) Console.WriteLine($"    {method}");
        }
        lock (listener.Methods) listener.Methods.Clear();
    }
    return;
}

if (args.Length > 0 && args[0] == "--kinds")
{
    // --kinds [seeds, e.g. 1,2,3]: each arena in skirmish and assault, what each kind of warm frame allocates (see Kinds).
    Kinds.Run([0, 1, 2], [GameMode.SKIRMISH, GameMode.ASSAULT], (args.Length > 1 ? args[1] : "1,2,3").Split(',').Select(int.Parse).ToArray());
    return;
}

if (args.Length > 0 && args[0] == "--allocs")
{
    using var listener = new AllocListener();
    Runtime.Current = new Runtime();
    using var m = new AllBotMatch(0, GameMode.SKIRMISH, 1);
    while (m.State == GameState.WAIT_FOR_PLAY) m.Step();
    for (var i = 0; i < 600; i++) m.Step();
    listener.On = true;
    for (var i = 0; i < 3000 && !m.Ended; i++) m.Step();
    listener.On = false;
    foreach (var (t, c) in listener.ByType.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"{c,6} {t}");
    return;
}

// The default run watches the runtime's stops of every thread, to tell what a frame spent off the CPU waiting in.
using var stops = SuspensionListener.Current = new SuspensionListener();
var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
var figures = new Dictionary<string, List<double>>();
void Note(string key, double value)
{
    if (!figures.TryGetValue(key, out var list)) figures[key] = list = new List<double>();
    list.Add(value);
}

// A match first, not counted: the first match of a process compiles what the arena's warm-up leaves to the
// home and the record (the player's record is saved there before any battle: here in the first match), and
// would weigh on whichever match came first.
Play(0, 12, 30f, seed: 99, saveRecord: true);

for (var round = 1; round <= rounds; round++)
{
    for (var stage = 0; stage < 3; stage++)
    {
        var f = Play(stage, 12, 120f, seed: round);
        Console.WriteLine($"round {round} {MakeMatchSceneControl.StageScenes[stage]}: wall {f.Wall:0.00} s, frame median {f.Median:0.000} ms, p99 {f.P99:0.000} ms, worst {f.Worst:0.000} ms, "
            + $"{f.Bytes:0} B/frame warm (median {f.MedianBytes:0} B), quiet frames allocating {f.QuietAllocShare:0.0} % at {f.QuietBytes:0.0} B/quiet frame, {f.SpawnKB:0} KB a respawn ({f.SpawnFrameBytes:0} B/respawn frame), collections {f.Collections} in battle, {f.WarmCollections} warm, kills {f.Kills}; "
            + $"the countdown's last frame {f.StartMs:0.0} ms ({f.StartPauseMs:0.0} ms collecting), its worst frame {f.CountdownWorstMs:0.0} ms");
        Note($"{stage} wall s", f.Wall);
        Note($"{stage} median ms", f.Median);
        Note($"{stage} p99 ms", f.P99);
        Note($"{stage} worst ms", f.Worst);
        Note($"{stage} B/frame", f.Bytes);
        Note($"{stage} median B/frame", f.MedianBytes);
        Note($"{stage} quiet alloc %", f.QuietAllocShare);
        Note($"{stage} B/quiet frame", f.QuietBytes);
        Note($"{stage} KB/respawn", f.SpawnKB);
        Note($"{stage} B/respawn frame", f.SpawnFrameBytes);
        Note($"{stage} collections", f.Collections);
        Note($"{stage} collections warm", f.WarmCollections);
        Note($"{stage} countdown end ms", f.StartMs);
        Note($"{stage} countdown end GC ms", f.StartPauseMs);
        Note($"{stage} countdown worst ms", f.CountdownWorstMs);
        Note($"{stage} most searches/frame", f.MostSearches);
        PlayerControl.botPathSearchesPerFrame = 0;
        PlayerControl.botPathCellsPerFrame = 0;
        var a = Play(stage, 12, 120f, seed: round);
        PlayerControl.botPathSearchesPerFrame = PlayerControl.BotPathSearchesPerFrame;
        PlayerControl.botPathCellsPerFrame = PlayerControl.BotPathCellsPerFrame;
        Console.WriteLine($"round {round} {MakeMatchSceneControl.StageScenes[stage]}: searches at most {f.MostSearches} a frame; anchor (unbounded) at most {a.MostSearches}, "
            + $"frame median {a.Median:0.000} ms, p99 {a.P99:0.000} ms, worst {a.Worst:0.000} ms, kills {a.Kills}");
        Note($"{stage} anchor median ms", a.Median);
        Note($"{stage} anchor p99 ms", a.P99);
        Note($"{stage} anchor worst ms", a.Worst);
        Note($"{stage} anchor most searches", a.MostSearches);
    }
    foreach (var bots in new[] { 12, 24, 48 })
    {
        var f = Play(0, bots, 60f, seed: round);
        Console.WriteLine($"round {round} {bots} bots: frame median {f.Median:0.000} ms, p99 {f.P99:0.000} ms, worst {f.Worst:0.000} ms, {f.Bytes:0} B/frame warm (median {f.MedianBytes:0} B), "
            + $"quiet frames allocating {f.QuietAllocShare:0.0} % at {f.QuietBytes:0.0} B/quiet frame, {f.SpawnKB:0} KB a respawn, collections {f.Collections} in battle, {f.WarmCollections} warm");
        Note($"{bots} bots median ms", f.Median);
        Note($"{bots} bots p99 ms", f.P99);
        Note($"{bots} bots worst ms", f.Worst);
        Note($"{bots} bots quiet alloc %", f.QuietAllocShare);
        Note($"{bots} bots KB/respawn", f.SpawnKB);
        Note($"{bots} bots B/frame", f.Bytes);
        Note($"{bots} bots collections", f.Collections);
    }
}
Console.WriteLine();
Console.WriteLine($"medians of {rounds} rounds");
foreach (var (key, list) in figures) Console.WriteLine($"  {key,-22} {Median(list):0.000}");

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
}

// One match of `bots` robots (the player's and the match's 11 bots, then more bots as the battle starts), its
// battle clock set to `seconds`; frames are timed from the battle's start, allocations from 20 s on.
static (double Wall, double Median, double P99, double Worst, long MostSearches, double Bytes, string Kills, double MedianBytes, double QuietAllocShare, double QuietBytes, double SpawnKB, int Collections, int WarmCollections, double SpawnFrameBytes, double StartMs, double StartPauseMs, double CountdownWorstMs) Play(int stage, int bots, float seconds, int seed, bool saveRecord = false)
{
    Runtime.Current = new Runtime();
    var wall = Stopwatch.StartNew();
    using var match = new AllBotMatch(stage, GameMode.SKIRMISH, seed);
    // The frame the countdown ends in waits for the warm-up: timed on its own, and the countdown's worst frame.
    var start = new Stopwatch();
    var startPause = TimeSpan.Zero;
    var countdownWorst = 0.0;
    var added = false;
    while (match.State == GameState.WAIT_FOR_PLAY)
    {
        // The bots past the match's 12 join in the countdown, once the match made its own, so their robots come
        // in before the battle as every robot of a match does.
        if (!added && match.Players.Count() >= 12 && MultiConnManager.instance?.client.LocalPlayer is { } local)
        {
            added = true;
            for (var i = 12; i < bots; i++) match.Session!.addDummyPlayer(local);
        }
        // The countdown's frames: those after the arena's load (the frame that loads it makes the session).
        var counting = match.Session is not null;
        var paused = GC.GetTotalPauseDuration();
        start.Restart();
        match.Step();
        start.Stop();
        startPause = GC.GetTotalPauseDuration() - paused;
        if (counting) countdownWorst = Math.Max(countdownWorst, start.Elapsed.TotalMilliseconds);
    }
    var session = match.Session!;
    if (saveRecord) UsrDbManager.instance!.saveLocal();
    session.battleTime = session.baseBattleTime = seconds;
    if (!added)
    {
        var owner = MultiConnManager.instance!.client.LocalPlayer!;
        for (var i = 12; i < bots; i++) session.addDummyPlayer(owner);
    }
    var times = new List<double>();
    long bytes = 0;
    var warmFrames = 0;
    var frameBytes = new List<double>();
    long quietBytes = 0;
    int quietFrames = 0, quietAllocating = 0;
    var runtime = match.Host.Runtime;
    var warmFrom = 20 * AllBotMatch.FramesPerSecond;
    var clock = new Stopwatch();
    var nav = runtime.GetSystem<NavigationSystem>();
    long mostSearches = 0;
    var spawner = SpawnManager.instance!;
    long spawnBytes = 0;
    var spawns = 0;
    var warm = false;
    // Collections of any generation from the battle's first frame, and from the warm start on.
    var collectionsAtStart = collections();
    var collectionsAtWarm = 0;
    long spawnFrames = 0;
    SpawnManager.SpawnActions onSpawn = () => { if (warm) spawns++; };
    SpawnManager.onRobotSpawn += onSpawn;
    (double Ms, double At, double CpuMs, long Jitted, double JitMs, double GcMs, long Bytes) worstFrame = default;
    (DateTime From, DateTime To) worstSpan = default;
    (long Waited, long Preempted, long PageWaits) worstSwitches = default;
    // The frame that took the thread's CPU longest: the game's own work, whatever else the machine ran.
    (double CpuMs, double At) busiestFrame = default;
    for (var frame = 0; !match.Ended; frame++)
    {
        var mark = match.Mark();
        var searches = nav.Grid?.Searches ?? 0;
        var pause = GC.GetTotalPauseDuration();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var cpu = ThreadCpu.Now();
        var from = DateTime.UtcNow;
        var switches = ThreadCpu.Switches();
        clock.Restart();
        match.Step();
        clock.Stop();
        var after = GC.GetAllocatedBytesForCurrentThread();
        times.Add(clock.Elapsed.TotalMilliseconds);
        var frameCpu = ThreadCpu.Now() - cpu;
        if (frameCpu > busiestFrame.CpuMs) busiestFrame = (frameCpu, frame / (double)AllBotMatch.FramesPerSecond);
        if (clock.Elapsed.TotalMilliseconds > worstFrame.Ms)
        {
            worstFrame = (clock.Elapsed.TotalMilliseconds, frame / (double)AllBotMatch.FramesPerSecond, frameCpu,
                System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitCount,
                (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds,
                (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, after - before);
            worstSpan = (from, DateTime.UtcNow);
            var switched = ThreadCpu.Switches();
            worstSwitches = (switched.Waited - switches.Waited, switched.Preempted - switches.Preempted, switched.PageWaits - switches.PageWaits);
        }
        mostSearches = Math.Max(mostSearches, (nav.Grid?.Searches ?? 0) - searches);
        if (frame >= warmFrom)
        {
            if (!warm) collectionsAtWarm = collections();
            warm = true;
            bytes += after - before;
            warmFrames++;
            frameBytes.Add(after - before);
            if (mark.Spawning || spawner.robotsSpawning > 0)
            {
                spawnBytes += after - before;
                spawnFrames++;
            }
            // A frame the collector stopped is left out: the thread's counter is charged then with the unused rest of
            // its allocation buffer (up to 8 KB), though nothing was allocated.
            else if (match.WasQuiet(mark) && GC.GetTotalPauseDuration() == pause)
            {
                quietFrames++;
                quietBytes += after - before;
                if (after != before) quietAllocating++;
            }
        }
    }
    SpawnManager.onRobotSpawn -= onSpawn;
    wall.Stop();
    // What the worst frame spent its time on: on the thread's CPU or off it, compiling on the game thread, or stopped by the collector.
    Console.WriteLine($"  worst frame {worstFrame.Ms:0.00} ms at {worstFrame.At:0.0} s: {worstFrame.CpuMs:0.00} ms on the CPU, {worstFrame.Jitted} methods compiled in {worstFrame.JitMs:0.00} ms, "
        + $"{worstFrame.GcMs:0.00} ms collecting, {worstFrame.Bytes} B, {SuspensionListener.Current?.Within(worstSpan.From, worstSpan.To) ?? "runtime stops not watched"}, off its core {worstSwitches.Waited} times waiting and {worstSwitches.Preempted} times taken off, {worstSwitches.PageWaits} pages read from disk; the most CPU a frame took {busiestFrame.CpuMs:0.00} ms, at {busiestFrame.At:0.0} s");
    times.Sort();
    var kills = $"{session.teamAKillCount}-{session.teamBKillCount}";
    return (wall.Elapsed.TotalSeconds, times[times.Count / 2], times[(int)(times.Count * 0.99)], times[^1], mostSearches, warmFrames == 0 ? 0 : (double)bytes / warmFrames, kills,
        Median(frameBytes), quietFrames == 0 ? 0 : 100.0 * quietAllocating / quietFrames, quietFrames == 0 ? 0 : (double)quietBytes / quietFrames,
        spawns == 0 ? 0 : spawnBytes / 1024.0 / spawns, collections() - collectionsAtStart, warm ? collections() - collectionsAtWarm : 0,
        spawnFrames == 0 ? 0 : (double)spawnBytes / spawnFrames, start.Elapsed.TotalMilliseconds, startPause.TotalMilliseconds, countdownWorst);

    // Gen 0 counts every collection: a gen 1 or gen 2 one collects gen 0 too.
    static int collections() => GC.CollectionCount(0);
}

static void Seeds(int seeds)
{
    for (var stage = 0; stage < 3; stage++)
    {
        int winsA = 0, winsB = 0, draws = 0;
        var kills = new List<double>();
        double damageA = 0, damageB = 0, damageSeat = 0, damageBot = 0, bots = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            Runtime.Current = new Runtime();
            using var match = new AllBotMatch(stage, GameMode.SKIRMISH, seed);
            match.RunToEnd(SessionManager.SkirmishLength + 60f);
            var s = match.Session!;
            var (a, b) = (s.teamAKillCount, s.teamBKillCount);
            if (a > b) winsA++;
            else if (b > a) winsB++;
            else draws++;
            kills.Add(a + b);
            foreach (var p in match.Players)
            {
                if (p.team == 1) damageA += p.damage;
                else damageB += p.damage;
                if (p.isMyPlayer) damageSeat += p.damage;
                else
                {
                    damageBot += p.damage;
                    bots++;
                }
            }
            Console.WriteLine($"{MakeMatchSceneControl.StageScenes[stage]} seed {seed}: {s.currentGameState} after {s.baseBattleTime - s.battleTime:0.0} s, kills A {a} B {b}");
        }
        Console.WriteLine($"{MakeMatchSceneControl.StageScenes[stage]}: team A won {winsA}, team B won {winsB}, draws {draws}; median kills {Median(kills):0.0} per match");
        // The player's seat (team B) is driven as a bot; its damage next to a bot's shows whether it pulls its weight.
        Console.WriteLine($"  damage per match: team A {damageA / seeds:0}, team B {damageB / seeds:0}; the player's seat {damageSeat / seeds:0}, a bot {(bots == 0 ? 0 : damageBot / bots):0}");
    }
}

/// <summary>The calling thread's CPU time, from the system's per-thread clock.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3;
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    public static partial int OsThreadId();
    public static double Now() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    // The system's resource use of one thread: two times, then fourteen counters, of which these are read.
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct ResourceUse
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut,
            MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetResourceUse(int who, out ResourceUse use);

    /// <summary>
    /// How often the calling thread gave up its core (waiting on something), was taken off it (the system ran something
    /// else) and waited for a page from disk, so far.
    /// </summary>
    public static (long Waited, long Preempted, long PageWaits) Switches()
    {
        const int thisThread = 1;
        return GetResourceUse(thisThread, out var use) == 0 ? (use.VoluntarySwitches, use.InvoluntarySwitches, use.MajorFaults) : default;
    }
}
