using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Store;

/// <summary>
/// The starter pack: a one-day, 70 % off bundle that opens at the home start-up where the player has
/// played exactly 4 matches. While it runs the home shows its button with the countdown in place of
/// the offer button, and its popup opens by itself once per run. The day is counted on the network
/// clock, so it opens only once that clock is synchronised. The home's start-up makes its object
/// active last, so this runs once per home visit.
/// </summary>
public sealed class StarterPackPanelControl : Behaviour
{
    public const int OpensAtMatch = 4;
    public const int Discount = 70;
    public const string Source = "starterpack";
    public const string Sku = "bundle_001";
    public const float RefreshSeconds = 0.25f;

    /// <summary>The popup opened by itself once in this run of the application.</summary>
    public static bool isShowedInSession;

    public Button? buyButton;
    public Text? priceText;
    public Text? oldPriceText;
    public Text? offText;
    public Text? durationText;
    public Text? btnDurationText;
    public Text? btnOffText;
    public Text? chestCountText;

    /// <summary>The popup.</summary>
    public GameObject? content;

    /// <summary>The home's starter-pack button, and the offer button it stands in for while the pack runs.</summary>
    public GameObject? starterPackBtn;
    public GameObject? offerBtn;

    /// <summary>The chest screen, opened once the bought pack's chest is in the record.</summary>
    public ChestOpenPanelControl? chestOpenPanel;

    public StoreManager.StoreOfferCard card = starterCard();

    public float delay = 10000f;

    private bool _pricePrepared;
    private bool _priced;
    private bool _popupWaits;
    private bool _opensWhenSynced;

    public int requesterId => GameObject.InstanceId;

    public static StoreManager.StoreOfferCard starterCard() => new()
    {
        type = "starter_pack",
        price_sku = Sku,
        original_count = 15,
        bonus_count = 0,
        pack_discount = 0,
        isBestPrice = true,
    };

    /// <summary>Whether this home start-up opens the window: exactly 4 matches played and never a window before.</summary>
    public static bool opensWindow(UsrTable u) => u.totalPlayCount == OpensAtMatch && u.starterPackTimeout == 0;

    protected override void Start()
    {
        var off = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("OFF"), Discount);
        if (offText) offText!.Value = off;
        if (btnOffText) btnOffText!.Value = off;
        _opensWhenSynced = UsrDbManager.instance is { } db && opensWindow(db.usrTable);
        openWindowWhenSynced();
        card = starterCard();
        if (buyButton) buyButton!.Interactable = false;
        if (Purchaser.IsInitialized()) preparePrice();
    }

    // The window's end is read from the network clock: set from the fixed date of an unsynchronised
    // clock it would be over before it began, and never come back.
    private void openWindowWhenSynced()
    {
        if (!_opensWhenSynced || NistDate.inst is not { isSynced: true } clock || UsrDbManager.instance is not { } db) return;
        _opensWhenSynced = false;
        if (!opensWindow(db.usrTable)) return;
        db.usrTable.starterPackTimeout = clock.Now.AddDays(1).Ticks;
        db.Save();
        // The price may have come before the window opened: the popup's once-a-run look comes now (never for a product the store does not know).
        if (_priced) showPopupOnce();
    }

    protected override void OnEnable()
    {
        // A failed purchase leaves the popup as it is: only completions are listened to.
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
    }

    protected override void OnDisable()
    {
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
    }

    /// <summary>The price and the crossed-out price from the store; the popup opens by itself here, once a run.</summary>
    public void preparePrice()
    {
        if (card.price_sku.Length < 4) return;
        _pricePrepared = true;
        if (Purchaser.GetProduct(card.price_sku) is not { } product)
        {
            if (priceText) priceText!.Value = "--";
            if (buyButton) buyButton!.Interactable = false;
            return;
        }
        if (priceText) priceText!.Value = product.localizedPriceString;
        if (oldPriceText) oldPriceText!.Value = StarterPackPrice.format(product.localizedPrice, product.isoCurrencyCode, product.localizedPriceString);
        if (buyButton) buyButton!.Interactable = product.availableToPurchase;
        _priced = true;
        showPopupOnce();
    }

    private void showPopupOnce()
    {
        if (isShowedInSession || !isRunning()) return;
        // A panel's first-visit card on screen: the popup comes once the card is put away.
        if (MainMenuManager.panelCardShown())
        {
            _popupWaits = true;
            return;
        }
        _popupWaits = false;
        isShowedInSession = true;
        showPopup();
    }

    // The popup's entrance runs at the high frame rate; the carrier itself shows nothing to animate.
    private void showPopup()
    {
        VariableFramerateControl.highFrameRateDelay = 1f;
        content?.SetActive(true);
    }

    /// <summary>Whether the window is open now on the network clock (never while that clock is unsynchronised).</summary>
    public static bool isRunning() => remaining() > TimeSpan.Zero;

    public static TimeSpan remaining()
    {
        if (UsrDbManager.instance is not { } db || NistDate.inst is not { isSynced: true } clock) return TimeSpan.Zero;
        return TimeSpan.FromTicks(db.usrTable.starterPackTimeout - clock.Now.Ticks);
    }

    public void OnBuyButtonClick() => Purchaser.Buy(card, Source, requesterId);

    /// <summary>Its own completion while the popup shows: the pack is bought, its button goes, the chest waits to be opened.</summary>
    public void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        if (requestedInstanceId != requesterId || content is not { ActiveSelf: true }) return;
        content.SetActive(false);
        starterPackBtn?.SetActive(false);
        if (chestCountText) chestCountText!.Value = (UsrDbManager.instance?.GetChestQuantity() ?? 0).ToString(CultureInfo.InvariantCulture);
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE, _ => chestOpenPanel?.show());
    }

    public void close() => content?.SetActive(false);

    /// <summary>The home button opens the popup.</summary>
    public void open()
    {
        if (!isRunning()) return;
        showPopup();
    }

    protected override void Update()
    {
        if (_opensWhenSynced) openWindowWhenSynced();
        // The purchase service has no readiness announcement here: the first frame it is ready prepares the price.
        if (!_pricePrepared && Purchaser.IsInitialized()) preparePrice();
        if (_popupWaits) showPopupOnce();
        delay += Time.DeltaTime;
        if (delay <= RefreshSeconds) return;
        delay = 0f;
        var left = remaining();
        if (left <= TimeSpan.Zero)
        {
            if (durationText) durationText!.Value = "";
            if (btnDurationText) btnDurationText!.Value = "";
            starterPackBtn?.SetActive(false);
            return;
        }
        var text = GLUtils.getLongTimeStr(left);
        if (durationText) durationText!.Value = text;
        if (btnDurationText) btnDurationText!.Value = text;
        starterPackBtn?.SetActive(true);
        offerBtn?.SetActive(false);
    }
}
