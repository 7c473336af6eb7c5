/*
 * Drives DestructableControl through applyDestroy on a headless host and reads the outcome from
 * its collider, layers, renderers and particle burst. How a prop breaks follows from the parts it
 * was given: an animator, an intact object with a rigid set of pieces, or a pair of renderers. The
 * prop helper builds what these share, and each of the first three tests adds its own parts and
 * steps the host once before the first hit. The last two tests use ready-made arena props, the
 * final one broken by a moving robot instead of a direct call.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

public class DestructableTests
{
    /// <summary>
    /// Rounds because a float quotient can land just under a whole number, and the cast alone would
    /// then drop a frame. At 1/50 s, 1.9 s gives 95 frames and 0.2 s gives 10.
    /// </summary>
    private static void RunSeconds(HeadlessHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds / host.FrameTime));

    /// <summary>
    /// Returns the prop with its burst so that tests can count particles. The caller must still add
    /// the parts that decide how it breaks; only the tag, the collider and the burst are set here.
    /// </summary>
    private static (DestructableControl prop, ParticleSystem burst) prop(string name)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Tag = DestructableControl.DestructableTag;
        var prop = go.AddComponent<DestructableControl>();
        prop.coll = go.GetComponent<Collider>();
        var burst = new GameObject("burst").AddComponent<ParticleSystem>();
        // With no play on awake and a zero rate, the particles counted are those the prop emits
        // itself. The 10 s lifetime outlasts the longest test, about 3.1 s, so successive bursts
        // add up: 4, then 8.
        burst.PlayOnAwake = false;
        burst.RateOverTime = 0f;
        burst.StartLifetime = 10f;
        prop.destroyPs = burst;
        prop.psEmitCount = 4;
        return (prop, burst);
    }

    /// <summary>
    /// The hit point lies 10 m along x and 6 m above the prop, yet forward must come out as x = 1,
    /// y = 0: the turn is about the vertical only and the prop is not tilted.
    /// </summary>
    [Fact]
    public void AnAnimatedPropTurnsToTheHitFallsLeavesTheHitLayersAndStopsTwoSecondsLater()
    {
        using var host = new HeadlessHost(1f / 50f);
        var (p, burst) = prop("lamp");
        p.Transform.Position = new Vector3(0f, 1f, 0f);
        p.anim = p.GameObject.AddComponent<Animator>();
        // Switched off first, so that finding it enabled after the hit proves that applyDestroy
        // started it.
        p.anim.Enabled = false;
        host.Step();

        p.applyDestroy(120, new Vector3(10f, 7f, 0f), false);

        var forward = p.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.True(p.anim.Enabled);
        Assert.False(p.coll!.Enabled);
        Assert.Equal(GameLayers.Passive, p.GameObject.Layer);
        Assert.Equal(4, burst.ParticleCount);
        // The two runs bracket the two-second stop: still animating after 95 frames (1.9 s),
        // stopped after 105 (2.1 s).
        RunSeconds(host, 1.9f);
        Assert.True(p.anim.Enabled);
        RunSeconds(host, 0.2f);
        Assert.False(p.anim.Enabled);
    }

    /// <summary>
    /// The third argument decides here, not the damage: a million with false leaves the crate
    /// whole, while ContactDamage with true breaks it.
    /// </summary>
    [Fact]
    public void ARigidPropShattersOnlyWhenTouchedOnceUntilItSettlesThreeSecondsLater()
    {
        using var host = new HeadlessHost(1f / 50f);
        var (p, burst) = prop("crate");
        p.staticObj = new GameObject("intact");
        p.dynamicObj = new GameObject("pieces");
        // The pieces start hidden, so the swap shows as one object going inactive and the other
        // active.
        p.dynamicObj.SetActive(false);
        p._rigidbody = p.dynamicObj.AddComponent<Rigidbody>();
        host.Step();

        // A shot passes its design damage with false: never a shatter, however strong.
        p.applyDestroy(1000000, Vector3.One, false);
        Assert.True(p.staticObj.ActiveSelf);
        Assert.True(p.coll!.Enabled);

        p.applyDestroy(DestructableControl.ContactDamage, new Vector3(2f, 0f, 1f), true);
        Assert.False(p.staticObj.ActiveSelf);
        Assert.True(p.dynamicObj.ActiveSelf);
        Assert.False(p.coll.Enabled);
        Assert.Equal(new Vector3(2f, 0f, 1f), burst.Transform.Position);
        Assert.Equal(4, burst.ParticleCount);

        // A second contact while isCollided still holds must do nothing, so the count stays at 4.
        p.applyDestroy(DestructableControl.ContactDamage, Vector3.Zero, true);
        Assert.Equal(4, burst.ParticleCount);
        RunSeconds(host, 0.2f);
        Assert.Equal(GameLayers.Passive, p.staticObj.Layer);
        Assert.Equal(GameLayers.Passive, p.dynamicObj.Layer);
        // 10 + 145 frames make 3.1 s, just past the three-second settling. By then the pieces must
        // be kinematic and fully frozen.
        RunSeconds(host, 2.9f);
        Assert.False(p.isCollided);
        Assert.True(p._rigidbody.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, p._rigidbody.Constraints);

        // With isCollided cleared, a contact emits again. The first 4 particles are still alive,
        // hence 8.
        p.applyDestroy(DestructableControl.ContactDamage, Vector3.Zero, true);
        Assert.Equal(8, burst.ParticleCount);
    }

    /// <summary>
    /// Health falls from 100 to 40 at the first shot, which shows nothing outside. The second 60
    /// exceeds what is left, so the renderers swap, and a third hit adds no particles even with
    /// true.
    /// </summary>
    [Fact]
    public void ACrumblingPropSurvivesOneSixtyDamageShotAndCrumblesAtTheSecondOnce()
    {
        using var host = new HeadlessHost(1f / 50f);
        var (p, burst) = prop("wall");
        p.mainRenderer = p.GetComponent<MeshRenderer>();
        // The rubble is made without a collider, so it differs from the wall only in what is
        // drawn. It starts disabled so that its appearance can be tested.
        p.destroyedRenderer = Primitives.Create(PrimitiveType.Cube, "rubble", collider: false).GetComponent<MeshRenderer>();
        p.destroyedRenderer!.Enabled = false;
        host.Step();

        p.applyDestroy(60, Vector3.Zero, false);
        Assert.Equal(40, p.health);
        Assert.True(p.mainRenderer!.Enabled);
        Assert.True(p.coll!.Enabled);
        Assert.Equal(0, burst.ParticleCount);

        p.applyDestroy(60, Vector3.Zero, false);
        Assert.False(p.mainRenderer.Enabled);
        Assert.True(p.destroyedRenderer.Enabled);
        Assert.False(p.coll.Enabled);
        Assert.Equal(4, burst.ParticleCount);

        p.applyDestroy(60, Vector3.Zero, true);
        Assert.Equal(4, burst.ParticleCount);
    }

    /// <summary>
    /// Checks that the content builders wire up the same three behaviours: one shot fells the pole,
    /// the crate ignores a shot but not a contact, and the wall needs two shots of 60.
    /// </summary>
    [Fact]
    public void TheArenaPropsBreakTheirOwnWay()
    {
        using var host = new HeadlessHost(1f / 50f);
        var pole = Zorbex.Game.Content.BreakablePropContent.fallingPole(Vector3.Zero);
        var crate = Zorbex.Game.Content.BreakablePropContent.shatteringCrate(new Vector3(10f, 0f, 0f));
        var wall = Zorbex.Game.Content.BreakablePropContent.crumblingWall(new Vector3(-10f, 0f, 0f), new Vector3(6f, 3f, 1f));
        host.Step();
        var shaft = pole.Transform.Find("pole")!;
        var upright = shaft.Rotation;

        pole.applyDestroy(50, new Vector3(0f, 0f, -20f), false);
        RunSeconds(host, 1f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.9 means the shaft has leaned more than about 52 degrees.
        Assert.True(Quaternion.Dot(upright, shaft.Rotation) < 0.9f);
        Assert.False(pole.coll!.Enabled);

        crate.applyDestroy(50, Vector3.Zero, false);
        Assert.True(crate.staticObj!.ActiveSelf);
        crate.applyDestroy(DestructableControl.ContactDamage, new Vector3(9f, 1f, 0f), true);
        Assert.True(crate.dynamicObj!.ActiveSelf);

        wall.applyDestroy(60, Vector3.Zero, false);
        Assert.True(wall.mainRenderer!.Enabled);
        wall.applyDestroy(60, Vector3.Zero, false);
        Assert.True(wall.destroyedRenderer!.Enabled);
        Assert.All(new[] { pole, crate, wall }, p => Assert.True(p.CompareTag("destructable")));
    }

    [Fact]
    public void ARobotRunningIntoACrateShattersIt()
    {
        // destroyProp is static and outlives the test, so its value is read before anything can
        // change it and put back in the finally block.
        var before = Zorbex.Game.Battle.Robot.PlayerControl.destroyProp;
        using var f = new RobotFixture();
        try
        {
            Zorbex.Game.Content.PowerUpContent.registerAll();
            RobotFixture.Ground();
            var crate = Zorbex.Game.Content.BreakablePropContent.shatteringCrate(new Vector3(3f, 0f, 0f));
            var pc = f.Robot(owner: f.Player(1, 1), at: new Vector3(0f, 1.1f, 0f));
            f.Host.Step();
            // The speed is renewed before each step so that contact and drag cannot stop the robot
            // short, while Y is kept so gravity still acts. At 8 m/s the 3 m take under 0.4 s; the
            // limit of 50 steps ends the loop if the crate never breaks.
            for (var i = 0; i < 50 && crate.staticObj!.ActiveSelf; i++)
            {
                pc._rigidbody!.Velocity = new Vector3(8f, pc._rigidbody.Velocity.Y, 0f);
                f.Host.Step();
            }
            Assert.False(crate.staticObj!.ActiveSelf);
            Assert.True(crate.dynamicObj!.ActiveSelf);
        }
        finally
        {
            Zorbex.Game.Battle.Robot.PlayerControl.destroyProp = before;
        }
    }
}
