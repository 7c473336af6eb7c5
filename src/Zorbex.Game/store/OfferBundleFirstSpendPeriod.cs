namespace Zorbex.Game.Store;

/// <summary>How soon after the first start a purchase was made.</summary>
public enum OfferBundleFirstSpendPeriod
{
    FIRST_HOUR = 0,
    FIRST_DAY = 1,
    FIRST_WEEK = 2,
    FIRST_MONTH = 3,
    OLDER = 4,
}
