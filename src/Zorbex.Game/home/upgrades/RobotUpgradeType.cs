namespace Zorbex.Game.Home.Upgrades;

/// <summary>The five robot attributes an upgrade job raises; each has its own counter of 0..10 on the robot's row.</summary>
public enum RobotUpgradeType
{
    HEALTH = 0,
    SPEED = 1,
    FUEL = 2,
    HEAT = 3,
    REPAIR = 4,
}
