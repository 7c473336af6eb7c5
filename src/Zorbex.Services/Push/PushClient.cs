/*
 * Start launches one background loop that first obtains a registration token, if none is held, and
 * then polls for messages until its cancellation source is cancelled. Each reply can move a cursor
 * forward, and the next poll sends that cursor. Tokens and messages reach subscribers through the
 * service context's Raise, not by a direct call from the loop. Stop and Dispose only signal the
 * loop, while StopAsync also waits for it and clears the state that keeps Start from running
 * again.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Push;

/// <summary>Receives pushes through a long poll of the back end; a lost link retries after a short pause.</summary>
public sealed class PushClient : IPushService, IDisposable
{
    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;
    /// <summary>
    /// Non-null marks the client as started; only StopAsync sets it back to null.
    /// </summary>
    private CancellationTokenSource? _running;
    private Task? _loop;

    public PushClient(BackendConnection connection, ServiceContext context)
    {
        _connection = connection;
        _context = context;
    }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public string Token { get; private set; } = "";

    /// <summary>How long one poll waits at the back end for a message.</summary>
    public TimeSpan PollWait { get; set; } = TimeSpan.FromSeconds(25);

    public TimeSpan RetryPause { get; set; } = TimeSpan.FromSeconds(2);

    public void Start()
    {
        if (_running is not null)
        {
            return;
        }
        _running = new CancellationTokenSource();
        _loop = Task.Run(() => RunAsync(_running.Token));
    }

    public void Stop() => _running?.Cancel();

    /// <summary>Stops and waits for the poll loop to end.</summary>
    public async Task StopAsync()
    {
        // Both fields are copied and cleared before the first await, so a second call made during
        // the wait finds null and returns, and does not dispose the source again.
        var running = _running;
        var loop = _loop;
        _running = null;
        _loop = null;
        if (running is null)
        {
            return;
        }
        await running.CancelAsync().ConfigureAwait(false);
        if (loop is not null)
        {
            // The loop's own failure or cancellation is not rethrown here. The wait comes before
            // Dispose because the loop uses the source's token until it ends.
            await loop.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        running.Dispose();
    }

    public void Dispose() => Stop();

    private async Task RunAsync(CancellationToken stop)
    {
        // Starts at 0 in each run of the loop; Math.Max below keeps it from going back if a reply
        // carries a lower cursor.
        long cursor = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Token outlives the loop, so a restart or a retry after a failed poll skips
                // registration.
                if (Token.Length == 0)
                {
                    using var register = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.PushRegister);
                    using var registered = await _connection.SendAsync(register, stop).ConfigureAwait(false);
                    registered.EnsureSuccessStatusCode();
                    var registration = await registered.Content.ReadFromJsonAsync<PushRegistration>(BackendJson.Options, stop).ConfigureAwait(false);
                    var token = registration?.RegistrationToken ?? throw new JsonException("no registration token");
                    Token = token;
                    _context.Log("[ZORBEX] Push: registration token received");
                    _context.Raise(() => TokenReceived?.Invoke(token));
                }

                // The default of 25 seconds goes out as waitMs=25000.
                var wait = (int)PollWait.TotalMilliseconds;
                using var poll = new HttpRequestMessage(HttpMethod.Get, $"{BackendRoutes.PushPoll}?after={cursor}&waitMs={wait}");
                using var response = await _connection.SendAsync(poll, stop).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                var reply = await response.Content.ReadFromJsonAsync<PushPollReply>(BackendJson.Options, stop).ConfigureAwait(false);
                if (reply is null)
                {
                    continue;
                }
                foreach (var message in reply.Messages)
                {
                    var received = new PushMessage(message.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), message.From, message.Data.ToList());
                    _context.Raise(() => MessageReceived?.Invoke(received));
                }
                // The next poll acknowledges what this one delivered.
                cursor = Math.Max(cursor, reply.Cursor);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // Only cancellation through stop ends the loop here; another cancellation, such as
                // an HTTP timeout, falls to the next catch and is retried.
                return;
            }
            catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or JsonException or IOException)
            {
                try
                {
                    await Task.Delay(RetryPause, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }
}
