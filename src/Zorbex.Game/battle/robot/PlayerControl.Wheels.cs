namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    private WheelControl? _wheelControl;

    /// <summary>The wheeled drive of this robot, or null on legs.</summary>
    public WheelControl? wheelControl => _wheelControl ??= GetComponent<WheelControl>();

    /// <summary>Steering of a wheeled robot.</summary>
    protected virtual void wheelSteering() => wheelControl?.applySteering();

    /// <summary>Throttle and brakes of a wheeled robot.</summary>
    protected virtual void wheelThrottle() => wheelControl?.applyThrottle();
}
