using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>
/// The one facade of real-money purchases. The store behind it takes the money; a purchase is granted
/// only once the store reports its transaction paid, keyed by that transaction: a completion grants the
/// order it was started with, whatever was bought since. A transaction applied once (kept in the
/// record with the grant) is never applied again. A purchase made in an earlier run, granted at start,
/// carries <see cref="Product.isRestored"/>, and listeners that grant per request ignore it.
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

        /// <summary>What the back end keeps this transaction as granting, and how much; empty and 0 before it answered.</summary>
        public string grantedKind { get; init; } = "";

        public int grantedAmount { get; init; }
    }

    /// <summary>The attribution event of a completed purchase (a setting of the attribution account).</summary>
    public static string revenueEventToken = "zprc01";

    /// <summary>The most applied transaction ids the record keeps: the back end stops offering one once it is acknowledged.</summary>
    public const int AppliedIdsKept = 200;

    public static PurchaserActions? OnPurchaseOperationStart;
    public static PurchaserActions? OnPurchaseOperationSuccess;
    public static PurchaserActions? OnPurchaseOperationFailed;

    /// <summary>The store that takes the money: on the desktop the back end's payments with its provider.</summary>
    public static IPurchaseStore store = new DesktopPurchaseStore();

    /// <summary>The order of the purchase started last. A completion is granted with its own order, never with this one.</summary>
    public static BuyOrderData? currentBuyOrderData;

    /// <summary>The product of the last completed purchase.</summary>
    public static Product? purchasedProduct;

    // Transactions applied in this run, for a run without a record (the record keeps them otherwise).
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

    /// <summary>Whether this transaction's grant is applied already (in the record, or in this run).</summary>
    public static bool isApplied(string transactionId) =>
        s_applied.Contains(transactionId) || UsrDbManager.instance?.usrTable.appliedPurchaseIds.Contains(transactionId) == true;

    /// <summary>
    /// The store reports a paid transaction with the order it was started with; grants it once and
    /// announces it. True when the transaction is applied now or was before, so the store acknowledges
    /// it; false when the grant failed (the transaction stays with the back end, to be tried again).
    /// </summary>
    public static bool completePurchase(BuyOrderData order, Product product)
    {
        if (product.transactionId.Length == 0) return false;
        if (isApplied(product.transactionId)) return true;
        CsDebug.Log("[ZORBEX] Purchaser-> completed " + product.id + " " + product.transactionId);
        return applyPurchase(order, product);
    }

    /// <summary>The store reports a purchase that failed or was cancelled.</summary>
    public static void failPurchase(BuyOrderData order, Product product) => OnPurchaseOperationFailed?.Invoke(product, order.requestedInstanceId);

    /// <summary>
    /// Applies one paid transaction: its id goes into the record first, so the grant's save keeps both
    /// together and a restart before the acknowledgement does not grant again; then the grant. False
    /// when the grant failed: the id is taken out again and nothing is announced as bought.
    /// </summary>
    public static bool applyPurchase(BuyOrderData order, Product product)
    {
        s_applied.Add(product.transactionId);
        var db = UsrDbManager.instance;
        db?.usrTable.appliedPurchaseIds.Add(product.transactionId);
        purchasedProduct = product;
        if (!grantAndRecord(order, product))
        {
            s_applied.Remove(product.transactionId);
            db?.usrTable.appliedPurchaseIds.Remove(product.transactionId);
            return false;
        }
        // A bundle is bought by product id alone and granted by the panel that sold it; with no panel
        // listening (it closed, or this is a payment of an earlier run) the bundle kept in the record is granted here, once.
        if (order.card is null) BundleOfferGrant.grantPending(product);
        if (db is not null)
        {
            var ids = db.usrTable.appliedPurchaseIds;
            if (ids.Count > AppliedIdsKept) ids.RemoveRange(0, ids.Count - AppliedIdsKept);
            db.usrTable.pendingPurchases.RemoveAll(p => p.transactionId == product.transactionId);
            // The grant saved the record; an order its requester grants saved nothing, so the id is saved here too.
            db.Save();
        }
        return true;
    }

    // The grant, the success announcement only after it succeeded, then the revenue, the history entry and the backup.
    private static bool grantAndRecord(BuyOrderData order, Product product) => StoreManager.applyPurchase(order, product);

    /// <summary>
    /// Paid transactions of earlier runs (the game closed between payment and grant): each not yet
    /// applied is granted once with the order kept in the record, else a card rebuilt from its product;
    /// each is then acknowledged.
    /// </summary>
    public static void collectPending() => store.collectPending();

    /// <summary>The order a paid transaction of an earlier run is granted with; none when nothing is known to grant.</summary>
    public static BuyOrderData? restoredOrder(string transactionId, string productId, string kind, int amount)
    {
        if (UsrDbManager.instance?.usrTable.pendingPurchases.Find(p => p.transactionId == transactionId) is { } kept) return kept.toOrder();
        var sku = productId.StartsWith(MetaDataManager.instance?.skuPrefix ?? "", StringComparison.Ordinal) ? productId[(MetaDataManager.instance?.skuPrefix ?? "").Length..] : productId;
        if (StoreManager.cardForProduct(sku, kind, amount) is { } card) return new BuyOrderData(sku, NistDate.DeviceNow.Ticks, -1, card, "restored");
        // A bundle's goods are the offer kept in the record while it was being bought.
        return BundleOfferGrant.describePending(productId) is not null ? new BuyOrderData(sku, NistDate.DeviceNow.Ticks, -1, null, "restored") : null;
    }

    /// <summary>Keeps a purchase's order in the record while it is being paid, so a grant after a restart has its card.</summary>
    public static void keepPending(string transactionId, BuyOrderData order)
    {
        if (UsrDbManager.instance is not { } db || order.card is null) return;
        var list = db.usrTable.pendingPurchases;
        list.RemoveAll(p => p.transactionId == transactionId);
        list.Add(PendingPurchase.of(transactionId, order));
        // Orders of checkouts never paid would pile up; the newest are the ones still being paid.
        if (list.Count > 10) list.RemoveRange(0, list.Count - 10);
        db.saveLocal();
    }

    private static string storeId(string sku) => (MetaDataManager.instance?.skuPrefix ?? "") + sku;
}
