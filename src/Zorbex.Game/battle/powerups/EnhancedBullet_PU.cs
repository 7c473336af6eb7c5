using Zorbex.Engine.Audio;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>Enhanced bullets: the robot's guns, drone and missile storm deal more damage.</summary>
public class EnhancedBullet_PU : BasePowerUp
{
    protected override void Start()
    {
        if (robot is not { } pc) return;
        attachTo(pc.Transform);
        var v = meta is null ? 0f : byLevel(meta.val, meta.valUpg, level);
        pc.hasEnhanced_PU = true;
        pc.enhanced_Pu_Coef = 1f + v / 100f;
        // The guns keep this look in the first-person view too.
        PowerUpLook.on(pc.gunFxObjects, 0.01f, 0.5f, -10f, -10f, "PowerUpTextures/enhancedbullet");
        if (pc.isPlayerRobot) GetComponent<AudioSource>()?.Play();
    }

    protected override void Update() => endWithRobot();

    protected override void OnDestroy()
    {
        if (robot is not { } pc) return;
        pc.hasEnhanced_PU = false;
        PowerUpLook.off(pc.gunFxObjects);
    }
}
