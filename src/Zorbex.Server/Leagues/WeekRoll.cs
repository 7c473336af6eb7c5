using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Leagues;

/// <summary>
/// The roll-over of finished weeks. The first call that arrives after a week's end rolls it, in one
/// transaction that first looks whether the week is rolled already, so calls racing at the turn (or
/// from two processes on one store) roll it once. Rolling ranks every group of every league and the
/// whole tournament, moves players by rank band and leaves each placed player one result with its chests.
/// </summary>
public sealed class WeekRoll : IDisposable
{
    private readonly WeekClock _clock;
    private readonly LeagueStore _leagues;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private int _rolledBefore = -1;

    public WeekRoll(WeekClock clock, LeagueStore leagues)
    {
        _clock = clock;
        _leagues = leagues;
    }

    public void Dispose() => _gate.Dispose();

    /// <summary>Rolls every finished week that has placed players and is not rolled yet, oldest first.</summary>
    public async Task EnsureRolledAsync(CancellationToken cancellationToken)
    {
        var current = _clock.CurrentWeek;
        // Once every week before this one is rolled, calls of the same week need not look again.
        if (Volatile.Read(ref _rolledBefore) == current)
        {
            return;
        }
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_rolledBefore == current)
            {
                return;
            }
            foreach (var week in await _leagues.UnrolledWeeksAsync(current, cancellationToken).ConfigureAwait(false))
            {
                await RollAsync(week, cancellationToken).ConfigureAwait(false);
            }
            Volatile.Write(ref _rolledBefore, current);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Rolls one week; false when it was rolled already.</summary>
    public async Task<bool> RollAsync(int week, CancellationToken cancellationToken)
    {
        var store = _leagues.Store;
        await using var connection = await store.OpenAsync(cancellationToken).ConfigureAwait(false);
        // An immediate transaction: a second roller waits here, then finds the week rolled.
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await using (var rolled = LeagueStore.Command(connection, transaction, "SELECT 1 FROM league_weeks WHERE week = @week;"))
        {
            rolled.Parameters.AddWithValue("@week", week);
            if (await rolled.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null)
            {
                return false;
            }
        }

        var (from, to) = _clock.MillisecondsOf(week);
        var all = await LeagueStore.WeekStandingsAsync(connection, transaction, week, null, from, to, cancellationToken).ConfigureAwait(false);
        Standing.RankAll(all);
        var tournamentRanks = all.ToDictionary(s => s.PlayerId, s => s.Rank, StringComparer.Ordinal);
        foreach (var group in all.GroupBy(s => (s.LeagueId, s.Group)))
        {
            foreach (var standing in group)
            {
                standing.Rank = 0;
            }
            Standing.RankAll(group);
        }

        var now = _clock.Now.ToUnixTimeMilliseconds();
        foreach (var s in all)
        {
            var leagueRank = s.Rank > 0 ? s.Rank : -1;
            var tournamentRank = tournamentRanks[s.PlayerId] > 0 ? tournamentRanks[s.PlayerId] : -1;
            // A player left out of the lists is not ranked and keeps the league.
            var newLeague = s.Listed ? LeagueLadder.After(s.LeagueId, leagueRank, s.Score) : s.LeagueId;
            var leagueBands = LeagueRewardTables.League(s.LeagueId);
            var leagueBand = LeagueRewardTables.BandOf(leagueBands, leagueRank);
            var tournamentBand = LeagueRewardTables.BandOf(LeagueRewardTables.Tournament, tournamentRank);
            var leagueChest = leagueBand < 0 ? (chestType: 0, count: 0, minRank: 0, maxRank: 0) : leagueBands![leagueBand];
            var tournamentChest = tournamentBand < 0 ? (chestType: 0, count: 0, minRank: 0, maxRank: 0) : LeagueRewardTables.Tournament[tournamentBand];

            await using var insert = LeagueStore.Command(connection, transaction, """
                INSERT INTO week_results (player_id, week, old_league_id, new_league_id, score, league_rank, tournament_rank, league_band, league_chest_type,
                    league_chest_count, tournament_band, tournament_chest_type, tournament_chest_count)
                VALUES (@player, @week, @old, @new, @score, @lrank, @trank, @lband, @ltype, @lcount, @tband, @ttype, @tcount);
                """);
            insert.Parameters.AddWithValue("@player", s.PlayerId);
            insert.Parameters.AddWithValue("@week", week);
            insert.Parameters.AddWithValue("@old", s.LeagueId);
            insert.Parameters.AddWithValue("@new", newLeague);
            insert.Parameters.AddWithValue("@score", s.Score);
            insert.Parameters.AddWithValue("@lrank", leagueRank);
            insert.Parameters.AddWithValue("@trank", tournamentRank);
            insert.Parameters.AddWithValue("@lband", leagueBand + 1);
            insert.Parameters.AddWithValue("@ltype", leagueChest.chestType);
            insert.Parameters.AddWithValue("@lcount", leagueChest.count);
            insert.Parameters.AddWithValue("@tband", tournamentBand + 1);
            insert.Parameters.AddWithValue("@ttype", tournamentChest.chestType);
            insert.Parameters.AddWithValue("@tcount", tournamentChest.count);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await using (var mark = LeagueStore.Command(connection, transaction, "INSERT INTO league_weeks (week, rolled_at, results) VALUES (@week, @now, @results);"))
        {
            mark.Parameters.AddWithValue("@week", week);
            mark.Parameters.AddWithValue("@now", now);
            mark.Parameters.AddWithValue("@results", all.Count);
            await mark.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return true;
    }
}
