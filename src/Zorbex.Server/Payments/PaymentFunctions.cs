/*
 * Small helpers that read and check fields of a client's payload and shape a stored transaction
 * for the answer.
 */
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Payments;

/// <summary>What the purchase functions share: reading a transaction id, and a paid transaction as the client collects it.</summary>
internal static class PaymentFunctions
{
    public const int TransactionIdLength = 32;

    /// <summary>
    /// A missing key, a JSON null, or a number or object in its place gives null instead of an
    /// exception.
    /// </summary>
    public static string? Text(JsonObject payload, string key) =>
        payload.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Takes lowercase hex digits only, so an id with "A" in it fails, as does null.
    /// </summary>
    public static bool IsTransactionId(string? id) => id is { Length: TransactionIdLength } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static JsonObject Describe(PaymentTransaction t) => new()
    {
        [StoreProducts.TransactionIdKey] = t.TransactionId,
        [StoreProducts.ProductIdKey] = t.ProductId,
        [StoreProducts.KindKey] = t.GrantKind,
        [StoreProducts.AmountKey] = t.GrantAmount,
        [StoreProducts.PriceCentsKey] = t.PriceCents,
        [StoreProducts.CurrencyKey] = t.Currency,
        [StoreProducts.PaidAtKey] = t.PaidAt,
    };
}
