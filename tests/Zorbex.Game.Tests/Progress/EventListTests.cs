/*
 * Opens the event list panel against a clock that stands still and a scripted back end, then
 * checks rows, selection and payment. Tests put events into the user table with add and call open,
 * which switches the panel off and on so that it builds and settles afresh. A task event is
 * settled from its own done_target and min_target with no back-end call; a leaderboard event asks
 * for the rank first and claims only with a winning one. EventFunctions answers both calls and
 * records them, and chests sums up what was paid.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Events;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The event list as the home builds it, over back-end calls the test answers: which events are listed and
/// which is selected, and the settlement of ended events (a task event from the game's count, a
/// leaderboard event from the back end's rank and award), each paid once.
/// </summary>
public sealed class EventListTests : IDisposable
{
    private static readonly DateTime s_now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    private readonly EventListPanelControl _list;
    private readonly EventFunctions _functions = new();
    private readonly List<string> _logged = [];

    public EventListTests()
    {
        GameStatics.Reset();
        NistDate.deviceUtcClock = () => s_now;
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        go.AddComponent<NistDate>().isSynced = true;
        _db = go.AddComponent<UsrDbManager>();
        _db.usrTable.userNameKey = "me";
        GLUtils.cloudFunctions = _functions;
        _list = EventListPanelBuilder.build(UiNode.Canvas("HomeCanvas"), null);
        CsDebug.onLogged += log;
        _host.RunFrames(1);
    }

    private void log(string message, CsDebug.LogEventType type) => _logged.Add(message);

    public void Dispose()
    {
        CsDebug.onLogged -= log;
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The defaults describe a 60-minute event with a goal of 5, none of it done, and 2 gold chests
    /// as award. startHours is relative to the fixed clock: -0.5 is still running, -30 ended 29
    /// hours ago.
    /// </summary>
    private EventTable add(string id, double startHours, int minutes = 60, string target = "solo_match", bool joined = false, int min = 5, int done = 0,
        string award = "chest_gold", int count = 2, int top = 0, int vip = 0)
    {
        var e = new EventTable
        {
            event_id = id, title = id, dateGMT = s_now.AddHours(startHours).ToString("yyyy-M-d H:m", CultureInfo.InvariantCulture), duration = minutes,
            target_type = target, min_target = min, done_target = done, isJoined = joined, award_type = award, award_count = count, top_lba = top, vip_day = vip,
            m_gold = 1f, m_silver = 1f, m_xp = 1f,
        };
        _db.usrTable.events.Add(e);
        return e;
    }

    /// <summary>
    /// The panel works when it becomes active, so it is switched off first, and selectedEventId is
    /// set before it comes back on. Calling open twice is how the tests look for a double payment.
    /// </summary>
    private void open(string selected = "")
    {
        _list.GameObject.SetActive(false);
        _list.selectedEventId = selected;
        _list.GameObject.SetActive(true);
        _host.RunFrames(2);
    }

    private string[] rows => _list.eventToggles.Select(r => r._event!.event_id).ToArray();

    private int chests(ChestType type) => _db.usrTable.earnedChests.Where(c => c.type == type).Sum(c => c.quantity);

    [Fact]
    public void TheListLeavesOutTheRunningAndUnjoinedEndedEventsAndOpensOnTheNextToStart()
    {
        add("later", 48);
        add("ended-unjoined", -72);
        add("running", -0.5);
        add("ended-joined", -50, joined: true);
        add("soon", 1);
        open();
        // Rows come out by start time, whatever the order in the table. The running event began
        // half an hour ago and lasts an hour, so it is left out.
        Assert.Equal(["ended-joined", "soon", "later"], rows);
        Assert.Equal("soon", _list.shownEvent?.event_id);
        Assert.True(_list.eventToggles[1].toggle!.IsOn);
        Assert.True(_list.eventToggles[0].eventOverObj!.ActiveSelf);

        // Asked for an event: it is selected and the request is used up; an absent one is kept, nothing selected.
        open("ended-joined");
        Assert.Equal(("ended-joined", ""), (_list.shownEvent?.event_id, _list.selectedEventId));
        open("gone");
        Assert.Equal((null, "gone"), (_list.shownEvent?.event_id, _list.selectedEventId));
    }

    [Theory]
    [InlineData("http://127.0.0.1:27480/pictures/rush.png", 1)]
    [InlineData("http://elsewhere.example/rush.png", 0)]
    [InlineData("abc", 0)]
    public void ARowsPictureComesOnlyFromTheBackEndAndAFailedOneKeepsTheDefault(string icon, int fetched)
    {
        // Three cases: an address on the back end's own host and port is fetched, one on another
        // host is not, and abc is no absolute address at all.
        var asked = new List<string>();
        Zorbex.Game.Store.BaseStoreButtonControl.backendAddress = () => new Uri("http://127.0.0.1:27480");
        Zorbex.Game.Store.BaseStoreButtonControl.fetchPicture = url =>
        {
            asked.Add(url);
            return Task.FromResult(new Zorbex.Services.Http.HttpTextureResult(false, 404, [], "HTTP 404"));
        };
        add("soon", 1).iconSrc = icon;
        var template = _list.eventTogglePrefab!.GetComponent<EventToggleControl>()!.bgImage!.Sprite;
        open();
        Assert.Equal(fetched, asked.Count);
        Assert.Same(template, _list.eventToggles[0].bgImage!.Sprite);
    }

    [Fact]
    public void TheListScrollsToTheSelectedRowOnceItHasLaidOut()
    {
        for (var i = 0; i < 9; i++) add("e" + i, 1 + i);
        open("e8");
        // Two frames after opening, the list has not moved yet; the scroll follows in the next
        // frames.
        Assert.Equal(0f, _list.listContent!.AnchoredPosition.Y);
        _host.RunFrames(6);
        // The last row cannot head the view: the list stops at its end, the row in sight.
        var view = _list.scrollRect!.GetComponent<RectTransform>()!.Rect.Height;
        Assert.Equal(_list.listContent.Rect.Height - view, _list.listContent.AnchoredPosition.Y, 1f);
    }

    [Fact]
    public void WithOnlyEndedEventsTheListOpensOnTheOneThatStartedLast()
    {
        // No row is still to start, so the choice falls on the latest start: 30 hours ago beats
        // 80.
        add("first", -80, joined: true);
        add("last", -30, joined: true);
        open();
        Assert.Equal("last", _list.shownEvent?.event_id);
    }

    [Fact]
    public void ATaskEventThatReachedItsGoalIsPaidOnceFromItsOwnReward()
    {
        _db.usrTable.premiumTimeout = s_now.AddDays(2).Ticks;
        // The goal is met exactly, 5 of 5. The 3 days in vip go on top of the 2 premium days still
        // left, which gives 5.
        var e = add("rush", -30, target: "solo_win", joined: true, min: 5, done: 5, vip: 3);
        open();
        Assert.Equal((true, true, 2), (e.isSuccess, e.isClaimed, chests(ChestType.WIN_GOLD)));
        // Premium still running: the days go on its end.
        Assert.Equal(s_now.AddDays(5).Ticks, _db.usrTable.premiumTimeout);
        Assert.Equal("5/5", _list.progressText!.Value);
        Assert.True(_list.claimedRewardsPanel!.ActiveSelf);
        Assert.Empty(_functions.Calls);

        open();
        Assert.Equal(2, chests(ChestType.WIN_GOLD));
    }

    [Fact]
    public void ATaskEventShortOfItsGoalAndAnEventWithoutOneAreNotPaid()
    {
        var shortOf = add("short", -30, joined: true, min: 5, done: 4, award: "gold", count: 300);
        open();
        Assert.Equal((false, false, "4/5"), (shortOf.isSuccess, shortOf.isClaimed, _list.progressText!.Value));

        _db.usrTable.events.Clear();
        // 9 done against a goal of 0 would pass a plain comparison, so this shows that a target of
        // none is not paid at all. With m_gold at 1.5 mGoldPanel shows, while the task and
        // progress panels stay hidden.
        var none = add("bonus", -30, target: "none", joined: true, done: 9, min: 0);
        none.m_gold = 1.5f;
        open();
        Assert.Equal((false, false, true), (_list.taskRewardsPanel!.ActiveSelf, _list.progressPanel!.ActiveSelf, _list.mGoldPanel!.ActiveSelf));
        Assert.False(none.isClaimed);
        Assert.Empty(_db.usrTable.earnedChests);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(1, true)]
    public void ALeaderboardEventPaysOnlyWhatTheBackEndGrantsToAWinningRank(int rank, bool won)
    {
        // top is 10, so rank 10 is the last to win and 11 the first to lose. EventFunctions would
        // grant a claim at any rank; at 11 it is the game itself that does not ask.
        var e = add("board", -30, target: "leaderboard", joined: true, top: 10, award: "chest_silver", count: 9);
        _functions.Rank = rank;
        open();
        // A leaderboard event keeps its rank in done_target, the field in which a task event keeps
        // its count.
        Assert.Equal(rank, e.done_target);
        Assert.Equal(won, e.isClaimed);
        Assert.Equal(won ? ["getEventTopScores", "claimEventReward"] : ["getEventTopScores"], _functions.Calls.Select(c => c.Name));
        // The back end's award (4 gold chests), not the downloaded record's 9 silver ones.
        Assert.Equal((won ? 4 : 0, 0), (chests(ChestType.WIN_GOLD), chests(ChestType.WIN_SILVER)));

        open();
        Assert.Equal(won ? 4 : 0, chests(ChestType.WIN_GOLD));
    }

    [Fact]
    public void AnEmptyRankReplyIsStoredAsUnrankedAndNeverAskedAgainWhileAFailedOneIs()
    {
        var e = add("board", -30, target: "leaderboard", joined: true, top: 10);
        // A failed call leaves done_target at 0, which means not known yet, so the next opening
        // asks again.
        _functions.Fail = true;
        open();
        Assert.Equal((0, "--"), (e.done_target, _list.progressText!.Value));

        _functions.Fail = false;
        _functions.Rank = null;
        open();
        // An empty list is a real answer. It is stored as -1, and that stops further asking: three
        // openings make two calls, the failed one and the empty one.
        Assert.Equal(-1, e.done_target);
        open();
        Assert.Equal(2, _functions.Calls.Count(c => c.Name == EventTopScores.Function));
        Assert.False(e.isClaimed);
    }

    [Fact]
    public void ARefusedClaimLeavesTheEventUnpaidAndSaysWhy()
    {
        var e = add("board", -30, target: "leaderboard", joined: true, top: 10);
        _functions.Rank = 3;
        _functions.Refuse = "Rank 12 does not win: the event pays ranks 1 to 10.";
        open();
        // Rank 3 is within the top 10, so isSuccess is set even though the claim is refused;
        // isClaimed and the chests depend on the back end's consent.
        Assert.Equal((true, false, 0), (e.isSuccess, e.isClaimed, _db.usrTable.earnedChests.Count));
        Assert.Contains(_logged, l => l.Contains("Rank 12 does not win", StringComparison.Ordinal));
    }
}

/// <summary>"getEventTopScores" and "claimEventReward" as the test sets them.</summary>
internal sealed class EventFunctions : ICloudFunctions
{
    public readonly List<(string Name, IReadOnlyDictionary<string, object?>? Payload)> Calls = [];

    /// <summary>The caller's rank in the list; none for an empty list.</summary>
    public int? Rank = 5;

    public bool Fail;

    /// <summary>When set, the claim is refused with this reason.</summary>
    public string? Refuse;

    /// <summary>
    /// Records the call, fails if told to, then chooses by name. A null Rank gives an empty list,
    /// and numbers are boxed as long. The claim grants 4 gold chests whatever the rank. The refused
    /// case stands before the general claim case because switch arms are tried from the top.
    /// </summary>
    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
    {
        // Recorded before the failure check, so failed calls count too; the payload is copied
        // against later changes by the caller.
        Calls.Add((name, payload is null ? null : new Dictionary<string, object?>(payload)));
        if (Fail) return Task.FromResult(FunctionResult.Fail("unavailable", "No answer."));
        object? data = name switch
        {
            EventTopScores.Function => Rank is { } r ? new List<object?> { new Dictionary<string, object?> { ["r"] = (long)r, ["s"] = 900L, ["l"] = 4L } } : new List<object?>(),
            EventListPanelControl.ClaimFunction when Refuse is not null => null,
            EventListPanelControl.ClaimFunction => new Dictionary<string, object?>
            {
                ["eventId"] = payload?.GetValueOrDefault("eventId"), ["rank"] = (long)(Rank ?? 0), ["award_type"] = "chest_gold", ["award_count"] = 4L, ["vip_day"] = 0L,
            },
            _ => null,
        };
        // Null stands for a refusal: a claim with Refuse set and an unknown name both end here as
        // permission-denied, with Refuse as the message when there is one.
        return Task.FromResult(data is null
            ? FunctionResult.Fail("permission-denied", Refuse ?? "No such function.")
            : new FunctionResult(ServiceStatus.Succeeded, data, null, null));
    }
}
