/*
 * Runs a robot's heat, fuel, armour and health, and carries out its death. The used values count
 * upwards from 0, so a robot is dead once usedHealth reaches healthCapacity. Damage goes from
 * applyDamageFrom through AddUsedHealth to applyToArmorOrHealth; healthControl later notices the
 * full count and calls die, which tells the other clients through destroyOnNet. Those decisions
 * belong to the owner's client, or to the others while the owner is away. Both death paths set
 * isDead first, so effects and scores run once per client.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The record of the remote call "destroyOnNet".</summary>
    [Serializable]
    public sealed class DestroyOnNetData
    {
        public double msgTime;
        public int lastHittedPlayerId = -1;
        public int lastHittedOldPlayerId = -1;
        /// <summary>
        /// Set when the robot is destroyed to be swapped for another; the receivers then count no
        /// kill or assist.
        /// </summary>
        public bool forChange;
    }

    /// <summary>The spawner's removal of a destroyed robot (kill log, drops, wreck).</summary>
    public static Action<PlayerControl, int, int>? destroyRobot;

    /// <summary>Asks the spawner to show the robot choice after its delay.</summary>
    public static Action? showHangarDelayed;

    /// <summary>
    /// No limit is applied here, since heatControl clamps the sum on its next run. In water 10 adds
    /// only 7.5.
    /// </summary>
    public void AddHeat(float value) => currentHeat += isInWater ? 0.75f * value : value;

    private void setCooling(bool on)
    {
        foreach (var ps in coolingPs)
        {
            if (ps is null) continue;
            ps.EmissionEnabled = on;
        }
    }

    public virtual void heatControl()
    {
        var dt = Time.DeltaTime;
        // Other clients do not calculate heat; they only show the cooling effect for the
        // isOverheated they hold.
        if (!isMine)
        {
            setCooling(isOverheated);
            return;
        }
        // Clamping comes before the comparison, so heat added to an already full robot is no
        // change and does not restart the cooling delay.
        currentHeat = Math.Clamp(currentHeat, 0f, heatCapacity);
        if (currentHeat != oldHeatVal)
        {
            coolingDelay = 0f;
        }
        else
        {
            coolingDelay += dt;
            // Water makes the delay run a quarter faster: 1.5 seconds are over after 1.2.
            if (isInWater) coolingDelay += 0.25f * dt;
            var limit = 1.5f;
            // A full robot waits 2.5 seconds instead of 1.5. When cooling starts the heat drops
            // below full and the shorter limit returns, but the delay has passed that already, so
            // cooling goes on without a break.
            if (currentHeat >= heatCapacity)
            {
                isOverheated = true;
                setCooling(true);
                limit = 2.5f;
            }
            if (coolingDelay >= limit) currentHeat = Mathx.MoveTowards(currentHeat, 0f, coolingCoef * dt);
        }
        // Overheating starts at full heat but ends only at 70 percent, so the state does not
        // flicker near the top. With a capacity of 100 it is set at 100 and cleared at 70.
        if (currentHeat <= 0.7f * heatCapacity)
        {
            if (isOverheated) setCooling(false);
            isOverheated = false;
        }
        // Saved after cooling, so that the drop made here is not mistaken for new heat on the next
        // call.
        oldHeatVal = currentHeat;
    }

    public virtual void fuelControl()
    {
        if (!isMine) return;
        usedFuel = Math.Clamp(usedFuel, 0f, fuelCapacity);
        // Works like the heat: use restarts the wait, and after one idle second fuel returns at 10
        // per second. With 30 used, the tank is full again after about 4 seconds.
        if (usedFuel != oldFuelVal) refuelDelay = 0f;
        else
        {
            refuelDelay += Time.DeltaTime;
            if (refuelDelay >= 1f) usedFuel = Mathx.MoveTowards(usedFuel, 0f, 10f * Time.DeltaTime);
        }
        oldFuelVal = usedFuel;
    }

    public void armorRecharge()
    {
        var dt = Time.DeltaTime;
        if (usedArmorHealth > 0f)
        {
            reChargeArmorDelay += dt;
            // Armour returns 5 seconds after the last hit, as applyToArmorOrHealth resets the
            // delay. At 10000 per second, 25000 used takes 2.5 seconds.
            if (reChargeArmorDelay >= 5f) usedArmorHealth = MathF.Max(0f, usedArmorHealth - 10000f * dt);
        }
        armorDamagedPsObj?.SetActive(usedArmorHealth >= robotTable.armorHealth);
    }

    public void AddUsedHealth(float damage, GunTable? gunTable, float speedFactor)
    {
        var d = isRaidAbility ? damage * 0.1f : damage;
        // Earlier stacking hits raise the damage of later ones from any gun: at 0.04 a hit of 100
        // counts as 104.
        if (stackDamageCoef > 0f) d *= 1f + stackDamageCoef;
        if (gunTable is { stackDamage: true })
        {
            // Stacking damage is not taken now. It joins a pool that healthControl pays out, and
            // the return below skips the slowdown and armour steps.
            stackDamage += d;
            // A fifth of the pool is paid per second, worked out anew at each hit: a pool of 500
            // loses 100 per second.
            stackDamageDec = 0.2f * stackDamage;
            // Each hit adds 0.02 up to 0.2, and healthControl takes back 0.01 per second, so a
            // single hit's bonus lasts 2 seconds.
            stackDamageCoef = Math.Clamp(stackDamageCoef + 0.02f, 0f, 0.2f);
            return;
        }
        if (speedFactor > 0f)
        {
            // The cap of 0.75 leaves a robot at full stick a quarter of its pace. The time saved
            // below holds off the recovery in applyRun for 2 seconds.
            slowDownFactor = MathF.Min(slowDownFactor + 0.016f * speedFactor, 0.75f);
            lastSlowDownFactorTime = Time.GameTime;
        }
        applyToArmorOrHealth(d, gunTable is { isBodyArmorBreaker: true });
    }

    /// <summary>
    /// Takes damage without the stacking bonus, slowdown or armour breaking. healthControl pays the
    /// pool out through it, so the bonus already in the pool is not added again.
    /// </summary>
    public void AddUsedHealth(float damage) => applyToArmorOrHealth(isRaidAbility ? damage * 0.1f : damage, false);

    private void applyToArmorOrHealth(float d, bool breaker)
    {
        if (robotTable.isBodyArmor)
        {
            reChargeArmorDelay = 0f;
            if (usedArmorHealth + d < robotTable.armorHealth)
            {
                // A breaker strips all the armour at once, yet this hit does not reach the health.
                // With 200 of 1000 used, a hit of 300 leaves 500 used, or 1000 from a breaker.
                usedArmorHealth = breaker ? robotTable.armorHealth : usedArmorHealth + d;
                return;
            }
            // Only what the armour can't hold goes to the health: 800 used of 1000 and a hit of
            // 300 pass on 100.
            usedHealth += usedArmorHealth + d - robotTable.armorHealth;
            usedArmorHealth = robotTable.armorHealth;
            return;
        }
        usedHealth += d;
    }

    /// <summary>
    /// The caller's side of a hit: applied only where the victim is owned, or anywhere while its owner
    /// is away; the attacker's damage is credited on the owner's client.
    /// </summary>
    public bool applyDamageFrom(int attackerId, float damage, GunTable? gunTable = null, float speedFactor = 0f)
    {
        var offlink = IsOfflink;
        // Returning false tells the caller that nothing was applied on this client.
        if (!isMine && !offlink) return false;
        if (isDead) return false;
        LastHittedPlayerId = attackerId;
        if (offlink && !isMine)
        {
            offlineUsedHealth += damage;
            offlineLastHittedPlayerId = attackerId;
        }
        // Comparing whole points before and after carries fractions over: going from 10.6 to 11.2
        // credits 1. Damage held by the armour or the stacking pool raises no health count and so
        // earns nothing here.
        var before = (int)usedHealth;
        AddUsedHealth(damage, gunTable, speedFactor);
        var taken = Math.Max(0, (int)usedHealth - before);
        if (isMine && RobotMatch.current?.getPlayerById(attackerId) is { } attacker)
            attacker.damage += taken;
        if (owner is { isMyPlayer: true } self) self.damageTaken += taken;
        return true;
    }

    public virtual void healthControl()
    {
        // Clients that neither own the robot nor stand in for an absent owner wait for
        // destroyOnNet instead.
        if (!isDead && usedHealth >= healthCapacity && (isMine || IsOfflink)) die();
        isCriticalDamage = usedHealth >= criticalUsedHealth;
        damagedPsObj?.SetActive(isCriticalDamage && !isFpsCamera());
        if (stackDamage > 0f)
        {
            // Less than one second's worth is paid in one go, which ends the pool at exactly 0. A
            // pool of 500 thus runs for about 4 seconds and then gives its last part at once.
            if (stackDamage < stackDamageDec)
            {
                AddUsedHealth(stackDamage);
                stackDamage = 0f;
            }
            else
            {
                var step = stackDamageDec * Time.DeltaTime;
                AddUsedHealth(step);
                stackDamage -= step;
            }
        }
        if (stackDamageCoef > 0f) stackDamageCoef = MathF.Max(0f, stackDamageCoef - 0.01f * Time.DeltaTime);
    }

    private void die()
    {
        // Set before anything else, so that damage, healthControl and destroyOnNet turn away from
        // this robot from here on.
        isDead = true;
        var match = RobotMatch.current;
        if (isPlayerRobot)
        {
            showHangarDelayed?.Invoke();
            if (owner is not null)
            {
                owner.dieCount++;
                match?.publishDieCount(owner);
            }
            CameraControl.lastHittedPlayerId = lastHittedPlayerId;
            CameraControl.setPulseFactor(0.3f, 8f);
            startRepair();
        }
        releaseBody();
        explode();
        // Told to the other clients only: alone in the room there is nobody to tell.
        if (_photonView?.View is not null && !_photonView.Client.OfflineMode)
        {
            var data = new DestroyOnNetData
            {
                msgTime = currentNetworkTime(),
                lastHittedPlayerId = lastHittedPlayerId,
                lastHittedOldPlayerId = lastHittedOldPlayerId,
                forChange = isDestroyingForChange,
            };
            // This client has already carried out the death, so the call goes to the others. Being
            // buffered, it also reaches players who join later.
            _photonView.Rpc("destroyOnNet", RpcTarget.OthersBuffered, ZorbexUtils.SerializeToByteArray(data));
        }
        if (owner is not null) match?.removeKilledRobotFromBase(owner.id);
        if (!isDestroyingForChange && match is not null)
        {
            var me = match.myPlayer;
            var ownerLocal = isMine;
            // While the owner is away several clients may run this death. Only the killer's own
            // client counts it, or the scores would be added more than once.
            var awayKilledByMe = !ownerLocal && IsOfflink && me is not null && me.id == lastHittedPlayerId;
            if (awayKilledByMe && owner is not null)
            {
                owner.dieCount++;
                match.publishDieCount(owner);
            }
            else if (ownerLocal && isAI && !isPlayerRobot && owner is not null)
            {
                // Only bots come here; the death of the player's own robot was counted at the top.
                owner.dieCount++;
                match.publishDieCount(owner);
            }
            var killer = ownerLocal ? match.getPlayerById(lastHittedPlayerId) : awayKilledByMe ? me : null;
            if (killer is not null)
            {
                killer.killCount++;
                if (match.getPlayerById(lastHittedOldPlayerId) is { } assist) assist.killAssistCount++;
                if (owner is not null) match.addTeamKill(owner);
            }
        }
        destroyRobot?.Invoke(this, lastHittedPlayerId, lastHittedOldPlayerId);
        isFly = false;
        jumpRocket?.SetActive(false);
    }

    private void releaseBody()
    {
        // With almost no drag the dead body keeps its momentum and falls freely.
        if (_rigidbody is not null) _rigidbody.Drag = 0.01f;
        isFly = false;
        flyActive = false;
        isJumpAbility = false;
        releaseLockCount();
    }

    /// <summary>The sparks of a robot's explosion, all at once.</summary>
    public const int explosionBurst = 60;

    /// <summary>The arena's explosions, kept as each goes and brought back for the next (set by the arena's spawner).</summary>
    public static KeptCopies? explosions;

    private void explode()
    {
        var at = camHeadTrans?.Position ?? Transform.Position;
        // Prefers a kept copy, then a new one if the content exists; with neither, the death
        // simply has no explosion.
        var explosion = explosions is { } kept ? kept.take(at, Quaternion.Identity)
            : Zorbex.Engine.Content.Exists(Content.Robots.RobotContent.ExplosionAddress)
                ? Zorbex.Engine.Content.Instantiate(Content.Robots.RobotContent.ExplosionAddress, at, Quaternion.Identity) : null;
        explosion?.GetComponent<ParticleSystem>()?.Emit(explosionBurst);
    }

    private void startRepair()
    {
        // A repair already noted keeps its end time, so a second death of the same robot does not
        // prolong it.
        if (!repairListDict.ContainsKey(usrRobotId))
            repairListDict[usrRobotId] = networkNowTicks() + TimeSpan.FromSeconds(repairTime).Ticks;
    }

    /// <summary>
    /// The death of a robot seen from another client. Accepted from the robot's owner, or from anyone
    /// while the owner is away; a robot dies once, so later copies of the call change nothing.
    /// </summary>
    public void destroyOnNet(byte[] data, RpcInfo info)
    {
        if (isDead) return;
        var ownerActor = _photonView?.OwnerActorNumber ?? 0;
        if (info.SenderActor != ownerActor && !IsOfflink) return;
        DestroyOnNetData record;
        try
        {
            // An empty record is thrown as an error to share the catch below. Either way the
            // method leaves before changing any state, and the robot stays alive.
            record = ZorbexUtils.Deserialize<DestroyOnNetData>(data) ?? throw new InvalidDataException("empty");
        }
        catch (Exception e)
        {
            CsDebug.LogError("destroyOnNet: unreadable data from actor " + info.SenderActor + ": " + e.Message);
            return;
        }
        isDead = true;
        isDestroyingForChange = record.forChange;
        // This client may have seen less damage than the owner, so the count is raised to full for
        // the checks that compare it with healthCapacity.
        usedHealth = MathF.Max(usedHealth, healthCapacity);
        lastHittedPlayerId = record.lastHittedPlayerId;
        lastHittedOldPlayerId = record.lastHittedOldPlayerId;
        releaseBody();
        var match = RobotMatch.current;
        if (!record.forChange && match is not null)
        {
            if (match.getPlayerById(record.lastHittedPlayerId) is { } killer)
            {
                killer.killCount++;
                if (owner is not null) match.addTeamKill(owner);
            }
            if (match.getPlayerById(record.lastHittedOldPlayerId) is { } assist) assist.killAssistCount++;
        }
        if (isPlayerRobot)
        {
            showHangarDelayed?.Invoke();
            startRepair();
        }
        if (owner is not null) match?.removeKilledNetRobotFromBase(owner.id, record.msgTime);
        explode();
        isFly = false;
        jumpRocket?.SetActive(false);
        destroyRobot?.Invoke(this, record.lastHittedPlayerId, record.lastHittedOldPlayerId);
    }

    /// <summary>The damage another client applied while this robot's owner was away.</summary>
    public void updateHeatlthOnOffline(int ViewID, float offlineHealth, int offlineLastHittedPlayerId, RpcInfo info)
    {
        if (!isMine || isDead || info.SenderActor == (_photonView?.OwnerActorNumber ?? 0)) return;
        // The finite check must come before the clamp, since Math.Clamp lets NaN through.
        if (_photonView is null || ViewID != _photonView.ViewId || !float.IsFinite(offlineHealth)) return;
        offlineHealth = Math.Clamp(offlineHealth, 0f, healthCapacity);
        // The report is compared with the amount already on record, so a repeated or lower one
        // changes nothing. Negative values were clamped to 0 and end here too.
        if (offlineHealth <= offlineUsedHealth) return;
        AddUsedHealth(offlineHealth, null, 0f);
        offlineUsedHealth = offlineHealth;
        lastHittedPlayerId = offlineLastHittedPlayerId;
    }
}
