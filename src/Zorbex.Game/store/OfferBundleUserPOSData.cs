namespace Zorbex.Game.Store;

/// <summary>The player's history as the bundle offer rules read it; made for one decision and not kept.</summary>
public sealed class OfferBundleUserPOSData
{
    /// <summary>Hours since the first start.</summary>
    public int installHourDiff;
    public int prevOfferCount;
    /// <summary>Hours since the last offer was shown.</summary>
    public int prevOfferHourDiff;
    public float totalIAPSpend;
    public OfferBundleIAPInfo[]? prevIAPS;
    public int buyedGold;
    public int earnedGold;
    public int usedGold;
    public int totalPlayCount;
    public int totalWinCount;
    public int totalLooseCount;
    /// <summary>Hour stamps (as <see cref="installHourDiff"/>) of the last five matches; 0 where there is none.</summary>
    public int[] last5MatchHour = new int[5];
}
