namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>The pool of energy shots; the scene's shared one lives on the object tagged "scenecontrolobj".</summary>
public sealed class EnergyTraceTracker : GunTraceTracker<EnergyTraceControl, EnergyGunControl>
{
    protected override void bindGun(EnergyTraceControl s, EnergyGunControl gun) => s.energyGunControl = gun;

    protected override float launchSpeed(EnergyGunControl gun) => gun.speed;

    protected override void onMade(EnergyTraceControl s) => s.manager = this;
}
