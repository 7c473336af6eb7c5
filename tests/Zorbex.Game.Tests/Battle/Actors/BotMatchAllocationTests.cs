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
    /// remote call or event (an ability switched on or off) allocate by nature. Every other frame of the fight is a quiet one, and a quiet frame allocates nothing but
    /// for a few first uses: a pooled shot's or a new robot's first sound, particle burst or delayed
    /// call, an ability switched on. Built every frame, a text, closure or array fails this at once.
    /// </summary>
    [Fact]
    public void A_warm_frame_that_makes_no_object_and_publishes_nothing_allocates_nothing_but_for_rare_first_uses()
    {
        using var match = new AllBotMatch(0, GameMode.SKIRMISH, seed: 3);
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        // Warm: the shot pools grow to what the fight needs and every kind of robot has come back once.
        for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();

        var runtime = match.Host.Runtime;
        var client = MultiConnManager.instance!.client;
        var published = false;
        Action<Zorbex.Protocol.Rooms.PropertyTable> onRoom = _ => published = true;
        Action<Zorbex.Services.Rooms.RoomPlayer, Zorbex.Protocol.Rooms.PropertyTable> onPlayer = (_, _) => published = true;
        client.RoomPropertiesChanged += onRoom;
        client.PlayerPropertiesChanged += onPlayer;
        var session = match.Session!;
        var kills0 = session.teamAKillCount + session.teamBKillCount;
        var frames = 90 * AllBotMatch.FramesPerSecond;
        var quiet = 0;
        long quietBytes = 0;
        var loud = new List<string>();
        try
        {
            for (var frame = 0; frame < frames && !match.Ended; frame++)
            {
                var made = runtime.ObjectsMade;
                var destroyed = runtime.ObjectsDestroyed;
                var sent = client.MessagesSent;
                published = false;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (published || client.MessagesSent != sent || runtime.ObjectsMade != made || runtime.ObjectsDestroyed != destroyed) continue;
                quiet++;
                quietBytes += bytes;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s: {bytes} B");
            }
        }
        finally
        {
            client.RoomPropertiesChanged -= onRoom;
            client.PlayerPropertiesChanged -= onPlayer;
        }

        Assert.False(match.Ended);
        // A real fight while measured: robots died, and most frames were quiet ones.
        Assert.True(session.teamAKillCount + session.teamBKillCount - kills0 >= 5, $"kills {kills0} -> {session.teamAKillCount + session.teamBKillCount}");
        Assert.True(quiet > frames / 2, $"{quiet} quiet frames of {frames}");
        // Today about 6 % of the quiet frames, 45 B a quiet frame on average: the battle screen's labels (the
        // clock's each second, the bars' and counters') lay their text out again when it changes.
        var report = $"{loud.Count} of {quiet} quiet frames allocated {quietBytes} B: {string.Join("; ", loud.Take(20))}";
        Assert.True(loud.Count * 10 <= quiet, report);
        Assert.True(quietBytes <= 200L * quiet, report);
    }
}
