/*
 * Tests the wreck left by a destroyed robot, the order of gun slots, and the completeness of the
 * robot models. The wreck test builds a small body by hand and follows it through falling,
 * landing, losing its collider and sinking, all timed in frames. The other two read slots from a
 * bare hierarchy and from each registered design.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

public class WreckAndSlotTests
{
    /// <summary>
    /// Builds a wreck with one collider on the root and one on a child. init must leave the root's
    /// collider on and switch the child's off, so both are returned for checking.
    /// </summary>
    private static (DeadRobotControl wreck, Rigidbody body, Collider main, Collider part, Animator anim) Wreck(float height)
    {
        var go = new GameObject("wreck") { Layer = GameLayers.Passive };
        var main = go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var anim = go.AddComponent<Animator>();
        anim.Controller = RobotModelBuilder.controller();
        var child = new GameObject("armorPlate") { Layer = GameLayers.Passive };
        child.Transform.SetParent(go.Transform, false);
        var part = child.AddComponent<BoxCollider>();
        go.Transform.Position = new Vector3(0f, height, 0f);
        body.Position = go.Transform.Position;
        var wreck = go.AddComponent<DeadRobotControl>();
        wreck.init(anim, 0.5f, 0.45f);
        return (wreck, body, main, part, anim);
    }

    [Fact]
    public void WreckFallsStraightDownReportsAirUntilLandingAndLosesItsColliderAt8s()
    {
        // With frames of 0.02 s, 5 frames are 0.1 s and 150 are 3 s. The counts below rest on this
        // value.
        using var f = new RobotFixture(0.02f);
        RobotFixture.Ground();
        var (_, body, main, part, anim) = Wreck(12f);
        f.Host.Step();
        var x0 = body.Position.X;
        // The push lasts one physics step: 6 * 0.02 = 0.12 along X, just inside the 0.13 allowed
        // below.
        body.Velocity = new Vector3(6f, 0f, 3f); // an explosion's push
        Assert.False(part.Enabled);
        Assert.True(main.Enabled);
        f.Host.RunFrames(5);
        Assert.True(anim.GetBool("IsInAir"));
        Assert.Equal(0f, body.Velocity.X);
        Assert.Equal(0f, body.Velocity.Z);
        f.Host.RunFrames(150); // 3 s: landed
        Assert.False(anim.GetBool("IsInAir"));
        Assert.InRange(body.Position.Y, -0.1f, 1f);
        // The push acts for the one physics step before the wreck's frame; after that it only falls.
        Assert.InRange(body.Position.X, x0, x0 + 0.13f);
        // 1 + 5 + 150 + 260 = 416 frames, or 8.32 s, just past the moment the collider goes.
        f.Host.RunFrames(260); // past 8 s from the start
        Assert.False(main.Enabled);
        f.Host.RunFrames(50);
        // With its collider off nothing carries the body any more, so gravity takes it below the
        // surface.
        Assert.True(body.Position.Y < -0.5f); // sinking through the ground
    }

    [Fact]
    public void SlotsAreOrderedByTheLastCharacterOfTheirNames()
    {
        using var f = new RobotFixture();
        var model = new GameObject("model");
        // Added out of order, so that plain hierarchy order would fail.
        foreach (var name in new[] { "gunSlot3", "gunSlot1", "gunSlot2" })
        {
            var slot = new GameObject(name);
            slot.AddComponent<GunSlot>();
            slot.Transform.SetParent(model.Transform, false);
        }
        var ordered = GunSlot.orderedSlots(model);
        Assert.Equal(["gunSlot1", "gunSlot2", "gunSlot3"], ordered.Select(t => t!.GameObject.Name));
    }

    [Fact]
    public void EveryDesignRobotHasAModelWithItsSlotsAndAMenuVariant()
    {
        using var f = new RobotFixture();
        RobotContent.registerAll();
        foreach (var row in RobotModelBuilder.designRows())
        {
            var model = Zorbex.Engine.Content.Instantiate(row.ModelAddress, Vector3.Zero, Quaternion.Identity)!;
            var pc = model.GetComponent<PlayerControl>()!;
            Assert.NotNull(pc.headTrans);
            Assert.NotNull(pc.camHeadTrans);
            Assert.NotNull(pc.jumpRocket);
            // A design without a slot list counts as having 2, and more than 4 are cut to 4: six
            // slots give four. orderedSlots can hold empty places, so only the filled ones are
            // counted.
            Assert.Equal(Math.Min(row.gunSlots?.Length ?? 2, 4), GunSlot.orderedSlots(model).Count(s => s is not null));
            // Checked both ways: a wheeled design must have the marker and any other must not.
            Assert.Equal(RobotModelBuilder.kindOf(row.ResName).wheels, model.GetComponentInChildren<WheelMarker>() is not null);
            Assert.NotNull(Zorbex.Engine.Content.Instantiate(row.MenuModelAddress, Vector3.Zero, Quaternion.Identity));
        }
    }
}
