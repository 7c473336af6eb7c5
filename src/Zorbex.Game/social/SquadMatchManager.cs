namespace Zorbex.Game.Social;

/// <summary>The squad the player plays with; no squad is formed until the squad panels exist.</summary>
public sealed class SquadMatchManager
{
    public enum SquadMatchType
    {
        SQUAD = 0,
        FRIENDLY = 1,
    }

    public static SquadMatchManager instance { get; private set; } = new();

    public bool squadMatchActive;
    public SquadMatchType matchType;

    /// <summary>A friendly squad match: it earns nothing and leaves the record alone.</summary>
    public bool isFriendlyMatch => squadMatchActive && matchType == SquadMatchType.FRIENDLY;

    /// <summary>A squad match of the squad type.</summary>
    public bool isSquadMatch => squadMatchActive && matchType == SquadMatchType.SQUAD;

    public static void reset() => instance = new SquadMatchManager();
}
