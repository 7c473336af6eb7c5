namespace Zorbex.Game.Store;

/// <summary>When a bundle offer may be shown.</summary>
public enum OfferBundlePOSTime
{
    /// <summary>At once.</summary>
    ASAP = 0,
    /// <summary>On the return home after a lost match of this run.</summary>
    AFTER_FIRST_LOOSE = 1,
    /// <summary>72 hours after it was chosen.</summary>
    NOTIF_72_HOURS_LATER = 2,
}
