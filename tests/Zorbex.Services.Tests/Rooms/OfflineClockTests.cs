using Zorbex.Engine.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>Offline there is no server clock: network time is the game's own, so a match plays the same however fast its frames run.</summary>
[Collection("engine")]
public class OfflineClockTests
{
    [Fact]
    public void OfflineNetworkTimeRunsWithTheGamesFramesNotTheWallClock()
    {
        var runtime = new Runtime();
        var previous = Runtime.Current;
        Runtime.Current = runtime;
        try
        {
            using var client = new RoomClient { OfflineMode = true };
            runtime.Tick(2f);
            var t0 = client.Time;
            Thread.Sleep(30);
            Assert.Equal(t0, client.Time);

            // Unscaled: the clock runs on while the game is paused, as a server's would.
            runtime.TimeScale = 0f;
            runtime.Tick(0.25f);
            runtime.Tick(0.25f);
            Assert.Equal(0.5, client.Time - t0, 3);
        }
        finally
        {
            Runtime.Current = previous;
        }
    }
}
