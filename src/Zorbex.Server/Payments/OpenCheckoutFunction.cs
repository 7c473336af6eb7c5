using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Payments;

/// <summary>
/// "openCheckout": opens a transaction of one product for the caller (the token's account) and its
/// checkout with the provider, and answers both ids and the price. Nothing is paid here.
/// </summary>
public sealed class OpenCheckoutFunction : ICloudFunction
{
    private readonly PaymentService _payments;

    public OpenCheckoutFunction(PaymentService payments) => _payments = payments;

    public string Name => StoreProducts.OpenCheckout;

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        if (_payments.Provider is null)
            return FunctionResult.Fail(ErrorCodes.Unavailable, "Purchases are switched off on this server: it has no payment provider.");
        if (StoreProducts.Find(PaymentFunctions.Text(call.Payload, StoreProducts.ProductIdKey)) is not { } product)
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"{StoreProducts.ProductIdKey}\" must name a product on sale.");
        var t = await _payments.OpenAsync(call.PlayerId, product, cancellationToken);
        return FunctionResult.Map(new JsonObject
        {
            [StoreProducts.TransactionIdKey] = t.TransactionId,
            [StoreProducts.CheckoutIdKey] = t.CheckoutId,
            [StoreProducts.ProviderKey] = t.Provider,
            [StoreProducts.ProductIdKey] = t.ProductId,
            [StoreProducts.PriceCentsKey] = t.PriceCents,
            [StoreProducts.CurrencyKey] = t.Currency,
        });
    }
}
