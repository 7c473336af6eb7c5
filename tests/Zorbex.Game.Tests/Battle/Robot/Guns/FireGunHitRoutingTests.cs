/*
 * Checks what a fire gun's shots pass on by putting recording components on the thing that is hit.
 * Range points a gun at a wall on a chosen layer and gives the muzzle a bullet or a laser trace
 * control; OnFire emits a particle, whose collision a few steps later reaches the probe. The
 * probes override the damage methods without calling the base, so their lists hold just what the
 * shot delivered. The sound and casing tests build their own objects, since they need no target.
 */
using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>What fire-gun bullets and laser bolts do to armor parts, domes and breakable scenery, and the gun's sounds.</summary>
public class FireGunHitRoutingTests
{
    /// <summary>
    /// The test has to set pc, because a shot's side is judged against that robot and not against
    /// the plate itself.
    /// </summary>
    private sealed class ArmorProbe : RobotArmorControl
    {
        public readonly List<int> hits = new();
        public override void applyArmorDamage(int damage) => hits.Add(damage);
    }

    private sealed class DomeProbe : BaseShieldControl
    {
        public readonly List<float> hits = new();
        public override void setHitValue(Vector3 point, float damage) => hits.Add(damage);
    }

    private sealed class PropProbe : DestructableControl
    {
        public readonly List<(int damage, bool isHitted)> hits = new();
        public override void applyDestroy(int damage, Vector3 hitPoint, bool isHitted) => hits.Add((damage, isHitted));
    }

    /// <summary>A gun 12 m from a wall on <paramref name="layer"/>; design damage 30, doubled by the bot factor to 60.</summary>
    private static (FireGunControl gun, GameObject wall) Range(RobotFixture f, TestRobot shooter, int layer, bool laser, bool area)
    {
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(shooter.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slot.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var tracerObj = new GameObject("tracer");
        tracerObj.Transform.SetParent(go.Transform, false);
        var tracer = tracerObj.AddComponent<ParticleSystem>();
        // The wall's near face is 11.75 m from the muzzle, so at 100 m/s without spread a shot
        // lands in about 0.12 s, well inside the 15 frames (0.3 s) that the tests wait.
        tracer.StartSpeed = 100f;
        tracer.ShapeAngle = 0f;
        // With automatic emission and play on awake off, particles come only from OnFire, so one
        // call means one hit.
        tracer.EmissionEnabled = false;
        tracer.PlayOnAwake = false;
        tracer.SimulationSpace = ParticleSimulationSpace.World;
        tracer.Collision = true;
        tracer.CollidesWith = ~0;
        var gun = go.AddComponent<FireGunControl>();
        gun.gunTable = new GunTable { damage = 30, maxDistance = 100f, areaDamage = area, areaDamageDist = 5f };
        gun.aiDamageCoef = 2f;
        gun.firePos = [tracerObj.Transform];
        gun.bulletTracePs = [tracer];
        if (laser) tracerObj.AddComponent<LaserTraceControl>().fireGunControl = gun;
        else tracerObj.AddComponent<BulletTraceControl>().fireGunControl = gun;
        // Runs after the assignments because it works from the table and the particle systems set
        // above.
        gun.initAfterAsync();

        var wall = Primitives.Create(PrimitiveType.Cube, "wall");
        wall.Layer = layer;
        wall.Transform.Position = new Vector3(0f, 1f, 14f);
        wall.Transform.LocalScale = new Vector3(4f, 4f, 0.5f);
        return (gun, wall);
    }

    /// <summary>
    /// The plate takes 30 × 2 = 60 in each case. The robot behind it loses health only through the
    /// burst, which needs both a bullet and an area gun; the laser row has an area table and still
    /// expects zero.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)] // a laser bolt never bursts, even from an area-damage gun
    public void AShotOnAnArmorPartHitsThePartAndABulletOfAnAreaGunAlsoBursts(bool laser, bool area)
    {
        using var f = new RobotFixture(0.02f);
        var shooter = f.Robot(owner: f.Player(1, 1));
        var victim = f.Robot(owner: f.Player(2, 2), at: new Vector3(0f, 0f, 16f));
        victim.isPlayerRobot = false;
        victim.targetTrans = victim.Transform;
        var (gun, wall) = Range(f, shooter, GameLayers.Armor, laser, area);
        var armor = wall.AddComponent<ArmorProbe>();
        armor.pc = victim;
        f.Host.Step();

        gun.OnFire(0);
        f.Host.RunFrames(15);

        Assert.Equal([60], armor.hits);
        // The burst at the plate's face (13.75) reaches the robot 2.25 m behind it: 60 x (1 - 0.25 / 5).
        // Only bullets burst.
        Assert.Equal(!laser && area ? 57f : 0f, victim.usedHealth);
    }

    /// <summary>
    /// The same gun gives its two targets different figures: the dome gets 30 × 2 = 60 with the bot
    /// factor, the crate the plain 30 from the table.
    /// </summary>
    [Theory]
    [InlineData(false, RobotMatchState.PLAY)]
    [InlineData(true, RobotMatchState.PLAY)]
    [InlineData(false, RobotMatchState.WAIT_FOR_PLAY)] // domes and scenery register shots outside play too
    public void DomesTakeTheGunDamageAndSceneryTheDesignDamageWithoutBreakingRigidProps(bool laser, RobotMatchState state)
    {
        using var f = new RobotFixture(0.02f);
        f.Match.currentGameState = state;
        var shooter = f.Robot(owner: f.Player(1, 1));
        var (gun, dome) = Range(f, shooter, GameLayers.Shield, laser, area: false);
        var domeProbe = dome.AddComponent<DomeProbe>();
        f.Host.Step();
        gun.OnFire(0);
        f.Host.RunFrames(15);
        Assert.Equal([60f], domeProbe.hits);

        // The crate takes the dome's exact place, so the dome has to go first or it would stop the
        // second shot.
        EngineObject.Destroy(dome);
        var prop = Primitives.Create(PrimitiveType.Cube, "crate");
        // The crate is recognised by this tag; no layer is set for it, unlike the armor and dome
        // walls.
        prop.Tag = "destructable";
        prop.Transform.Position = new Vector3(0f, 1f, 14f);
        prop.Transform.LocalScale = new Vector3(4f, 4f, 0.5f);
        var propProbe = prop.AddComponent<PropProbe>();
        f.Host.Step();
        gun.OnFire(0);
        f.Host.RunFrames(15);
        Assert.Equal([(30, false)], propProbe.hits);
    }

    /// <summary>
    /// Both shots strike the same plate. First a teammate owns it during play, then an enemy owns
    /// it while the match waits, so each rule is tested alone.
    /// </summary>
    [Fact]
    public void AnArmorPartTakesNothingOutsidePlayOrFromATeammate()
    {
        using var f = new RobotFixture(0.02f);
        var shooter = f.Robot(owner: f.Player(1, 1));
        var mate = f.Robot(owner: f.Player(2, 1), at: new Vector3(0f, 0f, 16f));
        var (gun, wall) = Range(f, shooter, GameLayers.Armor, laser: false, area: false);
        var armor = wall.AddComponent<ArmorProbe>();
        armor.pc = mate;
        f.Host.Step();
        gun.OnFire(0);
        f.Host.RunFrames(15);
        Assert.Empty(armor.hits);

        // The enemy stands off the line of fire at z = 30: what counts is who owns the plate, not
        // where that robot is.
        var enemy = f.Robot(owner: f.Player(3, 2), at: new Vector3(5f, 0f, 30f));
        armor.pc = enemy;
        f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
        gun.OnFire(0);
        f.Host.RunFrames(15);
        Assert.Empty(armor.hits);
    }

    /// <summary>
    /// The rows add up to two rules. A gun without a shot clip loops, unless it is a duplicate seen
    /// from behind while all guns fire. A gun with a clip plays one sound per shot, unless it is a
    /// duplicate seen from behind.
    /// </summary>
    [Theory]
    // clip, fps camera, duplicate, all guns fired -> loop plays, one-shots per shot
    [InlineData(false, false, false, false, true, 0)]
    [InlineData(false, false, true, true, false, 0)]  // a duplicate gun behind the robot with all guns firing is quiet
    [InlineData(false, true, true, true, true, 0)]    // in first person it is heard
    [InlineData(false, false, true, false, true, 0)]
    [InlineData(true, false, false, false, false, 1)] // a gun with a shot clip never loops
    [InlineData(true, false, true, false, false, 0)]  // a duplicate's shot is silent behind the robot
    [InlineData(true, true, true, false, false, 1)]
    public void TheGunLoopsOrCracksByItsClipTheViewAndDuplicates(bool clip, bool fps, bool duplicate, bool allFired, bool loops, int shots)
    {
        using var f = new RobotFixture(0.02f);
        var pc = f.Robot();
        // The camera delegate and isAllGunsFired are static and outlive the test, so the finally
        // block puts the first back and clears the second.
        var old = PlayerControl.isFpsCamera;
        PlayerControl.isFpsCamera = () => fps;
        GunControlPanel.isAllGunsFired = allFired;
        try
        {
            var slot = new GameObject("gunSlot1");
            slot.Transform.SetParent(pc.Transform, false);
            var go = new GameObject("gun");
            go.Transform.SetParent(slot.Transform, false);
            var gun = go.AddComponent<FireGunControl>();
            gun.gunTable = new GunTable { damage = 1, maxDistance = 100f };
            gun.firePos = [go.Transform];
            gun.bulletTracePs = [go.AddComponent<ParticleSystem>()];
            var audio = go.AddComponent<AudioSource>();
            // The source must not start by itself, or IsPlaying would no longer show what the gun
            // did.
            audio.PlayOnAwake = false;
            audio.Clip = AudioClip.Noise("loop", 0.5f);
            gun.audioSrc = audio;
            if (clip) gun.gunClip = AudioClip.Noise("shot", 0.2f);
            gun.disableSoundEffect = duplicate;
            gun.initAfterAsync();
            pc.isGunFired[0] = true;
            f.Host.RunFrames(2);
            Assert.Equal(loops, audio.IsPlaying);
            gun.OnFire(0);
            Assert.Equal(shots, Runtime.Current.GetSystem<AudioWorld>().Voices.Count(v => v.OneShot && v.Source == audio));

            pc.isGunFired[0] = false;
            f.Host.RunFrames(2);
            Assert.False(audio.IsPlaying);
        }
        finally
        {
            PlayerControl.isFpsCamera = old;
            GunControlPanel.isAllGunsFired = false;
        }
    }
    /// <summary>
    /// Follows a casing through a full cycle: hidden after the first step, detached and thrown on
    /// release, then hidden again, put back under its holder and stopped, so that the next release
    /// starts from the same state.
    /// </summary>
    [Fact]
    public void ACasingFliesOffWithTheRobotsSpeedAndReturnsHiddenAfterFourSeconds()
    {
        using var f = new RobotFixture(0.1f);
        var pc = f.Robot();
        var gun = new GameObject("gun");
        gun.Transform.SetParent(pc.Transform, false);
        var holder = new GameObject("holder");
        holder.Transform.SetParent(gun.Transform, false);
        var shell = new GameObject("kovan");
        shell.Transform.SetParent(holder.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var body = shell.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The casing is held still while it sits in the gun. Release has to lift the constraints,
        // or physics could not move it.
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var aim = new GameObject("aim");
        aim.Transform.SetParent(gun.Transform, false);
        // From the shell at (0.3, 0, 0) to the aim is (3, 4, 0), of length 5. Normalised and
        // multiplied by 6 that gives (3.6, 4.8, 0), to which the robot's 2 along Z is added.
        aim.Transform.LocalPosition = new Vector3(3.3f, 4f, 0f);
        var k = gun.AddComponent<ReleaseKovanKontrol>();
        k.kovanTrans = shell.Transform;
        k.kovanParentTrans = holder.Transform;
        k.forcePos = aim.Transform;
        f.Host.Step();
        Assert.False(shell.ActiveSelf);

        pc.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 2f);
        k.releaseKovan();
        Assert.True(shell.ActiveSelf);
        Assert.Null(shell.Transform.Parent);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.True(Vector3.Distance(new Vector3(3.6f, 4.8f, 2f), body.Velocity) < 1e-4f, $"{body.Velocity}"); // the robot's 2 forward, 6 toward the aim (3, 4)

        // 41 steps of 0.1 s make 4.1 s, just past the four seconds.
        f.Host.RunFrames(41);
        Assert.False(shell.ActiveSelf);
        Assert.Same(holder.Transform, shell.Transform.Parent);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), shell.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
