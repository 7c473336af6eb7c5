using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Text;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Zorbex.Protocol.Chat;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Chat;

/// <summary>
/// The chat client on the back end's chat hub. The connection signs in with the player's session token,
/// sent as the Bearer header only; the service decides who the player is and stamps every delivery with
/// its sender. Everything the hub sends is queued as it arrives and reported only inside
/// <see cref="Service"/>; calls wait in a queue until then too, and go out one at a time, in order.
/// One client is one connection of one player: nothing is shared between clients, so any number of
/// them (or of game processes, each with its own sign-in) may run at once.
/// </summary>
public sealed class SignalRChatClient : IChatClient, IAsyncDisposable
{
    /// <summary>The session token to connect with; <c>renew</c> is set when the last one was refused. Null connects without one.</summary>
    public delegate Task<string?> TokenSource(bool renew, CancellationToken cancellationToken);

    private readonly IChatClientListener _listener;
    private readonly Uri _backend;
    private readonly TokenSource _tokens;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<Action> _arrived = new();
    private readonly List<PendingCall> _queued = [];
    private Attempt? _attempt;
    private volatile bool _renewToken;

    public SignalRChatClient(IChatClientListener listener, Uri backend, TokenSource tokens, Action<string>? log = null)
    {
        _listener = listener;
        _backend = backend;
        _tokens = tokens;
        _log = log ?? (_ => { });
    }

    /// <summary>A client for the player signed in on <paramref name="connection"/>, with that sign-in's token (renewed when refused).</summary>
    public static SignalRChatClient ForBackend(IChatClientListener listener, BackendConnection connection, Action<string>? log = null) =>
        new(listener, connection.BaseAddress, TokensOf(connection), log);

    /// <summary>The token of a back end sign-in; a refused one is renewed by signing in again.</summary>
    public static TokenSource TokensOf(BackendConnection connection) => async (renew, cancellationToken) =>
    {
        if (renew || !connection.IsSignedIn)
        {
            var signIn = await connection.SignInAsync(cancellationToken).ConfigureAwait(false);
            if (!signIn.IsSuccess)
            {
                return null;
            }
        }
        return connection.Token;
    };

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    public ChatDisconnectCause DisconnectedCause { get; private set; }

    public string? Region { get; set; }

    /// <summary>The user the service signed this client in as; null until connected.</summary>
    public string? UserId { get; private set; }

    public bool Connect(string appId, string appVersion, string userId, int status)
    {
        if (_attempt is not null || State is not (ChatState.Uninitialized or ChatState.Disconnected))
        {
            return false;
        }
        // The service puts every new connection online; the status asked for is that one.
        var attempt = new Attempt(userId);
        _attempt = attempt;
        _queued.Clear();
        DisconnectedCause = ChatDisconnectCause.None;
        UserId = null;
        var renew = _renewToken;
        _renewToken = false;
        Arrive(attempt, () => SetState(ChatState.Connecting));
        attempt.Running = Task.Run(() => RunAsync(attempt, Address(appId, appVersion), renew));
        return true;
    }

    public void Disconnect(ChatDisconnectCause cause)
    {
        if (_attempt is not { } attempt)
        {
            return;
        }
        lock (attempt.Gate)
        {
            if (attempt.Ended || attempt.StopCause != ChatDisconnectCause.None)
            {
                return;
            }
            attempt.StopCause = cause;
        }
        Arrive(attempt, () => SetState(ChatState.Disconnecting));
        attempt.Stopping = Task.Run(() => StopAsync(attempt));
    }

    public void Service()
    {
        if (_attempt is { } attempt)
        {
            foreach (var call in _queued)
            {
                attempt.Calls.Writer.TryWrite(call);
            }
        }
        _queued.Clear();
        // What arrives while the reports run waits for the next frame.
        var count = _arrived.Count;
        for (var i = 0; i < count && _arrived.TryDequeue(out var report); i++)
        {
            report();
        }
    }

    public bool Subscribe(IReadOnlyList<string> channels) =>
        channels.All(channel => Queue(ChatRoutes.Subscribe, [channel], ok => _listener.OnSubscribed([channel], [ok])));

    public bool Unsubscribe(IReadOnlyList<string> channels) =>
        channels.All(channel => Queue(ChatRoutes.Unsubscribe, [channel], _ => _listener.OnUnsubscribed([channel])));

    public bool PublishMessage(string channelName, string message) => Queue(ChatRoutes.Publish, [channelName, message], null);

    public bool SendPrivateMessage(string target, string message) => Queue(ChatRoutes.SendPrivate, [target, message], null);

    public bool AddFriends(IReadOnlyList<string> friends) => friends.Count == 0 || Queue(ChatRoutes.AddFriends, [friends.ToArray()], null);

    public async ValueTask DisposeAsync()
    {
        Disconnect(ChatDisconnectCause.DisconnectByClientLogic);
        if (_attempt is { } attempt)
        {
            await (attempt.Stopping ?? Task.CompletedTask).ConfigureAwait(false);
            await (attempt.Running ?? Task.CompletedTask).ConfigureAwait(false);
        }
    }

    private bool Queue(string method, object?[] args, Action<bool>? answered)
    {
        if (State != ChatState.Connected || _attempt is null)
        {
            return false;
        }
        _queued.Add(new PendingCall(method, args, answered));
        return true;
    }

    private Uri Address(string appId, string appVersion)
    {
        var query = new StringBuilder();
        void Add(string key, string? value)
        {
            if (string.IsNullOrEmpty(value))
            {
                return;
            }
            query.Append(query.Length == 0 ? '?' : '&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        }
        Add("appId", appId);
        Add("appVersion", appVersion);
        Add("region", Region);
        return new Uri(_backend, ChatRoutes.Hub + query);
    }

    private void SetState(ChatState state)
    {
        State = state;
        _listener.OnChatStateChange(state);
    }

    /// <summary>Queues a report of <paramref name="attempt"/>; nothing of an attempt that has ended is queued after its end.</summary>
    private void Arrive(Attempt attempt, Action report)
    {
        lock (attempt.Gate)
        {
            if (!attempt.Ended)
            {
                _arrived.Enqueue(report);
            }
        }
    }

    private void Authenticated(Attempt attempt)
    {
        lock (attempt.Gate)
        {
            if (attempt.Authenticated || attempt.Ended)
            {
                return;
            }
            attempt.Authenticated = true;
            _arrived.Enqueue(() => SetState(ChatState.Authenticated));
        }
    }

    /// <summary>Ends an attempt once: the connection goes, and its last report is the disconnection with its cause.</summary>
    private void End(Attempt attempt, ChatDisconnectCause cause, string? why)
    {
        lock (attempt.Gate)
        {
            if (attempt.Ended)
            {
                return;
            }
            if (attempt.StopCause != ChatDisconnectCause.None)
            {
                cause = attempt.StopCause;
            }
            attempt.Ended = true;
            _arrived.Enqueue(() =>
            {
                if (_attempt == attempt)
                {
                    _attempt = null;
                }
                DisconnectedCause = cause;
                if (why is not null)
                {
                    _listener.DebugReturn(why);
                }
                SetState(ChatState.Disconnected);
                _listener.OnDisconnected();
            });
        }
        attempt.Stop.Cancel();
        if (attempt.Connection is { } connection)
        {
            _ = Task.Run(async () => await connection.DisposeAsync().ConfigureAwait(false));
        }
    }

    private async Task StopAsync(Attempt attempt)
    {
        attempt.Stop.Cancel();
        try
        {
            if (attempt.Connection is { } connection)
            {
                await connection.StopAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log("[ZORBEX] Chat: closing the connection failed: " + e.Message);
        }
        End(attempt, attempt.StopCause, null);
    }

    private async Task RunAsync(Attempt attempt, Uri address, bool renew)
    {
        try
        {
            var token = await _tokens(renew, attempt.Stop.Token).ConfigureAwait(false);
            var connection = new HubConnectionBuilder()
                .WithUrl(address, o =>
                {
                    if (token is not null)
                    {
                        o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                    }
                })
                .Build();
            Listen(attempt, connection);
            lock (attempt.Gate)
            {
                attempt.Connection = connection;
            }
            await connection.StartAsync(attempt.Stop.Token).ConfigureAwait(false);
            Authenticated(attempt);
            await SendLoopAsync(attempt, connection).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            var cause = e.StatusCode switch
            {
                HttpStatusCode.Unauthorized => ChatDisconnectCause.InvalidAuthentication,
                HttpStatusCode.Forbidden or HttpStatusCode.TooManyRequests => ChatDisconnectCause.Refused,
                _ => ChatDisconnectCause.ServerUnreachable,
            };
            // A refused token is renewed before the next attempt.
            if (cause == ChatDisconnectCause.InvalidAuthentication)
            {
                _renewToken = true;
            }
            End(attempt, cause, "the chat service refused the connection: " + (e.StatusCode is { } code ? ((int)code).ToString(CultureInfo.InvariantCulture) : e.Message));
        }
        catch (OperationCanceledException) when (attempt.Stop.IsCancellationRequested)
        {
            End(attempt, attempt.StopCause, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            End(attempt, ChatDisconnectCause.ServerUnreachable, "the chat service could not be reached: " + e.Message);
        }
    }

    private void Listen(Attempt attempt, HubConnection connection)
    {
        connection.On<string>(ChatRoutes.Ready, user =>
        {
            Authenticated(attempt);
            if (attempt.ExpectedUser.Length > 0 && user != attempt.ExpectedUser)
            {
                lock (attempt.Gate)
                {
                    attempt.StopCause = ChatDisconnectCause.UserMismatch;
                }
                _log("[ZORBEX] Chat: the service signed this connection in as another player than the game's; closing it");
                attempt.Stopping = Task.Run(() => StopAsync(attempt));
                return;
            }
            Arrive(attempt, () =>
            {
                UserId = user;
                SetState(ChatState.Connected);
                _listener.OnConnected();
            });
        });
        connection.On<string, string, string>(ChatRoutes.ChannelMessage, (channel, sender, message) =>
            Arrive(attempt, () => _listener.OnGetMessages(channel, [sender], [message])));
        connection.On<string, string, string>(ChatRoutes.PrivateMessage, (sender, message, channel) =>
            Arrive(attempt, () => _listener.OnPrivateMessage(sender, message, channel)));
        connection.On<string, int>(ChatRoutes.StatusUpdate, (user, status) =>
            Arrive(attempt, () => _listener.OnStatusUpdate(user, status, false, null)));
        connection.On<string, string>(ChatRoutes.UserSubscribed, (channel, user) =>
            Arrive(attempt, () => _listener.OnUserSubscribed(channel, user)));
        connection.On<string, string>(ChatRoutes.UserUnsubscribed, (channel, user) =>
            Arrive(attempt, () => _listener.OnUserUnsubscribed(channel, user)));
        // The service took this connection off a channel (the player is no longer in the clan).
        connection.On<string, string>(ChatRoutes.Unsubscribed, (channel, _) =>
            Arrive(attempt, () => _listener.OnUnsubscribed([channel])));
        connection.Closed += e =>
        {
            End(attempt, ChatDisconnectCause.ConnectionLost, e is null ? null : "the chat connection was lost: " + e.Message);
            return Task.CompletedTask;
        };
    }

    /// <summary>One call at a time: the hub handles a connection's calls in order, and the next waits for the last's answer.</summary>
    private async Task SendLoopAsync(Attempt attempt, HubConnection connection)
    {
        try
        {
            await foreach (var call in attempt.Calls.Reader.ReadAllAsync(attempt.Stop.Token).ConfigureAwait(false))
            {
                CallResult result;
                try
                {
                    result = await connection.InvokeCoreAsync<CallResult>(call.Method, call.Args, attempt.Stop.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException and not OperationCanceledException)
                {
                    result = new CallResult(false, "failed", e.Message);
                }
                if (!result.Ok)
                {
                    var line = call.Method + " was refused: " + result.Code + " " + result.Reason;
                    Arrive(attempt, () => _listener.DebugReturn(line));
                }
                if (call.Answered is { } answered)
                {
                    var ok = result.Ok;
                    Arrive(attempt, () => answered(ok));
                }
            }
        }
        catch (OperationCanceledException) when (attempt.Stop.IsCancellationRequested)
        {
            // The attempt ended; what was still queued is dropped with it.
        }
    }

    private sealed record PendingCall(string Method, object?[] Args, Action<bool>? Answered);

    /// <summary>The hub's answer to a call.</summary>
    private sealed record CallResult(bool Ok, string? Code, string? Reason);

    /// <summary>One connection, from the connect to its end.</summary>
    [SuppressMessage("Design", "CA1001", Justification = "The source has no timer and is cancelled, never disposed: its token is still read by the attempt's last tasks after it ends.")]
    private sealed class Attempt(string expectedUser)
    {
        public readonly Lock Gate = new();
        public readonly CancellationTokenSource Stop = new();
        public readonly Channel<PendingCall> Calls = Channel.CreateUnbounded<PendingCall>(new UnboundedChannelOptions { SingleReader = true });
        public readonly string ExpectedUser = expectedUser;
        public HubConnection? Connection;
        public bool Authenticated;
        public bool Ended;
        public ChatDisconnectCause StopCause;
        public Task? Running;
        public Task? Stopping;
    }
}
