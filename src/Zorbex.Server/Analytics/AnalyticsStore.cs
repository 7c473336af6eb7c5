using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Analytics;

/// <summary>
/// Analytics events, user properties and crash reports, kept per player for the operator's counts.
/// Each account may store so many bytes a day, so no one client can fill the disk.
/// </summary>
public sealed class AnalyticsStore
{
    private readonly SqliteStore _store;
    private readonly TimeProvider _time;

    /// <param name="bytesPerDay">What one account may store per UTC day; 0 for no quota.</param>
    public AnalyticsStore(SqliteStore store, long bytesPerDay = 0, TimeProvider? time = null)
    {
        _store = store;
        BytesPerDay = Math.Max(0, bytesPerDay);
        _time = time ?? TimeProvider.System;
    }

    public long BytesPerDay { get; }

    /// <summary>Stores a batch whole, or nothing and false when it would take the account past today's quota.</summary>
    public async Task<bool> AddAsync(string playerId, AnalyticsBatch batch, CancellationToken cancellationToken)
    {
        var rows = (batch.Events ?? []).Select(e => (e.Name, Parameters: JsonSerializer.Serialize(e.Parameters ?? [], BackendJson.Options), e.UnixMs)).ToList();
        var size = rows.Sum(r => (long)Encoding.UTF8.GetByteCount(r.Name) + Encoding.UTF8.GetByteCount(r.Parameters) + 8)
            + (batch.UserProperties ?? []).Sum(p => (long)Encoding.UTF8.GetByteCount(p.Key) + Encoding.UTF8.GetByteCount(p.Value ?? ""));
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction();
        if (!await TakeQuotaAsync(connection, transaction, playerId, size, cancellationToken).ConfigureAwait(false))
        {
            return false;
        }
        foreach (var item in rows)
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO analytics_events (player_id, name, parameters, occurred_at) VALUES ($player, $name, $params, $at);";
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$name", item.Name);
            insert.Parameters.AddWithValue("$params", item.Parameters);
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
        return true;
    }

    /// <summary>Stores a crash report, or nothing and false when it would take the account past today's quota.</summary>
    public async Task<bool> AddCrashAsync(string playerId, CrashReportBody report, CancellationToken cancellationToken)
    {
        var keys = JsonSerializer.Serialize(report.Keys ?? [], BackendJson.Options);
        var size = (long)Encoding.UTF8.GetByteCount(report.UserId ?? "") + Encoding.UTF8.GetByteCount(report.Message ?? "")
            + Encoding.UTF8.GetByteCount(report.StackTrace ?? "") + Encoding.UTF8.GetByteCount(keys) + 8;
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction();
        if (!await TakeQuotaAsync(connection, transaction, playerId, size, cancellationToken).ConfigureAwait(false))
        {
            return false;
        }
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO crash_reports (player_id, user_id, message, stack_trace, keys, occurred_at)
            VALUES ($player, $user, $message, $stack, $keys, $at);
            """;
        insert.Parameters.AddWithValue("$player", playerId);
        insert.Parameters.AddWithValue("$user", report.UserId ?? "");
        insert.Parameters.AddWithValue("$message", report.Message ?? "");
        insert.Parameters.AddWithValue("$stack", report.StackTrace ?? "");
        insert.Parameters.AddWithValue("$keys", keys);
        insert.Parameters.AddWithValue("$at", report.UnixMs);
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>Counts <paramref name="size"/> bytes against the account's day, unless that passes the quota.</summary>
    private async Task<bool> TakeQuotaAsync(SqliteConnection connection, SqliteTransaction transaction, string playerId, long size, CancellationToken cancellationToken)
    {
        if (BytesPerDay == 0)
        {
            return true;
        }
        await using var take = connection.CreateCommand();
        take.Transaction = transaction;
        // One statement, so two batches of one account at once cannot both slip under the quota.
        take.CommandText = """
            INSERT INTO analytics_usage (player_id, day, bytes) SELECT $player, $day, $size WHERE $size <= $quota
            ON CONFLICT (player_id, day) DO UPDATE SET bytes = bytes + excluded.bytes WHERE bytes + excluded.bytes <= $quota;
            """;
        take.Parameters.AddWithValue("$player", playerId);
        take.Parameters.AddWithValue("$day", _time.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000);
        take.Parameters.AddWithValue("$size", size);
        take.Parameters.AddWithValue("$quota", BytesPerDay);
        return await take.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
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
