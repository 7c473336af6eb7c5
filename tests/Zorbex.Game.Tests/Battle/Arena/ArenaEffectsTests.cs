/*
 * Plays the arena's water and crow on a headless host, one step at a time, and judges them by
 * particle counts and waypoint changes. The water test takes one robot through falling in,
 * standing, wading and leaving; each phase builds on the counts left by the one before, so their
 * order matters. The crow test notes the waypoint index whenever it changes and checks the record
 * at the end.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Arena;

public class ArenaEffectsTests
{
    /// <summary>
    /// The box reaches 10 units from its centre in x and z, so a robot at x 0 is inside and one at
    /// x 40 is out.
    /// </summary>
    private static (WaterEffectControl water, ParticleSystem splash, ParticleSystem ripple) pond(Vector3 at)
    {
        var zone = new GameObject("water");
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 4f, 20f);
        var water = zone.AddComponent<WaterEffectControl>();
        ParticleSystem burst(string name)
        {
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            // With no start on awake and a rate of 0 the systems emit nothing by themselves, and a
            // life of 100 s outlasts the test, so ParticleCount is the total emitted so far.
            ps.PlayOnAwake = false;
            ps.RateOverTime = 0f;
            ps.StartLifetime = 100f;
            return ps;
        }
        water.vertPs = burst("splash");
        water.horzPs = burst("ripple");
        return (water, water.vertPs, water.horzPs);
    }

    [Fact]
    public void ARobotFallingInSplashesOnceWadingRipplesEveryFifthOfASecondStandingLeavesNone()
    {
        using var f = new RobotFixture();
        RobotFixture.Ground();
        var robot = f.Robot(owner: f.Player(1, 1), at: new Vector3(0f, 1.1f, 0f));
        f.Host.Step();
        robot.isInAir = true;
        var (water, splash, ripple) = pond(new Vector3(0f, 1f, 0f));
        f.Host.Step();
        f.Host.Step();

        Assert.True(robot.isInWater);
        Assert.Single(water.robotsInWater);
        Assert.Equal(8, splash.ParticleCount);
        Assert.Equal(1, ripple.ParticleCount);
        Assert.Equal(robot.collRadius * 1.5f, ripple.StartSize, 3);

        // Standing: nothing more, however long.
        f.Host.RunFrames(50);
        Assert.Equal(8, splash.ParticleCount);
        Assert.Equal(1, ripple.ParticleCount);

        // Wading: one ring per check, the check every 0.2 s.
        var before = ripple.ParticleCount;
        for (var i = 0; i < 50; i++)
        {
            // 50 steps of 0.06 make 3 units, which keeps the robot inside the box while its rings
            // are counted.
            robot.Transform.Position += new Vector3(0f, 0f, -0.06f);
            f.Host.Step();
        }
        var rings = ripple.ParticleCount - before;
        var seconds = 50 * f.Host.FrameTime;
        // One ring of slack either way, as the check's timer need not start with this loop: at
        // 1/30 s a frame, 50 frames are 1.67 s, giving 8 and a range of 7 to 9.
        Assert.InRange(rings, (int)(seconds / 0.2f) - 1, (int)(seconds / 0.2f) + 1);
        Assert.Equal(robot.collRadius * 2.5f, ripple.StartSize, 3);
        Assert.Equal(8, splash.ParticleCount);

        robot.Transform.Position = new Vector3(40f, 1.1f, 0f);
        f.Host.Step();
        f.Host.Step();
        Assert.False(robot.isInWater);
        Assert.Empty(water.robotsInWater);
    }

    [Fact]
    public void ACrowFliesItsCircuitInTurnAndItsSpeedDriftsWithinItsBand()
    {
        using var host = new HeadlessHost(1f / 30f);
        var points = new List<Transform>();
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.Tau / 4f;
            var wp = new GameObject("wp" + k);
            wp.Transform.Position = new Vector3(MathF.Cos(a) * 60f, 30f, MathF.Sin(a) * 60f);
            points.Add(wp.Transform);
        }
        var crow = new GameObject("crow").AddComponent<CrowFlightControl>();
        crow.Transform.Position = new Vector3(0f, 30f, 0f);
        crow.WayPoints = points;
        crow.runSpeed = 14f;
        crow.minRunSpeed = 9f;
        crow.maxRunSpeed = 22f;
        var reached = new List<int>();
        var speeds = new HashSet<float>();
        var last = crow.wpIndex;
        for (var i = 0; i < 30 * 240; i++)
        {
            host.Step();
            if (crow.wpIndex == last) continue;
            reached.Add(crow.wpIndex);
            last = crow.wpIndex;
            speeds.Add(crow.runSpeed);
            Assert.InRange(crow.runSpeed, 9f, 22f);
            Assert.Equal(crow.rotationSpeed, crow.currentRotationSpeed, 3);
        }
        Assert.True(reached.Count >= 8, $"only {reached.Count} waypoints in 4 minutes");
        // The remainder turns 3 into 0, so the circuit has to close without a skipped or repeated
        // point.
        for (var k = 1; k < reached.Count; k++) Assert.Equal((reached[k - 1] + 1) % 4, reached[k]);
        Assert.True(speeds.Count > 1);
        // The waypoints lie about 67 from the origin (60 out, 30 up); 120 leaves room for wide
        // turns.
        Assert.InRange(crow.Transform.Position.Length(), 0f, 120f);
    }
}
