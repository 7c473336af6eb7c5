using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>Blueprints of guns: targets, collected counts and the copies built from them.</summary>
public static class GunCardsManager
{
    /// <summary>The order in which chests hand out gun blueprints.</summary>
    public static readonly GunCardType[] sourceTypes =
    [
        GunCardType.GUN_1, GunCardType.GUN_2, GunCardType.GUN_3, GunCardType.GUN_4, GunCardType.GUN_14, GunCardType.GUN_5,
        GunCardType.GUN_6, GunCardType.GUN_7, GunCardType.GUN_8, GunCardType.GUN_9, GunCardType.GUN_15, GunCardType.GUN_10,
        GunCardType.GUN_13, GunCardType.GUN_16, GunCardType.GUN_17, GunCardType.GUN_11, GunCardType.GUN_12, GunCardType.GUN_18,
        GunCardType.GUN_19,
    ];

    private static readonly Dictionary<GunCardType, int> s_bases = new()
    {
        [GunCardType.GUN_1] = 40, [GunCardType.GUN_2] = 70, [GunCardType.GUN_3] = 150, [GunCardType.GUN_4] = 250,
        [GunCardType.GUN_5] = 300, [GunCardType.GUN_6] = 400, [GunCardType.GUN_7] = 450, [GunCardType.GUN_8] = 500,
        [GunCardType.GUN_9] = 500, [GunCardType.GUN_10] = 600, [GunCardType.GUN_11] = 700, [GunCardType.GUN_12] = 700,
        [GunCardType.GUN_13] = 650, [GunCardType.GUN_14] = 400, [GunCardType.GUN_15] = 750, [GunCardType.GUN_16] = 900,
        [GunCardType.GUN_17] = 800, [GunCardType.GUN_18] = 1500, [GunCardType.GUN_19] = 1200,
    };

    private static readonly BlueprintCards<GunCardType> s_cards =
        new("GFP_", "GUN", "gun", s_bases, () => MetaDataManager.instance?.gunMaxBpCountCoef ?? 1f, sourceTypes);

    /// <summary>Gun cards of distinct kinds: the first kinds still short of their target, then complete ones to fill up.</summary>
    public static List<GunCard> offerGunCards(int requestedCardCount, IReadOnlyList<FPCounts> fpList, ChestType chestType) =>
        s_cards.offer(requestedCardCount, fpList, chestType).Select(c => new GunCard(c.kind, c.count)).ToList();

    public static List<GunCard> offerGunCards(int requestedCardCount, FPCounts fp, ChestType chestType) =>
        offerGunCards(requestedCardCount, Enumerable.Repeat(fp, Math.Max(requestedCardCount, 0)).ToArray(), chestType);

    /// <summary>Grants each card from a chest; an absent list grants nothing.</summary>
    public static void consumeCards(List<GunCard>? cards)
    {
        foreach (var c in cards ?? []) incrementConsumedFootPrintCount(c.gunCardType, c.footprintCount, "chest");
    }

    public static int getConsumedFootPrintCount(GunCardType type) => s_cards.getConsumedFootPrintCount(type);

    public static int getMaxFootPrintCount(GunCardType type) => s_cards.getMaxFootPrintCount(type);

    public static int getMaxBpPrintCountForBuy(GunCardType type) => s_cards.getMaxBpPrintCountForBuy(type);

    public static int getBpClainCount(GunCardType type) => s_cards.getBpClainCount(type);

    public static void incBpClainCount(GunCardType type) => s_cards.incBpClainCount(type);

    /// <summary>Adds blueprints of a gun and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(GunCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);
}
