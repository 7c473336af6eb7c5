/*
 * Builds the traffic of an arena from primitive pieces: a car template, the roads it drives on and
 * the objects that spawn it. The car builder is registered under an address, and the pool's prefab
 * is later loaded through that same address, so registration has to come first. Road building goes
 * from visible decks, dashes and gates to an invisible graph of linked nodes, then to the pool and
 * managers that use them. Roads, gates and nodes share the same ring constants and the same side
 * order (south, east, north, west), which keeps each gate in line with its side.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Traffic;
using Zorbex.Game.Core;
using Color = Zorbex.Engine.Color;
using Piece = Zorbex.Game.Content.SceneryMeshes.Piece;

namespace Zorbex.Game.Content;

/// <summary>
/// The traffic of an arena: the car template (three bodies and a wreck), and a ring road with four
/// gates in the fence where cars come and go, its nodes, pool, spawner and look-ahead.
/// </summary>
public static class TrafficContent
{
    /// <summary>
    /// The key that ties registration to loading: buildCar is registered under it and the pool's
    /// prefab is loaded by it, so both must use this constant.
    /// </summary>
    public const string CarAddress = "Assets/Models/Traffic/Prefabs/Car.prefab";

    /// <summary>The ring road's centre line lies this far from the arena's middle on every side.</summary>
    public const float RingHalf = 138f;
    /// <summary>
    /// With the ring at 138, the road's outer edge lies at 138 + 4 = 142. The decks, gate stubs and
    /// gate frames derive their sizes from this width, but the cars' lane offset is a separate
    /// number.
    /// </summary>
    public const float RoadWidth = 8f;
    /// <summary>Where the gates' nodes stand, inside the fence.</summary>
    public const float GateAt = 145.5f;
    /// <summary>
    /// Must match the decks, which are centred at 0.05 and 0.2 thick: 0.05 + 0.1 = 0.15. Dashes and
    /// nodes are placed by it, so a change to the deck's height needs a change here.
    /// </summary>
    public const float RoadTop = 0.15f;

    /// <summary>
    /// Hands over the builder itself, not a finished car. buildRoads calls this too, so a caller
    /// need not have done it before.
    /// </summary>
    public static void registerContent() => Zorbex.Engine.Content.Register(CarAddress, buildCar);

    private static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Chrome = new(0.62f, 0.63f, 0.66f);
    private static readonly Color HeadLight = new(1f, 0.95f, 0.75f);
    private static readonly Color TailLight = new(0.75f, 0.08f, 0.06f);

    /// <summary>Length, width, body height, cabin length, cabin height, cabin shift back, wheel radius.</summary>
    private readonly record struct Shape(string name, float length, float width, float body, float cabin, float cabinHeight, float cabinBack, float wheel);

    /// <summary>
    /// Each entry becomes one variant under the car's root and one entry in MyCarList, in this
    /// order. The names also go into the mesh names, so keep them distinct.
    /// </summary>
    private static readonly Shape[] s_shapes =
    [
        new("hatch", 3.8f, 1.8f, 0.7f, 2.1f, 0.62f, 0.35f, 0.34f),
        new("sedan", 4.4f, 1.85f, 0.65f, 2.2f, 0.58f, 0.1f, 0.36f),
        new("van", 4.6f, 1.95f, 0.9f, 3.3f, 0.9f, 0.55f, 0.4f),
    ];

    /// <summary>
    /// Assembles one root holding the three bodies, a hidden wreck and the driving logic. The car's
    /// front points along +Z, and its origin is at ground level in the middle.
    /// </summary>
    private static GameObject buildCar()
    {
        var root = new GameObject("Car") { Tag = CarLogicManager.CarTag };
        var box = root.AddComponent<BoxCollider>();
        // One box serves the three shapes: longer than the 3.8 hatch, a little shorter than the
        // 4.6 van. The centre at half of the 1.5 height puts its underside at y 0.
        box.Size = new Vector3(1.9f, 1.5f, 4.5f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 900f;
        // Contacts can push the car but not tip or spin it, so its heading has to be set by code.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var paint = new Material { Name = "CarPaint", Color = Color.White };
        // Kept apart from the paint so that the body can be tinted without touching glass, tyres,
        // chrome and lights, which take their colours from their pieces.
        var trim = new Material { Name = "CarTrim", Color = Color.White };
        var logic = root.AddComponent<CarLogicManager>();
        foreach (var s in s_shapes)
        {
            var variant = new GameObject(s.name);
            variant.Transform.SetParent(root.Transform, false);
            // Height of the body's underside. For the hatch it is 0.34 * 0.9 = 0.306, so the body
            // spans 0.306 to 1.006 and the cabin rises to 1.626.
            var lift = s.wheel * 0.9f;
            var shell = SceneryMeshes.build(s.name + "Body",
                new Piece(PrimitiveType.Cube, new Vector3(0f, lift + s.body / 2f, 0f), new Vector3(s.width, s.body, s.length), Color.White),
                new Piece(PrimitiveType.Cube, new Vector3(0f, lift + s.body + s.cabinHeight / 2f, -s.cabinBack), new Vector3(s.width * 0.9f, s.cabinHeight, s.cabin), Color.White));
            var bodyPart = SceneryMeshes.place("body", shell, paint, variant.Transform);
            // Only the painted shell's renderer is listed; the trim is a sibling under the same
            // variant.
            logic.MyCarList.Add(bodyPart.GetComponent<MeshRenderer>()!);
            SceneryMeshes.place("trim", trimMesh(s, lift), trim, variant.Transform);
        }

        var wreck = new GameObject("wreck");
        wreck.Transform.SetParent(root.Transform, false);
        var burnt = new Color(0.13f, 0.12f, 0.11f);
        var rust = new Color(0.3f, 0.17f, 0.1f);
        // The slabs are rolled and tilted to look crushed, and only two wheels remain, on opposite
        // corners. Colours come from the pieces, so the car's trim material is shared here.
        SceneryMeshes.place("shell", SceneryMeshes.build("CarWreck",
            new Piece(PrimitiveType.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(1.85f, 0.6f, 4.2f), burnt, new Vector3(0f, 0f, 4f)),
            new Piece(PrimitiveType.Cube, new Vector3(0.05f, 0.95f, -0.3f), new Vector3(1.6f, 0.45f, 2f), rust, new Vector3(6f, 8f, -5f)),
            new Piece(PrimitiveType.Cube, new Vector3(0f, 0.62f, 1.6f), new Vector3(1.7f, 0.25f, 1.1f), rust, new Vector3(-14f, 0f, 0f)),
            new Piece(PrimitiveType.Cylinder, new Vector3(0.95f, 0.3f, 1.35f), new Vector3(0.62f, 0.12f, 0.62f), Tyre, new Vector3(0f, 0f, 90f)),
            new Piece(PrimitiveType.Cylinder, new Vector3(-0.95f, 0.3f, -1.35f), new Vector3(0.62f, 0.12f, 0.62f), Tyre, new Vector3(0f, 0f, 90f))),
            trim, wreck.Transform);
        var fire = new GameObject("fire");
        fire.Transform.SetParent(wreck.Transform, false);
        fire.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.4f);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.55f, 0.15f, 0.9f);
        ps.EndColor = new Color(0.35f, 0.3f, 0.28f, 0f);
        ps.StartSize = 0.9f;
        ps.EndSizeFactor = 2f;
        ps.StartSpeed = 1.5f;
        ps.StartLifetime = 1.1f;
        ps.ShapeAngle = 15f;
        ps.ShapeRadius = 0.5f;
        // At 14 a second and a life of 1.1 seconds about 15 particles are alive at once, below the
        // cap of 24.
        ps.RateOverTime = 14f;
        ps.MaxParticles = 24;
        // Particles already released stay where they are when the wreck moves, so the fire trails
        // behind it.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // Switched off with its fire as a child, so a new car shows no wreck; the logic gets the
        // reference to switch it on.
        wreck.SetActive(false);
        logic.DestroyedCarGO = wreck;

        // Tuned for metres and the arena's roads: city speed, a brisk brake, a lane each way.
        logic.gasacc = 0.12f;
        logic.brakeacc = 0.35f;
        logic.calmMaxSpeed = 9f;
        logic.panicMaxSpeed = 14f;
        // Starts equal to calmMaxSpeed, so keep the two in step when tuning.
        logic.currentMaxSpeed = 9f;
        // The shortest link in the graph, from a gate to its side's middle, is 145.5 - 138 = 7.5.
        // This distance and the braking distance below both stay under it, so a car at one node
        // isn't already within reach of the next.
        logic.arrivedDistance = 2.5f;
        logic.CarNodeBreakeDistance = 4f;
        logic.minrot = 1.5f;
        logic.maxrot = 4f;
        // A quarter of the road's width of 8, which is the middle of a lane 4 wide.
        logic.offset = 2f;
        logic.rayRange = 10f;
        MeshBatch.Build(root);
        return root;
    }

    /// <summary>
    /// Gathers everything unpainted on a car into one mesh, in the same space as the shell. The
    /// lift must be the value the shell was built with, or windows, bumpers and lights won't line
    /// up with the body.
    /// </summary>
    private static Mesh trimMesh(Shape s, float lift)
    {
        var pieces = new List<Piece>();
        var half = s.length / 2f;
        // Sets the axles in from the ends by 1.6 wheel radii: for the hatch 1.9 - 0.544 = 1.356.
        var wheelZ = half - s.wheel * 1.6f;
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -wheelZ, wheelZ })
            {
                // The quarter turn about Z lays the cylinder's axis across the car. Its centre is
                // one radius up, so the tyre meets y 0.
                pieces.Add(new Piece(PrimitiveType.Cylinder, new Vector3(x * (s.width / 2f - 0.08f), s.wheel, z), new Vector3(s.wheel * 2f, 0.13f, s.wheel * 2f), Tyre, new Vector3(0f, 0f, 90f)));
                pieces.Add(new Piece(PrimitiveType.Cylinder, new Vector3(x * (s.width / 2f + 0.03f), s.wheel, z), new Vector3(s.wheel * 1.1f, 0.02f, s.wheel * 1.1f), Chrome, new Vector3(0f, 0f, 90f)));
            }
        var cabinY = lift + s.body + s.cabinHeight / 2f;
        var cabinZ = -s.cabinBack;
        // Windows: a band round the cabin, just proud of it.
        pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(0f, cabinY + 0.04f, cabinZ), new Vector3(s.width * 0.92f, s.cabinHeight * 0.55f, s.cabin * 0.86f), Glass));
        // The front and rear panes lean in opposite directions, giving the boxy cabin a sloped
        // windscreen and rear window.
        pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(0f, cabinY + 0.02f, cabinZ + s.cabin / 2f), new Vector3(s.width * 0.82f, s.cabinHeight * 0.62f, 0.06f), Glass, new Vector3(-18f, 0f, 0f)));
        pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(0f, cabinY + 0.02f, cabinZ - s.cabin / 2f), new Vector3(s.width * 0.82f, s.cabinHeight * 0.6f, 0.06f), Glass, new Vector3(14f, 0f, 0f)));
        var bumperY = lift + 0.15f;
        pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(0f, bumperY, half + 0.05f), new Vector3(s.width * 1.02f, 0.22f, 0.16f), Chrome));
        pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(0f, bumperY, -half - 0.05f), new Vector3(s.width * 1.02f, 0.22f, 0.16f), Chrome));
        var lightY = lift + s.body * 0.65f;
        foreach (var x in new[] { -1f, 1f })
        {
            // Centred 0.01 beyond the body's end and 0.06 thick, so the lamp stands 0.04 proud and
            // its face doesn't coincide with the paint.
            pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(x * s.width * 0.33f, lightY, half + 0.01f), new Vector3(0.38f, 0.16f, 0.06f), HeadLight));
            pieces.Add(new Piece(PrimitiveType.Cube, new Vector3(x * s.width * 0.36f, lightY, -half - 0.01f), new Vector3(0.3f, 0.14f, 0.06f), TailLight));
        }
        return SceneryMeshes.build(s.name + "Trim", pieces.ToArray());
    }

    /// <summary>
    /// The ring road inside the fence, its gates and its traffic. Call after the camera rig (the
    /// spawner keeps its camera) and before the walkable grid is made.
    /// </summary>
    public static CarSpawnManager buildRoads(Color asphalt, Color marking)
    {
        registerContent();
        var roadMat = new Material { Name = "Road", Color = asphalt };
        var markMat = new Material { Name = "RoadMarking", Color = marking };
        var gateMat = new Material { Name = "Gate", Color = new Color(0.05f, 0.05f, 0.06f) };
        var gateFrameMat = new Material { Name = "GateFrame", Color = asphalt * 1.6f };
        var roads = new GameObject("Roads");
        var marks = new GameObject("RoadMarks");
        marks.Transform.SetParent(roads.Transform, false);

        // Makes one road slab with its collider, on the metal ground layer. Position and scale are
        // set in world space first, and the parenting then keeps them.
        void deck(string name, Vector3 centre, Vector3 size)
        {
            var go = Primitives.Create(PrimitiveType.Cube, name, roadMat);
            go.Layer = GameLayers.MetalGround;
            go.Transform.Position = centre;
            go.Transform.LocalScale = size;
            go.Transform.SetParent(roads.Transform, true);
        }
        void dashes(Vector3 from, Vector3 to)
        {
            var along = to - from;
            // Rounds down to whole gaps of at least 9. A side of 276 gives 30 gaps of 9.2, and
            // since the loop skips both ends, 29 dashes with the corners left bare.
            var n = (int)(along.Length() / 9f);
            var dir = Vector3.Normalize(along);
            // Yaw is measured from +Z towards +X, so a side running east gives 90 degrees and
            // turns the dash's long Z axis along the road.
            var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            for (var k = 1; k < n; k++)
            {
                var p = from + along * (k / (float)n);
                var m = Primitives.Create(PrimitiveType.Cube, "dash", markMat, collider: false);
                m.Transform.SetParent(marks.Transform, false);
                // The dash is 0.02 thick and centred 0.01 above the road, so it rests on the
                // surface instead of sharing a plane with it.
                m.Transform.LocalPosition = new Vector3(p.X, RoadTop + 0.01f, p.Z);
                m.Transform.LocalScale = new Vector3(0.25f, 0.02f, 3.2f);
                m.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
            }
        }

        // Four sides of the ring, then the four gates' stubs to the fence.
        const float r = RingHalf;
        // The south and north sides are 276 + 8 = 284 long and include the corners. The west and
        // east sides are shortened by two road widths to 268, so the slabs meet without
        // overlapping.
        var len = 2f * r + RoadWidth;
        deck("RoadS", new Vector3(0f, 0.05f, -r), new Vector3(len, 0.2f, RoadWidth));
        deck("RoadN", new Vector3(0f, 0.05f, r), new Vector3(len, 0.2f, RoadWidth));
        deck("RoadW", new Vector3(-r, 0.05f, 0f), new Vector3(RoadWidth, 0.2f, len - 2f * RoadWidth));
        deck("RoadE", new Vector3(r, 0.05f, 0f), new Vector3(RoadWidth, 0.2f, len - 2f * RoadWidth));
        // The stubs run from the ring's outer edge at 142 to 149, so they are 7 long, with their
        // middle at 145.5, where the gates' nodes stand.
        var stub = 149f - (r + RoadWidth / 2f);
        var stubMid = r + RoadWidth / 2f + stub / 2f;
        deck("GateRoadS", new Vector3(0f, 0.05f, -stubMid), new Vector3(RoadWidth, 0.2f, stub));
        deck("GateRoadN", new Vector3(0f, 0.05f, stubMid), new Vector3(RoadWidth, 0.2f, stub));
        deck("GateRoadW", new Vector3(-stubMid, 0.05f, 0f), new Vector3(stub, 0.2f, RoadWidth));
        deck("GateRoadE", new Vector3(stubMid, 0.05f, 0f), new Vector3(stub, 0.2f, RoadWidth));
        // Side i runs from corner i to the next one, which gives south, east, north, west. The
        // gate directions and the node ring depend on this order.
        var corners = new[] { new Vector3(-r, 0f, -r), new Vector3(r, 0f, -r), new Vector3(r, 0f, r), new Vector3(-r, 0f, r) };
        for (var i = 0; i < 4; i++) dashes(corners[i], corners[(i + 1) % 4]);
        MeshBatch.Build(marks);

        // The gates: a dark mouth in the fence with a frame; drawn only, so a car coming out touches nothing.
        var gates = new GameObject("Gates");
        gates.Transform.SetParent(roads.Transform, false);
        // Must stay in the corners' side order, because gate i is later linked to the middle of
        // side i.
        var gateDirs = new[] { new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f) };
        foreach (var dir in gateDirs)
        {
            // Turns the gate so that its local +Z points out of the arena; the pieces' negative z
            // values therefore bring them inward, the frame in front of the mouth.
            var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            var g = new GameObject("Gate");
            g.Transform.SetParent(gates.Transform, false);
            g.Transform.LocalPosition = dir * 148.9f;
            g.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
            void piece(string name, Material m, Vector3 at, Vector3 size)
            {
                var p = Primitives.Create(PrimitiveType.Cube, name, m, collider: false);
                p.Transform.SetParent(g.Transform, false);
                p.Transform.LocalPosition = at;
                p.Transform.LocalScale = size;
            }
            piece("mouth", gateMat, new Vector3(0f, 2.6f, -0.05f), new Vector3(RoadWidth + 0.6f, 5f, 0.1f));
            // The posts begin at 4 + 0.7 - 0.4 = 4.3 from the middle, just where the mouth ends.
            // They reach out to 5.1, which matches the lintel's half width.
            piece("postL", gateFrameMat, new Vector3(-RoadWidth / 2f - 0.7f, 3f, -0.4f), new Vector3(0.8f, 6f, 0.8f));
            piece("postR", gateFrameMat, new Vector3(RoadWidth / 2f + 0.7f, 3f, -0.4f), new Vector3(0.8f, 6f, 0.8f));
            piece("lintel", gateFrameMat, new Vector3(0f, 5.6f, -0.4f), new Vector3(RoadWidth + 2.2f, 0.8f, 0.8f));
        }
        MeshBatch.Build(gates);

        // The graph: corners and middles of the sides, each middle with its gate.
        var nodes = new GameObject("CarWayPoints");
        // Ignores the height of the given point and sets the node on the road's surface, turned to
        // the given direction.
        CarWayPointNode node(string name, Vector3 at, CarWayPointNode.WayPointType type, Vector3 facing)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(nodes.Transform, false);
            go.Transform.Position = new Vector3(at.X, RoadTop, at.Z);
            go.Transform.Rotation = Mathx.LookRotation(facing);
            var n = go.AddComponent<CarWayPointNode>();
            n.nodeType = type;
            return n;
        }
        // Adds the connection both ways, so call it once for each pair. In the finished graph a
        // corner has two connections, a side's middle three and a gate one.
        static void link(CarWayPointNode a, CarWayPointNode b)
        {
            a.connections.Add(b);
            b.connections.Add(a);
        }
        // Even slots hold corners and odd slots the middles of sides, so neighbours in the array
        // are neighbours on the road and the last links back to the first.
        var ring = new CarWayPointNode[8];
        for (var i = 0; i < 4; i++)
        {
            var along = corners[(i + 1) % 4] - corners[i];
            ring[2 * i] = node("Corner" + i, corners[i], CarWayPointNode.WayPointType.Way, along);
            ring[2 * i + 1] = node("Side" + i, (corners[i] + corners[(i + 1) % 4]) / 2f, CarWayPointNode.WayPointType.Way, along);
        }
        for (var i = 0; i < 8; i++) link(ring[i], ring[(i + 1) % 8]);
        var spawnNodes = new List<CarWayPointNode>();
        for (var i = 0; i < 4; i++)
        {
            var dir = gateDirs[i];
            // Faces inward, against the gate's outward direction, so the node points from the
            // fence to the ring. Only these BeginEnd nodes are given to the spawner.
            var gate = node("Gate" + i, dir * GateAt, CarWayPointNode.WayPointType.BeginEnd, -dir);
            link(gate, ring[2 * i + 1]);
            spawnNodes.Add(gate);
        }

        var traffic = new GameObject("Traffic");
        // The object stays inactive until prefab and size are set, so the pool doesn't start with
        // empty settings.
        traffic.SetActive(false);
        var pool = traffic.AddComponent<CarPool>();
        pool.carPrefab = Zorbex.Engine.Content.Load(CarAddress);
        pool.size = FxQualityControl.isHD ? 15 : 5;
        traffic.SetActive(true);
        var managers = new GameObject("TrafficManagers");
        // Held inactive in the same way until the spawner has its nodes, and switched on after the
        // pool.
        managers.SetActive(false);
        var spawner = managers.AddComponent<CarSpawnManager>();
        spawner.SpawnWayPointNodes = spawnNodes;
        managers.AddComponent<CarObstacleManager>().CheckPerFrame = 2;
        managers.SetActive(true);
        return spawner;
    }
}
