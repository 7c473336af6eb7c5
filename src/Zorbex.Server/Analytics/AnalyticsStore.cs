using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Analytics;

/// <summary>
/// Analytics events, user properties and crash reports, kept per player for the operator's counts.
/// Each account may store so many bytes a day, and so may each address: accounts are free to make, so
/// one machine signing in many of them still cannot fill the disk.
/// </summary>
public sealed class AnalyticsStore
{
    private readonly DataStore _store;
    private readonly TimeProvider _time;

    /// <param name="bytesPerDay">What one account may store per UTC day; 0 for no quota.</param>
    /// <param name="bytesPerAddressPerDay">What all accounts of one address may store per UTC day together; 0 for no quota.</param>
    public AnalyticsStore(DataStore store, long bytesPerDay = 0, TimeProvider? time = null, long bytesPerAddressPerDay = 0)
    {
        _store = store;
        BytesPerDay = Math.Max(0, bytesPerDay);
        BytesPerAddressPerDay = Math.Max(0, bytesPerAddressPerDay);
        _time = time ?? TimeProvider.System;
    }

    public long BytesPerDay { get; }

    public long BytesPerAddressPerDay { get; }

    /// <summary>Stores a batch whole, or nothing when it would take the account or its address past today's quota.</summary>
    /// <param name="address">The caller's network address as <see cref="AddressKey"/> gives it; null counts against no address.</param>
    public async Task<AnalyticsQuota> AddAsync(string playerId, string? address, AnalyticsBatch batch, CancellationToken cancellationToken)
    {
        var rows = (batch.Events ?? []).Select(e => (e.Name, Parameters: JsonSerializer.Serialize(e.Parameters ?? [], BackendJson.Options), e.UnixMs)).ToList();
        var size = rows.Sum(r => (long)Encoding.UTF8.GetByteCount(r.Name) + Encoding.UTF8.GetByteCount(r.Parameters) + 8)
            + (batch.UserProperties ?? []).Sum(p => (long)Encoding.UTF8.GetByteCount(p.Key) + Encoding.UTF8.GetByteCount(p.Value ?? ""));
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        if (await TakeQuotaAsync(connection, transaction, playerId, address, size, cancellationToken).ConfigureAwait(false) is not AnalyticsQuota.Stored and var refused)
        {
            return refused;
        }
        foreach (var item in rows)
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO analytics_events (player_id, name, parameters, occurred_at, stored_at) VALUES (@player, @name, @params, @at, @stored);";
            insert.Parameters.AddWithValue("@player", playerId);
            insert.Parameters.AddWithValue("@name", item.Name);
            insert.Parameters.AddWithValue("@params", item.Parameters);
            insert.Parameters.AddWithValue("@at", item.UnixMs);
            insert.Parameters.AddWithValue("@stored", _time.GetUtcNow().ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        foreach (var (name, value) in batch.UserProperties ?? [])
        {
            await using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = """
                INSERT INTO user_properties (player_id, name, value) VALUES (@player, @name, @value)
                ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value;
                """;
            upsert.Parameters.AddWithValue("@player", playerId);
            upsert.Parameters.AddWithValue("@name", name);
            upsert.Parameters.AddWithValue("@value", value ?? "");
            await upsert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return AnalyticsQuota.Stored;
    }

    /// <summary>Stores a crash report, or nothing when it would take the account or its address past today's quota.</summary>
    public async Task<AnalyticsQuota> AddCrashAsync(string playerId, string? address, CrashReportBody report, CancellationToken cancellationToken)
    {
        var keys = JsonSerializer.Serialize(report.Keys ?? [], BackendJson.Options);
        var size = (long)Encoding.UTF8.GetByteCount(report.UserId ?? "") + Encoding.UTF8.GetByteCount(report.Message ?? "")
            + Encoding.UTF8.GetByteCount(report.StackTrace ?? "") + Encoding.UTF8.GetByteCount(keys) + 8;
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        if (await TakeQuotaAsync(connection, transaction, playerId, address, size, cancellationToken).ConfigureAwait(false) is not AnalyticsQuota.Stored and var refused)
        {
            return refused;
        }
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO crash_reports (player_id, user_id, message, stack_trace, keys, occurred_at, stored_at)
            VALUES (@player, @user, @message, @stack, @keys, @at, @stored);
            """;
        insert.Parameters.AddWithValue("@player", playerId);
        insert.Parameters.AddWithValue("@user", report.UserId ?? "");
        insert.Parameters.AddWithValue("@message", report.Message ?? "");
        insert.Parameters.AddWithValue("@stack", report.StackTrace ?? "");
        insert.Parameters.AddWithValue("@keys", keys);
        insert.Parameters.AddWithValue("@at", report.UnixMs);
        insert.Parameters.AddWithValue("@stored", _time.GetUtcNow().ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return AnalyticsQuota.Stored;
    }

    /// <summary>
    /// The key an address is counted under: an IPv4 address as it is (also when it comes mapped into
    /// IPv6), an IPv6 address by its /64 network, since one host is handed a whole /64 to pick from.
    /// </summary>
    public static string? AddressKey(IPAddress? address)
    {
        if (address is null)
        {
            return null;
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>
    /// Counts <paramref name="size"/> bytes against the account's day and the address's, unless either
    /// passes its quota; the caller's transaction is rolled back on a refusal, so neither is counted then.
    /// </summary>
    private async Task<AnalyticsQuota> TakeQuotaAsync(DbConnection connection, DbTransaction transaction, string playerId, string? address,
        long size, CancellationToken cancellationToken)
    {
        var day = _time.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000;
        // One statement each, so two batches at once cannot both slip under a quota.
        if (BytesPerDay > 0 && !await TakeAsync("analytics_usage", "player_id", playerId, BytesPerDay).ConfigureAwait(false))
        {
            return AnalyticsQuota.AccountFull;
        }
        if (BytesPerAddressPerDay > 0 && address is not null
            && !await TakeAsync("analytics_address_usage", "address", address, BytesPerAddressPerDay).ConfigureAwait(false))
        {
            return AnalyticsQuota.AddressFull;
        }
        return AnalyticsQuota.Stored;

        async Task<bool> TakeAsync(string table, string keyColumn, string key, long quota)
        {
            await using var take = connection.CreateCommand();
            take.Transaction = transaction;
            // The table and column are the two fixed pairs above, never outside input.
            take.CommandText = $"""
                INSERT INTO {table} ({keyColumn}, day, bytes) SELECT @key, @day, @size WHERE @size <= @quota
                ON CONFLICT ({keyColumn}, day) DO UPDATE SET bytes = {table}.bytes + excluded.bytes WHERE {table}.bytes + excluded.bytes <= @quota;
                """;
            take.Parameters.AddWithValue("@key", key);
            take.Parameters.AddWithValue("@day", day);
            take.Parameters.AddWithValue("@size", size);
            take.Parameters.AddWithValue("@quota", quota);
            return await take.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
        }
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
        query.CommandText = "SELECT value FROM user_properties WHERE player_id = @player AND name = @name;";
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@name", name);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }
}
