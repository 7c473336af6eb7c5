using Zorbex.Game.Store;

namespace Zorbex.Game.Home;

// Purchases paid while the game was away.
public sealed partial class MainMenuManager
{
    /// <summary>
    /// Grants, once, what was paid but never applied (the game closed between payment and grant), now
    /// that the record is loaded and the player signed in.
    /// </summary>
    public void collectPendingPurchases()
    {
        step(nameof(collectPendingPurchases));
        Purchaser.collectPending();
    }
}
