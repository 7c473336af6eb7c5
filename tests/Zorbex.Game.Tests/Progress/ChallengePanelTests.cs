/*
 * Drives the challenges screen through its cards, rows, day buttons and back key, and checks both
 * the texts shown and what the record was paid. The constructor prepares each test alike: a record
 * one hour into the set, a manager loaded from SetText, and the built panel, already shown for one
 * frame. Progress goes in through addTaskValue on the record, and moving _f.Now opens days or ends
 * the challenges. The last tests check the badge count, the ladder's position and the task titles
 * without opening a card.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Challenges;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using static Zorbex.Game.Progress.ChallengeManager;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The challenges screen as the home builds it, over a small set on a test clock: the cards and stepping
/// back, claiming through a row (a shared tracker pays once, the ladder's first step is paid and shown),
/// and the days of a sequential challenge opening one a day.
/// </summary>
public sealed class ChallengePanelTests : IDisposable
{
    /// <summary>
    /// Has to stay above SetText: static fields are set in the order they are written, and SetText
    /// puts these ticks into its JSON.
    /// </summary>
    private static readonly DateTime Start = new(2027, 1, 1);

    /// <summary>
    /// By default a task pays 10 ladder points; type 0 makes it pay gold instead, as the win task
    /// of the first challenge does.
    /// </summary>
    private static string task(int kind, int target, int reward = 10, int type = 2) =>
        "{\"taskType\":" + kind + ",\"taskRewardType\":" + type + ",\"rewardAmount\":" + reward + ",\"targetValue\":" + target + ",\"trackerID\":-1,\"challengeID\":-1,\"objIdx\":-1}";

    /// <summary>
    /// Takes the day counted from 0 and writes it counted from 1.
    /// </summary>
    private static string day(int i, string tasks) => "{\"dayIndex\":" + (i + 1) + ",\"unlockedtasks\":[" + tasks + "]}";

    /// <summary>
    /// The first challenge has two equal battle tasks that share a tracker, and ladder steps at 10
    /// and 30 with the final reward at 50. The second has three days with one, two and one tasks.
    /// Both last 168 hours, so they end together.
    /// </summary>
    private static readonly string SetText =
        "{\"regularChallenges\":[{\"challengeID\":7,\"name\":\"IRON CHALLENGE\",\"description\":\"IRON CHALLENGE\",\"span\":168,\"start\":" + Start.Ticks +
        ",\"colorHex\":\"#FF8040\",\"imageRef\":\"\",\"tasks\":[" + task(16, 5) + "," + task(16, 5) + "," + task(4, 1, 25, 0) + "]," +
        "\"rewardProgress\":{\"finalReward\":{\"type\":2,\"finalRewardIdx\":1,\"finalRewardPoint\":50}," +
        "\"rewardSteps\":[{\"rewardType\":1,\"rewardAmount\":500,\"rewardPoint\":10,\"isClaimed\":false}," +
        "{\"rewardType\":0,\"rewardAmount\":7,\"rewardPoint\":30,\"isClaimed\":false}],\"RewardProgTrackerID\":-1}}]," +
        "\"sequentialChallenges\":[{\"challengeID\":8,\"name\":\"DAYS\",\"description\":\"DAYS\",\"span\":168,\"start\":" + Start.Ticks +
        ",\"colorHex\":\"#A2D3FF\",\"seqDays\":[" + day(0, task(3, 2)) + "," + day(1, task(4, 2) + "," + task(2, 100)) + "," + day(2, task(29, 9)) + "]," +
        "\"rewardProgress\":{\"finalReward\":{\"type\":3,\"finalRewardIdx\":2,\"finalRewardPoint\":100},\"rewardSteps\":[],\"RewardProgTrackerID\":-1}}]}";

    private readonly RecordManagerFixture _f;
    private readonly ChallengeManager _manager;
    private readonly ChallengePanelControl _panel;

    public ChallengePanelTests()
    {
        GameStatics.Reset();
        _f = new RecordManagerFixture { Now = Start.AddHours(1) };
        new GameObject("lang").AddComponent<MultiLangManager>().LoadLanguage("English");
        _f.Manager.usrTable = new UsrTable();
        var go = new GameObject("challenges");
        // Switched off before the manager is added, so its record and text are set before
        // getActiveChallenges reads them.
        go.SetActive(false);
        _manager = go.AddComponent<ChallengeManager>();
        _manager.db = _f.Manager;
        _manager.remoteText = () => SetText;
        _manager.getActiveChallenges();
        _panel = ChallengePanelBuilder.build(UiNode.Canvas("HomeCanvas"), null);
        // The manager has to be given before show, which fills the cards from its challenges.
        _panel.ChallengeManager = _manager;
        _panel.show();
        _f.Host.RunFrames(1);
    }

    public void Dispose()
    {
        _f.Dispose();
        GameStatics.Reset();
    }

    private ChallengeCardManager card(int i) => _panel.cards[i];

    [Fact]
    public void CardsListTheSetAndTheCloseButtonStepsBack()
    {
        Assert.Equal(new[] { "IRON CHALLENGE", "DAYS" }, _panel.cards.Select(c => c.challengeNameText!.Value));
        Assert.Equal("0/3 completed", card(0).challengeStatusText!.Value);
        // One of the 168 hours has passed, and 167 hours are 6 days and 23 hours.
        Assert.Equal("6d 23h 0m", card(0).remainingTimeText!.Value);
        // The border is the set's #FF8040, that is 255, 128 and 64 out of 255.
        Assert.Equal(new Color(1f, 128 / 255f, 64 / 255f), card(0).challengeBorder!.Color);

        card(1).onClick();
        Assert.True(_panel.challengePanels[1].ActiveSelf);
        Assert.False(_panel.challengePanels[0].ActiveSelf);
        Assert.False(_panel.CardContent!.ActiveSelf);

        var closed = 0;
        // Counts how often the screen itself is left; going from a challenge back to the list must
        // not raise it.
        _panel.closed = () => closed++;
        _panel.closeButtonClick(); // back to the list
        Assert.True(_panel.CardContent.ActiveSelf);
        Assert.False(_panel.ChallengesContent!.GameObject.ActiveSelf);
        Assert.Equal(0, closed);
        _panel.closeButtonClick(); // out of the screen
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.Equal(1, closed);

        // The back key steps back the same way, one step a press.
        var input = Runtime.Current.GetSystem<InputSystem>();
        _panel.show();
        card(0).onClick();
        input.TapKey(KeyCode.Escape);
        // The frames let the tap be read and end before the next one. If one press took two steps,
        // the screen would be closed here and closed would be 2.
        _f.Host.RunFrames(3);
        Assert.True(_panel.CardContent.ActiveSelf);
        Assert.Equal(1, closed);
        input.TapKey(KeyCode.Escape);
        _f.Host.RunFrames(3);
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.Equal(2, closed);

        // Once the window is over the card says so and does not open.
        _f.Now = Start.AddHours(168);
        // Shown again so that the cards are drawn with the moved clock; at exactly 168 hours the
        // window is already over.
        _panel.show();
        Assert.Equal("CHALLENGE ENDED", card(0).remainingTimeText!.Value);
        card(0).onClick();
        Assert.True(_panel.CardContent.ActiveSelf);
        Assert.All(_panel.challengePanels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void ARowClaimsOnceOnASharedTrackerAndTheLadderPaysAndShowsItsFirstStep()
    {
        // Fills the tracker shared by the first two rows, so both offer a claim while the win row
        // still stands at 0/1.
        for (var i = 0; i < 5; i++) _f.Manager.addTaskValue(TaskType.COMPLETE_X_BATTLE, 1, -2);
        card(0).onClick();
        var panel = _panel.challengePanels[0].GetComponent<RegularChallengePanelControl>()!;
        var (a, b, win) = (panel.rows[0], panel.rows[1], panel.rows[2]);
        Assert.True(a.claimButton!.ActiveSelf);
        Assert.True(b.claimButton!.ActiveSelf);
        Assert.True(win.goButton!.ActiveSelf);
        Assert.Equal("0/1", win.targetText!.Value);
        Assert.Equal("Complete 5 battles", a.titleText!.Value);

        var silver = _f.Manager.getAvailableCredit();
        a.OnClaimButtonClick();
        Assert.Equal(10, _manager.rewardProgressOf(panel.RegularChallenge!));
        Assert.Equal(silver + 500, _f.Manager.getAvailableCredit()); // the step at 10 points
        var ladder = panel.RewardProgressPanel!;
        Assert.Equal("10", ladder.ChallangePointsText!.Value);
        Assert.Equal(135f, ladder.Bar!.SizeDelta.X); // one step reached
        // Counts tasks and not trackers: one claim completes both battle rows.
        Assert.Equal("2/3 completed", panel.challengeCard!.challengeStatusText!.Value);

        // The other row on the same tracker was not refreshed yet: its button pays nothing.
        b.OnClaimButtonClick();
        Assert.Equal(10, _manager.rewardProgressOf(panel.RegularChallenge!));
        // The refused claim still refreshes this row at once, while the row that was paid changes
        // only after the frames run below.
        Assert.True(b.claimedImg!.ActiveSelf);
        Assert.False(b.claimButton.ActiveSelf);
        _f.Host.RunFrames(12); // the claimed row's late refresh
        Assert.True(a.claimedImg!.ActiveSelf);
        Assert.False(a.goButton!.ActiveSelf);
    }

    [Fact]
    public void SequentialDaysOpenOneADayAndTheirTasksAreClaimable()
    {
        card(1).onClick();
        var seq = _panel.challengePanels[1].GetComponent<SequentialChallengePanelControl>()!;
        // One hour in, only the first day is open. The second opens at 24 hours, so 23 are left,
        // and the third at 48, so 47 are left, written as 1d 23h.
        Assert.Equal(new[] { false, true, true }, seq.dayRows.Select(d => d.isLocked));
        Assert.Equal("23h 0m 0s", seq.dayRows[1].TimeText!.Value);
        Assert.Equal("1d 23h 0m", seq.dayRows[2].TimeText!.Value);
        seq.dayRows[1].OnClick(); // locked: nothing
        // selectedDay counts from 0, so after the refused tap the first day with its single task
        // is still chosen.
        Assert.Equal(0, seq.selectedDay);
        Assert.Single(seq.rows);

        _f.Manager.addTaskValue(TaskType.WIN_X_BATTLE, 2, -2); // counts from the start, day open or not
        // An hour past the opening of the second day and 23 before the third.
        _f.Now = Start.AddHours(25);
        _f.Host.RunFrames(25); // the panel sees the day come due
        Assert.Equal(new[] { false, false, true }, seq.dayRows.Select(d => d.isLocked));
        seq.dayRows[1].OnClick();
        Assert.Equal(1, seq.selectedDay);
        Assert.Equal("DAY 2", seq.SeqChallengeDayText!.Value);
        Assert.Equal(2, seq.rows.Count);
        // The two wins reported while the day was locked already meet its target of 2, so the row
        // can be claimed as soon as it is shown.
        Assert.True(seq.rows[0].claimButton!.ActiveSelf);
        seq.rows[0].OnClaimButtonClick();
        Assert.Equal(10, _manager.rewardProgressOf(seq.SequentialChallenge!));
        // The total covers the locked day too: 1 + 2 + 1 tasks.
        Assert.Equal("1/4 completed", seq.SeqClaimedTasksText!.Value);
        Assert.Equal("10", seq.RewardProgressPanel!.ChallangePointsText!.Value);
    }

    [Fact]
    public void TheHangarBadgeCountsEachSharedTrackerOnceAndOnlyOpenDays()
    {
        for (var i = 0; i < 5; i++) _f.Manager.addTaskValue(TaskType.COMPLETE_X_BATTLE, 1, -2);
        // Two wins meet the first challenge's target of 1 and the second day's target of 2. At
        // first the badge is 2, one for the shared battle tracker and one for the first win task.
        // The second day adds its own at 25 hours, and at 168 both challenges are over.
        _f.Manager.addTaskValue(TaskType.WIN_X_BATTLE, 2, -2);
        // The two battle rows share a tracker; the win task of the second day waits for its day.
        Assert.Equal(2, ChallengesButtonControl.claimable(_manager));
        _f.Now = Start.AddHours(25);
        Assert.Equal(3, ChallengesButtonControl.claimable(_manager));
        _f.Now = Start.AddHours(168);
        Assert.Equal(0, ChallengesButtonControl.claimable(_manager));
    }

    /// <summary>
    /// Each step is one unit long whatever its points, and the part between two thresholds is a
    /// share of their distance: 20 points give 1 + (20 - 10) / (30 - 10) = 1.5, and 40 give 2 + (40
    /// - 30) / (50 - 30) = 2.5. Points beyond the final reward add nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 30 }, 50, 0, 0f)]
    [InlineData(new[] { 10, 30 }, 50, 5, 0.5f)]
    [InlineData(new[] { 10, 30 }, 50, 10, 1f)] // a threshold reached counts as past it
    [InlineData(new[] { 10, 30 }, 50, 20, 1.5f)]
    [InlineData(new[] { 10, 30 }, 50, 40, 2.5f)]
    [InlineData(new[] { 10, 30 }, 50, 50, 3f)] // the final reward: steps + 1
    [InlineData(new[] { 10, 30 }, 50, 90, 3f)]
    [InlineData(new int[0], 40, 20, 0.5f)] // no steps: the final reward alone
    [InlineData(new int[0], 40, 40, 1f)]
    public void LadderProgressInSteps(int[] steps, int final, int points, float expected)
    {
        // The kinds and amounts of the rewards are arbitrary here, as only the thresholds decide
        // the position.
        var progress = new RewardProgress(new FinalReward(FinalReward.FinalRewardType.GUN, 1, final),
            steps.Select(p => new RewardStep(p, RewardStep.StepRewardType.GOLD, 1)).ToList());
        Assert.Equal(expected, ChallengeRewardPanelControl.progressOf(progress, points), 4);
    }

    [Fact]
    public void EveryTaskKindHasATitleInEveryLanguage()
    {
        foreach (var lang in new[] { "English", "Turkish", "Arabic" })
        {
            // Replaces the language of the shared instance that the constructor made, so the
            // titles of each language are looked up in turn.
            MultiLangManager.instance!.LoadLanguage(lang);
            foreach (var kind in Enum.GetValues<TaskType>())
            {
                var key = ChallengeTaskRowControl.keyOf(kind);
                Assert.True(MultiLangManager.getMultiStr(key).Length > 0, lang + " has no title for " + kind);
            }
        }
        // Back to English, because the title compared next is written in it.
        MultiLangManager.instance!.LoadLanguage("English");
        Assert.Equal("Collect 3 blueprints in squad battles",
            ChallengeTaskRowControl.titleOf(new ChallengeTask(TaskType.COLLECT_X_BP_SQUAD_BATTLE, 3, ChallengeTask.TaskRewardType.gold, 1, -1)));
    }
}
