using Microsoft.Data.Sqlite;

namespace Zorbex.Server.Store;

/// <summary>
/// Copies of the store made while it serves: SQLite's online backup reads one consistent snapshot
/// while the server keeps writing (WAL), into a new file that is this user's alone, like the store.
/// </summary>
public static class StoreBackup
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Where a backup goes when the operator names no file: the data folder's "backups" folder, by time.</summary>
    public static string DefaultPath(SqliteStore store, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(store);
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(store.DatabasePath))!, "backups");
        return Path.Combine(folder, $"zorbex-{now.UtcDateTime:yyyyMMdd-HHmmss}.db");
    }

    /// <summary>
    /// Writes a backup of <paramref name="store"/> to <paramref name="target"/>, which must not exist yet, and
    /// checks the copy with <c>PRAGMA integrity_check</c>.
    /// </summary>
    /// <exception cref="IOException">The file exists already or cannot be made.</exception>
    public static BackupReport Write(SqliteStore store, string target)
    {
        ArgumentNullException.ThrowIfNull(store);
        var path = Path.GetFullPath(target);
        using var source = store.Open();
        CopyTo(source, path);
        using var copy = OpenCopy(path, SqliteOpenMode.ReadOnly);
        var problems = new List<string>();
        using (var check = copy.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            using var reader = check.ExecuteReader();
            while (reader.Read())
            {
                problems.Add(reader.GetString(0));
            }
        }
        var version = Migrations.ReadVersion(copy);
        copy.Close();
        return new BackupReport(path, new FileInfo(path).Length, version, problems is ["ok"] ? [] : problems);
    }

    /// <summary>
    /// Copies the database open on <paramref name="source"/> into a new file at <paramref name="path"/> (mode
    /// 0600, its folder made 0700 when missing), left as one self-contained file.
    /// </summary>
    internal static void CopyTo(SqliteConnection source, string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, OwnerFolder);
            }
        }
        // Made here first so that the copy never exists with a wider mode; SQLite keeps the mode it finds.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerFile;
        }
        try
        {
            using (new FileStream(path, options))
            {
            }
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new IOException($"\"{path}\" exists already; a backup never overwrites a file, so name a new one.");
        }

        try
        {
            using var destination = OpenCopy(path, SqliteOpenMode.ReadWrite);
            source.BackupDatabase(destination);
            using (var journal = destination.CreateCommand())
            {
                // The store runs in WAL; the copy is one file to move, with no side files beside it.
                journal.CommandText = "PRAGMA journal_mode=DELETE;";
                journal.ExecuteNonQuery();
            }
            destination.Close();
        }
        catch
        {
            File.Delete(path);
            throw;
        }
    }

    private static SqliteConnection OpenCopy(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the copy open after the backup is reported done.
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }
}
