/*
 * Runs small physics scenes in a HeadlessHost and checks where bodies end up and which callbacks
 * they receive. Each test opens its host first, builds objects, advances time with RunSeconds,
 * RunFrames or Step, and only then reads positions, velocities or logs. Body makes single-collider
 * rigid bodies with rotation frozen, so expected heights follow from the shape sizes alone.
 * Recorder, added to an object, logs the collision and trigger callbacks that object gets.
 * Expected numbers are mostly plain geometry, so changing a size, speed or run time means working
 * them out again.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Engine.Tests.Physics;

public class SimulationTests
{
    /// <summary>
    /// Logs callbacks as short strings in arrival order, so one list comparison checks kind,
    /// partner and order together.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        // What the hook saw, copied: the world reuses the collision for the next one.
        public readonly List<(ContactPoint Contact, Vector3 RelativeVelocity)> Collisions = new();

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Events.Add("collide:" + collision.GameObject.Name);
            Collisions.Add((collision.GetContact(0), collision.RelativeVelocity));
        }

        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);

        protected internal override void OnTriggerStay(Collider other)
        {
            // Folds a run of stays with the same partner into one entry, since their number
            // depends on the step length. Enter, stay, stay, stay, exit is logged as enter, stay,
            // exit; a stay arriving after the exit would still show up as a new entry.
            if (Events.Count == 0 || Events[^1] != "stay:" + other.Name) Events.Add("stay:" + other.Name);
        }

        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
    }

    /// <summary>
    /// Centre to bottom is 0.5 for the sphere and box and 1 for the capsule (half its height of 2).
    /// Any shape name other than "sphere" or "box" gives the capsule.
    /// </summary>
    private static Rigidbody Body(string shape, Vector3 position, string name = "body")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(1f); break;
            default:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                cap.Height = 2f;
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // Keeps boxes and capsules upright, so they rest at half their height instead of tipping
        // over.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    /// <summary>
    /// The last value is the shape's centre-to-bottom distance, which is the resting height over
    /// ground whose surface is at y = 0.
    /// </summary>
    [Theory]
    [InlineData("sphere", "box", 0.5f)]
    [InlineData("box", "box", 0.5f)]
    [InlineData("capsule", "box", 1f)]
    [InlineData("sphere", "field", 0.5f)]
    [InlineData("capsule", "field", 1f)]
    [InlineData("box", "field", 0.5f)]
    public void A_dropped_body_comes_to_rest_on_the_ground(string shape, string ground, float restHeight)
    {
        using var host = new HeadlessHost();
        if (ground == "box") Shapes.Floor();
        else Shapes.Make(Shapes.Field);
        var rb = Body(shape, new Vector3(0.3f, 6f, -0.2f));

        host.RunSeconds(3f);

        Assert.Equal(restHeight, rb.Position.Y, 2);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // The drop is straight down, so the contact must not push the body sideways either.
        Assert.Equal(0.3f, rb.Position.X, 2);
    }

    [Fact]
    public void A_fast_falling_body_does_not_pass_through_a_thin_floor()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("thin");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
        var rb = Body("sphere", new Vector3(0f, 3f, 0f));
        // With steps of 0.02 s the ball moves 1.2 m a step, more than the floor's thickness and
        // the ball's diameter together (1.1 m). Testing for overlap only at the end of each step
        // could therefore miss the floor.
        rb.Velocity = new Vector3(0f, -60f, 0f);
        host.RunSeconds(1f);
        // Half the floor's thickness plus the radius: 0.05 + 0.5.
        Assert.Equal(0.55f, rb.Position.Y, 2);
    }

    [Fact]
    public void A_capsule_pushed_into_a_wall_slides_along_it()
    {
        using var host = new HeadlessHost();
        Shapes.Floor();
        var wall = new GameObject("wall");
        // The wall is 1 thick, so its near face is at z = 5 and a capsule of radius 0.5 must stop
        // with its centre at 4.5.
        wall.Transform.Position = new Vector3(0f, 2f, 5.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 4f, 1f);
        var rb = Body("capsule", new Vector3(0f, 1f, 3f));
        // A push at 45 degrees, about 8.5 along each of x and z: the wall takes the z part, and
        // the x part has to survive as sliding.
        var push = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 12f;

        for (var i = 0; i < 120; i++)
        {
            rb.AddForce(push, ForceMode.Acceleration);
            host.Step();
        }

        Assert.True(rb.Position.Z <= 4.5f + 1e-3f, $"went into the wall: {rb.Position}");
        Assert.True(rb.Position.Z > 4.4f, $"did not reach the wall: {rb.Position}");
        Assert.True(rb.Position.X > 4f, $"did not slide: {rb.Position}");
        Assert.Equal(1f, rb.Position.Y, 2);
    }

    [Fact]
    public void Collision_enter_reports_contact_points_to_both_sides_once()
    {
        using var host = new HeadlessHost();
        var floor = Shapes.Floor();
        var floorLog = floor.GameObject.AddComponent<Recorder>();
        var rb = Body("sphere", new Vector3(1f, 2f, 2f), "ball");
        var ballLog = rb.GameObject.AddComponent<Recorder>();

        // Long enough for the ball to land and lie still for a while, so a repeated enter during
        // resting contact would show in the logs.
        host.RunSeconds(2f);

        Assert.Equal(new[] { "collide:floor" }, ballLog.Events);
        Assert.Equal(new[] { "collide:ball" }, floorLog.Events);
        var contact = ballLog.Collisions[0].Contact;
        // The lowest point of a ball centred over (1, 2) touches the floor's top there; rounding
        // to one decimal allows about 0.05 of error.
        Assert.Equal(0f, Vector3.Distance(contact.Point, new Vector3(1f, 0f, 2f)), 1);
        // The normal points towards the object that receives the callback: up for the ball, and
        // down for the floor below.
        Assert.Equal(1f, contact.Normal.Y, 3);
        Assert.Same(rb.GetComponent<Collider>(), contact.ThisCollider);
        Assert.Equal(-1f, floorLog.Collisions[0].Contact.Normal.Y, 3);
        // The ball is stopped by the contact, so a clearly downward value shows that the velocity
        // is the one from before the stop.
        Assert.True(ballLog.Collisions[0].RelativeVelocity.Y < -1f);
    }

    [Fact]
    public void A_body_through_a_trigger_gets_enter_stay_exit_in_order()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        // The zone spans z = 3 to 7. A ball of radius 0.5 moving at 5 m/s from z = 0 touches it at
        // 2.5 (0.5 s), leaves at 7.5 (1.5 s) and reaches 12.5 by the end of the run.
        zone.Transform.Position = new Vector3(0f, 0f, 5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        var rb = Body("sphere", Vector3.Zero, "ball");
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 5f);
        var ballLog = rb.GameObject.AddComponent<Recorder>();

        host.RunSeconds(2.5f);

        Assert.Equal(new[] { "enter:ball", "stay:ball", "exit:ball" }, zoneLog.Events);
        Assert.Equal(new[] { "enter:zone", "stay:zone", "exit:zone" }, ballLog.Events);
        Assert.True(rb.Position.Z > 12f, "a trigger must not stop the body");
    }

    [Fact]
    public void A_body_destroyed_inside_a_trigger_gives_the_trigger_its_exit()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 3f;
        trigger.IsTrigger = true;
        var log = zone.AddComponent<Recorder>();
        // The ball starts inside the zone, so its enter has to come from the overlap alone,
        // without crossing the surface.
        var rb = Body("sphere", Vector3.Zero, "ball");
        rb.UseGravity = false;
        host.RunFrames(5);
        EngineObject.Destroy(rb.GameObject);
        // The exit is expected while the world steps on after the destruction; only the zone's log
        // is checked, as the ball is gone.
        host.RunFrames(5);
        Assert.Equal(new[] { "enter:ball", "stay:ball", "exit:ball" }, log.Events);
    }

    [Fact]
    public void Ignored_layers_and_ignored_pairs_pass_through_each_other()
    {
        using var host = new HeadlessHost();
        var floor = Shapes.Floor();
        // Three balls 3 apart, too far to touch each other: a is let through by its layer, b by
        // its collider pair, and c, with neither, shows that the floor still holds the rest.
        var a = Body("sphere", new Vector3(0f, 2f, 0f), "a");
        a.GameObject.Layer = TestLayers.Robot;
        var b = Body("sphere", new Vector3(3f, 2f, 0f), "b");
        PhysicsApi.IgnoreLayerCollision(TestLayers.Robot, TestLayers.Ground);
        PhysicsApi.IgnoreCollision(b.GetComponent<Collider>()!, floor);
        var c = Body("sphere", new Vector3(6f, 2f, 0f), "c");

        host.RunSeconds(1f);

        Assert.True(a.Position.Y < -1f);
        Assert.True(b.Position.Y < -1f);
        Assert.Equal(0.5f, c.Position.Y, 2);
        // Asks with the layers swapped, so the setting must hold in both orders.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(TestLayers.Ground, TestLayers.Robot));
    }

    [Fact]
    public void Forces_drag_kinematic_and_constraints()
    {
        using var host = new HeadlessHost();
        var rb = Body("sphere", Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        // VelocityChange leaves mass out: 4 is added as it is. The impulse below is divided by the
        // mass, 4 / 2 = 2, which makes 6. Both are read without a step, so they must act at once.
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(4f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(6f, rb.Velocity.X, 4);
        rb.Velocity = Vector3.Zero;
        // 50 steps of 0.02 s make one second, so 2 m/s² gives 2 m/s whatever the mass. The force
        // is added again before each step.
        for (var i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Acceleration);
            host.Step(0.02f);
        }
        Assert.Equal(2f, rb.Velocity.Z, 2);

        // The body still moves at 2 m/s along z here, so the freeze has to hold against existing
        // velocity.
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var z = rb.Position.Z;
        host.RunFrames(10);
        Assert.Equal(z, rb.Position.Z, 4);

        rb.Constraints = RigidbodyConstraints.None;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // Drag of 5 over 2 s shrinks the speed by about e^-10, from 10 to well under 0.001.
        rb.Drag = 5f;
        host.RunSeconds(2f);
        Assert.True(rb.Velocity.X < 0.01f);

        var k = Body("box", new Vector3(0f, 10f, 0f), "kinematic");
        k.IsKinematic = true;
        host.RunSeconds(1f);
        Assert.Equal(10f, k.Position.Y, 4);
    }

    [Fact]
    public void A_car_on_four_wheels_stands_on_its_suspension_and_drives()
    {
        using var host = new HeadlessHost();
        Shapes.Floor(200f);
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 1.2f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var wheels = new List<WheelCollider>();
        // The first two wheels are the front pair, at positive z.
        foreach (var (x, z) in new[] { (-1f, 1.5f), (1f, 1.5f), (-1f, -1.5f), (1f, -1.5f) })
        {
            var w = new GameObject("wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.4f;
            wc.SuspensionDistance = 0.3f;
            wheels.Add(wc);
        }

        host.RunSeconds(3f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Lying on its hull, the car would sit at 0.25, half the box's height; wheel centres are
        // at 0.4. Anything from 0.45 up means the springs carry it.
        Assert.InRange(rb.Position.Y, 0.45f, 0.75f);
        wheels[0].GetWorldPose(out var pose, out _);
        // The wheel's centre is one radius above the floor, so the wheel touches it without
        // sinking in.
        Assert.Equal(0.4f, pose.Y, 2);

        foreach (var w in wheels) w.MotorTorque = 800f;
        host.RunSeconds(2f);
        Assert.True(rb.Position.Z > 2f, $"did not drive: {rb.Position}");
        Assert.True(MathF.Abs(rb.Position.X) < 0.1f);
        Assert.True(wheels[0].Rpm > 0f);
    }

    /// <summary>
    /// Rotation is left free here, unlike in the test above, so uneven suspension or drive forces
    /// could tip the car.
    /// </summary>
    [Fact]
    public void A_free_car_turns_with_its_steered_wheels_and_stays_level()
    {
        using var host = new HeadlessHost();
        Shapes.Floor(200f);
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 1.2f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-1f, 1.5f), (1f, 1.5f), (-1f, -1.5f), (1f, -1.5f) })
        {
            var w = new GameObject("wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.4f;
            wheels.Add(wc);
        }
        host.RunSeconds(2f);
        // The settled height is measured rather than fixed, as the suspension keeps its default
        // travel; driving and turning must not change it.
        var height = rb.Position.Y;
        foreach (var w in wheels) w.MotorTorque = 800f;
        // Only the front pair steers; a positive angle turns towards positive x.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;

        host.RunSeconds(1.5f);

        var e = rb.Transform.EulerAngles;
        Assert.InRange(e.Y, 20f, 120f);
        // Euler angles may wrap, so a tilt of −0.5 can read as 359.5; DeltaAngle brings it back to
        // −0.5 before the comparison.
        Assert.True(Mathx.DeltaAngle(0f, e.X) is > -1f and < 1f && Mathx.DeltaAngle(0f, e.Z) is > -1f and < 1f, $"tipped: {e}");
        Assert.Equal(height, rb.Position.Y, 2);
        Assert.True(rb.Position.X > 1f, "a right turn goes right");
    }

    [Fact]
    public void Bodies_push_each_other_by_mass_and_a_kinematic_body_pushes_without_yielding()
    {
        // One physics step per frame, so each MovePosition is one step's move.
        using var host = new HeadlessHost(0.02f);
        // Without friction nothing slows the balls, so their speeds after the hit depend only on
        // the masses.
        Shapes.Floor().Friction = 0f;
        var heavy = Body("sphere", new Vector3(-2f, 0.5f, 0f), "heavy");
        heavy.Mass = 4f;
        var light = Body("sphere", new Vector3(2f, 0.5f, 0f), "light");
        heavy.GetComponent<Collider>()!.Friction = 0f;
        light.GetComponent<Collider>()!.Friction = 0f;
        heavy.Velocity = new Vector3(3f, 0f, 0f);
        light.Velocity = new Vector3(-3f, 0f, 0f);
        // The 3 m between the surfaces closes at 6 m/s, so they meet after 0.5 s and have a second
        // to move on together.
        host.RunSeconds(1.5f);
        Assert.True(light.Position.X - heavy.Position.X >= 0.99f, "overlapping after the hit");
        // Momentum 4·3 − 1·3 = 9 shared by 5 kg: both move on at 1.8 m/s.
        Assert.Equal(1.8f, heavy.Velocity.X, 1);
        Assert.Equal(1.8f, light.Velocity.X, 1);

        var pusher = Body("box", new Vector3(0f, 0.5f, 5f), "pusher");
        pusher.IsKinematic = true;
        var crate = Body("box", new Vector3(1.5f, 0.5f, 5f), "crate");
        // 50 moves of 0.05 take the pusher 2.5 m. It closes the 0.5 gap in the first 10 and then
        // drives the crate, whose centre must stay one box width ahead, at about 3.5.
        for (var i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0f, 0f));
            host.Step();
        }
        Assert.Equal(2.5f, pusher.Position.X, 2);
        Assert.True(crate.Position.X >= 3.49f, $"crate at {crate.Position}");
    }
}
