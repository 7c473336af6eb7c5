using System.Data.Common;
using Zorbex.Server.Store;

namespace Zorbex.Server.Profiles;

/// <summary>
/// Players' names (table player_names): one per account, unique on the folded form. The store's
/// UNIQUE index on that form settles two players asking for one name at once: one insert wins, the
/// other is refused.
/// </summary>
public sealed class NicknameStore
{
    // SQLITE_CONSTRAINT_UNIQUE: the folded name is another account's.

    private readonly DataStore _store;
    private readonly TimeProvider _time;

    public NicknameStore(DataStore store, TimeProvider? time = null)
    {
        _store = store;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The player's name, or null when the player has none yet.</summary>
    public async Task<string?> NameOfAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await NameOfAsync(connection, null, playerId, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Whether an account other than <paramref name="playerId"/> holds the name (folded).</summary>
    public async Task<bool> TakenByOtherAsync(string name, string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM player_names WHERE folded = @folded AND player_id <> @id;";
        query.Parameters.AddWithValue("@folded", NameRules.Fold(name));
        query.Parameters.AddWithValue("@id", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null;
    }

    /// <summary>
    /// Gives the player the name (already checked by <see cref="NameRules.Problem"/>, trimmed). A
    /// generated name is taken only while the player has none or holds a generated one.
    /// </summary>
    public async Task<NicknameSaveResult> SaveAsync(string playerId, string name, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // Immediate: the current name is read and replaced under one write lock.
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var current = await NameOfAsync(connection, transaction, playerId, cancellationToken).ConfigureAwait(false);
        if (current == name)
        {
            return NicknameSaveResult.Saved;
        }
        if (NameRules.IsGenerated(name) && current is not null && !NameRules.IsGenerated(current))
        {
            return NicknameSaveResult.GeneratedRefused;
        }
        await using (var upsert = connection.CreateCommand())
        {
            upsert.Transaction = transaction;
            upsert.CommandText = """
                INSERT INTO player_names (player_id, nickname, folded, changed_at) VALUES (@id, @name, @folded, @now)
                ON CONFLICT (player_id) DO UPDATE SET nickname = excluded.nickname, folded = excluded.folded, changed_at = excluded.changed_at;
                """;
            upsert.Parameters.AddWithValue("@id", playerId);
            upsert.Parameters.AddWithValue("@name", name);
            upsert.Parameters.AddWithValue("@folded", NameRules.Fold(name));
            upsert.Parameters.AddWithValue("@now", _time.GetUtcNow().ToUnixTimeMilliseconds());
            if (!await transaction.TryUniqueAsync(() => upsert.ExecuteNonQueryAsync(cancellationToken), cancellationToken).ConfigureAwait(false))
            {
                return NicknameSaveResult.Taken;
            }
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return NicknameSaveResult.Saved;
    }

    private static async Task<string?> NameOfAsync(DbConnection connection, DbTransaction? transaction, string playerId, CancellationToken cancellationToken)
    {
        await using var query = connection.CreateCommand();
        query.Transaction = transaction;
        query.CommandText = "SELECT nickname FROM player_names WHERE player_id = @id;";
        query.Parameters.AddWithValue("@id", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }
}
