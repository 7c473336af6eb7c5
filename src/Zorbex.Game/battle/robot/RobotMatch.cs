namespace Zorbex.Game.Battle.Robot;

/// <summary>The match the arena's robots belong to.</summary>
public static class RobotMatch
{
    public static IRobotMatch? current;
}
