using Microsoft.Data.Sqlite;

namespace Zorbex.Server.Store;

/// <summary>
/// The back end's SQLite file: hands out open connections and brings the schema up to date once,
/// when it is created. Every feature store goes through <see cref="OpenAsync"/>; SQL is always
/// parameterised.
/// </summary>
public sealed class SqliteStore
{
    private readonly string _connectionString;

    public SqliteStore(string databasePath)
    {
        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Another process (the operator command line) may hold the write lock for a moment.
            DefaultTimeout = 10,
        }.ToString();
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // WAL lets the operator's commands read while the server writes.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        SchemaVersion = Migrations.Apply(connection);
    }

    public string DatabasePath { get; }

    public int SchemaVersion { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }
}
