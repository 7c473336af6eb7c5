using System.Data;
using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zorbex.Server.Store;

/// <summary>
/// The few places where SQLite and PostgreSQL differ for the stores' SQL: how a write transaction
/// takes its lock, how a broken unique key is told apart, and parameter values SQLite stores loosely.
/// </summary>
public static class StoreSql
{
    private const int SqliteConstraint = 19;
    private const string PostgresUniqueViolation = "23505";

    /// <summary>
    /// Every write transaction holds this lock on PostgreSQL, the way SQLite's immediate transactions
    /// hold the file's write lock: the stores' rules read, check and write in one transaction (the
    /// member count, one leader, a grant not yet applied) and count on racing writers taking turns,
    /// whichever node they run on.
    /// </summary>
    private const long WriteLockKey = 0x5A6F7262_65780001;

    /// <summary>A write transaction: its lock is taken before anything is read. Calls take <see cref="BeginWriteAsync"/>.</summary>
    public static DbTransaction BeginWrite(this DbConnection connection)
    {
        if (connection is SqliteConnection sqlite)
        {
            return sqlite.BeginTransaction(deferred: false);
        }
        var transaction = connection.BeginTransaction(IsolationLevel.ReadCommitted);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key);";
        command.Parameters.AddWithValue("@key", WriteLockKey);
        command.ExecuteNonQuery();
        return transaction;
    }

    /// <summary>
    /// <see cref="BeginWrite"/> for calls: on PostgreSQL the wait for the lock is awaited, so writes queued behind
    /// it hold no thread (many blocked writes would starve the thread pool that the lock's holder needs to finish).
    /// </summary>
    public static async Task<DbTransaction> BeginWriteAsync(this DbConnection connection, CancellationToken cancellationToken = default)
    {
        if (connection is SqliteConnection sqlite)
        {
            return sqlite.BeginTransaction(deferred: false);
        }
        var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key);";
        command.Parameters.AddWithValue("@key", WriteLockKey);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return transaction;
    }

    /// <summary>A read-only transaction: one consistent view of the store, no write lock.</summary>
    public static DbTransaction BeginRead(this DbConnection connection) => connection is SqliteConnection sqlite
        ? sqlite.BeginTransaction(deferred: true)
        : connection.BeginTransaction(IsolationLevel.RepeatableRead);

    public static bool IsUniqueViolation(this DbException exception) => exception is SqliteException sqlite
        ? sqlite.SqliteErrorCode == SqliteConstraint && sqlite.SqliteExtendedErrorCode is 2067 or 1555
        : IsPostgresUniqueViolation(exception);

    // Apart, so that the game's embedded server on SQLite never loads the PostgreSQL driver.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsPostgresUniqueViolation(DbException exception) =>
        exception is PostgresException { SqlState: PostgresUniqueViolation };

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static NpgsqlParameter NewPostgresParameter() => new();

    /// <summary>
    /// Runs a write that a unique key may refuse; false when it did. On PostgreSQL a failed statement
    /// spoils the rest of its transaction, so the write runs inside a savepoint that is rolled back.
    /// </summary>
    public static async Task<bool> TryUniqueAsync(this DbTransaction? transaction, Func<Task> write, CancellationToken cancellationToken)
    {
        var savepoint = transaction is not null and not SqliteTransaction;
        if (savepoint)
        {
            await transaction!.SaveAsync("unique_write", cancellationToken).ConfigureAwait(false);
        }
        try
        {
            await write().ConfigureAwait(false);
        }
        catch (DbException exception) when (exception.IsUniqueViolation())
        {
            if (savepoint)
            {
                await transaction!.RollbackAsync("unique_write", cancellationToken).ConfigureAwait(false);
            }
            return false;
        }
        if (savepoint)
        {
            await transaction!.ReleaseAsync("unique_write", cancellationToken).ConfigureAwait(false);
        }
        return true;
    }

    /// <summary>Adds a named parameter; null is SQL NULL and a flag is stored as 0 or 1 on both stores.</summary>
    public static DbParameter AddWithValue(this DbParameterCollection parameters, string name, object? value)
    {
        DbParameter parameter = parameters is SqliteParameterCollection ? new SqliteParameter() : NewPostgresParameter();
        parameter.ParameterName = name;
        parameter.Value = value switch
        {
            null => DBNull.Value,
            bool flag => flag ? 1L : 0L,
            _ => value,
        };
        parameters.Add(parameter);
        return parameter;
    }
}
