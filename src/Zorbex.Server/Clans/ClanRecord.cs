namespace Zorbex.Server.Clans;

/// <summary>
/// A clan as stored, with its member count and score (the sum of its members' scores). The level is
/// one per <see cref="ScorePerLevel"/> points of score, and the level score is the progress within it.
/// </summary>
public sealed record ClanRecord(
    string Id,
    string Name,
    string Tag,
    string Description,
    string Emblem,
    ClanJoinType Type,
    int FlagId,
    int MinLeague,
    int MinLevel,
    int TotalMembers,
    long TotalScore)
{
    /// <summary>The game's level bar fills at this many points.</summary>
    public const long ScorePerLevel = 2500;

    public int Level => (int)Math.Min(TotalScore / ScorePerLevel, int.MaxValue);

    public int LevelScore => (int)(TotalScore % ScorePerLevel);
}
