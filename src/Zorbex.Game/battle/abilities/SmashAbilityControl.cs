using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// The blast of a smash landing. Every client has one; each hurts only the robots it is responsible
/// for (owned here, or whose owner is away), so every grounded enemy in the blast is hit once.
/// </summary>
public class SmashAbilityControl : Behaviour, IReadyAhead
{
    /// <summary>The robot that smashed.</summary>
    public PlayerControl? pControl;

    public float currentDamage = 20000f;

    /// <summary>The dust thrown up at the landing, all at once, where the blast stands.</summary>
    public int dustBurst;

    // Room for the dust made with the blast, so that its first frame, which throws it, makes nothing.
    protected override void Awake() => GetComponent<ParticleSystem>()?.ReserveParticles(dustBurst);

    protected override void Start() => GetComponent<ParticleSystem>()?.Emit(dustBurst);

    /// <summary>A blast kept before the battle never woke: its dust's room is made then, as its first waking would.</summary>
    public void readyAhead(SpareShots? keptShots) => GetComponent<ParticleSystem>()?.ReserveParticles(dustBurst);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Layer != GameLayers.Robot || pControl is null) return;
        var v = other.GetComponent<PlayerControl>();
        if (v is null || v == pControl) return;
        var offlink = v.IsOfflink;
        if (!v.isMine && !offlink) return;
        if (v.owner?.team == pControl.owner?.team || v.isInAir) return;

        var damage = v.hasShield_PU ? currentDamage * 0.5f : currentDamage;
        v.AddUsedHealth(damage, null, 0f);
        if (v.isPlayerRobot) CameraControl.setPulseFactor(0.1f, 10f);
        var attackerId = pControl.owner?.id ?? -1;
        v.LastHittedPlayerId = attackerId;
        v.offlineLastHittedPlayerId = attackerId;
        if (offlink) v.offlineUsedHealth += damage;
        // The victim's owning client credits the damage, once.
        if (v.isMine && pControl.owner is { } attacker) attacker.damage += (int)damage;
    }
}
