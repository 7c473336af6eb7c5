using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Zorbex.Server.Store;

/// <summary>
/// The back end's database, SQLite in one file (the default) or PostgreSQL shared by several nodes.
/// Every feature store goes through <see cref="OpenAsync"/> and writes inside
/// <see cref="StoreSql.BeginWrite"/>; SQL is always parameterised and written to run on both.
/// </summary>
public abstract class DataStore : IAsyncDisposable
{
    /// <summary>"SQLite" or "PostgreSQL", for the operator's start line.</summary>
    public abstract string Kind { get; }

    /// <summary>Where the store is, for the same line: the file, or the server and database (never a password).</summary>
    public abstract string Location { get; }

    public abstract int SchemaVersion { get; }

    public abstract DbConnection OpenConnection();

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>Closes the connections the store keeps open for reuse.</summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>PostgreSQL when a connection string is given, otherwise the SQLite file in the data folder.</summary>
    public static DataStore Create(string? connectionString, string sqlitePath) =>
        string.IsNullOrWhiteSpace(connectionString) ? new SqliteStore(sqlitePath) : OpenPostgres(connectionString);

    // Apart, so that the game's embedded server on SQLite never loads the PostgreSQL driver.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static PostgresStore OpenPostgres(string connectionString) => new(connectionString);
}
