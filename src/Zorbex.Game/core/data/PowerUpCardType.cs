namespace Zorbex.Game.Core.Data;

/// <summary>The power-up cards; the same numbers name saved charges and the battle loadout.</summary>
public enum PowerUpCardType
{
    ARMOR = 0,
    AREA_HEALTH = 1,
    HEALTH = 2,
    AREA_SHIELD = 3,
    MOBILE_SHIELD = 4,
    TELEPORT = 5,
    ENHANCED_BULLET = 6,
    MISSILE_STORM = 7,
    DRONE_ASSIST = 8,
}
