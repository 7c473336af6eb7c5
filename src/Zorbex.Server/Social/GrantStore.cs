using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Zorbex.Server.Push;
using Zorbex.Server.Store;

namespace Zorbex.Server.Social;

/// <summary>
/// Goods the back end gives a player, each kept under an id until the player's game acknowledges it.
/// The push message carries only the id: the game fetches the goods from here, so a push alone grants
/// nothing and a grant missed or half-applied is fetched again at the next start.
/// </summary>
public sealed class GrantStore
{
    private readonly DataStore _store;
    private readonly PushService _push;
    private readonly TimeProvider _time;

    public GrantStore(DataStore store, PushService push, TimeProvider time)
    {
        _store = store;
        _push = push;
        _time = time;
    }

    public sealed record Grant(string Id, string Source, IReadOnlyList<KeyValuePair<string, string>> Pairs, bool Acknowledged);

    public Task<DbConnection> OpenAsync(CancellationToken ct) => _store.OpenAsync(ct);

    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a grant inside the caller's transaction; returns its id. The pairs must have passed <see cref="GrantRules.Check"/>.</summary>
    public async Task<long> InsertAsync(DbConnection c, DbTransaction t, string playerId, string source, IReadOnlyList<KeyValuePair<string, string>> pairs, CancellationToken ct)
    {
        await using var insert = c.CreateCommand();
        insert.Transaction = t;
        insert.CommandText = """
            INSERT INTO grants (player_id, source, pairs, created_at) VALUES (@p, @s, @d, @now)
            RETURNING id;
            """;
        insert.Parameters.AddWithValue("@p", playerId);
        insert.Parameters.AddWithValue("@s", source);
        insert.Parameters.AddWithValue("@d", JsonSerializer.Serialize(pairs.Select(p => new[] { p.Key, p.Value })));
        insert.Parameters.AddWithValue("@now", NowMs);
        return (long)(await insert.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    /// <summary>Tells the player's game that a grant waits; the message holds only the id.</summary>
    public async Task AnnounceAsync(string playerId, long grantId, CancellationToken ct) =>
        await _push.SendAsync(playerId, "grant", new Dictionary<string, string> { ["grantId"] = Text(grantId) }, ct).ConfigureAwait(false);

    /// <summary>
    /// Gives a player goods: refused whole (null, with the reason) when a pair is bad or there is no such
    /// player; otherwise stored and announced.
    /// </summary>
    public async Task<(long? Id, string? Refusal)> GiveAsync(string playerId, string source, IReadOnlyList<KeyValuePair<string, string>> pairs, CancellationToken ct)
    {
        if (GrantRules.Check(pairs) is { } bad)
        {
            return (null, bad);
        }
        long id;
        await using (var c = await OpenAsync(ct).ConfigureAwait(false))
        {
            await using var t = await c.BeginWriteAsync(ct).ConfigureAwait(false);
            if (!await PlayerExistsAsync(c, t, playerId, ct).ConfigureAwait(false))
            {
                return (null, $"No player is named \"{playerId}\".");
            }
            id = await InsertAsync(c, t, playerId, source, pairs, ct).ConfigureAwait(false);
            await t.CommitAsync(ct).ConfigureAwait(false);
        }
        await AnnounceAsync(playerId, id, ct).ConfigureAwait(false);
        return (id, null);
    }

    public static async Task<bool> PlayerExistsAsync(DbConnection c, DbTransaction? t, string playerId, CancellationToken ct)
    {
        await using var find = c.CreateCommand();
        find.Transaction = t;
        find.CommandText = "SELECT 1 FROM players WHERE id = @p;";
        find.Parameters.AddWithValue("@p", playerId);
        return await find.ExecuteScalarAsync(ct).ConfigureAwait(false) is not null;
    }

    /// <summary>The player's grants, oldest first: all of them, or only those not yet acknowledged.</summary>
    public async Task<List<Grant>> ListAsync(string playerId, bool pendingOnly, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var list = c.CreateCommand();
        list.CommandText = "SELECT id, source, pairs, acknowledged_at FROM grants WHERE player_id = @p"
            + (pendingOnly ? " AND acknowledged_at IS NULL" : "") + " ORDER BY id LIMIT 200;";
        list.Parameters.AddWithValue("@p", playerId);
        var grants = new List<Grant>();
        await using var r = await list.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            grants.Add(Read(r));
        }
        return grants;
    }

    /// <summary>One of the player's grants; null when the id is unknown or another player's.</summary>
    public async Task<Grant?> FindAsync(string playerId, long grantId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var find = c.CreateCommand();
        find.CommandText = "SELECT id, source, pairs, acknowledged_at FROM grants WHERE id = @id AND player_id = @p;";
        find.Parameters.AddWithValue("@id", grantId);
        find.Parameters.AddWithValue("@p", playerId);
        await using var r = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? Read(r) : null;
    }

    /// <summary>Marks the player's own grants among the ids as applied; returns how many changed.</summary>
    public async Task<int> AcknowledgeAsync(string playerId, IEnumerable<long> grantIds, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var t = await c.BeginWriteAsync(ct).ConfigureAwait(false);
        var changed = 0;
        foreach (var id in grantIds.Distinct())
        {
            await using var ack = c.CreateCommand();
            ack.Transaction = t;
            ack.CommandText = "UPDATE grants SET acknowledged_at = @now WHERE id = @id AND player_id = @p AND acknowledged_at IS NULL;";
            ack.Parameters.AddWithValue("@now", NowMs);
            ack.Parameters.AddWithValue("@id", id);
            ack.Parameters.AddWithValue("@p", playerId);
            changed += await ack.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return changed;
    }

    private static Grant Read(DbDataReader r)
    {
        var pairs = JsonSerializer.Deserialize<string[][]>(r.GetString(2))!.Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList();
        return new Grant(Text(r.GetInt64(0)), r.GetString(1), pairs, !r.IsDBNull(3));
    }

    public static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
