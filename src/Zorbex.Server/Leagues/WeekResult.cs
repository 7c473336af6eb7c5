namespace Zorbex.Server.Leagues;

/// <summary>
/// A player's result of one finished week as the roll-over recorded it. Ranks are −1 when not ranked;
/// a band is 1..3, or 0 when the rank earned no chest (its chest type and count are then 0).
/// </summary>
public sealed record WeekResult(long Id, string PlayerId, int Week, int OldLeagueId, int NewLeagueId, long Score, int LeagueRank, int TournamentRank,
    int LeagueBand, int LeagueChestType, int LeagueChestCount, int TournamentBand, int TournamentChestType, int TournamentChestCount, bool Acknowledged);
