using System.Globalization;

namespace Zorbex.Protocol.Backend;

/// <summary>
/// The products on sale and what each grants, and the purchase functions' names and reply keys: the
/// back end keeps a paid transaction's grant from this table, the client shows its prices.
/// </summary>
public static class StoreProducts
{
    /// <summary>Opens a checkout of one product for the caller: {productId} → a transaction and its checkout.</summary>
    public const string OpenCheckout = "openCheckout";

    /// <summary>The caller's paid transactions not yet acknowledged, each with its grant.</summary>
    public const string CollectPurchases = "collectPurchases";

    /// <summary>The caller applied a paid transaction's grant: {transactionId}; it is not collected again.</summary>
    public const string AcknowledgePurchase = "acknowledgePurchase";

    public const string ProductIdKey = "productId";
    public const string TransactionIdKey = "transactionId";
    public const string CheckoutIdKey = "checkoutId";
    public const string ProviderKey = "provider";
    public const string KindKey = "kind";
    public const string AmountKey = "amount";
    public const string PriceCentsKey = "priceCents";
    public const string CurrencyKey = "currency";
    public const string PaidAtKey = "paidAt";
    public const string PurchasesKey = "purchases";

    /// <summary>The currency every price of the table is in.</summary>
    public const string Currency = "USD";

    public const string Gold = "gold";
    public const string Chests = "chests";
    public const string PremiumDays = "premiumDays";
    public const string Bundle = "bundle";
    public const string PaintJob = "paintJob";
    public const string Blueprints = "blueprints";

    public static readonly IReadOnlyList<StoreProduct> All =
    [
        new("gold_001", Gold, 300, 99), new("gold_002", Gold, 750, 199), new("gold_003", Gold, 1750, 399),
        new("gold_004", Gold, 6000, 999), new("gold_005", Gold, 10000, 1499), new("gold_006", Gold, 15000, 1999),
        new("chest_003", Chests, 1, 199), new("chest_002", Chests, 5, 799), new("chest_001", Chests, 15, 1799),
        new("premium_001", PremiumDays, 10, 299), new("premium_002", PremiumDays, 30, 599), new("premium_003", PremiumDays, 360, 2999),
        new("bundle_001", Bundle, 0, 299), new("bundle_002", Bundle, 0, 499), new("bundle_003", Bundle, 0, 999), new("bundle_004", Bundle, 0, 1999),
        new("bundle_005", Bundle, 0, 2999), new("bundle_006", Bundle, 0, 4999), new("bundle_007", Bundle, 0, 9999),
        new("skin_001", PaintJob, 1, 99), new("skin_002", PaintJob, 1, 199), new("skin_003", PaintJob, 1, 299),
        new("bp_001", Blueprints, 50, 99), new("bp_002", Blueprints, 100, 199), new("bp_003", Blueprints, 300, 499),
        new("bp_004", Blueprints, 500, 799), new("bp_005", Blueprints, 1000, 1499),
    ];

    private static readonly Dictionary<string, StoreProduct> s_byId = All.ToDictionary(p => p.Id, StringComparer.Ordinal);

    public static StoreProduct? Find(string? id) => id is not null && s_byId.TryGetValue(id, out var p) ? p : null;

    /// <summary>What the player is shown the product as on the payment sheet.</summary>
    public static string Describe(StoreProduct product) => product.Kind switch
    {
        Gold => string.Create(CultureInfo.InvariantCulture, $"{product.Amount:#,0} gold"),
        Chests => product.Amount == 1 ? "1 chest" : string.Create(CultureInfo.InvariantCulture, $"{product.Amount} chests"),
        PremiumDays => string.Create(CultureInfo.InvariantCulture, $"{product.Amount} days of premium"),
        Bundle => "Offer pack",
        PaintJob => "Paint job",
        Blueprints => string.Create(CultureInfo.InvariantCulture, $"{product.Amount:#,0} blueprints"),
        _ => product.Id,
    };
}
