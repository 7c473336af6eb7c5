/*
 * Reads and writes the saved_games table, which holds one row per player and name with a version
 * that rises by one on each accepted write. A client learns the version from OpenAsync or
 * ReadAsync and hands it back to CommitAsync as the base of its next save. CommitAsync lets
 * WriteAsync decide and store inside one transaction, then reads the row again for its reply. Each
 * operation opens its own connection and disposes it when done.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.SavedGames;

/// <summary>
/// Saved games per player and name. A commit based on an older version than the stored one is a
/// conflict, settled by the longest played time: the copy that was played longer is kept.
/// </summary>
public sealed class SavedGameStore
{
    private readonly DataStore _store;

    public SavedGameStore(DataStore store) => _store = store;

    /// <summary>
    /// Returns the details without loading the save itself: length(data) has the database measure
    /// it. Nothing is created for a missing row; the all-zero result gives version 0, the base a
    /// first commit must send to avoid a conflict.
    /// </summary>
    public async Task<SavedGameInfo> OpenAsync(string playerId, string name, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT version, played_time_ms, modified_at, length(data) FROM saved_games WHERE player_id = @player AND name = @name;";
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@name", name);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new SavedGameInfo(name, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3))
            : new SavedGameInfo(name, 0, 0, 0, 0);
    }

    /// <summary>
    /// Returns null when no row exists, so a missing save stays distinct from one that holds zero
    /// bytes.
    /// </summary>
    public async Task<(SavedGameInfo Info, byte[] Data)?> ReadAsync(string playerId, string name, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT version, played_time_ms, modified_at, data FROM saved_games WHERE player_id = @player AND name = @name;";
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@name", name);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        var data = (byte[])reader.GetValue(3);
        return (new SavedGameInfo(name, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), data.LongLength), data);
    }

    /// <summary>
    /// The info in the reply describes the stored row, so after a rejected commit it shows the copy
    /// that won, with the version to use as the next base.
    /// </summary>
    public async Task<SavedGameCommitReply> CommitAsync(string playerId, string name, long baseVersion, long playedTimeMs, byte[] data, CancellationToken cancellationToken)
    {
        var (keepIncoming, conflict) = await WriteAsync(playerId, name, baseVersion, playedTimeMs, data, cancellationToken).ConfigureAwait(false);
        // Read once the write's connection is back in the pool: a commit never holds two at once, so a full pool cannot stall every commit.
        return new SavedGameCommitReply(keepIncoming, conflict, await OpenAsync(playerId, name, cancellationToken).ConfigureAwait(false));
    }

    /// <summary>
    /// Kept and Conflict are separate answers: a conflicting commit can still be kept. If anything
    /// throws or is cancelled before the commit, disposing the transaction rolls the write back.
    /// </summary>
    private async Task<(bool Kept, bool Conflict)> WriteAsync(string playerId, string name, long baseVersion, long playedTimeMs, byte[] data, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // An immediate transaction: two commits of one save never interleave between the check and the write.
        await using var transaction = connection.BeginWrite();

        // Both stay zero when there is no row, so a first commit with base 0 is no conflict, while
        // one with base 3 is and needs a played time above zero to be stored.
        long storedVersion = 0, storedPlayed = 0;
        // This block disposes the reader and its command before the write runs on the same
        // connection.
        await using (var query = connection.CreateCommand())
        {
            query.Transaction = transaction;
            query.CommandText = "SELECT version, played_time_ms FROM saved_games WHERE player_id = @player AND name = @name;";
            query.Parameters.AddWithValue("@player", playerId);
            query.Parameters.AddWithValue("@name", name);
            await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                storedVersion = reader.GetInt64(0);
                storedPlayed = reader.GetInt64(1);
            }
        }

        // With version 5 and 9000 ms stored, base 5 is kept even at 100 ms. Base 4 is a conflict:
        // 12000 ms replaces the row as version 6, while 9000 ms leaves version 5 in place. Any
        // difference counts, so a base above the stored version conflicts too.
        var conflict = baseVersion != storedVersion;
        // On a tie the stored copy stays: it was committed first and nothing says the new one is better.
        var keepIncoming = !conflict || playedTimeMs > storedPlayed;
        if (keepIncoming)
        {
            await using var write = connection.CreateCommand();
            write.Transaction = transaction;
            write.CommandText = """
                INSERT INTO saved_games (player_id, name, data, played_time_ms, version, modified_at)
                VALUES (@player, @name, @data, @played, @version, @now)
                ON CONFLICT (player_id, name) DO UPDATE SET
                    data = excluded.data, played_time_ms = excluded.played_time_ms,
                    version = excluded.version, modified_at = excluded.modified_at;
                """;
            write.Parameters.AddWithValue("@player", playerId);
            write.Parameters.AddWithValue("@name", name);
            write.Parameters.AddWithValue("@data", data);
            write.Parameters.AddWithValue("@played", playedTimeMs);
            // Counts up from the stored version, not the client's base, so a stale commit that
            // wins still moves the version forward and other clients holding the old one will
            // conflict.
            write.Parameters.AddWithValue("@version", storedVersion + 1);
            write.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // Also reached when the incoming copy lost; the transaction then ends with nothing
        // changed.
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return (keepIncoming, conflict);
    }
}
