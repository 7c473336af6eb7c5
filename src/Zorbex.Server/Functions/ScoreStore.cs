/*
 * Keeps match scores in the match_scores table, opening a connection from the shared DataStore for
 * each call. AddAsync looks for an earlier row and inserts the new one inside a single write
 * transaction, and only the path that stores a score reaches the commit. ForPlayerAsync reads the
 * rows back without a transaction. Refusals come back as an AddResult, which SubmitScoreFunction
 * turns into the player's answer.
 */
using Zorbex.Server.Store;

namespace Zorbex.Server.Functions;

/// <summary>Match scores, kept where the tournament and event leaderboards read them (by tournament or event, best first).</summary>
public sealed class ScoreStore
{
    /// <summary>
    /// SubmitScoreFunction names Stored and Duplicate and answers any other value as rate limited,
    /// so a new member needs its own case there.
    /// </summary>
    public enum AddResult
    {
        Stored,
        Duplicate,
        TooSoon,
    }

    private readonly DataStore _store;

    public ScoreStore(DataStore store) => _store = store;

    /// <summary>Stores a score unless this match is already stored or the player's last score is under <paramref name="minIntervalMs"/> old.</summary>
    public async Task<AddResult> AddAsync(ScoreEntry e, long minIntervalMs, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // The inner block disposes the reader and its command before the insert runs on the same
        // connection.
        await using (var check = connection.CreateCommand())
        {
            check.Transaction = transaction;
            // Two scalar subqueries without an outer FROM give exactly one row even when the
            // player has no scores, so the read below needs no test. The first column is null when
            // this match is not stored, the second when the player has no row at all.
            check.CommandText = """
                SELECT (SELECT 1 FROM match_scores WHERE player_id = @player AND match_id = @match),
                       (SELECT MAX(created_at) FROM match_scores WHERE player_id = @player);
                """;
            check.Parameters.AddWithValue("@player", e.PlayerId);
            check.Parameters.AddWithValue("@match", e.MatchId);
            await using var reader = await check.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            // Tested before the interval, so resending a match just stored answers Duplicate and
            // not TooSoon.
            if (!reader.IsDBNull(0)) return AddResult.Duplicate;
            // With an interval of 30000 and a last score at 100000, a score at 129999 is TooSoon
            // and one at 130000 passes. A time earlier than the last score gives a negative
            // difference, which is refused too when the interval is positive. A first score skips
            // the test.
            if (!reader.IsDBNull(1) && e.CreatedAt - reader.GetInt64(1) < minIntervalMs) return AddResult.TooSoon;
        }

        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO match_scores (player_id, match_id, nickname, level, flag_id, league_id, tournament_id, kill_count, score, event_id, created_at)
                VALUES (@player, @match, @nick, @level, @flag, @league, @tournament, @kills, @score, @event, @now);
                """;
            insert.Parameters.AddWithValue("@player", e.PlayerId);
            insert.Parameters.AddWithValue("@match", e.MatchId);
            insert.Parameters.AddWithValue("@nick", e.NickName);
            insert.Parameters.AddWithValue("@level", e.Level);
            insert.Parameters.AddWithValue("@flag", e.FlagId);
            insert.Parameters.AddWithValue("@league", e.LeagueId);
            insert.Parameters.AddWithValue("@tournament", e.TournamentId);
            insert.Parameters.AddWithValue("@kills", e.KillCount);
            insert.Parameters.AddWithValue("@score", e.Score);
            insert.Parameters.AddWithValue("@event", e.EventId);
            insert.Parameters.AddWithValue("@now", e.CreatedAt);
            if (!await transaction.TryUniqueAsync(() => insert.ExecuteNonQueryAsync(cancellationToken), cancellationToken).ConfigureAwait(false))
            {
                // Two calls for one match raced past the check: the unique key keeps one.
                return AddResult.Duplicate;
            }
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return AddResult.Stored;
    }

    /// <summary>Every stored score of a player, oldest first.</summary>
    public async Task<IReadOnlyList<ScoreEntry>> ForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // Sorting by id, not created_at, keeps the order independent of the clock values stored.
        // The column order here must match the ordinals read below.
        query.CommandText = """
            SELECT player_id, match_id, nickname, level, flag_id, league_id, tournament_id, kill_count, score, event_id, created_at
            FROM match_scores WHERE player_id = @player ORDER BY id;
            """;
        query.Parameters.AddWithValue("@player", playerId);
        var list = new List<ScoreEntry>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetInt32(6), reader.GetInt32(7), reader.GetInt32(8), reader.GetString(9), reader.GetInt64(10)));
        }
        // A player without scores gets an empty list, not null.
        return list;
    }
}
