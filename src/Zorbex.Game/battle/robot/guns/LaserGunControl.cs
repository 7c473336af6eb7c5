using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A continuous beam along the muzzle. On a new target three aiming beams close in on the aim point
/// first; only then does the beam open and deal damage, in ticks of <see cref="BeamGunControl.fireRate"/> seconds.
/// Every client runs the gun; only the victim's client applies the damage.
/// </summary>
public sealed class LaserGunControl : BeamGunControl
{
    /// <summary>The laser's options of the direct hit: marker before the owner check, no slow, heat or pulse.</summary>
    public static readonly HitOptions laserHit = new(false, 0f, false, false);

    /// <summary>The spread the aiming starts from, in metres.</summary>
    public const float aimStart = 100f;

    public LineRenderer? laser;
    public LineRenderer[] aimLasers = [];
    public bool directFire;
    public float aimCoef = aimStart;
    public int currentInstanceId;
    public Vector3 aimTargetVec;

    protected override HitOptions directHit => laserHit;

    protected override bool beamShown => laser is { Enabled: true };

    protected override void beforeInit()
    {
        anim = GetComponent<Engine.Animation.Animator>();
        verticalAimIsEnabled = false;
    }

    protected override void afterAim(PlayerControl r)
    {
        var t = r.targetRobot;
        if (t is null || !r.isTargetLocked || t.instanceId != currentInstanceId)
        {
            if (t is not null) currentInstanceId = t.instanceId;
            aimCoef = directFire ? 0f : aimStart;
        }
    }

    protected override void fireBeam(float dt, float rate, Transform muzzle, Vector3 from, Vector3 dir)
    {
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
        payTicks(hit, rate);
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

    protected override void hideBeam() => hideAll();

    protected override void hideAll()
    {
        if (laser is not null) laser.Enabled = false;
        if (firePs is not null) firePs.EmissionEnabled = false;
        for (var k = 0; k < aimLasers.Length; k++) aimLasers[k].Enabled = false;
        if (audioSrc is { IsPlaying: true }) audioSrc.Stop();
        hitObj?.SetActive(false);
    }
}
