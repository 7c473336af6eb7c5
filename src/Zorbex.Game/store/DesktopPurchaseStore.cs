namespace Zorbex.Game.Store;

/// <summary>
/// The desktop's store: the player confirms in a dialog of ours, and the back end records the
/// purchase and answers with the grant.
/// </summary>
public sealed class DesktopPurchaseStore : IPurchaseStore
{
    public bool isReady => true;

    public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "");

    public void purchase(Purchaser.BuyOrderData order, string storeProductId) =>
        Purchaser.failPurchase(order, new Purchaser.Product(storeProductId, ""));
}
