using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The hit detector on a melee weapon: while the swing's damage window keeps its trigger on, contacts
/// with enemy robots and armor parts deal the attacker's strike damage, a half and a third of it for
/// the second and third hit of the swing, and no more after that.
/// </summary>
public sealed class MeleeWeaponControl : Behaviour
{
    /// <summary>Hits of one swing that deal damage.</summary>
    public const int MaxHitsPerSwing = 3;

    public PlayerControl? pControl;
    public RobotMeleeControl? rmc;
    public ParticleSystem? metalPs, sparkPs, lightPs;
    public AudioSource? explosionAudioSrc;
    public Collider? collider;

    /// <summary>Whether hits deal damage now: only while the match is in play, as for the guns.</summary>
    public static Func<bool> damageAllowed = () => (RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY) == RobotMatchState.PLAY;

    protected override void Awake()
    {
        pControl ??= GetComponentInParent<PlayerControl>();
        rmc ??= pControl?.GetComponent<RobotMeleeControl>();
        if (rmc is not null) rmc.mwc = this;
        collider = GetComponent<Collider>();
        // The blade never meets its own robot.
        if (collider is not null && pControl is not null)
            foreach (var c in pControl.GetComponentsInChildren<Collider>(true))
                if (c != collider) Physics.IgnoreCollision(collider, c);
    }

    protected override void OnEnable()
    {
        if (rmc is not null) rmc.damageCount = 0;
    }

    protected override void OnTriggerEnter(Collider other) => onWeaponContact(other);

    /// <summary>The weapon touched <paramref name="c"/> (or the swing ended next to the target).</summary>
    public void onWeaponContact(Collider c)
    {
        var a = pControl;
        var m = rmc;
        var go = c.GameObject;
        if (a is not null && m is not null && damageAllowed())
        {
            if (go.Layer == GameLayers.Robot && go.GetComponent<PlayerControl>() is { } v)
            {
                if ((v.owner?.team ?? 0) != (a.owner?.team ?? 0) && m.damageCount < MaxHitsPerSwing) hitRobot(a, m, v);
            }
            else if (go.Layer == GameLayers.Armor && go.GetComponent<RobotArmorControl>() is { pc: { } ap } p)
            {
                if (m.isDamageActive && ap.isMine && (ap.owner?.team ?? 0) != (a.owner?.team ?? 0) && m.damageCount < MaxHitsPerSwing)
                {
                    m.damageCount++;
                    ap.LastHittedPlayerId = a.owner?.id ?? -1;
                    ap.offlineLastHittedPlayerId = ap.lastHittedPlayerId;
                    var d = a.robotTable.strikeDamage / m.damageCount;
                    if (a.hasEnhanced_PU) d = BaseGunControl.applyCoef(d, a.enhanced_Pu_Coef);
                    p.applyArmorDamage(d);
                }
            }
        }
        metalPs?.Emit(50);
        sparkPs?.Emit(50);
        lightPs?.Emit(1);
        explosionAudioSrc?.Play();
    }

    private static void hitRobot(PlayerControl a, RobotMeleeControl m, PlayerControl v)
    {
        if (a.isPlayerRobot)
        {
            CameraControl.pulseFactor += 0.3f;
            CameraControl.pulseTime = 15f;
        }
        if (!v.isMine && !v.IsOfflink) return;
        if (v.isPlayerRobot)
        {
            CameraControl.pulseFactor += 0.25f;
            CameraControl.pulseTime = 10f;
        }
        if (v.instanceId == a.instanceId) return;
        m.damageCount++;
        v.LastHittedPlayerId = a.owner?.id ?? -1;
        v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
        // The first hit deals the whole strike, the second half, the third a third (whole numbers).
        var d = a.robotTable.strikeDamage / m.damageCount;
        // The shield power-up does not stop a blade; it halves it.
        if (v.hasShield_PU) d = BaseGunControl.scaleDamage(d, 0.5);
        v.AddUsedHealth(d, null, 0f);
        if (v.owner?.roomPlayer?.IsLocal == true || v.IsOfflink)
        {
            if (a.owner is { } attacker) attacker.damage += d;
        }
    }
}
