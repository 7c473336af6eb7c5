using Zorbex.Engine.Core;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home;

// The home's personalised bundle offer.
public sealed partial class MainMenuManager
{
    public GameObject? bundleSellDialog;

    /// <summary>The start-up's bundle step: the seller takes the stored offer or a new one and decides when it shows.</summary>
    public void prepareBundleOffer()
    {
        step(nameof(prepareBundleOffer));
        bundleSellDialog?.GetComponent<BundleSellPanelControl>()?.init();
    }
}
