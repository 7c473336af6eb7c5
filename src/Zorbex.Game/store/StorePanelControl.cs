using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Store;

/// <summary>
/// The store panel of the home scene with its gold and silver tabs. Gold packs are bought with real
/// money through the purchase service; silver packs with gold, asked for and checked again when the
/// player confirms.
/// </summary>
public sealed class StorePanelControl : Behaviour
{
    public static StorePanelControl? instance;

    public StoreTabType currentTab = StoreTabType.GOLD;
    /// <summary>Header entries that lead away from the home while the store is open (the settings button).</summary>
    public GameObject? hiddenWhileOpen;
    public Image? goldTabButton;
    public Image? silverTabButton;
    public Color activeTabColor = new(0.95f, 0.62f, 0.15f);
    public Color idleTabColor = new(0.16f, 0.2f, 0.28f);

    /// <summary>Puts a tab's cards on the panel, in order; set by the panel's builder.</summary>
    public Action<StoreTabType, IReadOnlyList<StoreManager.StoreOfferCard>>? fillTab;

    /// <summary>The cards on show, in order.</summary>
    public List<StoreManager.StoreOfferCard> cards = new();

    // Each gold offer asks once: a confirmation of an older question does nothing.
    private int _offer;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;

    protected override void OnDisable() => Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;

    /// <summary>Opens the store on that tab; nothing when the scene has no store.</summary>
    public static void show(StoreTabType tab) => instance?.open(tab);

    public static void show(int tab) => show((StoreTabType)tab);

    /// <summary>The panel's object itself shows and hides, so the panels beneath can tell the store is open.</summary>
    public bool isOpen => GameObject.ActiveSelf;

    public void open(StoreTabType tab)
    {
        if (tab != StoreTabType.SILVER) tab = StoreTabType.GOLD;
        if (!isOpen && MainMenuManager.instance is { } home)
        {
            // Closing returns to what the store covered: the hangar, or the screen that sent the player here.
            _coveredHangar = home.hangarPanel is { ActiveSelf: true };
            _headerWasShown = home.upPanelMainContent is { ActiveSelf: true };
            // The hangar goes, the header's counters stay in view.
            home.hideHangar();
            home.upPanelMainContent?.SetActive(true);
            hiddenWhileOpen?.SetActive(false);
        }
        currentTab = tab;
        GameObject.SetActive(true);
        if (goldTabButton) goldTabButton!.Color = tab == StoreTabType.GOLD ? activeTabColor : idleTabColor;
        if (silverTabButton) silverTabButton!.Color = tab == StoreTabType.SILVER ? activeTabColor : idleTabColor;
        cards = tab == StoreTabType.SILVER ? StoreManager.silverTabCards() : StoreManager.goldTabCards();
        fillTab?.Invoke(tab, cards);
    }

    public void close()
    {
        if (!isOpen) return;
        _offer++;
        GameObject.SetActive(false);
        hiddenWhileOpen?.SetActive(true);
        // What was bought may have been a chest or a premium day: a widget in view works its track out again (one
        // out of view does when it shows).
        GameObject.FindObjectOfType<ChestPanelControl>()?.prepare();
        if (MainMenuManager.instance is not { } home) return;
        if (_coveredHangar) home.showHangar();
        else home.upPanelMainContent?.SetActive(_headerWasShown);
    }

    private bool _coveredHangar = true, _headerWasShown = true;

    protected override void Update()
    {
        if (!isOpen || !Input.BackPressed) return;
        if (PurchaseConfirmDialog.instance is { isActive: true } confirm) confirm.OnCancelClick();
        else if (MessageDialog.instance is { isActive: true } dialog) dialog.OnCancelButtonClick();
        else close();
    }

    /// <summary>A card's button: real money through the purchase service, gold after the player confirms.</summary>
    public void buy(StoreManager.StoreOfferCard card)
    {
        if (card.isRealMoney)
        {
            if (Purchaser.IsInitialized()) Purchaser.Buy(card, "store", GameObject.InstanceId);
            return;
        }
        if (UsrDbManager.instance is not { } db || card.price_gold <= 0) return;
        if (db.getAvailableGoldSecure() < card.price_gold)
        {
            open(StoreTabType.GOLD);
            return;
        }
        var asked = ++_offer;
        var text = (card.original_count + card.bonus_count).ToString("#,0", CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("SILVER");
        if (MessageDialog.instance is not { } dialog) return;
        dialog.offer(text, card.price_gold, ok => confirmGold(asked, card, ok));
    }

    private void confirmGold(int asked, StoreManager.StoreOfferCard card, bool ok)
    {
        if (!ok || asked != _offer || UsrDbManager.instance is not { } db) return;
        _offer++;
        // The balance may have fallen while the question was open.
        if (db.getAvailableGoldSecure() < card.price_gold)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("notEnoughGoldText"), MessageDialog.Type.MESSAGE);
            return;
        }
        StoreManager.applyBuyedItemToDb(card, "store", null);
    }

    /// <summary>Only the purchases this panel started are its own to announce.</summary>
    public void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        if (requestedInstanceId != GameObject.InstanceId || product.isRestored) return;
        ModalMessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseDoneText"), 1.5f);
    }
}
