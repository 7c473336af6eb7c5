namespace Zorbex.Game.Core.Data;

/// <summary>The chest kinds; the number is what the saved record and the design data store.</summary>
public enum ChestType
{
    TUTORIAL = 0,
    WIN_SILVER = 1,
    WIN_BRONZE = 2,
    WIN_GOLD = 3,
    DESTROY_SILVER = 4,
    DESTROY_BRONZE = 5,
    DESTROY_GOLD = 6,
    GIFT = 7,
    TASKS_SERIES = 8,
    TOURNAMENT_TOP = 9,
    TOURNAMENT_SILVER = 10,
    TOURNAMENT_BRONZE = 11,
    TOURNAMENT_GOLD = 12,
    PAID_LEVEL1 = 13,
    PAID_LEVEL2 = 14,
    PAID_LEVEL3 = 15,
    PAID_LEVEL4 = 16,
}
