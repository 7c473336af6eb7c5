namespace Zorbex.Game.Battle.Loot;

/// <summary>What a loot item gives: mech scraps, or one of five power-ups fired on the spot.</summary>
public enum LootItemType
{
    SCRAPS = 0,
    HEALTH = 1,
    BULLET = 2,
    SHIELD = 3,
    DRONE = 4,
    ARMOR = 5,
}
