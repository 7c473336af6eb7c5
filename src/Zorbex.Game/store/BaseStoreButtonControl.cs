using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Services.Backend;
using Zorbex.Services.Http;

namespace Zorbex.Game.Store;

/// <summary>
/// One product of the store as a button: its colours, its price (gold, or the platform's price with the
/// discount), the sold marker of a bought offer, the store analytics, and its sale: gold after the player
/// confirms, real money through the purchase service with this button as the requester.
/// </summary>
public abstract class BaseStoreButtonControl : Behaviour
{
    public Image? bgImage;
    public Image? innerBgImage;
    public Image[] borderImages = [];
    public Text? priceText;
    public Text? price2Text;
    public Text? oldPrice2Text;
    public Purchaser.Product? product;
    public Text? descText;
    public Image? priceGoldImg;
    public GameObject? priceContainer;
    public GameObject? soldObj;
    public Button? infoButton;
    /// <summary>The button's own click; greyed when the product cannot be bought.</summary>
    public Button? button;
    public int customResIndexForChestAndSilver;
    public StoreManager.StoreOfferCard card = new();
    public int instanceId;
    public int itemId;
    public Zorbex.Engine.Animation.Animator? anim;
    public StorePanelControl? spc;
    public bool isOfferCard;

    /// <summary>A resource picture by path ("golds/gold_001", "premiumLogo"); set by the store's layout.</summary>
    public static Func<string, Sprite?> resourceSprite = _ => null;

    /// <summary>A content-catalogue picture by address, handed over when it arrives (or none).</summary>
    public static Action<string, Action<Sprite?>> contentSprite = (_, done) => done(null);

    /// <summary>Fetches a picture's bytes; the back end's HTTP client unless a test sets another.</summary>
    public static Func<string, Task<HttpTextureResult>?> fetchPicture = url => BackendServices.Current?.Http.GetTextureAsync(url);

    /// <summary>The back end's own address, the only place store pictures are loaded from.</summary>
    public static Func<Uri?> backendAddress = () =>
        BackendServices.Current?.Connection.BaseAddress
        ?? (Uri.TryCreate(MetaDataManager.instance?.appEngineUrl ?? MetaDataManager.DefaultAppEngineUrl, UriKind.Absolute, out var u) ? u : null);

    // The question a gold purchase asked last: an older answer, or a second OK, does nothing.
    private int _asked;

    public bool isRealMoney => card.price_sku.Length >= 4;

    public virtual void init(StorePanelControl? panel, StoreManager.StoreOfferCard offerCard, Color bgColor)
    {
        spc = panel;
        card = offerCard;
        instanceId = GameObject.InstanceId;
        anim ??= GameObject.GetComponent<Zorbex.Engine.Animation.Animator>();
        if (bgImage) bgImage!.Color = bgColor;
        var frame = new Color(Mathx.Clamp01(bgColor.R * 1.5f), Mathx.Clamp01(bgColor.G * 1.5f), Mathx.Clamp01(bgColor.B * 1.5f), Mathx.Clamp01(bgColor.A * 1.5f));
        foreach (var img in borderImages) if (img) img.Color = frame;
        if (isRealMoney)
        {
            if (priceGoldImg) priceGoldImg!.GameObject.SetActive(false);
            if (Purchaser.IsInitialized()) initForPurchase();
            else if (price2Text) price2Text!.Value = "--";
        }
        else
        {
            if (priceGoldImg) priceGoldImg!.GameObject.SetActive(true);
            if (priceText) priceText!.Value = card.price_gold.ToString("#,0", CultureInfo.InvariantCulture);
            if (price2Text) price2Text!.Value = "";
            if (oldPrice2Text) oldPrice2Text!.Value = "";
        }
        if (isOfferCard && UsrDbManager.instance is { } db && db.hasBuyedOffer(itemId)) setBuyed();
        if (card.img_src.Length >= 6) StartCoroutine(loadBgImageFromURL(card.img_src));
    }

    /// <summary>The platform's price, the price before the discount and the discount's label.</summary>
    public void initForPurchase()
    {
        if (!isRealMoney) return;
        product = Purchaser.GetProduct(card.price_sku);
        if (product is null)
        {
            setInteractable(false);
            if (priceText) priceText!.Value = "";
            if (price2Text) price2Text!.Value = "--";
            return;
        }
        setInteractable(product.availableToPurchase && !(soldObj?.ActiveSelf ?? false));
        if (priceText) priceText!.Value = "";
        var price = product.localizedPriceString;
        if (oldPrice2Text)
            oldPrice2Text!.Value = card.pack_discount > 0 ? oldPrice(product.isoCurrencyCode, product.localizedPrice, card.pack_discount) : "";
        if (price2Text)
            price2Text!.Value = card.pack_discount > 0
                ? "<size=15><color=#7CFF8A>" + string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("OFF"), card.pack_discount) + "</color></size>  " + price
                : price;
    }

    /// <summary>The price before the discount, with the currency's ISO code: price / (1 − discount / 100).</summary>
    public static string oldPrice(string isoCode, decimal price, int discount) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1:#,0.00}", isoCode, price / (1m - discount / 100m));

    public void setBuyed()
    {
        soldObj?.SetActive(true);
        setInteractable(false);
    }

    protected void setInteractable(bool on)
    {
        if (button) button!.Interactable = on;
    }

    protected override void OnEnable()
    {
        StorePanelControl.OnTabView += OnTabView;
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
    }

    protected override void OnDisable()
    {
        StorePanelControl.OnTabView -= OnTabView;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
    }

    private static string ocid => StoreManager.offerCardsContainer?.ocid ?? "";

    public void OnTabView(StoreTabType type, float duration)
    {
        if (card.tabType == StoreTabType.GIFT || card.tabType != type) return;
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = card.token, ["action"] = "view", ["from"] = "s", ["duration"] = (int)MathF.Floor(duration), ["ocid"] = ocid,
        });
    }

    /// <summary>Starts the sale: real money through the purchase service, gold once the player confirms.</summary>
    public void BuyItem()
    {
        if (IsDestroyed) return;
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = card.token, ["action"] = "view", ["from"] = "s", ["duration"] = spc?.viewDuration ?? 0f, ["ocid"] = ocid,
        });
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = card.token, ["action"] = "begin_checkout", ["from"] = "s", ["ocid"] = ocid,
        });
        if (isRealMoney)
        {
            Purchaser.Buy(card, "store", instanceId);
            return;
        }
        // A gold card is never given away: one without a price is not sold.
        if (card.price_gold <= 0 || UsrDbManager.instance is not { } db || MessageDialog.instance is not { } dialog) return;
        if (db.getAvailableGoldSecure() < card.price_gold)
        {
            dialog.show(MultiLangManager.getMultiStr("NotEnoughGold"), MessageDialog.Type.MESSAGE);
            spc?.GotoTab(StoreTabType.GOLD);
            return;
        }
        var asked = ++_asked;
        var what = confirmText();
        dialog.offer((what.Length > 0 ? what + "\n" : "") + MultiLangManager.getMultiStr("storeBuyQuestion"), card.price_gold, ok => onGoldConfirm(asked, ok));
    }

    /// <summary>What the confirmation names the product.</summary>
    protected virtual string confirmText() => "";

    private void onGoldConfirm(int asked, bool ok)
    {
        // The store closed (and its buttons went) while the question was open, or this is not the last question.
        if (IsDestroyed || !ok || asked != _asked || UsrDbManager.instance is not { } db) return;
        _asked++;
        // The gold may have been spent elsewhere while the question was open.
        if (db.getAvailableGoldSecure() < card.price_gold)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("NotEnoughGold"), MessageDialog.Type.MESSAGE);
            return;
        }
        StoreManager.applyBuyedItemToDb(card, "store", null);
        if (isOfferCard) markOfferBought(db);
        spc?.refreshCreditValues();
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = card.token, ["action"] = "buy", ["from"] = "s", ["ocid"] = ocid,
        });
    }

    private void markOfferBought(UsrDbManager db)
    {
        setBuyed();
        if (!db.usrTable.buyedOfferCard.Contains(itemId)) db.usrTable.buyedOfferCard.Add(itemId);
        db.saveLocal();
    }

    // Only this button's own purchase marks it; anyone else's is not its business.
    private void onPurchaseSuccess(Purchaser.Product purchased, int requestedInstanceId)
    {
        if (IsDestroyed || requestedInstanceId != instanceId) return;
        if (isOfferCard && UsrDbManager.instance is { } db) markOfferBought(db);
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = card.token, ["action"] = "buy", ["from"] = "s", ["ocid"] = ocid,
        });
    }

    /// <summary>Whether a picture address is the back end's own: same scheme, host and port.</summary>
    public static bool isBackendPicture(string url)
    {
        if (backendAddress() is not { } home || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        return u.Scheme is "http" or "https" && string.Equals(u.Scheme, home.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(u.Host, home.Host, StringComparison.OrdinalIgnoreCase) && u.Port == home.Port && u.UserInfo.Length == 0;
    }

    /// <summary>The card's background picture, from the back end only; it lands only on a button still there.</summary>
    public System.Collections.IEnumerator loadBgImageFromURL(string url)
    {
        if (!isBackendPicture(url))
        {
            CsDebug.Log("[ZORBEX] BaseStoreButtonControl: the picture \"" + url + "\" is not on the back end; not loaded");
            yield break;
        }
        if (fetchPicture(url) is not { } task) yield break;
        while (!task.IsCompleted) yield return null;
        if (IsDestroyed) yield break;
#pragma warning disable RS0030 // The task has ended (waited for above): reading its result does not block.
        var result = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
#pragma warning restore RS0030
        if (result is not { IsSuccess: true })
        {
            CsDebug.Log("[ZORBEX] BaseStoreButtonControl: the picture \"" + url + "\" failed: " + (result?.Error ?? task.Exception?.GetBaseException().Message ?? "no answer"));
            yield break;
        }
        var texture = Texture2D.FromPng(result.Bytes, out var error);
        if (texture is null)
        {
            CsDebug.Log("[ZORBEX] BaseStoreButtonControl: the picture \"" + url + "\" is not a picture the game reads: " + error);
            yield break;
        }
        if (!innerBgImage) yield break;
        innerBgImage!.Sprite = new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new System.Numerics.Vector2(0f, 0f));
        innerBgImage.GameObject.SetActive(true);
    }
}
