using Zorbex.Engine.Core;

namespace Zorbex.Game.Store;

// Until the offer document and the store's tab builders land on this branch: the home's start-up and
// the daily deal call them by these names. The merge replaces this file with theirs.
public sealed partial class StoreManager
{
    public static void getOffers()
    {
    }

    public static void checkForOffer()
    {
    }

    public GameObject? createOfferTab(StorePanelControl? panel = null) => null;
}
