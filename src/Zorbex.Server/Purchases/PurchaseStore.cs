/*
 * Keeps purchases in the purchases table, where a null completed_at marks a transaction as open.
 * StartAsync replaces the player's open rows with a new one, CompleteAsync stamps that row, and
 * the two query methods read rows back. No purchase is held in memory and each method opens its
 * own connection, so the rules rest on the conditions in the SQL. Callers supply the current time,
 * in Unix milliseconds.
 */
using System.Security.Cryptography;
using Zorbex.Server.Store;

namespace Zorbex.Server.Purchases;

/// <summary>
/// Purchases by transaction id. A transaction belongs to the player who started it and is completed
/// at most once; the completing update is a single statement, so two completions racing each other
/// cannot both win.
/// </summary>
public sealed class PurchaseStore
{
    /// <summary>
    /// OtherPlayer is told apart from NotFound here, but CompletePurchaseFunction answers both
    /// alike.
    /// </summary>
    public enum CompleteResult
    {
        Completed,
        NotFound,
        OtherPlayer,
        AlreadyCompleted,
    }

    /// <summary>
    /// CompletedAt is null while the transaction is open.
    /// </summary>
    public sealed record Purchase(string TransactionId, string PlayerId, string ProductId, long CreatedAt, long? CompletedAt);

    private readonly SqliteStore _store;

    public PurchaseStore(SqliteStore store) => _store = store;

    /// <summary>
    /// Opens a transaction for the player and returns its id. One purchase runs at a time: the player's
    /// transactions still open are dropped, so abandoned ones never pile up.
    /// </summary>
    public async Task<string> StartAsync(string playerId, string productId, long now, CancellationToken cancellationToken)
    {
        // 16 bytes give 32 lower-case hex characters, the length CompletePurchaseFunction demands.
        var transactionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // The delete and the insert take effect together: if either fails, disposing the
        // uncommitted transaction rolls back and the earlier open purchase survives.
        await using var transaction = connection.BeginTransaction();
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            // Completed rows are spared, so the history stays whole. If a player starts A and then
            // B, A's row is gone and completing A yields NotFound.
            command.CommandText = """
                DELETE FROM purchases WHERE player_id = $player AND completed_at IS NULL;
                INSERT INTO purchases (transaction_id, player_id, product_id, created_at) VALUES ($id, $player, $product, $now);
                """;
            command.Parameters.AddWithValue("$id", transactionId);
            command.Parameters.AddWithValue("$player", playerId);
            command.Parameters.AddWithValue("$product", productId);
            command.Parameters.AddWithValue("$now", now);
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return transactionId;
    }

    /// <summary>Completes the player's open transaction; anything else completes nothing and says why.</summary>
    public async Task<(CompleteResult Result, Purchase? Purchase)> CompleteAsync(string playerId, string transactionId, long now, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using (var update = connection.CreateCommand())
        {
            // Owner and open state are tested in the same statement that writes the time. Reading
            // the row first and updating it afterwards would let two calls both see it open.
            update.CommandText = """
                UPDATE purchases SET completed_at = $now
                WHERE transaction_id = $id AND player_id = $player AND completed_at IS NULL;
                """;
            update.Parameters.AddWithValue("$id", transactionId);
            update.Parameters.AddWithValue("$player", playerId);
            update.Parameters.AddWithValue("$now", now);
            var changed = await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            // One changed row means this very call closed the purchase. The update runs outside an
            // explicit transaction, so it is already committed when FindAsync reads the row over a
            // second connection; StartAsync deletes open rows only, so it cannot remove this one.
            if (changed == 1) return (CompleteResult.Completed, await FindAsync(transactionId, cancellationToken).ConfigureAwait(false));
        }
        // Nothing was updated, so the row is read only to learn why. A replay at 2000 of a
        // purchase completed at 1000 finds completed_at set, changes nothing and returns
        // AlreadyCompleted with the time still 1000.
        var found = await FindAsync(transactionId, cancellationToken).ConfigureAwait(false);
        if (found is null) return (CompleteResult.NotFound, null);
        // The owner is compared first, so another player's purchase, open or completed, is never
        // handed back.
        return found.PlayerId != playerId ? (CompleteResult.OtherPlayer, null) : (CompleteResult.AlreadyCompleted, found);
    }

    /// <summary>
    /// Looks up by id alone, whoever owns the row; a caller acting for a player must compare
    /// PlayerId itself, as CompleteAsync does.
    /// </summary>
    public async Task<Purchase?> FindAsync(string transactionId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT transaction_id, player_id, product_id, created_at, completed_at FROM purchases WHERE transaction_id = $id;";
        query.Parameters.AddWithValue("$id", transactionId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) return null;
        // Columns are read by position, so the order must follow the SELECT list.
        return new Purchase(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetInt64(4));
    }

    /// <summary>The player's completed purchases, oldest first.</summary>
    public async Task<IReadOnlyList<Purchase>> CompletedForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // The id breaks ties between purchases completed in the same millisecond, which keeps the
        // order stable.
        query.CommandText = """
            SELECT transaction_id, player_id, product_id, created_at, completed_at FROM purchases
            WHERE player_id = $player AND completed_at IS NOT NULL ORDER BY completed_at, transaction_id;
            """;
        query.Parameters.AddWithValue("$player", playerId);
        var list = new List<Purchase>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // The WHERE clause rules out a null completed_at, so column 4 needs no null check
            // here.
            list.Add(new Purchase(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4)));
        }
        return list;
    }
}
