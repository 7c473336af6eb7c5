using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// What the robot and the spawner need of a match participant: its id, team, counters and robot.
/// The match session's participant carries the same fields.
/// </summary>
public class RobotSessionPlayer
{
    public int id;

    /// <summary>Team code: 1 for team A, 2 for team B, 0 before a team is given.</summary>
    public int team;

    public bool isAI;
    public int killCount;
    public int killAssistCount;
    public int dieCount;
    public int damage;

    /// <summary>Metres walked and flown in this match (the walk and fly missions take their integer part).</summary>
    public float walkDistance;
    public float flyDistance;

    /// <summary>The room player of a human, or the client that owns a bot.</summary>
    public RoomPlayer? roomPlayer;

    public PlayerControl? pControl;
    public SpawnedRobotTable? lastSpawnedRobot;

    /// <summary>For a bot: seconds until its next spawn.</summary>
    public int spawnDuration;

    public override string ToString() => $"participant {id} (team {team})";
}
