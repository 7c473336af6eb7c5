using System.Globalization;
using System.Net;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server;

/// <summary>Where the back end listens and keeps its data. Port 0 picks a free port (tests read the bound one back).</summary>
public sealed class BackendServerOptions
{
    public string Host { get; set; } = BackendDefaults.Host;

    public int HttpPort { get; set; } = BackendDefaults.HttpPort;

    /// <summary>The UDP port of the time responder; null serves no time.</summary>
    public int? SntpPort { get; set; } = BackendDefaults.SntpPort;

    /// <summary>The UDP port of the room server; null runs no rooms.</summary>
    public int? RoomPort { get; set; } = BackendDefaults.RoomPort;

    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…;Username=…;Password=…") for a store several
    /// nodes share; null keeps the SQLite file in <see cref="DataFolder"/>. A standalone server also reads
    /// it from its settings, the connection string named <see cref="StoreConnectionName"/>
    /// (<c>ConnectionStrings__Store</c> in the environment).
    /// </summary>
    public string? StoreConnectionString { get; set; }

    public const string StoreConnectionName = "Store";

    /// <summary>
    /// A Redis configuration ("127.0.0.1:6380", StackExchange.Redis's form) that the nodes on one shared
    /// store use for the chat hub and what one node tells the others; null: this node is alone. A standalone
    /// server also reads the connection string named <see cref="Nodes.NodeBus.ConnectionName"/> (<c>ConnectionStrings__Redis</c>).
    /// </summary>
    public string? RedisConnectionString { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>How long a sign-in token is good for; the device then renews it with its account credential.</summary>
    public TimeSpan TokenLifetime { get; set; } = Accounts.TokenService.DefaultLifetime;

    /// <summary>Sign-in calls per remote address; null lifts the limit.</summary>
    public ClientRateLimit? SignInLimit { get; set; } = ClientRateLimit.DefaultSignIn;

    /// <summary>Calls per signed-in account on every player route; null lifts the limit.</summary>
    public ClientRateLimit? PlayerLimit { get; set; } = ClientRateLimit.DefaultPlayer;

    /// <summary>
    /// Analytics and crash-report bytes one account may store per UTC day; 0 lifts the quota. The game
    /// sends some kilobytes in a day of play.
    /// </summary>
    public long AnalyticsBytesPerDay { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// Analytics and crash-report bytes all accounts of one network address (an IPv6 /64) may store per
    /// UTC day together; 0 lifts the quota. Accounts cost nothing to make, so the account quota alone
    /// does not bound one machine. Eight accounts' worth: a household, a LAN party or a test run on one
    /// machine stays well inside it.
    /// </summary>
    public long AnalyticsBytesPerAddressPerDay { get; set; } = 32 * 1024 * 1024;

    /// <summary>
    /// How long a match score waits for the room server's report of its match: a player's departure
    /// (a lost connection is noticed within the room server's time-out of 5 s) may come a moment
    /// after the score.
    /// </summary>
    public TimeSpan MatchReportWait { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The achievement ids a player may unlock; anything else is refused.</summary>
    public IReadOnlySet<string> Achievements { get; set; } = new HashSet<string>(GameAchievements.All, StringComparer.Ordinal);

    /// <summary>
    /// A PEM file with the ECDSA P-256 private key that signs offer documents; null keeps a key made on
    /// the first start in the data folder's "offers" folder.
    /// </summary>
    public string? OfferSigningKeyFile { get; set; }

    /// <summary>
    /// The payments settings; what is left unset here comes from the configuration's "Payments" section
    /// (environment variables such as Payments__TestProvider=false), else the test provider is on.
    /// </summary>
    public Payments.PaymentOptions? Payments { get; set; }

    /// <summary>The chat service's settings; null takes the configuration's "Chat" section and the defaults.</summary>
    public Chat.ChatOptions? Chat { get; set; }

    /// <summary>The clock of token lifetimes, quota days and the league weeks.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>How long a tournament week runs.</summary>
    public TimeSpan WeekLength { get; set; } = Leagues.WeekClock.DefaultLength;

    /// <summary>
    /// The start of week 0, a Monday 00:00 UTC; week n starts <see cref="WeekLength"/> × n later. Changing
    /// it or the length renumbers the weeks, so both stay as they are once players have been placed.
    /// </summary>
    public DateTimeOffset WeekEpoch { get; set; } = Leagues.WeekClock.DefaultEpoch;

    /// <summary>
    /// Where a standalone server reads its settings (appsettings.json, the environment, the command line),
    /// each over the values here; null (the game, the tests) reads only the values here.
    /// </summary>
    public Hosting.BackendConfigurationSources? Configuration { get; set; }

    /// <summary>The room directory's settings (the "RoomDirectory" section) for a server started from code; null keeps the defaults.</summary>
    public Hosting.RoomDirectoryOptions? RoomDirectory { get; set; }

    /// <summary>Whether a UDP port that cannot be bound leaves the back end serving without it (the ready check says so).</summary>
    public bool DegradedStart { get; set; }

    /// <summary>Adds services (more cloud functions with <c>AddCloudFunction</c>, the room server) before the host is built.</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }

    /// <summary>Maps more routes on the built application.</summary>
    public Action<WebApplication>? ConfigureRoutes { get; set; }

    /// <summary>A copy with the bound settings in place of the values they override.</summary>
    internal BackendServerOptions With(Hosting.BackendSettings settings)
    {
        var copy = (BackendServerOptions)MemberwiseClone();
        copy.Host = settings.Server.Host;
        copy.HttpPort = settings.Server.HttpPort;
        copy.SntpPort = settings.Server.SntpPortNumber();
        copy.RoomPort = settings.Server.RoomPortNumber();
        copy.DataFolder = settings.Server.FullDataFolder();
        copy.OfferSigningKeyFile = string.IsNullOrWhiteSpace(settings.Server.OfferSigningKeyFile) ? null : Path.GetFullPath(settings.Server.OfferSigningKeyFile);
        copy.DegradedStart = settings.Server.DegradedStart;
        copy.TokenLifetime = settings.Tokens.Lifetime;
        copy.SignInLimit = settings.RateLimits.SignIn.ToLimit();
        copy.PlayerLimit = settings.RateLimits.Player.ToLimit();
        copy.AnalyticsBytesPerDay = settings.Analytics.BytesPerDay;
        copy.AnalyticsBytesPerAddressPerDay = settings.Analytics.BytesPerAddressPerDay;
        copy.MatchReportWait = settings.Requests.MatchReportWait;
        return copy;
    }

    /// <summary>
    /// The folder an app's embedded back end uses by default ($XDG_DATA_HOME/zorbex/server, else
    /// ~/.local/share/zorbex/server), so accounts stay the same whether the app or this program serves.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "zorbex")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "zorbex");
        return Path.Combine(root, "server");
    }

    /// <summary>Opens (and migrates) the store these options choose.</summary>
    public Store.DataStore OpenStore() =>
        Store.DataStore.Create(StoreConnectionString, Path.Combine(DataFolder, BackendServer.StoreFileName));

    public IPAddress ResolveAddress() => Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        ? IPAddress.Loopback
        : IPAddress.TryParse(Host, out var address)
            ? address
            : throw new ArgumentException($"\"{Host}\" is not an IP address to listen on.");

    /// <summary>
    /// Reads "--host", "--http-port", "--sntp-port" and "--room-port" ("off" for none), "--data" and "--offer-key" from the command line;
    /// anything else is returned for the caller to read.
    /// </summary>
    public static BackendServerOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new BackendServerOptions();
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--host":
                    options.Host = Value();
                    options.ResolveAddress();
                    break;
                case "--http-port":
                    options.HttpPort = ParsePort(Value());
                    break;
                case "--sntp-port":
                    var sntp = Value();
                    options.SntpPort = sntp == "off" ? null : ParsePort(sntp);
                    break;
                case "--room-port":
                    var room = Value();
                    options.RoomPort = room == "off" ? null : ParsePort(room);
                    break;
                case "--data":
                    options.DataFolder = Path.GetFullPath(Value());
                    break;
                case "--offer-key":
                    options.OfferSigningKeyFile = Path.GetFullPath(Value());
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return options;
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535
            ? port
            : throw new ArgumentException($"\"{text}\" is not a port number (0 to 65535).");
}
