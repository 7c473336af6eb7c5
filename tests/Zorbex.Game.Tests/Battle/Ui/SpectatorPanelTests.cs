/*
 * Checks when the spectator buttons show and which names the death view gives. The visibility rule
 * is tested directly on a match's state, while the other tests share a helper that puts the
 * player's robot, an enemy and a camera on the battle canvas. Those set fields on the robot and
 * step one frame, since the panel picks up changes as frames run.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The spectator buttons of the battle canvas: when they show and whom they follow.</summary>
public sealed class SpectatorPanelTests
{
    /// <summary>
    /// A dead robot and no robot at all are treated alike in PLAY, and GAMEOVER still shows the
    /// buttons after a death.
    /// </summary>
    [Theory]
    [InlineData(RobotMatchState.PLAY, "alive", false, false)]
    [InlineData(RobotMatchState.PLAY, "dead", false, true)]
    [InlineData(RobotMatchState.PLAY, "none", false, true)]
    [InlineData(RobotMatchState.PLAY, "none", true, false)]      // the robot choice covers the battle
    [InlineData(RobotMatchState.GAMEOVER, "dead", false, true)]
    [InlineData(RobotMatchState.WAIT_FOR_PLAY, "none", false, false)]
    [InlineData(RobotMatchState.SESSION_END, "none", false, false)] // the results take over
    public void TheButtonsShowOnlyWhileTheOwnRobotIsOutInPlay(RobotMatchState state, string robot, bool hangarShown, bool shown)
    {
        using var f = new RobotFixture();
        var me = f.Player(1);
        f.Match.myPlayer = me;
        f.Match.currentGameState = state;
        // For "none" no robot is created, so the player has nothing in the match, which differs
        // from owning a dead one.
        if (robot != "none") f.Robot(owner: me).isDead = robot == "dead";
        Assert.Equal(shown, GameOverPanelControl.isSpectating(f.Match, hangarShown));
    }

    [Fact]
    public void OnTheCanvasTheButtonsAppearAfterADeathStepAsideForTheHangarAndFollowTheNextRobot()
    {
        using var f = new RobotFixture();
        var (_, mine, enemy, rig, init, spectator) = deathViewOnTheCanvas(f);
        Assert.False(spectator.buttons!.ActiveSelf);

        mine.isDead = true;
        f.Host.Step();
        Assert.True(spectator.buttons.ActiveSelf);
        // The field is static, so it is set here and not left at whatever an earlier test gave it.
        CameraControl.lastHittedPlayerId = -1;
        spectator.buttons.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Next").OnClick.Invoke();
        // The enemy is the only other robot, so Next has just one place to go.
        Assert.Same(enemy, rig.otherPControl);
        f.Host.Step();
        Assert.Equal("Enemy Ace", spectator.followedText!.Value);

        init.hangarPanel!.SetActive(true);
        f.Host.Step();
        Assert.False(spectator.buttons.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeathViewAndTheRobotChoiceAfterItNameTheKillerButARobotChangeNamesNoOne(bool change)
    {
        using var f = new RobotFixture();
        var (me, mine, _, rig, init, spectator) = deathViewOnTheCanvas(f);

        // Player 2 owns the enemy robot. The killer and the change flag are set before the death,
        // so the next frame sees all three together.
        mine.lastHittedPlayerId = 2;
        mine.isDestroyingForChange = change;
        mine.isDead = true;
        f.Host.Step();
        Assert.Equal(change, !spectator.killerText!.GameObject.ActiveInHierarchy);
        if (!change)
        {
            Assert.Equal("DESTROYED BY  Enemy Ace", spectator.killerText.Value);
            // The camera has not turned to anyone yet: the box names the killer rather than nobody.
            Assert.Null(rig.otherPControl);
            Assert.Equal("Enemy Ace", spectator.followedText!.Value);
        }

        init.hangarPanel!.SetActive(true);
        f.Host.Step();
        // The hangar has its own killer text, which must follow the same rule as the one in the
        // death view.
        Assert.Equal(!change, spectator.hangarKillerText!.GameObject.ActiveInHierarchy);
        if (!change) Assert.Equal("DESTROYED BY  Enemy Ace", spectator.hangarKillerText.Value);

        // The next robot out clears it.
        f.Robot(owner: me);
        // The hangar is still open, so the text can only vanish because of the new robot.
        f.Host.Step();
        Assert.False(spectator.hangarKillerText.GameObject.ActiveInHierarchy);
    }

    // The player's robot and an enemy ace on the battle canvas, the hangar put away, one frame on.
    private static (SessionPlayerManager.SessionPlayer me, PlayerControl mine, PlayerControl enemy, CameraControl rig, CanvasInitControl init, GameOverPanelControl spectator)
        deathViewOnTheCanvas(RobotFixture f)
    {
        // The player is made the match's own before the robot exists, so the robot belongs to the
        // own player from the start.
        var me = f.Player(1);
        f.Match.myPlayer = me;
        var mine = f.Robot(owner: me);
        var enemy = f.Robot(mine: false, owner: f.Player(2, team: 2));
        enemy.owner!.name = "Enemy Ace";
        var rig = new GameObject("CameraRig").AddComponent<CameraControl>();
        rig.traceEnabled = false;
        var init = BattleCanvasBuilder.build(BattleUiBuilder.buildControls());
        var spectator = init.GetComponentInChildren<GameOverPanelControl>(true)!;
        // The panel gets its camera before the first frame, and the hangar is closed because it
        // would hide the buttons.
        spectator.cameraControl = rig;
        init.hangarPanel!.SetActive(false);
        f.Host.Step();
        return (me, mine, enemy, rig, init, spectator);
    }
}
