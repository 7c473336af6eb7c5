/*
 * Checks the missions panel on a headless host with a fixed clock, a scripted video client and
 * recorded analytics. The constructor builds the managers, a switched-off home and the panel anew
 * for each test. A test then usually fills the mission record through Show, presses buttons found
 * by name, and compares gold, points and row state. Video tests follow a fixed order: the client
 * reports a loaded video, a button asks for it, and the client reports completion. Helper methods
 * look rows up afresh, because every showing rebuilds them.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Store;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The daily missions panel as the home builds it, over a record the test fills, with a video client the
/// test answers for: the rows' states and order, claims and points, the chest, the double reward (also when
/// the panel was hidden or built again before the video ended), the video mission, the go buttons, the
/// remaining time and the gold counter.
/// </summary>
public sealed class MissionPanelTests : IDisposable
{
    /// <summary>
    /// Seconds per host step, so a tenth of a second takes two steps.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly HeadlessHost _host = new(Frame) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    private readonly FakeAnalytics _analytics = new();
    /// <summary>
    /// Nothing loads or ends by itself: a test calls Loaded and Complete when it wants those
    /// moments to happen.
    /// </summary>
    private readonly ScriptedAds _ads = new();
    private readonly MainMenuManager _home;
    private readonly MissionListControl _panel;
    private readonly MessageDialog _dialog;
    private readonly GameObject _chestScreen;
    private int _rollOvers;

    /// <summary>
    /// Order matters here: statics are cleared before anything is registered, and the scripted
    /// client factory is in place before the video helper is ensured.
    /// </summary>
    public MissionPanelTests()
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<MultiLangManager>().LoadLanguage("English");
        managers.AddComponent<GLUtils>();
        _db = managers.AddComponent<UsrDbManager>();
        LogEventHelper.cloudAnalytics = _analytics;
        RewardedAdHelper.makeClient = () => _ads;
        RewardedAdHelper.ensureInstance();
        // With the clock held at 20:30:00, the time left until 23:59 is 03:29 on every run.
        MissionListControl.now = () => new DateTime(2026, 3, 15, 20, 30, 0);
        MissionListControl.dayRollOver = () => _rollOvers++;
        // The shell stays switched off: only the panels its operations show are watched.
        var shell = new GameObject("shell");
        shell.SetActive(false);
        _home = shell.AddComponent<MainMenuManager>();
        // The destination panels start inactive, so finding one active later shows that a go
        // button opened it.
        _home.battlePanel = new GameObject("BattlePanel");
        _home.battlePanel.SetActive(false);
        _home.robotList2Panel = new GameObject("RobotList2");
        _home.robotList2Panel.SetActive(false);
        var canvas = UiNode.Canvas("HomeCanvas");
        // The panel's object is only handed to the callback, so it is captured there and kept for
        // the chest checks.
        GameObject? chestScreen = null;
        canvas.Panel("ChestScreen", c =>
        {
            chestScreen = c.GameObject;
            c.Active(false);
        });
        _chestScreen = chestScreen!;
        _panel = MissionsPanelBuilder.build(canvas, _home);
        _panel.openChestPanel = _chestScreen;
        _dialog = ContentUi.AddMessageDialog(canvas);
        // Earned 100, bought 0 and used 0 give a balance of 100, the base of the gold sums below:
        // a claim of 30 makes 130.
        var t = _db.usrTable;
        (t.earnedGold, t.buyedGold, t.usedGold) = (100, 0, 0);
        _host.RunFrames(1);
    }

    /// <summary>
    /// The host is disposed before the shared statics are cleared, so nothing it runs sees them
    /// half reset.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The numbers go award, target, current. A current value may exceed its target, as 9 of 4 does
    /// below, and the mission is still claimable.
    /// </summary>
    private static UsrMissionTable M(MissionTypes type, int award, int target, int current, bool claimed = false) =>
        new() { mission = type, award = award, targetValue = target, currentValue = current, isClaimed = claimed };

    private int Gold => _db.getAvailableGold();

    private int Events(string name) => _analytics.Events.Count(e => e.Name == name);

    /// <summary>
    /// The record is replaced before the panel is shown because the rows are built from it at that
    /// moment. The second that follows lets the staggered rows all appear.
    /// </summary>
    private void Show(params UsrMissionTable[] missions)
    {
        _db.usrTable.missions = [.. missions];
        _panel.show();
        _host.RunSeconds(1f);
    }

    /// <summary>
    /// Positions count from 1, so row 2 belongs to missions[1]. Call this again after each showing,
    /// since a row kept from before belongs to the old set; Single also fails if a position is
    /// absent or doubled.
    /// </summary>
    private MissionRowControl Row(int mp) => _panel.missionList.Single(r => r.mp == mp);

    /// <summary>
    /// The small tolerance absorbs float rounding in the running sum. Run(0.1f) steps at 0 and 0.05
    /// and then stops, where a sum landing just under 0.1 would otherwise add a third step.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _host.Step();
    }

    /// <summary>
    /// Inactive buttons are included, so finding one does not prove that the player can see it.
    /// </summary>
    private static Button ButtonOf(MissionRowControl row, string name) =>
        row.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    private Button DialogButton(string name) =>
        _panel.doubleRewardDialog!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    // ---- Rows ----------------------------------------------------------------------------------

    [Fact]
    public void EachRowShowsItsStateAndTheClaimableOnesComeFirstATenthOfASecondApart()
    {
        // The four rows cover unfinished, exactly finished, finished but already claimed, and
        // overshot (9 of 4).
        _db.usrTable.missions =
        [
            M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3),
            M(MissionTypes.WIN_X_BATTLE, 30, 3, 3),
            M(MissionTypes.DEAL_X_DAMAGE, 25, 5000, 5000, claimed: true),
            M(MissionTypes.DESTROY_X_ROBOT, 15, 4, 9),
        ];
        // The panel is shown directly here, because the helper's extra second would run past the
        // stagger being measured.
        _panel.show();
        _host.Step();
        // Rows 2 and 4 can be claimed: 2 shows first, 4 a tenth of a second later, and the rest after it.
        var shownNow = _panel.missionList.Where(r => r.GameObject.ActiveSelf).Select(r => r.mp).ToArray();
        Assert.Equal([2], shownNow);
        Run(0.1f);
        // Sorting by position keeps this check about which rows are visible; their order on screen
        // is checked below.
        Assert.Equal([2, 4], _panel.missionList.Where(r => r.GameObject.ActiveSelf).Select(r => r.mp).Order());
        // Four more steps bring in the remaining two rows.
        Run(0.2f);
        var content = _panel.listContent!.GameObject.Transform;
        // Screen order is the child order under the content: claimable rows 2 and 4 first, then 1
        // and 3, each pair in record order.
        Assert.Equal(["MissionRow2", "MissionRow4", "MissionRow1", "MissionRow3"],
            Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject).Where(g => g.ActiveSelf).Select(g => g.Name));

        // (row, claimed mark, claim, go, progress, can claim)
        (int mp, bool claimed, bool claim, bool go, bool progress, bool canClaim)[] expected =
            [(1, false, false, true, true, false), (2, false, true, false, false, true), (3, true, false, false, false, false), (4, false, true, false, false, true)];
        foreach (var e in expected)
        {
            var r = Row(e.mp);
            Assert.Equal(e, (e.mp, r.claimedImg!.ActiveSelf, r.claimButton!.ActiveSelf, r.goButton!.ActiveSelf, r.targetPanel!.ActiveSelf, r.canClaim));
        }
        // Row 1 stands at 3 of 5, so its bar is filled to 0.6.
        Assert.Equal(("20", "Complete 5 battles", "3/5", 0.6f), (Row(1).awardText!.Value, Row(1).titleText!.Value, Row(1).targetText!.Value, Row(1).targetFill!.FillAmount));
        // The label is swapped for its text in the loaded language, leaving the time 03:29 as the
        // fixed part.
        Assert.Equal("REMAINING TIME 03:29".Replace("REMAINING TIME", MultiLangManager.getMultiStr("REMAINING TIME"), StringComparison.Ordinal), _panel.remainingText!.Value);
        Assert.Equal("100", _panel.goldText!.Value);
        Assert.Equal(1, _rollOvers);

        // Every showing rebuilds the rows and runs the roll-over again.
        _panel.hide();
        _panel.show();
        _host.RunSeconds(1f);
        // Four rows after two showings means the first set was removed; rows left behind would
        // make eight.
        Assert.Equal(4, _panel.listContent!.GetComponentsInChildren<MissionRowControl>(true).Length);
        Assert.Equal(2, _rollOvers);
    }

    /// <summary>
    /// The count runs to 23:59:00 and drops the seconds: from 00:00:30 there remain 23:58:30, shown
    /// as 23:58. At 23:59:30 the difference is minus 30 seconds, which is held at 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, "00:00:30", "23:58")]
    [InlineData(23, 59, 30, "23:59:30", "00:00")]
    [InlineData(12, 0, 0, "12:00:00", "11:59")]
    public void TheTimeLeftRunsTo2359OfTheDayAndNeverBelowZero(int h, int m, int s, string _, string shown)
    {
        // The parameter named _ only spells the time out in the case's name; the input is built
        // from h, m and s.
        var text = MissionListControl.remainingTimeText(new DateTime(2026, 3, 15, h, m, s));
        Assert.EndsWith(" " + shown, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Turkish case keeps its word for metres, while the English walk and flight cases end in a
    /// bare m. The most-kills title has no place for its target of 1.
    /// </summary>
    [Theory]
    [InlineData("English", MissionTypes.WALK_X, 1500, "Walk 1500m")]
    [InlineData("English", MissionTypes.FLY_X, 800, "Fly 800m")]
    [InlineData("Turkish", MissionTypes.WALK_X, 1500, "1500 METRE yürü")]
    [InlineData("English", MissionTypes.SINGLE_BATTLE_MOST_KILL, 1, "Destroy the most robots in a battle")]
    [InlineData("English", MissionTypes.WATCH_VIDEO, 1, "Watch 1 video")]
    [InlineData("English", MissionTypes.WIN_X_BATTLE, 3, "Win 3 battles")]
    public void TitlesWriteTheTargetInAndInEnglishAWalkOrFlightIsADistanceWithoutTheWordMeters(string language, MissionTypes type, int target, string title)
    {
        // This replaces the English texts loaded by the constructor, so it has to come before the
        // title is asked for.
        MultiLangManager.instance!.LoadLanguage(language);
        Assert.Equal(title, MissionRowControl.titleOf(M(type, 10, target, 0)));
    }

    // ---- Claims, points and the chest ----------------------------------------------------------

    [Fact]
    public void AClaimPaysTheAwardAndOnePointAndAt50TheChestButtonWakesWithItsHint()
    {
        // One point short of the chest, so a single claim crosses the limit.
        _db.usrTable.missionPointCnt = 49;
        // A claim also feeds the challenge tasks; this tracker shows that it counts exactly once.
        var tracker = new ChallengeManager.TaskTracker { taskType = TaskType.COMPLETE_X_DAILY_TASK, targetValue = 10 };
        _db.usrTable.taskTrackers.Add(tracker);
        Show(M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3), M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        // At 49 points the chest button is disabled, faded to a quarter and without its hint.
        Assert.Equal(("49/50", false, 0.25f, false), (_panel.fillText!.Value, _panel.claimChestButtonGrp!.Interactable, _panel.claimChestButtonGrp.Alpha, _panel.tipObj!.ActiveSelf));

        ButtonOf(Row(2), "Claim").Click();
        var mission = _db.usrTable.missions[1];
        Assert.True(mission.isClaimed);
        // The claim gives 100 + 30 gold, 49 + 1 points and one step on the tracker.
        Assert.Equal((130, 50, 1), (Gold, _db.usrTable.missionPointCnt, tracker.currentValue));
        Assert.Equal(("50/50", true, 1f, true, 1f), (_panel.fillText.Value, _panel.claimChestButtonGrp.Interactable, _panel.claimChestButtonGrp.Alpha, _panel.tipObj.ActiveSelf, _panel.fillImg!.FillAmount));
        Assert.Equal((true, false, false, false), (Row(2).claimedImg!.ActiveSelf, Row(2).claimButton!.ActiveSelf, Row(2).goButton!.ActiveSelf, Row(2).targetPanel!.ActiveSelf));
        var claimed = _analytics.Events.Single(e => e.Name == "DailyMissionClaimed");
        // The mission type is logged as a long, so the enum is cast to compare equal as a boxed
        // value.
        Assert.Equal((long)MissionTypes.WIN_X_BATTLE, claimed.Parameters!["type"]);
        // The double reward is offered for the award; refused, it closes and pays nothing more.
        Assert.True(_panel.doubleRewardDialog!.ActiveSelf);
        // The surrounding spaces make 30 match as a whole number, not as part of a longer one.
        Assert.Contains(" 30 ", _panel.doubleRewardText!.Value, StringComparison.Ordinal);
        DialogButton("Cancel").Click();
        Assert.False(_panel.doubleRewardDialog.ActiveSelf);
        Assert.Equal(130, Gold);

        // A claimed row has no claim left in it, even if a press still reaches it.
        Row(2).OnClaimButtonClick();
        // The handler is called directly because the claim button is hidden by now; gold and
        // points must stay put.
        Assert.Equal((130, 50), (Gold, _db.usrTable.missionPointCnt));
    }

    /// <summary>
    /// A chest costs 50 points: 120 leaves 70, which still buys another, 50 leaves 0, and 49 buys
    /// nothing. The chest screen opens only when a chest was bought and none was held before.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 70, true, true)]
    [InlineData(120, 2, 70, true, false)]
    [InlineData(50, 0, 0, false, true)]
    [InlineData(50, 1, 0, false, false)]
    [InlineData(49, 0, 49, false, false)]
    public void FiftyPointsBuyAMissionChestAndOnlyTheFirstChestHeldOpensTheChestScreen(int points, int chestsHeld, int left, bool stillActive, bool opens)
    {
        var t = _db.usrTable;
        t.missionPointCnt = points;
        // This value is the next free chest id. With two chests held they take 7 and 8, the bought
        // one gets 9, and the counter ends at 10.
        t.lastChestTableId = 7;
        // The held chests are of another type, so counting the TASKS_SERIES ones finds just the
        // bought chest.
        for (var i = 0; i < chestsHeld; i++) t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, ChestType.WIN_SILVER, 1));
        Show(M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3));

        _panel.OnClaimChestButtonClick();
        var bought = points >= MissionListControl.ChestPoints;
        Assert.Equal(left, t.missionPointCnt);
        Assert.Equal(stillActive, _panel.claimChestButtonGrp!.Interactable);
        Assert.Equal(stillActive, _panel.tipObj!.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, t.earnedChests.Count(c => c.type == ChestType.TASKS_SERIES));
        if (bought)
        {
            var chest = t.earnedChests.Single(c => c.type == ChestType.TASKS_SERIES);
            Assert.Equal((7 + chestsHeld, 1, 8 + chestsHeld), (chest.id, chest.quantity, t.lastChestTableId));
            var e = _analytics.Events.Single(x => x.Name == "Chest_Earned");
            Assert.Equal(("TASKS_SERIES", "mission"), ((string)e.Parameters!["type"], (string)e.Parameters["from"]));
        }
        Assert.Equal(opens, _chestScreen.ActiveSelf);
        // The chest screen takes the panel's place, so exactly one of the two is active.
        Assert.Equal(!opens, _panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheChestInformationListsTheMinimumGoldTheCardListsAndTheBlueprints()
    {
        // The list lines count entries, two power-ups and one gun, while BLUEPRINTS adds up the
        // quantities: 5 + 3 + 2 = 10. Null lists get no line, and the 20 does not appear in the
        // text.
        var chest = new Chest("Task Series Chest 1", ChestType.TASKS_SERIES, 12, 20,
            [new PowerUpCard(PowerUpCardType.ARMOR, 5), new PowerUpCard(PowerUpCardType.HEALTH, 3)], null, null, [new GunCard(GunCardType.GUN_3, 2)]);
        Assert.Equal(
            "<color=#66aaff>GOLD MINIMUM</color> 12\n<color=#66aaff>POWER UPS</color> 2\n<color=#66aaff>GUNS</color> 1\n\n<color=#66aaff>BLUEPRINTS</color> 10",
            MissionListControl.chestDetailText(chest));
        // With zero gold and no lists, only the blueprint line remains, without blank lines before
        // it.
        Assert.Equal("<color=#66aaff>BLUEPRINTS</color> 0", MissionListControl.chestDetailText(new Chest("x", ChestType.TASKS_SERIES, 0, 0, null, null, null, null)));

        Show(M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3));
        _panel.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Info").Click();
        Assert.True(_dialog.isActive);
        Assert.Contains("BLUEPRINTS", _dialog.msgText!.Value, StringComparison.Ordinal);
    }

    // ---- Videos --------------------------------------------------------------------------------

    private void ClaimAndAcceptTheDoubleReward(int mp)
    {
        // The claim pays the award at once and raises the question. Accepting closes it
        // immediately, whether or not a video can play.
        ButtonOf(Row(mp), "Claim").Click();
        Assert.True(_panel.doubleRewardDialog!.ActiveSelf);
        DialogButton("Ok").Click();
        Assert.False(_panel.doubleRewardDialog.ActiveSelf);
    }

    /// <summary>
    /// Each counted video must log the daily_mission source. The stored count is expected one above
    /// the number of videos, so one video leaves it at 2.
    /// </summary>
    private void AssertOneMissionVideoCounted(int videos = 1)
    {
        var rw = _analytics.Events.Where(e => e.Name == "RwVideo").ToList();
        Assert.Equal(videos, rw.Count);
        Assert.All(rw, e => Assert.Equal(("daily_mission", "net", "n"), ((string)e.Parameters!["source"], (string)e.Parameters["company"], (string)e.Parameters["IsGift"])));
        Assert.Equal(1 + videos, Prefs.GetInt(RewardedAdHelper.RewardedVideoCountKey, 0));
    }

    [Fact]
    public void AcceptedTheDoubleRewardPaysTheAwardAgainWithNoSecondPointAndIsNotOfferedTwice()
    {
        Show(M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3), M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        // The video has to be loaded before the accept, or accepting would only close the
        // question.
        _ads.Loaded();
        ClaimAndAcceptTheDoubleReward(2);
        Assert.Equal(1, _ads.Shows);
        // While the video is still running, only the plain award of 30 has been paid.
        Assert.Equal((130, 1), (Gold, _db.usrTable.missionPointCnt));

        _ads.Complete();
        // Completion adds the 30 again, from 130 to 160, and leaves the points at 1.
        Assert.Equal((160, 1), (Gold, _db.usrTable.missionPointCnt));
        Assert.True(Row(2).isVideoWatched);
        Assert.False(_panel.doubleRewardDialog!.ActiveSelf);
        Assert.Equal(MultiLangManager.getMultiStr("DOUBLE REWARD SUCCESS"), _dialog.msgText!.Value);
        // One event comes from the claim and one from the doubled reward.
        Assert.Equal(2, Events("DailyMissionClaimed"));
        AssertOneMissionVideoCounted();

        // The helper's next completion is no longer this row's.
        _ads.Loaded();
        // A request under a different id, made after the row's own was settled: its completion
        // must neither pay nor leave anything pending.
        RewardedAdHelper.instance!.ShowRewardedVideo(12345);
        _ads.Complete();
        Assert.Equal(160, Gold);
        Assert.False(MissionListControl.hasPendingVideo);
    }

    [Fact]
    public void WithNoVideoReadyTheAcceptOnlyClosesTheQuestion()
    {
        Show(M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        ClaimAndAcceptTheDoubleReward(1);
        Assert.Equal(0, _ads.Shows);
        // A completion arriving with no video shown must not find a waiting reward.
        _ads.Complete();
        Assert.Equal(130, Gold);
        Assert.False(MissionListControl.hasPendingVideo);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDoubleRewardOfAVideoThatEndsAfterThePanelWasHiddenIsStillPaidOnce(bool shownAgain)
    {
        // Both cases start the video with the panel open; they differ in whether new rows exist
        // when it ends.
        Show(M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3), M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        _ads.Loaded();
        ClaimAndAcceptTheDoubleReward(2);
        // The player leaves the panel while the video plays (and may even open it again: new rows).
        _panel.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Close").Click();
        Assert.False(_panel.GameObject.ActiveSelf);
        if (shownAgain)
        {
            _panel.show();
            _host.RunSeconds(1f);
        }
        _host.RunSeconds(1f);

        // The reward must reach the record although the row that asked for it is hidden or has
        // been replaced.
        _ads.Complete();
        Assert.Equal((160, 1), (Gold, _db.usrTable.missionPointCnt));
        Assert.Equal(MultiLangManager.getMultiStr("DOUBLE REWARD SUCCESS"), _dialog.msgText!.Value);
        AssertOneMissionVideoCounted();
        Assert.True(_db.usrTable.missions[1].isClaimed);
        // The replacement row takes its claimed mark from the record; without a second showing
        // there is no new row to check.
        if (shownAgain) Assert.True(Row(2).claimedImg!.ActiveSelf);

        // The video's result pays once.
        _ads.Complete();
        Assert.Equal(160, Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheVideoMissionsGoPlaysTheVideoAndItsEndClaimsItOnceWithOnePointAndNoDoubleOffer(bool hiddenMeanwhile)
    {
        var tracker = new ChallengeManager.TaskTracker { taskType = TaskType.WATCH_VIDEO, targetValue = 3 };
        _db.usrTable.taskTrackers.Add(tracker);
        // The video mission starts at 0 of 1, so its row offers Go rather than Claim.
        Show(M(MissionTypes.WATCH_VIDEO, 10, 1, 0), M(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3));
        // Only the row whose mission is a video carries the availability mark.
        Assert.True(Row(1).adAvail!.GameObject.ActiveSelf);
        Assert.False(Row(2).adAvail!.GameObject.ActiveSelf);

        // No video ready: the go does nothing.
        ButtonOf(Row(1), "Go").Click();
        Assert.Equal(0, _ads.Shows);
        Assert.True(_panel.GameObject.ActiveSelf);

        _ads.Loaded();
        ButtonOf(Row(1), "Go").Click();
        Assert.Equal(1, _ads.Shows);
        // Unlike the other go buttons, this one keeps the panel open while the video plays.
        Assert.True(_panel.GameObject.ActiveSelf);
        if (hiddenMeanwhile) _panel.hide();
        _ads.Complete();

        var watch = _db.usrTable.missions[0];
        // The completion both advances the mission to 1 and claims it, with no press on Claim.
        Assert.Equal((1, true), (watch.currentValue, watch.isClaimed));
        // The award is paid once, 100 + 10, even if the panel was hidden before the end.
        Assert.Equal((110, 1, 1), (Gold, _db.usrTable.missionPointCnt, tracker.currentValue));
        Assert.Equal(1, Events("DailyMissionClaimed"));
        Assert.False(_panel.doubleRewardDialog!.ActiveSelf);
        AssertOneMissionVideoCounted();
        if (!hiddenMeanwhile) Assert.True(Row(1).claimedImg!.ActiveSelf);
    }

    [Fact]
    public void AVideoCompletedForAnotherScreenChangesNothingHere()
    {
        Show(M(MissionTypes.WATCH_VIDEO, 10, 1, 0), M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        _ads.Loaded();
        ButtonOf(Row(1), "Go").Click();
        // Another screen asks while the row's video plays: the completion is that screen's.
        RewardedAdHelper.instance!.ShowRewardedVideo(_panel.InstanceId + 1000);
        _ads.Complete();
        // Gold, points and progress all keep their starting values.
        Assert.Equal((100, 0, 0), (Gold, _db.usrTable.missionPointCnt, _db.usrTable.missions[0].currentValue));
        Assert.Equal(0, Events("RwVideo"));
    }

    // ---- Go buttons and the gold counter -------------------------------------------------------

    [Theory]
    [InlineData(MissionTypes.COMPLETE_X_BATTLE, "battle")]
    [InlineData(MissionTypes.SINGLE_BATTLE_MOST_DAMAGE, "battle")]
    [InlineData(MissionTypes.UPGRADE_X_GUN, "robots")]
    [InlineData(MissionTypes.UPGRADE_X_ROBOT, "robots")]
    [InlineData(MissionTypes.FREE_REWARD, "ladder")]
    public void AGoButtonSendsThePlayerWhereTheMissionAdvancesAndHidesThePanel(MissionTypes type, string where)
    {
        var ladder = 0;
        // The free reward screen is reached through this hook, so a counter stands in for it.
        MissionListControl.showFreeRewards = () => ladder++;
        // Progress of 1 of 5 keeps the mission unfinished, which is what makes the row offer Go.
        Show(M(type, 10, 5, 1));
        ButtonOf(Row(1), "Go").Click();
        Assert.False(_panel.GameObject.ActiveSelf);
        // Exactly one of the three destinations may react to each mission type.
        Assert.Equal((where == "battle", where == "robots", where == "ladder" ? 1 : 0), (_home.battlePanel!.ActiveSelf, _home.robotList2Panel!.ActiveSelf, ladder));
    }

    [Fact]
    public void TheGoldCountsOneAPhysicsStepTowardTheBalanceAndPulsesAtEveryFifth()
    {
        Show(M(MissionTypes.WIN_X_BATTLE, 30, 3, 3));
        var scale = _panel.GoldTextTransform!;
        ButtonOf(Row(1), "Claim").Click();
        DialogButton("Cancel").Click();
        // The record is already at 130, but the displayed number starts from 100 and has to catch
        // up.
        Assert.Equal((100, 130), (_panel.currentGold, _panel.newGold));
        var seen = new List<int>();
        var pulses = new List<int>();
        // Thirty steps are needed; the limit of 40 ends the loop if the counter stalls.
        for (var i = 0; i < 40 && _panel.currentGold != 130; i++)
        {
            var before = scale.LocalScale.X;
            // One step of 0.02 seconds moves the counter by one; the usual 0.05 frame would be too
            // coarse to see each value.
            _host.Step(0.02f);
            seen.Add(_panel.currentGold);
            // The text grows only when a pulse begins, so a larger scale after the step marks the
            // gold value that set it off.
            if (scale.LocalScale.X > before) pulses.Add(_panel.currentGold);
        }
        // Thirty consecutive values from 101 to 130, with none skipped or repeated.
        Assert.Equal(Enumerable.Range(101, 30), seen);
        Assert.Equal([105, 110, 115, 120, 125, 130], pulses);
        Assert.Equal("130", _panel.goldText!.Value);
        _host.RunSeconds(2f);
        // Once counting has ended, the last pulse must settle back to normal size, compared to
        // four decimals.
        Assert.Equal(1f, scale.LocalScale.X, 4);
        Assert.Equal(130.ToString("#,#", CultureInfo.InvariantCulture), _panel.goldText.Value);
    }
}
