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

    private static readonly LevelCards<EquipCardType> s_cards = new("EFP_", "BOOSTER", "booster");

    /// <summary>Draws the player's row once, when the record is made.</summary>
    public static void initOnce(UsrChestTable table) => table.equipConfigIndex = PowerUpCardsManager.draw(equipCardConfigs.Length);

    /// <summary>Adds blueprints of a booster and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(EquipCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);

    private static EquipCardType[][] rows(int[][] values) => values.Select(r => r.Select(v => (EquipCardType)v).ToArray()).ToArray();
}
