namespace Zorbex.Game.Core.Data;

/// <summary>
/// What the blueprint offers need to know of the player's cards: the robot and gun card counts and
/// the upgrade state of power-up and booster cards. The card managers answer it.
/// </summary>
public interface IBlueprintCounts
{
    /// <summary>Blueprints the player holds for the robot card.</summary>
    int getConsumedFootPrintCount(RobotCardType type);

    /// <summary>Blueprints at which the next copy of the robot can be built.</summary>
    int getMaxBpPrintCountForBuy(RobotCardType type);

    int getConsumedFootPrintCount(GunCardType type);

    int getMaxBpPrintCountForBuy(GunCardType type);

    /// <summary>Blueprints collected toward the next level and the blueprints it needs.</summary>
    (int collected, int required) getUpgradeTuple(PowerUpCardType type);

    (int collected, int required) getUpgradeTuple(EquipCardType type);
}
