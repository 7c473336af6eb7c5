using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Analytics;

/// <summary>Analytics events, user properties and crash reports, kept per player for the operator's counts.</summary>
public sealed class AnalyticsStore
{
    private readonly SqliteStore _store;

    public AnalyticsStore(SqliteStore store) => _store = store;

    public async Task AddAsync(string playerId, AnalyticsBatch batch, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction();
        foreach (var item in batch.Events ?? [])
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO analytics_events (player_id, name, parameters, occurred_at) VALUES ($player, $name, $params, $at);";
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$name", item.Name);
            insert.Parameters.AddWithValue("$params", JsonSerializer.Serialize(item.Parameters ?? [], BackendJson.Options));
            insert.Parameters.AddWithValue("$at", item.UnixMs);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        foreach (var (name, value) in batch.UserProperties ?? [])
        {
            await using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = """
                INSERT INTO user_properties (player_id, name, value) VALUES ($player, $name, $value)
                ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value;
                """;
            upsert.Parameters.AddWithValue("$player", playerId);
            upsert.Parameters.AddWithValue("$name", name);
            upsert.Parameters.AddWithValue("$value", value ?? "");
            await upsert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task AddCrashAsync(string playerId, CrashReportBody report, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO crash_reports (player_id, user_id, message, stack_trace, keys, occurred_at)
            VALUES ($player, $user, $message, $stack, $keys, $at);
            """;
        insert.Parameters.AddWithValue("$player", playerId);
        insert.Parameters.AddWithValue("$user", report.UserId ?? "");
        insert.Parameters.AddWithValue("$message", report.Message ?? "");
        insert.Parameters.AddWithValue("$stack", report.StackTrace ?? "");
        insert.Parameters.AddWithValue("$keys", JsonSerializer.Serialize(report.Keys ?? [], BackendJson.Options));
        insert.Parameters.AddWithValue("$at", report.UnixMs);
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Event names with how often each was logged, most frequent first.</summary>
    public async Task<IReadOnlyList<(string Name, long Count)>> CountByEventAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT name, COUNT(*) FROM analytics_events GROUP BY name ORDER BY COUNT(*) DESC, name;";
        var counts = new List<(string, long)>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            counts.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        return counts;
    }

    public async Task<long> CountCrashesAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM crash_reports;";
        return (long)(await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
    }

    public async Task<string?> UserPropertyAsync(string playerId, string name, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT value FROM user_properties WHERE player_id = $player AND name = $name;";
        query.Parameters.AddWithValue("$player", playerId);
        query.Parameters.AddWithValue("$name", name);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }
}
