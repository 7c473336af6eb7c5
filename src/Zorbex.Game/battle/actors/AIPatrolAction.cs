using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// Walks the robot's route, waypoint after waypoint, a few times a second. An attacker's route ends on the
/// enemy base: it goes no further than that, and keeps moving about on the base to take it.
/// </summary>
public sealed class AIPatrolAction : AIAction
{
    /// <summary>Within this squared horizontal distance a waypoint counts as reached.</summary>
    public const float ReachedSqrDistance = 100f;

    /// <summary>How far from the route's end an attacker holding the enemy base wanders: inside the capture zone.</summary>
    public const float HoldSpread = 4f;

    /// <summary>Within this squared horizontal distance of its spot on the base an attacker stops there.</summary>
    public const float HoldReachedSqrDistance = 6.25f;

    /// <summary>How long an attacker stands on a spot of the base before the next; short of the time a still bot frees itself.</summary>
    public const float HoldPause = 2f;

    public override void beginAct(AIStateController c)
    {
        if (c.pControl is not { } robot || robot.waypoints.Count == 0) return;
        robot.wayPointIndex = Math.Clamp(robot.wayPointIndex, 0, robot.waypoints.Count - 1);
        if (!holdsRouteEnd(robot) || robot.wayPointIndex < robot.waypoints.Count - 1)
            robot.currentWayPoint = robot.waypoints[robot.wayPointIndex].Position;
        if (c.nma is { } agent)
        {
            agent.SetDestination(robot.currentWayPoint);
            agent.IsStopped = false;
        }
    }

    public override void updateAct(AIStateController c)
    {
        c.checkDestDelay += Time.DeltaTime;
        if (c.checkDestDelay <= c.checkDestMaxDelay) return;
        c.checkDestDelay = 0f;
        if (c.pControl is not { } robot || c.nma is null) return;
        walkRoute(c, robot);
        applyAbilities(c);
    }

    /// <summary>An attacker stops at the end of its route, the enemy base, rather than walking back round.</summary>
    public static bool holdsRouteEnd(PlayerControl robot) => robot.wayPointType == WayPointTypes.ATTACK;

    /// <summary>One check of the walk: held, the agent waits; else it goes on, to the next waypoint once this one is reached.</summary>
    public static void walkRoute(AIStateController c, PlayerControl robot)
    {
        if (c.nma is not { } agent) return;
        if (c.isHeld)
        {
            if (!agent.IsStopped) agent.IsStopped = true;
            return;
        }
        var count = robot.waypoints.Count;
        if (holdsRouteEnd(robot) && count > 0 && robot.wayPointIndex >= count - 1)
        {
            holdBase(c, robot, agent);
            return;
        }
        if (agent.IsStopped)
        {
            agent.IsStopped = false;
            agent.SetDestination(robot.currentWayPoint);
        }
        if (count == 0) return;
        var at = agent.NextPosition;
        c.PatrolAction_nmaPosition = new Vector3(at.X, robot.currentWayPoint.Y, at.Z);
        if (Vector3.DistanceSquared(c.PatrolAction_nmaPosition, robot.currentWayPoint) < ReachedSqrDistance)
        {
            if (holdsRouteEnd(robot) && robot.wayPointIndex + 1 >= count - 1)
            {
                robot.wayPointIndex = count - 1;
                nextSpotOnBase(c, robot, agent);
                return;
            }
            robot.wayPointIndex = robot.wayPointIndex + 1 >= count ? 0 : robot.wayPointIndex + 1;
            robot.currentWayPoint = robot.waypoints[robot.wayPointIndex].Position;
            agent.SetDestination(robot.currentWayPoint);
        }
    }

    /// <summary>
    /// On the enemy base: walk to a spot of it, stand there a moment, then the next one. A robot cannot stop on a
    /// point at full pace, so it stops at its spot rather than circle it out of the zone.
    /// </summary>
    private static void holdBase(AIStateController c, PlayerControl robot, Engine.Navigation.NavMeshAgent agent)
    {
        var spot = robot.currentWayPoint;
        var pos = robot.trans.Position;
        var dest = agent.Destination;
        if (Vector3.DistanceSquared(spot, robot.waypoints[^1].Position) > HoldSpread * HoldSpread + 1f
            || new Vector2(dest.X - spot.X, dest.Z - spot.Z).LengthSquared() > 0.01f)
        {
            nextSpotOnBase(c, robot, agent);
            return;
        }
        if (new Vector2(pos.X - spot.X, pos.Z - spot.Z).LengthSquared() >= HoldReachedSqrDistance)
        {
            if (agent.IsStopped) agent.IsStopped = false;
            return;
        }
        if (!agent.IsStopped)
        {
            agent.IsStopped = true;
            c.holdSince = AIStateController.now;
        }
        else if (AIStateController.now - c.holdSince >= HoldPause)
        {
            nextSpotOnBase(c, robot, agent);
        }
    }

    private static void nextSpotOnBase(AIStateController c, PlayerControl robot, Engine.Navigation.NavMeshAgent agent)
    {
        var end = robot.waypoints[^1].Position;
        var angle = c.rnd.Range(0f, MathF.Tau);
        var r = c.rnd.Range(1.5f, HoldSpread);
        robot.currentWayPoint = end + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
        agent.IsStopped = false;
        agent.SetDestination(robot.currentWayPoint);
    }

    /// <summary>On patrol: armour off, rush when ready, stealth when ready and something is targeted.</summary>
    public static void applyAbilities(AIStateController c)
    {
        if (AIStateController.matchState != RobotMatchState.PLAY || c.pControl is not { } r) return;
        if (r.isArmorEnabled) r.applyAbility(Ability.ARMOR, false);
        if (r.hasRushAbility && r.rushAvail) r.applyAbility(Ability.RUSH, true);
        if (r.hasStealthAbility && r.targetRobot is { IsDestroyed: false } && r.stealthAvail) r.applyAbility(Ability.STEALTH, true);
    }
}
