namespace Zorbex.Game.Store;

/// <summary>
/// The store that takes the money. It reports each paid transaction once through
/// <see cref="Purchaser.completePurchase"/> with the order that started it, and each failure or
/// cancel through <see cref="Purchaser.failPurchase"/>; it never grants anything itself. The back
/// end's record of what a transaction grants comes in <see cref="Purchaser.Product.grantedKind"/>
/// and <see cref="Purchaser.Product.grantedAmount"/>, and the grant holds to that.
/// </summary>
public interface IPurchaseStore
{
    bool isReady { get; }

    /// <summary>The product of that store id with its price text, or none.</summary>
    Purchaser.Product? getProduct(string storeProductId);

    /// <summary>Starts the purchase of the order's product under the store id given.</summary>
    void purchase(Purchaser.BuyOrderData order, string storeProductId);

    /// <summary>Grants, once, what was paid in an earlier run and never applied, and acknowledges it; a store that keeps no such purchases does nothing.</summary>
    void collectPending()
    {
    }
}
