using System.Net;
using System.Threading.Channels;
using Microsoft.Extensions.Logging.Abstractions;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Hosting;
using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.RoomDirectory;

/// <summary>How a standalone room server runs: where it listens, the back end it registers with and the secret they share.</summary>
public sealed record RoomNodeOptions
{
    /// <summary>The back end's base URL.</summary>
    public required Uri Backend { get; init; }

    public required string Secret { get; init; }

    /// <summary>The address players reach this server at, as the directory hands it out.</summary>
    public required string PublicHost { get; init; }

    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The UDP port; 0 picks a free one.</summary>
    public int Port { get; init; }

    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The server's id in the directory; a new one for each start.</summary>
    public string Id { get; init; } = Guid.NewGuid().ToString("N");

    /// <summary>The operator's room limits ("Rooms" section); null keeps the room server's defaults.</summary>
    public RoomLimitOptions? Limits { get; init; }

    public ILoggerFactory Logs { get; init; } = NullLoggerFactory.Instance;

    /// <summary>How the back end's calls go out; null: the network.</summary>
    public HttpMessageHandler? Handler { get; init; }
}

/// <summary>
/// A room server in a process of its own: it registers with its back end and tells it its load and open rooms
/// at every heartbeat, asks the back end about each connecting player's token, and reports finished matches
/// to it, all over HTTP with the shared secret.
/// </summary>
public sealed class RoomNode : IAsyncDisposable
{
    /// <summary>Finished matches waiting to be reported; past this the oldest go (the back end would refuse their scores).</summary>
    public const int MaxQueuedReports = 10_000;

    private readonly RoomNodeOptions _options;
    private readonly HttpClient _http;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Channel<FinishedMatch> _reports = Channel.CreateBounded<FinishedMatch>(new BoundedChannelOptions(MaxQueuedReports)
    {
        FullMode = BoundedChannelFullMode.DropOldest,
        SingleReader = true,
    });
    private readonly TaskCompletionSource _registered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RoomServer? _rooms;
    private Task _heartbeats = Task.CompletedTask;
    private Task _reporter = Task.CompletedTask;

    private RoomNode(RoomNodeOptions options)
    {
        _options = options;
        _http = options.Handler is null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        _http.BaseAddress = options.Backend;
        _http.Timeout = TimeSpan.FromSeconds(10);
        _http.DefaultRequestHeaders.Add(RoomServerRoutes.SecretHeader, options.Secret);
        _log = options.Logs.CreateLogger("Zorbex.Server.RoomNode");
    }

    public RoomServer Rooms => _rooms ?? throw new InvalidOperationException("The room node has not started.");

    public string Id => _options.Id;

    /// <summary>Done once the back end took the first heartbeat.</summary>
    public Task Registered => _registered.Task;

    /// <summary>Why the back end refused the last heartbeat (a wrong secret, say), or null.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>Starts the room server and its heartbeats; a back end not answering yet is tried again at every beat.</summary>
    /// <exception cref="InvalidOperationException">The UDP port cannot be bound.</exception>
    public static RoomNode Start(RoomNodeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var node = new RoomNode(options);
        var roomOptions = new RoomServerOptions
        {
            Address = options.Address,
            Port = options.Port,
            Authenticator = new BackendAuthenticator(node),
            Log = options.Logs.CreateLogger<RoomServer>(),
        };
        node._rooms = new RoomServer(options.Limits?.ApplyTo(roomOptions) ?? roomOptions)
        {
            // Quick and apart from the network thread: the report goes out from the queue.
            MatchFinished = match => node._reports.Writer.TryWrite(match),
        };
        try
        {
            node._rooms.Start();
        }
        catch
        {
            node._rooms.Dispose();
            node._http.Dispose();
            throw;
        }
        node._heartbeats = Task.Run(node.BeatAsync);
        node._reporter = Task.Run(node.ReportAsync);
        return node;
    }

    private async Task BeatAsync()
    {
        using var timer = new PeriodicTimer(_options.HeartbeatInterval);
        var token = _stopping.Token;
        do
        {
            try
            {
                var rooms = Rooms;
                var beat = new RoomServerHeartbeat(_options.Id, _options.PublicHost, rooms.Port, rooms.SessionCount, rooms.RoomCount, rooms.ListOpenRooms(), rooms.ListSeatedPlayers());
                using var response = await _http.PostAsJsonAsync(RoomServerRoutes.Heartbeat, beat, BackendJson.Options, token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    LastRefusal = null;
                    var answer = await response.Content.ReadFromJsonAsync<RoomServerBeatAnswer>(BackendJson.Options, token).ConfigureAwait(false);
                    foreach (var banned in answer?.Drop ?? [])
                    {
                        if (rooms.DropPlayer(banned, SignInRejection.Banned, AccessStore.BannedReason) > 0)
                        {
                            _log.LogInformation("Room server: {Player} is banned; their connections were ended", banned);
                        }
                    }
                    if (_registered.TrySetResult())
                    {
                        _log.LogInformation("Room server {Id} registered with {Backend} as {Host}:{Port}", _options.Id, _options.Backend, _options.PublicHost, rooms.Port);
                    }
                }
                else
                {
                    var refusal = $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync(token).ConfigureAwait(false)}";
                    if (refusal != LastRefusal)
                    {
                        _log.LogError("Room server: the back end {Backend} refused the heartbeat: {Refusal}", _options.Backend, refusal);
                    }
                    LastRefusal = refusal;
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // Whatever went wrong, the next beat tries again: a server that stops beating is dropped.
                _log.LogWarning("Room server: no heartbeat to {Backend}: {Problem}", _options.Backend, exception.Message);
            }
        }
        while (await Tick(timer, token).ConfigureAwait(false));
    }

    private static async ValueTask<bool> Tick(PeriodicTimer timer, CancellationToken token)
    {
        try
        {
            return await timer.WaitForNextTickAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task ReportAsync()
    {
        var token = _stopping.Token;
        try
        {
            await foreach (var match in _reports.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                var report = new RoomMatchReport(match.MatchId, match.Members, (long)match.Length.TotalMilliseconds);
                // A back end that does not answer is tried a few times; the scores of a match it never hears of are refused.
                for (var attempt = 1; attempt <= 3; attempt++)
                {
                    try
                    {
                        using var response = await _http.PostAsJsonAsync(RoomServerRoutes.Matches, report, BackendJson.Options, token).ConfigureAwait(false);
                        if (response.IsSuccessStatusCode || (int)response.StatusCode is >= 400 and < 500)
                        {
                            if (!response.IsSuccessStatusCode)
                            {
                                _log.LogError("Room server: the back end refused the report of match {Match}: {Status}", match.MatchId, (int)response.StatusCode);
                            }
                            break;
                        }
                    }
                    catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException && !token.IsCancellationRequested)
                    {
                        _log.LogWarning("Room server: the report of match {Match} did not reach the back end: {Problem}", match.MatchId, exception.Message);
                    }
                    await Task.Delay(TimeSpan.FromMilliseconds(250 * attempt), token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopping.
        }
    }

    /// <summary>The back end's token and ban check, asked over HTTP.</summary>
    private sealed class BackendAuthenticator(RoomNode node) : IRoomAuthenticator
    {
        public async ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken)
        {
            using var response = await node._http.PostAsJsonAsync(RoomServerRoutes.SignIn, new RoomSignInCheck(token), BackendJson.Options, cancellationToken).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden or HttpStatusCode.BadRequest)
            {
                if (response.StatusCode == HttpStatusCode.Forbidden)
                {
                    node._log.LogDebug("Room server: a banned account was refused");
                }
                return null;
            }
            // Anything else (the back end away, failing) is the check breaking, not a refusal of the player.
            response.EnsureSuccessStatusCode();
            var answer = await response.Content.ReadFromJsonAsync<RoomSignInAnswer>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
            return answer?.PlayerId is { Length: > 0 } player ? player : throw new HttpRequestException("The back end's sign-in answer names no player.");
        }
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        await _stopping.CancelAsync().ConfigureAwait(false);
        _rooms?.Dispose();
        _reports.Writer.TryComplete();
        await Task.WhenAll(_heartbeats, _reporter).ConfigureAwait(false);
        _http.Dispose();
        _stopping.Dispose();
    }
}
