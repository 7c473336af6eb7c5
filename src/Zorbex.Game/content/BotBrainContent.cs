using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Battle.Actors;

namespace Zorbex.Game.Content;

/// <summary>
/// The bots' state graph. A bot patrols its route until it detects an enemy, chases it while it is
/// there to fight (an attacker fights it without leaving its way to the enemy base), and goes back to patrol when it is gone; a defender whose base is attacked drops
/// everything to protect it (and fights the intruders on the way) until the base is clear.
/// </summary>
public static class BotBrainContent
{
    public sealed record Graph(AIState patrol, AIState chase, AIState protect, AIState remain);

    /// <summary>A fresh graph; the robot models each hold one, shared by every copy of the model.</summary>
    public static Graph build()
    {
        var remain = new AIState("Remain");
        var patrol = new AIState("Patrol");
        var chase = new AIState("Chase");
        var protect = new AIState("ProtectBase");
        var baseAttacked = new AICheckBaseAttackDecision();
        var chaseAction = new AIChaseAction();

        patrol.actions.Add(new AIPatrolAction());
        patrol.transitions.Add(new AITransition(baseAttacked, protect, remain));
        patrol.transitions.Add(new AITransition(new AIDetectEnemyDecision(), chase, remain));

        // An attacker's chase keeps to its way to the enemy base; the press action goes first for the same reason as below.
        chase.actions.Add(new AIPressAttackAction());
        chase.actions.Add(chaseAction);
        chase.transitions.Add(new AITransition(baseAttacked, protect, remain));
        chase.transitions.Add(new AITransition(new AICheckEnemyAliveDecision(), remain, patrol));

        // The protect action goes first: it raises the flag that keeps the chase from stopping the walk.
        protect.actions.Add(new AIProtectBaseAction());
        protect.actions.Add(chaseAction);
        protect.transitions.Add(new AITransition(baseAttacked, remain, patrol));

        return new Graph(patrol, chase, protect, remain);
    }

    /// <summary>Adds a sleeping brain, starting on patrol, to a robot.</summary>
    public static AIStateController addBrain(GameObject robot, Graph? graph = null)
    {
        graph ??= build();
        var brain = robot.AddComponent<AIStateController>();
        brain.Enabled = false;
        brain.currentState = graph.patrol;
        brain.remainState = graph.remain;
        return brain;
    }

    /// <summary>What a battle model carries for bot control: the brain and the navigation agent, both off until bot control starts.</summary>
    public static void addBotParts(GameObject robot)
    {
        if (robot.GetComponent<NavMeshAgent>() is null)
        {
            var agent = robot.AddComponent<NavMeshAgent>();
            agent.Enabled = false;
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
            agent.UpdateUpAxis = false;
        }
        if (robot.GetComponent<AIStateController>() is null) addBrain(robot);
    }
}
