/*
 * Runs the operator's backup command: it checks the words and the kind of store, has StoreBackup
 * write the copy on a pool thread, and turns the resulting BackupReport into one line of output.
 * It returns 0 only for a copy whose integrity check found nothing, otherwise 1.
 */
using System.Globalization;

namespace Zorbex.Server.Store;

/// <summary>The operator's "backup" command.</summary>
public static class BackupCommand
{
    public const string Usage = """
          backup [FILE]                           copy the store while the server runs (default: DATA/backups/zorbex-TIME.db);
                                                  the copy is checked with integrity_check and readable by this user only
        """;

    public static async Task<int> RunAsync(DataStore store, TimeProvider time, IReadOnlyList<string> words, TextWriter output, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(time);
        // The command word itself counts, so two words mean one file name.
        if (words.Count > 2)
        {
            await output.WriteLineAsync("backup takes at most one file name.");
            return 1;
        }
        if (store is not SqliteStore file)
        {
            // A shared database is backed up with its own tools, which copy it whole while nodes write.
            await output.WriteLineAsync($"backup copies the SQLite store; this server's store is {store.Kind}: back it up with its own tools (pg_dump).");
            return 1;
        }
        var target = words.Count == 2 ? words[1] : StoreBackup.DefaultPath(file, time.GetUtcNow());
        BackupReport report;
        // Input/output, access and database errors become a message and 1; anything else, a
        // cancellation included, reaches the caller. The token can stop the copy only before it
        // starts, because Write is not given it.
        try
        {
            // The copy reads the whole file; off the caller's thread, the console stays responsive.
            report = await Task.Run(() => StoreBackup.Write(file, target), cancellationToken);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            await output.WriteLineAsync($"No backup written: {exception.Message}");
            return 1;
        }
        // The copy has been written by now, so the message names its path; at most five of the
        // problems found are shown.
        if (!report.IsSound)
        {
            await output.WriteLineAsync($"The backup {report.Path} failed its integrity check: {string.Join("; ", report.Problems.Take(5))}");
            return 1;
        }
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Backed up the store (schema version {report.SchemaVersion}, {report.Bytes} bytes) to {report.Path}; integrity_check ok."));
        return 0;
    }
}
