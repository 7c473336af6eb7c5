/*
 * Checks the Unix permissions that opening a SQLite store leaves on its file and folder. One test
 * looks at a store made by a running back end, one loosens an existing store and opens it again,
 * and one puts the store in a shared folder, whose mode must not change. On Windows, which has no
 * such modes, the tests return at once and count as passed.
 */
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Store;

/// <summary>The store holds every account's secrets: only its own user may read it or list its folder.</summary>
// About the SQLite file itself: runs with the SQLite store only.
[Trait("Store", "SqliteFile")]
public sealed class StoreFileModeTests : IDisposable
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// On a folder the execute bit is the right to enter it, so files are expected at 0600 and
    /// folders at 0700.
    /// </summary>
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-modes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Nothing here creates the data folder beforehand, so the store makes it and is answerable for
    /// its mode.
    /// </summary>
    private string Database => Path.Combine(_folder, "data", BackendServer.StoreFileName);

    [Trait("Category", "Server")]
    [Fact]
    public async Task A_new_store_and_its_folder_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        await using var backend = await TestBackend.StartAsync(o => o.DataFolder = Path.GetDirectoryName(Database)!);
        await backend.SignInAsync(); // writes, so the side files exist
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(Database)!));
        // The pattern also matches the side files SQLite keeps next to the database while the back
        // end is still running.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(Database)!, BackendServer.StoreFileName + "*"))
        {
            Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void An_older_store_left_open_to_others_is_tightened_at_start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var open = UnixFileMode.OtherRead | UnixFileMode.GroupRead;
        // The first opening only creates the store. Folder and file are then loosened to 0755 and
        // 0644, and the second opening has to bring them back.
        _ = new SqliteStore(Database);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.SetUnixFileMode(Path.GetDirectoryName(Database)!, OwnerFolder | open | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(Database, OwnerFile | open);

        _ = new SqliteStore(Database);

        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(Database)!));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(Database));
    }

    [Fact]
    public void A_shared_folder_such_as_the_temporary_one_is_left_as_it_is()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Directory.CreateDirectory(_folder);
        // This is mode 1770, set explicitly because the process's umask can take bits away when a
        // folder is created. Unlike the 0755 folder above it must stay as it is, while the file in
        // it is still 0600.
        var shared = UnixFileMode.StickyBit | OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute;
        File.SetUnixFileMode(_folder, shared);
        _ = new SqliteStore(Path.Combine(_folder, "shared.db"));
        Assert.Equal(shared, File.GetUnixFileMode(_folder));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(_folder, "shared.db")));
    }
}
