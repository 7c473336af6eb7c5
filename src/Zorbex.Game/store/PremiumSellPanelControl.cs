using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Store;

/// <summary>
/// The premium dialog: 10 and 30 days of membership for real money. It listens while it shows and
/// follows only the purchases it started itself (its own requester id): while one runs both buttons
/// are off and the dialog does not close; its completion closes it and says so, its failure turns the
/// buttons back on. Purchases started elsewhere leave it as it is.
/// </summary>
public sealed class PremiumSellPanelControl : Behaviour
{
    public const string Source = "premiumdialog";
    public const string Day10Sku = "premium_001";
    public const string Day30Sku = "premium_002";
    private const string Log = "[ZORBEX] PremiumSellPanelControl ";

    public Text? day10Text;
    public Text? day30Text;
    public Text? day10PriceText;
    public Text? day30PriceText;
    public Button? buy10Button;
    public Button? buy30Button;

    /// <summary>A purchase this dialog started is running.</summary>
    public bool isInPurhaseState;

    /// <summary>The id its purchases carry, so their announcements can be told from everyone else's.</summary>
    public int requesterId => GameObject.InstanceId;

    public static StoreManager.StoreOfferCard card(int days) => new()
    {
        type = "premium",
        price_sku = days == 30 ? Day30Sku : Day10Sku,
        original_count = days == 30 ? 30 : 10,
        bonus_count = 0,
    };

    protected override void Awake()
    {
        var days = MultiLangManager.getMultiStr("DAYS");
        if (day10Text) day10Text!.Value = "10 " + days;
        if (day30Text) day30Text!.Value = "30 " + days;
    }

    protected override void OnEnable()
    {
        CsDebug.Log(Log + "shown");
        Purchaser.OnPurchaseOperationStart += onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed += onPurchaseFailed;
        preparePrices();
    }

    protected override void OnDisable()
    {
        CsDebug.Log(Log + "hidden");
        Purchaser.OnPurchaseOperationStart -= onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed -= onPurchaseFailed;
    }

    /// <summary>Each button sells its product only when the store has it on sale; its label then carries the price.</summary>
    public void preparePrices()
    {
        prepare(buy10Button, day10PriceText, Day10Sku);
        prepare(buy30Button, day30PriceText, Day30Sku);
    }

    private void prepare(Button? button, Text? price, string sku)
    {
        var product = Purchaser.GetProduct(sku);
        var onSale = product is { availableToPurchase: true } && !isInPurhaseState;
        if (button) button!.Interactable = onSale;
        if (price) price!.Value = product is { availableToPurchase: true } ? MultiLangManager.getMultiStr("BUY") + " " + product.localizedPriceString : "--";
    }

    public void buy10DayPremium() => buy(10);

    public void buy30DayPremium() => buy(30);

    private void buy(int days)
    {
        if (isInPurhaseState) return;
        Purchaser.Buy(card(days), Source, requesterId);
    }

    public void onPurchaseStart(Purchaser.Product product, int requestedInstanceId)
    {
        if (requestedInstanceId != requesterId) return;
        isInPurhaseState = true;
        setButtons(false);
        CsDebug.Log(Log + "onPurchaseStart " + product.id);
    }

    public void onPurchaseFailed(Purchaser.Product product, int requestedInstanceId)
    {
        if (requestedInstanceId != requesterId) return;
        isInPurhaseState = false;
        preparePrices();
        CsDebug.Log(Log + "onPurchaseFailed " + product.id);
    }

    public void onPurchaseSuccess(Purchaser.Product? product, int requestedInstanceId)
    {
        if (requestedInstanceId != requesterId) return;
        if (product is null)
        {
            CsDebug.Log(Log + "onPurchaseSuccess but product is NULL!!!!!");
            return;
        }
        CsDebug.Log(Log + "onPurchaseSuccess " + product.id);
        isInPurhaseState = false;
        GameObject.SetActive(false);
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE);
    }

    /// <summary>The close button: refused while a purchase of this dialog runs.</summary>
    public void close()
    {
        if (isInPurhaseState) return;
        GameObject.SetActive(false);
    }

    public void show()
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    private void setButtons(bool on)
    {
        if (buy10Button) buy10Button!.Interactable = on;
        if (buy30Button) buy30Button!.Interactable = on;
    }
}
