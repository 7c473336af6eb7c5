/*
 * Feeds EventManager.getEvents with answers made up by each test and checks what reaches the user
 * table's event list. fetchText records the address and returns whatever _answer gives at that
 * moment; download sets the answer, starts the request and runs two frames so that the merge has
 * finished before the asserts. Three signs are then read: _loaded for the success event,
 * _db.isSaving for a save asked for, and the stored EventTable objects, whose identity tells an
 * update in place from a replacement.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Services.Http;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The event download over an HTTP answer the test gives: the address, the short-answer threshold, the
/// 7-day skip of new events, the merge that keeps the game's own fields, and the failures that tell no one.
/// </summary>
public sealed class EventDownloadTests : IDisposable
{
    private static readonly DateTime s_now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    private readonly EventManager _manager;
    private readonly List<string> _asked = [];
    private readonly List<string> _logged = [];
    private int _loaded;
    private Func<HttpTextResult> _answer = () => new HttpTextResult(true, 200, "[]", null);

    public EventDownloadTests()
    {
        GameStatics.Reset();
        NistDate.deviceUtcClock = () => s_now;
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var go = new GameObject("managers");
        go.AddComponent<NistDate>().isSynced = true;
        _db = go.AddComponent<UsrDbManager>();
        // Holds a space, #, & and =, which would break or split the query if sent raw.
        _db.usrTable.userNameKey = "pilot #1&x=2";
        _manager = go.AddComponent<EventManager>();
        EventManager.fetchText = url =>
        {
            _asked.Add(url);
            return Task.FromResult(_answer());
        };
        EventManager.OnEventLoadSuccess += () => _loaded++;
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

    private static string date(DateTime utc) => utc.ToString("yyyy-M-d H:m", CultureInfo.InvariantCulture);

    /// <summary>
    /// extra is pasted in before the closing brace, so it has to begin with a comma.
    /// </summary>
    private static string element(string id, DateTime startUtc, int minutes = 60, string title = "Rush", string extra = "") =>
        $"{{\"event_id\":\"{id}\",\"title\":\"{title}\",\"dateGMT\":\"{date(startUtc)}\",\"duration\":{minutes},\"target_type\":\"solo_match\",\"min_target\":5{extra}}}";

    private void download(string body)
    {
        _answer = () => new HttpTextResult(true, 200, body, null);
        _manager.getEvents();
        _host.RunFrames(2);
    }

    [Fact]
    public void TheUidIsEscapedInTheAddress()
    {
        download("[]");
        Assert.EndsWith("/event.jsp?uid=pilot%20%231%26x%3D2", Assert.Single(_asked));
    }

    [Fact]
    public void AnAnswerOfFiftyCharactersIsNoneAndFiftyOneIsRead()
    {
        download(new string(' ', 50));
        // A short answer counts as a successful load with no events: the success event fires, but
        // eventData stays null and nothing is stored.
        Assert.Equal((1, 0), (_loaded, _db.usrTable.events.Count));
        Assert.Null(_manager.eventData);

        // Valid JSON of 46 characters, padded with blanks, so length alone decides: passed over at
        // 50, read at 51 with one more blank.
        var fifty = "[{\"event_id\":\"e1\",\"dateGMT\":\"2027-3-10 12:0\"}]".PadRight(50);
        Assert.Equal(50, fifty.Length);
        download(fifty);
        Assert.Equal((2, 0), (_loaded, _db.usrTable.events.Count));

        download(fifty + " ");
        Assert.Equal(3, _loaded);
        Assert.Equal("e1", Assert.Single(_db.usrTable.events).event_id);
        Assert.NotNull(_manager.eventData);
    }

    /// <summary>
    /// The limit is measured from the start: 7 days and 1 minute ago is dropped, 6 days 23 hours
    /// ago is stored, and so is a start 3 hours ahead.
    /// </summary>
    [Theory]
    [InlineData(-7 * 24 * 60 - 1, false)]
    [InlineData(-(6 * 24 + 23) * 60, true)]
    [InlineData(3 * 60, true)]
    public void ANewEventIsStoredUnlessItStartedMoreThanSevenDaysAgo(int startMinutes, bool stored)
    {
        // Long enough that an ended one is still kept by the prune that runs first.
        download("[" + element("e1", s_now.AddMinutes(startMinutes), minutes: 10) + "]");
        Assert.Equal(stored, _db.usrTable.events.Count == 1);
        // isSaving tells that a save was asked for; with nothing stored there is none.
        Assert.Equal(stored, _db.isSaving);
    }

    [Fact]
    public void AStoredEventTakesTheBackEndsFieldsAndKeepsTheGamesOwn()
    {
        download("[" + element("e1", s_now.AddHours(-1)) + "]");
        var e = Assert.Single(_db.usrTable.events);
        (e.done_target, e.isJoined, e.isDisplayed, e.isSuccess, e.isClaimed, e.timeZoneOffset) = (4, true, true, true, true, 3);
        // Cleared by hand so that a save caused by the second download would show.
        _db.isSaving = false;

        download("[" + element("e1", s_now.AddHours(-1), minutes: 240, title: "Mega Rush", extra: ",\"done_target\":99,\"isClaimed\":false,\"timeZoneOffset\":9") + "]");
        Assert.Same(e, Assert.Single(_db.usrTable.events));
        // The start 1 hour ago plus the new 240 minutes ends 3 hours from now, so the new duration
        // took hold.
        Assert.Equal(("Mega Rush", s_now.AddHours(3)), (e.title, e.getEndDate()));
        Assert.Equal((4, true, true, true, true, 3), (e.done_target, e.isJoined, e.isDisplayed, e.isSuccess, e.isClaimed, e.timeZoneOffset));
        // Only updates: the next save by anyone stores them.
        Assert.False(_db.isSaving);
    }

    [Fact]
    public void ANewElementCannotPresetTheGamesFieldsAndStoresTheZoneOffset()
    {
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(-3.5);
        download("[" + element("e1", s_now.AddHours(-1), extra: ",\"done_target\":50,\"isClaimed\":true,\"isSuccess\":true,\"isJoined\":true,\"isDisplayed\":true,\"timeZoneOffset\":7") + "]");
        var e = Assert.Single(_db.usrTable.events);
        // -3.5 hours is kept as the whole number -3, cut towards zero rather than rounded down to
        // -4.
        Assert.Equal((0, false, false, false, false, -3), (e.done_target, e.isClaimed, e.isSuccess, e.isJoined, e.isDisplayed, e.timeZoneOffset));
        // The back end's UTC start, on the device's clock west of UTC: the event runs now.
        Assert.Same(e, EventManager.GetActiveEvent());
    }

    [Fact]
    public void AMovedStartMovesAStoredEvent()
    {
        download("[" + element("e1", s_now.AddHours(1)) + "]");
        var e = Assert.Single(_db.usrTable.events);
        Assert.Null(EventManager.GetActiveEvent());
        // The same id with a start 10 minutes back: the stored object itself is changed, so a
        // reference held since the first download turns active.
        download("[" + element("e1", s_now.AddMinutes(-10)) + "]");
        Assert.Same(e, EventManager.GetActiveEvent());
    }

    [Fact]
    public void TheDownloadPrunesOldEventsFirst()
    {
        var u = _db.usrTable;
        u.events.Add(new EventTable { event_id = "shown", dateGMT = date(s_now.AddDays(-8)), duration = 60, isDisplayed = true });
        u.events.Add(new EventTable { event_id = "unseen", dateGMT = date(s_now.AddDays(-8)), duration = 60 });
        download("[" + element("e1", s_now) + "]");
        // Both old events ended almost 8 days ago; only the one already displayed goes. The new
        // event is added at the end.
        Assert.Equal(["unseen", "e1"], u.events.Select(e => e.event_id));
    }

    [Fact]
    public void AFailedOrBrokenAnswerTellsNoOneAndKeepsWhatWasMergedBefore()
    {
        _answer = () => new HttpTextResult(false, 503, "", "HTTP 503");
        _manager.getEvents();
        _host.RunFrames(2);
        Assert.Equal(0, _loaded);
        Assert.Contains(_logged, l => l.Contains("HTTP 503", StringComparison.Ordinal));

        // The first element is good and the second has an unreadable date. Elements are merged one
        // at a time, so e1 is stored before the failure, while the success event does not fire.
        download("[" + element("e1", s_now) + ",{\"event_id\":\"bad\",\"dateGMT\":\"tomorrow\",\"padding\":\"xxxxxxxxxxxxxxxxxxxx\"}]");
        Assert.Equal(0, _loaded);
        Assert.Equal("e1", Assert.Single(_db.usrTable.events).event_id);
        Assert.Contains(_logged, l => l.StartsWith("[ZORBEX]  EventManager -> getEventsFromUrl failed with exception :", StringComparison.Ordinal));

        // Over 50 characters, so it passes the length check and fails in the parser.
        download("{not json at all, but more than fifty characters long......}");
        Assert.Equal(0, _loaded);
    }
}
