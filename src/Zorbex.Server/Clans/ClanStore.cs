using System.Data.Common;
using Zorbex.Server.Leagues;
using Zorbex.Server.Store;

namespace Zorbex.Server.Clans;

/// <summary>
/// Clans, their members, chat history and letters. A change is made inside one immediate transaction
/// (<see cref="BeginWrite"/>), so its checks (the member count, a pending invitation, the roles) and
/// its writes see the same store and racing calls are taken one at a time.
/// </summary>
public sealed class ClanStore
{
    public const int KeptChatLines = 100;
    public const int KeptLeaderMessages = 50;
    public const int MaxListed = 50;

    private const string ClanColumns = """
        c.id, c.name, c.tag, c.description, c.emblem, c.clan_type, c.flag_id, c.min_league, c.min_level,
        (SELECT COUNT(*) FROM clan_members m WHERE m.clan_id = c.id) AS members,
        (SELECT COALESCE(SUM(s.score), 0) FROM clan_members m JOIN match_scores s ON s.player_id = m.player_id AND s.created_at >= m.joined_at
            WHERE m.clan_id = c.id) AS total
        """;

    private readonly DataStore _store;
    private readonly TimeProvider _time;

    public ClanStore(DataStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The back end's time in ticks (100 ns since the year 1), the unit of the game's chat times.</summary>
    public long NowTicks => _time.GetUtcNow().UtcTicks;

    /// <summary>Called at named points inside a change's transaction; tests make it throw to interrupt a change half-way.</summary>
    internal Action<string>? FaultPoint { get; set; }

    internal void Reach(string point) => FaultPoint?.Invoke(point);

    /// <summary>(clan id, player id): a member left or was removed, raised once the change has committed and awaited before the call answers.</summary>
    public event Func<string, string, Task>? MemberRemoved;

    internal async Task ReportRemovedAsync(string clanId, string playerId)
    {
        foreach (var handler in MemberRemoved?.GetInvocationList().Cast<Func<string, string, Task>>() ?? [])
        {
            await handler(clanId, playerId).ConfigureAwait(false);
        }
    }

    public Task<DbConnection> OpenAsync(CancellationToken cancellationToken) => _store.OpenAsync(cancellationToken);

    /// <summary>An immediate transaction: the write lock is taken before anything is read.</summary>
    public static DbTransaction BeginWrite(DbConnection connection) => connection.BeginWrite();

    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string Name, object Value)[] values)
    {
        var command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    private static async Task<int> RunAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct, params (string Name, object Value)[] values)
    {
        await using var command = Command(c, t, sql, values);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    private static ClanRecord ReadClan(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), (ClanJoinType)r.GetInt32(5), r.GetInt32(6),
        r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.GetInt64(10));

    public async Task<ClanRecord?> ClanAsync(DbConnection c, DbTransaction? t, string clanId, CancellationToken ct)
    {
        await using var query = Command(c, t, $"SELECT {ClanColumns} FROM clans c WHERE c.id = @id;", ("@id", clanId));
        await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? ReadClan(reader) : null;
    }

    /// <summary>
    /// Clans whose folded name holds <paramref name="foldedName"/>, of the flag (any when below 0), whose
    /// minimum level lies from <paramref name="minLevel"/> to <paramref name="maxLevel"/> and whose minimum
    /// league is at most <paramref name="maxLeague"/>; best score first, at most <see cref="MaxListed"/>.
    /// </summary>
    public async Task<List<ClanRecord>> SearchAsync(string foldedName, int flagId, int minLevel, int maxLevel, int maxLeague, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        await using var query = Command(c, null, $"""
            SELECT {ClanColumns} FROM clans c
            WHERE c.folded LIKE @name ESCAPE '\' AND (@flag < 0 OR c.flag_id = @flag)
                AND c.min_level >= @minLevel AND c.min_level <= @maxLevel AND c.min_league <= @maxLeague
            ORDER BY total DESC, members DESC, c.created_at, c.id
            LIMIT {MaxListed};
            """,
            ("@name", "%" + LikeEscape(foldedName) + "%"), ("@flag", flagId), ("@minLevel", minLevel), ("@maxLevel", maxLevel), ("@maxLeague", maxLeague));
        var list = new List<ClanRecord>();
        await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add(ReadClan(reader));
        }
        return list;
    }

    private static string LikeEscape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>The clan's members: the leader first, then co-leaders, wisers and members, each by joining time.</summary>
    public async Task<List<ClanMemberRecord>> MembersAsync(DbConnection c, DbTransaction? t, string clanId, CancellationToken ct)
    {
        var rows = new List<(string Id, string Name, int Level, int Flag, ClanRole Role, long Score, long Last)>();
        await using (var query = Command(c, t, """
            SELECT m.player_id, COALESCE(n.nickname, ''), COALESCE(pr.level, 0), COALESCE(pr.flag_id, -1), m.role,
                (SELECT COALESCE(SUM(s.score), 0) FROM match_scores s WHERE s.player_id = m.player_id AND s.created_at >= m.joined_at),
                (SELECT COALESCE(MAX(s.created_at), -1) FROM match_scores s WHERE s.player_id = m.player_id)
            FROM clan_members m
            LEFT JOIN player_names n ON n.player_id = m.player_id
            LEFT JOIN profiles pr ON pr.player_id = m.player_id
            WHERE m.clan_id = @clan
            ORDER BY CASE m.role WHEN 2 THEN 0 WHEN 3 THEN 1 WHEN 4 THEN 2 ELSE 3 END, m.joined_at, m.player_id;
            """, ("@clan", clanId)))
        {
            await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), (ClanRole)reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6)));
            }
        }
        var members = new List<ClanMemberRecord>(rows.Count);
        foreach (var r in rows)
        {
            members.Add(new ClanMemberRecord(r.Id, r.Name, r.Level, await LeagueOfAsync(c, t, r.Id, ct).ConfigureAwait(false), r.Flag, r.Score, r.Last, r.Role));
        }
        return members;
    }

    /// <summary>The clan and role of a player, or null when they are in none.</summary>
    public async Task<(string ClanId, ClanRole Role)?> MembershipAsync(DbConnection c, DbTransaction? t, string playerId, CancellationToken ct)
    {
        await using var query = Command(c, t, "SELECT clan_id, role FROM clan_members WHERE player_id = @p;", ("@p", playerId));
        await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? (reader.GetString(0), (ClanRole)reader.GetInt32(1)) : null;
    }

    /// <summary>The player's role in the clan, or null when they are not in it.</summary>
    public async Task<ClanRole?> RoleInAsync(DbConnection c, DbTransaction? t, string clanId, string playerId, CancellationToken ct) =>
        await MembershipAsync(c, t, playerId, ct).ConfigureAwait(false) is { } m && m.ClanId == clanId ? m.Role : null;

    /// <summary>The player's name, level, flag and league from the back end's records; null for an unknown account.</summary>
    public async Task<PlayerFacts?> FactsAsync(DbConnection c, DbTransaction? t, string playerId, CancellationToken ct)
    {
        string name;
        int level, flag;
        await using (var query = Command(c, t, """
            SELECT COALESCE(n.nickname, ''), COALESCE(pr.level, 0), COALESCE(pr.flag_id, -1)
            FROM players pl
            LEFT JOIN player_names n ON n.player_id = pl.id
            LEFT JOIN profiles pr ON pr.player_id = pl.id
            WHERE pl.id = @p;
            """, ("@p", playerId)))
        {
            await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                return null;
            }
            (name, level, flag) = (reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2));
        }
        return new PlayerFacts(playerId, name, level, flag, await LeagueOfAsync(c, t, playerId, ct).ConfigureAwait(false));
    }

    /// <summary>
    /// The league the back end has the player in: their latest week's placement, or the league their
    /// latest week result gave when that is newer; the first league for a player never placed.
    /// </summary>
    public static async Task<int> LeagueOfAsync(DbConnection c, DbTransaction? t, string playerId, CancellationToken ct)
    {
        (long Week, int League)? place = null, result = null;
        await using (var query = Command(c, t, "SELECT week, league_id FROM league_places WHERE player_id = @p ORDER BY week DESC LIMIT 1;", ("@p", playerId)))
        {
            await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                place = (reader.GetInt64(0), reader.GetInt32(1));
            }
        }
        await using (var query = Command(c, t, "SELECT week, new_league_id FROM week_results WHERE player_id = @p ORDER BY week DESC LIMIT 1;", ("@p", playerId)))
        {
            await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                result = (reader.GetInt64(0), reader.GetInt32(1));
            }
        }
        return (place, result) switch
        {
            ({ } p, { } r) => r.Week >= p.Week ? r.League : p.League,
            ({ } p, null) => p.League,
            (null, { } r) => r.League,
            _ => LeagueLadder.First,
        };
    }

    /// <summary>Stores a new clan; false when its folded name is taken.</summary>
    public async Task<bool> InsertClanAsync(DbConnection c, DbTransaction t, ClanRecord clan, string folded, CancellationToken ct)
    {
        // A taken name or a player already in a clan is the unique key's answer.
        return await t.TryUniqueAsync(() => RunAsync(c, t, """
                    INSERT INTO clans (id, name, folded, tag, description, emblem, clan_type, flag_id, min_league, min_level, created_at)
                    VALUES (@id, @name, @folded, @tag, @desc, @emblem, @type, @flag, @league, @level, @now);
                    """, ct, ("@id", clan.Id), ("@name", clan.Name), ("@folded", folded), ("@tag", clan.Tag), ("@desc", clan.Description),
                    ("@emblem", clan.Emblem), ("@type", (int)clan.Type), ("@flag", clan.FlagId), ("@league", clan.MinLeague), ("@level", clan.MinLevel),
                    ("@now", NowMs)), ct).ConfigureAwait(false);
    }

    /// <summary>Saves a clan's editable fields and, when given, its new name; false when that name is taken.</summary>
    public async Task<bool> UpdateClanAsync(DbConnection c, DbTransaction t, ClanRecord clan, string folded, CancellationToken ct)
    {
        // A taken name or a player already in a clan is the unique key's answer.
        return await t.TryUniqueAsync(() => RunAsync(c, t, """
                    UPDATE clans SET name = @name, folded = @folded, tag = @tag, description = @desc, emblem = @emblem, clan_type = @type,
                        flag_id = @flag, min_league = @league, min_level = @level
                    WHERE id = @id;
                    """, ct, ("@id", clan.Id), ("@name", clan.Name), ("@folded", folded), ("@tag", clan.Tag), ("@desc", clan.Description),
                    ("@emblem", clan.Emblem), ("@type", (int)clan.Type), ("@flag", clan.FlagId), ("@league", clan.MinLeague), ("@level", clan.MinLevel)), ct).ConfigureAwait(false);
    }

    public async Task<string> FoldedNameAsync(DbConnection c, DbTransaction? t, string clanId, CancellationToken ct)
    {
        await using var query = Command(c, t, "SELECT folded FROM clans WHERE id = @id;", ("@id", clanId));
        return (string)(await query.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    /// <summary>Adds a member; false when the player is in a clan already.</summary>
    public async Task<bool> AddMemberAsync(DbConnection c, DbTransaction t, string clanId, string playerId, ClanRole role, CancellationToken ct)
    {
        // A taken name or a player already in a clan is the unique key's answer.
        return await t.TryUniqueAsync(() => RunAsync(c, t, "INSERT INTO clan_members (player_id, clan_id, role, joined_at) VALUES (@p, @c, @r, @now);", ct,
                    ("@p", playerId), ("@c", clanId), ("@r", (int)role), ("@now", NowMs)), ct).ConfigureAwait(false);
    }

    public Task SetRoleAsync(DbConnection c, DbTransaction t, string playerId, ClanRole role, CancellationToken ct) =>
        RunAsync(c, t, "UPDATE clan_members SET role = @r WHERE player_id = @p;", ct, ("@p", playerId), ("@r", (int)role));

    public Task RemoveMemberAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct) =>
        RunAsync(c, t, "DELETE FROM clan_members WHERE player_id = @p;", ct, ("@p", playerId));

    /// <summary>Removes a clan that has no members left, with its history and letters.</summary>
    public Task DeleteClanAsync(DbConnection c, DbTransaction t, string clanId, CancellationToken ct) =>
        RunAsync(c, t, """
            DELETE FROM clan_chat WHERE clan_id = @c;
            DELETE FROM clan_letters WHERE clan_id = @c;
            DELETE FROM clans WHERE id = @c AND NOT EXISTS (SELECT 1 FROM clan_members WHERE clan_id = @c);
            """, ct, ("@c", clanId));

    public async Task<int> MemberCountAsync(DbConnection c, DbTransaction? t, string clanId, CancellationToken ct)
    {
        await using var query = Command(c, t, "SELECT COUNT(*) FROM clan_members WHERE clan_id = @c;", ("@c", clanId));
        return Convert.ToInt32(await query.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether an invitation ("INVT") or a join request ("RQST") of the player and the clan is pending.</summary>
    public async Task<bool> HasLetterAsync(DbConnection c, DbTransaction? t, string kind, string clanId, string playerId, CancellationToken ct)
    {
        await using var query = Command(c, t, "SELECT 1 FROM clan_letters WHERE kind = @k AND clan_id = @c AND player_id = @p LIMIT 1;",
            ("@k", kind), ("@c", clanId), ("@p", playerId));
        return await query.ExecuteScalarAsync(ct).ConfigureAwait(false) is not null;
    }

    /// <summary>
    /// Files a letter for the player; a pending invitation or request of the same clan is renewed, not
    /// doubled, and a player keeps only their last <see cref="KeptLeaderMessages"/> leader messages.
    /// </summary>
    public Task PutLetterAsync(DbConnection c, DbTransaction? t, string kind, string clanId, string playerId, string senderId, string message, CancellationToken ct) =>
        RunAsync(c, t, $"""
            INSERT INTO clan_letters (kind, clan_id, player_id, sender_id, message, created_at) VALUES (@k, @c, @p, @s, @m, @now)
            ON CONFLICT (kind, clan_id, player_id) WHERE kind IN ('INVT', 'RQST') DO UPDATE SET sender_id = @s, message = @m, created_at = @now;
            DELETE FROM clan_letters WHERE player_id = @p AND kind = 'LMSG' AND id <= (SELECT id FROM clan_letters WHERE player_id = @p AND kind = 'LMSG'
                ORDER BY id DESC LIMIT 1 OFFSET {KeptLeaderMessages});
            """, ct, ("@k", kind), ("@c", clanId), ("@p", playerId), ("@s", senderId), ("@m", message), ("@now", NowMs));

    /// <summary>Drops one pending invitation or request; false when there was none.</summary>
    public async Task<bool> DropLetterAsync(DbConnection c, DbTransaction t, string kind, string clanId, string playerId, CancellationToken ct) =>
        await RunAsync(c, t, "DELETE FROM clan_letters WHERE kind = @k AND clan_id = @c AND player_id = @p;", ct,
            ("@k", kind), ("@c", clanId), ("@p", playerId)).ConfigureAwait(false) > 0;

    /// <summary>A player in a clan has nothing left to ask or answer: their pending invitations and requests go.</summary>
    public Task DropPendingOfAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct) =>
        RunAsync(c, t, "DELETE FROM clan_letters WHERE player_id = @p AND kind IN ('INVT', 'RQST');", ct, ("@p", playerId));

    /// <summary>The letters filed for a player (and the requests to clans they answer for), oldest first.</summary>
    public async Task<List<(string Kind, string ClanId, string PlayerId, string SenderId, string Message)>> LettersAsync(DbConnection c, string playerId, CancellationToken ct)
    {
        await using var query = Command(c, null, "SELECT kind, clan_id, player_id, sender_id, message FROM clan_letters WHERE player_id = @p ORDER BY id;", ("@p", playerId));
        var list = new List<(string, string, string, string, string)>();
        await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return list;
    }

    /// <summary>Stores a chat line and keeps only the clan's last <see cref="KeptChatLines"/>.</summary>
    public Task AddChatAsync(DbConnection c, DbTransaction t, string clanId, string senderId, string line, long ticks, CancellationToken ct) =>
        RunAsync(c, t, $"""
            INSERT INTO clan_chat (clan_id, sender_id, message, time_ticks) VALUES (@c, @s, @m, @t);
            DELETE FROM clan_chat WHERE clan_id = @c AND id <= (SELECT id FROM clan_chat WHERE clan_id = @c ORDER BY id DESC LIMIT 1 OFFSET {KeptChatLines});
            """, ct, ("@c", clanId), ("@s", senderId), ("@m", line), ("@t", ticks));

    /// <summary>The clan's stored chat, oldest first.</summary>
    public async Task<List<(string SenderId, string Message, long Ticks)>> ChatAsync(DbConnection c, DbTransaction? t, string clanId, CancellationToken ct)
    {
        await using var query = Command(c, t, "SELECT sender_id, message, time_ticks FROM clan_chat WHERE clan_id = @c ORDER BY id;", ("@c", clanId));
        var list = new List<(string, string, long)>();
        await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return list;
    }

    /// <summary>
    /// Players (not banned) whose folded name holds <paramref name="foldedName"/>, of the flag (any when
    /// below 0), from the level given; with their trophy points; at most <see cref="MaxListed"/>, by name.
    /// </summary>
    public async Task<List<(PlayerFacts Player, long CupPoints)>> SearchPlayersAsync(string foldedName, int flagId, int minLevel, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        var rows = new List<(string Id, string Name, int Level, int Flag, long Cups)>();
        await using (var query = Command(c, null, $"""
            SELECT n.player_id, n.nickname, COALESCE(pr.level, 0), COALESCE(pr.flag_id, -1),
                (SELECT COALESCE(SUM(CASE w.league_band WHEN 3 THEN 1 WHEN 2 THEN 2 WHEN 1 THEN 3 ELSE 0 END
                    + CASE w.tournament_band WHEN 3 THEN 4 WHEN 2 THEN 5 WHEN 1 THEN 6 ELSE 0 END), 0) FROM week_results w WHERE w.player_id = n.player_id)
            FROM player_names n
            JOIN players pl ON pl.id = n.player_id
            LEFT JOIN profiles pr ON pr.player_id = n.player_id
            WHERE pl.access_state <> 2 AND n.folded LIKE @name ESCAPE '\' AND (@flag < 0 OR COALESCE(pr.flag_id, -1) = @flag) AND COALESCE(pr.level, 0) >= @level
            ORDER BY n.folded
            LIMIT {MaxListed};
            """, ("@name", "%" + LikeEscape(foldedName) + "%"), ("@flag", flagId), ("@level", minLevel)))
        {
            await using var reader = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4)));
            }
        }
        var list = new List<(PlayerFacts, long)>(rows.Count);
        foreach (var r in rows)
        {
            list.Add((new PlayerFacts(r.Id, r.Name, r.Level, r.Flag, await LeagueOfAsync(c, null, r.Id, ct).ConfigureAwait(false)), r.Cups));
        }
        return list;
    }
}
