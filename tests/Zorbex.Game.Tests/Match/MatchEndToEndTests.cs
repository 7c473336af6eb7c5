/*
 * Drives matches from the match-making scene to the result step and compares what each client ends
 * up with. A client loads the scene, Until steps the clients until a condition holds, and Get
 * reads state inside one client's own runtime. The online tests use a room server and sometimes a
 * bare RoomClient as the second peer, which the waiting condition has to service itself. The
 * offline test adds its own client to the shared list and needs no server. Order matters
 * throughout: each wait sets up the state that the next assertion or action depends on.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// Whole matches: a real room server on loopback and two game clients, each with its own runtime and
/// its own game statics, stepped in turn; and an offline match without a server.
/// </summary>
[Trait("Category", "Server")]
public sealed class MatchEndToEndTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The live list that Until steps, so a client made by hand must be added here or its game
    /// stands still.
    /// </summary>
    private List<GameClient> _clients => _match.Clients;

    private RoomClient NewRoomClient(string user) => _match.NewRoomClient(user);

    private GameClient NewGameClient(string user) => _match.NewGameClient(user);

    /// <summary>
    /// Each pass advances the game clocks by dt, however little real time it takes. Long clocks are
    /// run with a large dt and no sleep; waits on the server keep the sleep so that messages can
    /// arrive.
    /// </summary>
    private void Until(Func<bool> condition, string what, float dt = 1f / 60f, int timeoutMs = 60000, bool sleep = true, bool realTime = false) =>
        _match.Until(condition, what, dt, timeoutMs, sleep, realTime);

    /// <summary>
    /// Statics such as SessionManager.instance belong to one client, so they have to be read inside
    /// its Run; read outside, they would not be that client's.
    /// </summary>
    private static T Get<T>(GameClient client, Func<T> read) => RoomMatch.Get(client, read);

    /// <summary>
    /// Null while the client has no session, which is how the tests tell that the arena is not
    /// there yet.
    /// </summary>
    private static GameState? State(GameClient c) => RoomMatch.State(c);

    [Fact]
    public void TwoClientsMeetInOneArenaCountDownAndPlayTheClockOut()
    {
        var alice = NewGameClient("alice");
        alice.Load(MakeMatchSceneControl.SceneName);
        // Alice must be in her room before bob loads the scene, so that there is a room for him to
        // find.
        Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        var roomName = alice.Room!.CurrentRoom!.Name;
        var made = Get(alice, () => alice.Room!.CurrentRoom!.CustomProperties);
        Assert.Equal(1, made[RoomPropertyKeys.Level]);
        Assert.Equal("-1|alice", made[RoomPropertyKeys.Name]);
        Assert.Equal(0, made[RoomPropertyKeys.Type]);
        Assert.Equal(0, made[RoomPropertyKeys.BadPing]);
        // The stage differs from run to run, so only its range is checked here; it indexes
        // StageScenes further down.
        Assert.InRange((int)made[RoomPropertyKeys.Stage]!, 0, 9);
        Assert.Equal(MultiConnManager.PlayerTtlMs, alice.Room!.CurrentRoom!.PlayerTtlMs);

        var bob = NewGameClient("bob");
        bob.Load(MakeMatchSceneControl.SceneName);
        Until(() => bob.Room is { InRoom: true }, "bob finds alice's room");
        Assert.Equal(roomName, bob.Room!.CurrentRoom!.Name);
        Assert.True(alice.Room!.IsMasterClient);

        // Bob's start call holds his room messages until his arena exists.
        var heldOnBob = false;
        Until(() =>
        {
            // The held state is short-lived, so it is sampled on every pass and asserted
            // afterwards. It shows as a session id already set from the start call, no session
            // object yet, and a stopped message queue.
            if (Get(bob, () => SessionManager.instance is null && SessionManager.sessionId.Length > 0 && !bob.Room!.IsMessageQueueRunning)) heldOnBob = true;
            return State(alice) is not null && State(bob) is not null;
        }, "both are in the arena", dt: 0.1f);
        // The bots stand still here: this follows the match around them, not their fight.
        RoomMatch.HoldBots(alice, bob);
        Assert.True(heldOnBob);
        var stage = (int)alice.Room!.CurrentRoom!.CustomProperties[RoomPropertyKeys.Stage]!;
        Assert.Equal(MakeMatchSceneControl.StageScenes[stage], Get(bob, () => SceneManager.ActiveSceneName));
        Assert.Equal(Get(alice, () => SessionManager.sessionId), Get(bob, () => SessionManager.sessionId));
        // The countdown may already have run a little when it is read, hence the tolerance of 1 s.
        // The battle clock does not move before play, so it is compared exactly.
        Assert.Equal(SessionManager.OnlineCountdown, Get(alice, () => SessionManager.instance!.startBattleTime), 1f);
        Assert.Equal(SessionManager.SkirmishLength, Get(bob, () => SessionManager.instance!.battleTime));

        // The countdown: both reach play together with their teams and the same twelve participants.
        Until(() => State(alice) == GameState.PLAY && State(bob) == GameState.PLAY, "both play", dt: 0.1f);
        Assert.InRange(Get(alice, () => SessionManager.instance!.battleTime), SessionManager.SkirmishLength - 1f, SessionManager.SkirmishLength);
        Until(() => Participants(alice).Count == 12 && Participants(bob).Count == 12, "the bots reach both", dt: 0.1f);
        // Compares id, name, team, owner and bot flag in list order, so the same participants in
        // another order would fail too.
        Assert.Equal(Participants(alice), Participants(bob));
        Assert.Equal(6, Participants(alice).Count(p => p.team == RoomTeams.TeamA));
        Assert.False(alice.Room!.CurrentRoom!.IsOpen);

        // The arena is a real one, and each client sees both players' robots: its own spawned at play,
        // the other's from its spawn call, under the same view id; the bots come from their owners.
        foreach (var c in new[] { alice, bob })
            Assert.True(Get(c, () => GameObject.FindObjectOfType<CameraControl>() is not null && SpawnManager.instance!.teamASpawnPoints.Length == 6));
        Until(() => Robots(alice).Count == 12 && Robots(bob).Count == 12, "every participant's robot is on both", dt: 0.1f);
        Assert.Equal(Robots(alice), Robots(bob));
        foreach (var c in new[] { alice, bob })
        {
            Assert.True(Get(c, () => SpawnManager.instance!.pControl is { isPlayerRobot: true } mine
                && mine.owner == SessionPlayerManager.instance!.myPlayer && RobotMatch.current == SessionManager.instance));
            // A skirmish room: the robots start on the skirmish points of their team.
            Assert.True(Get(c, () => SessionPlayerManager.instance!.sessionPlayers.All(p =>
                SpawnManager.instance!.pointsOf((byte)p.team, GameMode.SKIRMISH).Any(point => Flat(point.Position - p.pControl!.Transform.Position) < 2f))));
        }

        // Each client publishes what it owns: alice her own player, bob his player and the bots he drives.
        Get(alice, () =>
        {
            // The five values all differ, so a statistic published under the wrong key shows up
            // below.
            var me = SessionPlayerManager.instance!.myPlayer!;
            me.killCount = 3;
            me.killAssistCount = 1;
            me.damage = 1200;
            me.captureTime = 4.5f;
            me.SetDieCount(2, false);
            return 0;
        });
        var bobsBot = Get(bob, () =>
        {
            var manager = SessionPlayerManager.instance!;
            // A bot whose room player is local is one that bob's client drives, and only its owner
            // publishes its numbers. First throws if bob drives none.
            var bot = manager.sessionPlayers.First(p => p.isDummy && p.roomPlayer!.IsLocal);
            bot.killCount = 1;
            bot.damage = 30000;
            return bot.id;
        });

        // The clock runs out on both, at full length, and the end runs once.
        var ends = 0;
        // Subscribed inside alice's runtime, so it counts her session's end and not bob's.
        Get(alice, () => SessionManager.onSessionEnd += () => ends++);
        Until(() => State(alice) == GameState.SESSION_END && State(bob) == GameState.SESSION_END, "the clock runs out", dt: 0.1f, sleep: false);
        Until(() => Get(alice, () => SessionManager.instance!.matchResultsShown) && Get(bob, () => SessionManager.instance!.matchResultsShown), "the result step", dt: 0.1f);
        // A key is a prefix plus the participant id. Statistics arrive after the result step, so
        // the checks below must wait for this one to hold a float on bob's side.
        Until(() => Props(bob).GetValueOrDefault("ct_1") is float, "the final statistics reach bob");
        Assert.Equal(1, ends);
        Assert.Equal(1, Get(alice, () => SessionManager.instance!.sessionEndCount));
        Assert.Equal("00:00", Get(bob, () => SessionManager.instance!.battleTimeText));

        var aliceId = Get(alice, () => SessionPlayerManager.instance!.myPlayer!.id);
        foreach (var client in new[] { alice, bob })
        {
            var props = Props(client);
            // The keys carry kills (kc_), assists (kac_), damage (d_), capture time (ct_) and
            // deaths (di_), as set on alice above.
            Assert.Equal(3, props["kc_" + aliceId]);
            Assert.Equal(1, props["kac_" + aliceId]);
            Assert.Equal(1200, props["d_" + aliceId]);
            Assert.Equal(4.5f, props["ct_" + aliceId]);
            Assert.Equal(2, props["di_" + aliceId]);
            Assert.Equal(30000, props["d_" + bobsBot]);
            Assert.Equal(1, props["kc_" + bobsBot]);
        }

        Assert.Equal(Get(alice, () => (SessionManager.instance!.teamAKillCount, SessionManager.instance.teamBKillCount)),
            Get(bob, () => (SessionManager.instance!.teamAKillCount, SessionManager.instance.teamBKillCount)));
        // Alice's 3 kills and the bot's 1. The sum over both teams is used because the bot may be
        // on either side, and the held bots add no kills of their own.
        Assert.Equal(4, Get(bob, () => SessionManager.instance!.teamAKillCount + SessionManager.instance.teamBKillCount));
    }

    private static List<(int id, string name, byte? team, int owner, bool bot)> Participants(GameClient client) => RoomMatch.Participants(client);

    /// <summary>
    /// Length on the ground plane, leaving out height, so a robot above or below its spawn point
    /// still counts as on it: (3, 7, 4) gives 5.
    /// </summary>
    private static float Flat(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static List<(int id, int view)> Robots(GameClient client) => RoomMatch.Robots(client);

    /// <summary>
    /// Copies the room's properties as this client sees them, so two clients can be compared
    /// without one changing under the check.
    /// </summary>
    private static Dictionary<string, object?> Props(GameClient client) =>
        client.Run(() => client.Room!.CurrentRoom!.CustomProperties.ToDictionary(p => p.Key, p => p.Value));

    [Fact]
    public void APlayerWhoJoinsAfterTheStartGetsTheSameStartAtOnce()
    {
        var alice = NewGameClient("alice");
        alice.Load(MakeMatchSceneControl.SceneName);
        Until(() => State(alice) is not null, "alice starts alone once the wait is up", dt: 0.1f);
        var roomName = alice.Room!.CurrentRoom!.Name;

        // A bare room peer with the match-making scene's view: the buffered start reaches it on joining.
        using var late = NewRoomClient("late");
        late.AuthUserId = "uid-late";
        var received = new List<byte[]>();
        // Carries the same view id as the match-making scene and is registered before connecting,
        // so that the buffered call finds a target as soon as the room is joined.
        var view = new NetworkView(late, MakeMatchSceneControl.ViewId);
        view.Targets.Add(new StartListener(received));
        late.RegisterView(view);
        Assert.True(late.Connect());
        // Alice's game clock keeps to the wall clock while the late player waits for the server: her match must
        // not run to its end (and close the room) before a slow machine has delivered the join.
        RoomError? refused = null;
        // Kept so that the wait below ends at once on a refusal and can name the error, instead of
        // running into the timeout.
        late.JoinRoomFailed += (error, _) => refused = error;
        // A bare room client has no game frames to pump it, so the condition calls Service on
        // every pass.
        Until(() => { late.Service(); return late.State == ClientState.ConnectedToMaster; }, "the late player connects", realTime: true);
        Assert.True(late.JoinRoom(roomName));
        Until(() => { late.Service(); return received.Count > 0 || refused is not null; }, "the buffered start arrives", realTime: true);
        Assert.True(refused is null, $"the late player's join was refused: {refused}");
        Assert.True(MatchBytes.tryReadStart(received[0], out var start));
        Assert.Equal(Get(alice, () => SessionManager.sessionId), start.guidStr);
        // The time is the one alice started with, not the time of joining, so a late player counts
        // down to the same moment as she does.
        Assert.Equal(Get(alice, () => SessionManager.startSessionTime), start.msgTime);
    }

    [Fact]
    public void AMasterWhoPausesInTheMatchMakingSceneHandsTheRoleOnFirst()
    {
        var alice = NewGameClient("alice");
        alice.Load(MakeMatchSceneControl.SceneName);
        Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        using var other = NewRoomClient("other");
        other.AuthUserId = "uid-other";
        Assert.True(other.Connect());
        Until(() => { other.Service(); return other.State == ClientState.ConnectedToMaster; }, "the other player connects");
        Assert.True(other.JoinRoom(alice.Room!.CurrentRoom!.Name));
        // Waits for alice's side to count two players as well: she can only hand the role to
        // someone she knows of.
        Until(() => { other.Service(); return other.InRoom && alice.Room!.CurrentRoom!.PlayerCount == 2; }, "the other player is in");

        alice.Pause(true);
        alice.Step(1f / 60f);
        // Checked from both ends, so that neither two masters nor none would pass.
        Until(() => { other.Service(); return other.IsMasterClient && !alice.Room!.IsMasterClient; }, "the master role moves");
    }

    [Fact]
    public void CancellingAloneClosesTheRoomLeavesItAndGoesHome()
    {
        var alice = NewGameClient("alice");
        alice.Load(MakeMatchSceneControl.SceneName);
        Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        var roomName = alice.Room!.CurrentRoom!.Name;
        // The button is not there from the start, so the click has to wait until it is active.
        Until(() => Get(alice, () => GameObject.FindObjectOfType<MakeMatchSceneControl>()!.cancelButton is { ActiveSelf: true }), "the cancel button shows", dt: 0.1f);
        alice.Run(() => GameObject.FindObjectOfType<MakeMatchSceneControl>()!.cancelButtonClick());
        Until(() => Get(alice, () => SceneManager.ActiveSceneName) == "HomeLoadingScene", "the way home");

        // The slot is kept for a rejoin, but nobody can join the closed room.
        using var other = NewRoomClient("other");
        other.AuthUserId = "uid-other";
        RoomError? refused = null;
        other.JoinRoomFailed += (error, _) => refused = error;
        Assert.True(other.Connect());
        Until(() => { other.Service(); return other.State == ClientState.ConnectedToMaster; }, "the other player connects");
        Assert.True(other.JoinRoom(roomName));
        // Ends on any of the three outcomes, so a wrong one fails in the asserts below with its
        // own message rather than as a timeout.
        Until(() => { other.Service(); return refused is not null || other.InRoom || other.State == ClientState.Disconnected; }, "the join is refused");
        Assert.False(other.InRoom, "the other player joined the closed room");
        Assert.True(refused is not null, "the other player was dropped instead of refused");
    }

    private sealed class StartListener(List<byte[]> received)
    {
        /// <summary>
        /// Nothing here calls this directly: the network view reaches it as the target of the start
        /// call, so the name and the parameter must match that call.
        /// </summary>
        public void loadGameSceneOnNet(byte[] sgd) => received.Add(sgd);
    }

    /// <summary>
    /// In the second row 120 s is the first of the tutorialMapDurations set below, 2 minutes × 60.
    /// The forced row's 240 s does not come from that list, which could give only 120 or 180.
    /// </summary>
    [Theory]
    [InlineData(30, true, 240f)]
    [InlineData(21, false, 120f)]
    public void AnOfflineMatchCountsDownPlaysAndEndsOnceWithoutAServer(int tutorialLevel, bool forced, float length)
    {
        // The factory returns a plain RoomClient without any server behind it. The user needs a
        // robot that he owns and has selected, or there would be none to spawn for him at play.
        var solo = new GameClient("solo", () => new RoomClient(), u =>
        {
            u.tutorialLevel = tutorialLevel;
            u.level = 3;
            u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
            u.currentRobotId = 1;
        });
        _clients.Add(solo);
        solo.Run(() =>
        {
            var meta = GameStatics.NewMeta();
            // The settings must be in place before the match-making scene loads and must outlive
            // the change of scene.
            EngineObject.DontDestroyOnLoad(meta.GameObject);
            meta.forceOfflineMode = forced;
            meta.tutorialMapDurations = [2, 3];
        });
        solo.Load(MakeMatchSceneControl.SceneName);
        Until(() => State(solo) is not null, "the arena", sleep: false);
        Assert.True(solo.Room!.OfflineMode);
        Assert.True(solo.Room.IsMessageQueueRunning);
        Assert.Equal(SessionManager.OfflineCountdown, Get(solo, () => SessionManager.instance!.startBattleTime), 0.5f);
        Assert.Equal(length, Get(solo, () => SessionManager.instance!.battleTime));

        // The condition runs once per pass, so frames × 0.1 is the game time gone by: 70 passes
        // are 7 s.
        var frames = 0;
        Until(() => { frames++; return State(solo) == GameState.PLAY; }, "play", dt: 0.1f, sleep: false);
        // The countdown less the robots' making time: 10 s - 3 s.
        Assert.InRange(frames * 0.1f, 6.5f, 7.5f);
        Assert.Equal(12, Participants(solo).Count);
        Assert.Equal(6, Participants(solo).Count(p => p.team == RoomTeams.TeamA));
        // The player's robot from play on, the bots within their first respawn ticks.
        Until(() => Robots(solo).Count == 12, "every robot is in the arena", dt: 0.1f, sleep: false);
        Assert.True(Get(solo, () => SessionPlayerManager.instance!.myPlayer!.pControl is { isPlayerRobot: true }));

        frames = 0;
        Until(() => { frames++; return State(solo) == GameState.SESSION_END; }, "the end", dt: 0.1f, sleep: false);
        // Three frames of leeway either way, for a clock that is stepped in tenths and read
        // between steps.
        Assert.InRange(frames * 0.1f, length - 0.3f, length + 0.3f);
        // Four seconds of game time past the end: enough for the result step, and a chance for a
        // second end to show itself if there were one.
        for (var i = 0; i < 40; i++) solo.Step(0.1f);
        Assert.True(Get(solo, () => SessionManager.instance!.matchResultsShown));
        Assert.Equal(1, Get(solo, () => SessionManager.instance!.sessionEndCount));

        // A client that takes over the master's jobs later finds the bots made: none are added twice.
        solo.Run(() => SessionManager.instance!.startMasterClientJobs());
        // Gives the jobs some frames to act before the count, as bots added late would otherwise
        // be missed.
        for (var i = 0; i < 5; i++) solo.Step(0.1f);
        Assert.Equal(12, Participants(solo).Count);

        // Leaving the arena ends the robots' match.
        Assert.Same(Get(solo, () => SessionManager.instance), Get(solo, () => RobotMatch.current));
        // An empty scene, so that loading it does nothing but take the arena down.
        solo.Run(() => SceneManager.Register("AfterMatch", () => { }));
        solo.Load("AfterMatch");
        solo.Step(0.1f);
        Assert.Null(Get(solo, () => RobotMatch.current));
    }
}
