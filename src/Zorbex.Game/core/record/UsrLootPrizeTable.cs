namespace Zorbex.Game.Core.Record;

/// <summary>
/// A loot box prize kept with a purchase of the premium cards while the purchase is under way, so the
/// completion grants it even when it comes late or after a restart.
/// </summary>
[Serializable]
public sealed class UsrLootPrizeTable
{
    /// <summary>The prize's kind, as the loot box names it.</summary>
    public int rewardType;
    public int id;
    public int amount;
    /// <summary>The value points of a premium card; 0 for a surprise card.</summary>
    public int xVal;
    public bool isPremium;

    public UsrLootPrizeTable() { }

    public UsrLootPrizeTable(int rewardType, int id, int amount, int xVal, bool isPremium)
    {
        this.rewardType = rewardType;
        this.id = id;
        this.amount = amount;
        this.xVal = xVal;
        this.isPremium = isPremium;
    }
}
