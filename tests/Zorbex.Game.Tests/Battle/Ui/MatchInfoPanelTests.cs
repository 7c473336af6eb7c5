/*
 * Checks the battle info panel: kill counters, robot indicators, base capture displays, blueprint
 * counter and the two hold or press buttons. InfoPanelFixture builds the controls around a player
 * on a chosen team and hands the panel its camera rig; the tests then write plain values into the
 * match, robot or stations. Those values reach the panel by two ways: the kill and blueprint
 * counters react to a notification or call at once, while the robot and base displays are
 * refreshed by frame(dt). Team codes decide which side counts as friend, so several tests run for
 * both teams.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The battle controls as the arena builds them, with the player on a team and the camera rig.</summary>
internal sealed class InfoPanelFixture : IDisposable
{
    public readonly RobotFixture f = new();
    public readonly CameraControl rig;
    public readonly SpawnManager spawner;
    public readonly MatchInfoPanelControl info;
    public readonly SessionPlayerManager.SessionPlayer me;

    /// <summary>
    /// The player is in the match, with team and name, before the controls are built, so the panel
    /// finds it when it starts. The spawner is disabled but present: a test can call its methods
    /// while it does no work of its own. Passing team 0 gives a player who has no team yet.
    /// </summary>
    public InfoPanelFixture(int team = 1)
    {
        rig = new GameObject("CameraRig").AddComponent<CameraControl>();
        rig.traceEnabled = false;
        spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Enabled = false;
        me = f.Player(1, team);
        me.name = "Pilot One";
        f.Match.myPlayer = me;
        BattleUiBuilder.buildControls();
        info = GameObject.FindObjectOfType<MatchInfoPanelControl>()!;
        info.camControl = rig;
    }

    /// <summary>
    /// Disabled so that the capture time and robot count stay exactly as the test writes them, even
    /// while host frames run.
    /// </summary>
    public BaseStationControl station(int teamCode)
    {
        var s = new GameObject("Station" + teamCode).AddComponent<BaseStationControl>();
        s.Enabled = false;
        s.teamCode = teamCode;
        return s;
    }

    /// <summary>
    /// The search includes inactive objects, since parts of the controls start hidden. A name that
    /// is not found throws here, close to the cause.
    /// </summary>
    public static GameObject child(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == name).GameObject;

    public void Dispose() => f.Dispose();
}

public class MatchInfoPanelTests
{
    [Theory]
    // my team, kills of team A and team B: what the friend and opponent counters show.
    [InlineData(1, 3, 5, "3", "5")]
    [InlineData(2, 3, 5, "5", "3")]
    public void KillCountersShowMyTeamAgainstTheOtherOnRoomChanges(int team, int a, int b, string friend, string opponent)
    {
        using var x = new InfoPanelFixture(team);
        // One frame lets the panel start and begin listening before the notification below is
        // raised.
        x.f.Host.RunFrames(1);
        Assert.Equal("0", x.info.friendKillCountText!.Value);
        x.f.Match.teamAKillCount = a;
        x.f.Match.teamBKillCount = b;
        // Raised by hand in place of a room update. The new counts are not read before this call,
        // so changing the match fields alone leaves the old texts.
        SessionManager.onRoomPropertiesChanged?.Invoke();
        Assert.Equal(friend, x.info.friendKillCountText.Value);
        Assert.Equal(opponent, x.info.opponentKillCountText!.Value);
        Assert.Equal("Pilot One", x.info.usernameText!.Value);
    }

    [Fact]
    public void KillCountersWaitForTheTeamAndStopListeningWhenHidden()
    {
        using var x = new InfoPanelFixture(team: 0);
        x.f.Host.RunFrames(1);
        x.f.Match.teamAKillCount = 4;
        SessionManager.onRoomPropertiesChanged?.Invoke();
        Assert.Equal("0", x.info.friendKillCountText!.Value); // no team yet: left as it was

        x.me.teamId = 1;
        // The team is now known, so the hidden panel is the one thing left that can keep the text
        // at "0". Shown again, the same notification brings the 4.
        x.info.GameObject.SetActive(false);
        SessionManager.onRoomPropertiesChanged?.Invoke();
        Assert.Equal("0", x.info.friendKillCountText.Value);
        x.info.GameObject.SetActive(true);
        SessionManager.onRoomPropertiesChanged?.Invoke();
        Assert.Equal("4", x.info.friendKillCountText.Value);
    }

    [Theory]
    [InlineData(GameMode.SKIRMISH, true)]
    [InlineData(GameMode.ASSAULT, false)]
    public void TheKillCountersShowOnlyInASkirmish(GameMode mode, bool shown)
    {
        using var x = new InfoPanelFixture();
        var session = new GameObject("SessionManager").AddComponent<SessionManager>();
        // Serves as a holder of gameMode; disabled, it runs no session logic during the frame
        // below.
        session.Enabled = false;
        session.gameMode = mode;
        x.f.Host.RunFrames(1);
        Assert.Equal(shown, x.info.skirmishPanel!.ActiveSelf);
    }

    /// <summary>
    /// Worked cases: 1200 used of 1000 is held at "0" and an empty fill, while armour is (400 -
    /// 100) / 400 = 0.75. With 799.5 of 800 left the text rounds to "800" but the fill stays at
    /// 0.999375. Armour that is used up, 1 of 1, keeps its bar visible at fill 0.
    /// </summary>
    [Theory]
    // health capacity, used health, design armour, used armour, stacked damage:
    // health text, health fill, armour bar shown and its fill, stacked-damage text ("" hidden).
    [InlineData(1000f, 250f, 0, 0f, 0f, "750", 0.75f, false, 0f, "")]
    [InlineData(1000f, 1200f, 400, 100f, 0.04f, "0", 0f, true, 0.75f, "4.00%")]
    [InlineData(800f, 0.5f, 1, 1f, 0.125f, "800", 0.999375f, true, 0f, "12.50%")]
    public void RobotIndicatorsShowANewRobotAtOnceAndThenRefreshEveryTenthOfASecond(float capacity, float used, int armor, float usedArmor, float stack,
        string text, float fill, bool armorShown, float armorFill, string stackText)
    {
        using var x = new InfoPanelFixture();
        var row = RobotFixture.Row(armor: armor);
        var pc = x.f.Robot(row);
        pc.isDead = true; // keeps its health steps quiet
        x.rig.pControl = pc;
        pc.healthCapacity = capacity;
        pc.usedHealth = 0f;
        x.info.frame(0.01f);
        Assert.Equal(BattleNumberTexts.whole(capacity), x.info.heathText!.Value); // the robot just followed: at once

        pc.usedHealth = used;
        pc.usedArmorHealth = usedArmor;
        pc.stackDamageCoef = stack;
        x.info.frame(0.1f);
        Assert.Equal(BattleNumberTexts.whole(capacity), x.info.heathText.Value); // not past a tenth yet
        x.info.frame(0.01f);
        Assert.Equal(text, x.info.heathText.Value);
        Assert.Equal(fill, x.info.healthFill!.FillAmount, 4);
        Assert.Equal(armorShown, x.info.armorHealth!.ActiveSelf);
        // A row without armour has no meaningful fill, so its 0 in the data is not compared.
        if (armorShown) Assert.Equal(armorFill, x.info.armorHealthFill!.FillAmount, 4);
        Assert.Equal(stackText != "", x.info.stackHealth!.ActiveSelf);
        if (stackText != "") Assert.Equal(stackText, x.info.stackDamageText!.Value);

        x.rig.pControl = null; // destroyed: at once "0" and empty until the next spawn
        x.info.frame(0.01f);
        Assert.Equal("0", x.info.heathText.Value);
        Assert.Equal(0f, x.info.healthFill.FillAmount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ABaseUnderCaptureShowsItsTimeAndFillAndAnimatesStartAndPauseOnce(int team)
    {
        using var x = new InfoPanelFixture(team);
        var a = x.station(1);
        var b = x.station(2);
        x.info.stationAControl = a;
        x.info.stationBControl = b;
        // A station belongs to the team with its teamCode, so the same two stations swap roles
        // when the player is on team 2.
        var theirs = team == 1 ? b : a;
        var ours = team == 1 ? a : b;
        x.f.Host.RunFrames(1);
        Assert.Same(theirs, x.info.opponentStationControl);
        Assert.Same(ours, x.info.friendStationControl);
        Assert.False(x.info.opponentBaseCapturingObj!.ActiveSelf);

        // The count is of robots hostile to the station's owner. On the other team's base that
        // means robots of the player's side.
        theirs.opponentRobotCount = 2;
        theirs.captureTime = 90f;
        x.info.frame(0.02f);
        Assert.True(x.info.opponentBaseCapturingObj.ActiveSelf);
        Assert.Equal("90.0s", x.info.opponentBaseTimeText!.Value);
        Assert.Equal(0f, x.info.opponentBaseFill!.FillAmount); // over a minute left: empty
        Assert.True(x.info.opponentBaseAnim!.GetCurrentAnimatorStateInfo(0).IsName("BaseCapturingStart"));
        Assert.False(x.info.friendBaseCapturingObj!.ActiveSelf);

        // The fill covers the last minute: 1 - 15 / 60 = 0.75. The 90 s above would come out
        // negative and is held at 0; the -0.4 s below is held at "0.0s" and a full bar.
        theirs.captureTime = 15f;
        x.info.frame(0.02f);
        Assert.Equal("15.0s", x.info.opponentBaseTimeText.Value);
        Assert.Equal(0.75f, x.info.opponentBaseFill.FillAmount, 4);
        theirs.captureTime = -0.4f;
        x.info.frame(0.02f);
        Assert.Equal("0.0s", x.info.opponentBaseTimeText.Value);
        Assert.Equal(1f, x.info.opponentBaseFill.FillAmount);

        theirs.opponentRobotCount = 0; // the capturers left: the pause plays once, not every frame
        x.info.frame(0.02f);
        Assert.False(x.info.isopponentAnimActive);
        // These frames let the pause animation advance. If the panel started it again in each
        // frame, its time would stay near 0 and fail the 0.1 check below.
        x.f.Host.RunFrames(5);
        var paused = x.info.opponentBaseAnim.GetCurrentAnimatorStateInfo(0);
        Assert.True(paused.IsName("BaseCapturingPauseStart"));
        Assert.True(paused.NormalizedTime > 0.1f, $"replayed: at {paused.NormalizedTime}");

        theirs.opponentRobotCount = 1; // a new capture starts again
        x.info.frame(0.02f);
        Assert.True(x.info.opponentBaseAnim.GetCurrentAnimatorStateInfo(0).IsName("BaseCapturingStart"));

        ours.opponentRobotCount = 1; // the other team on my base
        ours.captureTime = 30f;
        x.info.frame(0.02f);
        Assert.True(x.info.friendBaseCapturingObj.ActiveSelf);
        Assert.Equal("30.0s", x.info.friendBaseTimeText!.Value);
        Assert.Equal(0.5f, x.info.friendBaseFill!.FillAmount, 4);
        Assert.True(x.info.isFriendAnimActive);
    }

    [Fact]
    public void ABlueprintPickUpShowsTheCounterAndASecondRestartsItsAnimationFromAQuarter()
    {
        using var x = new InfoPanelFixture();
        x.f.Host.RunFrames(1);
        Assert.False(x.info.bpCollectedPObj!.ActiveSelf);
        // The counter opens within this call; no frame is stepped before the checks, which is why
        // the animation still stands at time 0.
        x.spawner.incCollectBpCountForDisplay();
        Assert.True(x.info.bpCollectedPObj.ActiveSelf);
        Assert.Equal("1", x.info.bpCollectedText!.Value);
        var first = x.info.bpCollecedAnim!.GetCurrentAnimatorStateInfo(0);
        Assert.True(first.IsName("BpCollectedItemOpen"));
        Assert.Equal(0f, first.NormalizedTime, 3);

        x.f.Host.RunFrames(15); // played through
        x.spawner.incCollectBpCountForDisplay();
        Assert.Equal("2", x.info.bpCollectedText.Value);
        Assert.Equal(0.25f, x.info.bpCollecedAnim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void TheViewButtonSwitchesTheCameraTypeSavesItAndTellsTheListeners()
    {
        using var x = new InfoPanelFixture();
        // The GLUtils component owns the prefs that the button changes, so it has to exist before
        // the press. The listeners below read this same object.
        var prefs = new GameObject("GLUtils").AddComponent<GLUtils>().gamePrefs;
        var heard = new List<string>();
        // The handler notes the pref at the moment it is called, so "panel True" shows that the
        // switch comes before the notification.
        MatchInfoPanelControl.onCameraTypeChanged += () => heard.Add("panel " + prefs.isFpsCamera);
        BasePowerUp.cameraTypeChanged += () => heard.Add("power-ups");
        var view = InfoPanelFixture.child(x.info.Transform.Parent!.GameObject, "viewButton").GetComponent<BattleButton>()!;

        view.onDown!();
        Assert.True(prefs.isFpsCamera);
        // The fallback is the opposite of the expected value, here and in the check for 0 below. A
        // key that was not saved would therefore fail the test.
        Assert.Equal(1, Prefs.GetInt("isFpsCamera", 0));
        Assert.Equal(["panel True", "power-ups"], heard);
        view.onDown();
        Assert.False(prefs.isFpsCamera);
        Assert.Equal(0, Prefs.GetInt("isFpsCamera", 1));
    }

    [Fact]
    public void TheScoreBoardShowsWhileTheScoreButtonIsHeld()
    {
        // A bare object stands in for the score board, so the test covers the button's show and
        // hide and not the board's contents.
        using var x = new InfoPanelFixture();
        var board = new GameObject("ScoreBoardPanel");
        board.SetActive(false);
        x.info.ScoreBoardPanel = board;
        var score = InfoPanelFixture.child(x.info.Transform.Parent!.GameObject, "ScoreBoardButton").GetComponent<BattleButton>()!;
        score.onDown!();
        Assert.True(board.ActiveSelf);
        score.onUp!();
        Assert.False(board.ActiveSelf);
    }
}
