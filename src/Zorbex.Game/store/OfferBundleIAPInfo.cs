namespace Zorbex.Game.Store;

/// <summary>One past real-money purchase, with the player's lifetime totals at the time.</summary>
[Serializable]
public sealed class OfferBundleIAPInfo
{
    public string productName = "";
    /// <summary>US dollars.</summary>
    public float price;
    /// <summary>Hours since the first start.</summary>
    public int iapTimeDiff;
    public int totalWinCount;
    public int totalPlayCount;
    public int buyedGold;
    public int earnedGold;
    public int usedGold;
}
