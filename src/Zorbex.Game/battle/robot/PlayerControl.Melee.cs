namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The melee attack, on robots that carry a melee weapon (it registers itself).</summary>
    public RobotMeleeControl? robotMeleeControl;

    /// <summary>The limb IK of a humanoid robot (it registers itself at its set-up).</summary>
    public RobotIKHandler? robotIKHandler;
}
