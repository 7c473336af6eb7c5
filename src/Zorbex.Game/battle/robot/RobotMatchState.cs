namespace Zorbex.Game.Battle.Robot;

/// <summary>The match states the robot and the battle camera look at.</summary>
public enum RobotMatchState
{
    WAIT_FOR_PLAY,
    PLAY,
    GAMEOVER,
    SESSION_END,
}
