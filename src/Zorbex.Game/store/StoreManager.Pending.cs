using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Store;

// Cards of purchases paid in an earlier run whose order is gone.
public sealed partial class StoreManager
{
    /// <summary>
    /// The card a paid product grants when the order that bought it is gone: gold, chests and premium
    /// days follow from the product alone. Blueprints, paint jobs and offer packs name a robot, gun or
    /// offer only their order knew: none.
    /// </summary>
    public static StoreOfferCard? cardForProduct(string sku, string kind, int amount)
    {
        if (amount <= 0) return null;
        return kind switch
        {
            StoreProducts.Gold => new StoreOfferCard { type = "bonus_gold_pack", price_sku = sku, original_count = amount, tabType = StoreTabType.GOLD },
            StoreProducts.Chests => new StoreOfferCard { type = "bonus_chest_pack", price_sku = sku, original_count = amount, tabType = StoreTabType.CHEST },
            StoreProducts.PremiumDays => new StoreOfferCard { type = "premium", price_sku = sku, original_count = amount, tabType = StoreTabType.PREMIUM },
            _ => null,
        };
    }
}
