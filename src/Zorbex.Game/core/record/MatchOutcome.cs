using Zorbex.Game.Progress;

namespace Zorbex.Game.Core.Record;

/// <summary>What one match did for the local player, as the match session hands it to the record.</summary>
public sealed class MatchOutcome
{
    /// <summary>Played to its end; off when the player left through the pause panel.</summary>
    public bool isMatchFinished;
    public bool isVictory;

    /// <summary>A squad match of the squad type (a friendly match never reaches the record).</summary>
    public bool isSquadMatch;
    public bool isAssault;

    /// <summary>Among the first three of all participants by damage.</summary>
    public bool isTop3Damage;

    /// <summary>No other match has finished in this run of the application.</summary>
    public bool isFirstMatchOfRun;

    /// <summary>More ping samples above 150 ms than in each of the other two ranges.</summary>
    public bool isBadPing;

    public int damage;
    public int kills;
    public int assists;
    public int deaths;
    public float captureTime;
    public float walkDistance;
    public float flyDistance;
    public int usedPuCount;
    public int collectedBpCount;
    public int earnedGold;
    public int earnedCredit;
    public int sessionScore;
    public int hoursSinceFirstStart;

    /// <summary>Damage the player's robot took.</summary>
    public int damageTaken;

    /// <summary>The size class of the robot played (0 light, 1 medium, 2 heavy); -1 when unknown.</summary>
    public int robotClass = -1;

    /// <summary>Kill badges earned in the match: double, triple, hunter, destroyer, unstoppable.</summary>
    public int doubleKillBadges;
    public int tripleKillBadges;
    public int hunterBadges;
    public int destroyerBadges;
    public int unstoppableBadges;

    /// <summary>Uses of each power-up kind in the match, by its card type's value.</summary>
    public Dictionary<int, int> powerupUses = new();

    /// <summary>The timed event running now, if any.</summary>
    public EventTable? activeEvent;
}
