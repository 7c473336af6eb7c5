using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A gun of rockets from one or more tubes: guided guns launch pooled rockets that climb along an arc
/// and home on the locked target, unguided ones fire particle rockets straight along the barrel. A
/// magazine is reloaded by the gun's animation, or regained one rocket at a time.
/// </summary>
public sealed class RocketGunControl : BaseGunControl, IAsyncInitObject
{
    public RocketType rocketType = RocketType.TYPE1;
    public Transform[] firePos = [];
    public ParticleSystem[] fireFx = [];
    public float highAltitude = 40f;
    public float speed = 80f;
    public bool isGuided;
    public bool isDistortedGuide = true;
    public bool isCountedRockets;
    public bool isReloadRequired;
    public int rocketCount;
    public ParticleSystem? unGuidedRocketPs;
    public ParticleSystem? muzzlePs;
    public ParticleSystem? unGuidedRocketPsMain;
    public AudioSource? aSrc;
    public AudioClip? missileBirthClip;
    public int maxRocketCount, availRocketCount, oldAvailRocketCount;
    public int fireFxLength, firePosLength;
    public RocketTraceTracker? rocketTraceTracker;
    public int robotLayer, metalLayer, fireLayerMask;
    public int firePosIndex;
    public float reloadDuration = 9999f;
    public int robotLayerMask;
    public bool isNeedToAim = true;

    public void initAfterAsync()
    {
        verticalAimIsEnabled = true;
        isNeedToAim = !isGuided;
        init();
        if (isGuided && pControl is not null) pControl.hasGuidedRocket = true;
        robotLayerMask = 1 << GameLayers.Robot;
        fireFxLength = fireFx.Length;
        firePosLength = firePos.Length;
        if (GameObject.FindWithTag("scenecontrolobj") is { } sc) rocketTraceTracker = sc.GetComponent<RocketTraceTracker>();
        if (isGuided && pControl is not null && rocketTraceTracker is null)
            CsDebug.LogError($"[ZORBEX] RocketGunControl: {gunTable.ResName} finds no RocketTraceTracker on the scene object \"scenecontrolobj\"");
        if (isCountedRockets) maxRocketCount = availRocketCount = firePosLength;
        else if (isReloadRequired) maxRocketCount = availRocketCount = rocketCount;
        gunSpeed = speed;
        if (!isGuided && unGuidedRocketPs is not null)
        {
            unGuidedRocketPsMain = unGuidedRocketPs;
            unGuidedRocketPs.StartSpeed = speed;
            // A rocket particle lives just as long as it needs to fly the gun's range.
            if (speed > 0f) unGuidedRocketPs.StartLifetime = gunTable.maxDistance / speed;
        }
        isAsyncLoadSuccess = true;
    }

    protected override void Update()
    {
        if (!isAsyncLoadSuccess || robotOrStop() is not { } r) return;
        var m = mounthIndex;
        followOwnersFire(r, ref availRocketCount, maxRocketCount);
        if (!isGuided) aimToTarget(false);
        if (isReloadRequired) anim?.SetInteger("rocketCount", availRocketCount);
        if (r.isMine)
        {
            var fire = ownerFireGate(r)
                && (!isGuided || (r.targetRobot is not null && r.isTargetLocked && r.isRocketTargetLocked && targetInRange(r)));
            anim?.SetBool("isFire", fire);
            if (r.isPlayerRobot) r.gunInDistance[m] = targetInRange(r);
            r.isGunFiredNet[m] = isInFireState;
        }

        var dt = Time.DeltaTime;
        if (isCountedRockets)
        {
            reloadDuration += dt;
            if (reloadDuration >= gunTable.reloadDuration)
            {
                reloadDuration = 0f;
                if (availRocketCount < maxRocketCount) availRocketCount++;
                // Noted here too, or a magazine emptied just before shows full until its next charge.
                oldAvailRocketCount = availRocketCount;
            }
            else if (availRocketCount == oldAvailRocketCount)
            {
                return;
            }
            else
            {
                oldAvailRocketCount = availRocketCount;
            }
            if (r.isPlayerRobot) r.gunFillAmounts[m] = magazineFill();
        }
        else if (isReloadRequired && availRocketCount > 0)
        {
            if (availRocketCount == oldAvailRocketCount) return;
            oldAvailRocketCount = availRocketCount;
            if (r.isPlayerRobot) r.gunFillAmounts[m] = magazineFill();
        }
        else
        {
            reloadDuration += dt;
            if (r.isPlayerRobot) r.gunFillAmounts[m] = gunTable.reloadDuration > 0f ? Math.Clamp(reloadDuration / gunTable.reloadDuration, 0f, 1f) : 1f;
        }
    }

    private float magazineFill() => maxRocketCount > 0 ? Math.Clamp((float)availRocketCount / maxRocketCount, 0f, 1f) : 0f;

    /// <summary>One rocket from the next tube; called by the fire animation (the index is not used).</summary>
    public void OnFire(int index)
    {
        if (isCountedRockets || isReloadRequired)
        {
            if (availRocketCount <= 0) return;
            if (isReloadRequired) reloadDuration = 0f;
            availRocketCount--;
        }
        else
        {
            reloadDuration = 0f;
        }
        fire();
    }

    public void fire()
    {
        if (pulseFactor > 0f && pControl is { isPlayerRobot: true }) setPulseFactor(pulseFactor, 10f);
        muzzlePs?.Emit(1);
        if (firePosLength == 0) return;
        if (firePosIndex >= firePosLength) firePosIndex = 0;
        var p = firePos[firePosIndex];
        if (isGuided)
        {
            // A guided rocket needs a target at launch; it keeps that target for its whole flight.
            if (pControl?.targetRobot is { } t) rocketTraceTracker?.Spawn(p.Position, p.Rotation, t.targetTrans ?? t.Transform, this);
        }
        else if (unGuidedRocketPs is not null)
        {
            unGuidedRocketPs.Transform.LocalPosition = p.LocalPosition;
            unGuidedRocketPs.Emit(1);
        }
        if (fireFxLength > 0 && firePosIndex < fireFxLength) fireFx[firePosIndex].Emit(1);
        firePosIndex++;
        if (!disableSoundEffect || PlayerControl.isFpsCamera()) aSrc?.PlayOneShot(missileBirthClip);
        if (firePosIndex >= firePosLength) firePosIndex = 0;
        pControl?.AddHeat(gunTable.heatFactor);
    }

    /// <summary>The reload animation began: the gauge fills again from empty.</summary>
    public void OnReloadStart() => reloadDuration = 0f;

    /// <summary>The reload animation ended: the magazine is full.</summary>
    public void OnReloadEnd()
    {
        availRocketCount = maxRocketCount;
        anim?.SetInteger("rocketCount", availRocketCount);
    }

    /// <summary>A rocket struck robot <paramref name="pc"/> (or none) at <paramref name="pos"/>.</summary>
    public void applyDamage(PlayerControl? pc, Vector3 pos)
    {
        if (RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if (gunTable.areaDamage)
        {
            applyAreaDamage(pos);
            return;
        }
        if (pc is not null) applyDirectHit(pc, new HitOptions(false, 0f, false, true));
    }

    /// <summary>The blast around <paramref name="pos"/>: full gun damage within 2 m, falling to none at the edge.</summary>
    public void applyAreaDamage(Vector3 pos) => AreaBlast.apply(this, pos, AreaBlast.Falloff.GunDamageWithCore);

    public void applyArmorDamage(Abilities.RobotArmorControl ra) => applyArmorHit(ra);
}
