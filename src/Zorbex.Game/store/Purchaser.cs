namespace Zorbex.Game.Store;

/// <summary>
/// The facade of real-money purchases. A completed purchase is announced once with its product; a
/// purchase the platform replays or restores carries <see cref="Product.isRestored"/>, and listeners
/// that grant per request ignore it.
/// </summary>
public static class Purchaser
{
    public delegate void PurchaserActions(Product product, int requestedInstanceId);

    public sealed record Product(string id, string transactionId, bool isRestored = false);

    public static PurchaserActions? OnPurchaseOperationStart;
    public static PurchaserActions? OnPurchaseOperationSuccess;
    public static PurchaserActions? OnPurchaseOperationFailed;

    /// <summary>Whether a platform store can sell; none is wired on the desktop yet.</summary>
    public static Func<bool> IsInitialized = () => false;

    /// <summary>Starts a purchase; the platform's store completes it (without one it fails at once).</summary>
    public static Action<string, int> buyProduct = (productId, requester) =>
        OnPurchaseOperationFailed?.Invoke(new Product(productId, ""), requester);

    public static void Buy(string productId, int requestedInstanceId)
    {
        OnPurchaseOperationStart?.Invoke(new Product(productId, ""), requestedInstanceId);
        buyProduct(productId, requestedInstanceId);
    }
}
