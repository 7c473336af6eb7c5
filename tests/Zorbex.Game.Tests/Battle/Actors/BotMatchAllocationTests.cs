using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>What a warm all-bot match allocates on the game thread, frame by frame, in game time.</summary>
public sealed class BotMatchAllocationTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public BotMatchAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        GameStatics.Reset();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    public void Dispose()
    {
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    /// <summary>
    /// Frames that make or destroy an object (a robot dies, a shot pool grows, an ability, an explosion, a
    /// kill-feed row), publish a property (a bot's damage every 2 s, a kill) or send a remote call or event (an
    /// ability switched on or off) allocate by nature; so do the frame in which a new object's behaviours start
    /// (a wreck, a shield dome) and, still, some frames of a robot coming back (its spawn takes a frame for the body
    /// and one for each gun), which are left out here: see <see cref="A_robot_coming_back_in_a_warm_battle_is_built_from_kept_parts"/>
    /// for what those allocate and why they are not all at nothing yet. Every other
    /// frame of the fight is a quiet one, and a quiet frame allocates nothing: the battle screen's labels lay
    /// their changed texts out again in room they have, a new robot's first shot, hit, glow, sound and
    /// animation find theirs made with the robot, and what a battle does first only once in a while finds
    /// its room made before the battle: the delayed calls of every kind (compiled while the arena loads),
    /// more shots, streams, bodies, lines and parts on at once than ever (room made as each is made, also for
    /// a gun's hit flash first switched on late in the fight), a stream's hits on several parts at once, a
    /// robot wading in or standing in a cloud, the first shot of a kind back in its pool. Built every frame, a
    /// text, closure or array fails this at once.
    /// The collector runs no background collection meanwhile: one that ends in a quiet frame charges the
    /// thread's counter with the unused rest of its allocation buffer, up to 8 KB, though the frame allocated
    /// nothing (seen in about one match in ten, in any kind of frame).
    /// </summary>
    // Seeds whose 90 measured seconds are a real fight (with seed 3 the assault ends by a capture within them, and
    // the third arena sees four kills).
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 6)]
    [InlineData(2, GameMode.SKIRMISH, 6)]
    public void A_warm_frame_that_makes_no_object_and_publishes_nothing_allocates_nothing(int stage, GameMode mode, int seed)
    {
        using var match = new AllBotMatch(stage, mode, seed);
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        // Warm: the shot pools grow to what the fight needs and every kind of robot has come back once.
        for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();

        var session = match.Session!;
        var kills0 = session.teamAKillCount + session.teamBKillCount;
        var frames = 90 * AllBotMatch.FramesPerSecond;
        var quiet = 0;
        long quietBytes = 0;
        var loud = new List<string>();
        var latency = GCSettings.LatencyMode;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            // Waits for a background collection under way to end, before the first measured frame.
            GC.Collect();
            for (var frame = 0; frame < frames && !match.Ended; frame++)
            {
                var (isQuiet, bytes) = match.StepMeasured();
                if (!isQuiet) continue;
                quiet++;
                quietBytes += bytes;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s: {bytes} B");
            }
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }

        Assert.False(match.Ended);
        // A real fight while measured: robots died, and most frames were quiet ones.
        Assert.True(session.teamAKillCount + session.teamBKillCount - kills0 >= 5, $"kills {kills0} -> {session.teamAKillCount + session.teamBKillCount}");
        Assert.True(quiet > frames / 2, $"{quiet} quiet frames of {frames}");
        var report = $"{loud.Count} of {quiet} quiet frames allocated {quietBytes} B: {string.Join("; ", loud.Take(20))}";
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// A robot coming back takes the body and guns a destroyed robot of its design left, or one kept before the battle,
    /// and so do its gun rows, its record and its paint job's textures. A bot's design is drawn uniformly as ever, so
    /// a design of which more are down at once than are kept is still built anew now and then (one to four bodies or
    /// guns in a match below, against some thirty reused). A part kept before the battle made the room of its first
    /// life then (its pools' shots and lists, its renderers' value blocks and paint, its network view, its gun lists).
    /// The spawn runs as a routine kept by the spawner under a kept handle, and a part brought back keeps its own view,
    /// paint lists, pools and listeners, so many robots come back allocating nothing at all.
    /// Their frames are still left out of the quiet frames above: in the matches below (12 robots, 90 s measured after
    /// 60 s) they allocated some 2 to 6 KB a robot on average (3 to 19 KB before the spawn's routine was kept and a part
    /// came back in its own room), against some 300 KB for each robot built before the battle. What is left is
    /// what the battle had not seen before: a body or gun built anew when more of a design are down at once than are
    /// kept (some 10 to 120 KB each), a gun's pool making shots when the arena keeps none of its kind (some 100 KB for an
    /// energy gun's), and, in some robots, a few hundred bytes of a part's first mount (a list grown past what was made
    /// ahead, an ability's first start).
    /// </summary>
    private const long MostBytesPerRobotBack = 12 * 1024;

    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 3)]
    [InlineData(2, GameMode.SKIRMISH, 3)]
    public void A_robot_coming_back_in_a_warm_battle_is_built_from_kept_parts(int stage, GameMode mode, int seed)
    {
        using var match = new AllBotMatch(stage, mode, seed);
        var spawns = 0;
        SpawnManager.SpawnActions onSpawn = () => spawns++;
        SpawnManager.onRobotSpawn += onSpawn;
        try
        {
            // The robots the battle starts with are built anew: what a robot costs without kept parts.
            long builtBytes = 0;
            while (match.State == GameState.WAIT_FOR_PLAY)
            {
                var spawning = SpawnManager.instance?.robotsSpawning > 0;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                if (spawning || SpawnManager.instance?.robotsSpawning > 0) builtBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            var built = spawns;
            var madeAtStart = SpawnManager.instance!.partsBuilt;
            for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();

            var spawner = SpawnManager.instance!;
            var (spawns0, reused0, made0) = (spawns, spawner.sparesReused, spawner.partsBuilt);
            var madeInBattle = made0 - madeAtStart;
            long backBytes = 0;
            for (var frame = 0; frame < 90 * AllBotMatch.FramesPerSecond && !match.Ended; frame++)
            {
                var mark = match.Mark();
                var (_, bytes) = match.StepMeasured();
                if (mark.Spawning || spawner.robotsSpawning > 0) backBytes += bytes;
            }
            var back = spawns - spawns0;
            var reused = spawner.sparesReused - reused0;
            var made = spawner.partsBuilt - made0;
            var report = $"{back} robots came back: {reused} bodies and guns reused, {made} built ({madeInBattle} in the warm-up); {backBytes / Math.Max(back, 1)} B a robot, "
                + $"{builtBytes / Math.Max(built, 1) / 1024} KB for each of the {built} built before the battle";
            _output.WriteLine(report);
            Assert.True(back >= 3, report);
            // Almost every body and gun was a kept one, and a robot coming back costs a small part of one built anew: a
            // kept part living its first life cold, or more built anew, costs more than the bound.
            Assert.True(reused >= 4 * made, report);
            Assert.True(reused >= back, report);
            Assert.True(backBytes / back < MostBytesPerRobotBack, report);
        }
        finally
        {
            SpawnManager.onRobotSpawn -= onSpawn;
        }
    }
}
