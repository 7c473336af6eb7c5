/*
 * Lets a test connect to the chat hub, call its methods and wait for what it sends. Handlers
 * registered in the constructor pass each event to Note, which adds a line to _events and wakes
 * whoever is in WaitForAsync. _gate guards both the list and the current _changed signal. Create
 * clients with ConnectAsync, which returns only after the Ready event has arrived.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Zorbex.Server.Chat;

namespace Zorbex.Server.Tests.Chat;

/// <summary>A real SignalR client on the chat hub that writes down every event it receives, in order, as one line each.</summary>
internal sealed class ChatClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly List<string> _events = [];
    private readonly Lock _gate = new();
    /// <summary>
    /// Completed and replaced on each new event. Running continuations asynchronously keeps a
    /// waiting test from resuming inside the SignalR callback.
    /// </summary>
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChatClient(HubConnection connection)
    {
        Connection = connection;
        On(ChatEvents.Ready, 1);
        On(ChatEvents.ChannelMessage, 3);
        On(ChatEvents.PrivateMessage, 3);
        On(ChatEvents.UserSubscribed, 2);
        On(ChatEvents.UserUnsubscribed, 2);
        On(ChatEvents.Unsubscribed, 2);
        // Registered apart from the others because its second argument is a number, while On
        // treats all arguments as strings.
        Connection.On<string, int>(ChatEvents.StatusUpdate, (user, status) => Note($"{ChatEvents.StatusUpdate} {user} {status}"));
    }

    public HubConnection Connection { get; }

    /// <summary>
    /// The count must match the number of arguments the hub sends with the event. Two arguments a
    /// and b are noted as "name a b".
    /// </summary>
    private void On(string name, int count)
    {
        var types = Enumerable.Repeat(typeof(string), count).ToArray();
        Connection.On(name, types, args =>
        {
            Note(string.Join(' ', [name, .. args.Select(a => (string?)a)]));
            return Task.CompletedTask;
        });
    }

    private void Note(string line)
    {
        TaskCompletionSource changed;
        lock (_gate)
        {
            _events.Add(line);
            changed = _changed;
            _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        // Completed outside the lock, after the new signal is in place, so a woken waiter finds
        // the new line and a fresh signal to wait on.
        changed.SetResult();
    }

    public List<string> Events
    {
        get
        {
            lock (_gate)
            {
                return [.. _events];
            }
        }
    }

    /// <summary>
    /// Builds a connection without starting it; a null token leaves the access token provider
    /// unset, for an anonymous attempt.
    /// </summary>
    public static HubConnection Build(Uri backend, string? token, string query = "") =>
        new HubConnectionBuilder()
            .WithUrl(new Uri(backend, ChatHub.Path + query), o =>
            {
                if (token is not null)
                {
                    o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                }
            })
            .Build();

    public static async Task<ChatClient> ConnectAsync(Uri backend, string? token, string query = "")
    {
        var client = new ChatClient(Build(backend, token, query));
        await client.Connection.StartAsync();
        await client.WaitForAsync(e => e.Any(l => l.StartsWith(ChatEvents.Ready + " ", StringComparison.Ordinal)));
        return client;
    }

    /// <summary>Waits until the events so far satisfy the condition; fails with them after a generous time-out.</summary>
    public async Task WaitForAsync(Func<List<string>, bool> condition, TimeSpan? patience = null)
    {
        using var timeout = new CancellationTokenSource(patience ?? Patience);
        while (true)
        {
            Task changed;
            // Testing the condition and taking the signal under one lock means no event can slip
            // in between and be missed. The condition sees the live list, so it should be quick
            // and not keep it.
            lock (_gate)
            {
                if (condition(_events))
                {
                    return;
                }
                changed = _changed.Task;
            }
            try
            {
                await changed.WaitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Assert.Fail throws, which is what ends the loop on a time-out.
                Assert.Fail("Timed out; the client received:\n" + string.Join('\n', Events));
            }
        }
    }

    /// <summary>
    /// Matches a whole noted line exactly, not a part of one.
    /// </summary>
    public Task WaitForAsync(string line, TimeSpan? patience = null) => WaitForAsync(e => e.Contains(line), patience);

    public Task<ChatResult> CallAsync(string method, params object?[] args) => Connection.InvokeCoreAsync<ChatResult>(method, args);

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();
}
