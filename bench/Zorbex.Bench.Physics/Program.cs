/*
 * Times the engine's physics in scenes of 200, 2,000 and 20,000 static colliders, printing a row
 * for each, then times the building of a walkable grid and paths across it. Run places ground,
 * boxes and robots, then repeats one cycle: push the robots, prepare the rays, step the world,
 * cast the queries. Each scene has its own HeadlessHost, disposed when its method ends, and a
 * fixed random seed, so the layout repeats from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

// The layers the game puts its ground and robots on; the engine leaves them unnamed.
const int GroundLayer = 8;
const int RobotLayer = 9;

// One physics step of a busy arena: 12 capsule robots walking among static boxes, plus the step's
// 100 rays (shots, ground checks) and 20 sphere casts. Run by hand: dotnet run -c Release --project bench/Zorbex.Bench.Physics
const int Steps = 1000;

Console.WriteLine("static colliders | step + queries mean | p95      | step only | queries only | alloc/step");
foreach (var count in new[] { 200, 2000, 20000 }) Run(count);
NavBuild();

// Building the walkable grid of a 2,000-box arena of 400 m by 400 m at 1 m cells (done once per arena load).
static void NavBuild()
{
    using var host = new HeadlessHost(0.02f);
    var rnd = new Random(42);
    var ground = new GameObject("ground") { Layer = GroundLayer };
    // The slab is 2 m thick and centred at -1, which puts its top at height 0.
    ground.Transform.Position = new Vector3(200f, -1f, 200f);
    ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
    // Starts at 1 because the ground is the first of the 2,000 boxes.
    for (var i = 1; i < 2000; i++)
    {
        var go = new GameObject("cover");
        go.Transform.Position = new Vector3(rnd.NextSingle() * 400f, rnd.NextSingle() * 3f, rnd.NextSingle() * 400f);
        go.AddComponent<BoxCollider>().Size = new Vector3(1f + rnd.NextSingle() * 3f);
    }
    var clock = Stopwatch.StartNew();
    // The clock starts once the scene is in place, so only the build is timed. The masks split the
    // layers in two: the ground's is walked on, and all others obstruct.
    var grid = Zorbex.Engine.Navigation.NavMesh.Build(new Zorbex.Engine.Navigation.NavMeshBuildSettings
    {
        Min = new Vector3(0f, -5f, 0f), Max = new Vector3(400f, 30f, 400f), CellSize = 1f,
        GroundMask = 1 << GroundLayer, ObstacleMask = ~(1 << GroundLayer),
    });
    var built = clock.Elapsed.TotalMilliseconds;
    var path = new Zorbex.Engine.Navigation.NavMeshPath();
    clock.Restart();
    // The printed figure is the mean of 20 random pairs with no warm-up before them; pairs that
    // find no path count as well.
    for (var i = 0; i < 20; i++)
        Zorbex.Engine.Navigation.NavMesh.CalculatePath(new Vector3(rnd.NextSingle() * 400f, 0f, rnd.NextSingle() * 400f),
            new Vector3(rnd.NextSingle() * 400f, 0f, rnd.NextSingle() * 400f), -1, path);
    Console.WriteLine($"walkable grid 400×400 cells: built in {built:0} ms ({grid.WalkableCount} walkable); a path across it {clock.Elapsed.TotalMilliseconds / 20:0.00} ms");
}

static void Run(int staticCount)
{
    using var host = new HeadlessHost(0.02f);
    var world = host.Runtime.GetSystem<PhysicsWorld>();
    var rnd = new Random(42);
    // The arena grows with the collider count so density (what one query meets) stays arena-like.
    var size = 400f * MathF.Sqrt(staticCount / 2000f);
    // The side comes to about 126 m, 400 m and 1,265 m for the three counts, one collider per 80
    // square metres each time.
    var ground = new GameObject("ground") { Layer = GroundLayer };
    ground.Transform.Position = new Vector3(size / 2f, -1f, size / 2f);
    ground.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
    for (var i = 1; i < staticCount; i++)
    {
        var go = new GameObject("cover");
        go.Transform.Position = new Vector3(rnd.NextSingle() * size, rnd.NextSingle() * 3f, rnd.NextSingle() * size);
        go.Transform.Rotation = Mathx.Euler(0f, rnd.NextSingle() * 360f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(1f + rnd.NextSingle() * 3f, 1f + rnd.NextSingle() * 3f, 1f + rnd.NextSingle() * 3f);
    }
    var robots = new Rigidbody[12];
    for (var i = 0; i < robots.Length; i++)
    {
        var go = new GameObject("robot") { Layer = RobotLayer };
        go.Transform.Position = new Vector3(size / 2f + i * 4f, 3f, size / 2f);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.6f;
        cap.Height = 2.5f;
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the capsules upright while they are pushed about.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        robots[i] = rb;
    }
    host.Step();
    var rays = new (Vector3 Origin, Vector3 Dir)[100];
    var step = new Stopwatch();
    var query = new Stopwatch();
    var samples = new double[Steps];
    var hits = 0;
    long allocated = 0;
    // The 100 negative steps are a warm-up, which leaves s from 0 on as the index into samples.
    for (var s = -100; s < Steps; s++)
    {
        for (var i = 0; i < robots.Length; i++)
        {
            // The push turns by 0.007 radians a step, a little over one full circle in 1,000
            // steps, and neighbouring robots are 0.7 radians apart.
            var angle = (s * 0.01f + i) * 0.7f;
            robots[i].AddForce(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 20f, ForceMode.Acceleration);
        }
        for (var i = 0; i < rays.Length; i++)
        {
            // Rays are made before the clocks start, so random numbers and normalising are not
            // timed. They leave from 1 m above the robots' positions before the step and slant
            // downwards.
            var from = robots[i % robots.Length].Position + Vector3.UnitY;
            rays[i] = (from, Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, -0.3f, rnd.NextSingle() - 0.5f)));
        }
        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        step.Start();
        // Called on the world directly, so the rest of a host frame stays out of the figure.
        world.FixedStep(0.02f);
        step.Stop();
        query.Start();
        // The mask leaves out the robots' layer, so a ray cannot stop at the robot it starts from.
        for (var i = 0; i < rays.Length; i++)
            if (PhysicsApi.Raycast(rays[i].Origin, rays[i].Dir, out _, 300f, ~(1 << RobotLayer))) hits++;
        for (var i = 0; i < 20; i++)
            if (PhysicsApi.SphereCast(rays[i].Origin, 0.5f, rays[i].Dir, out _, 100f, ~(1 << RobotLayer))) hits++;
        query.Stop();
        var t1 = Stopwatch.GetTimestamp();
        if (s < 0)
        {
            // Both clocks add up over the steps, so the warm-up's time must be cleared before the
            // measured ones.
            step.Reset();
            query.Reset();
            continue;
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        samples[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }
    // Ascending order makes index 950 of the 1,000 samples the 95th percentile; the mean is
    // unaffected.
    Array.Sort(samples);
    var mean = samples.Average();
    // The step and query columns divide the summed clocks by Steps, while mean and p95 come from
    // the timestamps around both. The hit total includes the warm-up.
    Console.WriteLine($"{staticCount,16} | {mean,16:0.000} ms | {samples[(int)(Steps * 0.95)],5:0.000} ms | {step.Elapsed.TotalMilliseconds / Steps,6:0.000} ms | {query.Elapsed.TotalMilliseconds / Steps,9:0.000} ms | {allocated / Steps,6} B   (hits {hits})");
}
