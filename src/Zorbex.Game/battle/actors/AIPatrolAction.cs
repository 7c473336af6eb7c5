using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Battle.Actors;

/// <summary>Walks the robot's route, waypoint after waypoint, a few times a second.</summary>
public sealed class AIPatrolAction : AIAction
{
    /// <summary>Within this squared horizontal distance a waypoint counts as reached.</summary>
    public const float ReachedSqrDistance = 100f;

    public override void beginAct(AIStateController c)
    {
        if (c.pControl is not { } robot || robot.waypoints.Count == 0) return;
        robot.wayPointIndex = Math.Clamp(robot.wayPointIndex, 0, robot.waypoints.Count - 1);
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
        if (c.pControl is not { } robot || c.nma is not { } agent) return;
        if (c.isHeld)
        {
            if (!agent.IsStopped) agent.IsStopped = true;
        }
        else
        {
            if (agent.IsStopped)
            {
                agent.IsStopped = false;
                agent.SetDestination(robot.currentWayPoint);
            }
            var at = agent.NextPosition;
            c.PatrolAction_nmaPosition = new Vector3(at.X, robot.currentWayPoint.Y, at.Z);
            if (robot.waypoints.Count > 0 && Vector3.DistanceSquared(c.PatrolAction_nmaPosition, robot.currentWayPoint) < ReachedSqrDistance)
            {
                robot.wayPointIndex = robot.wayPointIndex + 1 >= robot.waypoints.Count ? 0 : robot.wayPointIndex + 1;
                robot.currentWayPoint = robot.waypoints[robot.wayPointIndex].Position;
                agent.SetDestination(robot.currentWayPoint);
            }
        }
        applyAbilities(c);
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
