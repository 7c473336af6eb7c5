namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The mobile shield: shots, the drone and the missile storm pass the robot by; melee and smash do half.</summary>
public class MobileShield_PU : BasePowerUp
{
    protected override void Start()
    {
        if (robot is not { } pc) return;
        attachTo(pc.Transform);
        pc.hasShield_PU = true;
        effectOn();
        followCamera();
    }

    protected override void cameraChanged() => effectOn();

    private void effectOn()
    {
        if (robot is { } pc) PowerUpLook.showFor(pc, 0.2f, 0.2f, 2f, 2f, "PowerUpTextures/mobileshield");
    }

    protected override void Update() => endWithRobot();

    protected override void OnDestroy()
    {
        stopFollowingCamera();
        if (robot is not { } pc) return;
        pc.hasShield_PU = false;
        PowerUpLook.off(pc.fxObjects);
    }
}
