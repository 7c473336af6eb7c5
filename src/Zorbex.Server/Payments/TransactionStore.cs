/*
 * Keeps purchases in payment_transactions and moves each row from open to paid or cancelled, and
 * from paid to acknowledged. AddOpenAsync inserts the row and enforces the cap on open ones,
 * ApplyNoticeAsync settles it, UnacknowledgedAsync lists the grants still to be delivered, and
 * AcknowledgeAsync ends their listing. The UPDATE statements carry the expected current state in
 * their WHERE clause, so the changed-row count decides who won; a later read only explains why
 * nothing changed. Verifying a notice's signature is left to the caller of ApplyNoticeAsync.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Payments;

/// <summary>
/// The transactions and their grants. A transaction is opened for its player, becomes paid only by a
/// verified notice, and is paid and acknowledged at most once: each change is one conditional
/// statement, so replays and races change nothing a second time.
/// </summary>
public sealed class TransactionStore
{
    /// <summary>Open checkouts a player may hold; opening one more cancels the oldest.</summary>
    public const int MaxOpenPerPlayer = 8;

    /// <summary>
    /// Applied is the only outcome in which the row changed; the others are worked out by reading
    /// the row afterwards.
    /// </summary>
    public enum NoticeResult
    {
        Applied,
        /// <summary>The notice was taken before (a replay or a retry): nothing changes.</summary>
        AlreadyApplied,
        /// <summary>The transaction is closed the other way (a payment for a cancelled checkout, or the reverse).</summary>
        Closed,
        /// <summary>The amount, currency or checkout differ from the transaction's.</summary>
        Mismatch,
        /// <summary>
        /// No transaction has this id, or the one that has it was opened with another provider or
        /// checkout id.
        /// </summary>
        Unknown,
    }

    public enum AcknowledgeResult
    {
        Acknowledged,
        /// <summary>
        /// Given only to the transaction's own player, so a repeated acknowledgement can be told
        /// apart from a wrong id.
        /// </summary>
        AlreadyAcknowledged,
        NotFound,
    }

    /// <summary>
    /// The order is a contract: the INSERT lists its values in it and ReadAllAsync reads by
    /// position. A column added here needs a change in both places.
    /// </summary>
    private const string Columns = "transaction_id, player_id, product_id, grant_kind, grant_amount, price_cents, currency, provider, checkout_id, status, created_at, paid_at, acknowledged_at";

    private readonly DataStore _store;

    public TransactionStore(DataStore store) => _store = store;

    /// <summary>
    /// 16 random bytes give 32 lowercase hex digits. The test provider builds its checkout and
    /// notice ids from it too.
    /// </summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Records an open transaction; returns the checkouts of the player's oldest open ones past the cap, now cancelled.</summary>
    public async Task<IReadOnlyList<string>> AddOpenAsync(PaymentTransaction t, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // Insert and cap share one write transaction, so no other writer sees or changes the
        // player's open rows between the two, and a failure in either keeps neither.
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // The row starts open, unpaid and unacknowledged whatever t says: its Status, PaidAt
            // and AcknowledgedAt are not used.
            insert.CommandText = $"INSERT INTO payment_transactions ({Columns}) VALUES (@id, @player, @product, @kind, @amount, @price, @currency, @provider, @checkout, @status, @now, NULL, NULL);";
            insert.Parameters.AddWithValue("@id", t.TransactionId);
            insert.Parameters.AddWithValue("@player", t.PlayerId);
            insert.Parameters.AddWithValue("@product", t.ProductId);
            insert.Parameters.AddWithValue("@kind", t.GrantKind);
            insert.Parameters.AddWithValue("@amount", t.GrantAmount);
            insert.Parameters.AddWithValue("@price", t.PriceCents);
            insert.Parameters.AddWithValue("@currency", t.Currency);
            insert.Parameters.AddWithValue("@provider", t.Provider);
            insert.Parameters.AddWithValue("@checkout", t.CheckoutId);
            insert.Parameters.AddWithValue("@status", PaymentRoutes.StatusOpen);
            insert.Parameters.AddWithValue("@now", t.CreatedAt);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        var cancelled = new List<string>();
        await using (var over = connection.CreateCommand())
        {
            over.Transaction = transaction;
            // Sorted newest first, the offset skips the rows to keep and the rest are cancelled.
            // With 8 open before the insert there are now 9, so the oldest one goes. The rowid
            // settles equal creation times in favour of the later insert.
            over.CommandText = """
                UPDATE payment_transactions SET status = @cancelled
                WHERE transaction_id IN (SELECT transaction_id FROM payment_transactions WHERE player_id = @player AND status = @open
                                         ORDER BY created_at DESC, rowid DESC LIMIT @all OFFSET @keep)
                RETURNING checkout_id;
                """;
            over.Parameters.AddWithValue("@player", t.PlayerId);
            over.Parameters.AddWithValue("@open", PaymentRoutes.StatusOpen);
            over.Parameters.AddWithValue("@cancelled", PaymentRoutes.StatusCancelled);
            over.Parameters.AddWithValue("@keep", MaxOpenPerPlayer);
            // SQLite accepts OFFSET only together with LIMIT, so the largest long stands for no
            // limit.
            over.Parameters.AddWithValue("@all", long.MaxValue);
            await using var reader = await over.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) cancelled.Add(reader.GetString(0));
        }
        // The ids are returned only after the commit. Just the rows here are cancelled; the
        // checkouts at the provider stay as they are until the caller cancels them there.
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return cancelled;
    }

    /// <summary>Applies a verified notice: an open transaction becomes paid (or cancelled) once, when the notice matches it.</summary>
    public async Task<NoticeResult> ApplyNoticeAsync(PaymentNotice notice, long now, CancellationToken cancellationToken)
    {
        // Picks the statement: StatusPaid leads to the paying one, anything else to the cancelling
        // one.
        var paid = notice.Status == PaymentRoutes.StatusPaid;
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using (var update = connection.CreateCommand())
        {
            // Paying also demands the stored price and currency, so a notice for another amount
            // cannot release the grant. Cancelling grants nothing and compares only the ids and
            // the provider.
            update.CommandText = paid
                ? """
                  UPDATE payment_transactions SET status = @paid, paid_at = @now
                  WHERE transaction_id = @id AND provider = @provider AND checkout_id = @checkout AND status = @open
                    AND price_cents = @price AND currency = @currency;
                  """
                : """
                  UPDATE payment_transactions SET status = @cancelled
                  WHERE transaction_id = @id AND provider = @provider AND checkout_id = @checkout AND status = @open;
                  """;
            update.Parameters.AddWithValue("@id", notice.TransactionId);
            update.Parameters.AddWithValue("@provider", notice.Provider);
            update.Parameters.AddWithValue("@checkout", notice.CheckoutId);
            update.Parameters.AddWithValue("@open", PaymentRoutes.StatusOpen);
            update.Parameters.AddWithValue("@paid", PaymentRoutes.StatusPaid);
            update.Parameters.AddWithValue("@cancelled", PaymentRoutes.StatusCancelled);
            update.Parameters.AddWithValue("@price", notice.PriceCents);
            update.Parameters.AddWithValue("@currency", notice.Currency);
            update.Parameters.AddWithValue("@now", now);
            // One changed row means this call made the change. Of two equal notices arriving
            // together, only one finds the row open; the other gets 0 and goes on to the lookup
            // below.
            if (await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1) return NoticeResult.Applied;
        }
        // Nothing changed, so the row is read to name the reason. The order of the tests matters:
        // identity first, then status, and what remains is an open row whose price or currency
        // differed.
        var found = await FindAsync(notice.TransactionId, cancellationToken).ConfigureAwait(false);
        if (found is null || found.Provider != notice.Provider || found.CheckoutId != notice.CheckoutId) return NoticeResult.Unknown;
        // For example, a paid notice repeated on a paid row is AlreadyApplied, on a cancelled row
        // it is Closed, and one for 499 cents on an open row of 999 is Mismatch.
        if (found.Status == notice.Status) return NoticeResult.AlreadyApplied;
        if (found.Status != PaymentRoutes.StatusOpen) return NoticeResult.Closed;
        return NoticeResult.Mismatch;
    }

    /// <summary>The player's paid transactions not yet acknowledged, oldest first.</summary>
    public async Task<IReadOnlyList<PaymentTransaction>> UnacknowledgedAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // At most 100 rows come back; later ones appear once earlier ones are acknowledged. The
        // transaction id keeps the order stable when payment times are equal.
        query.CommandText = $"""
            SELECT {Columns} FROM payment_transactions
            WHERE player_id = @player AND status = @paid AND acknowledged_at IS NULL ORDER BY paid_at, transaction_id LIMIT 100;
            """;
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@paid", PaymentRoutes.StatusPaid);
        return await ReadAllAsync(query, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Marks the player's paid transaction as applied; another player's, an unpaid or an unknown one is not found.</summary>
    public async Task<AcknowledgeResult> AcknowledgeAsync(string playerId, string transactionId, long now, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using (var update = connection.CreateCommand())
        {
            // The null test lets the first acknowledgement win and keeps its time; a repeat
            // matches no row.
            update.CommandText = """
                UPDATE payment_transactions SET acknowledged_at = @now
                WHERE transaction_id = @id AND player_id = @player AND status = @paid AND acknowledged_at IS NULL;
                """;
            update.Parameters.AddWithValue("@id", transactionId);
            update.Parameters.AddWithValue("@player", playerId);
            update.Parameters.AddWithValue("@paid", PaymentRoutes.StatusPaid);
            update.Parameters.AddWithValue("@now", now);
            if (await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1) return AcknowledgeResult.Acknowledged;
        }
        var found = await FindAsync(transactionId, cancellationToken).ConfigureAwait(false);
        // An unpaid row has no acknowledgement time, so it ends as NotFound together with unknown
        // ids and other players' transactions.
        return found is { AcknowledgedAt: not null } && found.PlayerId == playerId ? AcknowledgeResult.AlreadyAcknowledged : AcknowledgeResult.NotFound;
    }

    /// <summary>
    /// Looks up by id alone, without regard to the owner, so callers acting for a player have to
    /// compare PlayerId themselves, as AcknowledgeAsync does. Null when no row matches.
    /// </summary>
    public async Task<PaymentTransaction?> FindAsync(string transactionId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT {Columns} FROM payment_transactions WHERE transaction_id = @id;";
        query.Parameters.AddWithValue("@id", transactionId);
        return (await ReadAllAsync(query, cancellationToken).ConfigureAwait(false)).FirstOrDefault();
    }

    /// <summary>Every transaction of the player, oldest first (for the operator and the tests).</summary>
    public async Task<IReadOnlyList<PaymentTransaction>> ForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT {Columns} FROM payment_transactions WHERE player_id = @player ORDER BY created_at, rowid;";
        query.Parameters.AddWithValue("@player", playerId);
        return await ReadAllAsync(query, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Shared by the queries that select Columns; the caller keeps ownership of the command and its
    /// connection, and only the reader is closed here.
    /// </summary>
    private static async Task<List<PaymentTransaction>> ReadAllAsync(DbCommand query, CancellationToken cancellationToken)
    {
        var list = new List<PaymentTransaction>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // Positions 11 and 12 are paid_at and acknowledged_at, the two columns AddOpenAsync
            // leaves NULL, so they are tested before being read.
            list.Add(new PaymentTransaction(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9), reader.GetInt64(10),
                reader.IsDBNull(11) ? null : reader.GetInt64(11), reader.IsDBNull(12) ? null : reader.GetInt64(12)));
        }
        return list;
    }
}
