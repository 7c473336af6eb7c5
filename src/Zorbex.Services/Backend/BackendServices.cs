using Zorbex.Services.Analytics;
using Zorbex.Services.Functions;
using Zorbex.Services.GamesService;
using Zorbex.Services.Http;
using Zorbex.Services.Platform;
using Zorbex.Services.Push;
using Zorbex.Services.RemoteConfig;
using Zorbex.Services.Time;

namespace Zorbex.Services.Backend;

/// <summary>
/// Every hosted-service client of one run, all on one back end connection. Tests may put a fake in
/// place of any client with an object initializer.
/// </summary>
public sealed class BackendServices : IAsyncDisposable
{
    private readonly AnalyticsClient _analytics;
    private readonly PushClient _push;
    private readonly HttpService _http;
    private readonly DesktopEngineAnalytics _engineAnalytics;

    public BackendServices(BackendConnection connection, ServiceContext context, IClipboard? clipboard = null, IContentSource? content = null)
    {
        Connection = connection;
        Context = context;
        connection.Log = context.Log;
        Functions = new CloudFunctionsClient(connection, context);
        RemoteConfig = new RemoteConfigClient(connection, context);
        GamesService = new GamesServiceClient(connection, context);
        _push = new PushClient(connection, context);
        _analytics = new AnalyticsClient(connection, context);
        _http = new HttpService(context);
        _engineAnalytics = new DesktopEngineAnalytics(context);
        EngineRemoteSettings = new EngineRemoteSettingsClient(connection, context);
        NetworkTime = new SntpClient(context, connection.BaseAddress.Host);
        Attribution = new DesktopAttribution(context, connection.DeviceId);
        SocialNetwork = new DesktopSocialNetwork(context);
        Notifications = new DesktopLocalNotifications(context.DataFolder);
        ShareSheet = new DesktopShareSheet(context, clipboard ?? new MemoryClipboard());
        Content = new DesktopContentCatalog(context, content ?? new DictionaryContentSource());
    }

    /// <summary>The services of this run, set by the app's start-up; game managers reach them here.</summary>
    public static BackendServices? Current { get; set; }

    public BackendConnection Connection { get; }

    public ServiceContext Context { get; }

    public ICloudFunctions Functions { get; init; }

    public IRemoteConfig RemoteConfig { get; init; }

    public IGamesService GamesService { get; init; }

    public IPushService Push => _push;

    public IAnalytics Analytics => _analytics;

    public ICrashReports CrashReports => _analytics;

    /// <summary>The engine's own analytics output, beside the cloud analytics.</summary>
    public IEngineAnalytics EngineAnalytics => _engineAnalytics;

    /// <summary>The engine's remote settings (the experiment marker), apart from the game's remote configuration.</summary>
    public IEngineRemoteSettings EngineRemoteSettings { get; init; }

    public IHttpService Http => _http;

    public INetworkTime NetworkTime { get; init; }

    /// <summary>
    /// The UDP port of the room server of this connection's back end, as its health reply named it; null until one
    /// did. Room traffic never guesses a port: a back end on another address may have taken any.
    /// </summary>
    public int? RoomPort { get; set; }

    /// <summary>
    /// The room server's port of the back end this connection signs in to: the one already known, else asked of that
    /// back end now (its answer waited for up to <paramref name="timeout"/>). Null when the back end names none.
    /// </summary>
    public async Task<int?> FindRoomPortAsync(TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        if (RoomPort is { } known)
        {
            return known;
        }
        var health = await BackendConnection.ProbeAsync(Connection.BaseAddress, timeout, cancellationToken).ConfigureAwait(false);
        if (health is { RoomPort: > 0 })
        {
            RoomPort = health.RoomPort;
        }
        return RoomPort;
    }

    /// <summary>
    /// Where to play, asked of the back end ("findRoomServer"): a registered room server when the back end has
    /// any, else its own. <paramref name="match"/> is what the coming random join matches on and
    /// <paramref name="room"/> the room joined by name (a squad's), so that the players of one match meet on
    /// one server; neither for a connection that joins nothing yet. A back end that does not answer the call
    /// is played on at the port its health reply names. Null when no room server is known.
    /// </summary>
    public async Task<RoomServerChoice?> FindRoomServerAsync(IReadOnlyDictionary<string, object?>? match, string? room, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        var payload = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (match is not null)
        {
            payload["match"] = match;
        }
        if (!string.IsNullOrEmpty(room))
        {
            payload["room"] = room;
        }
        var answer = await Functions.CallAsync("findRoomServer", payload, cancellationToken).ConfigureAwait(false);
        if (answer.IsSuccess && answer.Map is { } map && map.GetValueOrDefault("host") is string { Length: > 0 } host
            && map.GetValueOrDefault("port") is long port and > 0 and <= 65535)
        {
            var registered = map.GetValueOrDefault("registered") is true;
            if (!registered)
            {
                // The back end's own room server: the port its health reply would name.
                RoomPort = (int)port;
            }
            return new RoomServerChoice(host, (int)port, registered);
        }
        Context.Log($"[ZORBEX] BackendServices: findRoomServer answered {answer.ErrorCode ?? "nothing usable"}; playing on the back end's own room server");
        return await FindRoomPortAsync(timeout, cancellationToken).ConfigureAwait(false) is { } own
            ? new RoomServerChoice(Connection.BaseAddress.Host, own, Registered: false)
            : null;
    }

    public IAttribution Attribution { get; init; }

    public ISocialNetwork SocialNetwork { get; init; }

    public ILocalNotifications Notifications { get; init; }

    public IShareSheet ShareSheet { get; init; }

    public IContentCatalog Content { get; init; }

    /// <summary>Stops listening for pushes and sends what analytics still hold.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Current == this)
        {
            Current = null;
        }
        await _push.StopAsync().ConfigureAwait(false);
        await _analytics.FlushAsync().ConfigureAwait(false);
        _analytics.Dispose();
        _engineAnalytics.Dispose();
        _http.Dispose();
        Connection.Dispose();
    }
}

/// <summary>A room server to play on: its address, and whether it is one registered with the back end (not the back end's own).</summary>
public sealed record RoomServerChoice(string Host, int Port, bool Registered);
