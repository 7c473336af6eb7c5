/*
 * Drives the leaderboard panel headlessly against fake cloud functions and checks what it asks
 * for, keeps and draws. The constructor resets the static game state, installs the fake and builds
 * the board, the profile panel and the message dialog on one canvas. A test then sets up the fake,
 * opens the board with open, switches tabs with tap and reads the panel's public fields after a
 * stepped frame. The fake answers at once or, with Hold set, parks calls until Answer completes
 * them, so a test can choose when replies land. Tab 0 is the player's league, 1 the tournament, 2
 * the clans.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Leaderboards;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The leaderboard screen as the home builds it, over cloud functions the test answers: the payload of
/// each tab and one call a tab an opening, a reply filed under the tab that asked for it, the pinned own
/// row, groups of ten and their visibility, rows, the snap to the player, the barred player and the clans tab.
/// </summary>
public sealed class LeaderboardPanelTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly HeadlessHost _host = new(Frame) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    /// <summary>
    /// Left at its defaults it returns 100 players for the tournament and 40 for the league, so a
    /// row count also tells which list is drawn.
    /// </summary>
    private readonly LeaderboardFunctions _functions = new();
    private readonly LeaderboardPanelControl _board;
    private readonly PlayerProfileDisplayPanelControl _profile;
    private readonly MessageDialog _dialog;

    public LeaderboardPanelTests()
    {
        // The panels read static state such as the tab index and the access state, so the reset
        // comes first; run after the managers and the fake are in place, it could wipe them.
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<MultiLangManager>().LoadLanguage("English");
        managers.AddComponent<GLUtils>();
        _db = managers.AddComponent<UsrDbManager>();
        // These values come back in the assertions: "me" as the payload's uid and the mark of the
        // own row, 31 and 2870 as the league and tournament ids sent as text.
        var u = _db.usrTable;
        (u.userNameKey, u.userName, u.leagueId, u.tournamentId) = ("me", "Pilot Vega", 31, 2870);
        GLUtils.cloudFunctions = _functions;
        var canvas = UiNode.Canvas("HomeCanvas");
        // Building must make no call of its own, since the tests count calls from zero at the
        // first opening.
        _board = LeaderboardPanelBuilder.build(canvas, null);
        _profile = PlayerProfilePanelBuilder.build(canvas, null);
        // The barred player's message is shown here, so the dialog has to exist before the board
        // is opened.
        _dialog = ContentUi.AddMessageDialog(canvas);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The tab index is set before the panel is switched on, because the panel picks its first tab
    /// from that static as it opens. The frame afterwards lets it take a reply that was ready at
    /// once.
    /// </summary>
    private void open(int tab)
    {
        LeaderboardPanelControl.tabIndex = tab;
        _board.GameObject.SetActive(true);
        _host.RunFrames(1);
    }

    /// <summary>
    /// Sets the toggle's state instead of sending a press; the tabs exclude each other, so
    /// switching one on turns the previous one off.
    /// </summary>
    private void tap(Toggle? toggle)
    {
        toggle!.IsOn = true;
        _host.RunFrames(1);
    }

    [Fact]
    public void EachTabAsksOnceAnOpeningWithItsOwnPayloadAndSwitchingBackUsesTheKeptList()
    {
        // The tournament is asked for with league "-1" beside the real tournament id; the league
        // tab sends the player's own league, "31", in the same field.
        open(1);
        Assert.Equal(
            new Dictionary<string, object?> { ["leagueId"] = "-1", ["tournamentId"] = "2870", ["uid"] = "me" },
            Assert.Single(_functions.Calls).Payload);

        tap(_board.myLeagueToggle);
        tap(_board.tournamentToggle);
        tap(_board.myLeagueToggle);
        tap(_board.tournamentToggle);
        // Four switches add one call: the league's first showing. The other three are served from
        // the kept lists.
        Assert.Equal(["-1", "31"], _functions.Calls.Select(c => c.Payload!["leagueId"]));
        Assert.Equal(100, _board.rows.Count);
        Assert.True(_board.tournamentToggle!.IsOn);
        Assert.False(_board.myLeagueToggle!.IsOn);

        // Hidden, the kept lists go; the next opening fetches again.
        _board.GameObject.SetActive(false);
        _host.RunFrames(1);
        Assert.Empty(_board.rows);
        Assert.Null(_board.scoreObjectList1);
        open(1);
        // Two calls from the first opening and one from the second, which fetches the tab it shows
        // and not the other.
        Assert.Equal(3, _functions.Calls.Count);
    }

    [Fact]
    public void AReplyIsFiledUnderTheTabThatAskedEvenWhenThePlayerSwitchedMeanwhile()
    {
        // Both calls stay pending: the league's is number 0 and the tournament's number 1, the
        // order in which the tabs were shown.
        _functions.Hold = true;
        open(0);
        tap(_board.tournamentToggle);
        Assert.Equal(2, _functions.Calls.Count);
        Assert.True(_board.loadingPanel!.ActiveSelf);

        // The league's list lands while the tournament shows: kept for the league tab, not drawn here.
        _functions.Answer(0, LeaderboardFunctions.List(ownRank: 3, ownScore: 900, count: 12, firstUid: "league"));
        _host.RunFrames(1);
        Assert.NotNull(_board.scoreObjectList0);
        Assert.Null(_board.scoreObjectList1);
        Assert.Empty(_board.rows);
        // The mark stays up because the reply of the tab on show is still outstanding; the
        // league's answer must not clear it.
        Assert.True(_board.loadingPanel.ActiveSelf);

        _functions.Answer(1, LeaderboardFunctions.List(ownRank: 40, ownScore: 900, count: 30, firstUid: "tour"));
        _host.RunFrames(1);
        Assert.False(_board.loadingPanel.ActiveSelf);
        Assert.Equal(30, _board.rows.Count);
        // A uid is the prefix followed by the rank, so the first row here is "tour1" and the
        // prefix tells which reply was drawn.
        Assert.StartsWith("tour", _board.rows[0].uid);

        tap(_board.myLeagueToggle);
        // Still two calls: the 12 rows come from the list filed while the other tab was showing.
        Assert.Equal(2, _functions.Calls.Count);
        Assert.Equal(12, _board.rows.Count);
        Assert.StartsWith("league", _board.rows[0].uid);
    }

    [Fact]
    public void AReplyOfAnEarlierOpeningIsDropped()
    {
        // Call 0 belongs to the first opening and call 1 to the second. Both are for the league
        // tab, so the tab alone cannot tell the stale reply from the current one.
        _functions.Hold = true;
        open(0);
        _board.GameObject.SetActive(false);
        _host.RunFrames(1);
        open(0);
        _functions.Answer(0, LeaderboardFunctions.List(3, 900, 12));
        _host.RunFrames(1);
        Assert.Empty(_board.rows);
        // The lengths differ on purpose: 12 rows would mean the old reply was drawn, 5 means the
        // current one.
        _functions.Answer(1, LeaderboardFunctions.List(3, 900, 5));
        _host.RunFrames(1);
        Assert.Equal(5, _board.rows.Count);
    }

    /// <summary>
    /// Pinning needs a score above zero and a rank past the 100 rows listed. Rank 101 is the first
    /// outside and is pinned with a score of 1; rank 100 is the last inside and is not; rank 150
    /// with no score is not either.
    /// </summary>
    [Theory]
    [InlineData(150, 30, true)]
    [InlineData(150, 0, false)]
    [InlineData(80, 30, false)]
    [InlineData(101, 1, true)]
    [InlineData(100, 30, false)]
    public void ThePlayersOwnRowIsPinnedWithASpacerOnlyBeyondTheListWithAScore(int rank, int score, bool pinned)
    {
        _functions.Reply = _ => LeaderboardFunctions.List(rank, score, 100);
        open(1);
        Assert.Equal(pinned, _board.playerRow!.GameObject.ActiveSelf);
        Assert.Equal(pinned, _board.emptyRow is not null);
        if (pinned)
        {
            Assert.Equal(rank + ".", _board.playerRow.posText!.Value);
            // The spacer must be the last child of the content, so that it adds room below the
            // last player and not between rows.
            Assert.Same(_board.listContent!.Transform.GetChild(_board.listContent.Transform.ChildCount - 1).GameObject, _board.emptyRow);
        }
        // The own standing is never a row of the list.
        Assert.Equal(100, _board.rows.Count);
        // The reply has 101 entries: the first is the player's own standing, which sets
        // playerPosition, and the 100 after it become rows.
        Assert.Equal(rank, _board.playerPosition);

        // The clans tab has no pinned row; back on the list, the kept reply pins it again.
        tap(_board.clanToggle);
        // The board is not closed here, so the pinned row and the spacer have to be taken down by
        // the tab switch itself.
        Assert.False(_board.playerRow.GameObject.ActiveSelf);
        Assert.Null(_board.emptyRow);
        tap(_board.tournamentToggle);
        Assert.Equal(pinned, _board.playerRow.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwentyFiveRowsMakeThreeGroupsEachMarkerBeforeItsRows()
    {
        _functions.Reply = _ => LeaderboardFunctions.List(3, 10, 25);
        open(0);
        // index holds how many rows the group took, not its place; groupIndex is the place,
        // counted from 1.
        Assert.Equal([10, 10, 5], _board.rowGroups.Select(g => g.index));
        Assert.Equal([1, 2, 3], _board.rowGroups.Select(g => g.groupIndex));
        // Markers and rows are siblings in the list's content, so the order of the children shows
        // whether a marker comes directly before the first of its ten rows.
        var children = Enumerable.Range(0, _board.listContent!.Transform.ChildCount).Select(i => _board.listContent.Transform.GetChild(i).GameObject).ToList();
        for (var g = 0; g < 3; g++)
        {
            var marker = children.IndexOf(_board.rowGroups[g].GameObject);
            Assert.Equal(_board.rows[g * 10].GameObject, children[marker + 1]);
            Assert.Same(_board.rows[g * 10].content, _board.rowGroups[g].subRowsContent[0]);
        }
        // The last group holds rows 20 to 24 in slots 0 to 4; the slots after them stay null, so
        // code walking the group must allow for that.
        Assert.Null(_board.rowGroups[2].subRowsContent[5]);
    }

    /// <summary>
    /// Both ends of the window are outside it: -1500 and 1000 are hidden while -1499 and 999 are
    /// shown. The window is not symmetrical about zero.
    /// </summary>
    [Theory]
    [InlineData(-1500f, false)]
    [InlineData(-1499f, true)]
    [InlineData(0f, true)]
    [InlineData(999f, true)]
    [InlineData(1000f, false)]
    public void AGroupShowsWhileItsMarkerLiesWithinTheWindow(float difference, bool visible) =>
        Assert.Equal(visible, LeaderboardRowGroupControl.isVisibleAt(difference));

    [Fact]
    public void GroupsFarFromTheViewSwitchTheirRowsOffAndBackAsTheListScrolls()
    {
        // Rank 150 without a score gives no pinned row and no spacer, and the list snaps to its
        // first row, so the test starts from the top.
        _functions.Reply = _ => LeaderboardFunctions.List(150, 0, 100);
        open(1);
        _host.RunSeconds(0.5f);
        Assert.True(_board.rowGroups[0].isVisible);
        Assert.True(_board.rows[0].content!.ActiveSelf);
        // Group 9 holds rows 90 to 99, the same rows checked next.
        Assert.False(_board.rowGroups[9].isVisible);
        Assert.All(_board.rows.Skip(90), r => Assert.False(r.content!.ActiveSelf));
        // The rows keep their room: the list is as long as before.
        var height = _board.listContent!.Rect.Height;

        var p = _board.listContent.AnchoredPosition;
        // Raising the content by 89 row heights brings the end of the list into view, which puts
        // the last group's marker inside the window and the first one's outside.
        _board.listContent.AnchoredPosition = new Vector2(p.X, 89 * LeaderboardPanelBuilder.RowHeight);
        _host.RunSeconds(0.5f);
        Assert.True(_board.rowGroups[9].isVisible);
        Assert.True(_board.rows[95].content!.ActiveSelf);
        Assert.False(_board.rowGroups[0].isVisible);
        Assert.False(_board.rows[0].content!.ActiveSelf);
        // The group switches each row's content and not the row itself. Were the rows switched
        // off, the list could shrink and the scroll position would jump.
        Assert.Equal(height, _board.listContent.Rect.Height);
    }

    [Fact]
    public void RowsShowRankFlagLevelAndTheirColourAndTheFlagOutsideTheSheetIsTheNoneFlag()
    {
        // Entry 0 is the own standing, so entries 1 to 3 are ranks 1 to 3. Rank 1 gets a flag
        // below the range, rank 2 one above it together with the player's own uid, and rank 3 gets
        // level 9.
        var list = LeaderboardFunctions.List(2, 500, 4);
        ((Dictionary<string, object?>)list[1]!)["f"] = -1L;
        ((Dictionary<string, object?>)list[2]!)["f"] = 300L;
        ((Dictionary<string, object?>)list[3]!)["l"] = 9L;
        ((Dictionary<string, object?>)list[2]!)["u"] = "me";
        _functions.Reply = _ => list;
        open(0);
        var rows = _board.rows;
        Assert.Equal((247, 247), (rows[0].flagId, rows[1].flagId));
        Assert.Same(MainMenuManager.flagSprite(247), rows[0].flagImg!.Sprite);
        // The sprite's number is one above the level here: level 9 shows rankAtlas_10.
        Assert.Equal("Ranks/smalls/rankAtlas_10", rows[2].levelSpriteName);
        Assert.NotNull(rows[2].levelImg!.Sprite);
        // The made-up score is 5000 less ten a rank, hence 4990 for rank 1.
        Assert.Equal(("1.", "Player1", "4990"), (rows[0].posText!.Value, rows[0].nameText!.Value, rows[0].scoreText!.Value));
        // Odd and even ranks alternate; the player's own row always has its colour.
        Assert.Equal(_board.regularRow2Color, rows[0].bgImg!.Color);
        // Rank 2 would have the even colour, but its uid equals the player's key and that wins.
        Assert.Equal(_board.playerRowColor, rows[1].bgImg!.Color);
        Assert.Equal(_board.regularRow2Color, rows[2].bgImg!.Color);
        Assert.Equal(_board.regularRowColor, rows[3].bgImg!.Color);
    }

    /// <summary>
    /// A position from 1 to the number of rows gives the index one below it, so 7 gives 6 and 100
    /// gives 99. Rank 0, a rank past the list and an empty list all give 0; for the empty list no
    /// such row exists.
    /// </summary>
    [Theory]
    [InlineData(7, 100, 6)]
    [InlineData(150, 100, 0)]
    [InlineData(0, 100, 0)]
    [InlineData(100, 100, 99)]
    [InlineData(3, 0, 0)]
    public void TheListSnapsToThePlayersRowOrTheFirst(int position, int rows, int target) =>
        Assert.Equal(target, LeaderboardPanelControl.snapTargetIndex(position, rows));

    [Theory]
    [InlineData(7, 6)]
    [InlineData(150, 0)]
    public void OpenedTheListScrollsSoTheTargetRowHeadsTheView(int rank, int index)
    {
        _functions.Reply = _ => LeaderboardFunctions.List(rank, 10, 100);
        open(1);
        _host.RunSeconds(0.3f);
        var view = _board.scrollRect!.GetComponent<RectTransform>()!;
        var row = _board.rows[index].GetComponent<RectTransform>()!;
        // The row's top edge is converted into the view's own coordinates, where it should meet
        // the view's top edge within one unit.
        var rowTop = view.FromRect(row, new Vector2(0f, row.Rect.YMax)).Y;
        Assert.Equal(view.Rect.YMax, rowTop, 1f);
    }

    [Fact]
    public void TheTimeLeftFollowsTheWeeksEndAndIsBlankUntilTheBackEndToldIt()
    {
        open(0);
        _host.RunSeconds(0.5f);
        Assert.Equal("--", _board.timeLeftText!.Value);
        // remainingTime holds the moment the week ends, in ticks, and not a duration: the game's
        // clock plus 2 days, 5 hours and 30 minutes.
        TournamentChangePanelControl.remainingTime = NistDate.FixedDate.Ticks + new TimeSpan(2, 5, 30, 0).Ticks;
        _host.RunSeconds(0.5f);
        Assert.Equal(GLUtils.getLongTimeStr(new TimeSpan(2, 5, 30, 0)), _board.timeLeftText.Value);
        Assert.Equal(("x1.30", "x1.30"), (_board.goldCoefText!.Value, _board.silverCoefText!.Value));
        // The record keeps the server's league number while the badge holds the client's, so the
        // expected value is converted first.
        Assert.Equal(Zorbex.Game.Core.GLUtils.convertServerLeagueIdToClientLeagueId(31), _board.liControl!.leagueId);
    }

    [Fact]
    public void ABarredPlayerIsToldAndTheScreenStaysShut()
    {
        // Set before the opening because the check happens there; the panel switches itself off
        // again and makes no call.
        TournamentChangePanelControl.accessState = 1;
        open(0);
        Assert.False(_board.GameObject.ActiveSelf);
        Assert.True(_dialog.isActive);
        Assert.Equal(MultiLangManager.getMultiStr("blockedDesc2"), _dialog.msgText!.Value);
        Assert.Empty(_functions.Calls);
    }

    [Fact]
    public void AFailedCallLeavesTheListEmptyAndHidesTheLoadingMark()
    {
        // A null reply becomes a failed result in the fake, which takes the panel down its error
        // path; the loading mark must not be left up there.
        _functions.Reply = _ => null;
        open(0);
        Assert.Empty(_board.rows);
        Assert.False(_board.loadingPanel!.ActiveSelf);
        Assert.False(_board.playerRow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheClansTabSaysThereAreNoClansWhileTheSearchFailsAndAFlagOutsideTheSheetDoesNotEndTheListButAnUnreadableRowDoes()
    {
        // Clans is null by default, so the search fails and the tab shows its text for no clans.
        open(2);
        var call = Assert.Single(_functions.Calls);
        Assert.Equal(LeaderboardPanelControl.SearchClansFunction, call.Name);
        Assert.True(_board.noClansText!.ActiveInHierarchy);
        Assert.False(_board.listPanel!.ActiveSelf);

        _board.GameObject.SetActive(false);
        _host.RunFrames(1);
        // Starts from a complete clan map and overwrites five fields. The flag is typed object so
        // that one row can carry text where a number belongs.
        static Dictionary<string, object?> clan(string name, string tag, object flag, long members, long score)
        {
            var c = Social.ClanFormatsTests.ClanMap(tag);
            (c["clanName"], c["clanTag"], c["flagId"], c["totalMembers"], c["totalScore"]) = (name, tag, flag, members, score);
            return c;
        }
        _functions.Clans =
        [
            clan("Iron Wolves", "IW", 12L, 30L, 9000L),
            clan("Far Flag", "FF", 999L, 3L, 800L),
            clan("Last", "LS", 4L, 1L, 10L),
            // A row that is not a clan ends the list; the rows before it stay.
            clan("Broken", "BR", "4", 1L, 5L),
            clan("After", "AF", 4L, 1L, 1L),
        ];
        open(2);
        // Three of five rows survive. Flag 999 is a readable number, so that clan stays and gets
        // flag 247; the text "4" is not, so reading stops there and the valid clan after it is not
        // reached.
        Assert.Equal(3, _board.clanRows.Count);
        Assert.Equal(["IW", "FF", "LS"], _board.clanList.Select(c => c.clanTag));
        Assert.Equal("[IW]", _board.clanRows[0].Transform.Find("Tag")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(_board.noClansText.ActiveSelf);
        Assert.Same(MainMenuManager.flagSprite(247), _board.clanRows[1].Transform.Find("Flag")!.GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void ATappedRowOpensThatPlayersProfileAllowingTheBadgeOnlyFromTheTournament()
    {
        // Row 4 is rank 5, whose uid is "p5". The click goes straight to the row's handler, and
        // the profile's own call is then the latest one recorded.
        open(1);
        _board.rows[4].onClick();
        _host.RunFrames(1);
        Assert.True(_profile.GameObject.ActiveSelf);
        Assert.Equal(("p5", "Player5", true), (PlayerProfileDisplayPanelControl.uid, PlayerProfileDisplayPanelControl.nickname, PlayerProfileDisplayPanelControl.isFromTournamendList));
        Assert.Equal(new Dictionary<string, object?> { ["uid"] = "p5" }, _functions.Calls[^1].Payload);

        // The test does not close the profile in between, so the second click has to replace the
        // player and the tournament mark left by the first.
        tap(_board.myLeagueToggle);
        _board.rows[0].onClick();
        _host.RunFrames(1);
        Assert.False(PlayerProfileDisplayPanelControl.isFromTournamendList);
        Assert.Equal(new Dictionary<string, object?> { ["uid"] = "p1" }, _functions.Calls[^1].Payload);
    }
}

/// <summary>Cloud functions a test answers: lists of made-up players, a profile, and no clan search unless given.</summary>
internal sealed class LeaderboardFunctions : ICloudFunctions
{
    /// <summary>
    /// Calls in the order made, noted before they are answered. Those passed on to the back end are
    /// not listed.
    /// </summary>
    public readonly List<(string Name, IReadOnlyDictionary<string, object?>? Payload)> Calls = [];

    /// <summary>The reply of "getTopScores" by payload; null fails the call.</summary>
    public Func<IReadOnlyDictionary<string, object?>?, List<object?>?> Reply = p => List(7, 500, p?.GetValueOrDefault("leagueId") as string == "-1" ? 100 : 40);

    /// <summary>The reply of "getProfile": a map, a text, or null to fail.</summary>
    public Func<object?> Profile = () => null;

    /// <summary>
    /// The reply to the clan search; null fails the call, whereas an empty list counts as a
    /// successful reply.
    /// </summary>
    public List<object?>? Clans;

    /// <summary>Calls wait until <see cref="Answer"/>.</summary>
    public bool Hold;

    /// <summary>Every other call goes on to the run's back end (a test of the whole home).</summary>
    public bool PassOthers;

    /// <summary>
    /// The fake answers these names itself even when PassOthers is set.
    /// </summary>
    private static readonly string[] s_answered = [LeaderboardPanelControl.TopScoresFunction, PlayerProfileDisplayPanelControl.GetProfileFunction, LeaderboardPanelControl.SearchClansFunction];

    /// <summary>
    /// Indexed by the order of held calls, which matches the index in Calls when Hold was set
    /// before the first call.
    /// </summary>
    private readonly List<TaskCompletionSource<FunctionResult>> _held = [];

    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
    {
        // With no back end running, an unlisted name falls through, is recorded and, unless held,
        // fails as not found.
        if (PassOthers && !s_answered.Contains(name) && Zorbex.Services.Backend.BackendServices.Current?.Functions is { } inner)
            return inner.CallAsync(name, payload, cancellationToken);
        // The payload is copied, so a caller that reuses its dictionary cannot change what was
        // recorded.
        Calls.Add((name, payload is null ? null : new Dictionary<string, object?>(payload)));
        if (Hold)
        {
            // Code awaiting this task may resume inside Answer itself, so the tests step a frame
            // before they read the panel.
            var held = new TaskCompletionSource<FunctionResult>();
            _held.Add(held);
            return held.Task;
        }
        // Held calls never get this far: with Hold set, Reply, Profile and Clans go unused and
        // Answer supplies the data.
        object? data = name switch
        {
            LeaderboardPanelControl.TopScoresFunction => Reply(payload),
            PlayerProfileDisplayPanelControl.GetProfileFunction => Profile(),
            LeaderboardPanelControl.SearchClansFunction => Clans,
            _ => null,
        };
        return Task.FromResult(data is null ? FunctionResult.Fail("not-found", "No such function.") : new FunctionResult(ServiceStatus.Succeeded, data, null, null));
    }

    /// <summary>Answers the held call of that order.</summary>
    public void Answer(int call, object data) => _held[call].SetResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));

    /// <summary>The own standing, then <paramref name="count"/> players ranked from 1.</summary>
    public static List<object?> List(int ownRank, int ownScore, int count, string firstUid = "p")
    {
        var list = new List<object?> { Row("me", ownRank, "Pilot Vega", ownScore, 37, 12) };
        // Scores fall with the rank, from 4990 at rank 1 to 4000 at rank 100. A count of 0 leaves
        // the own standing alone in the list.
        for (var r = 1; r <= count; r++) list.Add(Row(firstUid + r, r, "Player" + r, 5000 - r * 10, r, 5));
        return list;
    }

    /// <summary>
    /// Numbers are widened to long before boxing, because a boxed int cannot be unboxed as a long.
    /// A test that overwrites a field should keep to that type unless it wants an unreadable row.
    /// </summary>
    public static Dictionary<string, object?> Row(string u, int r, string n, int s, int f, int l) => new()
    {
        ["u"] = u, ["r"] = (long)r, ["n"] = n, ["s"] = (long)s, ["f"] = (long)f, ["l"] = (long)l,
    };
}
