using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Server;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;
using Zorbex.Services.Time;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// A headless run of the real start scene with every platform service faked: a content catalogue
/// whose "RemoteContent" size the test picks, sign-in, analytics, attribution, social network, push.
/// Give the same data folder to a second fixture to start the game again on the same files. Given a
/// back end, the run's services are the real clients on it, as the app's start-up makes them, with
/// the fakes in place of the platform's own (sign-in, attribution, social network, catalogue).
/// </summary>
internal sealed class StartupFixture : IDisposable
{
    public StartupFixture(long remoteBytes = 0, string? dataFolder = null, BackendServer? backend = null)
    {
        Host = new HeadlessHost(1f / 30f, dataFolder) { ThrowOnError = true };
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = Analytics;
        GoogleHelper.gamesService = Games;
        FirebaseCloudMsgControl.pushService = Push;
        StartSceneControl.catalog = Catalog = new DesktopContentCatalog(new ServiceContext(GameThread.Post, Path.Combine(Host.DataFolder, "services")), new Source(remoteBytes))
        {
            UnpackBytesPerSecond = 4L * 1024 * 1024 * 1024,
        };
        PrepareSceneControl.catalog = Catalog;
        if (backend is null)
        {
            StartSceneControl.socialNetwork = Social;
            StartSceneControl.attribution = Attribution;
        }
        else
        {
            var context = new ServiceContext(GameThread.Post, Path.Combine(Host.DataFolder, "services"));
            Services = new BackendServices(new BackendConnection(backend.BaseAddress, context.DataFolder), context)
            {
                GamesService = Games,
                Attribution = Attribution,
                SocialNetwork = Social,
                Content = Catalog,
                NetworkTime = new SntpClient(context, backend.BaseAddress.Host, backend.SntpPort ?? 0),
            };
            BackendServices.Current = Services;
        }
        StartSceneControl.backendReachable = () => Task.FromResult(Reachable);
        // The home's connection test answers like the back end probe; with a back end it is the real call.
        if (backend is null) Zorbex.Game.Home.MainMenuManager.connectionTest = () => Task.FromResult(Reachable);
        StartSceneControl.quitApplication = () => Quits++;
        StartSceneControl.deviceNow = () => new DateTime(2026, 3, 5, 9, 7, 0);
        NotifManager.notifications = null;
    }

    public HeadlessHost Host { get; }

    public FakeAnalytics Analytics { get; } = new();

    public SignInGamesService Games { get; } = new();

    public FakeSocialNetwork Social { get; } = new();

    public FakeAttribution Attribution { get; } = new();

    public FakePush Push { get; } = new();

    public DesktopContentCatalog Catalog { get; }

    /// <summary>The run's services on the given back end, or none.</summary>
    public BackendServices? Services { get; }

    /// <summary>What the back end probe answers.</summary>
    public bool Reachable { get; set; } = true;

    public int Quits { get; private set; }

    public StartSceneControl Control => StartSceneControl.instance ?? throw new InvalidOperationException("no start scene");

    public UsrDbManager Db => UsrDbManager.instance ?? throw new InvalidOperationException("no record manager");

    /// <summary>Loads the start scene and runs its first frame.</summary>
    public void Start()
    {
        GameContent.RegisterAll();
        SceneManager.LoadScene(GameContent.StartSceneName);
        Host.Step();
        MetaDataManager.instance!.catalog = Catalog;
    }

    /// <summary>Starts the game and runs it until its home is ready for a tap; the home's manager.</summary>
    public Zorbex.Game.Home.MainMenuManager StartHome()
    {
        Start();
        Zorbex.Game.Home.MainMenuManager? home = null;
        Assert.True(RunUntil(() => InScene("HomeScene") && (home = GameObject.FindObjectOfType<Zorbex.Game.Home.MainMenuManager>()) is { isReady: true }), "the home never became ready");
        return home!;
    }

    public bool RunUntil(Func<bool> condition, double seconds = 60) => Host.RunUntilReal(condition, TimeSpan.FromSeconds(seconds));

    public bool InScene(string name) => SceneManager.ActiveSceneName == name;

    public int EventCount(string name, string? key = null) =>
        Analytics.Events.Count(e => e.Name == name && (key is null || (e.Parameters?.TryGetValue("key", out var k) == true && (string)k == key)));

    public void Dispose()
    {
        Host.Dispose();
        Services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GameStatics.Reset();
    }

    /// <summary>The shipped design assets, with a "RemoteContent" group of the chosen size.</summary>
    internal sealed class Source(long remoteBytes) : IContentSource
    {
        private readonly DesignContentSource _design = new();

        public IReadOnlyList<ContentEntry> EntriesOf(string label) => label == DesignAssets.RemoteContentLabel
            ? remoteBytes > 0 ? [new ContentEntry("RemoteContent/pack", remoteBytes)] : []
            : _design.EntriesOf(label);

        public object? Load(string address) => _design.Load(address);
    }
}
