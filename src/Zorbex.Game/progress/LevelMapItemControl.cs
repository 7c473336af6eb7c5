namespace Zorbex.Game.Progress;

/// <summary>The kinds of reward item that the level map, the daily gift calendar and the info dialog show.</summary>
public static partial class LevelMapItemControl
{
    public enum LevelMapItemType
    {
        ROBOT = 0,
        GUN = 1,
        SILVER_CHEST = 2,
        BRONZE_CHEST = 3,
        GOLD_CHEST = 4,
        PLATIN_CHEST = 5,
        GOLD = 6,
        SILVER = 7,
        TASK_CHEST = 8,
        ROBOT_UPGRADE_DISCOUNT = 9,
        GUN_UPGRADE_DISCOUNT = 10,
        SELL_BONUS = 11,
        ROBOT_BP = 12,
        GUN_BP = 13,
        POWERUP_BP = 14,
        BOOSTER_BP = 15,
        PREMIUM = 16,
    }
}
