using System.Diagnostics;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;
using Camera = Zorbex.Engine.Rendering.Camera;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// A match in play around the arena's real base of team 1: the session, the participants with robots,
/// and the room client the base hears (offline unless a test brings its own).
/// </summary>
internal sealed class BaseFixture : IDisposable
{
    /// <summary>An eighth of a second: the countdown's steps add up without rounding.</summary>
    public const float Frame = 0.125f;

    private int _nextView = 1001;

    /// <param name="connected">The session reaches the room through the connection manager, as in the arena (it then reads the network time).</param>
    public BaseFixture(int myTeam = 1, RoomClient? client = null, bool play = true, GameMode mode = GameMode.ASSAULT, bool connected = false)
    {
        GameStatics.Reset();
        GameLayers.Register();
        Host = new HeadlessHost(Frame);
        Client = client ?? new RoomClient { OfflineMode = true };
        Host.Runtime.AddSystem(new RoomServiceSystem(Client));
        if (Client.OfflineMode) Assert.True(Client.CreateRoom(new RoomOptions()));
        // Past the first tutorial steps, so the countdown is waited out.
        if (connected)
        {
            MultiConnManager.clientFactory = () => Client;
            MultiConnManager.ensureInstance();
        }

        new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
        Players = new GameObject("players").AddComponent<SessionPlayerManager>();
        Me = Participant(1, myTeam, bot: false);
        Me.isMyPlayer = true;
        Players.myPlayer = Me;
        // The arena's own path: the rig makes both bases from their models, the wiring gives them tags and starts them.
        BaseStations.registerContent();
        var rig = new GameObject("CameraRig");
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(rig.Transform, false);
        Cam = camObj.AddComponent<Camera>();
        var control = rig.AddComponent<CameraControl>();
        // The test places the camera itself.
        control.traceEnabled = false;
        StationA = control.stationA!.GetComponent<BaseStationControl>()!;
        StationB = control.stationB!.GetComponent<BaseStationControl>()!;
        StationB.Transform.Position = new Vector3(0f, 0f, 70f);
        Assert.NotNull(BaseStations.wire(control));
        Session = new GameObject("SessionManager").AddComponent<SessionManager>();
        Session.gameMode = mode;
        Assert.Same(StationA, Session.baseStationA);
        Assert.Same(StationB, Session.baseStationB);
        if (play) Session.currentGameState = GameState.PLAY;
    }

    public HeadlessHost Host { get; }
    public RoomClient Client { get; }
    public SessionPlayerManager Players { get; }
    public SessionManager Session { get; }
    public SessionPlayerManager.SessionPlayer Me { get; }
    public BaseStationControl StationA { get; }
    public BaseStationControl StationB { get; }
    public Camera Cam { get; }

    /// <summary>A participant with a robot standing well away from both bases.</summary>
    public SessionPlayerManager.SessionPlayer Participant(int id, int team, bool bot = true, bool mine = true)
    {
        var p = new SessionPlayerManager.SessionPlayer(Players) { id = id, teamId = (byte)team, isDummy = bot };
        Players.add(p);
        var go = new GameObject("robot" + id) { Layer = GameLayers.Robot };
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var view = go.AddComponent<NetworkViewComponent>();
        var pc = go.AddComponent<TestRobot>();
        pc.robotTable = RobotFixture.Row();
        pc.mine = mine;
        view.ViewId = _nextView++;
        pc.owner = p;
        p.pControl = pc;
        pc.setPositions(new Vector3(40f + 6f * id, 0f, 0f));
        pc.Init(new SpawnedRobotTable());
        return p;
    }

    /// <summary>What the robot's owner tells every client when it steps on or off base A.</summary>
    public static object?[] Content(int id, bool entering) => [id, entering];

    public void Enter(int id, BaseStationControl? station = null) => (station ?? StationA).OnEvent((station ?? StationA).BaseStationEvent, Content(id, true), id);

    public void Leave(int id, BaseStationControl? station = null) => (station ?? StationA).OnEvent((station ?? StationA).BaseStationEvent, Content(id, false), id);

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Client.OfflineMode) Client.Dispose();
        GameStatics.Reset();
    }
}

public sealed class BaseStationTests
{
    [Fact]
    public void TwoOpponentsTakeAnEmptyBaseIn50SecondsAndADefenderPausesTheCountWithoutResettingIt()
    {
        using var f = new BaseFixture(myTeam: 1);
        f.Participant(2, 2);
        f.Participant(3, 2);
        f.Participant(4, 1);
        f.Enter(2);
        f.Enter(3);
        Assert.Equal(2, f.StationA.opponentRobotCount);
        Assert.True(f.StationA.isCounting);

        f.Run(20f);
        Assert.Equal(60f, f.StationA.captureTime, 3);
        f.Enter(4);
        f.Run(10f);
        Assert.Equal(60f, f.StationA.captureTime, 3);
        Assert.False(f.StationA.isCounting);
        Assert.Equal(GameState.PLAY, f.Session.currentGameState);

        f.Leave(4);
        f.Run(29.875f);
        Assert.True(f.StationA.captureTime > 0f);
        Assert.Equal(GameState.PLAY, f.Session.currentGameState);
        f.Run(BaseFixture.Frame);
        Assert.Equal(0f, f.StationA.captureTime);
        Assert.False(f.StationA.isActive);
        Assert.Equal(GameState.SESSION_END, f.Session.currentGameState);
        // Team 1's base fell and this player is on team 1.
        Assert.Equal(SessionManager.GameResults.CAPTURED_FRIEND, f.Session.currentGameResults);
        // The other base never moved.
        Assert.Equal(BaseStationControl.StartCaptureTime, f.StationB.captureTime);
    }

    [Fact]
    public void TheAlarmSoundsForTheFirstOpponentOnAnEmptyBaseOnly()
    {
        using var f = new BaseFixture();
        f.Participant(2, 2);
        f.Participant(3, 2);
        f.Participant(4, 1);
        var alarm = f.StationA.aSrc!;
        f.Enter(4);
        Assert.False(alarm.IsPlaying);
        f.Enter(2);
        Assert.True(alarm.IsPlaying);
        f.Run(alarm.Clip!.Length + 0.5f);
        Assert.False(alarm.IsPlaying);
        f.Enter(3);
        Assert.False(alarm.IsPlaying);
        f.Enter(2);
        Assert.False(alarm.IsPlaying);

        // Empty again: the next intruder is the first again.
        f.Leave(2);
        f.Leave(3);
        f.Enter(3);
        Assert.True(alarm.IsPlaying);
    }

    [Fact]
    public void AParticipantsCaptureTimeStopsAt60SecondsAndOnlyOpponentsWithARobotCount()
    {
        using var f = new BaseFixture();
        var taker = f.Participant(2, 2);
        var gone = f.Participant(3, 2);
        f.Enter(2);
        f.Run(70f);
        Assert.Equal(60f, taker.captureTime);
        Assert.Equal(30f, f.StationA.captureTime, 3);

        // An opponent whose robot is gone neither counts nor takes time off.
        gone.pControl = null;
        f.Enter(3);
        Assert.Equal(1, f.StationA.opponentRobotCount);
        taker.pControl = null;
        f.Run(5f);
        Assert.Equal(30f, f.StationA.captureTime, 3);
        Assert.False(f.StationA.isCounting);
    }

    [Theory]
    [InlineData(1, 1, SessionManager.GameResults.CAPTURED_FRIEND)]
    [InlineData(2, 1, SessionManager.GameResults.CAPTURED_ENEMY)]
    [InlineData(1, 2, SessionManager.GameResults.CAPTURED_ENEMY)]
    [InlineData(2, 2, SessionManager.GameResults.CAPTURED_FRIEND)]
    public void ACapturedBaseIsTheLossOfTheTeamThatOwnedItOnEveryClient(int myTeam, int baseTeam, SessionManager.GameResults result)
    {
        using var f = new BaseFixture(myTeam);
        var station = baseTeam == 1 ? f.StationA : f.StationB;
        var attackers = 3 - baseTeam;
        for (var id = 2; id < 6; id++) f.Participant(id, attackers);
        for (var id = 2; id < 6; id++) f.Enter(id, station);
        f.Run(25f);
        Assert.Equal(GameState.SESSION_END, f.Session.currentGameState);
        Assert.Equal(result, f.Session.currentGameResults);
    }

    [Theory]
    // An opponent killed elsewhere 2 s ago: the 2 s this client counted for it come back.
    [InlineData(false, 2.0, 72f)]
    // A defender killed elsewhere: the 2 s the count stood still for it are taken off.
    [InlineData(true, 2.0, 68f)]
    // A kill stamped long ago, or in the future, moves the count by at most 5 s, and never backwards.
    [InlineData(false, 600.0, 75f)]
    [InlineData(true, 600.0, 65f)]
    [InlineData(false, -3.0, 70f)]
    public void ARemoteKillGivesBackTheTimeCountedSince(bool defenderKilled, double ago, float expected)
    {
        using var f = new BaseFixture();
        f.Participant(2, 2);
        f.Participant(3, 2);
        f.Participant(4, 1);
        f.Enter(2);
        f.Enter(3);
        f.Run(15f);
        Assert.Equal(70f, f.StationA.captureTime, 3);
        if (defenderKilled) f.Enter(4);
        var now = 1000.0;
        f.StationA.removeKilledNetRobot(defenderKilled ? 4 : 2, now - ago, now);
        Assert.Equal(expected, f.StationA.captureTime, 3);
        Assert.Equal(0, f.StationA.friendRobotCount);
        Assert.Equal(defenderKilled ? 2 : 1, f.StationA.opponentRobotCount);
    }

    [Fact]
    public void ARobotKilledOnThisClientIsTakenOffBothBases()
    {
        using var f = new BaseFixture();
        f.Participant(2, 2);
        f.Participant(4, 1);
        f.Enter(2);
        f.Enter(4, f.StationB);
        f.Session.removeKilledRobotFromBase(2);
        f.Session.removeKilledRobotFromBase(4);
        Assert.Equal((0, 0), (f.StationA.opponentRobotCount, f.StationB.opponentRobotCount));
        Assert.Empty(f.StationA.opponentRobots);
        Assert.Empty(f.StationB.opponentRobots);
    }

    // Regression: the master's "captured" moved a base by at most 5 s here, so the match went on for everyone else.
    [Theory]
    // The master saw the base fall: it falls here too, whatever this client counted.
    [InlineData(0, 0f, 100f, 0f, true)]
    [InlineData(1, 0f, 30f, 0f, true)]
    // Its times are taken as they are, up or down.
    [InlineData(1, 100f, 50f, 100f, false)]
    [InlineData(1, 48f, 50f, 48f, false)]
    [InlineData(0, 70f, 20f, 70f, false)]
    public void TheMastersCaptureTimesAreTakenAsSent(int opponents, float sent, float local, float expected, bool ends)
    {
        using var f = new BaseFixture();
        f.Participant(2, 2);
        if (opponents > 0) f.Enter(2);
        f.StationA.captureTime = local;
        var now = f.Client.Time;
        f.Session.applySynedTimes(now, false, sent, false, 100f, 200f);
        Assert.Equal(expected, f.StationA.captureTime, 3);
        Assert.Equal(ends ? GameState.SESSION_END : GameState.PLAY, f.Session.currentGameState);
    }

    [Fact]
    public void TheSidesShowAtPlayAndTheTagHidesBehindTheCamera()
    {
        using var f = new BaseFixture(myTeam: 2, play: false);
        f.Host.Step();
        Assert.False(f.StationA.isTeamSetted);
        Assert.False(f.StationA.tagImage?.GameObject.ActiveSelf ?? false);
        f.Session.currentGameState = GameState.PLAY;
        f.Cam.Transform.Position = new Vector3(0f, 12f, -40f);
        f.Cam.Transform.Rotation = Quaternion.Identity;
        f.Host.Step();
        // Base A is the other team's for this player; base B its own.
        Assert.True(f.StationA.isTeamSetted);
        Assert.Equal("ATTACK", f.StationA.tagText!.Value);
        Assert.Equal("DEFEND", f.StationB.tagText!.Value);
        Assert.Equal(BaseStationControl.AttackTagColor, f.StationA.tagImage!.Color);
        Assert.Equal(f.StationA.clrRed, f.StationA.smokePs!.StartColor);
        Assert.True(f.StationA.smokePs.EmissionEnabled);
        // The copies' own parts, not the models'.
        Assert.Same(f.StationA.GameObject, f.StationA.smokePs.Transform.Root.GameObject);
        Assert.All(f.StationA.renderers, r => Assert.Same(f.StationA.GameObject, r.Transform.Root.GameObject));
        Assert.True(Vector3.Transform(Vector3.UnitZ, f.StationA.smokePs.Transform.Rotation).Y > 0.99f, "the smoke rises");
        Assert.Equal(f.StationB.clrBlue, f.StationB.smokePs!.StartColor);
        Assert.True(f.StationA.tagImage.GameObject.ActiveSelf);
        Assert.True(f.StationA.tagText.GameObject.ActiveSelf);
        Assert.True(f.StationA._targetPosition.Z > 0f);

        // Turned away: the base is behind the camera.
        f.Cam.Transform.Rotation = Zorbex.Engine.Mathx.Euler(0f, 180f, 0f);
        f.Host.Step();
        Assert.True(f.StationA._targetPosition.Z < 0f);
        Assert.False(f.StationA.tagImage.GameObject.ActiveSelf);
        Assert.False(f.StationA.tagText.GameObject.ActiveSelf);

        // Smoke turns white while opponents stand on the base, and back when they leave.
        f.Participant(3, 2);
        f.Enter(3);
        f.Host.Step();
        Assert.Equal(BaseStationControl.ContestedSmokeColor, f.StationA.smokePs.StartColor);
        f.Leave(3);
        f.Host.Step();
        Assert.Equal(f.StationA.clrRed, f.StationA.smokePs.StartColor);
    }

    [Fact]
    public void InTheArenaTheRobotsThatStepOnTheEnemyBaseCaptureIt()
    {
        GameStatics.Reset();
        GameLayers.Register();
        using var host = new HeadlessHost(BaseFixture.Frame);
        try
        {
            BaseStationDemo.build(ArenaScenes.Foundry);
            for (var i = 0; i < 40; i++) host.Step();
            var session = SessionManager.instance!;
            var b = session.baseStationB!;
            Assert.Equal(2, b.teamCode);
            Assert.Equal(new[] { 0, 1 }, b.opponentRobots.Keys.Order().ToArray());
            Assert.True(b.isCounting);
            Assert.True(b.captureTime < BaseStationControl.StartCaptureTime);
            Assert.Equal(BaseStationControl.ContestedSmokeColor, b.smokePs!.StartColor);
            Assert.Equal("ATTACK", b.tagText!.Value);
            Assert.Equal("DEFEND", session.baseStationA!.tagText!.Value);
            Assert.Empty(session.baseStationA.opponentRobots);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Fact]
    public void ASkirmishSwitchesBothBasesOff()
    {
        using var f = new BaseFixture(play: false, mode: GameMode.SKIRMISH);
        f.Host.Step();
        Assert.False(f.StationA.GameObject.ActiveSelf);
        Assert.False(f.StationB.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheClientThatDrivesARobotReportsItAndAPlayersRobotOnlyItsOwn()
    {
        using var f = new BaseFixture();
        RobotFixture.Ground();
        var mine = f.Participant(2, 2);
        var theirs = f.Participant(3, 2, mine: false);
        mine.pControl!.setPositions(new Vector3(0f, 0f, 0f));
        theirs.pControl!.setPositions(new Vector3(2f, 0f, 0f));
        f.Run(0.5f);
        // The offline room hands the owner's event back at once: only the driven robot is on the base.
        Assert.Equal(new[] { 2 }, f.StationA.opponentRobots.Keys.ToArray());
        mine.pControl.setPositions(new Vector3(40f, 0f, 0f));
        f.Run(0.5f);
        Assert.Empty(f.StationA.opponentRobots);
    }

    [Fact]
    [Trait("Category", "Server")]
    public void ALateJoinerRebuildsTheMapsFromTheCachedEventsAndRefusesAReportOfAnotherPlayersRobot()
    {
        using var server = new RoomServer(new RoomServerOptions());
        server.Start();
        RoomClient make(string user) => new(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", server.Port)],
            DisconnectTimeout = TimeSpan.FromSeconds(30),
        })
        { AuthToken = "token-" + user };

        using var early = make("early");
        var watch = Stopwatch.StartNew();
        void until(Func<bool> condition, string what, Action step)
        {
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting until " + what);
                step();
                Thread.Sleep(2);
            }
        }

        Assert.True(early.Connect());
        until(() => early.IsConnectedAndReady, "the early client is connected", early.Service);
        Assert.True(early.CreateRoom(new RoomOptions { MaxPlayers = 12 }));
        until(() => early.InRoom, "the early client has a room", early.Service);
        var actor = early.LocalPlayer!.ActorNumber;
        // Its bots 1001 and 1002 step on base A, 1001 steps off; its own robot too; then it claims the late player's robot.
        foreach (var (id, on) in new[] { (1001, true), (1002, true), (actor, true), (1001, false), (1003, true), (1003, false), (77, true) })
            early.RaiseEvent(1, BaseFixture.Content(id, on), EventReceivers.All, EventCaching.AddToRoomCache);
        early.Service();

        using var late = make("late");
        using var f = new BaseFixture(myTeam: 1, client: late);
        f.Participant(1001, 2);
        f.Participant(1002, 2);
        f.Participant(1003, 1);
        f.Participant(actor, 2, bot: false, mine: false);
        // The late player is participant 77 once it joins; the fixture's own player stands in for it.
        f.Participant(77, 2, bot: false, mine: false);
        Assert.True(late.Connect());
        until(() => late.IsConnectedAndReady, "the late client is connected", () => { late.Service(); early.Service(); });
        Assert.True(late.JoinRoom(early.CurrentRoom!.Name));
        until(() => f.StationA.opponentRobotCount == 2 && f.StationA.friendRobotCount == 0 && late.InRoom, "the cached events arrived",
            () => { f.Host.Step(); early.Service(); });
        // Let whatever else is cached arrive.
        for (var i = 0; i < 20; i++)
        {
            f.Host.Step();
            early.Service();
            Thread.Sleep(2);
        }

        Assert.Equal(new[] { 1002, actor }.Order().ToArray(), f.StationA.opponentRobots.Keys.Order().ToArray());
        Assert.Empty(f.StationA.friendRobots);
        Assert.True(f.StationA.isCounting);
        late.Disconnect();
    }
}
