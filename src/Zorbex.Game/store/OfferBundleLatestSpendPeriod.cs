namespace Zorbex.Game.Store;

/// <summary>How recently a purchase was made.</summary>
public enum OfferBundleLatestSpendPeriod
{
    LAST_DAY = 0,
    LAST_3_DAYS = 1,
    LAST_7_DAYS = 2,
    LAST_10_DAYS = 3,
    LAST_14_DAYS = 4,
    LAST_21_DAYS = 5,
    LAST_30_DAYS = 6,
}
