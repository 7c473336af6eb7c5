using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// A continuous beam along the muzzle. On a new target three aiming beams close in on the aim point
/// first; only then does the beam open and deal damage, in ticks of <see cref="fireRate"/> seconds.
/// Every client runs the gun; only the victim's client applies the damage.
/// </summary>
public sealed class LaserGunControl : BaseGunControl, IAsyncInitObject
{
    /// <summary>The laser's options of the direct hit: marker before the owner check, no slow, heat or pulse.</summary>
    public static readonly HitOptions laserHit = new(false, 0f, false, false);

    /// <summary>The spread the aiming starts from, in metres.</summary>
    public const float aimStart = 100f;

    public Transform? firePos;
    public LineRenderer? laser;
    public LineRenderer[] aimLasers = [];
    public GameObject? hitObj;
    public ParticleSystem? firePs;
    public AudioSource? audioSrc;
    public float fireRate = GunTicks.DefaultRate;
    public bool directFire;
    public float fireDelay;
    public float fireDelay2;
    public int robotLayer, shieldLayer, armorLayer;
    public int fireLayerMask;
    public float aimCoef = aimStart;
    public int currentInstanceId;
    public Vector3 aimTargetVec;

    /// <summary>The beam's width flicker; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    public void initAfterAsync()
    {
        anim = GetComponent<Engine.Animation.Animator>();
        verticalAimIsEnabled = false;
        init();
        robotLayer = GameLayers.Robot;
        shieldLayer = GameLayers.Shield;
        armorLayer = GameLayers.Armor;
        fireLayerMask = LayerMask.GetMask("robot", "metalground", "ground", "shield", "armor");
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
            hideAll();
            anim?.SetBool("isFire", false);
            return;
        }

        // A gun on a slot not numbered 1 to 4 has no entry in the robot's slot arrays: it cannot fire.
        if ((uint)mounthIndex >= (uint)r.isGunFired.Length)
        {
            hideAll();
            return;
        }

        aimToTarget(false);

        var t = r.targetRobot;
        if (t is null || !r.isTargetLocked || t.instanceId != currentInstanceId)
        {
            if (t is not null) currentInstanceId = t.instanceId;
            aimCoef = directFire ? 0f : aimStart;
        }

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

        if (!fire) hideAll();
        else fireFrame(r, dt);

        var shown = laser is { Enabled: true };
        if (firePs is not null) firePs.EmissionEnabled = shown;
        anim?.SetBool("isFire", shown);
    }

    private void fireFrame(PlayerControl r, float dt)
    {
        var rate = GunTicks.rateOf(fireRate);
        fireDelay2 += dt;
        for (var n = GunTicks.take(ref fireDelay2, rate); n > 0; n--) r.AddHeat(gunTable.heatFactor);

        var muzzle = firePos ?? trans;
        var from = muzzle.Position;
        var dir = muzzle.Forward;
        var open = aimCoef <= 0f;
        if (open)
        {
            if (laser is not null)
            {
                laser.Enabled = true;
                var w = random.Range(1.2f, 1.5f);
                laser.StartWidth = w;
                laser.EndWidth = w;
                laser.SetPosition(0, from);
            }
            if (audioSrc is not null && !audioSrc.IsPlaying && (PlayerControl.isFpsCamera() || !disableSoundEffect)) audioSrc.Play();
            showAimLasers(false, from);
        }
        else
        {
            if (laser is not null) laser.Enabled = false;
            // The impact belongs to the open beam; while aiming anew it would hang where the beam was.
            hitObj?.SetActive(false);
            showAimLasers(aimCoef < aimStart, from);
        }

        var range = gunTable.maxDistance;
        if (Physics.Raycast(from, dir, out var hit, range, fireLayerMask))
        {
            float aimingTime = 0f, openTime = dt;
            if (open)
            {
                if (hitObj is not null)
                {
                    hitObj.SetActive(true);
                    hitObj.Transform.Position = hit.Point;
                }
                laser?.SetPosition(1, hit.Point);
            }
            else
            {
                openTime = closeAim(dt);
                aimingTime = dt - openTime;
                aimTargetVec = Mathx.Lerp(aimTargetVec, hit.Point, dt * 8f);
                var right = trans.Right;
                setAimEnd(0, aimTargetVec - right * aimCoef);
                setAimEnd(1, aimTargetVec + Vector3.UnitY * aimCoef);
                setAimEnd(2, aimTargetVec + right * aimCoef);
            }
            damageTicks(hit, rate, aimingTime, openTime);
        }
        else
        {
            hitObj?.SetActive(false);
            if (open) laser?.SetPosition(1, from + dir * range);
        }
    }

    /// <summary>
    /// Narrows the aiming beams over <paramref name="dt"/>. The spread decays at the same rate per second
    /// at any frame rate and snaps shut below 1 m; returns the part of the frame after it closed.
    /// </summary>
    private float closeAim(float dt)
    {
        var before = aimCoef;
        var after = before * MathF.Exp(-5f * dt);
        if (after >= 1f)
        {
            aimCoef = after;
            return 0f;
        }
        aimCoef = 0f;
        // The spread crossed 1 m ln(before) / 5 seconds into the frame; the rest of it the beam was open.
        var closedAt = before > 1f ? MathF.Log(before) / 5f : 0f;
        return Math.Clamp(dt - closedAt, 0f, dt);
    }

    /// <summary>
    /// The damage ticks of this frame, of which <paramref name="aimingTime"/> went on aiming and
    /// <paramref name="openTime"/> on the open beam. While aiming the timer fills to one period at most,
    /// so the first tick lands as the aiming closes and a long aim is not paid out as a burst.
    /// </summary>
    private void damageTicks(in RaycastHit hit, float rate, float aimingTime, float openTime)
    {
        if (aimingTime > 0f) fireDelay = MathF.Min(fireDelay + aimingTime, MathF.Max(fireDelay, rate));
        fireDelay += openTime;
        if (aimCoef > 0f) return;
        var n = GunTicks.take(ref fireDelay, rate);
        if (n == 0 || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        for (; n > 0; n--) applyTick(hit);
    }

    private void applyTick(in RaycastHit hit)
    {
        var go = hit.GameObject;
        var l = go.Layer;
        if (l == robotLayer)
        {
            if (go.Transform.Root.GameObject.GetComponent<PlayerControl>() is { } v) applyDirectHit(v, laserHit);
        }
        else
        {
            // Armor parts, domes and breakable scenery take their shared hits.
            hitSurface(hit.Collider, hit.Point);
        }
    }

    private void showAimLasers(bool on, Vector3 from)
    {
        for (var k = 0; k < aimLasers.Length; k++)
        {
            var a = aimLasers[k];
            a.Enabled = on;
            if (!on) continue;
            a.StartWidth = 0.5f;
            a.EndWidth = 0.5f;
            a.SetPosition(0, from);
        }
    }

    private void setAimEnd(int k, Vector3 end)
    {
        if (k < aimLasers.Length) aimLasers[k].SetPosition(1, end);
    }

    private void hideAll()
    {
        if (laser is not null) laser.Enabled = false;
        if (firePs is not null) firePs.EmissionEnabled = false;
        for (var k = 0; k < aimLasers.Length; k++) aimLasers[k].Enabled = false;
        if (audioSrc is { IsPlaying: true }) audioSrc.Stop();
        hitObj?.SetActive(false);
    }
}
