using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>What a warm all-bot match allocates on the game thread, frame by frame, in game time.</summary>
public sealed class BotMatchAllocationTests : IDisposable
{
    public BotMatchAllocationTests()
    {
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
    /// Frames that make or destroy an object (a robot dies or comes back, a shot pool grows, an ability,
    /// an explosion, a kill-feed row), publish a property (a bot's damage every 2 s, a kill) or send a
    /// remote call or event (an ability switched on or off) allocate by nature; so do the frames of a robot
    /// coming back (its spawn takes a frame for the body and one for each gun, and its paint job lands in
    /// them) and the frame in which a new object's behaviours start (a wreck, a shield dome). Every other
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
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 3)]
    [InlineData(2, GameMode.SKIRMISH, 3)]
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
}
