using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// The arena's bot routes. Each start of bot control on this client gets a role and its route: in an
/// assault the three roles are dealt out in turn per team, in a skirmish every bot roams the arena.
/// </summary>
public sealed class WayPointManager : Behaviour
{
    public static WayPointManager? instance;

    /// <summary>Whether the running match is an assault; the match session's mode.</summary>
    public static Func<bool> isAssault = () => SessionManager.instance?.gameMode == GameMode.ASSAULT;

    public List<Transform> teamA_DeffenceWayPoints = new(), teamA_OffenceWayPoint = new(), teamA_AttackWaypoints = new();
    public List<Transform> teamB_DeffenceWayPoints = new(), teamB_OffenceWayPoint = new(), teamB_AttackWaypoints = new();
    public List<Transform> battleWayPoints = new();
    public List<Transform> tutorialWayPoints = new();
    public readonly List<WayPointInfo> teamAWaypoints = new();
    public readonly List<WayPointInfo> teamBWaypoints = new();
    public readonly CountBasedComparer comparer = new();

    /// <summary>Picks the start point on a route.</summary>
    public GameRandom? random;

    private readonly IBaseStationState?[] _bases = new IBaseStationState?[2];
    private float _basesLookedAt = float.NegativeInfinity;

    public sealed class WayPointInfo
    {
        public int count;
        public WayPointTypes type;

        public WayPointInfo(int count, WayPointTypes type)
        {
            this.count = count;
            this.type = type;
        }
    }

    public sealed class CountBasedComparer : IComparer<WayPointInfo>
    {
        /// <summary>−1 when a was used less than b, else 1; never 0.</summary>
        public int Compare(WayPointInfo? a, WayPointInfo? b) => (a?.count ?? 0) < (b?.count ?? 0) ? -1 : 1;
    }

    protected override void Awake()
    {
        instance = this;
        foreach (var list in new[] { teamAWaypoints, teamBWaypoints })
        {
            list.Clear();
            list.Add(new WayPointInfo(0, WayPointTypes.DEFFENCE));
            list.Add(new WayPointInfo(0, WayPointTypes.OFFENCE));
            list.Add(new WayPointInfo(0, WayPointTypes.ATTACK));
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Gives the robot its role, its route and a random start point on it.</summary>
    public void setWayPointOfRobot(PlayerControl robot)
    {
        releaseRole(robot);
        if (isAssault())
        {
            var teamA = robot.owner?.team == 1;
            var counters = teamA ? teamAWaypoints : teamBWaypoints;
            swapIfUsedMore(counters, 0, 1);
            swapIfUsedMore(counters, 0, 2);
            swapIfUsedMore(counters, 1, 2);
            var first = counters[0];
            first.count++;
            robot.roleCountedFor = counters;
            robot.wayPointType = first.type;
            robot.waypoints = first.type switch
            {
                WayPointTypes.ATTACK => teamA ? teamA_AttackWaypoints : teamB_AttackWaypoints,
                WayPointTypes.OFFENCE => teamA ? teamA_OffenceWayPoint : teamB_OffenceWayPoint,
                _ => teamA ? teamA_DeffenceWayPoints : teamB_DeffenceWayPoints,
            };
        }
        else
        {
            robot.wayPointType = WayPointTypes.OFFENCE;
            robot.waypoints = battleWayPoints;
        }
        robot.wayPointIndex = (random ?? GameRandom.Shared).Range(0, robot.waypoints.Count);
    }

    /// <summary>
    /// A robot gone from this client's control no longer holds its role: the next bot takes the role fewest of its
    /// team's robots hold now. Counted for good, the roles of the bots that die most (attackers) would fade from a
    /// team as the match goes on.
    /// </summary>
    public void releaseRole(PlayerControl robot)
    {
        if (robot.roleCountedFor is not { } counters) return;
        robot.roleCountedFor = null;
        foreach (var info in counters)
            if (info.type == robot.wayPointType && info.count > 0) info.count--;
    }

    private void swapIfUsedMore(List<WayPointInfo> list, int i, int j)
    {
        if (comparer.Compare(list[i], list[j]) != 1) return;
        (list[i], list[j]) = (list[j], list[i]);
    }

    /// <summary>
    /// The capture base of a team, found among the arena's objects. Looked for again at most once a
    /// second while one is missing (a skirmish switches them off).
    /// </summary>
    public IBaseStationState? baseStationOf(int teamCode)
    {
        var k = teamCode == 1 ? 0 : 1;
        if (_bases[k] is Component { IsDestroyed: true }) _bases[k] = null;
        if (_bases[k] is null && Time.GameTime - _basesLookedAt >= 1f)
        {
            _basesLookedAt = Time.GameTime;
            foreach (var b in GameObject.FindObjectsOfType<IBaseStationState>())
                _bases[b.teamCode == 1 ? 0 : 1] ??= b;
        }
        return _bases[k];
    }
}
