/*
 * Checks where a mounted gun's barrel points after one `aimToTarget(false)` call. Both tests build
 * the same chain by hand, a robot, a slot object named gunSlot1 and the gun below it, and call
 * `initAfterAsync` only once the gun hangs there with its row set. They then fill in the robot's
 * targeting fields directly and compare the barrel, read as the gun's up axis in world space, with
 * a direction computed from positions. The first test covers a robot that is not an AI, the second
 * an AI robot whose gun takes its heading from the head.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class GunAimTests
{
    [Theory]
    [InlineData(15f, true, 0f, true)]    // exactly 15 still aims
    [InlineData(15.01f, true, 0f, false)]
    [InlineData(1f, false, 0f, false)]   // not locked: rest rotation
    [InlineData(1f, true, 50f, true)]    // with lead
    public void TheBarrelPointsAtTheLockedTargetOrRests(float aimValue, bool locked, float gunSpeed, bool aims)
    {
        using var f = new RobotFixture();
        var pc = f.Robot(owner: f.Player(1, 1));
        var target = f.Robot(owner: f.Player(2, 2), at: new Vector3(10f, 0f, 20f));
        target.targetTrans = target.Transform;
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(pc.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slot.Transform, false);
        var g = go.AddComponent<FireGunControl>();
        g.gunTable = new GunTable { damage = 1 };
        g.initAfterAsync();
        g.gunSpeed = gunSpeed;
        pc.isAI = false;
        pc.targetRobot = target;
        pc.isTargetLocked = locked;
        pc.targetAimValue = aimValue;
        pc.isAimOnTarget = true; // the precise aim; the head-follow aim needs a turned head
        pc.targetVelocity = new Vector3(0f, 0f, 5f);
        // No frame runs here, so the distance is filled in by hand, and only after mounting has
        // placed the gun. The expected lead below uses the same number.
        pc.targetDistance = (target.Transform.Position - g.Transform.Position).Length();

        g.aimToTarget(false);

        if (!aims)
        {
            Assert.Equal(Quaternion.Identity, g.Transform.LocalRotation);
            return;
        }
        var aimPoint = target.Transform.Position;
        // A `gunSpeed` of 1 or less gets no lead, which also keeps zero out of the division. At
        // speed 50 and a distance of 20 the lead would be 5 * 20 / 50 = 2 along Z.
        if (gunSpeed > 1f) aimPoint += pc.targetVelocity * (pc.targetDistance / gunSpeed);
        var want = Vector3.Normalize(aimPoint - g.Transform.Position);
        var barrel = Vector3.Normalize(g.Transform.Up);
        // A dot product of 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(want, barrel) > 0.999f, $"barrel {barrel} want {want}");
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]    // level, straight ahead of the head
    [InlineData(90f, 20f, 8f)]   // head turned right, target up high
    [InlineData(-45f, 30f, -6f)] // head turned left, target below
    public void ABotsGunFollowsTheHeadAndPitchesToTheTargetsHeight(float headYaw, float distance, float height)
    {
        using var f = new RobotFixture();
        var pc = f.Robot(owner: f.Player(1, 1));
        var target = f.Robot(owner: f.Player(2, 2), at: new Vector3(0f, 0f, 40f));
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(pc.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slot.Transform, false);
        var g = go.AddComponent<FireGunControl>();
        g.gunTable = new GunTable { damage = 1 };
        g.initAfterAsync();
        pc.isAI = true;
        pc.isPlayerRobot = false;
        pc.headTrans!.Rotation = Mathx.Euler(0f, headYaw, 0f);
        var look = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, headYaw, 0f));
        // The target stands where the head looks, at the given height relative to the gun.
        var aimPoint = g.Transform.Position + look * distance + new Vector3(0f, height, 0f);
        // The aim point is a separate object, while the target robot stays at Z 40. In the rows
        // with a turned head the two lie in different directions, so a gun that followed the
        // robot's own position would fail.
        var marker = new GameObject("aim");
        marker.Transform.Position = aimPoint;
        target.targetTrans = marker.Transform;
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        pc.targetAimValue = 10f;
        // This is the horizontal distance, without the height. For 20 and 8 the barrel must rise
        // by atan(8 / 20), about 22 degrees.
        pc.targetDistance = distance;

        g.aimToTarget(false);

        var barrel = Vector3.Normalize(g.Transform.Up);
        var want = Vector3.Normalize(aimPoint - g.Transform.Position);
        Assert.True(Vector3.Dot(want, barrel) > 0.99f, $"barrel {barrel} want {want}");
    }
}
