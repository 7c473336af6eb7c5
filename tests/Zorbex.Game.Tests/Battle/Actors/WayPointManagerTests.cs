/*
 * Checks how bots are given a role and a route, and that the arenas' routes can be walked. The
 * first two tests make a manager with bare points and call setWayPointOfRobot on fixture robots,
 * then read back the role, route and start index it wrote on them. The third builds each arena and
 * tests its routes against the navigation mesh instead. Each test makes its RobotFixture before
 * any game object.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Actors;

public class WayPointManagerTests
{
    private static WayPointManager Manager()
    {
        var wm = new GameObject("wm").AddComponent<WayPointManager>();
        // Team B's lists get no points here; the check on the team 2 bot compares only which list
        // it was given.
        foreach (var list in new[] { wm.teamA_DeffenceWayPoints, wm.teamA_OffenceWayPoint, wm.teamA_AttackWaypoints, wm.battleWayPoints })
            for (var i = 0; i < 4; i++) list.Add(new GameObject("p").Transform);
        wm.random = new GameRandom(3);
        return wm;
    }

    [Fact]
    public void AnAssaultDealsATeamsRolesInTurnsOfThree()
    {
        WayPointManager.isAssault = () => true;
        using var f = new RobotFixture();
        var wm = Manager();
        var roles = new List<WayPointTypes>();
        var bots = new List<Zorbex.Game.Battle.Robot.PlayerControl>();
        for (var i = 0; i < 12; i++)
        {
            var bot = f.Robot(owner: f.Player(1001 + i, team: 1));
            bots.Add(bot);
            wm.setWayPointOfRobot(bot);
            roles.Add(bot.wayPointType);
            var route = bot.wayPointType switch
            {
                WayPointTypes.ATTACK => wm.teamA_AttackWaypoints,
                WayPointTypes.OFFENCE => wm.teamA_OffenceWayPoint,
                _ => wm.teamA_DeffenceWayPoints,
            };
            // The bot must hold the manager's own list, not an equal copy, and start on one of its
            // four points.
            Assert.Same(route, bot.waypoints);
            Assert.InRange(bot.wayPointIndex, 0, 3);
        }
        const WayPointTypes A = WayPointTypes.ATTACK, D = WayPointTypes.DEFFENCE, O = WayPointTypes.OFFENCE;
        // Each three bots get each role once, and the starting role moves on by one per group: A D
        // O, then D O A, then O A D, then A D O again. Bot 5, for example, is the last of the
        // second group, so it gets A.
        Assert.Equal([A, D, O, D, O, A, O, A, D, A, D, O], roles);

        // The other team keeps counters of its own.
        var other = f.Robot(owner: f.Player(1100, team: 2));
        wm.setWayPointOfRobot(other);
        Assert.Equal(A, other.wayPointType);
        Assert.Same(wm.teamB_AttackWaypoints, other.waypoints);

        // Regression: the roles of the bots that die most (attackers) faded from a team as its bots came back.
        // A robot gone from this client's control gives its role back: the next one takes it, again and again.
        foreach (var attacker in bots.Where(b => b.wayPointType == A).Take(2)) wm.releaseRole(attacker);
        // The loop above already released bots[0], the first attacker, so this is a second release
        // of the same robot. The next two bots must still both get ATTACK.
        wm.releaseRole(bots[0]);
        for (var i = 0; i < 2; i++)
        {
            var back = f.Robot(owner: f.Player(1200 + i, team: 1));
            wm.setWayPointOfRobot(back);
            Assert.Equal(A, back.wayPointType);
        }
    }

    [Fact]
    public void ASkirmishSendsEveryBotRoamingTheArenaFromARandomPoint()
    {
        using var f = new RobotFixture();
        var wm = Manager();
        var starts = new HashSet<int>();
        for (var team = 1; team <= 2; team++)
        {
            var bot = f.Robot(owner: f.Player(1000 + team, team));
            for (var i = 0; i < 10; i++)
            {
                wm.setWayPointOfRobot(bot);
                Assert.Equal(WayPointTypes.OFFENCE, bot.wayPointType);
                Assert.Same(wm.battleWayPoints, bot.waypoints);
                starts.Add(bot.wayPointIndex);
            }
        }
        // Twenty draws over both teams must give at least two different start points.
        Assert.True(starts.Count > 1);
    }

    [Fact]
    public void EveryArenasRoutesStandOnWalkableGroundAndJoinUp()
    {
        foreach (var style in ArenaScenes.Styles)
        {
            using var f = new RobotFixture();
            ArenaScenes.build(style);
            var wm = WayPointManager.instance!;
            var routes = new[] { wm.teamA_DeffenceWayPoints, wm.teamA_OffenceWayPoint, wm.teamA_AttackWaypoints, wm.teamB_DeffenceWayPoints, wm.teamB_OffenceWayPoint, wm.teamB_AttackWaypoints, wm.battleWayPoints };
            var path = new NavMeshPath();
            foreach (var route in routes)
            {
                Assert.NotEmpty(route);
                for (var i = 0; i < route.Count; i++)
                {
                    var p = route[i].Position;
                    Assert.True(NavMesh.SamplePosition(p, out _, 1f, 1), $"{style.name}: {route[i].GameObject.Name} at {p} is not on walkable ground");
                    // The index wraps, so the last point must also lead back to the first: of four
                    // points, 3 is paired with 0.
                    var next = route[(i + 1) % route.Count].Position;
                    Assert.True(NavMesh.CalculatePath(p, next, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete,
                        $"{style.name}: no way from {route[i].GameObject.Name} to the next point");
                }
            }
            // Team A's attack route must end exactly at x 0, z 70, the point where an attacker
            // stops following its route and holds.
            Assert.Equal(Vector2.Zero, new Vector2(wm.teamA_AttackWaypoints[^1].Position.X, wm.teamA_AttackWaypoints[^1].Position.Z - 70f));
        }
    }
}
