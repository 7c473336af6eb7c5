/*
 * Runs a room server on the loopback address and a headless host in one process, and cuts the
 * member's connection twice: once in play, once before it. Until drives most of the test by
 * stepping the host while it waits, and the recording chat link keeps what the squad was sent. The
 * constructor resets the static state before the server starts; Dispose takes down host and server
 * first, then resets the statics and puts in a new Runtime.
 */
using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Social;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Match;

/// <summary>A squad member's match session against a real room server: what the squad is told when the connection goes.</summary>
[Trait("Category", "Server")]
public sealed class SquadSessionTests : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions());
    private readonly HeadlessHost _host = new(0.1f);
    private readonly RecordingChatLink _link = new();

    public SquadSessionTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _server.Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        MatchStatics.Reset();
        GameStatics.Reset();
        Runtime.Current = new Runtime();
    }

    /// <summary>
    /// The condition is checked before the first step, so one that already holds costs no frame.
    /// The limit is 60 seconds of real time, whatever time the host counts, and what completes the
    /// failure message.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting until " + what);
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void ARejoinTellsTheSquadAndALostMatchTellsItAndLeavesTheSquad()
    {
        // Set before ensureInstance below, so that the manager's client is made for this server's
        // port and carries the uid used in the squad rows.
        MultiConnManager.clientFactory = () => new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", _server.Port)],
            DisconnectTimeout = TimeSpan.FromSeconds(30),
        })
        {
            AuthUserId = "uid-me",
        };
        var record = new GameObject("record").AddComponent<UsrDbManager>();
        (record.usrTable.tutorialLevel, record.usrTable.userNameKey) = (30, "uid-me");
        var go = new GameObject("Squads");
        var squad = go.AddComponent<SquadMatchManager>();
        go.AddComponent<ChatManager>();
        ChatManager.link = _link;
        squad.joinSquad("uid-lead", SquadMatchType.SQUAD);
        // The two accepted rows are the addressees expected below, the player's own uid among
        // them.
        squad.squadMembers[0].init("uid-lead", "Lead", 10, 0, SquadMemberRowStatus.ACCEPT, false, false);
        squad.squadMembers[1].init("uid-me", "Me", 10, 0, SquadMemberRowStatus.ACCEPT, false, false);

        var conn = MultiConnManager.ensureInstance();
        var c = conn.client;
        Assert.True(c.Connect());
        Until(() => c.State == ClientState.ConnectedToMaster, "connected");
        Assert.True(c.CreateRoom(new RoomOptions { MaxPlayers = 12, PlayerTtlMs = MultiConnManager.PlayerTtlMs, EmptyRoomTtlMs = MultiConnManager.EmptyRoomTtlMs }));
        Until(() => c.InRoom, "in a room");
        var session = new GameObject("session").AddComponent<SessionManager>();
        // Gives the new session a frame before its player is read on the next line.
        _host.Step();
        SessionPlayerManager.instance!.myPlayer!.teamId = 1;
        RoomTeams.JoinTeam(c.LocalPlayer!, RoomTeams.TeamA);
        Until(() => RoomTeams.GetTeam(c.LocalPlayer!) == RoomTeams.TeamA, "the team is set");
        session.currentGameState = GameState.PLAY;
        // With nothing sent so far, the list compared after the drop holds the rejoin's messages
        // alone.
        Assert.Empty(_link.Sent);

        c.DropConnectionSilently();
        // InRoom was already true before the drop, so it proves a rejoin only together with the
        // count.
        Until(() => session.rejoinCount == 1 && c.InRoom, "the room is rejoined");
        // One message per accepted row, in row order, each naming the sender and then the leader.
        Assert.Equal(["@uid-lead #RJM|uid-me|uid-lead", "@uid-me #RJM|uid-me|uid-lead"], _link.Sent);
        Assert.True(SquadMatchManager.isSquadMatchActive);

        // Lost for good (before play a lost connection goes home): the squad hears it, and the player is out of it.
        _link.Sent.Clear();
        session.currentGameState = GameState.WAIT_FOR_PLAY;
        c.DropConnectionSilently();
        Until(() => session.disconnectedPanelShown, "the disconnected panel shows");
        // The exact list also shows that no second #RJM went out on this path.
        Assert.Equal(["@uid-lead #SML|uid-me|uid-lead", "@uid-me #SML|uid-me|uid-lead"], _link.Sent);
        Assert.False(SquadMatchManager.isSquadMatchActive);
        Assert.Null(squad.matchLeaderUid);
    }
}
