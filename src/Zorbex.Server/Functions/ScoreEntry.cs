namespace Zorbex.Server.Functions;

/// <summary>One stored match score; <see cref="PlayerId"/> is the account the token named.</summary>
public sealed record ScoreEntry(string PlayerId, string MatchId, string NickName, int Level, int FlagId, int LeagueId, int TournamentId,
    int KillCount, int Score, string EventId, long CreatedAt);
