using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Progress;

/// <summary>
/// The hangar's event button: it starts the event download once a run, shows "EVENT SCHEDULE" or, while an
/// event runs, "EVENT STARTED" with the time left, and opens the running event's panel or the event list.
/// An event that starts while the home is up opens its panel; one that ends opens the list on it.
/// </summary>
public sealed class EventPanelControl : Behaviour
{
    public const string IdleState = "Idle";
    public const string RunningState = "newGift";

    private const float RefreshSeconds = 0.25f;
    private const float NewEventSeconds = 2f;

    public EventListPanelControl? eventListPanelContol;
    public GameObject? eventListPanel;
    public GameObject? activeEventPanel;
    public Image? activePanelBgImage;
    public Text? eventButtonText;
    public Text? eventButtonTimeText;
    public Animator? eventButtonAnim;

    /// <summary>The running event last seen, or none.</summary>
    public EventTable? currentActiveEvent;

    public long selectedEventStartTime;
    public long selectedEventEndTime;
    public string pasifEventString = "";
    public string activeEventString = "";

    /// <summary>The events were asked for in this run; the settings screen clears it after a sign-in.</summary>
    public static bool isEventRecieved;

    public float lastRefTime;
    public float lastNewEventTime;

    /// <summary>The button itself; hidden, and the events left alone, until the menu tutorial is over.</summary>
    public GameObject? buttonObj;

    /// <summary>Whether the home is past its tutorial; events neither load nor open panels before.</summary>
    public static Func<bool> homeReady = () => UsrDbManager.instance?.usrTable.tutorialLevel >= HangarControl.TutorialDone;

    private bool _started;

    // The button shows a running event: "newGift" plays, the time left shows.
    private bool _running;

    protected override void Start()
    {
        if (homeReady()) begin();
        else buttonObj?.SetActive(false);
    }

    private void begin()
    {
        _started = true;
        buttonObj?.SetActive(true);
        pasifEventString = localized("EVENT SCHEDULE");
        activeEventString = localized("EVENT STARTED");
        if (eventButtonText) eventButtonText!.Value = pasifEventString;
        eventButtonTimeText?.GameObject.SetActive(false);
        if (!startDownload())
        {
            currentActiveEvent = EventManager.GetActiveEvent();
            if (currentActiveEvent is null) checkForFinishedEvent();
        }
    }

    protected override void OnEnable() => EventManager.OnEventLoadSuccess += OnEventLoadSuccess;

    protected override void OnDisable() => EventManager.OnEventLoadSuccess -= OnEventLoadSuccess;

    // The home's start-up makes the manager once the record is loaded (its uid is in the address); the
    // button may start before that, so it asks as soon as the manager is there. False when asked already.
    private bool startDownload()
    {
        if (isEventRecieved) return false;
        if (EventManager.instance is not { IsDestroyed: false } manager) return true;
        isEventRecieved = true;
        manager.getEvents();
        return true;
    }

    public void OnEventLoadSuccess()
    {
        currentActiveEvent = EventManager.GetActiveEvent();
        // Nothing running: the list opens only on an event just played, not on every start of the home.
        if (currentActiveEvent is null)
        {
            checkForFinishedEvent();
            return;
        }
        if (currentActiveEvent.bgImgSrc.Length < 4) showEvents(false);
        else StartCoroutine(loadBgImageFromURL(currentActiveEvent.bgImgSrc));
    }

    /// <summary>The running event's background picture; the panel opens whether or not it comes.</summary>
    public System.Collections.IEnumerator loadBgImageFromURL(string url)
    {
        Sprite? sprite = null;
        var load = EventToggleControl.loadPicture(url, s => sprite = s);
        while (load.MoveNext()) yield return load.Current;
        showEvents(false);
        if (sprite is null || !activePanelBgImage) yield break;
        activePanelBgImage!.Enabled = true;
        activePanelBgImage.Sprite = sprite;
        activePanelBgImage.Color = Zorbex.Engine.Color.White;
    }

    /// <summary>
    /// No event running: the list. One running: its panel, unless <paramref name="forceToShowActive"/> is
    /// false and its panel was shown for this event already.
    /// </summary>
    public void showEvents(bool forceToShowActive)
    {
        var running = EventManager.GetActiveEvent();
        if (running is null)
        {
            showList();
            return;
        }
        if (!forceToShowActive && Prefs.GetString(ActiveEventPanelControl.ShowedActiveEventIdKey, "") == running.event_id) return;
        activeEventPanel?.SetActive(true);
    }

    /// <summary>After a counted match: opens the list on that event, once.</summary>
    public void checkForFinishedEvent()
    {
        var id = Prefs.GetString(UsrDbManager.LastActiveEventIdKey, "");
        if (id.Length == 0) return;
        Prefs.SetString(UsrDbManager.LastActiveEventIdKey, "");
        Prefs.Save();
        if (EventManager.GetEventById(id) is null || eventListPanelContol is null) return;
        eventListPanelContol.selectedEventId = id;
        showEvents(false);
    }

    public void eventButtonClick() => showEvents(true);

    private void showList()
    {
        if (eventListPanel is not { } list) return;
        // Already open: built again, so it selects the event asked for.
        if (list.ActiveSelf) eventListPanelContol?.prepareEventList();
        else list.SetActive(true);
    }

    protected override void Update()
    {
        if (!_started)
        {
            buttonObj?.SetActive(false);
            if (!homeReady()) return;
            begin();
        }
        if (!isEventRecieved) startDownload();
        var t = Time.GameTime;
        if (t - lastRefTime >= RefreshSeconds)
        {
            lastRefTime = t;
            refresh();
        }
        if (t - lastNewEventTime >= NewEventSeconds)
        {
            lastNewEventTime = t;
            if (currentActiveEvent is null && EventManager.GetActiveEvent() is { } started)
            {
                currentActiveEvent = started;
                showEvents(true);
            }
        }
    }

    private void refresh()
    {
        var now = EventManager.networkNow;
        if (currentActiveEvent is { } e)
        {
            if (selectedEventEndTime == 0) selectedEventEndTime = e.getEndDate().Ticks;
            if (selectedEventStartTime == 0) selectedEventStartTime = e.getStartDate().Ticks;
        }
        else
        {
            selectedEventStartTime = 0;
            selectedEventEndTime = 0;
        }
        if (now.Ticks < selectedEventStartTime || now.Ticks > selectedEventEndTime)
        {
            if (_running)
            {
                _running = false;
                if (!isIn(IdleState)) eventButtonAnim?.Play(IdleState);
                if (eventButtonText) eventButtonText!.Value = pasifEventString;
                eventButtonTimeText?.GameObject.SetActive(false);
            }
            if (currentActiveEvent is { } ended)
            {
                // Ended while the home is up: the list opens on it and settles it.
                if (eventListPanelContol) eventListPanelContol!.selectedEventId = ended.event_id;
                currentActiveEvent = null;
                if (activeEventPanel is { ActiveSelf: true }) activeEventPanel.SetActive(false);
                showList();
            }
            return;
        }
        if (!_running)
        {
            _running = true;
            if (!isIn(RunningState)) eventButtonAnim?.Play(RunningState);
            if (eventButtonText) eventButtonText!.Value = activeEventString;
            eventButtonTimeText?.GameObject.SetActive(true);
        }
        if (eventButtonTimeText) eventButtonTimeText!.Value = GLUtils.getLongTimeStr(new DateTime(selectedEventEndTime) - now);
    }

    private bool isIn(string state) => eventButtonAnim is { LayerCount: > 0 } a && a.GetCurrentAnimatorStateInfo(0).IsName(state);

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
