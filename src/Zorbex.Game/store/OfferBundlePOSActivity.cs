namespace Zorbex.Game.Store;

/// <summary>How much a player plays for the time since the first start.</summary>
public enum OfferBundlePOSActivity
{
    VERY_ACTIVE = 0,
    NORMAL = 1,
    LAZY = 2,
}
