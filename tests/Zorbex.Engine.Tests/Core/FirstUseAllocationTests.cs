using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;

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
    public void A_delayed_call_prepared_ahead_is_first_asked_for_and_run_without_allocating()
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
    }

    [Fact]
    public void More_delayed_calls_in_one_frame_than_ever_before_allocate_nothing_once_their_room_is_reserved()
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
    }

    [Fact]
    public void Switching_on_more_streams_bodies_and_colliders_at_once_than_ever_before_allocates_nothing()
    {
        // A pool makes each shot and puts it away at once; a heavy exchange of fire later has them all in the
        // air together, more than were ever on before.
        using var host = new HeadlessHost(0.1f);
        host.Runtime.GetSystem<PhysicsWorld>().Gravity = System.Numerics.Vector3.Zero;
        var shots = new List<GameObject>();
        for (var i = 0; i < 600; i++)
        {
            var go = new GameObject("shot");
            go.Transform.Position = new System.Numerics.Vector3(10f * i, 0f, 0f);
            go.AddComponent<ParticleSystem>();
            go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>();
            go.SetActive(false);
            shots.Add(go);
        }
        host.RunFrames(3);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in shots) go.SetActive(true);
        host.RunFrames(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(600, host.Runtime.GetSystem<PhysicsWorld>().BodyCount);
        Assert.Equal(600, host.Runtime.GetSystem<ParticleWorld>().Systems.Count);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void An_animator_switched_off_and_on_again_allocates_nothing()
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
    }
}
