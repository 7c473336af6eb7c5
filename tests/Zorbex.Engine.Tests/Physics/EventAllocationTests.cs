/*
 * Drops a ball again and again through a trigger zone onto a floor and checks that the resulting
 * messages cost no memory. Counter components on the ball and the floor tally what they are told.
 * A few drops warm everything up, then the counters and the thread's allocated bytes are noted and
 * five more drops are measured. The counts prove that the events really happened, so zero bytes
 * cannot come from a quiet run.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Tests.Physics;

public class EventAllocationTests
{
    // Counts what it is told and reads the collision as a hook would, keeping nothing.
    private sealed class Counter : Behaviour
    {
        public int Collisions, TriggerEnters, TriggerExits;
        public Vector3 LastPoint;
        public Collider? LastOther;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Collisions++;
            LastPoint = collision.GetContact(0).Point;
            LastOther = collision.Collider;
        }

        protected internal override void OnTriggerEnter(Collider other) => TriggerEnters++;

        protected internal override void OnTriggerExit(Collider other) => TriggerExits++;
    }

    [Fact]
    public void Collision_and_trigger_enters_and_exits_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(1f / 50f);
        var floor = Shapes.Floor();
        var floorLog = floor.GameObject.AddComponent<Counter>();
        // A trigger the ball falls through on its way down to the floor.
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // The zone spans y 1.25 to 1.75. The ball, of radius 0.5, starts at 3 with its lowest
        // point at 2.5 and rests with its top at 1, so it is clear of the zone at both ends.
        box.Size = new Vector3(2f, 0.5f, 2f);
        box.IsTrigger = true;
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var ballLog = ball.AddComponent<Counter>();

        // Each drop: through the trigger (enter, exit), onto the floor (one enter a side), then lifted again.
        void Drops(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Lifting the ball ends its contact with the floor, so the next landing is a new
                // enter. Clearing the velocity makes the drops alike, and 60 frames give it 1.2 s
                // to fall and settle.
                rb.Position = new Vector3(0f, 3f, 0f);
                rb.Velocity = Vector3.Zero;
                host.RunFrames(60);
            }
        }

        Drops(3);
        // The warm-up drops are already in the counters, so the checks below compare differences.
        var before = (ballLog.Collisions, ballLog.TriggerEnters, ballLog.TriggerExits, floorLog.Collisions);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Drops(5);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Exactly one enter per drop: a second one after a bounce would fail here.
        Assert.Equal(before.Item1 + 5, ballLog.Collisions);
        Assert.Equal(before.Item4 + 5, floorLog.Collisions);
        Assert.Equal(before.Item2 + 5, ballLog.TriggerEnters);
        Assert.Equal(before.Item3 + 5, ballLog.TriggerExits);
        Assert.Same(floor, ballLog.LastOther);
        Assert.Equal(0f, ballLog.LastPoint.Y, 1);
        Assert.Equal(0L, bytes);
    }
}
