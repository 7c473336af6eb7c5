using System.Data.Common;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zorbex.Server.Store;

namespace Zorbex.Server.Hosting;

/// <summary>
/// Ready only while the store takes a write: a read would pass on a full disk, a read-only mount or a
/// lock another process never lets go of.
/// </summary>
public sealed class StoreWriteHealthCheck(DataStore store) : IHealthCheck
{
    /// <summary>How long the check waits for the write lock; a server that waits longer is not ready.</summary>
    private const int LockWaitMs = 1000;

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await store.OpenAsync(cancellationToken).ConfigureAwait(false);
            // One statement a command: a failure after a statement that returns a row (the pragma's) is not reported.
            var sqlite = store is SqliteStore;
            const string Probe = "CREATE TABLE IF NOT EXISTS health_probe (id INTEGER PRIMARY KEY CHECK (id = 1), checked_at INTEGER NOT NULL);";
            foreach (var statement in new[]
            {
                sqlite ? $"PRAGMA busy_timeout={LockWaitMs};" : $"SET lock_timeout = {LockWaitMs};",
                sqlite ? Probe : Migrations.ForPostgres(Probe),
                "INSERT INTO health_probe (id, checked_at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at;",
            })
            {
                await using var write = connection.CreateCommand();
                // The client library retries a busy store until the command's time-out: the check waits no longer than the lock wait.
                write.CommandTimeout = LockWaitMs / 1000;
                write.CommandText = statement;
                write.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            return HealthCheckResult.Healthy("the store takes writes");
        }
        catch (DbException exception)
        {
            return HealthCheckResult.Unhealthy($"the store cannot write: {exception.Message}");
        }
    }
}
