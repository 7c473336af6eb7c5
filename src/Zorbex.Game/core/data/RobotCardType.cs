namespace Zorbex.Game.Core.Data;

/// <summary>The robot blueprint cards, one per robot that is built from blueprints.</summary>
public enum RobotCardType
{
    ROBOT_1 = 0,
    ROBOT_2 = 1,
    ROBOT_3 = 2,
    ROBOT_4 = 3,
    ROBOT_5 = 4,
    ROBOT_6 = 5,
    ROBOT_7 = 6,
    ROBOT_8 = 7,
    ROBOT_9 = 8,
    ROBOT_10 = 9,
    ROBOT_11 = 10,
    ROBOT_12 = 11,
    ROBOT_13 = 12,
    ROBOT_14 = 13,
    ROBOT_15 = 14,
    ROBOT_16 = 15,
    ROBOT_17 = 16,
    ROBOT_18 = 17,
}
