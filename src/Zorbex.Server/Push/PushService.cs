using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Push;

/// <summary>
/// Data messages to one player. Messages wait in the store until that player's client polls and then
/// acknowledges them, so a client that was away still gets them once. A poll only ever sees the
/// caller's own messages.
/// </summary>
[SuppressMessage("Reliability", "CA1001", Justification = "The stop signal has no timer, so it holds nothing to free; the service lives as long as the back end and is only ever stopped.")]
public sealed class PushService
{
    public const int MaxPairs = 50;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 1024;
    /// <summary>How often a waiting poll looks at the store for messages another process (the operator command, a node without Redis) added.</summary>
    private static readonly TimeSpan StoreRecheck = TimeSpan.FromMilliseconds(500);

    private readonly DataStore _store;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _wakeUps = new(StringComparer.Ordinal);

    private readonly CancellationTokenSource _stopping = new();

    private readonly Nodes.NodeBus _nodes;

    /// <summary>The topic on which a node wakes the others' polls of a player it stored a message for.</summary>
    public const string StoredTopic = "push-stored";

    public PushService(DataStore store, Nodes.NodeBus? nodes = null)
    {
        _store = store;
        _nodes = nodes ?? Nodes.NodeBus.Alone;
        _nodes.Subscribe(StoredTopic, player =>
        {
            WakeUp(player);
            return Task.CompletedTask;
        });
    }

    private void WakeUp(string playerId)
    {
        if (_wakeUps.TryRemove(playerId, out var wake))
        {
            wake.TrySetResult();
        }
    }

    /// <summary>Answers every waiting poll at once, so the server can stop without waiting out the long polls.</summary>
    public void Stop() => _stopping.Cancel();

    public async Task<string> RegisterAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO push_registrations (player_id, registration_token) VALUES (@player, @token)
            ON CONFLICT (player_id) DO NOTHING;
            SELECT registration_token FROM push_registrations WHERE player_id = @player;
            """;
        upsert.Parameters.AddWithValue("@player", playerId);
        upsert.Parameters.AddWithValue("@token", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
        return (string)(await upsert.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Queues a message for the player named by id or by push registration token. Returns the
    /// message id, or null when no such player exists.
    /// </summary>
    public async Task<long?> SendAsync(string target, string from, IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default)
    {
        Validate(data);
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        string? playerId;
        await using (var find = connection.CreateCommand())
        {
            find.CommandText = """
                SELECT id FROM players WHERE id = @target
                UNION SELECT player_id FROM push_registrations WHERE registration_token = @target LIMIT 1;
                """;
            find.Parameters.AddWithValue("@target", target);
            playerId = await find.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
        }
        if (playerId is null)
        {
            return null;
        }

        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO push_messages (player_id, sender, data, created_at) VALUES (@player, @from, @data, @now)
            RETURNING id;
            """;
        insert.Parameters.AddWithValue("@player", playerId);
        insert.Parameters.AddWithValue("@from", from);
        insert.Parameters.AddWithValue("@data", JsonSerializer.Serialize(data, BackendJson.Options));
        insert.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var id = (long)(await insert.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;

        WakeUp(playerId);
        // A poll of the player waiting on another node answers now, not at its next look at the store.
        _nodes.Post(StoredTopic, playerId);
        return id;
    }

    /// <summary>Acknowledges messages up to <paramref name="after"/>, then waits up to <paramref name="wait"/> for newer ones.</summary>
    public async Task<PushPollReply> PollAsync(string playerId, long after, TimeSpan wait, CancellationToken cancellationToken)
    {
        await AcknowledgeAsync(playerId, after, cancellationToken).ConfigureAwait(false);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var wake = _wakeUps.GetOrAdd(playerId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            var messages = await PendingAsync(playerId, after, cancellationToken).ConfigureAwait(false);
            var left = deadline - DateTime.UtcNow;
            if (messages.Count > 0 || left <= TimeSpan.Zero || _stopping.IsCancellationRequested)
            {
                return new PushPollReply(messages.Count > 0 ? messages[^1].Id : after, messages);
            }
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stopping.Token);
            try
            {
                await wake.Task.WaitAsync(left < StoreRecheck ? left : StoreRecheck, either.Token).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
            }
        }
    }

    private async Task AcknowledgeAsync(string playerId, long upTo, CancellationToken cancellationToken)
    {
        if (upTo <= 0)
        {
            return;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var ack = connection.CreateCommand();
        ack.CommandText = "UPDATE push_messages SET delivered = 1 WHERE player_id = @player AND id <= @upTo AND delivered = 0;";
        ack.Parameters.AddWithValue("@player", playerId);
        ack.Parameters.AddWithValue("@upTo", upTo);
        await ack.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task<List<PushMessageBody>> PendingAsync(string playerId, long after, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT id, sender, data FROM push_messages
            WHERE player_id = @player AND delivered = 0 AND id > @after ORDER BY id LIMIT 100;
            """;
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@after", after);
        var messages = new List<PushMessageBody>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2), BackendJson.Options) ?? [];
            messages.Add(new PushMessageBody(reader.GetInt64(0), reader.GetString(1), data));
        }
        return messages;
    }

    private static void Validate(IReadOnlyDictionary<string, string> data)
    {
        if (data.Count is 0 or > MaxPairs)
        {
            throw new ArgumentException($"A push message carries 1 to {MaxPairs} data pairs.", nameof(data));
        }
        foreach (var (key, value) in data)
        {
            if (key.Length is 0 or > MaxKeyLength || value.Length > MaxValueLength)
            {
                throw new ArgumentException($"Push keys are 1 to {MaxKeyLength} characters and values at most {MaxValueLength}.", nameof(data));
            }
        }
    }
}
