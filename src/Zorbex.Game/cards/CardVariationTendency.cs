namespace Zorbex.Game.Cards;

/// <summary>How far up the player's order a power-up or booster draw may reach.</summary>
public enum CardVariationTendency
{
    TENDS_TO_BOTTOM = 0,
    NORMAL = 1,
    TENDS_TO_UP = 2,
    TENDS_TO_SUPER_UP = 3,
    TENDS_TO_ULTRA_UP = 4,
}
