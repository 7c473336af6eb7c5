using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Actors;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// The bots' routes of each arena and the walkable grid they are walked on. Team A's base stands at
/// z = −70 and team B's at z = +70; team B's routes are team A's turned half round the middle, so
/// both sides have the same ways. Points are placed clear of each arena's cover.
/// </summary>
public static class ArenaWaypoints
{
    public sealed record Routes(Vector2[] defence, Vector2[] offence, Vector2[] attack, Vector2[] battle, Vector2[] tutorial);

    // Team A's defence ring about its base, its roam over its half and the middle, and its way to B's base.
    private static readonly Vector2[] s_defence = [new(-15f, -60f), new(15f, -60f), new(17f, -80f), new(-17f, -80f)];
    private static readonly Vector2[] s_offence = [new(-60f, -40f), new(-28f, -18f), new(28f, -18f), new(60f, -40f), new(42f, -88f), new(-42f, -88f)];
    private static readonly Vector2[] s_attack = [new(-30f, -42f), new(-24f, 0f), new(-12f, 44f), new(0f, 70f)];
    private static readonly Vector2[] s_tutorial = [new(0f, -30f), new(20f, 0f), new(0f, 30f), new(-20f, 0f)];

    private static Vector2[] ring()
    {
        var points = new Vector2[16];
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            points[i] = new Vector2(MathF.Cos(angle) * 85f, MathF.Sin(angle) * 60f);
        }
        return points;
    }

    /// <summary>The routes of an arena look, with the points its cover would hide moved aside.</summary>
    public static Routes routesOf(ArenaStyle style)
    {
        var battle = ring();
        var offence = (Vector2[])s_offence.Clone();
        var attack = (Vector2[])s_attack.Clone();
        var defence = (Vector2[])s_defence.Clone();
        switch (style.name)
        {
            case "Dunes":
                defence[0] = new Vector2(-10f, -56f);
                battle[0] = new Vector2(81f, -4f);
                battle[14] = new Vector2(63f, -39f);
                break;
            case "Foundry":
                offence[1] = new Vector2(-32f, -22f);
                break;
            case "Glacier":
                attack[1] = new Vector2(-25f, 5f);
                break;
        }
        return new Routes(defence, offence, attack, battle, (Vector2[])s_tutorial.Clone());
    }

    /// <summary>The waypoint manager with its seven routes (and the unused tutorial one), over the arena's built grid.</summary>
    public static WayPointManager build(ArenaStyle style)
    {
        var routes = routesOf(style);
        var root = new GameObject("Waypoints");
        var manager = root.AddComponent<WayPointManager>();
        fill(manager.teamA_DeffenceWayPoints, root, "teamA_Deffence", routes.defence, false);
        fill(manager.teamA_OffenceWayPoint, root, "teamA_Offence", routes.offence, false);
        fill(manager.teamA_AttackWaypoints, root, "teamA_Attack", routes.attack, false);
        fill(manager.teamB_DeffenceWayPoints, root, "teamB_Deffence", routes.defence, true);
        fill(manager.teamB_OffenceWayPoint, root, "teamB_Offence", routes.offence, true);
        fill(manager.teamB_AttackWaypoints, root, "teamB_Attack", routes.attack, true);
        fill(manager.battleWayPoints, root, "battle", routes.battle, false);
        fill(manager.tutorialWayPoints, root, "tutorial", routes.tutorial, false);
        return manager;
    }

    private static void fill(List<Transform> list, GameObject root, string name, Vector2[] points, bool turned)
    {
        list.Clear();
        for (var i = 0; i < points.Length; i++)
        {
            var p = turned ? -points[i] : points[i];
            var wp = new GameObject(name + i) { Tag = ArenaScenes.WaypointTag };
            wp.Transform.SetParent(root.Transform, false);
            wp.Transform.Position = new Vector3(p.X, 0.5f, p.Y);
            list.Add(wp.Transform);
        }
    }
}
