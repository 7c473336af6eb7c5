using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Store;

// The cards of the gold and silver tabs, made new on every build.
public sealed partial class StoreManager
{
    /// <summary>The gold packs' discounts in percent, pack by pack; packs beyond the table show none.</summary>
    public static readonly int[] GoldDiscounts = [0, 20, 31, 40, 46, 60];

    /// <summary>The silver packs paid with gold: silver, gold price, best price.</summary>
    public static readonly (int Silver, int Gold, bool Best)[] SilverPacks =
    [
        (150000, 150, false), (1000000, 800, false), (4000000, 2500, false),
        (18000000, 6000, false), (80000000, 22000, false), (100000000, 25000, true),
    ];

    /// <summary>One card per gold pack of the design data, in its order; the last is the best price.</summary>
    public static List<StoreOfferCard> goldTabCards()
    {
        var packs = MetaDataManager.instance?.iabGoldAmounts ?? [];
        var window = isBonusWindow();
        return packs.Select((p, i) => new StoreOfferCard
        {
            type = "bonus_gold_pack",
            price_sku = p.name,
            original_count = p.amount,
            bonus_count = window ? p.amount : 0,
            pack_discount = i < GoldDiscounts.Length ? GoldDiscounts[i] : 0,
            isBestPrice = i == packs.Length - 1,
            tabType = StoreTabType.GOLD,
        }).ToList();
    }

    public static List<StoreOfferCard> silverTabCards()
    {
        var window = isBonusWindow();
        return SilverPacks.Select(p => new StoreOfferCard
        {
            type = "bonus_silver_pack",
            original_count = p.Silver,
            bonus_count = window ? p.Silver : 0,
            price_gold = p.Gold,
            isBestPrice = p.Best,
            tabType = StoreTabType.SILVER,
        }).ToList();
    }
}
