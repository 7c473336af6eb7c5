/*
 * Checks what constructing a SqliteStore does to the database file it is given: a new file, a
 * current one, one with steps still to run, and one from a newer server. The constructor runs the
 * migrations, so a test first puts the file into the wanted state, through a store or a plain
 * connection, and then constructs a store on it. The version in schema_info decides which case
 * applies. xUnit makes a new instance for each test, so each has its own file, which Dispose
 * removes.
 */
using Microsoft.Data.Sqlite;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Store;

// About the SQLite file itself: runs with the SQLite store only.
[Trait("Store", "SqliteFile")]
public sealed class MigrationTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"zorbex-migrate-{Guid.NewGuid():N}.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and Windows refuses to
        // delete an open file.
        SqliteConnection.ClearAllPools();
        // File.Delete ignores a file that does not exist, so the side files and copies need not
        // have been made.
        foreach (var file in new[] { _path, _path + "-wal", _path + "-shm" }.Concat(Copies()))
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_new_store_reaches_the_latest_version_and_reopening_changes_nothing()
    {
        var store = new SqliteStore(_path);
        Assert.Equal(Migrations.Latest, store.SchemaVersion);
        using (var connection = store.Open())
        using (var insert = connection.CreateCommand())
        {
            // The row is a marker: had reopening made the tables anew, the count below would be 0
            // instead of 1.
            insert.CommandText = "INSERT INTO players (id, device_id, token_hash, created_at) VALUES ('p', 'd', 'h', 0);";
            insert.ExecuteNonQuery();
        }

        var reopened = new SqliteStore(_path);
        using var again = reopened.Open();
        using var count = again.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players;";
        Assert.Equal(1L, (long)count.ExecuteScalar()!);
        Assert.Equal(Migrations.Latest, Migrations.ReadVersion(again));
    }

    /// <summary>
    /// Copies lie beside the store and begin with its full name; the random part of that name keeps
    /// other tests' copies out.
    /// </summary>
    private string[] Copies() => Directory.GetFiles(Path.GetDirectoryName(_path)!, Path.GetFileName(_path) + ".v*.bak");

    [Fact]
    public void A_store_with_steps_to_run_is_copied_whole_first_and_a_new_or_current_one_is_not()
    {
        var store = new SqliteStore(_path);
        // The first construction met a new file and this one meets a current file; neither may
        // leave a copy.
        _ = new SqliteStore(_path);
        Assert.Empty(Copies());
        using (var connection = store.Open())
        using (var insert = connection.CreateCommand())
        {
            // Only the number goes back to 3. The tables of the later steps stay, which is what
            // makes step 4 collide.
            insert.CommandText = "INSERT INTO players (id, device_id, token_hash, created_at) VALUES ('p', 'd', 'h', 0); UPDATE schema_info SET version = 3;";
            insert.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        Assert.Throws<InvalidOperationException>(() => new SqliteStore(_path)); // step 4 meets the table it makes: the run fails half-way

        // The copy holds the store as the failed run found it: version 3, its player.
        var copy = Assert.Single(Copies());
        Assert.Matches(@"\.v3-\d{8}T\d{6}Z\.bak$", copy);
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the copy. The check is skipped on Windows, where
            // .NET does not support Unix file modes.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        }
        // Read-only, so that looking at the copy cannot change it, and unpooled, so that disposing
        // the connection closes the file before the clean-up.
        using var old = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        old.Open();
        Assert.Equal(3, Migrations.ReadVersion(old));
        using var count = old.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players;";
        Assert.Equal(1L, (long)count.ExecuteScalar()!);
    }

    [Fact]
    public void A_store_from_a_newer_server_is_refused_rather_than_damaged()
    {
        using (var connection = new SqliteConnection($"Data Source={_path}"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // Nothing but the version table is made, so the refusal has to come from the number,
            // here the smallest one that counts as newer.
            create.CommandText = $"CREATE TABLE schema_info (version INTEGER NOT NULL); INSERT INTO schema_info VALUES ({Migrations.Latest + 1});";
            create.ExecuteNonQuery();
        }
        var error = Assert.Throws<InvalidOperationException>(() => new SqliteStore(_path));
        Assert.Contains("newer", error.Message);
    }

    [Fact]
    public async Task A_token_from_before_lifetimes_keeps_working_for_a_lifetime_after_the_upgrade()
    {
        using (var old = new SqliteConnection($"Data Source={_path}"))
        {
            old.Open();
            // Stops at version 1, so the player is inserted under the first schema. Opening the
            // store below runs the remaining steps over that row.
            Migrations.Apply(old, 1);
            using var insert = old.CreateCommand();
            insert.CommandText = "INSERT INTO players (id, device_id, token_hash, created_at) VALUES ('p', 'd', $hash, 0);";
            insert.Parameters.AddWithValue("$hash", Zorbex.Server.Accounts.TokenService.Hash("legacy-token"));
            insert.ExecuteNonQuery();
        }

        var tokens = new Zorbex.Server.Accounts.TokenService(new SqliteStore(_path));
        var check = await tokens.CheckAsync("legacy-token");
        Assert.Equal("p", check.PlayerId);
        // The row's created_at is 0, so a lifetime counted from it would have run out long ago.
        // More than 29 days left shows that it counts from the upgrade.
        Assert.True(check.ExpiresUnixMs > DateTimeOffset.UtcNow.AddDays(29).ToUnixTimeMilliseconds());
        Assert.NotNull(await tokens.IssueMissingCredentialAsync("p"));
    }
}
