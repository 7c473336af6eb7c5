namespace Zorbex.Game.Home.Robots;

// Where the paint-job and upgrade parts of the screen join in; each is optional.
public sealed partial class RobotList2Control
{
    /// <summary>The screen became visible (after its list is built).</summary>
    partial void onScreenShown();

    /// <summary>The screen is being hidden (before its rows go).</summary>
    partial void onScreenHidden();

    /// <summary>The paint-job tab was switched on; the paint-job area is already shown.</summary>
    partial void onPaintJobsShown();

    /// <summary>The selected robot's details were redrawn.</summary>
    partial void onRobotSpecsDisplayed();

    /// <summary>The upgrade area was brought in, or taken away.</summary>
    partial void onUpgradePanelOpened();

    partial void onUpgradePanelClosed();

    /// <summary>A blueprint pack (any product but a paint job) was bought while the screen is shown.</summary>
    partial void onBlueprintPurchaseSuccess(Zorbex.Game.Store.Purchaser.Product product);
}
