namespace Zorbex.Game.Store;

/// <summary>
/// A bundle whose purchase has started: what the player saw when pressing buy, kept in the record
/// so the purchase grants it even when it completes after the panel is gone (or at the next start).
/// </summary>
[Serializable]
public sealed class BundleOfferPending
{
    public OfferBundlePromotionOfferSuggestionInfo offer = new();
    /// <summary>The design id of the robot shown with it; -1 for none.</summary>
    public int robotId = -1;
    /// <summary>The instance that asked for the purchase; only its completion is this bundle's.</summary>
    public int requesterId;
}
