/*
 * Closes a purchase opened through StartPurchaseFunction and tells the caller what it grants. The
 * transaction id from the payload is checked for shape, then PurchaseStore.CompleteAsync decides
 * the outcome, which is mapped to a reply or an error code. The product's kind and amount come
 * from StoreProducts, looked up by the product id stored with the purchase, so the client cannot
 * choose them.
 */
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Purchases;

/// <summary>
/// "completePurchase": records the caller's open transaction as completed and answers what it
/// grants. A transaction completes once: a replay, another player's transaction or an unknown id
/// grant nothing.
/// </summary>
public sealed class CompletePurchaseFunction : ICloudFunction
{
    /// <summary>
    /// Matches the 16 random bytes PurchaseStore.StartAsync writes as hex, two characters per byte;
    /// change both together.
    /// </summary>
    public const int TransactionIdLength = 32;

    private readonly PurchaseStore _store;
    private readonly TimeProvider _time;

    public CompletePurchaseFunction(PurchaseStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    public string Name => StoreProducts.CompletePurchase;

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        // A missing key, a JSON null, a number or an object all end as null here, so they get the
        // InvalidArgument answer below instead of throwing.
        var transactionId = call.Payload.TryGetPropertyValue(StoreProducts.TransactionIdKey, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (transactionId is not { Length: TransactionIdLength } || !transactionId.All(Uri.IsHexDigit))
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"{StoreProducts.TransactionIdKey}\" must be a transaction id.");
        }
        var (result, purchase) = await _store.CompleteAsync(call.PlayerId, transactionId, _time.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
        // The guarded Completed arm must stay ahead of the plain one, which catches a stored
        // product id that StoreProducts.Find no longer knows.
        return result switch
        {
            PurchaseStore.CompleteResult.Completed when StoreProducts.Find(purchase!.ProductId) is { } product => FunctionResult.Map(new JsonObject
            {
                [StoreProducts.TransactionIdKey] = purchase.TransactionId,
                [StoreProducts.ProductIdKey] = product.Id,
                [StoreProducts.KindKey] = product.Kind,
                [StoreProducts.AmountKey] = product.Amount,
                [StoreProducts.CompletedAtKey] = purchase.CompletedAt,
            }),
            PurchaseStore.CompleteResult.Completed => FunctionResult.Fail(ErrorCodes.NotFound, "The product of this purchase is no longer on sale."),
            PurchaseStore.CompleteResult.AlreadyCompleted => FunctionResult.Fail(ErrorCodes.AlreadyExists, "This purchase is already completed."),
            // Another player's transaction looks like none at all: its id tells the caller nothing.
            _ => FunctionResult.Fail(ErrorCodes.NotFound, "No open purchase has this id."),
        };
    }
}
