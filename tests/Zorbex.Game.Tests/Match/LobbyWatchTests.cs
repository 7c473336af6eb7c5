/*
 * Tests the offer of open rooms to a player who waits in the lobby, first the bare rule in
 * MultiConnManager.roomFitsAlert, then the whole path through a local RoomServer. In the second, a
 * GameClient watches while a plain RoomClient opens a room and closes it again, and the offers are
 * collected from the manager's event. Both run on the test's thread, so nothing reaches them
 * unless the local Until loop steps them.
 */
using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The table pins the rule's edges: ten players under a limit of ten at 5 seconds are offered, but
/// eleven are refused even under a limit of twelve, as is a room 6 seconds old.
/// </summary>
[Trait("Category", "Server")]
public sealed class LobbyWatchTests : IDisposable
{
    /// <summary>
    /// A short lobby interval keeps the waits for an offer and its withdrawal brief.
    /// </summary>
    private readonly RoomServer _server = new(new RoomServerOptions { LobbyUpdateInterval = TimeSpan.FromMilliseconds(20) });

    public LobbyWatchTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _server.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        MatchStatics.Reset();
    }

    // players, the design's limit, age in seconds, the room's level (-1: none), the player's level
    [Theory]
    [InlineData(1, 10, 0.0, 2, 2, true)]
    [InlineData(10, 10, 5.0, 2, 2, true)]
    [InlineData(11, 12, 0.0, 2, 2, false)]
    [InlineData(0, 10, 0.0, 2, 2, false)]
    [InlineData(6, 5, 0.0, 2, 2, false)]
    [InlineData(3, 10, 6.0, 2, 2, false)]
    [InlineData(3, 10, 0.0, 3, 2, false)]
    [InlineData(3, 10, 0.0, -1, 2, false)]
    public void TheAlertOffersOnlyAFreshRoomAtThePlayersLevelWithRoomLeft(int players, int limit, double age, int roomLevel, int level, bool offered) =>
        Assert.Equal(offered, MultiConnManager.roomFitsAlert(players, limit, age, roomLevel, level));

    /// <summary>
    /// Reads the server's port, so it is called only after the constructor has started the server.
    /// </summary>
    private RoomClient Peer(string user) => new(new RoomClientSettings { Regions = [new RoomRegion("eu", "127.0.0.1", _server.Port)] })
    {
        AuthUserId = user,
        AuthToken = "token-" + user,
    };

    [Fact]
    public void ARoomThatOpensIsOfferedAndWithdrawnWhenItCloses()
    {
        // The player's level of 10 and the 1 the room carries below have to count as a match, or
        // no offer comes.
        var watcher = new GameClient("watcher", () => Peer("watcher"), u =>
        {
            u.level = 10;
            u.tutorialLevel = 30;
        });
        using var creator = Peer("creator");
        try
        {
            var offers = new List<RoomListEntry?>();
            watcher.Run(() =>
            {
                var meta = GameStatics.NewMeta();
                EngineObject.DontDestroyOnLoad(meta.GameObject);
                meta.RtAlertActive = true;
                // Subscribed before connecting, so that an early offer is not missed, and inside
                // Run, so that it is the watcher's event. A null entry means the offer was
                // withdrawn.
                MultiConnManager.OnFindAvailRoomToMatch += offers.Add;
                MultiConnManager.ensureInstance().Connect();
            });

            // Each round steps the watcher, services the creator and sleeps briefly to let the
            // server work. The 60 second limit applies to each call separately.
            void Until(Func<bool> condition, string what)
            {
                var watch = Stopwatch.StartNew();
                while (!condition())
                {
                    Assert.True(watch.ElapsedMilliseconds < 60000, "timed out waiting until " + what);
                    watcher.Step(1f / 60f);
                    creator.Service();
                    Thread.Sleep(1);
                }
            }

            Until(() => watcher.Run(() => MultiConnManager.instance!.isConnected), "the watcher is in the lobby");
            Assert.True(creator.Connect());
            Until(() => creator.State == ClientState.ConnectedToMaster, "the creator connects");
            creator.CreateRoom(new RoomOptions
            {
                MaxPlayers = 12,
                LobbyProperties = RoomPropertyKeys.LobbyKeys,
                CustomProperties = new PropertyTable { [RoomPropertyKeys.Level] = 1, [RoomPropertyKeys.Time] = creator.Time, [RoomPropertyKeys.Name] = "3|creator" },
            });
            // The lobby may tell the watcher before the creator's own client has heard it is in the room.
            Until(() => offers.Any(o => o is not null) && creator.InRoom, "the room is offered and the creator is in it");
            var room = offers.Last(o => o is not null)!;
            Assert.Equal(room.Name, watcher.Run(() => MultiConnManager.instance!.lastFoundRoomName));

            // The creator stays in the room and only closes it, which must be enough to withdraw
            // the offer.
            creator.CurrentRoom!.IsOpen = false;
            Until(() => offers.Count > 0 && offers[^1] is null && watcher.Run(() => MultiConnManager.instance!.lastFoundRoomName) == "", "the offer is withdrawn");
        }
        finally
        {
            watcher.Dispose();
        }
    }
}
