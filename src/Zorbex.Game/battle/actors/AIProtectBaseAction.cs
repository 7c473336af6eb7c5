/*
 * Sends the bot to a random waypoint of the enemy's attack route and holds forceMoveToWayPoint
 * from begin to exit, so exitAct must run to release it.
 */
namespace Zorbex.Game.Battle.Actors;

/// <summary>Leads the bot back to its own base along the way the enemy comes, and sets the first intruder as its target.</summary>
public sealed class AIProtectBaseAction : AIAction
{
    public override void beginAct(AIStateController c)
    {
        c.forceMoveToWayPoint = true;
        setDestinationAndTarget(c);
        if (c.nma is { } agent) agent.IsStopped = false;
    }

    public override void updateAct(AIStateController c)
    {
        // While the target's robot exists the walk is left alone; once it is gone, each update
        // draws a new waypoint until an intruder is found.
        if (c.targetPlayer?.pControl is not { IsDestroyed: false }) setDestinationAndTarget(c);
    }

    public override void exitAct(AIStateController c) => c.forceMoveToWayPoint = false;

    public static void setDestinationAndTarget(AIStateController c)
    {
        if (c.pControl is not { } robot || WayPointManager.instance is not { } wm) return;
        var teamA = robot.owner?.team == 1;
        var route = teamA ? wm.teamB_AttackWaypoints : wm.teamA_AttackWaypoints;
        if (route.Count > 0)
        {
            robot.currentWayPoint = route[c.rnd.Range(0, route.Count)].Position;
            c.nma?.SetDestination(robot.currentWayPoint);
        }
        // With no base or no intruder the old target stays.
        if (AIStateController.baseOf(teamA ? 1 : 2)?.firstOpponentRobot is { } intruder) c.targetPlayer = intruder;
    }
}
