using System.Collections.Concurrent;
using Zorbex.Server.Store;

namespace Zorbex.Server.Profiles;

/// <summary>
/// An account's access and partner mark (players.access_state, players.is_partner), both the operator's.
/// Every signed-in call asks for the caller's access, so answers are kept in memory for
/// <see cref="Recheck"/>; a change made here shows at once, one made by another process on the same
/// store (the operator's command line, or another node without Redis) within that time. With Redis, a
/// change made on one node is dropped from the others' memory before it answers.
/// </summary>
public sealed class AccessStore
{
    public const int Normal = 0;
    /// <summary>Left out of the leaderboards: plays, but no score of the account is kept or listed.</summary>
    public const int Barred = 1;
    /// <summary>Refused on every call but sign-in and the profile's submission, which tells the game.</summary>
    public const int Banned = 2;

    public const string BannedReason = "This account is banned.";
    public const string BarredReason = "This account is left out of the leaderboards, so its scores are not kept.";

    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(30);

    // Past this many remembered accounts the memory starts over rather than grow without bound.
    private const int MaxRemembered = 100_000;

    private readonly DataStore _store;
    private readonly TimeProvider _time;
    private readonly Nodes.NodeBus _nodes;
    private readonly ConcurrentDictionary<string, Known> _known = new(StringComparer.Ordinal);

    /// <summary>The topic on which a node tells the others whose access it changed.</summary>
    public const string ChangedTopic = "access-changed";

    public AccessStore(DataStore store, TimeProvider? time = null, Nodes.NodeBus? nodes = null)
    {
        _store = store;
        _time = time ?? TimeProvider.System;
        _nodes = nodes ?? Nodes.NodeBus.Alone;
    }

    /// <summary>Drops what this node remembers of the account: the next question asks the store.</summary>
    public void Forget(string playerId) => _known.TryRemove(playerId, out _);

    /// <summary>The account's access and partner mark, or null for an account the store does not know.</summary>
    public async ValueTask<PlayerAccess?> GetAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        if (_known.TryGetValue(playerId, out var known) && now - known.CheckedMs < Recheck.TotalMilliseconds)
        {
            return known.Access;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT access_state, is_partner FROM players WHERE id = @id;";
        query.Parameters.AddWithValue("@id", playerId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // Unknown ids are not remembered: a caller could name as many as it liked.
            return null;
        }
        var access = new PlayerAccess((int)reader.GetInt64(0), reader.GetInt64(1) != 0);
        if (_known.Count >= MaxRemembered)
        {
            _known.Clear();
        }
        _known[playerId] = new Known(access, now);
        return access;
    }

    /// <summary>The account's access state (0 when the account is unknown).</summary>
    public async ValueTask<int> StateAsync(string playerId, CancellationToken cancellationToken = default) =>
        (await GetAsync(playerId, cancellationToken).ConfigureAwait(false))?.State ?? Normal;

    /// <summary>Sets the account's access; false when the store has no such account.</summary>
    public Task<bool> SetStateAsync(string playerId, int state, CancellationToken cancellationToken = default)
    {
        if (state is not (Normal or Barred or Banned))
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "An access state is 0, 1 or 2.");
        }
        return UpdateAsync(playerId, "UPDATE players SET access_state = @value WHERE id = @id;", state, cancellationToken);
    }

    /// <summary>Marks the account as a partner or not; false when the store has no such account.</summary>
    public Task<bool> SetPartnerAsync(string playerId, bool partner, CancellationToken cancellationToken = default) =>
        UpdateAsync(playerId, "UPDATE players SET is_partner = @value WHERE id = @id;", partner ? 1 : 0, cancellationToken);

    private async Task<bool> UpdateAsync(string playerId, string sql, int value, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var update = connection.CreateCommand();
        update.CommandText = sql;
        update.Parameters.AddWithValue("@id", playerId);
        update.Parameters.AddWithValue("@value", value);
        var changed = await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
        Forget(playerId);
        if (changed)
        {
            await _nodes.PublishAsync(ChangedTopic, playerId, cancellationToken).ConfigureAwait(false);
        }
        return changed;
    }

    private sealed record Known(PlayerAccess Access, long CheckedMs);
}
