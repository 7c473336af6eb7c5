namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>The pool of guided rockets; the scene's shared one lives on the object tagged "scenecontrolobj".</summary>
public sealed class RocketTraceTracker : GunTraceTracker<RocketTraceControl, RocketGunControl>
{
    protected override void bindGun(RocketTraceControl s, RocketGunControl gun) => s.rocketGunControl = gun;

    protected override float launchSpeed(RocketGunControl gun) => gun.speed;

    protected override void onMade(RocketTraceControl s) => s.manager = this;
}
