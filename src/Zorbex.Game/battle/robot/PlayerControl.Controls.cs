using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    // What the guns report to the battle controls (the guns set them once mounted).
    public readonly bool[] gunInDistance = new bool[4];
    public readonly bool[] gunCanAutoFire = new bool[4];
    public readonly bool[] gunAvailables = new bool[4];
    public int gunReady;
    public bool hasGuidedRocket;

    // Written by the guns at set-up and on hits.
    public readonly float[] gunFillAmounts = new float[4];
    public readonly List<Engine.Rendering.Renderer> gunRenderers = new();
    public readonly List<Engine.Core.GameObject> gunFxObjects = new();
    public readonly List<GunTable> bpGunTableList = new();
    public float dpmCapacity;
    public float bulletHit;

    // Written by the target choice, read by the guns' aim.
    public float targetAimValue = 999f;
    public System.Numerics.Vector3 targetVelocity;

    // Power-ups the hit rules read (the power-ups set them).
    public bool hasShield_PU, hasEnhanced_PU, hasArmor_PU;
    public float enhanced_Pu_Coef = 1f, armor_Pu_Coef = 1f;

    /// <summary>Starts or stops an ability; the abilities plug in here.</summary>
    public static Action<PlayerControl, RobotTable.RobotAbilityType, bool>? abilityStarter;

    /// <summary>An ability's remaining and full cool-down and whether it can be used now; the abilities plug in here.</summary>
    public static Func<PlayerControl, RobotTable.RobotAbilityType, (float delay, float maxDelay, bool available)> abilityState =
        (_, _) => (0f, 1f, true);

    /// <summary>Locks the aim on the current target; the aim plugs in here.</summary>
    public static Action<PlayerControl>? aimLocker = pc => pc.applyAimLock();

    public void applyAbility(RobotTable.RobotAbilityType ability, bool on) => abilityStarter?.Invoke(this, ability, on);

    public void setAimLocked() => aimLocker?.Invoke(this);
}
