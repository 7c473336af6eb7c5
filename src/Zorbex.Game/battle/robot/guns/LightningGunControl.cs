using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// A flickering bundle of four bolts along the muzzle. A sphere cast finds what they strike; damage
/// comes in ticks of <see cref="fireRate"/> seconds and slows the robot it strikes. Every client runs
/// the gun; only the victim's client applies the damage.
/// </summary>
public sealed class LightningGunControl : BaseGunControl, IAsyncInitObject
{
    /// <summary>Radius of the cast that finds what the bolts strike.</summary>
    public const float castRadius = 0.25f;

    /// <summary>Armor parts take this much more than the gun damage.</summary>
    public const double armorFactor = 1.1;

    public Transform? firePos;
    public LineRenderer[] lasers = [];
    public GameObject? hitObj;
    public ParticleSystem? firePs;
    public AudioSource? audioSrc;
    public AudioClip? fireClip;
    public float fireRate = GunTicks.DefaultRate;
    public float minLWidth = 7f, maxLWidth = 9f;
    public int enableRandomMax = 3;
    public float fireDelay;
    public float fireDelay2;
    public float lDelay;
    public float soundDelay;
    public float maxSoundDelay;
    public int robotLayer, shieldLayer, armorLayer;
    public int fireLayerMask;

    /// <summary>The flicker, widths and crackle spacing; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    /// <summary>The lightning's options of the direct hit: marker before the owner check, the row's slow.</summary>
    public HitOptions lightningHit => new(false, gunTable.targetSpeedFactor, false, false);

    public void initAfterAsync()
    {
        maxSoundDelay = random.Range(0.04f, 0.06f);
        verticalAimIsEnabled = true;
        init();
        robotLayer = GameLayers.Robot;
        shieldLayer = GameLayers.Shield;
        armorLayer = GameLayers.Armor;
        fireLayerMask = LayerMask.GetMask("robot", "metalground", "ground", "shield", "armor");
        for (var k = 0; k < lasers.Length; k++) lasers[k].Enabled = false;
        isAsyncLoadSuccess = true;
    }

    protected override void Update() => frame(Time.DeltaTime);

    /// <summary>One frame of the gun over <paramref name="dt"/> seconds.</summary>
    internal void frame(float dt)
    {
        if (!isAsyncLoadSuccess) return;
        var r = pControl;
        if (r is null)
        {
            Enabled = false;
            hideBolts();
            if (firePs is not null) firePs.EmissionEnabled = false;
            anim?.SetBool("isFire", false);
            if (audioSrc is { IsPlaying: true }) audioSrc.Stop();
            hitObj?.SetActive(false);
            return;
        }

        // A gun on a slot not numbered 1 to 4 has no entry in the robot's slot arrays: it cannot fire.
        if ((uint)mounthIndex >= (uint)r.isGunFired.Length)
        {
            hideBolts();
            hitObj?.SetActive(false);
            return;
        }

        aimToTarget(false);
        var i = mounthIndex;
        r.gunInDistance[i] = targetInRange(r);
        r.gunFillAmounts[i] = 1f;

        bool fire;
        if (r.isMine)
        {
            fire = ownerFireGate(r);
            r.isGunFiredNet[i] = fire;
        }
        else
        {
            fire = r.isGunFiredNet[i];
        }

        if (!fire)
        {
            hideBolts();
            hitObj?.SetActive(false);
        }
        else
        {
            fireFrame(r, dt);
        }

        var emitting = anyBoltShown();
        if (firePs is not null) firePs.EmissionEnabled = emitting;
        anim?.SetBool("isFire", emitting);
    }

    private void fireFrame(PlayerControl r, float dt)
    {
        var rate = GunTicks.rateOf(fireRate);
        fireDelay2 += dt;
        for (var n = GunTicks.take(ref fireDelay2, rate); n > 0; n--) r.AddHeat(gunTable.heatFactor);

        var muzzle = firePos ?? trans;
        var from = muzzle.Position;
        var dir = muzzle.Forward;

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
            var n = GunTicks.take(ref fireDelay, rate);
            if (n == 0 || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
            for (; n > 0; n--) applyTick(hit);
        }
        else
        {
            hitObj?.SetActive(false);
            endBolts(muzzle, from, from + dir * range);
        }
    }

    private void applyTick(in RaycastHit hit)
    {
        var go = hit.GameObject;
        var l = go.Layer;
        if (l == robotLayer)
        {
            if (go.Transform.Root.GameObject.GetComponent<PlayerControl>() is { } v) applyDirectHit(v, lightningHit);
        }
        else if (l == armorLayer)
        {
            if (go.GetComponentInParent<Abilities.RobotArmorControl>() is { } a) applyLightningArmorHit(a);
        }
        else
        {
            // Domes and breakable scenery take their shared hits.
            hitSurface(hit.Collider, hit.Point);
        }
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
