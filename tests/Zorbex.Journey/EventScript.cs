using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Server;
using Zorbex.Server.Events;
using Zorbex.Server.Store;
using Zorbex.Services.Backend;

namespace Zorbex.Journey;

/// <summary>
/// A timed event from the back end, on a scripted clock: as the run starts, the operator's "event create" on the
/// back end's own data publishes a "play 1 solo battle" event with a gold chest that runs from now; the home past
/// the tutorial downloads it and its button counts it down; a real battle counts towards it; then the clock moves
/// past its end, the home's event list opens on it by itself and pays the chest, once.
/// </summary>
public static class EventScript
{
    public const string Name = "event";

    public const string EventId = "journey-rush";

    /// <summary>Long enough for the first run's battles and one more on a busy machine.</summary>
    public const int Minutes = 240;

    public sealed class EventReport
    {
        public string Published { get; set; } = "";
        public string ButtonText { get; set; } = "";
        public bool ActivePanelShown { get; set; }
        public int DoneAfterBattle { get; set; }
        public bool Joined { get; set; }
        public int ChestsBefore { get; set; }
        public int ChestsAfter { get; set; }
        public int ChestsAfterReopen { get; set; }
        public bool Claimed { get; set; }
        public string ListShown { get; set; } = "";
    }

    private const string ListClose = "EventListPanel/.../Close";

    private static UsrTable u() => Journey.Db.usrTable;

    private static int goldChests() => u().earnedChests.Where(c => c.type == ChestType.WIN_GOLD).Sum(c => c.quantity);

    /// <summary>
    /// Publishes the event with the operator's command on the back end's data as soon as the back end this run
    /// started is up, before the home asks for the events.
    /// </summary>
    public static string Publish(Journey j, ScriptedClock clock, string dataDir)
    {
        j.Until("event: the back end is up", () => BackendServices.Current is not null, 120);
        var store = new SqliteStore(Path.Combine(dataDir, "server", BackendServer.StoreFileName));
        var events = new EventStore(store, new ScriptedTimeProvider(clock));
        var start = clock.UtcNow.AddMinutes(-1).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture);
        using var output = new StringWriter();
        var code = EventCommand.RunAsync(events,
            ["event", "create", EventId, start, Minutes.ToString(CultureInfo.InvariantCulture), "solo_match", "title=Journey Rush", "min_target=1", "award_type=chest_gold", "award_count=1"],
            output, CancellationToken.None).GetAwaiter().GetResult();
        j.Check(code == 0, "the event is published: " + output);
        return output.ToString().Trim();
    }

    public static EventReport Run(Journey j, ScriptedClock clock, string published)
    {
        var r = new EventReport { Published = published };
        j.Until("home past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        // The button lives on the hangar, which a chest screen that opened by itself hides.
        HomePopups.settle(j);
        j.Until("the event is downloaded", () => EventManager.GetEventById(EventId) is not null, 60);
        j.Until("the event button counts the event down", () => Journey.Find("EventButton/Time") is { ActiveInHierarchy: true }, 30);
        var button = Journey.Find("EventButtonSlot")!.GetComponent<EventPanelControl>()!;
        r.ButtonText = button.eventButtonText!.Value;
        j.Equal("EVENT STARTED", r.ButtonText, "the event button");
        // The running event's panel opened by itself as the download came (the chest screen's steps may have put
        // it away since): showing it marks the event displayed.
        r.ActivePanelShown = EventManager.GetEventById(EventId)!.isDisplayed;
        HomePopups.settle(j);

        // A real battle while it runs counts towards it.
        FirstChestScript.battle(j, "event battle");
        var e = EventManager.GetEventById(EventId)!;
        r.DoneAfterBattle = e.done_target;
        r.Joined = e.isJoined;
        j.Check(e.done_target >= 1 && e.isJoined, $"the battle counted: {e.done_target}, joined {e.isJoined}");
        HomePopups.settle(j);

        // The device is left alone past the event's end: the home's list opens on it and pays it.
        r.ChestsBefore = goldChests();
        clock.Jump(e.getEndDate() - NistDate.inst!.Now + TimeSpan.FromMinutes(1));
        j.Until("the event list opens on the ended event", () => Journey.Seen("EventListPanel") && Journey.Find("EventListPanel")!.GetComponent<EventListPanelControl>()!.shownEvent?.event_id == EventId, 30);
        var list = Journey.Find("EventListPanel")!.GetComponent<EventListPanelControl>()!;
        j.Until("the event's reward is received", () => Journey.Seen("EventListPanel/.../Claimed"), 10);
        r.Claimed = e.isClaimed;
        r.ChestsAfter = goldChests();
        r.ListShown = list.progressText!.Value;
        j.Tap("the event list: close", ListClose);

        // Opened again from its button: shown, not paid again.
        HomePopups.settle(j);
        j.Tap("the event button", "EventButton");
        j.Until("the event list shows again", () => Journey.Seen("EventListPanel") && list.shownEvent?.event_id == EventId, 10);
        r.ChestsAfterReopen = goldChests();
        j.Equal(r.ChestsAfter, r.ChestsAfterReopen, "chests after the list opened again");
        j.Tap("the event list: close again", ListClose);
        return r;
    }
}
