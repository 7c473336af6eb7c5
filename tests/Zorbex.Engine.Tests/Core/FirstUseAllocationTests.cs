using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Core;

/// <summary>
/// The first time something happens in a running game (a kind of delayed call, more shots in the air than
/// ever, an animator switched on again) finds its room made beforehand: the frame it happens in allocates nothing.
/// </summary>
public class FirstUseAllocationTests
{
    // Their own types: open calls are made once per type and name, so no other test may have made these.
    private sealed class Rare : Behaviour
    {
        public int Calls;

        public void later() => Calls++;
    }

    private sealed class Burst : Behaviour
    {
        public int Calls;

        public void tick() => Calls++;
    }

    [Fact]
    public void A_delayed_call_prepared_ahead_is_first_asked_for_and_run_without_allocating() => OwnThread.Run(() =>
    {
        using var host = new HeadlessHost(0.1f);
        Assert.True(Behaviour.PrepareDelayedCall(typeof(Rare), nameof(Rare.later)));
        Assert.False(Behaviour.PrepareDelayedCall(typeof(Rare), "missing"));
        Assert.False(Behaviour.PrepareDelayedCall(typeof(string), "Trim"));
        host.Runtime.ReserveDelayedCalls(8);
        var rare = new GameObject("rare").AddComponent<Rare>();
        // The scheduler's own code run a few times first, by another kind: its own first calls allocate a little once a process.
        var other = rare.GameObject.AddComponent<Burst>();
        for (var i = 0; i < 3; i++) other.Invoke(nameof(Burst.tick), 0f);
        host.RunFrames(3);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        rare.Invoke(nameof(Rare.later), 0f);
        host.RunFrames(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(1, rare.Calls);
        Assert.Equal(0L, bytes);
    });

    [Fact]
    public void More_delayed_calls_in_one_frame_than_ever_before_allocate_nothing_once_their_room_is_reserved() => OwnThread.Run(() =>
    {
        using var host = new HeadlessHost(0.1f);
        var burst = new GameObject("burst").AddComponent<Burst>();
        burst.Invoke(nameof(Burst.tick), 0f); // the kind made, one call's room used
        host.RunFrames(2);
        host.Runtime.ReserveDelayedCalls(64);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) burst.Invoke(nameof(Burst.tick), 0.05f * i);
        host.RunFrames(40);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(61, burst.Calls);
        Assert.Equal(0L, bytes);
    });

    /// <param name="wokeFirst">
    /// True: a pool makes each shot awake and puts it away at once. False: a gun's hit flash, made switched
    /// off under its gun, is first switched on (and wakes) in the middle of a battle.
    /// </param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_on_more_streams_bodies_colliders_and_lines_at_once_than_ever_before_allocates_nothing(bool wokeFirst) => OwnThread.Run(() =>
    {
        static List<GameObject> Shots(int count, bool wokeFirst)
        {
            var shots = new List<GameObject>();
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject("shot");
                go.Transform.Position = new System.Numerics.Vector3(10f * i, 0f, 0f);
                if (!wokeFirst) go.SetActive(false);
                go.AddComponent<ParticleSystem>();
                go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>();
                go.AddComponent<LineRenderer>();
                go.SetActive(false);
                shots.Add(go);
            }
            return shots;
        }

        // The same switching on, done once in an earlier world with a few shots: what the process does the first
        // time it runs that code (its first calls, its types made ready) is not what this counts.
        using (var earlier = new HeadlessHost(0.1f))
        {
            earlier.Runtime.GetSystem<PhysicsWorld>().Gravity = System.Numerics.Vector3.Zero;
            var few = Shots(4, wokeFirst);
            earlier.RunFrames(3);
            foreach (var go in few) go.SetActive(true);
            earlier.RunFrames(2);
        }

        // A heavy exchange of fire later has them all on together, more than were ever on before. Each try is a
        // fresh world whose lists start as small as ever, so room that was not made beforehand allocates in every
        // try; a try that allocates only because the busy machine's runtime did something of its own on this
        // thread in that frame (once a process) is tried again, in a new world.
        var seen = new List<long>();
        for (var attempt = 0; attempt < 3 && (seen.Count == 0 || seen[^1] != 0); attempt++)
        {
            using var host = new HeadlessHost(0.1f);
            host.Runtime.GetSystem<PhysicsWorld>().Gravity = System.Numerics.Vector3.Zero;
            var shots = Shots(600, wokeFirst);
            host.RunFrames(3);

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            foreach (var go in shots) go.SetActive(true);
            host.RunFrames(2);
            seen.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);

            Assert.Equal(600, host.Runtime.GetSystem<PhysicsWorld>().BodyCount);
            Assert.Equal(600, host.Runtime.GetSystem<ParticleWorld>().Systems.Count);
            Assert.Equal(600, host.Runtime.GetSystem<RenderWorld>().Renderers.Count);
        }
        Assert.True(seen[^1] == 0, "bytes allocated by each try: " + string.Join(", ", seen));
    });

    [Fact]
    public void An_animator_switched_off_and_on_again_allocates_nothing() => OwnThread.Run(() =>
    {
        using var host = new HeadlessHost(0.125f);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var top = c.AddLayer("Top");
        top.AddState("Open", new AnimationClip("open", 0.5f));
        top.AddState("Shut", new AnimationClip("shut", 0.5f));
        var go = new GameObject("pole");
        go.AddComponent<Animator>().Controller = c;
        host.RunFrames(3);
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            go.SetActive(false);
            host.Step();
            go.SetActive(true);
            host.Step();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0L, bytes);
    });

    [Fact]
    public void Room_for_streams_bodies_colliders_and_lines_follows_the_parts_made_woken_or_not_and_templates_aside()
    {
        using var host = new HeadlessHost(0.1f);
        var particles = host.Runtime.GetSystem<ParticleWorld>();
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        var render = host.Runtime.GetSystem<RenderWorld>();
        static GameObject Part(string name, bool on)
        {
            var go = new GameObject(name);
            go.SetActive(on);
            go.AddComponent<ParticleSystem>();
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>();
            go.AddComponent<LineRenderer>();
            return go;
        }
        Content.Register("Assets/Test/FirstUse/Flash.prefab", () => Part("flash", false));
        var template = Content.Load("Assets/Test/FirstUse/Flash.prefab")!;
        var woken = Part("woken", true);
        var asleep = Part("asleep", false);
        var copy = EngineObject.Instantiate(template);
        var holder = new GameObject("gun");
        EngineObject.Instantiate(asleep).Transform.SetParent(holder.Transform, false);
        host.Step();
        Assert.Equal((4, 4, 4, 4), (particles.SystemsMade, physics.BodiesMade, physics.CollidersMade, render.RenderersMade));

        // Destroyed, asleep or not, each gives its room back: a robot's parts made and lost at every respawn
        // would otherwise grow the lists for ever.
        EngineObject.Destroy(woken);
        EngineObject.Destroy(asleep);
        EngineObject.Destroy(copy);
        EngineObject.Destroy(holder);
        host.Step();
        Assert.Equal((0, 0, 0, 0), (particles.SystemsMade, physics.BodiesMade, physics.CollidersMade, render.RenderersMade));

        var part = Part("part", false);
        EngineObject.Destroy(part.GetComponent<ParticleSystem>()!);
        host.Step();
        Assert.Equal((0, 1, 1, 1), (particles.SystemsMade, physics.BodiesMade, physics.CollidersMade, render.RenderersMade));
    }

    [Fact]
    public void The_first_overlap_and_ray_of_a_battle_that_meet_several_parts_allocate_nothing() => OwnThread.Run(() =>
    {
        // A blast among a crowd: the first area blast of a process met its query's result list with no room.
        // The query code has run before, in another world that met one part.
        var overlap = new Collider[16];
        var hits = new RaycastHit[16];
        using (var earlier = new HeadlessHost(0.1f))
        {
            new GameObject("part").AddComponent<SphereCollider>();
            earlier.Step();
            Zorbex.Engine.Physics.Physics.OverlapSphereNonAlloc(System.Numerics.Vector3.Zero, 10f, overlap);
            Zorbex.Engine.Physics.Physics.RaycastNonAlloc(new System.Numerics.Vector3(-10f, 0f, 0f), System.Numerics.Vector3.UnitX, hits, 20f);
        }
        using var host = new HeadlessHost(0.1f);
        for (var i = 0; i < 12; i++)
        {
            var part = new GameObject("part");
            part.Transform.Position = new System.Numerics.Vector3(i - 6f, 0f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }
        host.Step();

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var met = Zorbex.Engine.Physics.Physics.OverlapSphereNonAlloc(System.Numerics.Vector3.Zero, 10f, overlap);
        var crossed = Zorbex.Engine.Physics.Physics.RaycastNonAlloc(new System.Numerics.Vector3(-10f, 0f, 0f), System.Numerics.Vector3.UnitX, hits, 20f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal((12, 12), (met, crossed));
        Assert.Equal(0L, bytes);
    });
}
