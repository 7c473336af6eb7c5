using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// The timed events the back end publishes. The component downloads them and merges them into the saved
/// record; the look-ups read only the saved record (<see cref="UsrTable.events"/>) and the network clock, so
/// the battle scene and the match result screen use them while the home's objects are gone.
/// </summary>
public sealed partial class EventManager : Behaviour
{
    public delegate void EventManagerActions();

    /// <summary>The download's shape: the answer's array wrapped under "events".</summary>
    [Serializable]
    public sealed class EventData
    {
        public EventTable[]? events;
    }

    /// <summary>Set when the component starts; nothing clears it.</summary>
    public static EventManager? instance;

    /// <summary>Raised once at the end of each download that got an answer, also an answer with no events.</summary>
    public static EventManagerActions? OnEventLoadSuccess;

    /// <summary>The last parsed download, or none when the last answer was too short. Only written.</summary>
    public EventData? eventData;

    protected override void Awake() => instance = this;

    private static List<EventTable> stored => UsrDbManager.instance?.usrTable.events ?? [];

    /// <summary>Network time: the local wall clock once synchronised, a fixed date in 1999 before that.</summary>
    public static DateTime networkNow => NistDate.inst?.Now ?? NistDate.FixedDate;

    /// <summary>The first stored event, in list order, whose start and end (both inclusive) hold network time.</summary>
    public static EventTable? GetActiveEvent()
    {
        var now = networkNow;
        foreach (var e in stored)
        {
            if (e.getStartDate() <= now && e.getEndDate() >= now) return e;
        }
        return null;
    }

    /// <summary>The first stored event with exactly this id, or none.</summary>
    public static EventTable? GetEventById(string id) => stored.FirstOrDefault(e => string.Equals(e.event_id, id, StringComparison.Ordinal));

    /// <summary>
    /// Drops the events that ended long enough ago: 7 days after the end for one whose panel was shown,
    /// 15 days otherwise. Events not ended yet always stay. Does not save.
    /// </summary>
    public static void clearOldEvents()
    {
        if (UsrDbManager.instance is not { } db) return;
        var now = networkNow;
        db.usrTable.events = db.usrTable.events
            .Where(e => (now - e.getEndDate()).TotalDays < (e.isDisplayed ? 7 : 15))
            .ToList();
    }
}
