using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home;

// The offer steps at the end of the home's start-up: the day's offer document, the double store bonus
// window and the starter pack, and the offer button that leads to the daily deal.
public sealed partial class MainMenuManager
{
    public const int Store2xBonusHours = 48;

    /// <summary>The tutorial step from which the offers may open over the home.</summary>
    public const int OffersFromTutorialStep = 22;

    public GameObject? store2xBonusDialog;
    public GameObject? store2xBonusPanel;
    public GameObject? starterPackPanel;
    public GameObject? premiumButtonObj;
    public GameObject? offerButton;
    public Text? offerButtonText;

    // The bonus window is opened from the network clock: until it is synchronised the step waits.
    private bool _bonusWaitsForClock;

    private void runOfferSteps()
    {
        if (!isStoreOffersRecieved)
        {
            isStoreOffersRecieved = true;
            StoreManager.getOffers();
        }
        else
        {
            StoreManager.checkForOffer();
        }
        apply2xStoreBonus();
        starterPackPanel?.SetActive(true);
    }

    /// <summary>
    /// Whether the player gets the double store bonus window: the design's switch on, more wins than its
    /// win count, fewer matches than its play count, never a window before and never a purchase.
    /// </summary>
    public static bool qualifiesFor2xBonus(UsrTable u, bool active, int winCount, int playCount) =>
        active && u.totalWinCount > winCount && u.totalPlayCount < playCount && u.bonusEndDate == 0 && u.iapList.Count == 0;

    /// <summary>
    /// Opens the 48-hour window once for a player who qualifies, and shows the countdown while a window
    /// runs. The window is opened only on the synchronised network clock (the fixed date of an
    /// unsynchronised one would end it before it began) and only past the menu tutorial, whose steps a
    /// dialog would cover.
    /// </summary>
    public void apply2xStoreBonus()
    {
        _bonusWaitsForClock = false;
        if (UsrDbManager.instance is not { } db) return;
        if (NistDate.inst is not { isSynced: true } clock)
        {
            _bonusWaitsForClock = true;
            store2xBonusPanel?.SetActive(false);
            return;
        }
        var u = db.usrTable;
        var meta = MetaDataManager.instance;
        if (u.tutorialLevel >= OffersFromTutorialStep && meta is not null
            && qualifiesFor2xBonus(u, meta.isStore2xBonusActive, meta.Store2x_WinCount, meta.Store2x_PlayCount))
        {
            u.bonusEndDate = clock.UtcNow.AddHours(Store2xBonusHours).Ticks;
            db.Save();
            _bonusDialogDue = true;
            showBonusDialogWhenClear();
        }
        store2xBonusPanel?.SetActive(clock.UtcNow.Ticks < u.bonusEndDate);
    }

    // The announcement waits while a panel's first-visit card is on screen, so the two never cover each other.
    private void showBonusDialogWhenClear()
    {
        if (!_bonusDialogDue || panelCardShown()) return;
        _bonusDialogDue = false;
        store2xBonusDialog?.SetActive(true);
        store2xBonusDialog?.Transform.SetAsLastSibling();
        LogEventHelper.LogEvent("offerDisplayed", new Dictionary<string, object> { ["type"] = "x2Bonus" });
    }

    private bool _bonusDialogDue;

    /// <summary>A panel's first-visit card is on screen: the offers that open by themselves wait until it is put away.</summary>
    public static bool panelCardShown() =>
        TutorialMenuControl.instance is { IsDestroyed: false } tutorial && tutorial.extraTutorials.Any(e => e is { IsDestroyed: false } && e.GameObject.ActiveInHierarchy);

    /// <summary>The offer document's listener: the offer button, labelled for a bundle or the daily deal.</summary>
    public void onOffer(bool isBundlePack)
    {
        _offerAnnounced = true;
        var key = isBundlePack ? "SPECIAL OFFER" : "DAILY DEAL";
        if (offerButtonText)
        {
            // A label that localizes itself keeps the key, so showing it or a new language keeps this one.
            if (offerButtonText!.GetComponent<MultiLangText>() is { } localized) localized.originalText = key;
            offerButtonText.Value = MultiLangManager.getMultiStr(key);
        }
        // The starter pack's button stands in the offer button's place while the pack runs.
        offerButton?.SetActive(!StarterPackPanelControl.isRunning());
    }

    // The offer document announced unbought offers on this visit.
    private bool _offerAnnounced;

    private void updateOffers()
    {
        if (_bonusWaitsForClock && NistDate.inst is { isSynced: true }) apply2xStoreBonus();
        if (_bonusDialogDue) showBonusDialogWhenClear();
        // Once the starter pack's window is over the offer button comes back.
        if (_offerAnnounced && offerButton is { ActiveSelf: false } offer && !StarterPackPanelControl.isRunning()) offer.SetActive(true);
    }
}
