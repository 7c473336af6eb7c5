using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A gun of slow, visible energy shots from pooled physics objects, fired by its fire animation; a
/// shot explodes on what it meets or at the gun's range, and may arc to enemies that come near it.
/// Optionally a magazine of one charge per muzzle, regained one at a time.
/// </summary>
public sealed class EnergyGunControl : BaseGunControl, IAsyncInitObject
{
    public EnergyTracker energyTracker = EnergyTracker.TRACER1;
    public EnergyType energyType = EnergyType.TYPE1;
    public Transform[] firePos = [];
    public float highAltitude = 40f;
    public float speed = 80f;
    public bool isGuided;
    public bool isAreaDamage;
    public bool isCountedEnergies;
    public float countedEnergyReloadDur = 1f;
    public AudioSource? aSrc;
    public AudioClip? energyBulletBirthClip;
    public int maxRocketCount;
    public int availRocketCount;
    public int oldAvailRocketCount;
    public EnergyTraceTracker? energyTraceTracker;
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
        robotLayerMask = 1 << GameLayers.Robot;
        if (pControl is not null)
        {
            if (energyTracker == EnergyTracker.TRACER1)
            {
                energyTraceTracker = GameObject.FindWithTag("scenecontrolobj")?.GetComponent<EnergyTraceTracker>();
                if (energyTraceTracker is null) CsDebug.LogError($"[ZORBEX] EnergyGunControl: {gunTable.ResName} finds no EnergyTraceTracker on the scene object \"scenecontrolobj\"");
            }
            if (isCountedEnergies) maxRocketCount = availRocketCount = firePos.Length;
            // A robot the battle starts with: its shots made ready in the countdown, as a kept gun's are.
            if (RobotMatch.current?.currentGameState == RobotMatchState.WAIT_FOR_PLAY) readyShots(null);
        }
        isAsyncLoadSuccess = true;
    }

    /// <summary>
    /// A gun kept ahead makes the room of its first mount; one firing the arena's shots has the arena make ready those it
    /// may have in the air. A gun with a pool of its own leaves its shots to the robots the battle starts with: the
    /// arena's kept guns stand for the guns of robots to come back, several for each, and a pool of its own that grows
    /// under fire takes the waiting shots of the guns gone before it, then those made ready.
    /// </summary>
    public override void readyAhead(SpareShots? keptShots)
    {
        base.readyAhead(keptShots);
        if (energyTracker == EnergyTracker.TRACER1) readyShots(keptShots);
    }

    // The shots this gun may have in the air at once, made ready before the battle for the pool it fires from (the
    // arena's, or its own), so that the pool growing under fire builds none.
    private void readyShots(SpareShots? keptShots)
    {
        var pool = energyTracker == EnergyTracker.TRACER1
            ? GameObject.FindWithTag("scenecontrolobj")?.GetComponent<EnergyTraceTracker>()
            : energyTraceTracker;
        pool?.readyFor(mostShotsInFlight, keptShots);
    }

    /// <summary>
    /// The most shots this gun may have in the air at once: its shots a second (a volley each fire cycle) over a shot's
    /// life, from the muzzle to its range (leaving at the gun's speed and gaining 10 m/s a second up to twice that; a
    /// guided shot flies to its time limit) and its explosion.
    /// </summary>
    public int mostShotsInFlight
    {
        get
        {
            var cycle = Zorbex.Game.Content.Guns.GunModelKit.cycleOf(gunTable);
            var perSecond = Math.Max(1, gunTable.fireCountInSameTime) / cycle;
            var flight = isGuided ? EnergyTraceControl.MaxFlightSeconds : Math.Min(secondsToFly(gunTable.maxDistance, speed), EnergyTraceControl.MaxFlightSeconds);
            return (int)MathF.Ceiling(perSecond * (flight + EnergyTraceControl.ExplosionSeconds));
        }
    }

    /// <summary>Seconds a shot leaving at <paramref name="speed"/> takes to cover <paramref name="distance"/>, speeding up to twice that.</summary>
    public static float secondsToFly(float distance, float speed)
    {
        if (speed <= 0f) return EnergyTraceControl.MaxFlightSeconds;
        const float gain = 10f;
        var rising = speed / gain;
        var risingDistance = speed * rising + gain / 2f * rising * rising;
        if (distance >= risingDistance) return rising + (distance - risingDistance) / (2f * speed);
        return (MathF.Sqrt(speed * speed + 2f * gain * distance) - speed) / gain;
    }

    protected override void Update()
    {
        if (!isAsyncLoadSuccess || robotOrStop() is not { } r) return;
        var m = mounthIndex;
        followOwnersFire(r, ref availRocketCount, maxRocketCount);
        if (!isGuided) aimToTarget(false);
        if (r.isMine)
        {
            var fire = ownerFireGate(r) && (!isGuided || (r.targetRobot is not null && r.isTargetLocked && targetInRange(r)));
            anim?.SetBool("isFire", fire);
            if (r.isPlayerRobot) r.gunInDistance[m] = targetInRange(r);
            r.isGunFiredNet[m] = isInFireState;
        }

        reloadDuration += Time.DeltaTime;
        if (isCountedEnergies)
        {
            if (reloadDuration >= countedEnergyReloadDur)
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
            if (r.isPlayerRobot) r.gunFillAmounts[m] = maxRocketCount > 0 ? Math.Clamp((float)availRocketCount / maxRocketCount, 0f, 1f) : 0f;
        }
        else if (r.isPlayerRobot)
        {
            r.gunFillAmounts[m] = gunTable.reloadDuration > 0f ? Math.Clamp(reloadDuration / gunTable.reloadDuration, 0f, 1f) : 1f;
        }
    }

    /// <summary>One shot from the next muzzle; called by the fire animation (the index is not used).</summary>
    public void OnFire(int index)
    {
        if (isCountedEnergies)
        {
            if (availRocketCount <= 0) return;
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
        if (firePos.Length == 0) return;
        if (pulseFactor > 0f && pControl is { isPlayerRobot: true }) setPulseFactor(pulseFactor, 10f);
        if (firePosIndex >= firePos.Length) firePosIndex = 0;
        var p = firePos[firePosIndex];
        energyTraceTracker?.Spawn(p.Position, p.Rotation, null, this);
        firePosIndex++;
        if (!disableSoundEffect) aSrc?.PlayOneShot(energyBulletBirthClip);
        if (firePosIndex >= firePos.Length) firePosIndex = 0;
        pControl?.AddHeat(gunTable.heatFactor);
    }

    /// <summary>A shot exploded on robot <paramref name="pc"/> (or on none) at <paramref name="pos"/>.</summary>
    public void applyDamage(PlayerControl? pc, Vector3 pos)
    {
        if (RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if (gunTable.areaDamage)
        {
            applyAreaDamage(pos);
            return;
        }
        if (pc is not null) applyDirectHit(pc, new HitOptions(true, gunTable.targetSpeedFactor, false, true));
    }

    /// <summary>The blast around <paramref name="pos"/>: full design damage at the centre, none at the edge.</summary>
    public void applyAreaDamage(Vector3 pos) => AreaBlast.apply(this, pos, AreaBlast.Falloff.BaseDamageLinear);

    public void applyArmorDamage(Abilities.RobotArmorControl ra) => applyArmorHit(ra);

    /// <summary>
    /// An arc from a passing shot: a quarter of the gun damage, through shields and power-ups, on an
    /// enemy owned here (or whose owner is away).
    /// </summary>
    public void applyNearDamage(PlayerControl? pc)
    {
        var s = pControl;
        if (s is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if (pc is null || (pc.owner?.team ?? 0) == (s.owner?.team ?? 0)) return;
        var amount = (int)Math.Floor(0.25 * damage);
        if (pc.isMine || pc.IsOfflink)
        {
            pc.LastHittedPlayerId = s.owner?.id ?? -1;
            pc.offlineLastHittedPlayerId = pc.lastHittedPlayerId;
            pc.AddUsedHealth(amount, gunTable, 0f);
            if (pc.IsOfflink) pc.offlineUsedHealth += amount;
            if (pc.isPlayerRobot) setPulseFactor(0.05f, 10f);
            if ((pc.owner?.roomPlayer?.IsLocal == true || pc.IsOfflink) && s.owner is { } attacker) attacker.damage += amount;
        }
        sendDamageEvent(amount);
    }
}
