using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A flickering bundle of four bolts along the muzzle. A sphere cast finds what they strike; damage
/// comes in ticks of <see cref="BeamGunControl.fireRate"/> seconds and slows the robot it strikes. Every client runs
/// the gun; only the victim's client applies the damage.
/// </summary>
public sealed class LightningGunControl : BeamGunControl
{
    /// <summary>Radius of the cast that finds what the bolts strike.</summary>
    public const float castRadius = 0.25f;

    /// <summary>Armor parts take this much more than the gun damage.</summary>
    public const double armorFactor = 1.1;

    public LineRenderer[] lasers = [];
    public AudioClip? fireClip;
    public float minLWidth = 7f, maxLWidth = 9f;
    public int enableRandomMax = 3;
    public float lDelay;
    public float soundDelay;
    public float maxSoundDelay;

    /// <summary>The lightning's options of the direct hit: marker before the owner check, the row's slow.</summary>
    public HitOptions lightningHit => new(false, gunTable.targetSpeedFactor, false, false);

    protected override HitOptions directHit => lightningHit;

    protected override bool beamShown => anyBoltShown();

    protected override void beforeInit()
    {
        maxSoundDelay = random.Range(0.04f, 0.06f);
        verticalAimIsEnabled = true;
    }

    protected override void afterInit()
    {
        for (var k = 0; k < lasers.Length; k++) lasers[k].Enabled = false;
    }

    protected override void fireBeam(float dt, float rate, Transform muzzle, Vector3 from, Vector3 dir)
    {
        lDelay += dt;
        var redraw = lDelay >= 0.05f;
        for (var k = 0; k < lasers.Length; k++)
        {
            var bolt = lasers[k];
            if (redraw)
            {
                var was = bolt.Enabled;
                bolt.Enabled = random.Range(0, Math.Max(1, enableRandomMax)) == 0;
                if (!was && bolt.Enabled)
                {
                    var w = random.Range(minLWidth, maxLWidth);
                    bolt.StartWidth = w;
                    bolt.EndWidth = w;
                    soundDelay += dt;
                    if (soundDelay > maxSoundDelay)
                    {
                        soundDelay = 0f;
                        audioSrc?.PlayOneShot(fireClip);
                    }
                }
            }
            if (bolt.Enabled) bolt.SetPosition(0, from);
        }
        if (lDelay >= 0.075f) lDelay = 0f;

        var range = gunTable.maxDistance;
        if (Physics.SphereCast(from, castRadius, dir, out var hit, range, fireLayerMask))
        {
            if (hitObj is not null)
            {
                hitObj.SetActive(true);
                hitObj.Transform.Position = hit.Point;
            }
            endBolts(muzzle, from, hit.Point);
            // The tick timer runs only while the bolts strike something.
            fireDelay += dt;
            payTicks(hit, rate);
        }
        else
        {
            hitObj?.SetActive(false);
            endBolts(muzzle, from, from + dir * range);
        }
    }

    protected override bool hitPart(GameObject go, int layer)
    {
        if (layer != armorLayer) return false;
        if (go.GetComponentInParent<Abilities.RobotArmorControl>() is { } a) applyLightningArmorHit(a);
        return true;
    }

    /// <summary>
    /// A bolt on an armor part: only on the client that owns the part's robot and only for an enemy, with
    /// the hit marker there; 10 % more than the gun damage, then the shooter's enhance power-up.
    /// </summary>
    public void applyLightningArmorHit(Abilities.RobotArmorControl a)
    {
        var s = pControl;
        var v = a.pc;
        if (s is null || v is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if (!v.isMine || (v.owner?.team ?? 0) == (s.owner?.team ?? 0)) return;
        v.LastHittedPlayerId = s.owner?.id ?? -1;
        v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
        if (v.instanceId == lockedInstanceId()) s.bulletHit = 0.025f;
        var d = scaleDamage(damage, armorFactor);
        if (s.hasEnhanced_PU) d = applyCoef(d, s.enhanced_Pu_Coef);
        a.applyArmorDamage(d);
    }

    /// <summary>Ends every shown bolt at <paramref name="end"/>, kinked at random on the way so it reads as lightning.</summary>
    private void endBolts(Transform muzzle, Vector3 from, Vector3 end)
    {
        var right = muzzle.Right;
        var up = muzzle.Up;
        var amp = MathF.Min(0.04f * Vector3.Distance(from, end), 1.2f);
        for (var k = 0; k < lasers.Length; k++)
        {
            var bolt = lasers[k];
            var n = bolt.PositionCount;
            if (!bolt.Enabled || n < 2) continue;
            bolt.SetPosition(n - 1, end);
            for (var p = 1; p < n - 1; p++)
            {
                var f = p / (float)(n - 1);
                var a = amp * MathF.Sin(MathF.PI * f);
                bolt.SetPosition(p, Vector3.Lerp(from, end, f) + right * random.Range(-a, a) + up * random.Range(-a, a));
            }
        }
    }

    protected override void hideBeam()
    {
        hideBolts();
        hitObj?.SetActive(false);
    }

    protected override void hideAll()
    {
        hideBolts();
        if (firePs is not null) firePs.EmissionEnabled = false;
        if (audioSrc is { IsPlaying: true }) audioSrc.Stop();
        hitObj?.SetActive(false);
    }

    private void hideBolts()
    {
        for (var k = 0; k < lasers.Length; k++) lasers[k].Enabled = false;
    }

    private bool anyBoltShown()
    {
        for (var k = 0; k < lasers.Length; k++)
            if (lasers[k].Enabled) return true;
        return false;
    }
}
