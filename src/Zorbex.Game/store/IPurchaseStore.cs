namespace Zorbex.Game.Store;

/// <summary>
/// The store that takes the money. It reports each completed purchase once through
/// <see cref="Purchaser.completePurchase"/> and each failure or cancel through
/// <see cref="Purchaser.failPurchase"/>; it never grants anything itself.
/// </summary>
public interface IPurchaseStore
{
    bool isReady { get; }

    /// <summary>The product of that store id with its price text, or none.</summary>
    Purchaser.Product? getProduct(string storeProductId);

    /// <summary>Starts the purchase of the order's product under the store id given.</summary>
    void purchase(Purchaser.BuyOrderData order, string storeProductId);
}
