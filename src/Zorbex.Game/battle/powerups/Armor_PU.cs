/*
 * Start attaches the effect to its robot, sets the armour flag and coefficient there and shows the
 * look, which a camera change shows again; OnDestroy clears the flag and the look.
 */
namespace Zorbex.Game.Battle.PowerUps;

/// <summary>Armour: the robot takes only part of the damage of guns, the drone and the missile storm.</summary>
public class Armor_PU : BasePowerUp
{
    protected override void Start()
    {
        if (robot is not { } pc) return;
        attachTo(pc.targetTrans ?? pc.Transform);
        var v = meta is null ? 0f : byLevel(meta.val, meta.valUpg, level);
        pc.hasArmor_PU = true;
        // The share of damage left: a value of 40 gives 0.6, and no design data gives 1, no
        // reduction.
        pc.armor_Pu_Coef = 1f - v / 100f;
        effectOn();
        followCamera();
    }

    protected override void cameraChanged() => effectOn();

    private void effectOn()
    {
        if (robot is { } pc) PowerUpLook.showFor(pc, 0.01f, 0.5f, 1f, 1f, "PowerUpTextures/armor");
    }

    protected override void Update() => endWithRobot();

    protected override void OnDestroy()
    {
        stopFollowingCamera();
        if (robot is not { } pc) return;
        pc.hasArmor_PU = false;
        PowerUpLook.off(pc.fxObjects);
    }
}
