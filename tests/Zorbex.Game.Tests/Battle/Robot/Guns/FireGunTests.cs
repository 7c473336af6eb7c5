/*
 * Tests a fire gun's bookkeeping and its area damage without a wall to shoot at. Gun builds the
 * weapon with one particle system per barrel and initialises it; the tests then call OnFire,
 * OnFireAll or applyDamage directly, or step the host to see what the gun reports each frame.
 * Those results land on the owning PlayerControl, which holds the heat, and the fire flags and
 * fill amounts by gun index.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class FireGunTests
{
    private static FireGunControl Gun(PlayerControl pc, GunTable row, int barrels = 3)
    {
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(pc.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slot.Transform, false);
        var g = go.AddComponent<FireGunControl>();
        g.gunTable = row;
        g.firePos = new Transform[barrels];
        g.bulletTracePs = new ParticleSystem[barrels];
        for (var b = 0; b < barrels; b++)
        {
            var t = new GameObject("barrel" + b);
            t.Transform.SetParent(go.Transform, false);
            g.firePos[b] = t.Transform;
            var ps = t.AddComponent<ParticleSystem>();
            ps.StartSpeed = 100f;
            g.bulletTracePs[b] = ps;
        }
        // Has to follow the assignments: it derives the bullet lifetime and gunSpeed from the
        // table and the start speed, so 300 m at 100 m/s becomes 3 s.
        g.initAfterAsync();
        return g;
    }

    [Fact]
    public void SingleShotsCycleBarrelsAndAVolleyUsesAllAndKeepsTheNextBarrel()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        var g = Gun(pc, new GunTable { damage = 10, maxDistance = 300f, heatFactor = 2f });
        Assert.Equal(3f, g.bulletTracePs[0].StartLifetime, 4); // bullets end at the range
        Assert.Equal(100f, g.gunSpeed);
        // The large starting value counts as a finished reload, so the gun is full before its
        // first shot; firing sets it to 0.
        Assert.Equal(99999f, g.reloadDuration);

        var order = new List<int>();
        for (var k = 0; k < 4; k++)
        {
            order.Add(g.firePosIndex);
            g.OnFire(0);
        }
        Assert.Equal([0, 1, 2, 0], order);
        Assert.Equal(4, g.fireCount);
        Assert.Equal(8f, pc.currentHeat);
        Assert.Equal(0f, g.reloadDuration);

        // A volley fires from all three barrels but leaves firePosIndex and fireCount alone, and
        // adds its 2 heat once rather than per barrel.
        g.OnFireAll(0);
        Assert.Equal(1, g.firePosIndex);
        Assert.Equal(4, g.fireCount);
        Assert.Equal(10f, pc.currentHeat); // one heat step per volley
        Assert.Equal(3, g.bulletTracePs[0].ParticleCount); // shots 1 and 4, then the volley
        Assert.Equal(2, g.bulletTracePs[1].ParticleCount);
    }

    [Fact]
    public void FireCountWrapsBeforeOverflow()
    {
        using var f = new RobotFixture();
        var g = Gun(f.Robot(), new GunTable { damage = 1 }, 1);
        // One below int.MaxValue: the next shot has to go to 0 instead of reaching the maximum.
        g.fireCount = 2147483646;
        g.OnFire(0);
        Assert.Equal(0, g.fireCount);
    }

    [Fact]
    public void OwnerFramesReportTheFireStateTheFillAndTheRangeBand()
    {
        using var f = new RobotFixture(0.1f);
        var pc = f.Robot();
        var g = Gun(pc, new GunTable { damage = 1, reloadDuration = 1f, minDistance = 5f, maxDistance = 50f });
        // The field holds a squared distance: 100 means 10 m, inside the 5 to 50 m band, and the
        // 2600 used below is just past 50² = 2500.
        pc.targetSqrtDistance = 100f;
        f.Host.Step();
        Assert.Equal(1f, pc.gunFillAmounts[0]); // full before the first shot
        Assert.True(pc.gunInDistance[0]);
        g.OnFire(0);
        f.Host.RunFrames(3);
        Assert.InRange(pc.gunFillAmounts[0], 0.25f, 0.45f);

        // The gate needs the trigger held, no overheating and no collision. Overheating is cleared
        // before the collision is set, so each one is shown to block alone.
        pc.isGunFired[0] = true;
        Assert.True(g.ownerFireGate(pc));
        pc.isOverheated = true;
        Assert.False(g.ownerFireGate(pc));
        pc.isOverheated = false;
        g.isColliding = true;
        Assert.False(g.ownerFireGate(pc));

        g.isInFireState = true;
        f.Host.Step();
        Assert.True(pc.isGunFiredNet[0]);
        pc.targetSqrtDistance = 2600f;
        f.Host.Step();
        Assert.False(pc.gunInDistance[0]);
    }

    [Fact]
    public void BarrelsGlowSlowlyWhileFireIsHeldAndFadeAfter()
    {
        using var f = new RobotFixture(0.1f);
        var pc = f.Robot();
        var g = Gun(pc, new GunTable { damage = 1 }, 1);
        var r = new GameObject("GunBarrel").AddComponent<Zorbex.Engine.Rendering.MeshRenderer>();
        r.Transform.SetParent(g.Transform, false);
        g.gunRenderer = r;
        pc.isGunFired[0] = true;
        // Ten steps of 0.1 s raise the glow by 0.1 and the five below lower it by 0.05, so both
        // run at 0.1 per second.
        f.Host.RunFrames(10);
        Assert.Equal(0.1f, g.eColorVal, 3);
        var block = new Zorbex.Engine.Rendering.MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.True(block.TryGetColor("_EmissionColor", out var c));
        Assert.Equal(0.1f, c.R, 3);
        pc.isGunFired[0] = false;
        f.Host.RunFrames(5);
        Assert.Equal(0.05f, g.eColorVal, 3);
    }

    private static TestRobot Victim(RobotFixture f, int team, Vector3 at, int extraColliders = 0)
    {
        // The player number is built from team and collider count, so an enemy and a teammate in
        // one test differ: team 2 gives 30, team 1 gives 20.
        var v = f.Robot(owner: f.Player(10 + team * 10 + extraColliders, team), at: at);
        v.isPlayerRobot = false;
        for (var k = 0; k < extraColliders; k++)
        {
            var part = new GameObject("part" + k) { Layer = GameLayers.Robot };
            part.Transform.SetParent(v.Transform, false);
            part.AddComponent<SphereCollider>();
        }
        v.targetTrans = v.Transform;
        return v;
    }

    /// <summary>
    /// At 2.5 m the first 2 m are taken off and 0.5 / 10 is lost, while at exactly 2 m the whole
    /// distance counts and 2 / 10 is lost. The energy gun's blast uses the whole distance at 2.5 m
    /// too.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0, 80)]    // 1 - 2/10 of 100
    [InlineData(2.5f, 0, 95)]    // 1 - 0.5/10
    [InlineData(2.5f, 3, 95)]    // several colliders in reach: still one hit
    [InlineData(0f, 0, 100)]
    public void AreaDamageFallsOffAndReachesEachRobotOnce(float distance, int extra, int expected)
    {
        using var f = new RobotFixture();
        var shooter = f.Robot(owner: f.Player(1, 1), at: new Vector3(-40f, 0f, 0f));
        var g = Gun(shooter, new GunTable { damage = 100, areaDamage = true, areaDamageDist = 10f }, 1);
        var v = Victim(f, 2, new Vector3(0f, 0f, 0f), extra);
        Physics.SyncTransforms();
        g.applyDamage(null, new Vector3(distance, 0f, 0f));
        Assert.Equal(expected, (int)v.usedHealth);
    }

    [Fact]
    public void AreaDamageNeverHealsAndSparesTeammates()
    {
        using var f = new RobotFixture();
        var shooter = f.Robot(owner: f.Player(1, 1), at: new Vector3(-40f, 0f, 0f));
        var g = Gun(shooter, new GunTable { damage = 100, areaDamage = true, areaDamageDist = 3f }, 1);
        var v = Victim(f, 2, Vector3.Zero);
        v.targetTrans = new GameObject("far").Transform;
        v.targetTrans.Position = new Vector3(0f, 20f, 0f); // centre far outside: the scale is negative
        // The teammate is about 1.1 m from the blast, well inside the 3 m radius, so distance
        // alone would not spare it.
        var mate = Victim(f, 1, new Vector3(0f, 0f, 1f));
        Physics.SyncTransforms();
        g.applyDamage(null, new Vector3(0.5f, 0f, 0f));
        Assert.Equal(0f, v.usedHealth);
        Assert.Equal(0f, mate.usedHealth);
    }
}
