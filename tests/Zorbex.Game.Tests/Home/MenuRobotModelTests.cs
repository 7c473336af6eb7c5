/*
 * Drives the hangar's robot spawner and the camera rig frame by frame through HangarFixture,
 * without a real screen. The spawner tests add robots to the fixture's record, start the spawn
 * coroutine, let simulated time pass and then look at the current model, its guns and the recorded
 * spawn events. The camera tests feed hand-made touches straight into step and read the rig's
 * velocity, zoom and position. canRotate and the look vectors are static, so a camera test that
 * depends on them sets them first.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Tests.Home;

/// <summary>The hangar's robot model: when it is rebuilt, which guns it carries, and the camera around it.</summary>
public sealed class MenuRobotModelTests : IDisposable
{
    private const int Crusher = 6; // two medium mounts
    private const int MediumA = 2, MediumB = 5, Heavy = 3, Light = 1;
    private readonly HangarFixture _f = new();
    private readonly List<bool> _spawnEvents = new();
    private readonly MenuRobotSpawnControl _spawner;

    public MenuRobotModelTests()
    {
        // Subscribed before the first spawn, so the list holds the events from the very first
        // build.
        GLUtils.onRobotSpawn += _spawnEvents.Add;
        _spawner = new GameObject("Spot").AddComponent<MenuRobotSpawnControl>();
        _spawner.spawnPoint = _spawner.Transform;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Half a second is simulated so that the coroutine has finished before the caller asserts. The
    /// skin is read from the row at each call, which lets a test change skinId and spawn again.
    /// </summary>
    private void Spawn(UsrRobotTableRef r)
    {
        _spawner.StartCoroutine(_spawner.SpawnRobotForMenu(r.Row, _f.Meta.getRobotMetadata(r.Row.robotId)!, r.Row.skinId));
        _f.Run(0.5f);
    }

    private readonly record struct UsrRobotTableRef(Zorbex.Game.Core.Record.UsrRobotTable Row);

    [Fact]
    public void TheSameRobotAndPaintJobBuildOnceUntilARebuildIsAskedFor()
    {
        var r = new UsrRobotTableRef(_f.Robot(1, Crusher, (MediumA, 0)));
        Spawn(r);
        var first = _spawner.currentRobot;
        Spawn(r);
        Assert.Same(first, _spawner.currentRobot);
        // One build raises true and then false, and the repeated request raises nothing, so two
        // spawns leave two events.
        Assert.Equal([true, false], _spawnEvents);

        _spawner.forceToRespawn = true;
        Spawn(r);
        Assert.NotSame(first, _spawner.currentRobot);
        Assert.False(_spawner.forceToRespawn);
        var second = _spawner.currentRobot;

        // Overwriting the remembered robot id makes the comparison fail, which forces a rebuild
        // even though forceToRespawn is off again.
        _spawner.oldRobotId = -1;
        Spawn(r);
        Assert.NotSame(second, _spawner.currentRobot);
        Assert.True(first!.IsDestroyed);
        Assert.True(second!.IsDestroyed);
        Assert.Single(_spawner.createdRobots);

        r.Row.skinId = 2;
        var third = _spawner.currentRobot;
        Spawn(r);
        Assert.NotSame(third, _spawner.currentRobot);
        // Four of the five spawns built a model (first, forced, forgotten id, new skin) at two
        // events each: 4 × 2 = 8.
        Assert.Equal(8, _spawnEvents.Count);
    }

    [Fact]
    public void AGunThatDoesNotFitItsMountOrComesFifthIsTakenOffAndNotShown()
    {
        // Mount 0 holds a heavy gun on a medium mount; mount 1 a fitting one; then more guns than a robot carries.
        var robot = _f.Robot(1, Crusher, (Heavy, 0), (MediumB, 1), (MediumA, 0), (MediumA, 0), (MediumA, 0));
        Spawn(new UsrRobotTableRef(robot));
        var model = _spawner.currentRobot!;
        var slots = GunSlot.orderedSlots(model);
        var onSlot2 = slots[1]!.GameObject.GetComponentsInChildren<BaseGunControl>(true);
        // Mounts count from zero in the record but from one in the model's node names, so mount 1
        // is gunSlot2.
        Assert.Equal("gunSlot2", slots[1]!.GameObject.Name);
        Assert.Single(onSlot2);
        Assert.Equal(MediumB, onSlot2[0].usrGunTable!.gI);
        var guns = _f.Db.usrTable.guns;
        Assert.Equal(-1, guns[0].rI);             // heavy on a medium mount: unmounted
        Assert.Equal(1, guns[2].rI);              // a second gun on mount 0 (the heavy one is gone): kept fitted
        Assert.Equal(1, guns[3].rI);              // a third on mount 0 is fourth in the list: shown nowhere, still fitted
        Assert.Equal(-1, guns[4].rI);             // the fifth gun: unmounted
        // Five guns were listed, yet just guns[1] on mount 1 and guns[2] on mount 0 have models.
        Assert.Equal(2, model.GetComponentsInChildren<BaseGunControl>(true).Length);
    }

    [Fact]
    public void NoRobotRemovesTheModelAndForgetsWhatWasShown()
    {
        var r = new UsrRobotTableRef(_f.Robot(1, Crusher));
        Spawn(r);
        var shown = _spawner.currentRobot!;
        _spawner.StartCoroutine(_spawner.SpawnRobotForMenu(null, _f.Meta.getRobotMetadata(Crusher)!, 0));
        _f.Run(0.1f);
        Assert.True(shown.IsDestroyed);
        // With both ids at -1 no real robot matches what is remembered, so the next spawn builds
        // afresh.
        Assert.Equal((-1, -1), (_spawner.oldRobotId, _spawner.oldSkinId));
    }

    // ---- Camera ------------------------------------------------------------------------------

    private static Touch Finger(TouchPhase phase, float x, float y, float dx = 0f, float dy = 0f) => new(0, new Vector2(x, y), new Vector2(dx, dy), phase);

    private (ManuelRotationControl rig, HangarFixture.FakeShell shell) Rig()
    {
        var rig = new GameObject("Rig").AddComponent<ManuelRotationControl>();
        var shell = new HangarFixture.FakeShell();
        rig.mainMenuManager = shell;
        return (rig, shell);
    }

    /// <summary>
    /// The limit is inclusive and applies to each axis by itself: (15, -15) is about 21 pixels away
    /// in a straight line and still opens the screen, while 16 on one axis alone does not.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(15f, -15f, true)]
    [InlineData(16f, 0f, false)]
    [InlineData(0f, 16f, false)]
    [InlineData(-16f, 3f, false)]
    public void AReleaseOpensTheRobotScreenATenthLaterOnlyWhenTheTouchStayedWithinFifteenPixels(float dx, float dy, bool opens)
    {
        var (rig, shell) = Rig();
        ManuelRotationControl.canRotate = true;
        rig.step(0.02f, [Finger(TouchPhase.Began, 400f, 300f)]);
        rig.step(0.02f, [Finger(TouchPhase.Moved, 400f + dx, 300f + dy, dx, dy)]);
        rig.step(0.02f, [Finger(TouchPhase.Ended, 400f + dx, 300f + dy)]);
        rig.onPointerUp();
        // Checked at 0.05 s and again at 0.15 s, on either side of the tenth of a second the
        // opening waits.
        _f.Run(0.05f);
        Assert.Equal(0, shell.robotListOpened);
        _f.Run(0.1f);
        Assert.Equal(opens ? 1 : 0, shell.robotListOpened);
        Assert.Equal(!opens, ManuelRotationControl.canRotate);
        if (opens) Assert.Equal((0f, 0f), (rig.velocityX, rig.velocityY));
    }

    /// <summary>
    /// Worked at width 1280, where the scale is 1: 100 pixels × 0.75 × 0.02 s = 1.5. From 4 that
    /// would give 5.5, held at 5; narrowing by 200 gives 1 - 3 = -2, held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1.5f)]
    [InlineData(4f, 100f, 5f)]     // never beyond the farthest zoom
    [InlineData(1f, -200f, 0f)]    // nor below none
    public void APinchZoomsByTheWideningTimesThreeQuartersOfTheFrameScaledToTheReferenceWidth(float startZoom, float widen, float expected)
    {
        Screen.Width = 1280;
        var (rig, _) = Rig();
        rig.step(0.02f, []);
        rig.zoomValue = startZoom;
        Touch Two(int id, float x) => new(id, new Vector2(x, 300f), Vector2.Zero, TouchPhase.Moved);
        rig.step(0.02f, [Two(0, 400f), Two(1, 700f)]);
        // The first frame with two fingers has no earlier distance to compare with, so it leaves
        // the zoom alone.
        Assert.Equal(startZoom, rig.zoomValue, 4);
        rig.step(0.02f, [Two(0, 400f), Two(1, 700f + widen)]);
        Assert.Equal(expected, rig.zoomValue, 4);
        rig.step(0.02f, []);
        Assert.Equal(0f, rig.zoomInitDist);
    }

    [Fact]
    public void ADragTurnsTheRigAroundTheLookPointAndTheTurnDiesAway()
    {
        var (rig, _) = Rig();
        var rigT = rig.Transform;
        rig.camTrans = rigT;
        // The look point lies at x = z = 0, so the horizontal distance is 10 and the length of (X,
        // Z) is the orbit's radius.
        rigT.Position = new Vector3(0f, 4f, -10f);
        ManuelRotationControl.canRotate = true;
        ManuelRotationControl.lookVector = ManuelRotationControl.centerLookVector = new Vector3(0f, 2f, 0f);
        rig.step(0.02f, [Finger(TouchPhase.Moved, 500f, 300f, 40f, 0f)]);
        var flat = new Vector2(rigT.Position.X, rigT.Position.Z);
        Assert.Equal(10f, flat.Length(), 3);      // an orbit: the distance to the look point stays
        Assert.True(MathF.Abs(rigT.Position.X) > 0.05f);
        // Four seconds without a finger, during which the remaining velocity has to fade.
        for (var i = 0; i < 200; i++) rig.step(0.02f, []);
        Assert.True(MathF.Abs(rig.velocityX) < 0.01f);
    }
}
