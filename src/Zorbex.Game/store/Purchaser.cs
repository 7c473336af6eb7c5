using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>
/// The one facade of real-money purchases. The store behind it takes the money; this grants a
/// purchase only once the store reports it completed, and announces it after the grant. A purchase
/// the platform replays or restores carries <see cref="Product.isRestored"/>, and listeners that
/// grant per request ignore it.
/// </summary>
public static partial class Purchaser
{
    public delegate void PurchaserActions(Product product, int requestedInstanceId);

    /// <summary>A store product; <see cref="transactionId"/> is set on a completed purchase.</summary>
    public sealed record Product(string id, string transactionId, bool isRestored = false)
    {
        public decimal localizedPrice { get; init; }
        public string localizedPriceString { get; init; } = "";
        public string isoCurrencyCode { get; init; } = "";
        public bool availableToPurchase { get; init; } = true;

        /// <summary>The amount the back end granted for this purchase (blueprints, gold, days …); 0 when it names none.</summary>
        public int grantedAmount { get; init; }
    }

    public static PurchaserActions? OnPurchaseOperationInit;
    public static PurchaserActions? OnPurchaseOperationStart;
    public static PurchaserActions? OnPurchaseOperationSuccess;
    public static PurchaserActions? OnPurchaseOperationFailed;

    /// <summary>The store that takes the money: on the desktop our own stand-in.</summary>
    public static IPurchaseStore store = new DesktopPurchaseStore();

    /// <summary>The order of the purchase in progress, replaced by every new purchase.</summary>
    public static BuyOrderData? currentBuyOrderData;

    /// <summary>The product of the last completed purchase.</summary>
    public static Product? purchasedProduct;

    // Transactions granted in this run: a completion the store reports twice grants once.
    private static readonly HashSet<string> s_applied = new(StringComparer.Ordinal);

    /// <summary>Whether real-money purchases can be made now.</summary>
    public static bool IsInitialized() => store.isReady;

    /// <summary>The store product of that id (the design data's product-id prefix in front), or none while purchases are not available.</summary>
    public static Product? GetProduct(string productId) => IsInitialized() && productId.Length > 0 ? store.getProduct(storeId(productId)) : null;

    public static void Buy(StoreManager.StoreOfferCard card, string source, int requestedInstanceId) =>
        start(new BuyOrderData(card.price_sku, NistDate.DeviceNow.Ticks, requestedInstanceId, card, source));

    /// <summary>A purchase by product id alone: the order has no card, and the requester grants on success itself.</summary>
    public static void Buy(string productId, int requestedInstanceId) =>
        start(new BuyOrderData(productId, NistDate.DeviceNow.Ticks, requestedInstanceId, null, ""));

    private static void start(BuyOrderData order)
    {
        LogEventHelper.LogEvent("PurchaseProccess", new Dictionary<string, object>
        {
            ["nickname"] = UsrDbManager.instance?.usrTable.userName ?? "",
            ["newState"] = 1,
        });
        currentBuyOrderData = order;
        var product = new Product(storeId(order.sku), "");
        OnPurchaseOperationStart?.Invoke(product, order.requestedInstanceId);
        if (order.sku.Length <= 3 || !IsInitialized())
        {
            failPurchase(order, product);
            return;
        }
        store.purchase(order, product.id);
    }

    /// <summary>The store reports a purchase it completed and recorded; grants it once and announces it.</summary>
    public static void completePurchase(BuyOrderData order, Product product)
    {
        if (product.transactionId.Length == 0 || !s_applied.Add(product.transactionId)) return;
        currentBuyOrderData = order;
        purchasedProduct = product;
        applyPurchase();
    }

    /// <summary>The store reports a purchase that failed or was cancelled.</summary>
    public static void failPurchase(BuyOrderData order, Product product) => OnPurchaseOperationFailed?.Invoke(product, order.requestedInstanceId);

    /// <summary>Grants the current order, then announces it; runs once per completed purchase.</summary>
    public static void applyPurchase()
    {
        if (currentBuyOrderData is not { } order || purchasedProduct is not { } product) return;
        try
        {
            StoreManager.applyBuyedItemToDb(order, product);
        }
        catch (Exception e)
        {
            LogEventHelper.LogEvent("PurchaseProccess", new Dictionary<string, object>
            {
                ["nickname"] = UsrDbManager.instance?.usrTable.userName ?? "",
                ["newState"] = 99,
                ["exception"] = e.Message,
            });
        }
        OnPurchaseOperationSuccess?.Invoke(product, order.requestedInstanceId);
    }

    private static string storeId(string sku) => (MetaDataManager.instance?.skuPrefix ?? "") + sku;
}
