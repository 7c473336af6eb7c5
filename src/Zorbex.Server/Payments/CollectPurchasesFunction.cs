/*
 * Reads the calling player's waiting purchases from the store and answers them as one list;
 * nothing is marked as collected here, so a client that loses the answer can ask again.
 */
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Payments;

/// <summary>"collectPurchases": the caller's paid transactions not yet acknowledged, oldest first, each with its grant.</summary>
public sealed class CollectPurchasesFunction : ICloudFunction
{
    private readonly TransactionStore _transactions;

    public CollectPurchasesFunction(TransactionStore transactions) => _transactions = transactions;

    public string Name => StoreProducts.CollectPurchases;

    public int MaxPayloadBytes => 64;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        // With nothing waiting this stays empty, and the answer still carries the key with an
        // empty list.
        var list = new JsonArray();
        foreach (var t in await _transactions.UnacknowledgedAsync(call.PlayerId, cancellationToken)) list.Add(PaymentFunctions.Describe(t));
        return FunctionResult.Map(new JsonObject { [StoreProducts.PurchasesKey] = list });
    }
}
