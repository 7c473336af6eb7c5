using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Purchases;

/// <summary>
/// "startPurchase": opens a transaction of one product for the caller and answers its id. Only the
/// products on sale can be bought; the player is whoever the token names.
/// </summary>
public sealed class StartPurchaseFunction : ICloudFunction
{
    private readonly PurchaseStore _store;
    private readonly TimeProvider _time;

    public StartPurchaseFunction(PurchaseStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    public string Name => StoreProducts.StartPurchase;

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var productId = call.Payload.TryGetPropertyValue(StoreProducts.ProductIdKey, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (StoreProducts.Find(productId) is not { } product)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"{StoreProducts.ProductIdKey}\" must name a product on sale.");
        }
        var transactionId = await _store.StartAsync(call.PlayerId, product.Id, _time.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
        return FunctionResult.Map(new JsonObject
        {
            [StoreProducts.TransactionIdKey] = transactionId,
            [StoreProducts.ProductIdKey] = product.Id,
        });
    }
}
