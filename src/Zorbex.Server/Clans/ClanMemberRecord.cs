namespace Zorbex.Server.Clans;

/// <summary>
/// A member as the lists show them: name, level and flag from the player's own records, the league the
/// back end placed them in, the score of their matches since joining and their last match's time
/// (milliseconds since 1970, −1 for none).
/// </summary>
public sealed record ClanMemberRecord(string PlayerId, string Nickname, int Level, int LeagueId, int FlagId, long Score, long LastMatch, ClanRole Role);
