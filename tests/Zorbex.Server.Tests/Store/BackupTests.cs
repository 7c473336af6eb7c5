/*
 * Checks the backup command on a real SQLite file, including while the server keeps writing to it.
 * RunAsync starts the command line inside the test process, with its own store on the data folder
 * of a running TestBackend. The copy is then opened directly with SQLite, past the server's code,
 * to check its soundness and count its rows.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Zorbex.Server.Push;

namespace Zorbex.Server.Tests.Store;

[Trait("Category", "Server")]
// About the SQLite file itself: runs with the SQLite store only.
[Trait("Store", "SqliteFile")]
public sealed class BackupTests
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Joins standard output and error into one text, so a check finds a message whichever of the
    /// two it went to. The empty reader gives the command no input to wait for.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await ServerProgram.RunAsync(args, output, error, TextReader.Null);
        return (code, output + error.ToString());
    }

    /// <summary>
    /// Polls every 10 ms and fails the test after 30 seconds, naming what it waited for, so a stuck
    /// writer cannot hang the run.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        var give = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < give, "timed out waiting for " + what);
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// SQLite answers with the single row "ok" for a sound file and with one row per problem
    /// otherwise. Read-only mode keeps the check from creating or changing the file, and without
    /// pooling the file is closed on return.
    /// </summary>
    private static List<string> IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check;";
        using var reader = check.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        return rows;
    }

    /// <summary>
    /// A table name cannot be an SQL parameter, so it goes into the text; callers pass fixed names.
    /// </summary>
    private static long Count(string path, string table)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = $"SELECT COUNT(*) FROM {table};";
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_backup_taken_while_the_server_writes_is_whole_and_the_owners_alone()
    {
        await using var backend = await TestBackend.StartAsync();
        var (player, _) = await backend.SignInAsync();
        var push = backend.Server.Services.GetRequiredService<PushService>();
        var writes = 0;
        using var stop = new CancellationTokenSource();
        // Three writers run at once, so the shared counter needs Interlocked. It rises only after
        // SendAsync has finished, so it never runs ahead of the stored messages.
        var writers = Enumerable.Range(0, 3).Select(w => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await push.SendAsync(player, "test", new Dictionary<string, string> { ["n"] = new string('x', 200) });
                Interlocked.Increment(ref writes);
            }
        })).ToList();
        await Until(() => Volatile.Read(ref writes) > 200, "the first writes");

        // The operator's command line: another store on the same folder, as from a second process.
        var target = Path.Combine(backend.DataFolder, "copies", "nightly.db");
        var (code, output) = await RunAsync("--data", backend.DataFolder, "backup", target);
        var atBackup = Volatile.Read(ref writes);
        // Fifty more writes show that the backup did not leave the server's store locked, and they
        // put the live table ahead of the copy.
        await Until(() => Volatile.Read(ref writes) > atBackup + 50, "writes after the backup");
        await stop.CancelAsync();
        // Waiting for the writers makes the live count below final, and brings up any exception a
        // write threw during the backup.
        await Task.WhenAll(writers);

        Assert.True(code == 0, output);
        Assert.Contains("integrity_check ok", output);
        Assert.Equal(["ok"], IntegrityCheck(target));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OwnerFile, File.GetUnixFileMode(target));
        }
        // One self-contained file, holding a point between the first writes and the last.
        Assert.False(File.Exists(target + "-wal"));
        var copied = Count(target, "push_messages");
        // More than 200 messages were stored before the backup began, and more than 50 after it
        // ended. The copy must therefore hold at least 200 and at least one fewer than the live
        // table.
        Assert.InRange(copied, 200, Count(Path.Combine(backend.DataFolder, BackendServer.StoreFileName), "push_messages") - 1);
        Assert.Equal(1, Count(target, "players"));

        // A backup never overwrites: the older copy stays as it was.
        var before = File.ReadAllBytes(target);
        // Same target again: the command must fail and leave the file byte for byte as it was.
        var (again, refusal) = await RunAsync("--data", backend.DataFolder, "backup", target);
        Assert.Equal(1, again);
        Assert.Contains("exists already", refusal);
        Assert.Equal(before, File.ReadAllBytes(target));
    }

    [Fact]
    public async Task A_backup_without_a_file_goes_to_the_data_folders_backups()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.SignInAsync();
        var (code, output) = await RunAsync("--data", backend.DataFolder, "backup");
        Assert.True(code == 0, output);
        var folder = Path.Combine(backend.DataFolder, "backups");
        var copy = Assert.Single(Directory.GetFiles(folder));
        // The name is made of eight digits, a dash and six digits, and the full path must also
        // appear in the output.
        Assert.Matches(@"zorbex-\d{8}-\d{6}\.db$", copy);
        Assert.Contains(copy, output);
        Assert.Equal(["ok"], IntegrityCheck(copy));
        if (!OperatingSystem.IsWindows())
        {
            // A folder needs the execute bit to be entered, so its owner has that on top of read
            // and write; group and others have nothing.
            Assert.Equal(OwnerFile | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        // Two target files are a usage error. The pattern just unpacks the exit code from the
        // returned pair.
        Assert.Equal(1, await RunAsync("--data", backend.DataFolder, "backup", "a.db", "b.db") is var (two, _) ? two : -1);
    }
}
