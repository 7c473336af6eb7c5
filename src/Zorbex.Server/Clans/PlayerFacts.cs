namespace Zorbex.Server.Clans;

/// <summary>What the back end knows of a player for a clan's rules and bodies: name, level, flag and league.</summary>
public sealed record PlayerFacts(string PlayerId, string Nickname, int Level, int FlagId, int LeagueId);
