using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;
using Zorbex.Server.Achievements;
using Zorbex.Server.Analytics;
using Zorbex.Server.Chat;
using Zorbex.Server.Clans;
using Zorbex.Server.Documents;
using Zorbex.Server.Events;
using Zorbex.Server.Functions;
using Zorbex.Server.Hosting;
using Zorbex.Server.Leagues;
using Zorbex.Server.Metrics;
using Zorbex.Server.Nodes;
using Zorbex.Server.Offers;
using Zorbex.Server.Payments;
using Zorbex.Server.Payments.TestProvider;
using Zorbex.Server.Profiles;
using Zorbex.Server.Push;
using Zorbex.Server.Social;
using Zorbex.Server.RemoteConfig;
using Zorbex.Server.RoomDirectory;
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

    private BackendServer(WebApplication app, SntpResponder? sntp, RoomServer? rooms, Uri baseAddress)
    {
        _app = app;
        _sntp = sntp;
        _rooms = rooms;
        HttpPort = baseAddress.Port;
        BaseAddress = baseAddress;
    }

    /// <summary>The first bound endpoint, as this machine reaches it (a wildcard address becomes loopback).</summary>
    public Uri BaseAddress { get; }

    private static Uri LocalAddress(IEnumerable<string> addresses)
    {
        var first = addresses.Select(a => new Uri(a.Replace("://+:", "://0.0.0.0:", StringComparison.Ordinal).Replace("://*:", "://0.0.0.0:", StringComparison.Ordinal)))
            .OrderBy(a => a.Scheme == Uri.UriSchemeHttp ? 0 : 1).First();
        var host = first.Host switch
        {
            "0.0.0.0" => IPAddress.Loopback.ToString(),
            "[::]" => "[::1]",
            _ => first.Host,
        };
        return new UriBuilder(first.Scheme, host, first.Port).Uri;
    }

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

    public static async Task<BackendServer> StartAsync(BackendServerOptions callerOptions, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = callerOptions.Configuration?.ContentRoot ?? AppContext.BaseDirectory,
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
        });

        // Configure the settings: the caller's values, then (standalone) appsettings.json, the environment and
        // the command line. A value out of range stops the start here, naming its key.
        BackendConfiguration.Apply(builder.Configuration, callerOptions);
        var settings = BackendConfiguration.Read(builder.Configuration);
        var options = callerOptions.With(settings);
        builder.Services.AddBackendOptions(builder.Configuration);
        var address = options.ResolveAddress();

        // The store is opened first: a damaged one stops the start before any port is taken.
        var store = DataStore.Create(options.StoreConnectionString ?? builder.Configuration.GetConnectionString(BackendServerOptions.StoreConnectionName),
            Path.Combine(options.DataFolder, StoreFileName));
        // Several nodes on one store hear each other through Redis, when it is set; one that cannot be reached stops the start.
        NodeBus nodes;
        try
        {
            nodes = NodeBus.Connect(options.RedisConnectionString ?? builder.Configuration.GetConnectionString(NodeBus.ConnectionName), null);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        builder.Services.AddSingleton(nodes);

        // Configure logging from the "Logging" section (levels, the console's formatter and its timestamps).
        if (callerOptions.Configuration is not null)
        {
            // Under systemd: ready and stopping told to it (Type=notify), and log lines in journald's form,
            // unless the operator chose a formatter.
            builder.Services.AddSystemd();
            var formatter = builder.Configuration["Logging:Console:FormatterName"];
            if (!string.IsNullOrEmpty(formatter))
            {
                builder.Services.PostConfigure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(console => console.FormatterName = formatter);
            }
        }

        // A JSON line's timestamp is a value of its own: no separator after it, as the plain line needs.
        builder.Services.PostConfigure<Microsoft.Extensions.Logging.Console.JsonConsoleFormatterOptions>(json => json.TimestampFormat = json.TimestampFormat?.TrimEnd());

        // Configure Kestrel: the operator's "urls" or Kestrel endpoints (HTTPS among them) when given, else one
        // HTTP endpoint on the chosen address; a global cap on any body.
        // A server started from code listens where its caller says, whatever the environment's ASPNETCORE_URLS.
        var endpointsConfigured = callerOptions.Configuration is not null && (!string.IsNullOrEmpty(builder.Configuration["urls"])
            || !string.IsNullOrEmpty(builder.Configuration["http_ports"])
            || !string.IsNullOrEmpty(builder.Configuration["https_ports"])
            || builder.Configuration.GetSection("Kestrel:Endpoints").Exists());
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.Requests.MaxBodyBytes;
            if (!endpointsConfigured)
            {
                kestrel.Listen(address, options.HttpPort);
            }
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = settings.Server.ShutdownTimeout);
        builder.Services.AddForwardedHeadersFromSettings(builder.Configuration);

        // Configure the store: one SQLite file in the data folder, or PostgreSQL when a connection string is set; migrated on open.
        builder.Services.AddSingleton(store);
        if (store is SqliteStore file)
        {
            builder.Services.AddSingleton(file);
        }
        builder.Services.AddStoreRetention(builder.Configuration, options.TimeProvider);

        // Configure sign-in.
        builder.Services.AddSingleton(services => new TokenService(store, services.GetRequiredService<IOptions<TokenOptions>>().Value.Lifetime, options.TimeProvider, nodes));
        builder.Services.AddClientRateLimits(options);
        builder.Services.AddSingleton(new AccessStore(store, options.TimeProvider, nodes));
        builder.Services.AddServerMetrics(builder.Configuration);

        // Configure cloud functions: each handler is registered by name.
        builder.Services.AddSingleton<GameDataStore>();
        builder.Services.AddSingleton<FunctionRegistry>();
        builder.Services.AddCloudFunction<CheckConnectionFunction>();
        builder.Services.AddCloudFunction<LogGameDataFunction>();
        builder.Services.AddCloudFunction<GetGameDataFunction>();
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton(services => new MatchLedger(store, options.TimeProvider, log: services.GetRequiredService<ILogger<MatchLedger>>()));
        builder.Services.AddSingleton<ICloudFunction>(services => new SubmitScoreFunction(services.GetRequiredService<ScoreStore>(), services.GetRequiredService<MatchLedger>(),
            () => GoldLessMode.IsOn(services.GetRequiredService<RemoteConfigFile>()), options.TimeProvider, options.MatchReportWait,
            services.GetRequiredService<AccessStore>()));
        // Configure the room directory: room servers registered with this back end (kept in the store, so every
        // node knows them) and the choice of where a player plays; with none, the back end's own room server.
        builder.Services.AddHttpContextAccessor();
        builder.Services.AddSingleton(new RoomDirectoryStore(store, settings.RoomDirectory.DropAfter, settings.RoomDirectory.HeartbeatInterval, options.TimeProvider));
        var embeddedRooms = new EmbeddedRoomServer();
        builder.Services.AddSingleton(embeddedRooms);
        builder.Services.AddSingleton<ICloudFunction>(services => new FindRoomServerFunction(services.GetRequiredService<RoomDirectoryStore>(), embeddedRooms,
            services.GetRequiredService<IHttpContextAccessor>(), options.TimeProvider));
        builder.Services.AddSingleton(new NicknameStore(store, options.TimeProvider));
        builder.Services.AddCloudFunction<NicknameQueryFunction>();
        builder.Services.AddCloudFunction<NicknameSaveFunction>();
        builder.Services.AddLeagues(store, options);
        builder.Services.AddEvents(store, options);
        builder.Services.AddClans(store, options);
        // One push service for the whole back end: grants and notices wake the same waiting polls.
        var push = new PushService(store, nodes);
        builder.Services.AddSingleton(push);
        builder.Services.AddSocial(store, push, options);
        builder.Services.AddChat(ChatOptions.Resolve(options.Chat, builder.Configuration), nodes);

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
        builder.Services.AddSingleton(services => new RemoteConfigFile(options.DataFolder, services.GetRequiredService<ILogger<RemoteConfigFile>>(),
            services.GetRequiredService<IOptions<RemoteConfigOptions>>().Value.Path));
        builder.Services.AddSingleton(new HttpDocuments(options.DataFolder));

        // Configure the offer document: the operator's catalogue, signed with the back end's key.
        builder.Services.AddOffers(options);

        // Configure saved games, achievements, push and analytics.
        builder.Services.AddSingleton<SavedGameStore>();
        builder.Services.AddSingleton(new AchievementStore(store, options.TimeProvider));
        builder.Services.AddSingleton(services =>
        {
            var quotas = services.GetRequiredService<IOptions<AnalyticsOptions>>().Value;
            return new AnalyticsStore(store, quotas.BytesPerDay, options.TimeProvider, quotas.BytesPerAddressPerDay);
        });

        // Configure health: live answers while the process serves; ready checks what players need.
        var udp = new UdpServiceState(options.SntpPort is not null, options.RoomPort is not null);
        builder.Services.AddSingleton(udp);
        builder.Services.AddBackendHealthChecks(store, options.DataFolder);

        options.ConfigureServices?.Invoke(builder.Services);

        // Configure the time responder before the app is built, so its port is known to the health route.
        if (options.SntpPort is { } sntpPort)
        {
            try
            {
                udp.Time = SntpResponder.Start(address, sntpPort);
            }
            catch (SocketException exception)
            {
                var problem = $"no time service on UDP port {sntpPort} ({exception.Message})";
                if (!options.DegradedStart)
                {
                    throw new IOException($"The time service cannot listen on UDP port {sntpPort} ({exception.Message}); free the port, choose another with --sntp-port, or ask for a degraded start (Server:DegradedStart=true).", exception);
                }
                // Asked for: clients fall back to their own clock, and the ready check says what is missing.
                udp.TimeProblem = problem;
            }
        }
        var sntp = udp.Time;

        WebApplication app;
        try
        {
            app = builder.Build();
        }
        catch
        {
            if (sntp is not null)
            {
                await sntp.DisposeAsync().ConfigureAwait(false);
            }
            throw;
        }
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zorbex.Server");
        if (udp.TimeProblem is { } timeProblem)
        {
            log.LogWarning("Degraded start: {Problem}", timeProblem);
        }
        sntp?.UseLog(app.Services.GetRequiredService<ILogger<SntpResponder>>());
        // The test provider marks any checkout paid on its own sheet: right for a trial, not for a server open to players.
        if (payments.TestProvider && options.Configuration is not null)
        {
            log.LogWarning("Payments: the test provider is on, so players complete purchases without paying; set Payments:TestProvider=false on a server open to players.");
        }
        // The operator's files exist from the first start, ready to edit.
        app.Services.GetRequiredService<RemoteConfigFile>();
        app.Services.GetRequiredService<OfferCatalogue>();
        // A configured signing key that cannot be read stops the start here, not at the first request.
        app.Services.GetRequiredService<OfferSigningKey>();

        // Configure the room server: peers sign in with their back-end token.
        RoomServer? rooms = null;
        if (options.RoomPort is { } roomPort)
        {
            rooms = new RoomServer(settings.Rooms.ApplyTo(new RoomServerOptions
            {
                Address = address,
                Port = roomPort,
                Authenticator = new TokenRoomAuthenticator(app.Services.GetRequiredService<TokenService>(), app.Services.GetRequiredService<AccessStore>()),
                Log = app.Services.GetRequiredService<ILogger<RoomServer>>(),
            }))
            {
                // The back end keeps only scores of matches the room server saw.
                MatchFinished = app.Services.GetRequiredService<MatchLedger>().Record,
            };
            try
            {
                rooms.Start();
                udp.Rooms = rooms;
                embeddedRooms.Port = rooms.Port;
                var boundRoomPort = rooms.Port;
                log.LogInformation("Room server on UDP port {Port}", boundRoomPort);
            }
            catch (InvalidOperationException exception)
            {
                rooms.Dispose();
                rooms = null;
                if (!options.DegradedStart)
                {
                    if (sntp is not null)
                    {
                        await sntp.DisposeAsync().ConfigureAwait(false);
                    }
                    await app.DisposeAsync().ConfigureAwait(false);
                    throw new IOException($"The room server cannot listen on UDP port {roomPort} ({exception.Message}); free the port, choose another with --room-port, or ask for a degraded start (Server:DegradedStart=true).", exception);
                }
                // Asked for: battles then play offline, everything else serves, and the ready check says so.
                udp.RoomProblem = $"no rooms on UDP port {roomPort} ({exception.Message})";
                log.LogWarning("Degraded start: {Problem}", udp.RoomProblem);
            }
            app.Services.GetRequiredService<ServerMetrics>().Rooms = rooms;
        }
        ListenToOtherNodes(app, nodes, rooms);

        // Waiting push polls are answered as soon as the host starts stopping, so a stop with players online
        // takes no longer than the calls still running, not a poll's wait.
        app.Lifetime.ApplicationStopping.Register(push.Stop);

        // Forwarded headers first, so the rate limits and the logs see the player's address, not the proxy's.
        app.UseForwardedHeaders();
        // Configure the pipeline: failures answer in the error shape; the token is checked before the
        // rate limiter, which counts signed-in calls per account.
        app.UseApiErrors();
        app.UseServerMetrics();
        app.UseTokenCheck();
        app.UseRateLimiter();

        // Configure routes: a feature folder each.
        app.MapBackendHealthChecks(settings.Health);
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
        app.MapRoomDirectory();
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

        var bound = LocalAddress(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses);
        var server = new BackendServer(app, sntp, rooms, bound);
        if (payments.TestProvider)
        {
            // The test provider posts its notices to this server's own notice route, as a provider elsewhere would.
            app.Services.GetRequiredService<TestPaymentProvider>().NoticeAddress = new Uri(bound, PaymentRoutes.Notices);
        }
        return server;
    }

    /// <summary>
    /// What another node changed that this one remembers or serves: tokens revoked and access changed are
    /// dropped from memory, and a ban or a revocation ends the player's connections to this node's rooms too.
    /// </summary>
    private static void ListenToOtherNodes(WebApplication app, NodeBus nodes, RoomServer? rooms)
    {
        var tokens = app.Services.GetRequiredService<TokenService>();
        var access = app.Services.GetRequiredService<AccessStore>();
        nodes.Subscribe(TokenService.RevokedTopic, player =>
        {
            tokens.Forget(player);
            Operator.AccountCommands.DropSignedOut(rooms, player);
            return Task.CompletedTask;
        });
        nodes.Subscribe(AccessStore.ChangedTopic, async player =>
        {
            access.Forget(player);
            if (rooms is not null && await access.StateAsync(player).ConfigureAwait(false) == AccessStore.Banned)
            {
                Operator.AccountCommands.DropBanned(rooms, player);
            }
        });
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
        var ledger = _app.Services.GetRequiredService<MatchLedger>();
        var nodes = _app.Services.GetRequiredService<NodeBus>();
        await _app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        // The match reports the rooms made last are in the store before it closes.
        await ledger.WrittenAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // A shared database would otherwise keep this server's idle connections until it drops them.
        await store.DisposeAsync().ConfigureAwait(false);
        await nodes.DisposeAsync().ConfigureAwait(false);
    }
}
