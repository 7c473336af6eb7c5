using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Store;

/// <summary>
/// The home's store: one horizontal strip holding the tabs' contents side by side (offers when there are
/// any, gold, chests, silver, premium), tab toggles that follow the strip, the chest content dialog, and
/// the back key while it is open. Every opening builds the tabs anew; closing destroys them.
/// </summary>
public sealed partial class StorePanelControl : Behaviour
{
    public delegate void StoreViewAction(StoreTabType type, float duration);

    public delegate void StorePanelAction();

    /// <summary>A tab was looked at for 3 to 10 seconds.</summary>
    public static StoreViewAction? OnTabView;

    /// <summary>Raised at every close.</summary>
    public static StorePanelAction? OnClose;

    public static StorePanelControl? instance;

    /// <summary>Asks again whether offers remain, as the store closes; the offer document's check.</summary>
    public static Action offerCheck = StoreManager.checkForOffer;

    /// <summary>The shortest and the longest look at a tab that is reported, in seconds.</summary>
    public const float MinReportedView = 3f, MaxReportedView = 10f;

    public ChestPanelControl? chestPanelControl;
    public Text? creditText;
    public Text? goldText;
    public Text? robotCount, gunCount, powerupCount, boosterCount, goldCount;
    /// <summary>The tab toggles, indexed by the tab's value.</summary>
    public Toggle?[] tabToggles = new Toggle?[6];
    /// <summary>The store's visible root; the store is open while it shows.</summary>
    public GameObject? content;
    public GameObject? giftsButtonObj;
    public GameObject? claimedAnimPanel;
    public Image? claimedAnimImg;
    public GameObject? chestContentPanel;
    public RectTransform? scrollContent;
    public RectTransform? centerRect;
    public ScrollRect? scrollRect;
    /// <summary>Header entries that lead away from the home while the store is open (the settings button).</summary>
    public GameObject? hiddenWhileOpen;

    public readonly List<StoreContent> storeList = new();
    public readonly List<BaseStoreButtonControl> giftList = new();
    public readonly List<StoreTabItem> activeToggleTabs = new();
    public StoreTabType selectedTab = StoreTabType.GOLD;
    public int actTabInx;
    public int oldTabInx = -1;
    public float viewDuration;
    public bool isScrollChanged;
    public float tabUpdateDelay = 1f;
    public StoreStandartButtonControl? chestStoreCard;

    /// <summary>The tab the store shows, or shows first when it opens.</summary>
    public StoreTabType currentTab => selectedTab;

    public bool isOpen => (content ?? GameObject).ActiveSelf;

    // A purchase of the store's own completed: thanked and closed in the frame pass, once its buttons have seen it.
    private bool _purchaseDone;
    private bool _coveredHangar = true, _headerWasShown = true;

    protected override void Awake()
    {
        instance = this;
        content ??= GameObject;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
        refreshCreditValues();
    }

    protected override void OnDisable()
    {
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
        clearStrip();
    }

    public static void show(StoreTabType tab) => show((int)tab);

    /// <summary>
    /// Opens the store on a tab: below 999 the tab itself, above 9998 the offers, in between the daily
    /// gift's tab while the gift waits (the offers otherwise). Nothing when the scene has no store.
    /// </summary>
    public static void show(int tabIndex) => instance?.open(tabIndex);

    public void open(int tabIndex)
    {
        selectedTab = tabFor(tabIndex, selectedTab, giftWaiting(), UsrDbManager.instance?.usrTable.storeDailyGiftType ?? 0);
        refreshCreditValues();
        if (isOpen) return;
        if (MainMenuManager.instance is { } home)
        {
            // Closing returns to what the store covered: the hangar, or the screen that sent the player here.
            _coveredHangar = home.hangarPanel is { ActiveSelf: true };
            _headerWasShown = home.upPanelMainContent is { ActiveSelf: true };
            home.hideHangar();
            home.upPanelMainContent?.SetActive(true);
            hiddenWhileOpen?.SetActive(false);
        }
        (content ?? GameObject).SetActive(true);
    }

    /// <summary>The tab a show(index) opens on.</summary>
    public static StoreTabType tabFor(int tabIndex, StoreTabType current, bool giftWaiting, int dailyGiftType)
    {
        if (tabIndex < 999) return (StoreTabType)tabIndex;
        if (tabIndex > 9998) return StoreTabType.OFFER;
        if (!giftWaiting) return StoreTabType.OFFER;
        return dailyGiftType switch
        {
            1 => StoreTabType.GOLD,
            2 => StoreTabType.SILVER,
            3 => StoreTabType.CHEST,
            _ => current,
        };
    }

    // The gift button's animation says whether the store's daily gift waits; without one, the record does.
    private bool giftWaiting()
    {
        if (giftsButtonObj?.GetComponent<Zorbex.Engine.Animation.Animator>() is { Controller: not null } anim)
            return anim.GetCurrentAnimatorStateInfo(0).IsName("newGift");
        return UsrDbManager.instance?.usrTable is { storeDailyGiftType: > 0, storeDailtGiftClaimed: 0 };
    }

    public void close()
    {
        if (!isOpen) return;
        if (UsrDbManager.instance?.usrTable.storeDailtGiftClaimed > 0
            && giftsButtonObj?.GetComponent<Zorbex.Engine.Animation.Animator>() is { Controller: not null } anim && anim.HasState(0, "EmptyGift"))
            anim.Play("EmptyGift", 0, 0f);
        offerCheck();
        if (isReportedView(viewDuration) && OnTabView is { } viewed && actTabInx >= 0 && actTabInx < activeToggleTabs.Count)
            viewed(activeToggleTabs[actTabInx].type, viewDuration);
        (content ?? GameObject).SetActive(false);
        clearStrip();
        hiddenWhileOpen?.SetActive(true);
        if (MainMenuManager.instance is { } home)
        {
            if (_coveredHangar) home.showHangar();
            else home.upPanelMainContent?.SetActive(_headerWasShown);
        }
        // What was bought may have been a chest or a premium day: the win-chest widget works its track out again.
        (chestPanelControl ?? GameObject.FindObjectOfType<ChestPanelControl>())?.prepare();
        OnClose?.Invoke();
    }

    /// <summary>Whether a look at a tab this long is reported: 3 to 10 seconds, both included.</summary>
    public static bool isReportedView(float seconds) => seconds >= MinReportedView && seconds <= MaxReportedView;

    public void refreshCreditValues()
    {
        if (UsrDbManager.instance is not { } db) return;
        if (creditText) creditText!.Value = db.getAvailableCreditSecure().ToString("#,#", CultureInfo.InvariantCulture);
        if (goldText) goldText!.Value = db.getAvailableGoldSecure().ToString("#,#", CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (!isOpen) return;
        if (storeList.Count == 0)
        {
            oldTabInx = -1;
            buildStrip();
        }
        else
        {
            snapAfterLayout();
        }
        if (_purchaseDone)
        {
            _purchaseDone = false;
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE);
            close();
        }
        else if (Input.BackPressed)
        {
            backKey();
        }
        tabCheck(Time.DeltaTime);
        viewCheck(Time.DeltaTime);
        if (scrollRect && MathF.Abs(scrollRect!.Velocity.X) < 0.1f) scrollRect.Velocity = System.Numerics.Vector2.Zero;
    }

    // The back key closes what is on top: a question, the chest content dialog, then the store.
    private void backKey()
    {
        if (PurchaseConfirmDialog.instance is { isActive: true } confirm) confirm.OnCancelClick();
        else if (MessageDialog.instance is { isActive: true } dialog) dialog.OnCancelButtonClick();
        else if (chestContentPanel is { ActiveSelf: true }) chestDialogCancelButtonClick();
        else close();
    }

    // The store's own purchases: the panel's, or one of its buttons'.
    private void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        if (!isOpen || product.isRestored) return;
        if (requestedInstanceId != GameObject.InstanceId && !storeList.Any(c => c.content && c.content!.GetComponentsInChildren<BaseStoreButtonControl>().Any(b => b.instanceId == requestedInstanceId)))
            return;
        _purchaseDone = true;
    }

    public void showClaimedPanel(Sprite? sprite)
    {
        if (claimedAnimImg) claimedAnimImg!.Sprite = sprite;
        claimedAnimPanel?.SetActive(true);
    }

    public void hideClaimedPanel() => claimedAnimPanel?.SetActive(false);

    /// <summary>What a pack of chests holds: one sampled platinum chest's counts, times the pack's chests.</summary>
    public void showChestContent(int chestCount, StoreStandartButtonControl storeCard)
    {
        chestStoreCard = storeCard;
        if (ChestManager.createChest(Zorbex.Game.Core.Data.ChestType.PAID_LEVEL1) is not { } chest) return;
        static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (goldCount) goldCount!.Value = n(chestCount * chest.minGold);
        if (robotCount) robotCount!.Value = n(chestCount * chest.GetBluePrintCount(Chest.CardType.ROBOT));
        if (gunCount) gunCount!.Value = n(chestCount * chest.GetBluePrintCount(Chest.CardType.GUN));
        if (powerupCount) powerupCount!.Value = n(chestCount * chest.GetBluePrintCount(Chest.CardType.POWERUP));
        if (boosterCount) boosterCount!.Value = n(chestCount * chest.GetBluePrintCount(Chest.CardType.BOOSTER));
        chestContentPanel?.SetActive(true);
    }

    public void chestDialogBuyButtonClick()
    {
        chestContentPanel?.SetActive(false);
        if (chestStoreCard) chestStoreCard!.BuyItem();
    }

    public void chestDialogCancelButtonClick() => chestContentPanel?.SetActive(false);
}
