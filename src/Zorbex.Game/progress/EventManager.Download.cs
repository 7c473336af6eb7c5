using System.Collections;
using System.Text.Json;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Backend;
using Zorbex.Services.Http;

namespace Zorbex.Game.Progress;

// The download of "/event.jsp" and its merge into the saved record. The answer only ever brings the back
// end's fields: what the player did in an event (its count, its flags, its claim) is the game's own and no
// answer may preset or overwrite it.
public sealed partial class EventManager
{
    public const string EventPath = "/event.jsp?uid=";

    /// <summary>An answer this long or shorter ("[]" and the like) holds no events.</summary>
    public const int ShortAnswer = 50;

    /// <summary>A new event that started longer ago than this, on the device clock, is not stored.</summary>
    public static readonly TimeSpan TooOld = TimeSpan.FromDays(7);

    /// <summary>Fetches the answer's text; the back end's HTTP client unless a test sets another.</summary>
    public static Func<string, Task<HttpTextResult>?> fetchText = url => BackendServices.Current?.Http.GetTextAsync(url);

    private static JsonSerializerOptions json => new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>The back end's base address: the connected back end's, else the configured one.</summary>
    public static string baseAddress() =>
        (BackendServices.Current?.Connection.BaseAddress?.ToString()
         ?? MetaDataManager.instance?.appEngineUrl
         ?? MetaDataManager.DefaultAppEngineUrl).TrimEnd('/');

    /// <summary>The download's address for a uid; the uid is escaped so it cannot change what is asked.</summary>
    public static string eventsUrl(string uid) => baseAddress() + EventPath + Uri.EscapeDataString(uid);

    // A download under way when its home is left dies with this object: the next home's button asks again.
    private bool _downloading;

    protected override void OnDestroy()
    {
        if (_downloading) EventPanelControl.isEventRecieved = false;
    }

    /// <summary>Starts the download on this component's object.</summary>
    public void getEvents()
    {
        CsDebug.Log("[ZORBEX] events loaded");
        StartCoroutine(getEventsFromUrl());
    }

    /// <summary>The download: GET, then the merge of a long enough answer, then <see cref="OnEventLoadSuccess"/>.</summary>
    public IEnumerator getEventsFromUrl()
    {
        var uid = UsrDbManager.instance?.usrTable.userNameKey ?? "";
        if (fetchText(eventsUrl(uid)) is not { } task)
        {
            CsDebug.LogError("[ZORBEX] EventManager -> getEventsFromUrl: no back end to ask");
            yield break;
        }
        _downloading = true;
        while (!task.IsCompleted) yield return null;
        _downloading = false;
#pragma warning disable RS0030 // The task has ended (waited for above): reading its result does not block.
        var result = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
#pragma warning restore RS0030
        if (result is not { IsSuccess: true })
        {
            CsDebug.LogError("[ZORBEX] EventManager -> getEventsFromUrl: " + (result?.Error ?? task.Exception?.GetBaseException().Message ?? "no answer"));
            yield break;
        }
        receive(result.Text);
    }

    /// <summary>Steps after the answer arrived: parse, merge, save when something was added, tell the listeners.</summary>
    public void receive(string? body)
    {
        try
        {
            if (body is null || body.Length <= ShortAnswer)
            {
                eventData = null;
            }
            else
            {
                eventData = JsonSerializer.Deserialize<EventData>("{\"events\":" + body + "}", json);
                if (eventData?.events is { Length: > 0 } events && merge(events)) UsrDbManager.instance?.Save();
            }
            OnEventLoadSuccess?.Invoke();
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or ArgumentException)
        {
            CsDebug.LogError("[ZORBEX]  EventManager -> getEventsFromUrl failed with exception :" + e.Message);
        }
    }

    /// <summary>
    /// Merges downloaded events into the record: a stored one takes the back end's fields and keeps the
    /// game's own; a new one is stored unless it started more than 7 days before the device clock.
    /// True when one was added. A bad date stops the merge there; what was merged before it stays.
    /// </summary>
    public static bool merge(IEnumerable<EventTable?> downloaded)
    {
        if (UsrDbManager.instance is not { } db) return false;
        clearOldEvents();
        var added = false;
        foreach (var e in downloaded)
        {
            if (e is null) continue;
            if (GetEventById(e.event_id) is { } stored)
            {
                copyServerFields(e, stored);
                continue;
            }
            clearLocalFields(e);
            if (e.getStartDate() < NistDate.DeviceNow - TooOld) continue;
            e.timeZoneOffset = EventTable.currentOffsetHours();
            db.usrTable.events.Add(e);
            added = true;
        }
        return added;
    }

    private static void copyServerFields(EventTable from, EventTable to)
    {
        to.award_count = from.award_count;
        to.award_type = from.award_type;
        to.bgImgSrc = from.bgImgSrc;
        // A moved start moves the event: the back end's window is what its ranks and claims use.
        if (!string.Equals(to.dateGMT, from.dateGMT, StringComparison.Ordinal)) to.isDateSet = false;
        to.dateGMT = from.dateGMT;
        to.desc = from.desc;
        to.duration = from.duration;
        to.iconSrc = from.iconSrc;
        to.min_target = from.min_target;
        to.platin_loose = from.platin_loose;
        to.m_gold = from.m_gold;
        to.m_silver = from.m_silver;
        to.m_xp = from.m_xp;
        to.platin_win = from.platin_win;
        to.target_type = from.target_type;
        to.title = from.title;
        to.top_lba = from.top_lba;
        to.vip_day = from.vip_day;
    }

    // The parser reads any key named like a field; an answer that carried the game's own ones must not
    // start an event already counted, won or paid.
    private static void clearLocalFields(EventTable e)
    {
        e.done_target = 0;
        e.isDisplayed = false;
        e.isSuccess = false;
        e.isClaimed = false;
        e.isJoined = false;
        e.timeZoneOffset = 0;
        e.isDateSet = false;
        e.startDate = default;
    }
}
