using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Zorbex.Server.Nodes;

/// <summary>
/// What the back-end nodes on one store tell each other, through Redis (the connection string named
/// <see cref="ConnectionName"/>). Without it the back end is one node: nothing is sent and every
/// handler hears only nothing. A message published here is answered by every other node once its
/// handler ran, so what the publisher changed holds on the others when <see cref="PublishAsync"/> returns
/// (or after <see cref="AckWait"/>, when a node does not answer).
/// </summary>
public sealed class NodeBus : IAsyncDisposable
{
    public const string ConnectionName = "Redis";

    /// <summary>How long a publisher waits for the other nodes to answer.</summary>
    public static readonly TimeSpan AckWait = TimeSpan.FromSeconds(3);

    private const string Prefix = "zorbex:node:";
    private static readonly RedisChannel AckChannel = RedisChannel.Literal(Prefix + "ack");

    private readonly ConcurrentDictionary<string, Waiter> _waiting = new(StringComparer.Ordinal);
    private readonly ILogger? _log;

    private NodeBus(ConnectionMultiplexer? redis, ILogger? log)
    {
        Redis = redis;
        _log = log;
        if (redis is not null)
        {
            redis.GetSubscriber().Subscribe(AckChannel).OnMessage(m =>
            {
                if (_waiting.TryGetValue((string)m.Message!, out var waiter))
                {
                    waiter.Answered();
                }
            });
        }
    }

    /// <summary>One node alone, with nothing shared.</summary>
    public static NodeBus Alone { get; } = new(null, null);

    /// <summary>This process's node, unique to its run.</summary>
    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The shared Redis, or null for a node alone.</summary>
    public ConnectionMultiplexer? Redis { get; }

    public bool Shared => Redis is not null;

    /// <summary>Connects to Redis when a configuration is given; a Redis that cannot be reached stops the start, naming it without its password.</summary>
    public static NodeBus Connect(string? configuration, ILogger? log)
    {
        if (string.IsNullOrWhiteSpace(configuration))
        {
            return Alone;
        }
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(configuration);
        }
        catch (ArgumentException exception)
        {
            throw new InvalidOperationException($"ConnectionStrings:{ConnectionName} is not a Redis configuration: {exception.Message}", exception);
        }
        options.AbortOnConnectFail = true;
        options.ClientName ??= "zorbex-backend";
        try
        {
            return new NodeBus(ConnectionMultiplexer.Connect(options), log);
        }
        catch (RedisConnectionException exception)
        {
            throw new InvalidOperationException(
                $"Redis at {options.ToString(includePassword: false)} cannot be reached ({exception.FailureType}); start it or fix ConnectionStrings:{ConnectionName}.", exception);
        }
    }

    /// <summary>Runs <paramref name="handler"/> for each value another node publishes on the topic.</summary>
    public void Subscribe(string topic, Func<string, Task> handler)
    {
        if (Redis is not { } redis)
        {
            return;
        }
        var subscriber = redis.GetSubscriber();
        subscriber.Subscribe(RedisChannel.Literal(Prefix + topic)).OnMessage(async m =>
        {
            // node|id|value
            var parts = ((string)m.Message!).Split('|', 3);
            if (parts.Length != 3 || parts[0] == NodeId)
            {
                return;
            }
            try
            {
                await handler(parts[2]).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // One node's failed handler must not stop it hearing the next message; the publisher stops waiting for it.
            catch (Exception exception)
#pragma warning restore CA1031
            {
                _log?.LogWarning(exception, "Nodes: the {Topic} message from another node was not applied", topic);
                return;
            }
            await subscriber.PublishAsync(AckChannel, parts[1]).ConfigureAwait(false);
        });
    }

    /// <summary>Tells the other nodes and waits until each has applied it (at most <see cref="AckWait"/>).</summary>
    public async Task PublishAsync(string topic, string value, CancellationToken cancellationToken = default)
    {
        if (Redis is not { } redis)
        {
            return;
        }
        var id = Guid.NewGuid().ToString("N");
        var waiter = new Waiter();
        _waiting[id] = waiter;
        try
        {
            // Every node hears its own messages too (and ignores them): the others are one fewer.
            var heard = await redis.GetSubscriber().PublishAsync(RedisChannel.Literal(Prefix + topic), NodeId + "|" + id + "|" + value).ConfigureAwait(false);
            if (!await waiter.WaitAsync((int)heard - 1, AckWait, cancellationToken).ConfigureAwait(false))
            {
                _log?.LogWarning("Nodes: not every node answered the {Topic} message within {Wait}", topic, AckWait);
            }
        }
        catch (RedisException exception)
        {
            _log?.LogWarning(exception, "Nodes: the {Topic} message was not sent; other nodes follow within their recheck time", topic);
        }
        finally
        {
            _waiting.TryRemove(id, out _);
        }
    }

    /// <summary>Tells the other nodes without waiting for them (a wake-up whose loss only delays).</summary>
    public void Post(string topic, string value)
    {
        Redis?.GetSubscriber().Publish(RedisChannel.Literal(Prefix + topic), NodeId + "|-|" + value, CommandFlags.FireAndForget);
    }

    public async ValueTask DisposeAsync()
    {
        if (Redis is { } redis)
        {
            await redis.CloseAsync().ConfigureAwait(false);
            await redis.DisposeAsync().ConfigureAwait(false);
        }
    }

    private sealed class Waiter
    {
        private readonly TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _answers;
        private int _expected = int.MaxValue;

        public void Answered()
        {
            if (Interlocked.Increment(ref _answers) >= Volatile.Read(ref _expected))
            {
                _changed.TrySetResult();
            }
        }

        public async Task<bool> WaitAsync(int expected, TimeSpan wait, CancellationToken cancellationToken)
        {
            Volatile.Write(ref _expected, expected);
            if (Volatile.Read(ref _answers) >= expected)
            {
                return true;
            }
            try
            {
                await _changed.Task.WaitAsync(wait, cancellationToken).ConfigureAwait(false);
                return true;
            }
            catch (TimeoutException)
            {
                return false;
            }
        }
    }
}
