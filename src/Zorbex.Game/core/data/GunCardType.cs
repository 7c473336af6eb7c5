namespace Zorbex.Game.Core.Data;

/// <summary>The gun blueprint cards, one per gun that is built from blueprints.</summary>
public enum GunCardType
{
    GUN_1 = 0,
    GUN_2 = 1,
    GUN_3 = 2,
    GUN_4 = 3,
    GUN_5 = 4,
    GUN_6 = 5,
    GUN_7 = 6,
    GUN_8 = 7,
    GUN_9 = 8,
    GUN_10 = 9,
    GUN_11 = 10,
    GUN_12 = 11,
    GUN_13 = 12,
    GUN_14 = 13,
    GUN_15 = 14,
    GUN_16 = 15,
    GUN_17 = 16,
    GUN_18 = 17,
    GUN_19 = 18,
}
