using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>
/// What the battle needs to know of the player's squad: whether this match is a squad match and of which
/// type. The squad panel sets it before the match starts; no instance means a match of one's own.
/// </summary>
public sealed class SquadMatchManager : Behaviour
{
    public enum SquadMatchType
    {
        SQUAD = 0,
        FRIENDLY = 1,
    }

    public static SquadMatchManager? instance;

    public bool squadMatchActive;
    public SquadMatchType matchType;

    /// <summary>A friendly squad match: it earns nothing and leaves the record alone.</summary>
    public static bool isFriendlyMatch => instance is { squadMatchActive: true, matchType: SquadMatchType.FRIENDLY };

    /// <summary>A squad match of the squad type.</summary>
    public static bool isSquadMatch => instance is { squadMatchActive: true, matchType: SquadMatchType.SQUAD };

    /// <summary>Whether any squad match is on.</summary>
    public static bool isSquadMatchActive => instance is { squadMatchActive: true };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
