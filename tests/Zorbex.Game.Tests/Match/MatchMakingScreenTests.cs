/*
 * Plays the match-making screen through its visible objects: tests find them by path, read their
 * texts and tap their buttons. A test first points MultiConnManager.clientFactory at a refusing
 * server or at a closed port, then opens the scene, which builds on a player record made
 * beforehand. Until steps frames at the pace of real time while an answer is on its way. The last
 * test goes the whole way from game start to battle, on the host of its own StartupFixture and a
 * real back end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Server;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The match-making screen as a player past the tutorial meets it when no battle server answers: the
/// error panel after the one silent retry, its buttons pressed through the input model, the offline
/// battle it offers, and the cancel button that shows after 5 s.
/// </summary>
public sealed class MatchMakingScreenTests : IDisposable
{
    /// <summary>
    /// Thirty frames make one game second. The back-end test doesn't step this host but the one in
    /// its fixture.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 30f);

    public MatchMakingScreenTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        GameContent.RegisterAll();
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
        GameStatics.Reset();
    }

    private sealed class RefuseEveryone : IRoomAuthenticator
    {
        /// <summary>
        /// A null user id refuses the sign-in. The refusal comes back quickly, so the tests reach
        /// the error panel without waiting for connect attempts to run out.
        /// </summary>
        public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
            ValueTask.FromResult<string?>(null);
    }

    /// <summary>A UDP port on loopback that nobody listens on.</summary>
    internal static int ClosedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Binding to port 0 lets the system pick a free port. The socket closes on return, which
        // leaves the number with no listener behind it.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The port is passed by value, so a server must already be started when its port is handed in.
    /// Each call of the returned factory makes a new client.
    /// </summary>
    internal static Func<RoomClient> ClientOn(int port) => () => new RoomClient(new RoomClientSettings
    {
        Regions = [new RoomRegion("eu", "127.0.0.1", port)],
        DisconnectTimeout = TimeSpan.FromMilliseconds(500),
    });

    /// <summary>A player past the tutorial with a robot to take into battle.</summary>
    private static void PastTheTutorial(UsrTable u)
    {
        u.userName = "pilot";
        u.userNameKey = "uid-pilot";
        u.level = 10;
        // 22 is the first level that doesn't force offline play; at 21 the scene would never try
        // the server.
        u.tutorialLevel = 22;
        u.totalPlayCount = 5;
        // The robot is added under 1 and currentRobotId below must name the same number, or the
        // player has no robot selected.
        u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
        u.currentRobotId = 1;
    }

    private MakeMatchSceneControl OpenScene()
    {
        // The record must exist before the scene loads and must outlive the load, hence the order
        // here and DontDestroyOnLoad. The single step lets the scene come up before it is looked
        // for.
        var record = new GameObject("record").AddComponent<UsrDbManager>();
        PastTheTutorial(record.usrTable);
        EngineObject.DontDestroyOnLoad(record.GameObject);
        SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
        _host.Step();
        return GameObject.FindObjectOfType<MakeMatchSceneControl>()!;
    }

    /// <summary>Steps frames, the game clock never ahead of the wall clock, so the scene's time-outs keep to the network's pace.</summary>
    private bool Until(Func<bool> condition, double seconds = 60)
    {
        var wall = Stopwatch.StartNew();
        var game = 0.0;
        while (!condition())
        {
            // The limit is real time, not game time. Running out returns false, so the caller's
            // assertion can report its own message.
            if (wall.Elapsed > TimeSpan.FromSeconds(seconds)) return false;
            if (game < wall.Elapsed.TotalSeconds)
            {
                _host.Step();
                game += _host.FrameTime;
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        return true;
    }

    /// <summary>
    /// The tests read null as "not on the screen". A path may start below the root: both "DevInfo"
    /// and "MatchMakingCanvas/DevInfo" are used.
    /// </summary>
    private static GameObject? Shown(string path) => Zorbex.Journey.Journey.Find(path);

    /// <summary>
    /// A missing object or text gives "(none)", so a failed comparison shows a readable value
    /// instead of ending in a null reference.
    /// </summary>
    private static string TextOf(string path) => Zorbex.Journey.Journey.Find(path)?.GetComponent<Text>()?.Value ?? "(none)";

    [Theory]
    [InlineData(false, "NOSERVEROFFLINE")]
    [InlineData(true, "NONETWORKOFFLINE")]
    public void WithoutABattleServerThePanelSaysWhyAndItsPlayOfflineButtonPlaysTheBattleAgainstBots(bool noNetwork, string why)
    {
        using var server = new RoomServer(new RoomServerOptions { Authenticator = new RefuseEveryone() });
        server.Start();
        MultiConnManager.clientFactory = ClientOn(server.Port);
        // Has to be set before the scene opens, because the scene then gives up without trying to
        // connect.
        if (noNetwork) Application.InternetReachability = NetworkReachability.NotReachable;
        var scene = OpenScene();
        Assert.Null(Shown("DevInfo"));

        Assert.True(Until(() => Shown("MatchMakingCanvas/ErrorPanel") is not null), $"no error panel after {scene.retryCount} failures");
        // Without a network no attempt is made, so nothing is counted. With the refusing server
        // the first failure is retried silently and the second opens the panel, which makes 2.
        Assert.Equal(noNetwork ? 0 : 2, scene.retryCount);
        Assert.Equal("CONNERROR", TextOf("ErrorPanel/Window/Text"));
        // The raw language key is expected here, as no translation is found for it in this set-up.
        Assert.Equal(why, TextOf("ErrorPanel/Window/Offline"));
        foreach (var button in new[] { "Quit", "Retry", "PlayOffline" }) Assert.NotNull(Shown("ErrorPanel/Window/Buttons/" + button));

        HeadlessJourneyHost.Tap(_host, "ErrorPanel/Window/Buttons/PlayOffline");
        Assert.Null(Shown("MatchMakingCanvas/ErrorPanel"));
        var client = MultiConnManager.instance!.client;
        // Checked straight after the tap: the button itself switches the client to offline mode,
        // before any battle has loaded.
        Assert.True(client.OfflineMode);
        Assert.True(Until(() => SessionManager.instance is { currentGameState: GameState.PLAY }, 90), "the offline battle never played");
        Assert.True(client.OfflineMode);
        var room = client.CurrentRoom!.CustomProperties;
        // The offline room needs the same properties as an online one, since the battle reads its
        // arena and mode from the room.
        Assert.True(room.ContainsKey(RoomPropertyKeys.Stage) && room.ContainsKey(RoomPropertyKeys.Type) && room.ContainsKey(RoomPropertyKeys.MetaVersion));
        // Eleven bots and the player make the twelve that fill a room.
        Assert.Equal(11, SessionPlayerManager.instance!.sessionPlayers.Count(p => p.isDummy));
    }

    [Fact]
    public void RetryHidesThePanelAndConnectsAgainWithoutASecondSilentRetry()
    {
        using var server = new RoomServer(new RoomServerOptions { Authenticator = new RefuseEveryone() });
        server.Start();
        MultiConnManager.clientFactory = ClientOn(server.Port);
        var scene = OpenScene();
        Assert.True(Until(() => Shown("MatchMakingCanvas/ErrorPanel") is not null));
        Assert.Equal(2, scene.retryCount);

        HeadlessJourneyHost.Tap(_host, "ErrorPanel/Window/Buttons/Retry");
        Assert.Null(Shown("MatchMakingCanvas/ErrorPanel"));
        Assert.Equal("CONNECTING", TextOf("MatchMakingCanvas/Desc"));
        Assert.True(Until(() => Shown("MatchMakingCanvas/ErrorPanel") is not null), "the retry's failure was not shown");
        // Exactly one more failure. If the button also granted a new silent retry, the panel would
        // come up only at 4.
        Assert.Equal(3, scene.retryCount);
        Assert.False(MultiConnManager.instance!.client.OfflineMode);
    }

    [Fact]
    public void TheCancelButtonShowsAfterFiveSecondsOfConnectingAndGoesHome()
    {
        // Nobody answers on this port, and not before the client's connect attempts run out.
        MultiConnManager.clientFactory = ClientOn(ClosedPort());
        OpenScene();
        Assert.Equal("CONNECTING", TextOf("MatchMakingCanvas/Desc"));
        Assert.Null(Shown("MatchMakingCanvas/Cancel"));
        // 4.8 s plus the frame already stepped stays just under the 5 s limit; the 0.4 s that
        // follow cross it.
        _host.RunSeconds(4.8f);
        Assert.Null(Shown("MatchMakingCanvas/Cancel"));
        _host.RunSeconds(0.4f);
        // The error panel must still be hidden, so that the cancel button is tested while the
        // scene is connecting and not after a failure.
        Assert.Null(Shown("MatchMakingCanvas/ErrorPanel"));
        Assert.Null(Shown("DevInfo"));
        HeadlessJourneyHost.Tap(_host, "MatchMakingCanvas/Cancel");
        // Home is reached through a loading scene, so either name counts. The wait is in real time
        // because loading doesn't keep to the game clock.
        Assert.True(_host.RunUntilReal(() => SceneManager.ActiveSceneName is "HomeLoadingScene" or "HomeScene", TimeSpan.FromSeconds(30)), SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheDeveloperLineShowsOnlyInCheatingMode()
    {
        // Set before the scene opens, so the scene finds the mode on. The other tests check that
        // the line is absent without it.
        GamePrefs.isCheatingMode = true;
        MultiConnManager.clientFactory = ClientOn(ClosedPort());
        OpenScene();
        Assert.NotNull(Shown("MatchMakingCanvas/DevInfo"));
    }

    /// <summary>
    /// The real game on a real back end whose room server is off: a player past the tutorial presses
    /// BATTLE, sees the panel say no battle server answered, and plays the battle offline.
    /// </summary>
    [Trait("Category", "Server")]
    [Fact]
    public async Task APlayerPastTheTutorialOnABackEndWithoutRoomsIsToldAndPlaysOffline()
    {
        // Fresh folder names keep runs apart and give the game and the server no saved data to
        // start from.
        var serverFolder = Path.Combine(Path.GetTempPath(), "zorbex-norooms-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-norooms-game-" + Guid.NewGuid().ToString("N"));
        // A null RoomPort leaves the room server out, while the rest of the back end runs as
        // usual.
        var backend = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = null, HttpPort = 0, SntpPort = 0, DataFolder = serverFolder });
        try
        {
            using (var f = new StartupFixture(dataFolder: folder, backend: backend))
            {
                // Chosen once outside the factory, so each client made later tries the same closed
                // port.
                var port = ClosedPort();
                MultiConnManager.clientFactory = () => new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("eu", "127.0.0.1", port)] });
                f.Start();
                Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { battleButton.ActiveSelf: true }, 120), "home with its battle button");
                // Applied once home is up and before the click, because the player's progress
                // decides whether BATTLE opens the panel.
                PastTheTutorial(f.Db.usrTable);
                GameObject.FindObjectOfType<MainMenuManager>()!.battleButtonClick();
                // Past the tutorial's battles BATTLE opens the battle panel, whose own BATTLE starts the match.
                Assert.True(f.RunUntil(() => Shown("BattlePanel/Start") is not null, 30), "no battle panel");
                HeadlessJourneyHost.Tap(f.Host, "BattlePanel/Start");
                Assert.True(f.RunUntil(() => Shown("MatchMakingCanvas/ErrorPanel") is not null, 120), "no error panel: " + SceneManager.ActiveSceneName);
                var scene = GameObject.FindObjectOfType<MakeMatchSceneControl>()!;
                // Only a lower bound is checked, unlike the exact 2 above.
                Assert.True(scene.retryCount >= 2);
                // The game may have its language table loaded here, so the expected text goes
                // through the same lookup instead of being the bare key.
                Assert.Equal(MatchTextOf("NOSERVEROFFLINE"), TextOf("ErrorPanel/Window/Offline"));
                HeadlessJourneyHost.Tap(f.Host, "ErrorPanel/Window/Buttons/PlayOffline");
                Assert.True(f.RunUntil(() => SessionManager.instance is { currentGameState: GameState.PLAY }, 120), "the offline battle never played");
                Assert.True(MultiConnManager.instance!.client.OfflineMode);
            }
        }
        finally
        {
            // The order matters: the fixture is already disposed, then the back end stops, and
            // clearing the pools closes the SQLite connections that would still hold the database
            // files open. Only then can the folders be deleted.
            await backend.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that is still in use is left behind rather than failing a test that has
            // passed.
            try { Directory.Delete(serverFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Falls back to the key when the lookup gives null or an empty text.
    /// </summary>
    private static string MatchTextOf(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
