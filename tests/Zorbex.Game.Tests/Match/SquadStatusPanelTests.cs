/*
 * Plays one room from the leader's game client and three bare room clients, and follows the
 * leader's squad list through joins, a drop and a return. The leader's scene objects are reached
 * inside Run or RoomMatch.Get, while the peers are serviced by the waiting helpers. Each step
 * first waits until the leader sees the expected number of active players and then records the
 * list's state. The recorded states are asserted together at the end.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The squad's list in the match-making scene against the real room server: the leader waits in its room while
/// bare room peers come and go as the mate, as a player who does not say who it is, and as one who claims
/// the mate's uid.
/// </summary>
[Trait("Category", "Server")]
public sealed class SquadStatusPanelTests : IDisposable
{
    private readonly RoomMatch _match = new();
    private readonly List<RoomClient> _peers = [];

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _match.Dispose();
    }

    /// <summary>
    /// Leaves the peer connected to the master but in no room. The login uid always comes from
    /// user, while usrK is only what the peer claims, so the two can differ; null leaves the
    /// property out. The peer is listed before it connects, so Dispose reaches it even when
    /// connecting fails.
    /// </summary>
    private RoomClient peer(string user, string? usrK)
    {
        var c = _match.NewRoomClient(user);
        c.AuthUserId = "uid-" + user;
        if (usrK is not null) c.SetLocalPlayerProperties(new PropertyTable { [PlayerPropertyKeys.UserKey] = usrK });
        _peers.Add(c);
        Assert.True(c.Connect());
        _match.Until(() => { c.Service(); return c.State == ClientState.ConnectedToMaster; }, user + " connects");
        return c;
    }

    private void join(RoomClient c, string room)
    {
        Assert.True(c.JoinRoom(room));
        until(() => c.InRoom, c.AuthUserId + " joins");
    }

    /// <summary>
    /// The condition has a side effect: every check services all peers, so those already in the
    /// room are kept going while another one is waited for.
    /// </summary>
    private void until(Func<bool> condition, string what) => _match.Until(() =>
    {
        foreach (var p in _peers) p.Service();
        return condition();
    }, what);

    /// <summary>
    /// Also called from inside other Get and Run calls on the same client, so Get has to allow
    /// nesting.
    /// </summary>
    private static SquadMembersStatusPanelControl panel(GameClient c) => RoomMatch.Get(c, () => GameObject.FindObjectOfType<SquadMembersStatusPanelControl>()!);

    /// <summary>(members counted in the room, the flag match-making waits on, the mate's row lit).</summary>
    private static (int, bool, bool) state(GameClient lead) => RoomMatch.Get(lead, () =>
    {
        var p = GameObject.FindObjectOfType<SquadMembersStatusPanelControl>()!;
        return (p.connectedMemberCount, SquadMatchManager.instance!.isAllSquadMembersConnectedToRoom, p.rows["uid-mate"].isConnectedToRoom);
    });

    /// <summary>
    /// A player who left as inactive stays in Players, so without the filter the count would not
    /// fall from 4 to 3 when the mate drops.
    /// </summary>
    private int playersIn(GameClient lead) => RoomMatch.Get(lead, () => lead.Room!.CurrentRoom!.Players.Count(p => !p.IsInactive));

    [Fact]
    public void TheMembersInTheRoomAreCountedAgainAtEveryReportNeverAddedTo()
    {
        var lead = _match.NewGameClient("lead");
        lead.Run(() =>
        {
            var go = new GameObject("Squads");
            // The squad is built before the match-making scene is loaded and has to outlive that
            // load.
            EngineObject.DontDestroyOnLoad(go);
            var s = go.AddComponent<SquadMatchManager>();
            s.joinSquad("uid-lead", SquadMatchType.SQUAD);
            s.squadMembers[0].init("uid-lead", "lead", 10, 0, SquadMemberRowStatus.ACCEPT, false, false);
            s.squadMembers[1].init("uid-mate", "mate", 10, 0, SquadMemberRowStatus.ACCEPT, false, false);
            // Offline or merely declined members are not waited for.
            s.squadMembers[2].init("uid-away", "away", 10, 0, SquadMemberRowStatus.ACCEPT, false, false);
            s.squadMembers[3].init("uid-no", "no", 10, 0, SquadMemberRowStatus.DECLINE, false, false);
            // Row 2 is accepted but not online, row 3 online but declined. Each misses one
            // condition, so the mate is the one member the panel lists; the leader gets no row.
            foreach (var i in new[] { 0, 1, 3 }) s.squadMembers[i].isOnline = true;
        });
        lead.Load(MakeMatchSceneControl.SceneName);
        _match.Until(() => lead.Room is { InRoom: true }, "the leader is in its room");
        // The start is held: only the list is under test here.
        lead.Run(() => GameObject.FindObjectOfType<MakeMatchSceneControl>()!.isGameStarted = true);
        var room = lead.Room!.CurrentRoom!.Name;
        Assert.Equal(["uid-mate"], RoomMatch.Get(lead, () => panel(lead).rows.Keys.ToList()));
        Assert.Equal(1, RoomMatch.Get(lead, () => panel(lead).squadMemberCount));
        Assert.Equal((0, false, false), state(lead));

        // All three connect before the first join, so each later change in the room comes from one
        // known peer.
        var nobody = peer("nobody", usrK: null);
        var forger = peer("forger", usrK: "uid-mate");
        var mate = peer("mate", usrK: "uid-mate");
        var steps = new List<(string step, (int, bool, bool) expected)>();
        // Asserts nothing yet: it stores the step's name followed by the state as text, for
        // example "mate in (1, True, True)". The state is read at the call, so later steps don't
        // alter it.
        void check(string step, (int, bool, bool) expected) => steps.Add((step + " " + state(lead), expected));

        join(nobody, room);
        // The leader counts too, so 2 means the leader and this peer.
        until(() => playersIn(lead) == 2, "the leader sees the player without a uid");
        check("no usrK", (0, false, false));
        join(forger, room);
        until(() => playersIn(lead) == 3, "the leader sees the forger");
        // The forger claims uid-mate but logged in as uid-forger, and the mate's row must stay
        // unlit.
        check("another's usrK", (0, false, false));
        join(mate, room);
        until(() => playersIn(lead) == 4, "the leader sees the mate");
        check("mate in", (1, true, true));

        // The same reports heard again, and the list refreshed again, count nothing twice.
        lead.Run(() =>
        {
            var p = panel(lead);
            // Looked up by login uid, which matches one player even though the forger carries the
            // same usrK.
            var matePlayer = lead.Room!.CurrentRoom!.Players.Single(x => x.UserId == "uid-mate");
            p.refreshStatusOfPlayer(matePlayer, true);
            p.refreshStatusOfPlayer(matePlayer, true);
            p.refreshList();
            p.refreshList();
        });
        check("reports again", (1, true, true));

        // Leaving as inactive keeps the mate's place in the room, so the same player can be
        // reported again below.
        Assert.True(mate.LeaveRoom(becomeInactive: true));
        until(() => playersIn(lead) == 3, "the leader sees the mate drop");
        check("mate dropped", (0, false, false));
        // A count kept by subtracting would fall to -1 at this second report; a fresh count stays
        // 0.
        lead.Run(() => panel(lead).refreshStatusOfPlayer(lead.Room!.CurrentRoom!.Players.Single(x => x.UserId == "uid-mate"), false));
        check("drop heard twice", (0, false, false));

        // The mate can join again only from the master, so the wait comes before the join.
        _match.Until(() => { mate.Service(); return mate.State == ClientState.ConnectedToMaster; }, "the mate is back on the master");
        join(mate, room);
        until(() => playersIn(lead) == 4, "the leader sees the mate again");
        check("mate back", (1, true, true));

        // Compares the end of each text with the expected tuple's own text. Assert.All goes
        // through the whole list, so one run reports every step that went wrong.
        Assert.All(steps, s => Assert.True(s.step.EndsWith(" " + s.expected, StringComparison.Ordinal), s.step + " expected " + s.expected));
    }
}
