/*
 * Runs EventPanelControl on a headless host with a clock that stands still until a test moves it.
 * The constructor resets the shared statics, builds the managers, the list panel and the
 * active-event panel, and answers downloads with an empty list while counting them. A test then
 * adds events with add, creates a slot with button and lets frames pass with seconds; moving _now
 * between those steps is what starts or ends an event. Frames and clock are independent, so
 * waiting does not shorten an event.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Events;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Services.Http;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The hangar's event button over a scripted clock: the download once a run and only past the tutorial,
/// the two states and the count-down, and the panels it opens as events start and end while the home is up.
/// </summary>
public sealed class EventButtonTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly HeadlessHost _host = new(Frame) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    private readonly EventListPanelControl _list;
    private readonly GameObject _activePanel = new("ActiveEventPanel");
    private readonly UiNode _canvas = UiNode.Canvas("HomeCanvas");
    private DateTime _now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private int _downloads;

    public EventButtonTests()
    {
        // Statics such as isEventRecieved outlive a test, so they are reset here and again in
        // Dispose.
        GameStatics.Reset();
        NistDate.deviceUtcClock = () => _now;
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        go.AddComponent<NistDate>().isSynced = true;
        _db = go.AddComponent<UsrDbManager>();
        _db.usrTable.userNameKey = "me";
        _db.usrTable.tutorialLevel = HangarControl.TutorialDone;
        EventManager.fetchText = _ =>
        {
            _downloads++;
            return Task.FromResult(new HttpTextResult(true, 200, "[]", null));
        };
        _list = EventListPanelBuilder.build(_canvas, null);
        _activePanel.SetActive(false);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Wires up by hand the fields the control works on. All slots share the one list and active
    /// panel, so a second call stands for a later home of the same run.
    /// </summary>
    private EventPanelControl button()
    {
        var c = new GameObject("EventButtonSlot").AddComponent<EventPanelControl>();
        var b = new GameObject("EventButton");
        b.AddComponent<Text>();
        c.buttonObj = b;
        c.eventButtonText = b.GetComponent<Text>();
        c.eventButtonTimeText = new GameObject("Time").AddComponent<Text>();
        c.eventListPanel = _list.GameObject;
        c.eventListPanelContol = _list;
        c.activeEventPanel = _activePanel;
        return c;
    }

    /// <summary>
    /// Rounds up and adds one frame, so the asked time has run in full: 0.5 seconds is 10 frames of
    /// 0.05, plus 1.
    /// </summary>
    private void seconds(float s) => _host.RunFrames((int)Math.Ceiling(s / Frame) + 1);

    /// <summary>
    /// A negative startMinutes gives an event that has already begun. The date is written to the
    /// minute, which loses nothing because _now sits on whole minutes. min_target is fixed at 3, so
    /// done: 3 means the goal is reached.
    /// </summary>
    private EventTable add(string id, double startMinutes, int minutes, bool joined = false, int done = 0)
    {
        var e = new EventTable
        {
            event_id = id, title = id, dateGMT = _now.AddMinutes(startMinutes).ToString("yyyy-M-d H:m", CultureInfo.InvariantCulture), duration = minutes,
            target_type = "solo_match", min_target = 3, done_target = done, isJoined = joined, award_type = "gold", award_count = 200, m_gold = 1f, m_silver = 1f, m_xp = 1f,
        };
        _db.usrTable.events.Add(e);
        return e;
    }

    [Fact]
    public void TheEventsAreAskedForOnceARunOnlyPastTheTutorialAndAfterTheManagerIsMade()
    {
        _db.usrTable.tutorialLevel = 3;
        var first = button();
        seconds(0.5f);
        Assert.False(first.buttonObj!.ActiveSelf);
        Assert.Equal(0, _downloads);

        _db.usrTable.tutorialLevel = HangarControl.TutorialDone;
        seconds(0.5f);
        Assert.True(first.buttonObj.ActiveSelf);
        Assert.Equal(0, _downloads); // no manager yet: the home's start-up makes it
        new GameObject("EventManager").AddComponent<EventManager>();
        seconds(0.5f);
        Assert.Equal(1, _downloads);

        // A later home of the same run does not ask again; a sign-in clears the flag and it does.
        EngineObject.Destroy(first.GameObject);
        button();
        seconds(0.5f);
        Assert.Equal(1, _downloads);
        // The flag is static, which is why the second button stayed quiet above. Clearing it is
        // enough for the standing button to ask again, with no new home.
        EventPanelControl.isEventRecieved = false;
        seconds(0.5f);
        Assert.Equal(2, _downloads);
    }

    [Fact]
    public void ADownloadCutShortByLeavingTheHomeIsAskedForAgainByTheNextHome()
    {
        // This task is never completed, so the first download is still in flight when its home
        // goes.
        var pending = new TaskCompletionSource<HttpTextResult>();
        EventManager.fetchText = _ =>
        {
            _downloads++;
            return pending.Task;
        };
        var manager = new GameObject("EventManager").AddComponent<EventManager>();
        var first = button();
        seconds(0.5f);
        Assert.Equal(1, _downloads);
        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(manager.GameObject);
        _host.RunFrames(1);

        new GameObject("EventManager").AddComponent<EventManager>();
        button();
        seconds(0.5f);
        // Asking must not count as receiving: had the first request left the flag set, the new
        // home would stay at 1.
        Assert.Equal(2, _downloads);
    }

    [Fact]
    public void WithNothingOnTheButtonReadsScheduleAndOpensAnEmptyList()
    {
        EventPanelControl.isEventRecieved = true;
        var c = button();
        seconds(0.5f);
        Assert.Equal(("EVENT SCHEDULE", false), (c.eventButtonText!.Value, c.eventButtonTimeText!.GameObject.ActiveSelf));
        c.eventButtonClick();
        _host.RunFrames(1);
        Assert.True(_list.GameObject.ActiveSelf);
        Assert.Empty(_list.eventToggles);
        Assert.True(_list.noEventsPanel!.ActiveSelf);
    }

    [Fact]
    public void AnEventStartingWhileTheHomeIsUpOpensItsPanelAndItsEndOpensTheListOnItPaid()
    {
        EventPanelControl.isEventRecieved = true;
        var e = add("rush", 1, 30, joined: true, done: 3);
        var c = button();
        seconds(0.5f);
        Assert.Equal("EVENT SCHEDULE", c.eventButtonText!.Value);

        // The start was 1 minute ahead, so the event is now 1 minute old and 29 of its 30 minutes
        // remain.
        _now = _now.AddMinutes(2);
        seconds(2.5f);
        Assert.Same(e, c.currentActiveEvent);
        Assert.True(_activePanel.ActiveSelf);
        Assert.Equal(("EVENT STARTED", true), (c.eventButtonText.Value, c.eventButtonTimeText!.GameObject.ActiveSelf));
        Assert.Equal("29m 0s", c.eventButtonTimeText.Value);

        var gold = _db.getAvailableGoldSecure();
        // The clock is now at minute 32 and the event ended at minute 31. The end hides the active
        // panel and opens the list with this event selected, and the list pays the 200 gold, so
        // isClaimed is already set.
        _now = _now.AddMinutes(30);
        seconds(0.5f);
        Assert.Null(c.currentActiveEvent);
        Assert.False(_activePanel.ActiveSelf);
        Assert.Equal(("EVENT SCHEDULE", false), (c.eventButtonText.Value, c.eventButtonTimeText.GameObject.ActiveSelf));
        Assert.True(_list.GameObject.ActiveSelf);
        Assert.Same(e, _list.shownEvent);
        Assert.True(e.isClaimed);
        Assert.Equal(gold + 200, _db.getAvailableGoldSecure());
    }

    [Fact]
    public void OnALaterHomeARunningEventDoesNotOpenItselfButAJustPlayedOneOpensTheList()
    {
        EventPanelControl.isEventRecieved = true;
        // Already 10 minutes in when the slot appears, so there is no change from waiting to
        // running to react to.
        add("running", -10, 60);
        button();
        seconds(2.5f);
        Assert.False(_activePanel.ActiveSelf);

        _db.usrTable.events.Clear();
        add("played", -120, 60, joined: true, done: 1);
        // The stored id marks the event just played. It ended an hour ago and was joined, so the
        // list can show it. The id is emptied on use, or a later home would open the list again.
        Prefs.SetString(UsrDbManager.LastActiveEventIdKey, "played");
        button();
        seconds(0.5f);
        Assert.True(_list.GameObject.ActiveSelf);
        Assert.Equal("played", _list.shownEvent?.event_id);
        Assert.Equal("", Prefs.GetString(UsrDbManager.LastActiveEventIdKey, ""));
    }
}
