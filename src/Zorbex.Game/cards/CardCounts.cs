/*
 * Adapts the static card managers to an interface instance: robot and gun queries go to their own
 * manager, power-up and booster queries to ChestManager, with no state kept here.
 */
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>The card managers' counts as the design data's blueprint offers ask for them.</summary>
public sealed class CardCounts : IBlueprintCounts
{
    public static readonly CardCounts instance = new();

    public int getConsumedFootPrintCount(RobotCardType type) => RobotCardsManager.getConsumedFootPrintCount(type);

    public int getMaxBpPrintCountForBuy(RobotCardType type) => RobotCardsManager.getMaxBpPrintCountForBuy(type);

    public int getConsumedFootPrintCount(GunCardType type) => GunCardsManager.getConsumedFootPrintCount(type);

    public int getMaxBpPrintCountForBuy(GunCardType type) => GunCardsManager.getMaxBpPrintCountForBuy(type);

    /// <summary>
    /// Collected excludes the steps below the current level: 10 blueprints with 6 in those steps
    /// give 4. Required is 0 past the table's end.
    /// </summary>
    public (int collected, int required) getUpgradeTuple(PowerUpCardType type) => pair(ChestManager.getUpgradeTuple(type));

    public (int collected, int required) getUpgradeTuple(EquipCardType type) => pair(ChestManager.getUpgradeTuple(type));

    /// <summary>
    /// Drops the tuple's level.
    /// </summary>
    private static (int, int) pair(UpgradeTuple t) => (t.collected, t.required);
}
