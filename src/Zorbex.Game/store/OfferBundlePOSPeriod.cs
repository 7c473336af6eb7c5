namespace Zorbex.Game.Store;

/// <summary>How long ago the game was first started.</summary>
public enum OfferBundlePOSPeriod
{
    FIRST_DAY = 0,
    FIRST_WEEK = 1,
    FIRST_MONTH = 2,
    OLDER = 3,
    /// <summary>Judged by the matches of the last 48 hours; never the period of a snapshot.</summary>
    RECENTLY = 4,
}
