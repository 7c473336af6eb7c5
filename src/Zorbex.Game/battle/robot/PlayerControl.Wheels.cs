namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>Steering of a wheeled robot.</summary>
    protected virtual void wheelSteering() { }

    /// <summary>Throttle and brakes of a wheeled robot.</summary>
    protected virtual void wheelThrottle() { }
}
