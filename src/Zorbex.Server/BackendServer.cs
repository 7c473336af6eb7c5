using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;
using Zorbex.Server.Achievements;
using Zorbex.Server.Analytics;
using Zorbex.Server.Chat;
using Zorbex.Server.Clans;
using Zorbex.Server.Documents;
using Zorbex.Server.Events;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;
using Zorbex.Server.Metrics;
using Zorbex.Server.Offers;
using Zorbex.Server.Payments;
using Zorbex.Server.Payments.TestProvider;
using Zorbex.Server.Profiles;
using Zorbex.Server.Push;
using Zorbex.Server.Social;
using Zorbex.Server.RemoteConfig;
using Zorbex.Server.Rooms;
using Zorbex.Server.SavedGames;
using Zorbex.Server.Store;
using Zorbex.Server.Time;

namespace Zorbex.Server;

/// <summary>
/// The back end in one process: the HTTP interface and the time responder. The server program, the
/// app's embedded back end and the tests all start it through <see cref="StartAsync"/>.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>The store's file in the data folder.</summary>
    public const string StoreFileName = "zorbex.db";

    private readonly WebApplication _app;
    private readonly SntpResponder? _sntp;
    private readonly RoomServer? _rooms;

    private BackendServer(WebApplication app, SntpResponder? sntp, RoomServer? rooms, IPAddress address, int httpPort)
    {
        _app = app;
        _sntp = sntp;
        _rooms = rooms;
        HttpPort = httpPort;
        BaseAddress = HttpAddress(address, httpPort);
    }

    public Uri BaseAddress { get; }

    private static Uri HttpAddress(IPAddress address, int port) =>
        new($"http://{(address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString())}:{port}");

    public int HttpPort { get; }

    /// <summary>The bound UDP port of the time responder, or null when it serves no time.</summary>
    public int? SntpPort => _sntp?.Port;

    /// <summary>The bound UDP port of the room server, or null when it runs no rooms.</summary>
    public int? RoomPort => _rooms?.Port;

    public RoomServer? Rooms => _rooms;

    public IServiceProvider Services => _app.Services;

    /// <summary>Token checks for other servers in this process (the room server's sign-in check).</summary>
    public TokenService Tokens => _app.Services.GetRequiredService<TokenService>();

    public PushService Push => _app.Services.GetRequiredService<PushService>();

    public static async Task<BackendServer> StartAsync(BackendServerOptions options, CancellationToken cancellationToken = default)
    {
        var address = options.ResolveAddress();
        // The store is opened first: a damaged one stops the start before any port is taken.
        var store = options.OpenStore();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
        });

        // Configure logging: quiet by default, since the server also runs inside the game.
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // Two lines per request would drown the operator's console and slow every call.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start (a taken port) reaches the caller as an exception; the host's own report
        // of it would only repeat it as a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

        // Configure Kestrel: one HTTP endpoint on the chosen address; a global cap on any body.
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 4 * 1024 * 1024;
            kestrel.Listen(address, options.HttpPort);
        });

        // Configure the store: one SQLite file in the data folder, or PostgreSQL when a connection string is set; migrated on open.
        builder.Services.AddSingleton(store);
        if (store is SqliteStore file)
        {
            builder.Services.AddSingleton(file);
        }
        builder.Services.AddStoreRetention(builder.Configuration, options.TimeProvider);

        // Configure sign-in.
        builder.Services.AddSingleton(new TokenService(store, options.TokenLifetime, options.TimeProvider));
        builder.Services.AddClientRateLimits(options);
        builder.Services.AddSingleton(new AccessStore(store, options.TimeProvider));
        builder.Services.AddServerMetrics(builder.Configuration);

        // Configure cloud functions: each handler is registered by name.
        builder.Services.AddSingleton<GameDataStore>();
        builder.Services.AddSingleton<FunctionRegistry>();
        builder.Services.AddCloudFunction<CheckConnectionFunction>();
        builder.Services.AddCloudFunction<LogGameDataFunction>();
        builder.Services.AddCloudFunction<GetGameDataFunction>();
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton(new MatchLedger(options.TimeProvider));
        builder.Services.AddSingleton<ICloudFunction>(services => new SubmitScoreFunction(services.GetRequiredService<ScoreStore>(), services.GetRequiredService<MatchLedger>(),
            () => GoldLessMode.IsOn(services.GetRequiredService<RemoteConfigFile>()), options.TimeProvider, options.MatchReportWait,
            services.GetRequiredService<AccessStore>()));
        builder.Services.AddSingleton(new NicknameStore(store, options.TimeProvider));
        builder.Services.AddCloudFunction<NicknameQueryFunction>();
        builder.Services.AddCloudFunction<NicknameSaveFunction>();
        builder.Services.AddLeagues(store, options);
        builder.Services.AddEvents(store, options);
        builder.Services.AddClans(store, options);
        // One push service for the whole back end: grants and notices wake the same waiting polls.
        var push = new PushService(store);
        builder.Services.AddSingleton(push);
        builder.Services.AddSocial(store, push, options);
        builder.Services.AddChat(ChatOptions.Resolve(options.Chat, builder.Configuration));

        // Configure payments: transactions open for a product and the caller's account, paid only by the
        // provider's signed notice. The shipped provider is the local test provider, unless switched off.
        var payments = PaymentSettings.Resolve(options.Payments, builder.Configuration);
        builder.Services.AddSingleton(payments);
        builder.Services.AddSingleton<TransactionStore>();
        if (payments.TestProvider)
        {
            builder.Services.AddSingleton(services => new TestPaymentProvider(store, payments, options.TimeProvider));
        }
        builder.Services.AddSingleton(services => new PaymentService(services.GetRequiredService<TransactionStore>(),
            payments.TestProvider ? services.GetRequiredService<TestPaymentProvider>() : null, options.TimeProvider, services.GetRequiredService<ILogger<PaymentService>>(),
            services.GetRequiredService<ServerMetrics>()));
        builder.Services.AddSingleton<NoticeReceiver>();
        builder.Services.AddCloudFunction<OpenCheckoutFunction>();
        builder.Services.AddCloudFunction<CollectPurchasesFunction>();
        builder.Services.AddCloudFunction<AcknowledgePurchaseFunction>();

        // Configure remote configuration and the HTTP documents, both operator-edited files.
        builder.Services.AddSingleton(services => new RemoteConfigFile(options.DataFolder, services.GetRequiredService<ILogger<RemoteConfigFile>>()));
        builder.Services.AddSingleton(new HttpDocuments(options.DataFolder));

        // Configure the offer document: the operator's catalogue, signed with the back end's key.
        builder.Services.AddOffers(options);

        // Configure saved games, achievements, push and analytics.
        builder.Services.AddSingleton<SavedGameStore>();
        builder.Services.AddSingleton(new AchievementStore(store, options.TimeProvider));
        builder.Services.AddSingleton(new AnalyticsStore(store, options.AnalyticsBytesPerDay, options.TimeProvider, options.AnalyticsBytesPerAddressPerDay));

        options.ConfigureServices?.Invoke(builder.Services);

        // Configure the time responder before the app is built, so its port is known to the health route.
        SntpResponder? sntp = null;
        if (options.SntpPort is { } sntpPort)
        {
            try
            {
                sntp = SntpResponder.Start(address, sntpPort);
            }
            catch (SocketException exception)
            {
                // Time is a convenience: clients fall back to their own clock, so the rest still starts.
                Console.Error.WriteLine($"Zorbex server: no time service on UDP port {sntpPort} ({exception.Message}).");
            }
        }

        var app = builder.Build();
        // The operator's files exist from the first start, ready to edit.
        app.Services.GetRequiredService<RemoteConfigFile>();
        app.Services.GetRequiredService<OfferCatalogue>();
        // A configured signing key that cannot be read stops the start here, not at the first request.
        app.Services.GetRequiredService<OfferSigningKey>();

        // Configure the room server: peers sign in with their back-end token.
        RoomServer? rooms = null;
        if (options.RoomPort is { } roomPort)
        {
            rooms = new RoomServer(new RoomServerOptions
            {
                Address = address,
                Port = roomPort,
                Authenticator = new TokenRoomAuthenticator(app.Services.GetRequiredService<TokenService>(), app.Services.GetRequiredService<AccessStore>()),
            })
            {
                // The back end keeps only scores of matches the room server saw.
                MatchFinished = app.Services.GetRequiredService<MatchLedger>().Record,
            };
            try
            {
                rooms.Start();
            }
            catch (InvalidOperationException exception)
            {
                // Battles then play offline; everything else of the back end still serves.
                Console.Error.WriteLine($"Zorbex server: no rooms on UDP port {roomPort} ({exception.Message}).");
                rooms.Dispose();
                rooms = null;
            }
            app.Services.GetRequiredService<ServerMetrics>().Rooms = rooms;
        }

        // Configure the pipeline: failures answer in the error shape; the token is checked before the
        // rate limiter, which counts signed-in calls per account.
        app.UseApiErrors();
        app.UseServerMetrics();
        app.UseTokenCheck();
        app.UseRateLimiter();

        // Configure routes: a feature folder each.
        app.MapGet(BackendRoutes.Health, () => Results.Json(new HealthReply("zorbex-backend", store.SchemaVersion, sntp?.Port ?? 0, rooms?.Port ?? 0), BackendJson.Options));
        app.MapMethods(BackendRoutes.Ping, ["GET", "POST"], () => Results.NoContent());
        app.MapAccounts();
        app.MapFunctions();
        app.MapRemoteConfig();
        app.MapSavedGames();
        app.MapDocuments();
        app.MapClanSuggestions();
        app.MapOffers();
        app.MapPush();
        app.MapAnalytics();
        app.MapAchievements(options.Achievements);
        app.MapPayments();
        app.MapChat();
        if (payments.TestProvider)
        {
            app.MapTestProvider();
        }
        options.ConfigureRoutes?.Invoke(app);

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            if (sntp is not null)
            {
                await sntp.DisposeAsync().ConfigureAwait(false);
            }
            rooms?.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        // The routes' handlers are made on the first request. Made now on a pool thread, beside the caller's
        // first request on its way (its client's own first use), the first answer comes that much sooner.
        var endpoints = app.Services.GetRequiredService<EndpointDataSource>();
        _ = Task.Run(() =>
        {
            try
            {
                _ = endpoints.Endpoints;
            }
            catch (Exception exception) when (exception is ObjectDisposedException or InvalidOperationException)
            {
                // Stopped before they were made: nothing asks for them then.
            }
        }, CancellationToken.None);

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a).Port).First();
        var server = new BackendServer(app, sntp, rooms, address, bound);
        if (payments.TestProvider)
        {
            // The test provider posts its notices to this server's own notice route, as a provider elsewhere would.
            var self = address.Equals(IPAddress.Any) ? IPAddress.Loopback : address.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback : address;
            app.Services.GetRequiredService<TestPaymentProvider>().NoticeAddress =
                new Uri(HttpAddress(self, bound), PaymentRoutes.Notices);
        }
        return server;
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        if (_sntp is not null)
        {
            await _sntp.DisposeAsync().ConfigureAwait(false);
        }
        _rooms?.Dispose();
        Push.Stop();
        var store = _app.Services.GetRequiredService<DataStore>();
        await _app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // A shared database would otherwise keep this server's idle connections until it drops them.
        await store.DisposeAsync().ConfigureAwait(false);
    }
}
