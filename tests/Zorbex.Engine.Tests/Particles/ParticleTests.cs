/*
 * Runs particle systems in a headless host with a fixed time step and checks their collisions,
 * seeding, emission and memory use. Make builds a silent system; a test then sets what it needs,
 * emits or plays, steps the host and reads particle counts, collision events or the messages
 * gathered by Hits and HitCount. Collision events belong to the latest step, so the waiting loops
 * stop in the very frame that brings hits. The allocation tests warm the system up first and read
 * the thread's byte counter before any assertion runs.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Tests.Physics;

namespace Zorbex.Engine.Tests.Particles;

public class ParticleTests
{
    private sealed class Hits : Behaviour
    {
        public readonly List<GameObject> Others = new();

        protected internal override void OnParticleCollision(GameObject other) => Others.Add(other);
    }

    /// <summary>
    /// With play on awake and emission both off, particles come only from Emit until a test changes
    /// that. The fixed seed makes the spread repeatable, and world space lets positions be compared
    /// with scene coordinates directly.
    /// </summary>
    private static ParticleSystem Make(Vector3 at, Quaternion facing)
    {
        var go = new GameObject("sparks");
        go.Transform.SetPositionAndRotation(at, facing);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetSeed(5);
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    [Fact]
    public void Particles_hitting_a_collider_report_point_normal_and_collider_to_both_sides()
    {
        using var host = new HeadlessHost(0.02f);
        var floor = Shapes.Floor();
        var floorHits = floor.GameObject.AddComponent<Hits>();
        // Hangs 3 units above the floor's top and looks straight down. The up vector is Z because
        // Y would be parallel to the facing. With a cone angle of 0 the three particles fly down
        // one line and land at (1, 0, 2).
        var ps = Make(new Vector3(1f, 3f, 2f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var ownHits = ps.GameObject.AddComponent<Hits>();
        ps.Collision = true;
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 10f;
        ps.StartLifetime = 2f;
        ps.Emit(3);

        var events = new List<ParticleCollisionEvent>();
        var seen = 0;
        // At 10 units a second the 3 unit drop takes about 0.3 s, or 15 steps of 0.02 s, so 30
        // steps leave room to spare. Stepping on after the first hits would lose them.
        for (var i = 0; i < 30 && seen == 0; i++)
        {
            host.Step();
            seen = ps.GetCollisionEvents(floor.GameObject, events);
        }

        Assert.Equal(3, seen);
        Assert.All(events, e =>
        {
            Assert.Equal(0f, Vector3.Distance(e.Intersection, new Vector3(1f, 0f, 2f)), 3);
            Assert.Equal(1f, e.Normal.Y, 3);
            Assert.Same(floor, e.Collider);
            // The velocity still points down at speed, so it is the one the particle had on
            // arrival.
            Assert.True(e.Velocity.Y < -5f);
        });
        // Three particles hit, yet each side hears one message: it is sent per pair of objects and
        // frame, not per particle. The system is told of the floor and the floor of the system.
        Assert.Equal(new[] { floor.GameObject }, ownHits.Others);
        Assert.Equal(new[] { ps.GameObject }, floorHits.Others);
        // Only about 0.3 s of the 2 s lifetime has passed, so it is the hit that ended the
        // particles.
        Assert.Equal(0, ps.ParticleCount);
        // One more step without hits must empty the event list, or old hits would be read twice.
        host.Step();
        Assert.Equal(0, ps.GetCollisionEvents(floor.GameObject, events));
    }

    [Fact]
    public void Copies_of_one_system_keep_their_own_collisions()
    {
        using var host = new HeadlessHost(0.02f);
        var floor = Shapes.Floor();
        var template = Make(new Vector3(0f, 3f, 0f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        template.Collision = true;
        template.ShapeAngle = 0f;
        template.StartSpeed = 10f;
        template.StartLifetime = 2f;
        var a = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        // Placed 5 units aside but still over the 40 unit wide floor, so b stays without hits only
        // because it fired nothing.
        var b = EngineObject.Instantiate(template.GameObject, new Vector3(5f, 3f, 0f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ)).GetComponent<ParticleSystem>()!;
        var aHits = a.GameObject.AddComponent<Hits>();
        var bHits = b.GameObject.AddComponent<Hits>();
        host.Step();
        a.Emit(2);

        var events = new List<ParticleCollisionEvent>();
        var seen = 0;
        for (var i = 0; i < 30 && seen == 0; i++)
        {
            host.Step();
            seen = a.GetCollisionEvents(floor.GameObject, events);
            // Both queries fill the same list, which is fine as only the returned counts are used.
            Assert.Equal(0, b.GetCollisionEvents(floor.GameObject, events)); // b fired nothing
        }
        Assert.Equal(2, seen);
        Assert.Equal(new[] { floor.GameObject }, aHits.Others);
        Assert.Empty(bHits.Others);
    }

    /// <summary>
    /// Counts in a plain integer because a growing list, as in Hits, would allocate inside the
    /// measured stretch.
    /// </summary>
    private sealed class HitCount : Behaviour
    {
        public int Count;

        protected internal override void OnParticleCollision(GameObject other) => Count++;
    }

    // A gun's shot stream made in code (not a copy) meets a robot's two parts in its first frame of hits.
    [Fact]
    public void A_built_systems_first_hits_on_two_objects_in_one_frame_allocate_nothing()
    {
        using var host = new HeadlessHost(0.02f);
        // The boxes are 2 wide and centred at x = -1.5 and 1.5, so they cover -2.5 to -0.5 and 0.5
        // to 2.5 with a gap of 1 between them.
        var parts = new[] { Shapes.Make(Shapes.Box, TestLayers.Ground, offset: new Vector3(-1.5f, 0f, 0f)), Shapes.Make(Shapes.Box, TestLayers.Ground, offset: new Vector3(1.5f, 0f, 0f)) };
        var counts = parts.Select(p => p.GameObject.AddComponent<HitCount>()).ToArray();
        var ps = Make(new Vector3(0f, 3f, 0f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        ps.Collision = true;
        // A straight stream would fall through the gap at x = 0; the wide cone sends shots to both
        // sides.
        ps.ShapeAngle = 35f;
        ps.StartSpeed = 10f;
        ps.StartLifetime = 2f;
        // Start-up work is done in these frames, before measuring begins. No particle has been
        // emitted yet, so the first hits still fall inside the measured stretch.
        host.RunFrames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(30);
        for (var i = 0; i < 30 && (counts[0].Count == 0 || counts[1].Count == 0); i++) host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check, a run in which nothing was hit would also pass the zero bytes check.
        Assert.All(counts, c => Assert.True(c.Count > 0, "both parts were hit"));
        Assert.Equal(0L, bytes);
    }

    // A kept copy brought back in battle is seeded again as a new copy would be: its shots must fly where a new one's would.
    [Fact]
    public void A_system_seeded_again_allocates_nothing_and_emits_as_a_new_one_of_that_seed()
    {
        using var host = new HeadlessHost(0.02f);
        var down = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var again = Make(Vector3.Zero, down);
        // Leaves the system used: its random state has moved on and its particles are cleared.
        // Seeding with 6 also runs the reseed path once, so first-call costs stay out of the
        // measurement below.
        again.Emit(20);
        again.Clear();
        again.SetSeed(6);

        var before = GC.GetAllocatedBytesForCurrentThread();
        again.SetSeed(11);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        var fresh = Make(Vector3.Zero, down);
        fresh.SetSeed(11);
        // No step runs between emitting and comparing, so these are the velocities given at birth.
        // They are compared in order, so both systems must draw the same random numbers in the
        // same sequence.
        again.Emit(20);
        fresh.Emit(20);
        Assert.Equal(fresh.Particles.ToArray().Select(p => p.Velocity), again.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void Emission_lifetime_stop_and_velocity_over_lifetime()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(Vector3.Zero, Quaternion.Identity);
        // Lies between the fifth and sixth step of 0.1 s, so rounding of the age cannot decide in
        // which frame a particle dies.
        ps.StartLifetime = 0.55f;
        ps.StartSpeed = 0f;
        ps.EmissionEnabled = true;
        ps.RateOverTime = 20f;
        ps.VelocityOverLifetimeEnabled = true;
        ps.VelocityOverLifetime = new Vector3(0f, 0f, 4f);
        ps.Play();
        host.RunFrames(10);
        Assert.True(ps.IsEmitting);
        // Steady state: 20 per second living 0.55 s.
        Assert.InRange(ps.ParticleCount, 10, 12);
        // With a start speed of 0 and the system unrotated at the origin, only the velocity over
        // lifetime moves a particle: at age 0.3 its z is 1.2.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(4f * p.Age, p.Position.Z, 3));

        // A plain stop ends emission but lets living particles finish, so the system still counts
        // as playing. Six frames are 0.6 s, longer than the 0.55 s lifetime, after which it is no
        // longer playing.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        host.RunFrames(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // Emit works on a stopped system too; stopping with clear removes the particles at once,
        // without a step.
        ps.Emit(5);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    // A system made at load under an object that stays off until battle (a robot's damage smoke),
    // and a copy of one made off: switched on, they allocate nothing, that frame or after.
    [Theory]
    [InlineData(false, 10f)] // room enough from the start: its randomness and first frame
    [InlineData(false, 300f)] // 301 alive at once: more room than a system starts with
    [InlineData(true, 300f)]
    public void A_system_first_switched_on_in_battle_allocates_nothing(bool copy, float rate)
    {
        using var host = new HeadlessHost(0.02f);
        var holder = new GameObject("smoke holder");
        holder.SetActive(false);
        var ps = Make(new Vector3(0f, 2f, 0f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        // Moved under the inactive holder before play on awake is turned on, so the system cannot
        // start until the holder is switched on.
        ps.Transform.SetParent(holder.Transform);
        ps.PlayOnAwake = true;
        ps.EmissionEnabled = true;
        ps.RateOverTime = rate;
        ps.StartLifetime = 1f;
        ps.StartSpeed = 4f;
        if (copy)
        {
            var made = EngineObject.Instantiate(holder);
            EngineObject.Destroy(holder);
            holder = made;
            // The copy is inactive like its holder, so the search has to include inactive objects.
            ps = holder.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        }
        host.RunFrames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        // 60 frames are 1.2 s, longer than the 1 s lifetime, so the count has levelled off near
        // the rate: about 300 for a rate of 300, against the 240 asked for below.
        host.RunFrames(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ps.ParticleCount > rate * 0.8f, "the system emitted");
        Assert.Equal(0L, bytes);
    }
}
