using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Services;
using Zorbex.Services.Platform;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// A real room server on loopback and the game clients of one test, each with its own runtime and its
/// own game statics, stepped in turn.
/// </summary>
internal sealed class RoomMatch : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions());

    public RoomMatch()
    {
        GameStatics.Reset();
        _server.Start();
    }

    public List<GameClient> Clients { get; } = new();

    public void Dispose()
    {
        foreach (var client in Clients) client.Dispose();
        _server.Dispose();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    public RoomClient NewRoomClient(string user) => new(new RoomClientSettings
    {
        Regions = [new RoomRegion("eu", "127.0.0.1", _server.Port)],
        // Long enough that a busy machine's stalls never drop a player the test still waits on.
        DisconnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        AuthToken = "token-" + user,
    };

    /// <summary>A player past the tutorial with one saved robot of the first design, taken into battle.</summary>
    public GameClient NewGameClient(string user, Action<UsrTable>? more = null)
    {
        var client = new GameClient(user, () => NewRoomClient(user), u =>
        {
            u.level = 10;
            u.tutorialLevel = 30;
            u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
            u.currentRobotId = 1;
            more?.Invoke(u);
        });
        Clients.Add(client);
        return client;
    }

    /// <summary>
    /// A player who starts the program from its start scene on a fresh data folder, with the platform's
    /// services faked as on a desktop without a back end. The client is stepped alone (the others
    /// wait meanwhile) until it is home with its battle button.
    /// </summary>
    public GameClient StartToHome(string user)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-client-" + user + "-" + Guid.NewGuid().ToString("N"));
        DesktopContentCatalog? catalog = null;
        var client = GameClient.FromStartScene(user, folder, () => NewRoomClient(user), () =>
        {
            LogEventHelper.cloudAnalytics = new FakeAnalytics();
            GoogleHelper.gamesService = new SignInGamesService();
            FirebaseCloudMsgControl.pushService = new FakePush();
            catalog = new DesktopContentCatalog(new ServiceContext(GameThread.Post, Path.Combine(folder, "services")), new StartupFixture.Source(0))
            {
                UnpackBytesPerSecond = 4L * 1024 * 1024 * 1024,
            };
            StartSceneControl.catalog = catalog;
            PrepareSceneControl.catalog = catalog;
            StartSceneControl.socialNetwork = new FakeSocialNetwork();
            StartSceneControl.attribution = new FakeAttribution();
            StartSceneControl.backendReachable = () => Task.FromResult(true);
            MainMenuManager.connectionTest = () => Task.FromResult(true);
            StartSceneControl.quitApplication = () => { };
            NotifManager.notifications = null;
        });
        client.Step(1f / 30f);
        client.Run(() => MetaDataManager.instance!.catalog = catalog);
        var others = new List<GameClient>(Clients);
        Clients.Clear();
        Clients.Add(client);
        try
        {
            Until(() => Get(client, () => SceneManager.ActiveSceneName == "HomeScene" && GameObject.FindObjectOfType<MainMenuManager>() is { battleButton.ActiveSelf: true }),
                user + " starts the game and is home", dt: 1f / 30f, timeoutMs: 120000);
        }
        finally
        {
            Clients.Clear();
            Clients.AddRange(others);
            Clients.Add(client);
        }
        return client;
    }

    /// <summary>
    /// At home the record becomes a player's past the tutorial with a robot of the first design, and
    /// the player presses BATTLE.
    /// </summary>
    public static void PressBattle(GameClient client, Action<UsrTable>? more = null) => client.Run(() =>
    {
        var u = UsrDbManager.instance!.usrTable;
        u.userName = client.Name;
        u.userNameKey = "uid-" + client.Name;
        u.level = 10;
        u.tutorialLevel = 30;
        u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
        u.currentRobotId = 1;
        more?.Invoke(u);
        GameObject.FindObjectOfType<MainMenuManager>()!.battleButtonClick();
    });

    /// <summary>Two players who each start the program on a fresh data folder, go home, and meet in one arena in play.</summary>
    public (GameClient alice, GameClient bob) TwoInPlayFromTheStart(Action<UsrTable>? more = null)
    {
        var alice = StartToHome("alice");
        var bob = StartToHome("bob");
        PressBattle(alice, more);
        Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        PressBattle(bob, more);
        Until(() => bob.Room is { InRoom: true }, "bob finds alice's room");
        Until(() => State(alice) == GameState.PLAY && State(bob) == GameState.PLAY, "both play", dt: 0.1f, timeoutMs: 120000);
        Until(() => Robots(alice).Count == 12 && Robots(bob).Count == 12, "every participant's robot is on both", dt: 0.1f);
        return (alice, bob);
    }

    /// <summary>
    /// Steps every client until the condition holds; frames of <paramref name="dt"/> game seconds, a little
    /// real time between. With <paramref name="realTime"/> the game clock keeps to the wall clock, as the
    /// robots' streams do (they send by real time), so short states are seen by the other clients. The time-out
    /// only ends a test that would never finish; a slow machine must not reach it.
    /// </summary>
    public void Until(Func<bool> condition, string what, float dt = 1f / 60f, int timeoutMs = 60000, bool sleep = true, bool realTime = false)
    {
        var watch = Stopwatch.StartNew();
        var game = 0.0;
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "timed out waiting until " + what);
            foreach (var client in Clients) client.Step(dt);
            game += dt;
            if (realTime) while (watch.Elapsed.TotalSeconds < game) Thread.Sleep(1);
            else if (sleep) Thread.Sleep(1);
        }
    }

    public static T Get<T>(GameClient client, Func<T> read) => client.Run(read);

    public static GameState? State(GameClient c) => Get(c, () => SessionManager.instance?.currentGameState);

    public static List<(int id, string name, byte? team, int owner, bool bot)> Participants(GameClient client) => client.Run(() =>
        SessionPlayerManager.instance?.sessionPlayers.Select(p => (p.id, p.name, p.teamId, p.roomPlayer?.ActorNumber ?? 0, p.isDummy)).ToList() ?? new());

    /// <summary>Participant id and robot view id of every participant with a robot.</summary>
    public static List<(int id, int view)> Robots(GameClient client) => client.Run(() =>
        SessionPlayerManager.instance?.sessionPlayers.Where(p => p.pControl is not null)
            .Select(p => (p.id, p.pControl!._photonView?.ViewId ?? 0)).OrderBy(p => p.id).ToList() ?? new());

    /// <summary>
    /// Stops the brains of the bots each client drives, and of those it spawns later, so they stand
    /// where they spawned: for tests of what the match does around robots that do not fight.
    /// </summary>
    public static void HoldBots(params GameClient[] clients)
    {
        foreach (var client in clients)
            client.Run(() =>
            {
                if (SpawnManager.instance is { } spawner) spawner.botBrains = false;
                foreach (var p in SessionPlayerManager.instance!.sessionPlayers)
                {
                    if (!p.isDummy || p.pControl?.aiStateController is not { } brain) continue;
                    brain.isAIActive = false;
                    brain.Enabled = false;
                    if (p.pControl.nmAgent is { } agent) agent.Enabled = false;
                    Array.Fill(p.pControl.isGunFired, false);
                    p.pControl.gunFireButtonPressed = false;
                }
                return 0;
            });
    }

    /// <summary>Two players in one arena, both in play, with every participant's robot on both.</summary>
    public (GameClient alice, GameClient bob) TwoInPlay(Action<UsrTable>? more = null)
    {
        var alice = NewGameClient("alice", more);
        alice.Load(MakeMatchSceneControl.SceneName);
        Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        var bob = NewGameClient("bob", more);
        bob.Load(MakeMatchSceneControl.SceneName);
        Until(() => bob.Room is { InRoom: true }, "bob finds alice's room");
        Until(() => State(alice) == GameState.PLAY && State(bob) == GameState.PLAY, "both play", dt: 0.1f);
        Until(() => Robots(alice).Count == 12 && Robots(bob).Count == 12, "every participant's robot is on both", dt: 0.1f);
        return (alice, bob);
    }
}
