using System.Data.Common;
using Zorbex.Server.Store;

namespace Zorbex.Server.Leagues;

/// <summary>
/// The weekly tournament in the store: who is placed where each week, the standings computed from the
/// stored match scores (the back end's own times, never what a payload claims), and the week results
/// the roll-over leaves. SQL is parameterised throughout.
/// </summary>
public sealed class LeagueStore
{
    /// <summary>Players in one group of a league in a week, at most.</summary>
    public const int GroupSize = 100;

    /// <summary>Pending week results one reply carries at most (the oldest first).</summary>
    public const int MaxPendingResults = 100;

    private const string ResultColumns = """
        id, player_id, week, old_league_id, new_league_id, score, league_rank, tournament_rank, league_band, league_chest_type,
        league_chest_count, tournament_band, tournament_chest_type, tournament_chest_count, acknowledged_at
        """;

    private readonly DataStore _store;

    public LeagueStore(DataStore store) => _store = store;

    public DataStore Store => _store;

    /// <summary>Keeps the clock the weeks are numbered by, for operator commands run beside the server.</summary>
    public void RecordClock(WeekClock clock)
    {
        using var connection = _store.OpenConnection();
        using var write = connection.CreateCommand();
        write.CommandText = "INSERT INTO week_clock (id, epoch_ms, length_ms) VALUES (1, @epoch, @length) ON CONFLICT (id) DO UPDATE SET epoch_ms = @epoch, length_ms = @length;";
        write.Parameters.AddWithValue("@epoch", clock.Epoch.ToUnixTimeMilliseconds());
        write.Parameters.AddWithValue("@length", (long)clock.Length.TotalMilliseconds);
        write.ExecuteNonQuery();
    }

    /// <summary>The clock a server last recorded, or the default one.</summary>
    public async Task<WeekClock> RecordedClockAsync(TimeProvider time, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT epoch_ms, length_ms FROM week_clock WHERE id = 1;";
        await using var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new WeekClock(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)), TimeSpan.FromMilliseconds(reader.GetInt64(1)), time)
            : new WeekClock(WeekClock.DefaultEpoch, WeekClock.DefaultLength, time);
    }

    /// <summary>The weeks before <paramref name="current"/> that have placed players and are not yet rolled, oldest first.</summary>
    public async Task<IReadOnlyList<int>> UnrolledWeeksAsync(int current, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // Immediate: a placement still being written as its week ended is committed before this looks.
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var query = Command(connection, transaction, """
            SELECT DISTINCT p.week FROM league_places p
            WHERE p.week < @current AND NOT EXISTS (SELECT 1 FROM league_weeks w WHERE w.week = p.week)
            ORDER BY p.week;
            """);
        query.Parameters.AddWithValue("@current", current);
        var weeks = new List<int>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            weeks.Add(reader.GetInt32(0));
        }
        return weeks;
    }

    /// <summary>When a week was rolled and how many results it left, or null while it is not.</summary>
    public async Task<(long RolledAt, int Results)?> RollOfAsync(int week, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT rolled_at, results FROM league_weeks WHERE week = @week;";
        query.Parameters.AddWithValue("@week", week);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? (reader.GetInt64(0), reader.GetInt32(1)) : null;
    }

    /// <summary>Players placed in a week.</summary>
    public async Task<int> PlacedCountAsync(int week, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM league_places WHERE week = @week;";
        query.Parameters.AddWithValue("@week", week);
        return Convert.ToInt32(await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Places a player in the running week unless already placed: in the league their latest week
    /// result gave (the first league for a new player), in the last group of that league while it has
    /// room, else a new one. Returns the week, league and group; null when that week is rolled already.
    /// The week is read inside the transaction, so a placement is either seen by the roll of its week or
    /// made in the next week.
    /// </summary>
    public async Task<(int Week, int LeagueId, int Group)?> PlaceAsync(string playerId, WeekClock clock, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // Immediate: two placements in one league never count the same group size.
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var now = clock.Now;
        var week = clock.WeekAt(now);
        if (await PlaceOfAsync(connection, transaction, playerId, week, cancellationToken).ConfigureAwait(false) is { } placed)
        {
            return (week, placed.LeagueId, placed.Group);
        }
        await using (var rolled = Command(connection, transaction, "SELECT 1 FROM league_weeks WHERE week = @week;"))
        {
            rolled.Parameters.AddWithValue("@week", week);
            if (await rolled.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null)
            {
                return null;
            }
        }

        var league = LeagueLadder.First;
        await using (var last = Command(connection, transaction, "SELECT new_league_id FROM week_results WHERE player_id = @player AND week < @week ORDER BY week DESC LIMIT 1;"))
        {
            last.Parameters.AddWithValue("@player", playerId);
            last.Parameters.AddWithValue("@week", week);
            if (await last.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is long id && LeagueLadder.IsLeague((int)id))
            {
                league = (int)id;
            }
        }

        int group;
        await using (var count = Command(connection, transaction, "SELECT COUNT(*) FROM league_places WHERE week = @week AND league_id = @league;"))
        {
            count.Parameters.AddWithValue("@week", week);
            count.Parameters.AddWithValue("@league", league);
            group = (int)((long)(await count.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))! / GroupSize);
        }

        await using (var insert = Command(connection, transaction, "INSERT INTO league_places (week, player_id, league_id, group_no, placed_at) VALUES (@week, @player, @league, @group, @now);"))
        {
            insert.Parameters.AddWithValue("@week", week);
            insert.Parameters.AddWithValue("@player", playerId);
            insert.Parameters.AddWithValue("@league", league);
            insert.Parameters.AddWithValue("@group", group);
            insert.Parameters.AddWithValue("@now", now.ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return (week, league, group);
    }

    /// <summary>Where a player is placed in a week, or null when they are not.</summary>
    public async Task<(int LeagueId, int Group)?> PlaceOfAsync(string playerId, int week, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await PlaceOfAsync(connection, null, playerId, week, cancellationToken).ConfigureAwait(false);
    }

    private static async Task<(int LeagueId, int Group)?> PlaceOfAsync(DbConnection connection, DbTransaction? transaction, string playerId, int week, CancellationToken cancellationToken)
    {
        await using var query = Command(connection, transaction, "SELECT league_id, group_no FROM league_places WHERE week = @week AND player_id = @player;");
        query.Parameters.AddWithValue("@week", week);
        query.Parameters.AddWithValue("@player", playerId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? (reader.GetInt32(0), reader.GetInt32(1)) : null;
    }

    /// <summary>
    /// The placed players of a week (of one league's group, when given) with their scores: the sum of
    /// their match scores stored from <paramref name="from"/> up to <paramref name="to"/> (Unix ms).
    /// </summary>
    public async Task<List<Standing>> WeekStandingsAsync(int week, (int LeagueId, int Group)? group, long from, long to, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await WeekStandingsAsync(connection, null, week, group, from, to, cancellationToken).ConfigureAwait(false);
    }

    internal static async Task<List<Standing>> WeekStandingsAsync(DbConnection connection, DbTransaction? transaction, int week,
        (int LeagueId, int Group)? group, long from, long to, CancellationToken cancellationToken)
    {
        await using var query = Command(connection, transaction, $"""
            SELECT p.player_id, p.id, pl.access_state, COALESCE(pr.level, 0), COALESCE(pr.flag_id, -1), n.nickname, p.league_id, p.group_no,
                   COALESCE((SELECT SUM(s.score) FROM match_scores s WHERE s.player_id = p.player_id AND s.created_at >= @from AND s.created_at < @to), 0)
            FROM league_places p
            JOIN players pl ON pl.id = p.player_id
            LEFT JOIN profiles pr ON pr.player_id = p.player_id
            LEFT JOIN player_names n ON n.player_id = p.player_id
            WHERE p.week = @week {(group is null ? "" : "AND p.league_id = @league AND p.group_no = @group")}
            ORDER BY p.id;
            """);
        query.Parameters.AddWithValue("@week", week);
        query.Parameters.AddWithValue("@from", from);
        query.Parameters.AddWithValue("@to", to);
        if (group is { } g)
        {
            query.Parameters.AddWithValue("@league", g.LeagueId);
            query.Parameters.AddWithValue("@group", g.Group);
        }
        var list = new List<Standing>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(new Standing(reader.GetString(0), reader.GetInt64(8), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.IsDBNull(5) ? null : reader.GetString(5), reader.GetInt32(6), reader.GetInt32(7)));
        }
        return list;
    }

    /// <summary>A player's own line for a list: access, level, flag and name (level 0 and flag −1 without a profile); null for an unknown player.</summary>
    public async Task<Standing?> PlayerAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT pl.access_state, COALESCE(pr.level, 0), COALESCE(pr.flag_id, -1), n.nickname
            FROM players pl
            LEFT JOIN profiles pr ON pr.player_id = pl.id
            LEFT JOIN player_names n ON n.player_id = pl.id
            WHERE pl.id = @player;
            """;
        query.Parameters.AddWithValue("@player", playerId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        return new Standing(playerId, 0, 0, reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    /// <summary>A player's access state (0 normal, 1 barred from lists, 2 banned) and partner mark; null for an unknown player.</summary>
    public async Task<(int Access, int Partner)?> AccessAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT access_state, is_partner FROM players WHERE id = @player;";
        query.Parameters.AddWithValue("@player", playerId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? (reader.GetInt32(0), reader.GetInt32(1)) : null;
    }

    /// <summary>The player's latest week result, or null before their first week was rolled.</summary>
    public async Task<WeekResult?> LatestResultAsync(string playerId, CancellationToken cancellationToken) =>
        (await ResultsAsync(playerId, $"SELECT {ResultColumns} FROM week_results WHERE player_id = @player ORDER BY week DESC LIMIT 1;", cancellationToken)
            .ConfigureAwait(false)).FirstOrDefault();

    /// <summary>The player's results the game has not acknowledged, oldest first.</summary>
    public Task<List<WeekResult>> PendingResultsAsync(string playerId, CancellationToken cancellationToken) =>
        ResultsAsync(playerId, $"SELECT {ResultColumns} FROM week_results WHERE player_id = @player AND acknowledged_at IS NULL ORDER BY week LIMIT {MaxPendingResults};",
            cancellationToken);

    /// <summary>Every result of the player, oldest first.</summary>
    public Task<List<WeekResult>> AllResultsAsync(string playerId, CancellationToken cancellationToken) =>
        ResultsAsync(playerId, $"SELECT {ResultColumns} FROM week_results WHERE player_id = @player ORDER BY week;", cancellationToken);

    private async Task<List<WeekResult>> ResultsAsync(string playerId, string sql, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = sql;
        query.Parameters.AddWithValue("@player", playerId);
        var list = new List<WeekResult>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(ReadResult(reader));
        }
        return list;
    }

    private static WeekResult ReadResult(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt64(5),
        r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.GetInt32(10), r.GetInt32(11), r.GetInt32(12), r.GetInt32(13), !r.IsDBNull(14));

    /// <summary>Marks a result of the player acknowledged (again changes nothing); false when the player has no result of that id.</summary>
    public async Task<bool> AcknowledgeAsync(string playerId, long resultId, long now, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var update = connection.CreateCommand();
        update.CommandText = "UPDATE week_results SET acknowledged_at = COALESCE(acknowledged_at, @now) WHERE id = @id AND player_id = @player;";
        update.Parameters.AddWithValue("@now", now);
        update.Parameters.AddWithValue("@id", resultId);
        update.Parameters.AddWithValue("@player", playerId);
        return await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
    }

    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
