using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>Blueprints of boosters, and each player's order of the eight kinds.</summary>
public static class EquipCardsManager
{
    /// <summary>Candidate orders of the kinds; a player keeps one row for good (position 0 is the bottom).</summary>
    public static readonly EquipCardType[][] equipCardConfigs = rows(
    [
        [0, 5, 1, 6, 2, 3, 7, 4], [0, 6, 1, 7, 2, 3, 5, 4], [0, 7, 1, 5, 2, 3, 6, 4],
        [1, 6, 2, 3, 7, 4, 0, 5], [1, 7, 2, 3, 5, 4, 0, 6], [1, 5, 2, 3, 6, 4, 0, 7],
        [3, 7, 4, 0, 5, 1, 6, 2], [3, 6, 4, 0, 7, 1, 5, 2], [3, 5, 4, 0, 6, 1, 7, 2],
    ]);

    private static readonly LevelCards<EquipCardType> s_cards =
        new("EFP_", "BOOSTER", "booster", "[ZORBEX] EquipCardsManager: EC: Entered card count (", "FPCounts[].Length (", ChestManager.getAvailableEquipLevel);

    /// <summary>Draws the player's row once, when the record is made.</summary>
    public static void initOnce(UsrChestTable table) => table.equipConfigIndex = ChestUtil.mod(equipCardConfigs.Length);

    /// <summary>The player's order of the kinds (the first row when the record holds none that fits).</summary>
    public static EquipCardType[] order()
    {
        var index = ChestManager.chestTable()?.equipConfigIndex ?? 0;
        return equipCardConfigs[index >= 0 && index < equipCardConfigs.Length ? index : 0];
    }

    /// <summary>Booster cards of distinct kinds from the player's window; fewer than asked when the window is short.</summary>
    public static List<EquipCard> offerEquipCards(int cardCount, CardVariationTendency tendency, IReadOnlyList<FPCounts> fpList, ChestType chestType) =>
        s_cards.offer(order(), ChestManager.playerLevel(), cardCount, tendency, fpList, chestType).Select(c => new EquipCard(c.kind, c.count)).ToList();

    public static List<EquipCard> offerEquipCards(int cardCount, CardVariationTendency tendency, FPCounts fp, ChestType chestType) =>
        offerEquipCards(cardCount, tendency, Enumerable.Repeat(fp, Math.Max(cardCount, 0)).ToArray(), chestType);

    /// <summary>Grants each card from a chest; an absent list grants nothing.</summary>
    public static void consumeCards(List<EquipCard>? cards)
    {
        foreach (var c in cards ?? []) incrementConsumedFootPrintCount(c.equipCardType, c.footprintCount, "chest");
    }

    /// <summary>Adds blueprints of a booster and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(EquipCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);

    private static EquipCardType[][] rows(int[][] values) => values.Select(r => r.Select(v => (EquipCardType)v).ToArray()).ToArray();
}
