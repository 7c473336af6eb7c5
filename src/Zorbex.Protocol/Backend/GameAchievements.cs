namespace Zorbex.Protocol.Backend;

/// <summary>The game's achievements, by the ids the game unlocks and the back end accepts.</summary>
public static class GameAchievements
{
    /// <summary>The first finished match.</summary>
    public const string FirstMatch = "first_match";

    /// <summary>Five kills or more in one match.</summary>
    public const string FiveKills = "five_kills";

    /// <summary>Level 1 reached.</summary>
    public const string Level1 = "level_1";

    /// <summary>Level 20 reached.</summary>
    public const string Level20 = "level_20";

    public static IReadOnlyList<string> All { get; } = [FirstMatch, FiveKills, Level1, Level20];
}
