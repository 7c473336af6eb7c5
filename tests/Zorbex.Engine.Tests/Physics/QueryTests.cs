/*
 * Checks rays, sphere casts, line casts and overlap queries against spheres, boxes, capsules and
 * height fields. The static queries name no host, so a test first creates its HeadlessHost and
 * then its colliders. Shapes.Make puts the top of a shape at y = 0, which lets the same expected
 * distances serve all four kinds, with Edge giving the place where each one ends. Later tests
 * cover collider changes and compare the broad phase with a plain loop over all colliders.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Engine.Tests.Physics;

public class QueryTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;
    /// <summary>
    /// Five units over the tops at y = 0, so a ray straight down hits at distance 5.
    /// </summary>
    private static readonly Vector3 Above = new(0f, 5f, 0f);

    public static TheoryData<string> Kinds() => new(Shapes.Kinds);

    // Just inside and just outside the side edge of each shape, as seen from above (x for all but
    // the capsule, which lies along x and so is edged in z).
    private static Vector3 Edge(string kind, float inset) => kind switch
    {
        Shapes.Capsule => new Vector3(0f, 0f, 1f + inset),
        Shapes.Field => new Vector3(10f + inset, 0f, 0f),
        _ => new Vector3(1f + inset, 0f, 0f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Raycast_hits_misses_and_grazes_each_kind(string kind)
    {
        using var host = new HeadlessHost();
        Shapes.Make(kind);

        // No step has run since the shape was made: queries must see new colliders at once.
        Assert.True(PhysicsApi.Raycast(Above, Down, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(0f, Vector3.Distance(hit.Point, Vector3.Zero), 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(kind, hit.Collider.Name);

        Assert.False(PhysicsApi.Raycast(Above, Down, 4.9f), "too short");
        // 30 units out on both axes is past even the height field, which ends at 10.
        Assert.False(PhysicsApi.Raycast(Above + new Vector3(30f, 0f, 30f), Down, 10f), "beside");
        // These rays run 0.01 inside and 0.01 outside the edge. On the sphere the inner one passes
        // x = 0.99 and meets the surface at about y = -0.86, still well within the length of 10.
        Assert.True(PhysicsApi.Raycast(Above + Edge(kind, -0.01f), Down, 10f), "grazing inside the edge");
        Assert.False(PhysicsApi.Raycast(Above + Edge(kind, 0.01f), Down, 10f), "grazing outside the edge");
        // Starts half a unit below the top. A ray does not report the solid it starts in, nor the
        // height field's surface from below when it points down.
        Assert.False(PhysicsApi.Raycast(new Vector3(0.1f, -0.5f, 0.1f), Down, 10f), "starting inside");
        Assert.False(PhysicsApi.Raycast(Above, Vector3.UnitY, 10f), "pointing away");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Queries_respect_layer_masks_and_trigger_control(string kind)
    {
        using var host = new HeadlessHost();
        Shapes.Make(kind, layer: TestLayers.Robot, trigger: true);
        var robot = 1 << TestLayers.Robot;
        // All layers but the robot one, so the shape must stay hidden even where triggers are
        // asked for.
        var others = ~robot;

        Assert.False(PhysicsApi.Raycast(Above, Down, 10f, others, QueryTriggerInteraction.Collide), "masked ray");
        Assert.False(PhysicsApi.Raycast(Above, Down, 10f, robot, QueryTriggerInteraction.Ignore), "trigger ignored");
        Assert.True(PhysicsApi.Raycast(Above, Down, 10f, robot, QueryTriggerInteraction.Collide), "trigger hit");
        Assert.True(PhysicsApi.Raycast(Above, Down, 10f, robot), "triggers hit by default");
        // This switch decides for calls that pass no trigger argument. It is static, so it is put
        // back before the queries that follow.
        PhysicsApi.QueriesHitTriggers = false;
        Assert.False(PhysicsApi.Raycast(Above, Down, 10f, robot), "global trigger switch");
        PhysicsApi.QueriesHitTriggers = true;

        Assert.False(PhysicsApi.SphereCast(Above, 0.5f, Down, out _, 10f, others), "masked sweep");
        Assert.False(PhysicsApi.SphereCast(Above, 0.5f, Down, out _, 10f, robot, QueryTriggerInteraction.Ignore), "sweep ignores trigger");
        // The sphere reaches down to y = -0.3 and so overlaps the shape. The empty results here
        // come from the mask and the trigger setting, as the single hit further down confirms.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f, others));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f, robot, QueryTriggerInteraction.Ignore));
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f, robot, QueryTriggerInteraction.Collide));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0.2f, 0f), 0.5f, others));
        Assert.False(PhysicsApi.Linecast(Above, -Above, others));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SphereCast_touches_the_top_and_grazes_the_rounded_edge(string kind)
    {
        using var host = new HeadlessHost();
        Shapes.Make(kind);

        Assert.True(PhysicsApi.SphereCast(Above, 0.5f, Down, out var hit, 10f));
        // The distance is how far the centre travels: 5 minus the radius of 0.5. The hit point is
        // the place of contact, not the centre.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0f, Vector3.Distance(hit.Point, Vector3.Zero), 2);
        Assert.Equal(1f, hit.Normal.Y, 2);

        Assert.False(PhysicsApi.SphereCast(Above, 0.5f, Down, out _, 4.4f), "too short");
        if (kind == Shapes.Field)
        {
            // Terrain has no side wall: the sphere's centre must be over it.
            Assert.True(PhysicsApi.SphereCast(Above + Edge(kind, -0.01f), 0.5f, Down, out _, 10f));
            // The sphere's centre is 0.51 past the border, so there is no terrain under it.
            Assert.False(PhysicsApi.SphereCast(Above + Edge(kind, 0.51f), 0.5f, Down, out _, 10f));
        }
        else
        {
            // The swept sphere reaches half its radius past the edge.
            Assert.True(PhysicsApi.SphereCast(Above + Edge(kind, 0.49f), 0.5f, Down, out var graze, 10f), "grazing inside");
            // Contact at the rim comes later than on top. For the box, the centre passes 0.49
            // beside the edge and touches when about 0.1 above it, at a distance near 4.9.
            Assert.True(graze.Distance > 4.5f);
            // At 0.51 past the edge, a radius of 0.5 no longer reaches the shape.
            Assert.False(PhysicsApi.SphereCast(Above + Edge(kind, 0.51f), 0.5f, Down, out _, 10f), "grazing outside");
        }
        // The sphere begins 0.2 deep in the top, and a cast does not report what it already
        // overlaps.
        Assert.False(PhysicsApi.SphereCast(new Vector3(0f, 0.3f, 0f), 0.5f, Down, out _, 10f), "starting overlapped");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Linecast_and_overlaps_per_kind(string kind)
    {
        using var host = new HeadlessHost();
        Shapes.Make(kind);

        Assert.True(PhysicsApi.Linecast(Above, new Vector3(0f, -0.5f, 0f), out var hit));
        // The distance is in world units, not a fraction of the 5.5 unit line.
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(PhysicsApi.Linecast(Above, new Vector3(0f, 0.1f, 0f)), "ends short");

        // With a radius of 0.5, a centre at 0.4 dips into the top and one at 0.6 stays 0.1 clear.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 0.4f, 0f), 0.5f));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0.6f, 0f), 0.5f));
        // This small sphere lies wholly below the surface without touching it, so overlap counts
        // the volume; for the height field that includes the space under it.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0.2f, -0.5f, 0.2f), 0.1f));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 0.4f, 0f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0.6f, 0f), 0.5f));
    }

    [Fact]
    public void A_ray_from_inside_one_collider_reaches_the_next_and_RaycastAll_sorts_by_distance()
    {
        using var host = new HeadlessHost();
        var floor = Shapes.Floor();
        // The offset puts the ball's centre at y = 2, so it spans 1 to 3. The ray below starts at
        // that centre and must pass through to the floor.
        var ball = Shapes.Make(Shapes.Sphere, offset: new Vector3(0f, 3f, 0f));

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 2f, 0f), Down, out var hit, 10f));
        Assert.Same(floor, hit.Collider);

        var all = PhysicsApi.RaycastAll(Above, Down, 10f);
        // The floor was made first but comes second, so the order is by distance and not by
        // creation.
        Assert.Equal(new Collider[] { ball, floor }, all.Select(h => h.Collider).ToArray());
        Assert.Equal(2f, all[0].Distance, 3);
        Assert.Equal(5f, all[1].Distance, 3);
    }

    [Fact]
    public void Capsule_axis_switch_changes_what_it_covers()
    {
        using var host = new HeadlessHost();
        var cap = (CapsuleCollider)Shapes.Make(Shapes.Capsule);
        // Lying along x, the capsule reaches x = 2 and covers 1.8. Turned to z it is only 1 wide
        // in x, so the same ray misses, with no step needed in between.
        var side = new Vector3(1.8f, 5f, 0f);
        Assert.True(PhysicsApi.Raycast(side, Down, 10f));
        cap.Direction = 2;
        Assert.False(PhysicsApi.Raycast(side, Down, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 1.8f), Down, 10f));
    }

    [Fact]
    public void Moved_removed_and_disabled_static_colliders_are_seen_where_they_are_now()
    {
        using var host = new HeadlessHost();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("b" + i);
            // Box i stands at x = 3i, so the rays at 30, 33 and 36 aim at boxes 10, 11 and 12.
            go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            boxes.Add(go.AddComponent<BoxCollider>());
        }
        host.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(30f, 5f, 0f), Down, 10f));

        // The move is checked after a step, at the old place as well as the new one, so a stale
        // entry left behind would be caught.
        boxes[10].Transform.Position = new Vector3(30f, 0f, 50f);
        host.Step();
        Assert.False(PhysicsApi.Raycast(new Vector3(30f, 5f, 0f), Down, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(30f, 5f, 50f), Down, 10f));

        // Disabling, enabling and immediate destruction must show in the very next query, without
        // a step.
        boxes[11].Enabled = false;
        Assert.False(PhysicsApi.Raycast(new Vector3(33f, 5f, 0f), Down, 10f));
        boxes[11].Enabled = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(33f, 5f, 0f), Down, 10f));
        EngineObject.DestroyImmediate(boxes[12].GameObject);
        Assert.False(PhysicsApi.Raycast(new Vector3(36f, 5f, 0f), Down, 10f));
    }

    // The tree must give the answers testing every collider would give.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Broad_phase_agrees_with_testing_every_collider(int seed)
    {
        using var host = new HeadlessHost();
        // A fixed seed repeats the same scene and queries on each run. Adding or reordering draws
        // changes everything after them.
        var rnd = new Random(seed);
        var colliders = new List<Collider>();
        for (var i = 0; i < 1500; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(rnd.NextSingle() * 200f, rnd.NextSingle() * 10f, rnd.NextSingle() * 200f);
            go.Transform.Rotation = Mathx.Euler(0f, rnd.NextSingle() * 360f, 0f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(1f + rnd.NextSingle() * 4f);
            else go.AddComponent<SphereCollider>().Radius = 0.5f + rnd.NextSingle();
            colliders.Add(go.GetComponent<Collider>()!);
        }
        host.Step();
        for (var q = 0; q < 300; q++)
        {
            var o = new Vector3(rnd.NextSingle() * 200f, 5f, rnd.NextSingle() * 200f);
            var d = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f));
            Collider? best = null;
            var bestT = float.MaxValue;
            // The plain loop asks each collider by itself and keeps the nearest hit, which gives
            // the expected answer.
            foreach (var c in colliders)
                if (c.Raycast(new Ray(o, d), out var h, 60f) && h.Distance < bestT) { bestT = h.Distance; best = c; }
            var found = PhysicsApi.Raycast(o, d, out var hit, 60f);
            Assert.Equal(best is not null, found);
            // Only the distance is compared, so which collider wins at equal distance stays open.
            if (found) Assert.Equal(bestT, hit.Distance, 3);

            var centre = o with { Y = rnd.NextSingle() * 10f };
            // A collider should be found when its closest point lies within 3 units of the centre.
            // Comparing the counts catches both missed colliders and ones reported twice.
            var expected = colliders.Count(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= 3f);
            Assert.Equal(expected, PhysicsApi.OverlapSphere(centre, 3f).Length);
        }
    }
}
