namespace Zorbex.Game.Cards;

/// <summary>The blueprint range of one chest card, before the chest kind's coefficient.</summary>
public enum FPCounts
{
    BTW_1_2 = 0,
    BTW_2_4 = 1,
    BTW_3_6 = 2,
    BTW_4_5 = 3,
    BTW_5_8 = 4,
    BTW_7_11 = 5,
    BTW_10_15 = 6,
    BTW_14_20 = 7,
    BTW_19_26 = 8,
    BTW_25_33 = 9,
    BTW_32_41 = 10,
    BTW_40_50 = 11,
    BTW_20 = 12,
    BTW_25 = 13,
    BTW_30 = 14,
}
