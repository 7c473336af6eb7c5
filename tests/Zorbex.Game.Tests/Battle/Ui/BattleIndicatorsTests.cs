using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The pilot's indicators: heat, target box, trailing health, flag, distance, and auto fire they unlock.</summary>
public sealed class BattleIndicatorsTests
{
    [Theory]
    [InlineData(69.9f, false, false)]
    [InlineData(70f, false, true)]
    [InlineData(95f, true, false)]
    public void HeatIsCriticalFromSeventyPercentUntilTheRobotOverheats(float heat, bool overheated, bool critical) =>
        Assert.Equal(critical, GunControlPanel.isCriticalHeatOf(heat, 100f, overheated));

    [Theory]
    [InlineData(100f, 30f, 75f, 65f)]
    [InlineData(10f, 10f, 65f, 65f)]
    [InlineData(300f, 200f, 175f, 125f)]
    public void TheTargetBoxIsHalfTheTargetPlusTwentyFiveAndAtLeastSixtyFive(float w, float h, float bw, float bh) =>
        Assert.Equal(new Vector2(bw, bh), GunControlPanel.targetBoxSize(w, h));

    [Fact]
    public void TheTrailingBarWaitsTwoSecondsThenFallsAtOnePerSecond()
    {
        Assert.Equal(0.9f, GunControlPanel.trailingFill(0.9f, 0.5f, 2f, 0.1f));
        Assert.Equal(0.8f, GunControlPanel.trailingFill(0.9f, 0.5f, 2.1f, 0.1f), 4);
        // Within one frame's step it lands on the health.
        Assert.Equal(0.5f, GunControlPanel.trailingFill(0.55f, 0.5f, 3f, 0.1f));
    }

    [Fact]
    public void AnOwnerWithoutAFlagShowsSprite247()
    {
        using var f = new RobotFixture();
        new GameObject("SessionPlayerManager").AddComponent<SessionPlayerManager>();
        SessionPlayerManager.LoadFlagSprites();
        var sprites = SessionPlayerManager.instance!.flagSprites;
        Assert.Same(sprites[GunControlPanel.NoFlagSprite], GunControlPanel.flagSpriteFor(new SessionPlayerManager.SessionPlayer { flagIndex = -1 }));
        Assert.NotNull(sprites[GunControlPanel.NoFlagSprite]);
        var own = sprites[3];
        Assert.Same(own, GunControlPanel.flagSpriteFor(new SessionPlayerManager.SessionPlayer { flagIndex = 3, flagImg = own }));
    }

    /// <summary>
    /// Auto fire needs the crosshair on the target: nothing in the battle set it before, so a locked,
    /// visible enemy in front of the guns was never fired at.
    /// </summary>
    [Fact]
    public void ALockedEnemyUnderTheCrosshairIsFiredAtAndWithoutATargetTheDistanceIsEmpty()
    {
        using var f = new RobotFixture();
        var (pc, enemy, panel) = anEnemyAheadWithAutoFire(f, new Zorbex.Game.Core.Record.GamePrefs { autoFire = true });

        pc.targetRobot = enemy;
        pc.isTargetLocked = true;
        pc.isTargetVisible = true;
        // Put the crosshair where the enemy is on screen; the box decides whether it is on target.
        var screen = panel.screenRectOf(enemy)!.Value;
        var scale = panel.hudCanvas!.ScaleFactor;
        panel.initGunTargetInd = new Vector2((screen.X + screen.Width / 2f) / scale, 0f);
        panel.frame(0.02f);
        panel.frame(0.02f);
        Assert.True(panel.crossOnTarget);
        Assert.True(panel.targetIndicator!.GameObject.ActiveSelf);
        Assert.All(pc.isGunFired, Assert.True);

        pc.isTargetLocked = false;
        panel.frame(0.02f);
        Assert.False(panel.crossOnTarget);
        Assert.False(panel.targetIndicator.GameObject.ActiveSelf);
        Assert.Equal("", panel.distanceText!.Value);
        Assert.All(pc.isGunFired, Assert.False);
    }

    /// <summary>
    /// Aiming by hand (and in first person) the crosshair rests at its home where the guns look, rather
    /// than following the target's height: auto fire then waits until the pilot's aim is on the target.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ByHandTheCrosshairStaysHomeAndAutoFireWaitsForTheAim(bool firstPerson)
    {
        using var f = new RobotFixture();
        var (pc, enemy, panel) = anEnemyAheadWithAutoFire(f, new Zorbex.Game.Core.Record.GamePrefs { autoFire = true, isYAxisManuel = true, isFpsCamera = firstPerson });
        pc.targetRobot = enemy;
        pc.isTargetLocked = true;
        pc.isTargetVisible = true;
        var screen = panel.screenRectOf(enemy)!.Value;
        var scale = panel.hudCanvas!.ScaleFactor;
        var onEnemy = new Vector2((screen.X + screen.Width / 2f) / scale, (screen.Y + screen.Height / 2f) / scale);
        // The horizontal home is on the enemy, as an auto-pitch crosshair would have it.
        panel.initGunTargetInd = new Vector2(onEnemy.X, 0f);
        var home = panel.fpsGunTargetInitTrans!;

        // The pilot aims well above the enemy: no fire, and the crosshair stays at the aim.
        home.AnchoredPosition = onEnemy + new Vector2(0f, 250f);
        panel.frame(0.02f);
        panel.frame(0.02f);
        Assert.Equal(home.AnchoredPosition, panel.gunTargetInd!.AnchoredPosition);
        Assert.False(panel.crossOnTarget);
        Assert.All(pc.isGunFired, Assert.False);

        // The aim comes down onto the enemy: now it fires.
        home.AnchoredPosition = onEnemy;
        panel.frame(0.02f);
        panel.frame(0.02f);
        Assert.True(panel.crossOnTarget);
        Assert.All(pc.isGunFired, Assert.True);

        // Without a target the crosshair goes straight back to the aim's home.
        pc.isTargetLocked = false;
        home.AnchoredPosition = new Vector2(640f, 360f);
        panel.frame(0.02f);
        Assert.Equal(home.AnchoredPosition, panel.gunTargetInd.AnchoredPosition);
    }

    /// <summary>
    /// The lock box from a ring turned 30°: while the ring closes it is 1 + 2t times its size, turns at
    /// (1 − t) × 500°/s and takes the locking colour; closed, it stands upright in the target colour.
    /// </summary>
    [Theory]
    [InlineData(true, true, 250f, true, 3f, 30f, false)]
    [InlineData(true, true, 125f, true, 2f, 55f, false)]
    [InlineData(true, true, 25f, true, 1.2f, 75f, false)]
    [InlineData(true, true, 0f, true, 1f, 0f, true)]
    [InlineData(true, true, -3f, true, 1f, 0f, true)]
    [InlineData(true, false, 125f, false, 0f, 0f, false)]
    [InlineData(false, true, 125f, false, 0f, 0f, false)]
    public void TheLockBoxGrowsSpinsAndColoursByHowFarTheLockHasClosed(bool guided, bool visible, float lockSize, bool shown, float scale, float rotation, bool closed)
    {
        using var f = new RobotFixture();
        var pc = f.Robot(owner: f.Player(1));
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel);
        var box = panel.lockTargetInd!;
        // Nothing else places it: it rides, centred, on the target box.
        Assert.Same(panel.targetIndicator!.Transform, box.Transform.Parent);
        Assert.Equal(Vector2.Zero, box.AnchoredPosition);
        box.GameObject.SetActive(true);
        box.ZRotation = 30f;
        (pc.hasGuidedRocket, pc.isTargetVisible, pc.lockSize) = (guided, visible, lockSize);

        panel.applyLockBox(pc, 0.1f);

        Assert.Equal(shown, box.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal(scale, box.LocalScale.X, 4);
        Assert.Equal(scale, box.LocalScale.Y, 4);
        Assert.Equal(rotation, box.ZRotation, 3);
        var color = closed ? panel.targetColor : panel.nonTargetLockColor;
        Assert.Equal(color, panel.lockMat.GetColor(Material.ColorProperty));
        Assert.All(panel.lockImgs, img => Assert.Equal(color, img.Color));
        Assert.NotEmpty(panel.lockImgs);
    }

    [Fact]
    public void TheAimLockIconsFollowTheLockAndTheTargetAndTheZoomFrameTheCamera()
    {
        using var f = new RobotFixture();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0f, 3f, -10f);
        var pc = f.Robot(owner: f.Player(1));
        var enemy = f.Robot(mine: false, owner: f.Player(2, team: 2), at: new Vector3(0f, 0f, 20f));
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel).hangarPanel!.SetActive(false);
        panel.camControl = new GameObject("CameraRig").AddComponent<CameraControl>();
        panel.pControl = pc;
        var (free, @switch, sign) = (panel.lockAimImg!, panel.switchLockAimImg!, panel.lockAimIndImg!);

        (pc.targetRobot, pc.isTargetLocked, pc.isTargetVisible) = (enemy, true, true);
        panel.frame(0.02f);
        Assert.True(free.GameObject.ActiveSelf);
        Assert.False(@switch.GameObject.ActiveSelf);
        Assert.False(sign.GameObject.ActiveSelf);
        Assert.Equal(GunControlPanel.enableColor, free.Color);

        pc.isAimLocked = true;
        panel.camControl.isZoomed = true;
        panel.frame(0.02f);
        Assert.False(free.GameObject.ActiveSelf);
        Assert.True(@switch.GameObject.ActiveSelf);
        Assert.True(sign.GameObject.ActiveSelf);
        Assert.Equal(GunControlPanel.enableColor, @switch.Color);
        Assert.All(new[] { panel.zoomBg, panel.zoomBgUp, panel.zoomBgDown }, z => Assert.True(z!.ActiveSelf));

        // Nothing to lock on: the button's icons dim.
        (pc.isTargetLocked, pc.isAimLocked) = (false, false);
        panel.camControl.isZoomed = false;
        panel.frame(0.02f);
        Assert.Equal(GunControlPanel.disableColor, free.Color);
        Assert.Equal(GunControlPanel.disableColor, @switch.Color);
        Assert.All(new[] { panel.zoomBg, panel.zoomBgUp, panel.zoomBgDown }, z => Assert.False(z!.ActiveSelf));
    }

    /// <summary>The armor frame has edges of the same names as the crosshair's marks: the colours must reach the crosshair.</summary>
    [Fact]
    public void TheCrosshairColoursAreTheCrosshairsOwnMarks()
    {
        using var f = new RobotFixture();
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel);
        Assert.Equal(5, panel.gunTargetIndImgs.Count);
        Assert.All(panel.gunTargetIndImgs, img => Assert.Same(panel.gunTargetIndImgTrans!.Transform, img.Transform.Parent));
    }

    [Fact]
    public void ATargetWithoutAnyFlagPictureShowsNoBlankFlagBox()
    {
        using var f = new RobotFixture();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0f, 3f, -10f);
        var pc = f.Robot(owner: f.Player(1));
        var enemyOwner = f.Player(2, team: 2);
        enemyOwner.flagIndex = 5; // a flag of its own, whose picture never arrived
        var enemy = f.Robot(mine: false, owner: enemyOwner, at: new Vector3(0f, 0f, 20f));
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel).hangarPanel!.SetActive(false);
        panel.pControl = pc;
        (pc.targetRobot, pc.isTargetLocked, pc.isTargetVisible) = (enemy, true, true);
        panel.frame(0.02f);
        Assert.True(panel.targetIndicator!.GameObject.ActiveSelf);
        Assert.False(panel.flagImg!.Enabled);

        enemyOwner.flagImg = Zorbex.Engine.UI.UiSprites.Circle;
        pc.isTargetLocked = false;
        panel.frame(0.02f);
        pc.isTargetLocked = true;
        panel.frame(0.02f);
        Assert.True(panel.flagImg.Enabled);
    }

    // The player's robot with every gun in reach and free to fire, an enemy 30 m ahead of the camera, and the battle
    // canvas with the hangar put away, under the given settings.
    private static (PlayerControl pc, PlayerControl enemy, GunControlPanel panel) anEnemyAheadWithAutoFire(RobotFixture f, Zorbex.Game.Core.Record.GamePrefs prefs)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 3f, -10f);
        var pc = f.Robot(owner: f.Player(1));
        var enemy = f.Robot(mine: false, owner: f.Player(2, team: 2), at: new Vector3(0f, 0f, 20f));
        Primitives.Create(PrimitiveType.Cube, "body").Transform.SetParent(enemy.Transform, false);
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel).hangarPanel!.SetActive(false);
        panel.pControl = pc;
        GunControlPanel.prefs = () => prefs;
        f.Host.Step();
        for (var i = 0; i < 4; i++) { pc.gunInDistance[i] = true; pc.gunCanAutoFire[i] = true; }
        return (pc, enemy, panel);
    }
}
