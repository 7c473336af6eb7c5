using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Content;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    // Bot control on this client.
    public AIStateController? aiStateController;
    public bool isAiInit;
    private bool _nmaSpeedRaised;

    /// <summary>
    /// Path searches the arena's agents run in one frame; more wait for the next frames. Bots choose new ways
    /// together (a kill, a respawn wave, a target gone), and a search across an arena costs as much as a whole
    /// quiet frame.
    /// </summary>
    public const int BotPathSearchesPerFrame = 2;

    /// <summary>The share bot control sets; 0 lifts it (the bot match benchmark's anchor).</summary>
    public static int botPathSearchesPerFrame = BotPathSearchesPerFrame;

    /// <summary>
    /// Cells the arena's path searches open in one frame, about a millisecond of searching; a search that needs more
    /// (a way around the far side of a building opens tens of thousands) goes on in the next frames.
    /// </summary>
    public const int BotPathCellsPerFrame = 8000;

    /// <summary>The cells bot control lets a frame's searches open; 0 lifts it (the bot match benchmark's anchor).</summary>
    public static int botPathCellsPerFrame = BotPathCellsPerFrame;

    // The bot's role and route (the waypoint manager gives them).
    public WayPointTypes wayPointType = WayPointTypes.OFFENCE;
    public List<Transform> waypoints = new();
    public int wayPointIndex;
    public Vector3 currentWayPoint;

    /// <summary>The role counters of the waypoint manager that count this robot's role, while it holds it.</summary>
    public List<WayPointManager.WayPointInfo>? roleCountedFor;

    /// <summary>
    /// Turns bot control on, on the client that drives the robot: the agent walks ahead on the
    /// walkable area and the robot follows it (the agent never moves the robot itself).
    /// </summary>
    public void initAI()
    {
        if (!isMine) return;
        nmAgent ??= GetComponent<NavMeshAgent>() ?? AddAgent();
        isAI = true;
        var nav = Runtime.Current.GetSystem<NavigationSystem>();
        nav.SearchesPerFrame = botPathSearchesPerFrame;
        nav.CellsPerFrame = botPathCellsPerFrame;
        aiStateController ??= GetComponent<AIStateController>() ?? BotBrainContent.addBrain(GameObject);
        aiStateController.Enabled = true;
        aiStateController.isAIActive = true;
        if (robotTable.isHumanoid && !_nmaSpeedRaised)
        {
            _nmaSpeedRaised = true;
            nmaSpeed *= 4f;
        }
        var first = !isAiInit;
        nmAgent.Enabled = true;
        if (first)
        {
            isAiInit = true;
            nmAgent.UpdatePosition = false;
            nmAgent.UpdateRotation = false;
            nmAgent.UpdateUpAxis = false;
            nmAgent.Speed = nmaSpeed;
            nmAgent.Warp(Transform.Position - Vector3.UnitY);
        }
        WayPointManager.instance?.setWayPointOfRobot(this);
        if (waypoints.Count > 0)
        {
            wayPointIndex = Math.Clamp(wayPointIndex, 0, waypoints.Count - 1);
            currentWayPoint = waypoints[wayPointIndex].Position;
            nmAgent.SetDestination(currentWayPoint);
        }
        if (first) aiStateController.init(this);
    }

    /// <summary>Turns bot control off here: the bot's new owner drives it from now on.</summary>
    public void DisableAI()
    {
        nmAgent ??= GetComponent<NavMeshAgent>();
        aiStateController ??= GetComponent<AIStateController>();
        isAI = false;
        WayPointManager.instance?.releaseRole(this);
        if (nmAgent is not null) nmAgent.Enabled = false;
        if (aiStateController is not null)
        {
            aiStateController.isAIActive = false;
            aiStateController.Enabled = false;
        }
    }

    private NavMeshAgent AddAgent()
    {
        var agent = GameObject.AddComponent<NavMeshAgent>();
        agent.Enabled = false;
        return agent;
    }
}
