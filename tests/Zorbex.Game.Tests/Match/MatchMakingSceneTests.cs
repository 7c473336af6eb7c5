/*
 * Runs the match-making scene, the connection manager and the session clock in a headless engine,
 * against a local room server that refuses sign-ins or in an offline room. Each test sets
 * MultiConnManager.clientFactory and puts a UsrDbManager record in place before it creates the
 * scene or the manager. Network answers arrive in real time while the scene's time-outs run on
 * game time, so the server test paces one by the other. The other tests call the network handlers
 * directly and check what they changed.
 */
using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Engine;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

public sealed class MatchMakingSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 30f);

    public MatchMakingSceneTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        GameContent.RegisterAll();
    }

    public void Dispose()
    {
        // Resetting after the host is disposed also clears whatever its teardown leaves in the
        // match statics.
        _host.Dispose();
        MatchStatics.Reset();
    }

    private sealed class RefuseEveryone : IRoomAuthenticator
    {
        /// <summary>
        /// A null user id means the sign-in is refused, whatever name and token were sent.
        /// </summary>
        public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
            ValueTask.FromResult<string?>(null);
    }

    /// <summary>
    /// Steps frames while waiting for the server, never letting the game clock run ahead of the wall clock: the
    /// scene's own time-outs must not run out while a slow machine still delivers the answer.
    /// </summary>
    private bool untilKeptToWallClock(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        var game = 0.0;
        // The condition is checked before the first step, so one that already holds costs no
        // frame.
        while (!condition())
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(60)) return false;
            // A step is taken only while game time is behind, so it leads real time by at most one
            // frame, 1/30 s.
            if (game < wall.Elapsed.TotalSeconds)
            {
                _host.Step();
                game += _host.FrameTime;
            }
            else
            {
                // Gives the network threads time to work while the game clock waits for the wall
                // clock.
                Thread.Sleep(1);
            }
        }
        return true;
    }

    [Trait("Category", "Server")]
    [Fact]
    public void AFailedConnectionIsRetriedOnceSilentlyThenTheErrorIsShown()
    {
        // A server that turns every sign-in down: each connect ends at once as a failed one.
        using var server = new RoomServer(new RoomServerOptions { Authenticator = new RefuseEveryone() });
        server.Start();
        // The port is read when the factory runs, not here, so the server must be started before
        // the first client is made.
        MultiConnManager.clientFactory = () => new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", server.Port)],
            DisconnectTimeout = TimeSpan.FromMilliseconds(500),
        });
        var record = new GameObject("record").AddComponent<UsrDbManager>();
        // Level 30 is past the tutorial levels that play offline, so the scene really tries the
        // server.
        record.usrTable.tutorialLevel = 30;
        // The record has to survive the scene load below, because the new scene needs the player's
        // data.
        EngineObject.DontDestroyOnLoad(record.GameObject);
        SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
        _host.Step();
        var scene = GameObject.FindObjectOfType<MakeMatchSceneControl>()!;
        Assert.Equal("CONNECTING", scene.descText!.Value);
        Assert.True(untilKeptToWallClock(() => scene.retryCount >= 1));
        // The first failure is counted but not shown; the panel must wait for the second.
        Assert.False(scene.errorPanel!.ActiveSelf);
        Assert.True(untilKeptToWallClock(() => scene.errorPanel.ActiveSelf));
        Assert.Equal(2, scene.retryCount);
        Assert.Equal("CONNERROR", scene.errorText!.Value);

        // Without a room for 30 s the scene connects once more, and only once a visit.
        _host.RunSeconds(31f);
        // The 31 game seconds cross the 30 s limit, which sets this flag. The flag is what stops a
        // further reconnect later in the same visit.
        Assert.True(scene.isTimeoutRetried);
        Assert.True(untilKeptToWallClock(() => scene.retryCount >= 3), $"{scene.retryCount} failures, state {MultiConnManager.instance!.client.State}");
        // Another 60 game seconds would cross the limit twice more. The real pause and the ten
        // frames then let a late failure arrive and be counted, so a count still at 3 means no
        // further attempt failed.
        _host.RunSeconds(60f);
        Thread.Sleep(200);
        _host.RunFrames(10);
        Assert.Equal(3, scene.retryCount);
    }

    [Fact]
    public void TheOfflineRoomGetsItsArenaOnceThoughItIsJoinedTwice()
    {
        MultiConnManager.clientFactory = () => new RoomClient();
        new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
        var conn = MultiConnManager.ensureInstance();
        conn.random = new GameRandom(11);
        // Offline mode has to be on before CreateRoom, which then succeeds without a server.
        conn.setOffline();
        Assert.True(conn.client.CreateRoom(new RoomOptions()));
        var stage = conn.client.CurrentRoom!.CustomProperties[RoomPropertyKeys.Stage];
        // Calls the join handler again by hand. Each call must find the stage already set and keep
        // it, or the arena would change after the room was made.
        for (var i = 0; i < 20; i++) conn.OnJoinedRoom();
        Assert.Equal(stage, conn.client.CurrentRoom.CustomProperties[RoomPropertyKeys.Stage]);
        // The record has no victories set, so assault is locked and the room's type is 0.
        Assert.Equal(0, conn.client.CurrentRoom.CustomProperties[RoomPropertyKeys.Type]);
    }

    [Fact]
    public void AStartCallWithGarbageIsDroppedAndLoadsNothing()
    {
        MultiConnManager.clientFactory = () => new RoomClient();
        new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
        MultiConnManager.ensureInstance();
        var scene = new GameObject("scene").AddComponent<MakeMatchSceneControl>();
        // Three stray bytes and an empty array both have to be dropped without an exception, since
        // either would end the test here.
        scene.loadGameSceneOnNet([1, 2, 3]);
        scene.loadGameSceneOnNet([]);
        Assert.Equal("", scene.sceneNameForLoad);
        Assert.Equal("", SessionManager.sessionId);
        // A queue left stopped by a dropped call would hold back the room's later messages.
        Assert.True(MultiConnManager.instance!.client.IsMessageQueueRunning);
    }

    [Fact]
    public void TheClocksOfTheMasterAreTakenLessTheirAgeAndOnlyFromTheMaster()
    {
        MultiConnManager.clientFactory = () => new RoomClient();
        new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
        var conn = MultiConnManager.ensureInstance();
        conn.setOffline();
        Assert.True(conn.client.CreateRoom(new RoomOptions()));
        var session = new GameObject("session").AddComponent<SessionManager>();
        _host.Step();
        var now = conn.client.Time;
        // The message is stamped 3 s before now, yet 100 becomes 99.5 below: half a second is
        // taken off, not the full 3.
        var bytes = MatchBytes.write(new SessionManager.SyncTimesData { msgTime = now - 3, bTime = 100f });
        // Sender 5 is not the room's master, so the clock must stay at its starting length.
        session.synchTimes(bytes, new RpcInfo(null, 5, now));
        Assert.Equal(SessionManager.SkirmishLength, session.battleTime, 1);
        session.synchTimes(bytes, new RpcInfo(null, conn.client.CurrentRoom!.MasterClientId, now));
        Assert.Equal(99.5f, session.battleTime, 1);
        // Two unreadable bytes change nothing even when the master sends them; the last good time
        // stays.
        session.synchTimes([9, 9], new RpcInfo(null, conn.client.CurrentRoom.MasterClientId, now));
        Assert.Equal(99.5f, session.battleTime, 1);
    }
}
