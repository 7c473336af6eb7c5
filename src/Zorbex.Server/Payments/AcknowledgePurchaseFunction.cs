using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Payments;

/// <summary>
/// "acknowledgePurchase": the caller applied its paid transaction's grant, so it is not collected again.
/// Acknowledging twice is answered as done (a game killed before the answer asks again).
/// </summary>
public sealed class AcknowledgePurchaseFunction : ICloudFunction
{
    private readonly PaymentService _payments;

    public AcknowledgePurchaseFunction(PaymentService payments) => _payments = payments;

    public string Name => StoreProducts.AcknowledgePurchase;

    public int MaxPayloadBytes => 256;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var id = PaymentFunctions.Text(call.Payload, StoreProducts.TransactionIdKey);
        if (!PaymentFunctions.IsTransactionId(id))
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"{StoreProducts.TransactionIdKey}\" must be a transaction id.");
        return await _payments.Transactions.AcknowledgeAsync(call.PlayerId, id!, _payments.Now, cancellationToken) switch
        {
            TransactionStore.AcknowledgeResult.NotFound =>
                // Another player's transaction looks like none at all: its id tells the caller nothing.
                FunctionResult.Fail(ErrorCodes.NotFound, "No paid purchase of yours has this id."),
            _ => FunctionResult.Map(new JsonObject { [StoreProducts.TransactionIdKey] = id }),
        };
    }
}
