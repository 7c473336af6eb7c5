using System.Globalization;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Services.Purchases;

/// <summary>
/// Buys a product through the back end: opens a transaction, then completes it. Only the back end's
/// answer to the completion grants anything; a reply that does not match the purchase asked for
/// grants nothing.
/// </summary>
public sealed class PurchaseClient
{
    private readonly ICloudFunctions _functions;

    public PurchaseClient(ICloudFunctions functions) => _functions = functions;

    /// <summary>Never faults; awaited on the game thread, each step resumes there.</summary>
    public async Task<PurchaseResult> BuyAsync(string productId, CancellationToken cancellationToken = default)
    {
        var started = await _functions.CallAsync(StoreProducts.StartPurchase,
            new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = productId }, cancellationToken);
        if (!started.IsSuccess) return PurchaseResult.Fail(started.ErrorCode, started.ErrorMessage);
        if (text(started.Map, StoreProducts.TransactionIdKey) is not { Length: > 0 } transactionId)
            return PurchaseResult.Fail(ErrorCodes.Internal, "The back end opened no transaction.");

        var completed = await _functions.CallAsync(StoreProducts.CompletePurchase,
            new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = transactionId }, cancellationToken);
        if (!completed.IsSuccess) return PurchaseResult.Fail(completed.ErrorCode, completed.ErrorMessage);
        var map = completed.Map;
        if (text(map, StoreProducts.TransactionIdKey) != transactionId || text(map, StoreProducts.ProductIdKey) != productId)
            return PurchaseResult.Fail(ErrorCodes.Internal, "The back end answered for another purchase.");
        var amount = map!.TryGetValue(StoreProducts.AmountKey, out var a) && a is long n && n is >= 0 and <= int.MaxValue ? (int)n : 0;
        return new PurchaseResult(new PurchaseGrant(transactionId, productId, text(map, StoreProducts.KindKey) ?? "", amount), null, null);
    }

    private static string? text(IReadOnlyDictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) ? value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) : null;
}
