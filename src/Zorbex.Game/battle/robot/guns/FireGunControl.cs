using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A gun whose bullets are tracer particles living exactly the gun's range. Shots come from events of
/// the fire animation, one barrel per event or all at once; every client runs its own copy of the
/// bullets and only the victim's client applies their damage.
/// </summary>
public sealed class FireGunControl : BaseGunControl, IAsyncInitObject
{
    public Transform[] firePos = [];
    public ParticleSystem[] kovanPs = [];
    public ParticleSystem[] muzzlePs = [];
    public ParticleSystem[] sideMuzzlePs = [];
    public ParticleSystem[] bulletTracePs = [];
    public float[] kovanRate = [];
    public Engine.Audio.AudioSource? audioSrc;
    public Engine.Audio.AudioClip? gunClip;
    public bool GetSpeedFromVelocity;
    public Engine.Rendering.Renderer? gunRenderer, gunRenderer2;
    public readonly Engine.Rendering.MaterialPropertyBlock pBlock = new();
    public float eColorVal;
    // Kept by a reused gun, which counts again from nothing in the room it has.
    [KeptOnReuse] public float[] kovanRateVal = [];
    public int firePosIndex;
    public int firePosLength;
    public float reloadDuration = 99999f;
    public bool hasMuzzlePs, hasSideMuzzlePs, hasKovan;
    public int robotLayerMask;

    private readonly Collider[] _overlap = new Collider[64];
    private readonly HashSet<PlayerControl> _blastHit = new();

    public void initAfterAsync()
    {
        verticalAimIsEnabled = true;
        init();
        robotLayerMask = 1 << GameLayers.Robot;
        hasMuzzlePs = muzzlePs.Length > 0;
        hasSideMuzzlePs = sideMuzzlePs.Length > 0;
        if (kovanPs.Length > 0)
        {
            hasKovan = true;
            if (kovanRateVal.Length == kovanRate.Length) Array.Clear(kovanRateVal);
            else kovanRateVal = new float[kovanRate.Length];
        }
        firePosLength = firePos.Length;
        foreach (var ps in bulletTracePs)
        {
            var speed = GetSpeedFromVelocity ? ps.VelocityOverLifetime.Z : ps.StartSpeed;
            // Every bullet ends at the gun's range.
            if (speed > 0f) ps.StartLifetime = gunTable.maxDistance / speed;
            gunSpeed = speed;
        }
        // The glow's block goes on the renderers now, as the gun is mounted: its first shot then copies
        // into room already made.
        pBlock.SetColor("_EmissionColor", new Color(0f, 0f, 0f, 1f));
        gunRenderer?.SetPropertyBlock(pBlock);
        gunRenderer2?.SetPropertyBlock(pBlock);
        isAsyncLoadSuccess = true;
    }

    /// <summary>As the gun's own, the glow's block on its renderers and the flames' rates, so that its first mount copies into room made.</summary>
    public override void readyAhead(SpareShots? keptShots)
    {
        base.readyAhead(keptShots);
        if (kovanRateVal.Length != kovanRate.Length) kovanRateVal = new float[kovanRate.Length];
        pBlock.SetColor("_EmissionColor", new Color(0f, 0f, 0f, 1f));
        gunRenderer?.SetPropertyBlock(pBlock);
        gunRenderer2?.SetPropertyBlock(pBlock);
    }

    protected override void Update()
    {
        if (!isAsyncLoadSuccess) return;
        var r = pControl;
        bool fire;
        if (r is null)
        {
            Enabled = false;
            fire = false;
        }
        else
        {
            aimToTarget(false);
            var i = mounthIndex;
            if (r.isMine)
            {
                fire = ownerFireGate(r);
                reloadDuration += Time.DeltaTime;
                // The other clients replay the fire state, not the button.
                r.isGunFiredNet[i] = isInFireState;
                if (r.isPlayerRobot)
                    r.gunFillAmounts[i] = gunTable.reloadDuration > 0f ? Math.Clamp(reloadDuration / gunTable.reloadDuration, 0f, 1f) : 1f;
                r.gunInDistance[i] = targetInRange(r);
            }
            else
            {
                if (r.isGunFiredNet[i] && isInReloadState && Time.GameTime - reloadStateTime > 0.5f) anim?.Play("Idle", 0, 0f);
                fire = r.isGunFiredNet[i];
            }
            glow(r);
        }
        anim?.SetBool("isFire", fire);
        if (gunClip is null) loopSound(fire);
    }

    // Without a shot clip the gun loops its sound while it fires; a duplicate gun stays quiet when all
    // guns fire together and the camera is behind the robot.
    private void loopSound(bool fire)
    {
        if (audioSrc is null) return;
        var quiet = !PlayerControl.isFpsCamera() && disableSoundEffect && Ui.GunControlPanel.isAllGunsFired;
        if (fire && !quiet)
        {
            if (!audioSrc.IsPlaying)
            {
                audioSrc.Loop = true;
                audioSrc.Play();
            }
        }
        else if (audioSrc.IsPlaying)
        {
            audioSrc.Stop();
        }
    }

    private void shotSound()
    {
        if (gunClip is not null && audioSrc is not null && (PlayerControl.isFpsCamera() || !disableSoundEffect)) audioSrc.PlayOneShot(gunClip);
    }

    // One property block for the glow, so the gun's materials are never copied.
    private void glow(PlayerControl r)
    {
        if (gunRenderer is null) return;
        var target = r.isGunFired[mounthIndex] && !r.isOverheated ? 1f : 0f;
        eColorVal = Mathx.MoveTowards(eColorVal, target, 0.1f * Time.DeltaTime);
        var v = Math.Clamp(eColorVal, 0f, 1f);
        pBlock.SetColor("_EmissionColor", new Color(v, v, v, 1f));
        gunRenderer.SetPropertyBlock(pBlock);
        gunRenderer2?.SetPropertyBlock(pBlock);
    }

    /// <summary>One shot from the next barrel; called by the fire animation.</summary>
    public void OnFire(int index)
    {
        if (firePosLength == 0) return;
        var b = firePosIndex;
        pControl?.AddHeat(gunTable.heatFactor);
        reloadDuration = 0f;
        kovanStep(b);
        muzzleStep(b);
        pulseStep();
        if (b < bulletTracePs.Length) bulletTracePs[b].Emit(fireEmitCount);
        fireCount = fireCount >= 2147483646 ? 0 : fireCount + 1;
        shotSound();
        firePosIndex = (b + 1) % firePosLength;
    }

    /// <summary>One shot from every barrel; the next single shot's barrel stays as it was.</summary>
    public void OnFireAll(int index)
    {
        pControl?.AddHeat(gunTable.heatFactor);
        shotSound();
        for (var b = 0; b < firePosLength; b++)
        {
            reloadDuration = 0f;
            kovanStep(b);
            pulseStep();
            muzzleStep(b);
            if (b < bulletTracePs.Length) bulletTracePs[b].Emit(fireEmitCount);
        }
    }

    private void kovanStep(int b)
    {
        if (!hasKovan || b >= kovanRateVal.Length) return;
        kovanRateVal[b] += kovanRate[b];
        if (kovanRateVal[b] < 1f) return;
        kovanRateVal[b] = 0f;
        if (b < kovanPs.Length) kovanPs[b].Emit(kovanEmitCount);
    }

    private void muzzleStep(int b)
    {
        if (hasMuzzlePs && b < muzzlePs.Length) muzzlePs[b].Emit(1);
        if (hasSideMuzzlePs && b < sideMuzzlePs.Length) sideMuzzlePs[b].Emit(sideMuzzleEmitCount);
    }

    private void pulseStep()
    {
        if (pulseFactor > 0f && pControl is { isPlayerRobot: true }) setPulseFactor(pulseFactor, 10f);
    }

    /// <summary>A bullet hit on robot <paramref name="pc"/> (or on no robot) at <paramref name="pos"/>.</summary>
    public void applyDamage(PlayerControl? pc, Vector3 pos)
    {
        if (RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if (gunTable.areaDamage) applyAreaDamage(pos);
        else if (pc is not null) applyDirectHit(pc, new HitOptions(false, 0f, true, true));
    }

    /// <summary>A bullet hit on an armor part.</summary>
    public void applyArmorDamage(Abilities.RobotArmorControl ra) => applyArmorHit(ra);

    /// <summary>
    /// The blast of an explosive bullet: each enemy robot in reach once, however many of its colliders
    /// are inside, with damage falling off from 2 m and never below zero.
    /// </summary>
    public void applyAreaDamage(Vector3 pos)
    {
        var s = pControl;
        if (s is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        var n = Physics.OverlapSphereNonAlloc(pos, gunTable.areaDamageDist, _overlap, robotLayerMask, QueryTriggerInteraction.Ignore);
        _blastHit.Clear();
        for (var k = 0; k < n; k++)
        {
            var v = _overlap[k].Transform.Root.GameObject.GetComponent<PlayerControl>();
            _overlap[k] = null!;
            if (v is null || !_blastHit.Add(v)) continue;
            if ((v.owner?.team ?? 0) == (s.owner?.team ?? 0)) continue;
            if (v.hasShield_PU)
            {
                if (v.isPlayerRobot) sendShieldHitEvent(v, damage);
                continue;
            }
            if (v.isMine || v.IsOfflink)
            {
                v.LastHittedPlayerId = s.owner?.id ?? -1;
                v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
                var d = areaDamageAt(v, pos);
                if (s.hasEnhanced_PU) d = applyCoef(d, s.enhanced_Pu_Coef);
                if (v.hasArmor_PU) d = applyCoef(d, v.armor_Pu_Coef);
                v.AddUsedHealth(d, gunTable, 0f);
                if (v.IsOfflink) v.offlineUsedHealth += d;
                if (v.isPlayerRobot) setPulseFactor(0.05f, 10f);
                if ((v.owner?.roomPlayer?.IsLocal == true || v.IsOfflink) && s.owner is { } attacker) attacker.damage += d;
            }
            if (s.isPlayerRobot) sendDamageEvent(damage);
        }
    }

    /// <summary>The gun damage scaled by the fall-off from the robot's centre, never negative.</summary>
    public int areaDamageAt(PlayerControl v, Vector3 pos)
    {
        var centre = (v.targetTrans ?? v.Transform).Position;
        var d = Vector3.Distance(pos, centre);
        var dd = d > 2f ? d - 2f : d;
        var r = gunTable.areaDamageDist;
        return r <= 0f ? 0 : Math.Max(0, scaleDamage(damage, 1.0 - dd / r));
    }
}
