using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Tests.Physics;

namespace Zorbex.Engine.Tests.Particles;

/// <summary>A destroyed copy's particle room and hit lists go to the next copy, which works as a fresh one.</summary>
public class ParticleRoomReuseTests
{
    private sealed class HitCount : Behaviour
    {
        public int Count;

        protected internal override void OnParticleCollision(GameObject other) => Count++;
    }

    private static ParticleSystem Template()
    {
        var go = new GameObject("shot sparks");
        go.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Collision = true;
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 10f;
        ps.StartLifetime = 2f;
        return ps;
    }

    // Steps until the copy's particles met the floor; returns that frame's hits, which all lie on the floor.
    private static int FireAtFloor(HeadlessHost host, ParticleSystem ps, GameObject floor, int particles)
    {
        var events = new List<ParticleCollisionEvent>();
        ps.Emit(particles);
        var seen = 0;
        for (var i = 0; i < 30 && seen == 0; i++)
        {
            host.Step();
            seen = ps.GetCollisionEvents(floor, events);
        }
        Assert.All(events, e => Assert.Equal(0f, e.Intersection.Y, 3));
        return seen;
    }

    [Fact]
    public void A_copy_made_after_one_was_destroyed_takes_its_room_and_reports_only_its_own_hits()
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.Runtime.GetSystem<ParticleWorld>();
        var floor = Shapes.Floor().GameObject.AddComponent<HitCount>();
        var template = Template();
        var first = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        host.Step();
        Assert.Equal(3, FireAtFloor(host, first, floor.GameObject, 3));
        Assert.Equal(1, floor.Count);
        // Destroyed with particles in the air: they go with it.
        first.Emit(2);
        host.Step();
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Equal(2, world.SpareRooms); // the particle room and the hit lists

        var second = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, world.SpareRooms);
        Assert.Equal(0, second.ParticleCount);
        var events = new List<ParticleCollisionEvent>();
        Assert.Equal(0, second.GetCollisionEvents(floor.GameObject, events));
        host.Step();
        // A call on the destroyed copy neither fails nor reaches the room it gave away.
        first.Emit(5);
        first.Play();
        Assert.Equal(0, second.ParticleCount);

        Assert.Equal(4, FireAtFloor(host, second, floor.GameObject, 4));
        Assert.Equal(2, floor.Count);
    }

    [Fact]
    public void A_room_waits_only_for_a_copy_of_its_own_length()
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.Runtime.GetSystem<ParticleWorld>();
        var small = Template();
        small.SendCollisionMessages = false;
        var large = Template();
        large.SendCollisionMessages = false;
        large.EmissionEnabled = true;
        large.RateOverTime = 200f; // 401 alive at once: a room of 512
        large.PlayOnAwake = false;

        EngineObject.DestroyImmediate(EngineObject.Instantiate(large.GameObject));
        Assert.Equal(1, world.SpareRooms);
        var copy = EngineObject.Instantiate(small.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(1, world.SpareRooms);
        EngineObject.DestroyImmediate(EngineObject.Instantiate(large.GameObject));
        Assert.Equal(1, world.SpareRooms);
        host.Step();
        copy.Emit(3);
        Assert.Equal(3, copy.ParticleCount);
    }

    // A shot that blows up on its first hit: it goes at once and its blast, made in the same call, is a copy of it.
    private sealed class GoesOnHit : Behaviour
    {
        public GameObject? Template;
        public ParticleSystem? Blast;

        protected internal override void OnParticleCollision(GameObject other)
        {
            if (Blast is not null || Template is null) return;
            EngineObject.DestroyImmediate(GameObject);
            Blast = EngineObject.Instantiate(Template).GetComponent<ParticleSystem>();
        }
    }

    [Fact]
    public void A_system_destroyed_by_its_own_hit_hands_its_room_to_a_copy_made_in_that_call()
    {
        using var host = new HeadlessHost(0.02f);
        var floor = Shapes.Floor();
        var template = Template();
        var shot = EngineObject.Instantiate(template.GameObject);
        var goes = shot.AddComponent<GoesOnHit>();
        goes.Template = template.GameObject;
        host.Step();
        var ps = shot.GetComponent<ParticleSystem>()!;
        ps.Emit(3);
        for (var i = 0; i < 30 && goes.Blast is null; i++) host.Step();

        Assert.True(shot.IsDestroyed);
        var blast = goes.Blast!;
        host.Step();
        Assert.Equal(2, FireAtFloor(host, blast, floor.GameObject, 2));
    }
}
