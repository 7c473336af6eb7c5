namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// An attacker fights on the move: while it chases, it keeps walking its route to the enemy base and holds
/// the base once there, shooting at its target on the way instead of turning after it. Other roles are left
/// to the chase. Runs before the chase, whose walk it takes over.
/// </summary>
public sealed class AIPressAttackAction : AIAction
{
    public override void beginAct(AIStateController c)
    {
        if (c.pControl is not { } robot || !AIPatrolAction.holdsRouteEnd(robot)) return;
        c.forceMoveToWayPoint = true;
        c.pressingAttack = true;
        if (c.nma is { } agent)
        {
            agent.IsStopped = false;
            agent.SetDestination(robot.currentWayPoint);
        }
    }

    public override void updateAct(AIStateController c)
    {
        if (!c.pressingAttack || c.pControl is not { } robot) return;
        c.checkDestDelay += Engine.Core.Time.DeltaTime;
        if (c.checkDestDelay <= c.checkDestMaxDelay) return;
        c.checkDestDelay = 0f;
        AIPatrolAction.walkRoute(c, robot);
    }

    public override void exitAct(AIStateController c)
    {
        if (!c.pressingAttack) return;
        c.pressingAttack = false;
        c.forceMoveToWayPoint = false;
    }
}
