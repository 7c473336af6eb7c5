namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>Chooses and keeps the robot's target (owner) and measures the aim on it.</summary>
    protected virtual void setGunTarget() { }

    /// <summary>Whether the target is really in sight of the robot's guns.</summary>
    protected virtual void checkTargetRealVisible() { }
}
