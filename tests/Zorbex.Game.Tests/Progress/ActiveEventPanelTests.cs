/*
 * Shows the running event's panel on a headless host and compares its texts, colours and rows with
 * values set by hand. Each test adds events to the record of a fresh BoardRun, shows the panel and
 * reads it back; moving BoardRun.now moves the game's clock. Leaderboard events send a request to
 * BoardFunctions, which notes it and answers from Reply at once, or through Answer while Hold is
 * set. Showing the panel sends that request, so Reply and Hold have to be set first. The game
 * keeps static state, so one BoardRun is disposed before the next is made.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Events;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The running event's panel as the home builds it, on a scripted clock in UTC and over a leaderboard the
/// test answers: what a task, a leaderboard and a no-goal event show, the rank's winning colour, the rows,
/// the snap to the player, the replies that show nothing, the time left, and the notice played once per event.
/// </summary>
public sealed class ActiveEventPanelTests : IDisposable
{
    /// <summary>
    /// Events begin at this moment and BoardRun starts its clock one hour later, so an added event
    /// is already running when the panel is first shown.
    /// </summary>
    private static readonly DateTime s_start = new(2027, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly BoardRun _run = new();

    /// <summary>
    /// The restart test has disposed the run by the time xUnit calls this; BoardRun ignores the
    /// second call.
    /// </summary>
    public void Dispose() => _run.Dispose();

    private ActiveEventPanelControl panel => _run.panel;

    /// <summary>
    /// The duration counts minutes: 600 from 09:00 ends at 19:00, which is why the time-left test
    /// expects 8 hours at 11:00. The three factors are 1, meaning no bonus, so a plain event shows
    /// no bonus panel unless a test changes them before showing.
    /// </summary>
    private static EventTable ev(string id, string target, int minTarget = 0, int done = 0, int topLba = 0) => new()
    {
        event_id = id, title = "Event " + id, desc = "About " + id, dateGMT = "2027-03-01 09:00", duration = 600,
        target_type = target, min_target = minTarget, done_target = done, top_lba = topLba,
        m_gold = 1f, m_silver = 1f, m_xp = 1f,
    };

    /// <summary>
    /// A missing object counts as off, and only the object's own switch is read, not those of its
    /// parents.
    /// </summary>
    private static bool on(GameObject? g) => g is { ActiveSelf: true };

    /// <summary>
    /// The goal is 10. Reaching it exactly already gives the done colour, and a count beyond it is
    /// shown as it is, 12/10, not cut to the goal.
    /// </summary>
    [Theory]
    [InlineData(3, "3/10", false)]
    [InlineData(10, "10/10", true)]
    [InlineData(12, "12/10", true)]
    public void ATaskEventShowsItsGoalAndCountInTheColourOfWhereItStands(int done, string count, bool reached)
    {
        _run.add(ev("t1", "solo_match", minTarget: 10, done: done));
        _run.show();
        Assert.Equal("Play 10 solo matches", panel.taskNameText!.Value);
        Assert.Equal(count, panel.progressText!.Value);
        Assert.Equal(reached ? panel.taskDoneColor : panel.taskInProgressColor, panel.progressText.Color);
        Assert.True(on(panel.progressPanel) && on(panel.taskProgressPanel) && on(panel.taskRewardsPanel));
        Assert.False(on(panel.tournamentProgressPanel));
        Assert.Equal(("Event t1", "About t1"), (panel.nameText!.Value, panel.descText!.Value));
        // The count of a task event comes from done_target in the record, so showing it sends no
        // request.
        Assert.Empty(_run.functions.Calls);
    }

    [Fact]
    public void AnEventWithoutAGoalShowsItsFactorsOtherThanOneAndItsRewardButNoGoal()
    {
        // The silver factor stays at 1 while gold and xp differ, so one event proves both that a
        // changed factor appears and that a factor of 1 is left out.
        var e = ev("n1", "none");
        (e.m_gold, e.m_silver, e.m_xp, e.award_type, e.award_count, e.vip_day) = (1.5f, 1f, 2f, "gold", 300, 3);
        _run.add(e);
        _run.show();
        Assert.False(on(panel.progressPanel) || on(panel.taskProgressPanel) || on(panel.tournamentProgressPanel) || on(panel.taskRewardsPanel));
        Assert.True(on(panel.noGoalPanel));
        Assert.True(on(panel.battleBonusRewardsPanel));
        Assert.Equal((true, false, true), (on(panel.mGoldPanel), on(panel.mSilverPanel), on(panel.mXpPanel)));
        Assert.Equal(("x1.5", "x2"), (panel.mGoldText!.Value, panel.mXpText!.Value));
        Assert.True(on(panel.goldRewardPanel));
        Assert.False(on(panel.chestRewardPanel));
        Assert.Equal(("300", "+3 DAYS"), (panel.goldRewardText!.Value, panel.premiumDayText!.Value));
        Assert.True(on(panel.premiumRewardPanel));
    }

    /// <summary>
    /// A count goes in front of the chest's name, while gold shows its own panel. "robot" is an
    /// award the panel has no picture for, so neither reward panel may come on.
    /// </summary>
    [Theory]
    [InlineData("chest_silver", 2, "2x Silver Chest", "chests/chest2")]
    [InlineData("chest_gold", 1, "1x Gold Chest", "chests/chest3")]
    [InlineData("gold", 400, null, null)]
    [InlineData("robot", 1, null, null)]
    public void TheRewardIsAChestWithItsPictureOrGoldOrNothing(string award, int count, string? chestText, string? picture)
    {
        var e = ev("r1", "solo_win", minTarget: 5);
        (e.award_type, e.award_count) = (award, count);
        _run.add(e);
        _run.show();
        Assert.Equal(chestText is not null, on(panel.chestRewardPanel));
        Assert.Equal(award == "gold", on(panel.goldRewardPanel));
        Assert.False(on(panel.premiumRewardPanel));
        Assert.False(on(panel.battleBonusRewardsPanel));
        // The gold and unknown cases end here, as they have no chest text or picture to compare.
        if (chestText is null) return;
        Assert.Equal(chestText, panel.rewardText!.Value);
        // Same compares the instance, so the panel has to take its sprite from LootPictures and
        // not load its own.
        Assert.Same(LootPictures.of(picture!), panel.chestImage!.Sprite);
    }

    /// <summary>
    /// With top_lba at 50 the winning ranks run from 1 to 50, both included. Rank 0 is printed as a
    /// number but does not win, and -1 is printed as dashes; playerPosition keeps the raw rank in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(1, "1", true)]
    [InlineData(50, "50", true)]
    [InlineData(51, "51", false)]
    [InlineData(0, "0", false)]
    [InlineData(-1, "--", false)]
    public void ALeaderboardEventAsksForItsTopAndColoursRanksOneToTopLbaAsWinning(int rank, string shown, bool winning)
    {
        _run.functions.Reply = () => BoardFunctions.List(rank, 60);
        _run.add(ev("b1", "leaderboard", topLba: 50));
        _run.show();
        var call = Assert.Single(_run.functions.Calls);
        // The number of rows asked for is top_lba sent as text, and the uid is the userNameKey
        // that BoardRun gives the player.
        Assert.Equal(new Dictionary<string, object?> { ["eventId"] = "b1", ["listCount"] = "50", ["uid"] = "me" }, call.Payload);
        Assert.Equal("Finish in the top 50 of the event's leaderboard", panel.tournamentTaskNameText!.Value);
        Assert.Equal(shown, panel.tournamentProgressText!.Value);
        Assert.Equal(winning ? panel.taskDoneColor : panel.taskInProgressColor, panel.tournamentProgressText.Color);
        Assert.Equal(rank, panel.playerPosition);
        Assert.False(panel.loadingPanel!.ActiveSelf);
        Assert.True(on(panel.tournamentProgressPanel));
        Assert.False(on(panel.taskProgressPanel));
    }

    [Fact]
    public void RowsAreColouredByParityTheOwnOneWithThePlayerColourAndATapOpensTheProfileOverThePanel()
    {
        // Entry 0 is the own standing and the ranked players follow, so list[2] is the player of
        // rank 2. Giving it the uid "me" turns the second row into the player's own.
        var list = BoardFunctions.List(2, 4);
        ((Dictionary<string, object?>)list[2]!)["u"] = "me";
        _run.functions.Reply = () => list;
        _run.add(ev("b1", "leaderboard", topLba: 10));
        _run.show();
        var rows = panel.rows;
        Assert.Equal(["1.", "2.", "3.", "4."], rows.Select(r => r.posText!.Value));
        // Rows 0 and 2 take the second colour and row 3 the first. Row 1 would have had the first
        // colour by parity, but the player's colour goes before it.
        Assert.Equal([panel.regularRow2Color, panel.playerRowColor, panel.regularRow2Color, panel.regularRowColor], rows.Select(r => r.bgImg!.Color));
        Assert.All(rows, r => Assert.Same(panel.listContent!.Transform, r.Transform.Parent));

        rows[3].onClick();
        // A frame passes before the profile is checked, so the tap has been carried through.
        _run.host.RunFrames(1);
        Assert.True(_run.profile.GameObject.ActiveSelf);
        Assert.Equal(("p4", "Player4", false), (PlayerProfileDisplayPanelControl.uid, PlayerProfileDisplayPanelControl.nickname, PlayerProfileDisplayPanelControl.isFromTournamendList));
        // Drawn later, so over the panel.
        Assert.True(_run.profile.Transform.GetSiblingIndex() > panel.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Rank 7 is row index 6. Rank -1 has no row, and rank 80 lies beyond the 50 rows of the list,
    /// so both fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(-1, 0)]
    [InlineData(80, 0)]
    public void TheListScrollsToThePlayersRowATenthOfASecondAfterItIsFilledOrElseToTheFirst(int rank, int index)
    {
        _run.functions.Reply = () => BoardFunctions.List(rank, 50);
        _run.add(ev("b1", "leaderboard", topLba: 50));
        _run.show();
        var view = panel.scrollRect!.GetComponent<RectTransform>()!;
        // Gives the height of a row's top edge in the scroll view's own coordinates, so it can be
        // compared directly with the view's top edge.
        float topOf(int i)
        {
            var row = panel.rows[i].GetComponent<RectTransform>()!;
            return view.FromRect(row, new Vector2(0f, row.Rect.YMax)).Y;
        }
        // The snap comes a tenth of a second after the rows are filled, so 0.3 seconds leaves room
        // for the delay and the layout.
        _run.host.RunSeconds(0.3f);
        // The row sits at the top of the view, to within one unit.
        Assert.Equal(view.Rect.YMax, topOf(index), 1f);
    }

    [Fact]
    public void AFailedOrEmptyReplyLeavesTheRankAtDashesNoRowsAndTheLoadingMarkHidden()
    {
        // A null reply becomes a failed result, while the empty list further down is a successful
        // one with no entries. Both must leave the panel looking the same.
        _run.functions.Reply = () => null;
        _run.add(ev("b1", "leaderboard", topLba: 10));
        _run.show();
        Assert.Equal("--", panel.tournamentProgressText!.Value);
        Assert.Empty(panel.rows);
        Assert.False(panel.loadingPanel!.ActiveSelf);

        _run.functions.Reply = () => [];
        panel.close();
        _run.show();
        // Two calls show that the failure was not remembered: the second showing asked again.
        Assert.Equal(2, _run.functions.Calls.Count);
        Assert.Equal("--", panel.tournamentProgressText.Value);
        Assert.Empty(panel.rows);
        Assert.Equal(0, panel.playerPosition);
    }

    [Fact]
    public void EachShowingAsksAgainAndAListOfAnEarlierShowingIsDropped()
    {
        // Both requests stay open, so the test can answer the first one after the second has been
        // sent.
        _run.functions.Hold = true;
        _run.add(ev("b1", "leaderboard", topLba: 10));
        _run.show();
        Assert.True(panel.loadingPanel!.ActiveSelf);
        panel.close();
        _run.show();
        // The late list has 12 entries and the valid one 5, so the row count tells which of them
        // was used. The loading mark must stay on, since the second request is still open.
        _run.functions.Answer(0, BoardFunctions.List(3, 12));
        _run.host.RunFrames(1);
        Assert.Empty(panel.rows);
        Assert.True(panel.loadingPanel.ActiveSelf);
        _run.functions.Answer(1, BoardFunctions.List(3, 5));
        _run.host.RunFrames(1);
        Assert.Equal(5, panel.rows.Count);
        Assert.False(panel.loadingPanel.ActiveSelf);

        // Shown again, the old rows go before the new list comes.
        _run.functions.Hold = false;
        _run.functions.Reply = () => BoardFunctions.List(3, 2);
        // Shown without closing first, so the panel itself has to clear the five rows before it
        // fills in two.
        panel.show();
        _run.host.RunFrames(1);
        Assert.Equal(2, panel.rows.Count);
        var content = panel.listContent!.Transform;
        // Counts the active children of the content as well as the rows list, so an old row left
        // visible would be caught even if the list had forgotten it.
        Assert.Equal(2, Enumerable.Range(0, content.ChildCount).Count(i => content.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void ARowThatLacksOneOfItsNumbersEndsTheList()
    {
        // Entry 4 is the player of rank 4, as entry 0 is the own standing. Without its "s" the
        // reading stops there: ranks 1 to 3 remain, and rank 5 is not shown although it is
        // complete.
        var list = BoardFunctions.List(2, 5);
        ((Dictionary<string, object?>)list[4]!).Remove("s");
        _run.functions.Reply = () => list;
        _run.add(ev("b1", "leaderboard", topLba: 10));
        _run.show();
        Assert.Equal(3, panel.rows.Count);
        // The own rank comes from entry 0, so the broken row further down does not touch it.
        Assert.Equal("2", panel.tournamentProgressText!.Value);
    }

    [Fact]
    public void TheTimeLeftRefreshesAtMostEveryQuarterSecondAndIsDashesOnceTheEventEnded()
    {
        _run.add(ev("t1", "solo_kill", minTarget: 5));
        _run.now = s_start.AddHours(2);
        _run.show();
        Assert.Equal(GLUtils.getLongTimeStr(TimeSpan.FromHours(8)), panel.remainingText!.Value);
        // The clock jumps a whole hour, but only 0.1 seconds of frames pass, less than the quarter
        // second between refreshes, so the old text has to stand.
        _run.now = s_start.AddHours(3);
        _run.host.RunSeconds(0.1f);
        Assert.Equal(GLUtils.getLongTimeStr(TimeSpan.FromHours(8)), panel.remainingText.Value);
        _run.host.RunSeconds(0.25f);
        Assert.Equal(GLUtils.getLongTimeStr(TimeSpan.FromHours(7)), panel.remainingText.Value);
        // 20:00 is an hour past the event's end at 19:00.
        _run.now = s_start.AddHours(11);
        _run.host.RunSeconds(0.3f);
        Assert.Equal("--", panel.remainingText.Value);
    }

    [Fact]
    public void WithNoRunningEventThePanelKeepsWhatItShowed()
    {
        _run.add(ev("t1", "solo_match", minTarget: 10, done: 4));
        _run.show();
        panel.close();
        // 21:00 is past the event's end, so the second showing finds nothing to run. _event
        // becomes null while the texts of the first showing stay.
        _run.now = s_start.AddHours(12);
        _run.show();
        Assert.Null(panel._event);
        Assert.Equal(("Event t1", "4/10"), (panel.nameText!.Value, panel.progressText!.Value));
    }

    [Fact]
    public void TheNoticePlaysOnlyTheFirstTimeAnEventIsShownEvenAfterARestartAndTheEventIsMarkedDisplayed()
    {
        // Kept in a variable because showing the panel sets isDisplayed on this same object in the
        // record.
        var first = ev("e1", "solo_match", minTarget: 10);
        _run.add(first);
        _run.show();
        Assert.True(first.isDisplayed);
        Assert.True(panel.newEventAnimPanel!.ActiveSelf);
        // Written at once, not only when the game quits: a run that is killed keeps it too.
        Assert.True(_run.host.RunUntilReal(() => File.Exists(Prefs.FilePath) && File.ReadAllText(Prefs.FilePath).Contains(ActiveEventPanelControl.ShowedActiveEventIdKey, StringComparison.Ordinal), TimeSpan.FromSeconds(20)));
        // The extra tenth of a second carries the frames past the end of the notice.
        _run.host.RunSeconds(ActiveEventPanelControl.NoticeSeconds + 0.1f);
        Assert.False(panel.newEventAnimPanel.ActiveSelf);
        panel.close();
        _run.show();
        Assert.False(panel.newEventAnimPanel.ActiveSelf);

        // The device restarts: the preferences come back from their file.
        var folder = _run.host.DataFolder;
        // The folder was read beforehand and goes to the next run. The first run must be gone
        // before the second is built, since both set the same statics.
        _run.Dispose();
        using var again = new BoardRun(folder);
        Assert.Equal("e1", Prefs.GetString(ActiveEventPanelControl.ShowedActiveEventIdKey, ""));
        again.add(ev("e1", "solo_match", minTarget: 10));
        again.show();
        Assert.False(again.panel.newEventAnimPanel!.ActiveSelf);

        // Another event plays it once more.
        again.db.usrTable.events.Clear();
        again.add(ev("e2", "solo_match", minTarget: 10));
        // Closed first, so the next showing picks its event anew from the record, which now holds
        // only e2.
        again.panel.close();
        again.show();
        Assert.True(again.panel.newEventAnimPanel!.ActiveSelf);
    }

    /// <summary>One run of the game on the test's clock: the record, the panel over the profile panel, the answered list.</summary>
    private sealed class BoardRun : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly UsrDbManager db;
        public readonly BoardFunctions functions = new();
        public readonly ActiveEventPanelControl panel;
        public readonly PlayerProfileDisplayPanelControl profile;
        /// <summary>
        /// 10:00, nine hours before an event made by ev ends. The clock function reads this field
        /// at each call, so a test moves the game's time by assigning it.
        /// </summary>
        public DateTime now = s_start.AddHours(1);
        private bool _disposed;

        /// <summary>
        /// Without a folder the host chooses its own; passing the folder of an earlier run brings
        /// back that run's preferences.
        /// </summary>
        public BoardRun(string? dataFolder = null)
        {
            // Comes before the static clock, zone offset and cloud functions are set, so the run
            // starts from cleared statics and then adds its own.
            GameStatics.Reset();
            host = new HeadlessHost(0.05f, dataFolder) { ThrowOnError = true };
            NistDate.deviceUtcClock = () => now;
            // A zero offset keeps the expected times independent of the time zone of the machine.
            NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
            var managers = new GameObject("managers");
            managers.AddComponent<MultiLangManager>().LoadLanguage("English");
            managers.AddComponent<GLUtils>();
            db = managers.AddComponent<UsrDbManager>();
            (db.usrTable.userNameKey, db.usrTable.userName) = ("me", "Pilot Vega");
            managers.AddComponent<NistDate>().isSynced = true;
            GLUtils.cloudFunctions = functions;
            var canvas = UiNode.Canvas("HomeCanvas");
            // Built before the event panel on the same canvas, so a profile found later in the
            // sibling order got there by being opened, not by the order of building.
            profile = PlayerProfilePanelBuilder.build(canvas, null);
            panel = ActiveEventPanelBuilder.build(canvas, null);
            host.RunFrames(1);
        }

        public void add(EventTable e) => db.usrTable.events.Add(e);

        /// <summary>
        /// Runs one frame after showing, so a reply that is ready at once has reached the rows
        /// before the test looks at them.
        /// </summary>
        public void show()
        {
            panel.show();
            host.RunFrames(1);
        }

        public void Dispose()
        {
            // The restart test disposes a run early and xUnit disposes it again. The flag keeps
            // the second call from resetting the statics again.
            if (_disposed) return;
            _disposed = true;
            host.Dispose();
            GameStatics.Reset();
        }
    }
}

/// <summary>"getEventTopScores" answered by the test; every other call fails.</summary>
internal sealed class BoardFunctions : ICloudFunctions
{
    /// <summary>
    /// Holds only calls under the expected name, in the order they came. The payload is copied, so
    /// a change by the caller afterwards does not alter what was recorded.
    /// </summary>
    public readonly List<(string Name, IReadOnlyDictionary<string, object?>? Payload)> Calls = [];

    /// <summary>The list; null fails the call.</summary>
    public Func<List<object?>?> Reply = () => List(7, 20);

    /// <summary>Calls wait until <see cref="Answer"/>.</summary>
    public bool Hold;

    /// <summary>
    /// Answer takes an index into this list, which counts held calls only. It matches the index in
    /// Calls as long as Hold was set before the first call.
    /// </summary>
    private readonly List<TaskCompletionSource<FunctionResult>> _held = [];

    /// <summary>
    /// Another function name gets a failed result and is not recorded, so the tests' counts of
    /// calls concern the leaderboard alone.
    /// </summary>
    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
    {
        if (name != EventTopScores.Function) return Task.FromResult(FunctionResult.Fail("not-found", "No such function."));
        Calls.Add((name, payload is null ? null : new Dictionary<string, object?>(payload)));
        if (Hold)
        {
            var held = new TaskCompletionSource<FunctionResult>();
            _held.Add(held);
            return held.Task;
        }
        // Reply is evaluated at each call, so a test may change the list between two showings.
        var data = Reply();
        return Task.FromResult(data is null ? FunctionResult.Fail("internal", "The list failed.") : new FunctionResult(ServiceStatus.Succeeded, data, null, null));
    }

    /// <summary>
    /// Each held call can be answered once; SetResult throws on a second answer.
    /// </summary>
    public void Answer(int call, object data) => _held[call].SetResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));

    /// <summary>The own standing, then <paramref name="count"/> players ranked from 1.</summary>
    public static List<object?> List(int ownRank, int count) =>
        [LeaderboardFunctions.Row("me", ownRank, "Pilot Vega", 900, 37, 12), .. Enumerable.Range(1, count).Select(r => (object?)LeaderboardFunctions.Row("p" + r, r, "Player" + r, 5000 - r * 10, r, 5))];
}
