/*
 * Runs whole squad matches between several game clients and a real room server, from the leader's
 * start to play or to a cancel. RoomMatch owns the server and steps the clients; ChatRelay carries
 * the squad commands between them. Tests put clients into a squad with inSquad, load the
 * match-making scene on the leader, and wait with Until, which also delivers the chat. Members are
 * not sent to the scene by the tests: they follow the leader's "#SM", and "#CM" takes them home.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// Squads against the real room server: game clients in one squad, their chat carried between them in
/// memory as the service would (each private message delivered to its addressee, stamped with its sender).
/// </summary>
[Trait("Category", "Server")]
public sealed class SquadRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();
    private readonly ChatRelay _chat = new();

    public void Dispose() => _match.Dispose();

    /// <summary>The service in memory: a private message waits until <see cref="deliver"/> hands it to its addressee's client.</summary>
    private sealed class ChatRelay
    {
        /// <summary>
        /// Messages wait here instead of being handled inside the sender's call, so a receiver's
        /// code runs only under its own client.
        /// </summary>
        private readonly Queue<(string from, string to, string text)> _queue = new();
        /// <summary>
        /// Decides who can be reached: a message to a uid missing here is dropped on delivery.
        /// Tests remove a client to cut it off.
        /// </summary>
        public readonly Dictionary<string, GameClient> clients = new(StringComparer.Ordinal);
        /// <summary>
        /// Logs whatever was sent, delivered or not, so counting commands works for members who are
        /// cut off too.
        /// </summary>
        public readonly List<string> sent = [];

        public IChatLink linkFor(string uid) => new Link(this, uid);

        /// <summary>
        /// Runs until the queue is empty, so an answer sent while a message is being handled goes
        /// out in the same call.
        /// </summary>
        public void deliver()
        {
            while (_queue.TryDequeue(out var m))
                if (clients.TryGetValue(m.to, out var c)) c.Run(() => ChatManager.receive(m.from, m.text));
        }

        /// <summary>How many of the command went to one player (every member, the sender too, gets its own copy).</summary>
        public int count(string prefix, string to = "uid-mate") => sent.Count(s => s.Contains(">" + to + " " + prefix + "|", StringComparison.Ordinal));

        private sealed class Link(ChatRelay relay, string uid) : IChatLink
        {
            public bool isConnected => true;

            /// <summary>
            /// Channel texts are only logged; private messages alone reach another client.
            /// </summary>
            public void publish(string channel, string text) => relay.sent.Add(uid + ">#" + channel + " " + text);

            public void sendPrivate(string to, string text)
            {
                // Logged as "uid-lead>uid-mate #SM|...", the form count searches for. The ">" and
                // the space around the addressee keep a sender or a longer uid from matching.
                relay.sent.Add(uid + ">" + to + " " + text);
                relay._queue.Enqueue((uid, to, text));
            }

            public void addFriends(IReadOnlyList<string> uids)
            {
            }
        }
    }

    private static string uid(GameClient c) => "uid-" + c.Name;

    /// <summary>
    /// The client is in the squad of <paramref name="leader"/> with the given members in their slots, all online
    /// and ready. Standing in for the lobby, a member follows the leader's "#SM" into the match-making scene.
    /// </summary>
    private void inSquad(GameClient c, GameClient leader, SquadMatchType type, Action<SquadMatchManager>? more, params (GameClient member, int slot)[] slots)
    {
        // Registered under its uid first, so that messages can reach the client from now on.
        _chat.clients[uid(c)] = c;
        c.Run(() =>
        {
            var go = new GameObject("Squads");
            // Loading the match-making scene would otherwise destroy the squad and its chat.
            EngineObject.DontDestroyOnLoad(go);
            var s = go.AddComponent<SquadMatchManager>();
            go.AddComponent<ChatManager>();
            // Set inside the client's own Run, with a link that stamps this client's uid on what
            // it sends.
            ChatManager.link = _chat.linkFor(uid(c));
            ChatManager.onMatchStart += (_, args) =>
            {
                // The leader gets a copy of its own start command and is already in the scene, so
                // following it would load the scene a second time.
                if (s.isMeLeader) return;
                // Must be set before the scene loads, since the scene takes from it which room to
                // join.
                MakeMatchSceneControl.roomNameToJoin = args[0];
                SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
            };
            s.joinSquad(uid(leader), type);
            foreach (var (member, slot) in slots)
            {
                var id = uid(member);
                s.members[id] = new SquadMember { uid = id, name = member.Name, level = 10, isOnline = true };
                // A member is entered twice, in the member table and in its slot. The slot number
                // decides the side: from FirstEnemySlot on, the member plays against the leader.
                s.squadMembers[slot].init(id, member.Name, 10, 0, SquadMemberRowStatus.ACCEPT, slot >= FirstEnemySlot, false);
                s.squadMembers[slot].isOnline = true;
            }
            // Comes last, so that a test's settings aren't overwritten by the setup above.
            more?.Invoke(s);
        });
    }

    private void Until(Func<bool> condition, string what, float dt = 0.1f, int timeoutMs = 120000) =>
        _match.Until(() =>
        {
            // Chat moves only while a test waits here, once before each check. After a plain Run,
            // a sent command stays in the queue until the next wait or an explicit deliver.
            _chat.deliver();
            return condition();
        }, what, dt, timeoutMs);

    private static string? squadId(RoomPlayer p) => p.CustomProperties.TryGetValue(PlayerPropertyKeys.SquadId, out var v) ? v as string : null;

    /// <summary>
    /// Null while the client is in another scene.
    /// </summary>
    private static MakeMatchSceneControl? scene(GameClient c) => RoomMatch.Get(c, () => GameObject.FindObjectOfType<MakeMatchSceneControl>());

    [Fact]
    public void ASquadOfTwoLandsInOneRoomOnOneTeamAndASoloPlayerLandsInAnother()
    {
        var lead = _match.NewGameClient("lead");
        var mate = _match.NewGameClient("mate");
        // Each client holds its own copy of the squad, so both are given the same leader and the
        // same slots.
        inSquad(lead, lead, SquadMatchType.SQUAD, null, (lead, 0), (mate, 1));
        inSquad(mate, lead, SquadMatchType.SQUAD, null, (lead, 0), (mate, 1));
        // The squad ranges of the bots' factors, fixed so the factors tell which range a bot drew from.
        foreach (var c in new[] { lead, mate })
            c.Run(() =>
            {
                var meta = GameStatics.NewMeta();
                EngineObject.DontDestroyOnLoad(meta.GameObject);
                meta.RtAlertActive = false;
                (meta.AI_Ally_DifficultyForSquad_Min, meta.AI_Ally_DifficultyForSquad_Max) = (0.8f, 0.8f);
                (meta.AI_Enemy_DifficultyForSquad_Min, meta.AI_Enemy_DifficultyForSquad_Max) = (1.6f, 1.6f);
            });

        // Only the leader is sent to the scene; the mate gets there through the chat.
        lead.Load(MakeMatchSceneControl.SceneName);
        Until(() => lead.Room is { InRoom: true }, "the leader finds a room");
        var room = lead.Room!.CurrentRoom!.Name;
        Assert.Equal(1, _chat.count("#SM"));
        Until(() => mate.Room is { InRoom: true }, "the mate follows the leader's start into the room");
        Assert.Equal(room, mate.Room!.CurrentRoom!.Name);
        Assert.All(lead.Room!.CurrentRoom!.Players, p => Assert.Equal("uid-lead", squadId(p)));

        // The leader's room waits for its member, then starts as a solo room would.
        Until(() => RoomMatch.State(lead) == GameState.PLAY && RoomMatch.State(mate) == GameState.PLAY, "both play");
        var humans = RoomMatch.Participants(lead).Where(p => !p.bot).ToList();
        Assert.Equal(2, humans.Count);
        // Twelve participants in all, so ten bots fill up around the two humans, who must share
        // one team.
        Assert.Single(humans.Select(p => p.team).Distinct());
        Assert.Equal(12, RoomMatch.Participants(lead).Count);
        Assert.Equal(0, _chat.count("#CM"));

        // Two humans against none: the squad's bots draw from the ally range, the others from the enemy range moved
        // toward 1 by the two humans' difference over six.
        Until(() => RoomMatch.Robots(lead).Count == 12, "every robot is on the leader's client");
        // Read only after all twelve robots have spawned, because a bot has no last spawned robot
        // before that.
        var factors = RoomMatch.Get(lead, () => SessionPlayerManager.instance!.sessionPlayers.Where(p => p.isDummy)
            .Select(p => (ally: p.teamId == humans[0].team, p.lastSpawnedRobot!.aD, p.lastSpawnedRobot.aH)).ToList());
        Assert.Equal(10, factors.Count);
        // The ally range is 0.8 at both ends and is used as it is. The enemy value keeps 2 / 6 of
        // its distance from 1: 1 + (1.6 - 1) * 2 / 6 = 1.2.
        Assert.All(factors, f => Assert.Equal(f.ally ? 0.8f : 1.2f, f.aD, 3));
        Assert.All(factors, f => Assert.Equal(f.ally ? 0.8f : 1.2f, f.aH, 3));

        var solo = _match.NewGameClient("solo");
        solo.Load(MakeMatchSceneControl.SceneName);
        Until(() => solo.Room is { InRoom: true }, "the solo player finds a room");
        Assert.NotEqual(room, solo.Room!.CurrentRoom!.Name);
        Assert.Equal("", squadId(solo.Room!.LocalPlayer!));
    }

    [Fact]
    public void AFriendlyMatchPlaysTheLeadersMapInAHiddenRoomSidesApartWithoutBotsAndEarnsNothing()
    {
        var lead = _match.NewGameClient("lead");
        var mate = _match.NewGameClient("mate");
        // Given to both clients, so that leader and mate agree on map 3 and on playing without
        // bots.
        Action<SquadMatchManager> settings = s => (s.squadMatchSelectedMap, s.squadMatchAIEnabled) = (3, false);
        inSquad(lead, lead, SquadMatchType.FRIENDLY, settings, (lead, 0), (mate, FirstEnemySlot));
        inSquad(mate, lead, SquadMatchType.FRIENDLY, settings, (lead, 0), (mate, FirstEnemySlot));

        lead.Load(MakeMatchSceneControl.SceneName);
        Until(() => lead.Room is { InRoom: true }, "the leader makes the friendly room");
        var room = lead.Room!.CurrentRoom!;
        Assert.False(room.IsVisible);
        // Stage 3 is counted from zero, so the scene checked further down is "GameScene4".
        Assert.Equal(3, room.CustomProperties[RoomPropertyKeys.Stage]);

        // A solo player searching meanwhile never finds the hidden room.
        var solo = _match.NewGameClient("solo");
        solo.Load(MakeMatchSceneControl.SceneName);
        Until(() => solo.Room is { InRoom: true } && mate.Room is { InRoom: true }, "the solo player and the mate are in rooms");
        Assert.NotEqual(room.Name, solo.Room!.CurrentRoom!.Name);
        Assert.Equal(room.Name, mate.Room!.CurrentRoom!.Name);
        // The suffix marks the enemy side of the same squad, which lets one squad id stand on both
        // teams.
        Assert.Equal("uid-lead_E", squadId(mate.Room!.LocalPlayer!));

        // Complete, the friendly squad starts at once, not after the hangar wait.
        Until(() => RoomMatch.State(lead) is not null, "the friendly match starts");
        var made = (double)room.CustomProperties[RoomPropertyKeys.Time]!;
        // Both times are in seconds. The hangar wait is 10 s here, so a smaller difference shows
        // that the match did not sit it out.
        Assert.True(RoomMatch.Get(lead, () => SessionManager.startSessionTime) - made < 10, "the start waited for the hangar time");
        Assert.Equal("GameScene4", RoomMatch.Get(lead, () => SceneManager.ActiveSceneName));

        Until(() => RoomMatch.State(lead) == GameState.PLAY && RoomMatch.State(mate) == GameState.PLAY, "both play");
        var participants = RoomMatch.Participants(lead);
        Assert.DoesNotContain(participants, p => p.bot);
        Assert.Equal(2, participants.Select(p => p.team).Distinct().Count());
        var earned = RoomMatch.Get(lead, () =>
        {
            var session = SessionManager.instance!;
            // Called directly, so the zeros are the result of the calculation and not of a match
            // that hasn't ended.
            session.calcMatchEarnings();
            return (session.earnedCredit, session.earnedGold, session.earnedXP, session.sessionScore);
        });
        Assert.Equal((0, 0, 0, 0), earned);
    }

    [Fact]
    public void AClientConnectedInAnotherRegionReconnectsInTheSquadsRegionBeforeItSearches()
    {
        // A second room server for a second region.
        using var usServer = new RoomServer(new RoomServerOptions { Region = "us" });
        usServer.Start();
        // Built by hand because this client needs two regions: the first is kept from the match's
        // own server, the second leads to the extra one.
        var lead = new GameClient("lead", () =>
        {
            var c = _match.NewRoomClient("lead");
            c.Regions = [c.Regions[0], new RoomRegion("us", "127.0.0.1", usServer.Port)];
            return c;
        }, u => u.tutorialLevel = 30);
        // Added to the match's clients, so that the waits below step this one too.
        _match.Clients.Add(lead);
        lead.Run(() => MultiConnManager.ensureInstance().Connect());
        // The client must be settled in "eu" before the squad asks for "us"; otherwise it could go
        // there directly and no reconnect would be tested.
        Until(() => lead.Room is { State: ClientState.ConnectedToMaster, CurrentRegion: "eu" }, "the player is connected in the first region, at home");
        inSquad(lead, lead, SquadMatchType.SQUAD, s => s.squadMatchRegion = "us", (lead, 0));

        lead.Load(MakeMatchSceneControl.SceneName);
        Until(() => lead.Room is { InRoom: true }, "the leader finds a room");
        Assert.Equal("us", lead.Room!.CurrentRegion);
        // Asked of the second server itself: the room was really made there, whatever region the
        // client reports.
        Assert.Equal(1, usServer.RoomCount);
        // The start command carries the region as well, so that members can follow into it.
        Assert.Contains(_chat.sent, m => m.EndsWith("|us|", StringComparison.Ordinal) && m.Contains(" #SM|uid-lead|", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLeaderCancelsOnceAfterTwiceTheHangarWaitAndTheMatchNeverStartsWithoutItsMember()
    {
        var lead = _match.NewGameClient("lead");
        var mate = _match.NewGameClient("mate");
        inSquad(lead, lead, SquadMatchType.SQUAD, null, (lead, 0), (mate, 1));
        // The mate never comes: its client is not stepped into the match-making scene, and nothing reaches it.
        _chat.clients.Remove(uid(mate));
        // The leader is cut off too, so its own copy of the cancel can't reach it and take it out
        // of the scene while the clock is still being watched.
        _chat.clients.Remove(uid(lead));

        lead.Load(MakeMatchSceneControl.SceneName);
        Until(() => lead.Room is { InRoom: true }, "the leader finds a room");
        // Twice the hangar wait (10 s without design data).
        var cancelAfter = 2 * 10;
        // Below zero means no cancel seen yet, so only the first one sets the time.
        var cancelledAt = -1f;
        Until(() =>
        {
            if (cancelledAt < 0f && _chat.count("#CM") > 0) cancelledAt = RoomMatch.Get(lead, () => scene(lead)!.t);
            // Waits on to 40 s, twice the cancel time, so that a second cancel would have had time
            // to show up in the count below.
            return RoomMatch.Get(lead, () => scene(lead)!.t) >= 2 * cancelAfter;
        }, "twice the cancel time passes in the room");

        // The scene's clock: the cancel went out on the first frame at or past twice the wait.
        Assert.InRange(cancelledAt, cancelAfter, cancelAfter + 0.1f + 0.001f);
        Assert.Equal(1, _chat.count("#CM"));
        Assert.All(_chat.sent.Where(s => s.Contains(" #CM|", StringComparison.Ordinal)), s => Assert.EndsWith("#CM|uid-lead", s, StringComparison.Ordinal));
        Assert.False(RoomMatch.Get(lead, () => scene(lead)!.isGameStarted));
        // No state means that no session was ever created on the leader, not merely that play had
        // not begun.
        Assert.Null(RoomMatch.State(lead));
    }

    [Fact]
    public void TheLeadersCancelButtonTakesTheSquadHomeThroughTheChatAndASecondPressLeavesAlone()
    {
        var lead = _match.NewGameClient("lead");
        var mate = _match.NewGameClient("mate");
        inSquad(lead, lead, SquadMatchType.SQUAD, null, (lead, 0), (mate, 1));
        inSquad(mate, lead, SquadMatchType.SQUAD, null, (lead, 0), (mate, 1));
        lead.Load(MakeMatchSceneControl.SceneName);
        Until(() => mate.Room is { InRoom: true }, "the mate follows the leader into the room");
        // Hands out what is still queued before the leader is cut off, so only messages sent from
        // here on are lost to it.
        _chat.deliver();
        // Keeps the leader from receiving its own cancel, which leaves it in the room for the
        // second press.
        _chat.clients.Remove(uid(lead));

        lead.Run(() => scene(lead)!.cancelButtonClick());
        Assert.Equal(1, _chat.count("#CM"));
        // The first press only sends the command; the leader itself has not left.
        Assert.True(lead.Room!.InRoom);
        Until(() => RoomMatch.Get(mate, () => SceneManager.ActiveSceneName) == "HomeLoadingScene", "the mate is taken home by the leader's cancel");
        // The cancel ends this start, not the squad.
        Assert.True(RoomMatch.Get(mate, () => SquadMatchManager.isSquadMatchActive), "the squad stays for the next start");

        lead.Run(() => scene(lead)!.cancelButtonClick());
        // Still one: the second press sends nothing more and takes only the leader home.
        Assert.Equal(1, _chat.count("#CM"));
        Until(() => RoomMatch.Get(lead, () => SceneManager.ActiveSceneName) == "HomeLoadingScene", "the leader leaves alone");
    }
}
