using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>Blueprints of power-ups, and each player's order of the nine kinds.</summary>
public static class PowerUpCardsManager
{
    /// <summary>Candidate orders of the kinds; a player keeps one row for good (position 0 is the bottom).</summary>
    public static readonly PowerUpCardType[][] powerUpCardConfigs = rows(
    [
        [0, 6, 1, 4, 7, 3, 2, 8, 5], [0, 7, 1, 4, 8, 3, 2, 6, 5], [0, 8, 1, 4, 6, 3, 2, 7, 5],
        [4, 6, 3, 2, 7, 5, 0, 8, 1], [4, 7, 3, 2, 8, 5, 0, 6, 1], [4, 8, 3, 2, 6, 5, 0, 7, 1],
        [2, 6, 5, 0, 8, 1, 4, 7, 3], [2, 7, 5, 0, 6, 1, 4, 8, 3], [2, 8, 5, 0, 7, 1, 4, 6, 3],
    ]);

    private static readonly LevelCards<PowerUpCardType> s_cards =
        new("PUFP_", "POWERUP", "powerup", "[ZORBEX] PowerUpCardsManager: PUC: Entered card count (", "FPCounts[].length (", ChestManager.getAvailablePowerUpLevel);

    /// <summary>Draws the player's row once, when the record is made.</summary>
    public static void initOnce(UsrChestTable table) => table.powerUpConfigIndex = ChestUtil.rand(0, powerUpCardConfigs.Length - 1);

    /// <summary>The player's order of the kinds (the first row when the record holds none that fits).</summary>
    public static PowerUpCardType[] order()
    {
        var index = ChestManager.chestTable()?.powerUpConfigIndex ?? 0;
        return powerUpCardConfigs[index >= 0 && index < powerUpCardConfigs.Length ? index : 0];
    }

    /// <summary>Power-up cards of distinct kinds from the player's window; fewer than asked when the window is short.</summary>
    public static List<PowerUpCard> offerPowerUpCards(int cardCount, CardVariationTendency tendency, IReadOnlyList<FPCounts> fpList, ChestType chestType) =>
        s_cards.offer(order(), ChestManager.playerLevel(), cardCount, tendency, fpList, chestType).Select(c => new PowerUpCard(c.kind, c.count)).ToList();

    public static List<PowerUpCard> offerPowerUpCards(int cardCount, CardVariationTendency tendency, FPCounts fp, ChestType chestType) =>
        offerPowerUpCards(cardCount, tendency, Enumerable.Repeat(fp, Math.Max(cardCount, 0)).ToArray(), chestType);

    /// <summary>Grants each card from a chest; an absent list grants nothing.</summary>
    public static void consumeCards(List<PowerUpCard>? cards)
    {
        foreach (var c in cards ?? []) incrementConsumedFootPrintCount(c.type, c.footprintCount, "chest");
    }

    /// <summary>Adds blueprints of a power-up and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(PowerUpCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);

    private static PowerUpCardType[][] rows(int[][] values) => values.Select(r => r.Select(v => (PowerUpCardType)v).ToArray()).ToArray();
}
