/*
 * Runs a real session and its room client against a room server on loopback, cutting the
 * connection and watching whether the session gets back into its room. InPlay must come first in a
 * test: it fills _conn and _session, which stay null until then. Until is the clock for
 * everything, since the game moves only when the host is stepped. The game keeps its state in
 * statics, so the constructor and Dispose both reset them around a test.
 */
using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>The session's reconnection against a real room server: the count of attempts and a rejoin the room refuses.</summary>
[Trait("Category", "Server")]
public sealed class MatchReconnectTests : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions());
    private readonly HeadlessHost _host = new(0.1f);
    private readonly List<RoomClient> _bare = new();
    private MultiConnManager _conn = null!;
    private SessionManager _session = null!;

    /// <summary>
    /// Statics are reset before the server starts, and the server must be running before NewClient
    /// reads its port.
    /// </summary>
    public MatchReconnectTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _server.Start();
    }

    /// <summary>
    /// The clients go before the server they talk to, and the statics are reset last, once nothing
    /// here still runs on them.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        foreach (var c in _bare) c.Dispose();
        _server.Dispose();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    private RoomClient NewClient(string user) => new(new RoomClientSettings
    {
        Regions = [new RoomRegion("eu", "127.0.0.1", _server.Port)],
        DisconnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        AuthToken = "token-" + user,
        AuthUserId = "uid-" + user,
    };

    /// <summary>Steps the game (and services the bare clients) until the condition holds; the bound only ends a test that would hang.</summary>
    private void Until(Func<bool> condition, string what)
    {
        // Time is measured on the wall clock, because replies from the server arrive in real time
        // however many frames are stepped. A condition that already holds returns without a step.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting until " + what);
            foreach (var c in _bare) c.Service();
            _host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The player in a room of its own, in play with a team, in the arena's session.</summary>
    private void InPlay(int playerTtlMs = MultiConnManager.PlayerTtlMs)
    {
        // The factory has to be set before ensureInstance, so that the manager's client is one
        // that points at this test's server.
        MultiConnManager.clientFactory = () => NewClient("me");
        new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
        _conn = MultiConnManager.ensureInstance();
        var c = _conn.client;
        Assert.True(c.Connect());
        Until(() => c.State == ClientState.ConnectedToMaster, "connected");
        Assert.True(c.CreateRoom(new RoomOptions { MaxPlayers = 12, PlayerTtlMs = playerTtlMs, EmptyRoomTtlMs = MultiConnManager.EmptyRoomTtlMs }));
        Until(() => c.InRoom, "in a room");
        _session = new GameObject("session").AddComponent<SessionManager>();
        // One frame after adding the session, its player manager and own player are expected to
        // exist; the next line dereferences both.
        _host.Step();
        SessionPlayerManager.instance!.myPlayer!.teamId = 1;
        RoomTeams.JoinTeam(c.LocalPlayer!, RoomTeams.TeamA);
        Until(() => RoomTeams.GetTeam(c.LocalPlayer!) == RoomTeams.TeamA, "the team is set");
        _session.currentGameState = GameState.PLAY;
    }

    [Fact]
    public void TenLostConnectionsAreRejoinedAndTheEleventhGoesHome()
    {
        InPlay();
        var c = _conn.client;
        var actor = c.LocalPlayer!.ActorNumber;
        var players = SessionPlayerManager.instance!;
        var me = players.myPlayer!;
        for (var i = 1; i <= SessionManager.MaxReconnects; i++)
        {
            c.DropConnectionSilently();
            Assert.True(_session.IsInvoking(nameof(SessionManager.trytoReConnect)));
            // Either sign will do: a rejoin that finishes between two checks may have hidden the
            // panel again, but it has already raised rejoinCount to i.
            Until(() => _session.reConnectPanelShown || _session.rejoinCount == i, $"attempt {i} starts");
            Until(() => _session.rejoinCount == i && c.InRoom, $"rejoin {i}");
            Assert.False(_session.reConnectPanelShown);
            Assert.False(players.isReTryToConnect);
            // An unchanged actor number shows that the player took back the old slot instead of
            // joining as someone new.
            Assert.Equal(actor, c.LocalPlayer!.ActorNumber);
        }

        // The same participant throughout, pointing at the room as it is now.
        Assert.Same(me, players.myPlayer);
        Assert.Same(c.LocalPlayer, me.roomPlayer);
        Assert.Equal((byte?)RoomTeams.TeamA, me.teamId);

        c.DropConnectionSilently();
        Until(() => _session.disconnectedPanelShown, "the eleventh loss gives up");
        // The last loss counts as a try but not as a rejoin, so the two counters end one apart.
        Assert.Equal(SessionManager.MaxReconnects + 1, _session.connectReTryCount);
        Assert.Equal(SessionManager.MaxReconnects, _session.rejoinCount);
        Assert.False(_session.reConnectPanelShown);
        Assert.False(c.IsConnected);
        Assert.True(_session.IsInvoking(nameof(SessionManager.loadHomeScene)));
    }

    [Fact]
    public void ARejoinTheRoomRefusesGoesHomeAndMakesNoRoomOfItsOwn()
    {
        InPlay(playerTtlMs: 200);
        var c = _conn.client;
        var watcher = NewClient("watcher");
        // Being in _bare gets the watcher serviced by Until and disposed at the end.
        _bare.Add(watcher);
        Assert.True(watcher.Connect());
        Until(() => watcher.State == ClientState.ConnectedToMaster, "the watcher connects");
        Assert.True(watcher.JoinRoom(c.CurrentRoom!.Name));
        Until(() => watcher.InRoom && c.CurrentRoom!.PlayerCount == 2, "the watcher is in");
        var gone = false;
        // A player who leaves but keeps a slot is reported as inactive, which leaves gone false;
        // only the later report, with the slot removed, sets it.
        watcher.PlayerLeft += p => gone |= !p.IsInactive;

        // The slot outlives its time-to-live before the session tries again (the session is not stepped meanwhile).
        c.Disconnect();
        Assert.True(_session.IsInvoking(nameof(SessionManager.trytoReConnect)));
        var watch = Stopwatch.StartNew();
        while (!gone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for the slot to go");
            watcher.Service();
            Thread.Sleep(5);
        }

        Until(() => _session.disconnectedPanelShown, "the refused rejoin gives up");
        Assert.Equal(1, _session.connectReTryCount);
        Assert.Equal(0, _session.rejoinCount);
        // Extra frames give a mistaken fallback, such as creating a room, time to show itself
        // before the checks.
        for (var i = 0; i < 20; i++) _host.Step();
        Assert.False(c.InRoom, "a room of its own was made or joined");
        Assert.Equal(1, watcher.CurrentRoom!.PlayerCount);
    }
}
