namespace Zorbex.Game.Chests;

/// <summary>The kind of a loot box prize.</summary>
public enum RewardType
{
    SILVER = 0,
    SILVER_CHEST = 1,
    BRONZE_CHEST = 2,
    POWERUP_BP = 3,
    BOOSTER_BP = 4,
    GUN_BP = 5,
    ROBOT_BP = 6,
    GOLD = 7,
    PREMIUM = 8,
    GOLD_CHEST = 9,
    PLATIN_CHEST = 10,
}
