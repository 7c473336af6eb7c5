using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zorbex.Server.Store;

/// <summary>
/// The back end's SQLite file, the default store: hands out open connections and brings the schema up
/// to date once, when it is created. The file holds every account's secrets (as hashes) and saves, so it and its folder
/// are this user's alone.
/// </summary>
public sealed class SqliteStore : DataStore
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string _connectionString;

    /// <exception cref="InvalidOperationException">The file is not a store this server can open (damaged, or from a newer server).</exception>
    public SqliteStore(string databasePath)
    {
        DatabasePath = databasePath;
        PrepareFiles(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Another process (the operator command line) may hold the write lock for a moment.
            DefaultTimeout = 10,
        }.ToString();
        try
        {
            using var connection = Open();
            using (var wal = connection.CreateCommand())
            {
                // WAL lets the operator's commands read while the server writes.
                wal.CommandText = "PRAGMA journal_mode=WAL;";
                wal.ExecuteNonQuery();
            }
            SchemaVersion = Migrations.Apply(connection);
        }
        catch (SqliteException exception)
        {
            SqliteConnection.ClearAllPools();
            throw new InvalidOperationException(
                $"The store \"{databasePath}\" cannot be opened ({exception.Message}); move it aside to start with an empty one, or restore a backup.", exception);
        }
        // SQLite makes its side files with the store's mode; older ones are tightened all the same.
        TightenFile(databasePath + "-wal");
        TightenFile(databasePath + "-shm");
    }

    /// <summary>Makes the folder (0700) and an empty store file (0600), or tightens them when they exist.</summary>
    public static void PrepareFiles(string databasePath)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath))!;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerFolder);
        }
        // A shared folder such as /tmp (sticky) is not ours to close.
        var mode = File.GetUnixFileMode(folder);
        if ((mode & UnixFileMode.StickyBit) == 0 && (mode & ~OwnerFolder) != 0)
        {
            File.SetUnixFileMode(folder, mode & OwnerFolder);
        }
        if (!File.Exists(databasePath))
        {
            // An empty file is an empty SQLite database; made here so it never exists with a wider mode.
            using var created = new FileStream(databasePath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerFile,
            });
        }
        TightenFile(databasePath);
    }

    private static void TightenFile(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path) && (File.GetUnixFileMode(path) & ~OwnerFile) != 0)
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & OwnerFile);
        }
    }

    public string DatabasePath { get; }

    public override string Kind => "SQLite";

    public override string Location => DatabasePath;

    public override int SchemaVersion { get; }

    public override DbConnection OpenConnection() => Open();

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }
}
