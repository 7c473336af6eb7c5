/*
 * Keeps events and reward claims in database tables and derives standings from the stored match
 * scores. Each public method that touches the database opens its own connection and disposes it
 * before returning, so the instance holds only the data store and the clock. Event rows pass
 * through one shared column list and one row reader, which must agree on order. Scores are tied to
 * an event by time alone, so a changed window changes the standings computed from it. A claim is
 * inserted at most once and then read back, so repeated calls get the stored result.
 */
using System.Data.Common;
using Zorbex.Server.Leagues;
using Zorbex.Server.Store;

namespace Zorbex.Server.Events;

/// <summary>The operator's timed events, the standings of their windows and the rewards paid for them.</summary>
public sealed class EventStore
{
    /// <summary>
    /// The order is a contract: the VALUES list in AddAsync and the positions in Read follow it. A
    /// new column has to be added in all three places.
    /// </summary>
    private const string Columns =
        "id, title, description, icon_src, bg_img_src, start_ms, end_ms, target_type, min_target, award_type, award_count, top_lba, m_gold, m_silver, m_xp, vip_day";

    private readonly DataStore _store;
    private readonly TimeProvider _time;

    public EventStore(DataStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    /// <summary>
    /// Unix time in milliseconds, the unit of the stored windows. Every read asks the clock again,
    /// so a caller whose decisions must agree should read it once and keep the value.
    /// </summary>
    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a new event; false when an event of that id exists already.</summary>
    public async Task<bool> AddAsync(EventRecord e, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        // Only the constant column list is interpolated; the event's values travel as parameters.
        // The creation time is written here but is not part of what Read returns.
        insert.CommandText = $"""
            INSERT INTO events ({Columns}, created_at)
            VALUES (@id, @title, @desc, @icon, @bg, @start, @end, @target, @min, @award, @count, @top, @gold, @silver, @xp, @vip, @now)
            ON CONFLICT DO NOTHING;
            """;
        insert.Parameters.AddWithValue("@id", e.Id);
        insert.Parameters.AddWithValue("@title", e.Title);
        insert.Parameters.AddWithValue("@desc", e.Description);
        insert.Parameters.AddWithValue("@icon", e.IconSrc);
        insert.Parameters.AddWithValue("@bg", e.BgImgSrc);
        insert.Parameters.AddWithValue("@start", e.StartMs);
        insert.Parameters.AddWithValue("@end", e.EndMs);
        insert.Parameters.AddWithValue("@target", e.TargetType);
        insert.Parameters.AddWithValue("@min", e.MinTarget);
        insert.Parameters.AddWithValue("@award", e.AwardType);
        insert.Parameters.AddWithValue("@count", e.AwardCount);
        insert.Parameters.AddWithValue("@top", e.TopLba);
        insert.Parameters.AddWithValue("@gold", e.MGold);
        insert.Parameters.AddWithValue("@silver", e.MSilver);
        insert.Parameters.AddWithValue("@xp", e.MXp);
        insert.Parameters.AddWithValue("@vip", e.VipDay);
        insert.Parameters.AddWithValue("@now", NowMs);
        // A conflict inserts nothing and gives a count of 0, which leaves the existing event
        // untouched and makes the result false.
        return await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Gives null when no event has this id.
    /// </summary>
    public async Task<EventRecord?> FindAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = $"SELECT {Columns} FROM events WHERE id = @id;";
        query.Parameters.AddWithValue("@id", id);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? Read(reader) : null;
    }

    /// <summary>The events that end at or after <paramref name="endedSinceMs"/> (upcoming ones included), by start.</summary>
    public async Task<List<EventRecord>> ListAsync(long endedSinceMs, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // There is no upper bound, which is why upcoming events are included. Events with the same
        // start are ordered by id, so the list has a stable order.
        query.CommandText = $"SELECT {Columns} FROM events WHERE end_ms >= @since ORDER BY start_ms, id;";
        query.Parameters.AddWithValue("@since", endedSinceMs);
        var list = new List<EventRecord>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(Read(reader));
        }
        return list;
    }

    /// <summary>Moves a running event's end to <paramref name="endMs"/>; false when the event is unknown.</summary>
    public async Task<bool> SetEndAsync(string id, long endMs, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var update = connection.CreateCommand();
        // Changes the end without looking at the event's state or start; the caller has to check
        // that it is running and that the new end makes sense. Records read earlier keep the old
        // end.
        update.CommandText = "UPDATE events SET end_ms = @end WHERE id = @id;";
        update.Parameters.AddWithValue("@id", id);
        update.Parameters.AddWithValue("@end", endMs);
        return await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Each player's summed match scores stored inside the event's window (barred and banned players
    /// come back too, with their access, for <see cref="Standing.RankAll"/> to leave out).
    /// </summary>
    public async Task<List<Standing>> StandingsAsync(EventRecord e, CancellationToken cancellationToken = default)
    {
        // The window comes from the record passed in, not from the table, so pass a freshly read
        // one after an end has been moved.
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // The inner join drops scores without a player row, while the left joins keep players who
        // lack a profile or a name. Without a profile, the level is the highest one among the
        // player's scores in the window and the flag is -1. The sum relies on at most one profile
        // and one name per player, since extra rows would split or multiply it. No order is
        // requested, so ranking is left to the caller.
        query.CommandText = """
            SELECT s.player_id, SUM(s.score), MIN(s.id), pl.access_state, COALESCE(pr.level, MAX(s.level)), COALESCE(pr.flag_id, -1), n.nickname
            FROM match_scores s
            JOIN players pl ON pl.id = s.player_id
            LEFT JOIN profiles pr ON pr.player_id = s.player_id
            LEFT JOIN player_names n ON n.player_id = s.player_id
            WHERE s.created_at >= @start AND s.created_at <= @end
            GROUP BY s.player_id, pl.access_state, pr.level, pr.flag_id, n.nickname;
            """;
        query.Parameters.AddWithValue("@start", e.StartMs);
        query.Parameters.AddWithValue("@end", e.EndMs);
        var list = new List<Standing>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // The positions follow the SELECT list above. The nickname is tested for null because
            // its left join may find no row.
            list.Add(new Standing(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5),
                reader.IsDBNull(6) ? null : reader.GetString(6)));
        }
        return list;
    }

    /// <summary>
    /// Null means that no claim is recorded yet. The claim function asks this before ranking, so a
    /// repeated claim is answered without computing the standings again.
    /// </summary>
    public async Task<EventClaim?> ClaimOfAsync(string eventId, string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await ReadClaimAsync(connection, eventId, playerId, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Records the claim unless the player has one for the event; returns the one that stands.</summary>
    public async Task<EventClaim> ClaimAsync(string playerId, EventClaim claim, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using (var insert = connection.CreateCommand())
        {
            // If two claims arrive together, one insert takes effect and the other does nothing.
            // This depends on a unique key over event and player in the table; without one there
            // would be no conflict and both rows would be stored.
            insert.CommandText = """
                INSERT INTO event_claims (event_id, player_id, event_rank, award_type, award_count, vip_day, claimed_at)
                VALUES (@event, @player, @rank, @award, @count, @vip, @now)
                ON CONFLICT DO NOTHING;
                """;
            insert.Parameters.AddWithValue("@event", claim.EventId);
            insert.Parameters.AddWithValue("@player", playerId);
            insert.Parameters.AddWithValue("@rank", claim.Rank);
            insert.Parameters.AddWithValue("@award", claim.AwardType);
            insert.Parameters.AddWithValue("@count", claim.AwardCount);
            insert.Parameters.AddWithValue("@vip", claim.VipDay);
            insert.Parameters.AddWithValue("@now", claim.ClaimedAtMs);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // The row exists by now, inserted just above or earlier, hence the null-forgiving
        // operator. Reading it back matters: if rank 3 was recorded first and this call brought
        // rank 2, the answer is still rank 3.
        return (await ReadClaimAsync(connection, claim.EventId, playerId, cancellationToken).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Runs on the caller's open connection, so ClaimAsync can insert and read back without opening
    /// a second one. The event id is copied from the argument because the query does not select it.
    /// </summary>
    private static async Task<EventClaim?> ReadClaimAsync(DbConnection connection, string eventId, string playerId, CancellationToken cancellationToken)
    {
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT event_rank, award_type, award_count, vip_day, claimed_at FROM event_claims WHERE event_id = @event AND player_id = @player;";
        query.Parameters.AddWithValue("@event", eventId);
        query.Parameters.AddWithValue("@player", playerId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new EventClaim(eventId, reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4))
            : null;
    }

    /// <summary>
    /// Expects the reader to stand on a row whose columns are in the order of Columns: 5 and 6 are
    /// the window, 12 to 14 the match factors. Nothing is tested for null, so these columns must
    /// hold values.
    /// </summary>
    private static EventRecord Read(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetInt64(6), r.GetString(7),
        r.GetInt32(8), r.GetString(9), r.GetInt32(10), r.GetInt32(11), r.GetDouble(12), r.GetDouble(13), r.GetDouble(14), r.GetInt32(15));
}
