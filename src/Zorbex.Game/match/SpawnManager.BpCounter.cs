namespace Zorbex.Game.Match;

/// <summary>The count of blueprints picked up in this battle, as the match panel shows it.</summary>
public sealed partial class SpawnManager
{
    /// <summary>Raised after a blueprint pick-up is counted.</summary>
    public static SpawnActions? onBpCollected;

    public int collectBpCountForDisplay;

    /// <summary>A blueprint pick-up reached the player's robot.</summary>
    public void incCollectBpCountForDisplay()
    {
        collectBpCountForDisplay++;
        onBpCollected?.Invoke();
    }
}
