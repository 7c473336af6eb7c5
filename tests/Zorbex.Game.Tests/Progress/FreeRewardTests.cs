/*
 * Checks the free reward ladder from the click on a step's button to the saved record. The
 * constructor points static hooks at a scripted ad client, recording analytics and the record's
 * own clock, and does so before a ladder is built. A test then shows the ladder, has the client
 * load a video, clicks, and completes the video before it looks for the payment in the table, the
 * balances and the logged events. Statics are reset before and after each test, because the ladder
 * keeps its instance and its shown flag there.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Chests;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Game.Tests.Store;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The free reward ladder as the home builds it, beside the chest screen, over a record in a fresh data
/// folder, with videos from a client the test answers for.
/// </summary>
public sealed class FreeRewardTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly FakeAnalytics _analytics = new();
    private readonly ScriptedAds _ads = new();
    private readonly UiNode _canvas;
    private readonly ChestOpenPanelControl _chests;

    public FreeRewardTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 60f);
        // Later figures start from these balances: 1,000 silver and the first step's 50,000 make
        // 51,000. Level 3 is within the limit of 5, so the window opens by itself in a test that
        // leaves the level alone.
        _record.Manager.usrTable = new UsrTable { usrChestTable = new UsrChestTable(), level = 3, earnedCredit = 1000, earnedGold = 20 };
        LogEventHelper.cloudAnalytics = _analytics;
        GameStatics.NewMeta().setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        ChestPanelControl.now = () => _record.Now;
        ChestPanelControl.synced = () => true;
        // The factory goes in before ensureInstance, so that a client made there is the scripted
        // one.
        RewardedAdHelper.makeClient = () => _ads;
        RewardedAdHelper.ensureInstance();
        _canvas = UiNode.Canvas("Canvas", 1280f, 720f, 0.5f);
        // The chest screen shares the canvas because the ladder's fourth step has to find and open
        // it.
        _chests = ChestScreenBuilder.build(_canvas, null);
    }

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }

    private UsrTable T => _record.Table;

    private FreeRewardPanelControl Build() => FreeRewardPanelBuilder.build(_canvas, null);

    /// <summary>Builds the ladder and shows its object, as the start-up does half a second in.</summary>
    private FreeRewardPanelControl Shown()
    {
        var ladder = Build();
        ladder.GameObject.SetActive(true);
        Frames(1);
        return ladder;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _record.Host.Step();
    }

    /// <summary>
    /// Takes n from 1, while collectButtons counts from 0. The search includes inactive objects,
    /// since only the next step's button is active, and Single fails on a missing or doubled name.
    /// </summary>
    private static Button Collect(FreeRewardPanelControl ladder, int n) =>
        ladder.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Collect" + n);

    /// <summary>
    /// The query is lazy, so each enumeration sees the events logged up to that moment.
    /// </summary>
    private IEnumerable<IReadOnlyDictionary<string, object>> Events(string name) =>
        _analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters!);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WithKStepsTakenThoseAreFadedAndTickedAndOnlyTheNextHasItsButton(int k)
    {
        T.freeRewardCnt = k;
        // Level 20 is past the limit for opening by itself, so the explicit call below is what
        // opens the window.
        T.level = 20;
        var ladder = Shown();
        ladder.showHideContent(true);

        // With k = 2, steps 0 and 1 are faded and ticked, step 2 has the button, and step 3 is at
        // full strength with neither. With k = 4 no index equals k, so no button is left.
        for (var i = 0; i < FreeRewardPanelControl.StepCount; i++)
        {
            Assert.Equal(i < k ? 0.45f : 1f, ladder.rewardCanvasGroups[i]!.Alpha);
            Assert.Equal(i == k, ladder.collectButtons[i]!.ActiveSelf);
            Assert.Equal(i < k, ladder.claimedImages[i]!.ActiveSelf);
        }
        Assert.Equal((4 - k).ToString(System.Globalization.CultureInfo.InvariantCulture), ladder.countText!.Value);
        Assert.Equal(["50K\nSILVER", "80K\nSILVER", "50\nGOLD", "1X\nGold Chest"], ladder.rewardRewardTexts.Select(t => t!.Value));
        Assert.Equal(("1,000", "20"), (ladder.creditText!.Value, ladder.goldText!.Value));
    }

    [Fact]
    public void FourVideosPayTheStepsInTurnAdvanceTheMissionAndTheTaskAndTheLastOpensTheChestScreen()
    {
        T.missions.Add(new UsrMissionTable(MissionTypes.FREE_REWARD, 15, 4, DAILY_MISSION_DIFFICULTY.EASY));
        T.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = TaskType.FREE_REWARD, challengeID = 1, targetValue = 4 });
        // Starting at 7 shows that the ladder adds to the shared count and does not restart it: 7
        // + 4 videos = 11 below.
        Prefs.SetInt(RewardedAdHelper.RewardedVideoCountKey, 7);
        var ladder = Shown();
        Assert.True(ladder.content!.ActiveSelf);   // a new player's ladder opens by itself

        var paid = new List<(int silver, int gold)>();
        for (var n = 1; n <= 4; n++)
        {
            // Each step needs a freshly loaded video before its click. The network name given here
            // returns as the company in the logged event.
            _ads.Loaded("net", 20.0);
            Collect(ladder, n).Click();
            Assert.Equal(n, _ads.Shows);
            _ads.Complete();
            paid.Add((_record.Manager.getAvailableCredit(), _record.Manager.getAvailableGold()));
            Assert.Equal(n, T.freeRewardCnt);
            Assert.Equal(n < 4, ladder.content.ActiveSelf);
        }

        // 1,000 + 50,000 = 51,000, then + 80,000 = 131,000, then 50 gold on top of 20 = 70. The
        // fourth entry is left out because its gold depends on the chest's contents.
        Assert.Equal([(51_000, 20), (131_000, 20), (131_000, 70)], paid.Take(3));
        // The fourth is a gold chest, which the chest screen opens at once as the only one held.
        Assert.True(_chests.GameObject.ActiveSelf);
        Assert.Equal(ChestType.WIN_GOLD, _chests.chest!.chestType);
        Assert.Equal(70 + _chests.chest.gold, paid[3].gold);
        var mission = Assert.Single(T.missions);
        Assert.True(mission.currentValue >= mission.targetValue);
        Assert.Equal(4, Assert.Single(T.taskTrackers).currentValue);
        Assert.All(ladder.collectButtons, b => Assert.False(b!.ActiveSelf));

        // Every video is counted as every other is, and the chest is announced where it came from.
        Assert.Equal(11, Prefs.GetInt(RewardedAdHelper.RewardedVideoCountKey, 0));
        Assert.All(Events("RwVideo"), p => Assert.Equal(("free_reward", "y", "net"), ((string)p["source"], (string)p["IsGift"], (string)p["company"])));
        Assert.Equal(4, Events("RwVideo").Count());
        var chest = Assert.Single(Events("Chest_Earned"));
        Assert.Equal(("WIN_GOLD", "freeReward"), ((string)chest["type"], (string)chest["from"]));
        Assert.Contains(T.earnedCurrencyHistory, c => c.ItemName == "freeReward");

        // Frames pass before the file is read back, so this checks the saved record and not the
        // table in memory.
        Frames(30);
        Assert.Equal(4, _record.ReadFile().freeRewardCnt);
    }

    [Fact]
    public void AVideoOfAnotherScreenOrNoneReadyPaysNothingAndAFullLadderPaysNoMore()
    {
        var ladder = Shown();
        Collect(ladder, 1).Click();                 // no video ready
        Assert.Equal(0, _ads.Shows);
        // The success callback carries the id of the object that asked for the video. One that is
        // off by one must leave the count, the silver and the button as they were.
        RewardedAdHelper.OnRewardedVideoSuccess?.Invoke(ladder.InstanceId + 1, "net");
        Assert.Equal((0, 1000), (T.freeRewardCnt, _record.Manager.getAvailableCredit()));
        Assert.True(ladder.collectButtons[0]!.ActiveSelf);

        T.freeRewardCnt = 4;
        ladder.showHideContent(true);
        // This time the id is the ladder's own, so only the full count of 4 stands between the
        // callback and a payment.
        RewardedAdHelper.OnRewardedVideoSuccess?.Invoke(ladder.InstanceId, "net");
        Assert.Equal((4, 1000, 20), (T.freeRewardCnt, _record.Manager.getAvailableCredit(), _record.Manager.getAvailableGold()));
        Assert.Empty(Events("RwVideo"));
    }

    [Fact]
    public void AVideoEndingAfterTheWindowClosedStillPaysItsStep()
    {
        var ladder = Shown();
        _ads.Loaded();
        Collect(ladder, 1).Click();
        // The window closes between the request and the completion, so the payment must not depend
        // on the content being open.
        ladder.exitButtonClick();
        _ads.Complete();
        Assert.Equal((1, 51_000), (T.freeRewardCnt, _record.Manager.getAvailableCredit()));
    }

    [Fact]
    public void TheLadderIsForgottenWhenDestroyedSoTheNextHomeSLadderIsTheOneReached()
    {
        var first = Shown();
        Assert.Same(first, FreeRewardPanelControl.instance);
        EngineObject.Destroy(first.GameObject);
        Frames(1);
        Assert.Null(FreeRewardPanelControl.instance);

        // Build alone is enough to register the new instance; the object need not be shown first.
        var second = Build();
        Assert.Same(second, FreeRewardPanelControl.instance);
    }

    /// <summary>
    /// The last column is the shown flag afterwards. At level 6 the window stays closed yet the
    /// flag is set, whereas a full ladder at level 3 leaves it unset. In the last row the flag was
    /// already set, and that alone keeps the window closed.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, true, true)]
    [InlineData(5, 3, false, true, true)]
    [InlineData(6, 0, false, false, true)]
    [InlineData(3, 4, false, false, false)]
    [InlineData(3, 0, true, false, true)]
    public void TheWindowOpensByItselfOncePerProcessUpToLevel5WhileStepsAreLeft(int level, int taken, bool shownBefore, bool opens, bool shownAfter)
    {
        (T.level, T.freeRewardCnt) = (level, taken);
        FreeRewardPanelControl.isShowed = shownBefore;
        var ladder = Shown();
        Assert.Equal(opens, ladder.content!.ActiveSelf);
        Assert.Equal(shownAfter, FreeRewardPanelControl.isShowed);
        if (!opens) return;

        // The next home's ladder waits for a button.
        EngineObject.Destroy(ladder.GameObject);
        Frames(1);
        Assert.False(Shown().content!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each limit, and a limit belongs to the smaller step: 100 gives
    /// 5, 101 gives 50. Negative differences mirror the positive ones. A difference of 0 still
    /// gives 1, so a caller must compare the balances before it steps.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 5)]
    [InlineData(100, 5)]
    [InlineData(101, 50)]
    [InlineData(1000, 50)]
    [InlineData(1001, 500)]
    [InlineData(5000, 500)]
    [InlineData(5001, 2500)]
    [InlineData(10000, 2500)]
    [InlineData(10001, 5000)]
    [InlineData(100000, 5000)]
    [InlineData(100001, 25000)]
    [InlineData(1000000, 25000)]
    [InlineData(1000001, 100000)]
    [InlineData(-6, -2)]
    [InlineData(-1000001, -100000)]
    public void TheSilverCounterStepsByTheSizeOfWhatIsLeft(int difference, int step) =>
        Assert.Equal(step, FreeRewardPanelControl.getIncSilverValue(difference));

    [Fact]
    public void ARiseOf130000CountsUpIn25000sThen5000sDownToSingleUnitsAndGoldOneByOne()
    {
        var ladder = Shown();
        ladder.showHideContent(true);
        // Despite its name the setter adds to the balance: 1,000 + 130,000 = 131,000, the value
        // the counter has to reach.
        _record.Manager.setEarnedCredit(130_000, "test");
        _record.Manager.setEarnedGold(3, "test");
        var silver = new List<int> { ladder.currentCredit };
        var gold = new List<int> { ladder.currentGold };
        var pulsed = false;
        // By the step table the silver climb takes 2 + 14 + 2 + 8 + 18 + 18 + 3 + 4 = 69 steps.
        // The cap of 200 ends the loop if a counter never arrives.
        for (var i = 0; i < 200 && (ladder.currentCredit != ladder.newCredit || ladder.currentGold != ladder.newGold); i++)
        {
            ladder.stepBalances(0.02f);
            silver.Add(ladder.currentCredit);
            gold.Add(ladder.currentGold);
            // Collected over the whole loop, because the text may be back at its normal size by
            // the last step.
            pulsed |= ladder.CreditTextTransform!.LocalScale.X > 1.5f;
        }

        // The first step leaves 105,000, still over 100,000, so 25,000 comes again; 80,000 is then
        // left and the step drops to 5,000.
        var steps = silver.Zip(silver.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal([25_000, 25_000, 5_000], steps.Take(3));
        Assert.Equal(131_000, silver[^1]);
        Assert.True(steps.SequenceEqual(steps.OrderByDescending(s => s)), "the steps only shrink");
        Assert.Equal([20, 21, 22, 23], gold.Take(4));
        Assert.Equal("131,000", ladder.creditText!.Value);
        Assert.True(pulsed);

        // Closed, the counters stand still.
        _record.Manager.setEarnedCredit(10, "test");
        ladder.exitButtonClick();
        ladder.stepBalances(0.02f);
        Assert.Equal(131_000, ladder.currentCredit);
    }
}
