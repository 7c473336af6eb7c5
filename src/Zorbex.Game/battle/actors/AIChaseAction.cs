/*
 * Runs a bot's fight with its current target, keeping all that changes on the controller because
 * bots share the action. beginAct resets the chase timers and health marks and sets the aim
 * tuning. updateAct turns the robot each frame and, whenever the ray timer is due, calls
 * checkLineOfSight, which settles firing, abilities and walking. The sight flag that check leaves
 * behind then decides whether updateAct tries a dodge or counts time without sight, after which it
 * may change target. exitAct lets go of the triggers.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// Hunts the controller's target: turns to it with a human-like aim error, looks for a clear line,
/// fires within the heat limits, uses the robot's abilities, dodges when hit and turns on whoever
/// hits it from elsewhere.
/// </summary>
public sealed class AIChaseAction : AIAction
{
    // The start values of the aim tuning; each bot's controller takes its own copy at its first chase.
    public float errorVal = 3f;
    /// <summary>
    /// Degrees per second by which a drawn aim error shrinks back to zero.
    /// </summary>
    public float errorZeroSpeed = 1f;
    public float lookMinSpeed = 3f;
    public float lookMaxSpeed = 10f;

    /// <summary>The lowest level among the match's players.</summary>
    public static Func<int> minPlayerLevel = () => SessionPlayerManager.instance?.minPlayerLevel ?? 0;

    public override void beginAct(AIStateController c)
    {
        if (c.pControl is not { } robot) return;
        c.chaseRobotDuration = 0f;
        c.aimDelay = 0f;
        // Two marks of the same health: one notices hits for changing target, the other for
        // dodging, so that one reaction does not use up the other's.
        c.currentHealth = robot.usedHealth;
        c.currentHealthForEscape = robot.usedHealth;
        if (!c.forceMoveToWayPoint && c.nma is { } agent)
        {
            // The robot stands, but the way to the target is set, ready for when the agent is
            // released.
            agent.IsStopped = true;
            if (c.targetPlayer?.pControl is { IsDestroyed: false } target) agent.SetDestination(target.trans.Position);
        }
        applyTuning(c, minPlayerLevel());
    }

    /// <summary>The aim tuning for a match whose lowest player level is <paramref name="level"/>.</summary>
    public void applyTuning(AIStateController c, int level)
    {
        // Copied only once per controller, so a later chase keeps the bot's values instead of
        // going back to the start values.
        if (!c.chaseTuningSet)
        {
            c.chaseTuningSet = true;
            c.ChaseAction_errorVal = errorVal;
            c.ChaseAction_errorZeroSpeed = errorZeroSpeed;
            c.ChaseAction_lookMinSpeed = lookMinSpeed;
            c.ChaseAction_lookMaxSpeed = lookMaxSpeed;
        }
        // The first tier that fits wins: level 45 gives error 2, decay 3 and turn speeds 8 to 10.
        // Levels 15 to 29 keep the bot's own error, and below 15 nothing is changed.
        if (level >= 80) set(c, 0.5f, 8f, 15f, 20f);
        else if (level >= 60) set(c, 1.5f, 4f, 10f, 14f);
        else if (level >= 30) set(c, 2f, 3f, 8f, 10f);
        else if (level >= 15) set(c, c.ChaseAction_errorVal, 2f, 3f, 10f);
    }

    private static void set(AIStateController c, float error, float zeroSpeed, float minSpeed, float maxSpeed)
    {
        c.ChaseAction_errorVal = error;
        c.ChaseAction_errorZeroSpeed = zeroSpeed;
        c.ChaseAction_lookMinSpeed = minSpeed;
        c.ChaseAction_lookMaxSpeed = maxSpeed;
    }

    /// <summary>How much of the way to its aim the bot turns per second's worth of speed: slow when far off, faster as it closes in.</summary>
    public static float turnFactor(float delta) => MathF.Max(1f - MathF.Min(MathF.Abs(delta), 35f) / 35f, 0.1f);

    public override void updateAct(AIStateController c)
    {
        if (c.pControl is not { } robot || c.targetPlayer?.pControl is not { IsDestroyed: false } target) return;
        var dt = Time.DeltaTime;
        c.ChaseAction_checkRayDelay += dt;
        c.ChaseAction_lookDelay += dt;

        var from = (robot.targetTrans ?? robot.trans).Position;
        var to = (target.targetTrans ?? target.trans).Position;
        var d = to - from;
        // The heading to the target in degrees, or 0 when the two points coincide and there is no
        // direction.
        var h = d.LengthSquared() < 1e-10f ? 0f : Mathx.ToEuler(Mathx.LookRotation(d)).Y;

        if (c.ChaseAction_lookDelay > c.ChaseAction_lookMaxDelay)
        {
            c.ChaseAction_lookDelay = 0f;
            // The error grows with how far the target's X has shifted since the last draw: a shift
            // of 4 with an error value of 2 gives up to 8 degrees either way, and a target that
            // has not shifted gives none.
            var e = MathF.Abs(to.X - c.ChaseAction_lastTargetXPos) * c.ChaseAction_errorVal;
            c.ChaseAction_lastTargetXPos = to.X;
            c.ChaseAction_lookErr = c.rnd.Range(-e, e);
            c.ChaseAction_lookSpeed = c.rnd.Range(c.ChaseAction_lookMinSpeed, c.ChaseAction_lookMaxSpeed);
            c.ChaseAction_lookMaxDelay = c.rnd.Range(0.3f, 0.5f);
        }
        c.ChaseAction_lookErr = Mathx.MoveTowards(c.ChaseAction_lookErr, 0f, c.ChaseAction_errorZeroSpeed * dt);

        var delta = Mathx.DeltaAngle(robot.upAngle, h);
        // Drawn anew whenever it runs out while the target still dashes, so the bot does not turn
        // during the dash and for up to 0.5 s after it.
        if (target.isDashAbility && c.aimDelay <= 0f) c.aimDelay = c.rnd.Range(0.1f, 0.5f);
        if (c.aimDelay <= 0f)
        {
            // At 10 degrees off, speed 10 and a frame of 0.02 s this is about 0.71 * 10 * 0.02 =
            // 0.14 of the way; from 35 degrees on the factor stays at 0.1. The clamp stops a long
            // frame from swinging past the aim.
            var t = Mathx.Clamp01(turnFactor(delta) * c.ChaseAction_lookSpeed * dt);
            robot.upAngle += t * (Mathx.DeltaAngle(robot.upAngle, h) + c.ChaseAction_lookErr);
        }
        else
        {
            c.aimDelay -= dt;
        }

        if (c.ChaseAction_checkRayDelay >= c.ChaseAction_checkRayMaxDelay) checkLineOfSight(c, robot, target, from, d, delta);

        // Despite its name this flag tells that the last sight ray met an enemy robot, and it
        // holds until the next ray.
        if (c.ChaseAction_isRobotHitted)
        {
            c.chaseRobotDuration = 0f;
            applyEscapeFromBullets(c);
        }
        else
        {
            c.chaseRobotDuration += dt;
        }

        // Only after half a second without sight does a hit from someone else draw the bot away; a
        // hitter the match does not know leaves the target as it is.
        if (!c.forceMoveToWayPoint && c.chaseRobotDuration > 0.5f && robot.usedHealth != c.currentHealth
            && c.targetPlayer.id != robot.lastHittedPlayerId)
        {
            c.currentHealth = robot.usedHealth;
            if (RobotMatch.current?.getPlayerById(robot.lastHittedPlayerId) is { } hitter) c.targetPlayer = hitter;
        }

        // An attacker's walk is the press action's: it stops only where its way ends.
        if (!c.pressingAttack && c.nma is { } agent)
        {
            var dest = agent.Destination;
            var pos = robot.trans.Position;
            var diffv2 = new Vector2(dest.X - pos.X, dest.Z - pos.Z);
            // Within 10 units of the destination over the ground, height left out, the walk counts
            // as done.
            if (diffv2.LengthSquared() < 100f || robot.isDashAbility) agent.IsStopped = true;
        }
    }

    private void checkLineOfSight(AIStateController c, PlayerControl robot, PlayerControl target, Vector3 from, Vector3 d, float delta)
    {
        c.ChaseAction_isRobotHitted = false;
        c.ChaseAction_checkRayDelay = 0f;
        // A zero direction stands for points too close to aim between; the ray is then skipped and
        // no enemy counts as seen.
        var dir = d.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        bool enemyInSight;
        if (dir != Vector3.Zero && Physics.Raycast(from, dir, out var hit, 1000f, c.rayMask, QueryTriggerInteraction.Ignore)
            && hit.GameObject.Layer == GameLayers.Robot)
        {
            var id = hit.GameObject.GetHashCode();
            // The same object as at the last robot hit: the stored friend or foe answer is used
            // again, which spares the component search.
            if (id == c.ChaseAction_oldRayInstanceId)
            {
                c.ChaseAction_isRobotHitted = c.ChaseAction_lastRayHitted;
                enemyInSight = c.ChaseAction_lastRayHitted;
            }
            else
            {
                c.ChaseAction_oldRayInstanceId = id;
                var seen = hit.GameObject.GetComponentInParent<PlayerControl>();
                // A mate needs both owners known and on one team, so a robot without an owner
                // counts as an enemy.
                var mate = seen?.owner is { } o && robot.owner is { } me && o.team == me.team;
                c.ChaseAction_lastRayHitted = !mate;
                c.ChaseAction_isRobotHitted = !mate;
                enemyInSight = !mate;
            }
        }
        else
        {
            enemyInSight = false;
        }

        // An enemy beyond the longest gun is no fight yet: standing to shoot at it would hold both ends still for good.
        if (enemyInSight && d.LengthSquared() > c.sqrMaxGunDist)
        {
            setFire(robot, false);
            if (!c.forceMoveToWayPoint && !c.isHeld && c.nma is { } far)
            {
                if (far.IsStopped) far.IsStopped = false;
                far.SetDestination(target.trans.Position);
            }
        }
        else if (enemyInSight)
        {
            applyAbility(c);
            if (MathF.Abs(delta) < 5f && robot.currentHeat <= c.safeHeatMaxCapacity)
            {
                if (c.waitForRefireHeatCapacity)
                {
                    // Clears the wait but does not fire yet; the triggers go down at the next ray
                    // check if aim and heat still allow it.
                    if (robot.currentHeat <= c.reFireHeatCapacity) c.waitForRefireHeatCapacity = false;
                }
                else
                {
                    setFire(robot, true);
                    if (!c.forceMoveToWayPoint && !c.isInEscape && c.nma is { IsStopped: false } agent) agent.IsStopped = true;
                }
            }
            else
            {
                // Losing the aim starts this wait just as overheating does. Fire then resumes only
                // once heat is down to the lower refire mark, which keeps the guns from flickering
                // around the safe limit.
                c.waitForRefireHeatCapacity = true;
                setFire(robot, false);
                if (!c.forceMoveToWayPoint && !c.isHeld && c.nma is { IsStopped: true } agent)
                {
                    agent.IsStopped = false;
                    agent.SetDestination(robot.currentWayPoint);
                }
            }
        }
        else
        {
            c.ChaseAction_isRobotHitted = false;
            setFire(robot, false);
            if (!c.forceMoveToWayPoint && !c.isHeld && c.nma is { } agent)
            {
                if (agent.IsStopped) agent.IsStopped = false;
                agent.SetDestination(target.trans.Position);
            }
        }
    }

    private static void setFire(PlayerControl robot, bool on)
    {
        // The guns' flags and the button are kept in step, so a bot fires with all guns or none.
        for (var i = 0; i < robot.isGunFired.Length; i++) robot.isGunFired[i] = on;
        robot.gunFireButtonPressed = on;
    }

    public override void exitAct(AIStateController c)
    {
        // The flags live on the robot and would stay pressed after the chase otherwise.
        if (c.pControl is { } robot) setFire(robot, false);
    }

    /// <summary>The robot's abilities in their fixed order, while the match is on.</summary>
    public static void applyAbility(AIStateController c)
    {
        if (AIStateController.matchState != RobotMatchState.PLAY || c.pControl is not { } r) return;
        var armor = r.robotTable.armorHealth;
        if (armor > 0f)
        {
            // With the armor exactly used up neither branch runs; RobotArmorControl switches the
            // ability off in that case.
            if (r.usedArmorHealth < armor && !r.isArmorEnabled) r.applyAbility(Ability.ARMOR, true);
            else if (r.usedArmorHealth > armor && r.isArmorEnabled) r.applyAbility(Ability.ARMOR, false);
        }
        // A robot without a camera control may jump freely.
        var canJump = r.cameraControl?.canAIJump ?? true;
        if (r.hasJumpAbility && canJump && r.jumpAvail && !c.isHeld) r.applyAbility(Ability.JUMP, true);
        if (r.hasShieldAbility && r.shieldAvail && !r.isInAir) r.applyAbility(Ability.SHIELD, true);
        if (r.hasSmashAbility && r.isInAir && r.smashAvail) r.applyAbility(Ability.SMASH, true);
        if (r.hasPyroblastAbility && r.isInAir && r.pyroblastAvail) r.applyAbility(Ability.PYROBLAST, true);
        if (r.hasDarkCloudAbility && r.darkCloudAvail) r.applyAbility(Ability.DARKCLOUD, true);
        if (r.hasStealthAbility && r.stealthAvail) r.applyAbility(Ability.STEALTH, true);
        if (r.hasRaidAbility && r.raidAvail) r.applyAbility(Ability.RAID, true);
        var hasTarget = r.targetRobot is { IsDestroyed: false };
        if (hasMelee(r) && r.meleeAvail && hasTarget && r.targetSqrtDistance < 700f) r.applyAbility(Ability.MELEE, true);
        // Dash wants a distance value above 10000 and melee one below 700, so no single value
        // allows both. Dash also waits until no fuel is used.
        if (r.hasDashAbility && r.dashAvail && !r.isDashAbility && hasTarget && r.targetSqrtDistance > 10000f && r.usedFuel == 0f)
            r.applyAbility(Ability.DASH, true);
    }

    /// <summary>
    /// Either the table's flag or an entry in its ability list is enough; a missing list counts as
    /// empty.
    /// </summary>
    private static bool hasMelee(PlayerControl r) => r.robotTable.canMelee || Array.IndexOf(r.robotTable.abilities ?? [], Ability.MELEE) >= 0;

    /// <summary>A dodge when hit: a due power-up, then a run to a random point for 1 to 3 s (a retry after 0.25 s when none was found).</summary>
    public static void applyEscapeFromBullets(AIStateController c)
    {
        if (c.pControl is not { } r) return;
        if (!c.forceMoveToWayPoint && c.escapeDuration <= 0f && r.usedHealth != c.currentHealthForEscape && !r.isInAir)
        {
            if (r.owner?.getAvailPendingPowerup() is { } pu) r.GeneratePowerUp(pu.type, pu.level);
            // Marked as seen before a destination is looked for, so the next dodge needs a further
            // change in health whether or not this one finds a way.
            c.currentHealthForEscape = r.usedHealth;
            if (c.setTargetToRandomDestination(out _))
            {
                // While this is set, checkLineOfSight fires without stopping the agent, so the bot
                // shoots on the run.
                c.isInEscape = true;
                c.escapeDuration = c.rnd.Range(1f, 3f);
            }
            else
            {
                c.escapeDuration = 0.25f;
            }
        }
        // Also counts down the short wait after a failed search. From updateAct this is reached
        // only while the last ray met an enemy, so the countdown pauses when sight is lost.
        if (c.escapeDuration > 0f) c.escapeDuration -= Time.DeltaTime;
        else c.isInEscape = false;
    }
}
