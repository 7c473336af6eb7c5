using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real home past the tutorial with timed events in the record: "EventList" the list with an upcoming
/// event, an ended one the player joined (opened on it: its goal reached, paid there) and one upcoming
/// later; "EventListUpcoming" the same list as it opens by itself, on the next event to start with its
/// bonuses and count-down; "EventListLeaderboard" an ended leaderboard event whose rank (3 of the top 10) and award the back
/// end's answers (scripted) give; "EventButtonRunning" the hangar's button while an event runs.
/// Nothing is saved for the demo's sake; run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class EventsDemo : HomeStageDemo<EventsDemo.Stage>
{
    public enum Stage
    {
        EventList,
        EventListUpcoming,
        EventListLeaderboard,
        EventButtonRunning,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s.ToString(), (Action)(() => start<EventsDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        if (u.userNameKey.Length == 0) u.userNameKey = "demo-pilot";
        var now = NistDate.DeviceUtcNow;
        u.events.Clear();
        switch (stage)
        {
            case Stage.EventList or Stage.EventListUpcoming:
                u.events.Add(make("weekend-rush", "Weekend Rush", "Win solo battles all weekend for a gold chest.", now.AddDays(-3), 24 * 60, "solo_win", 10, "chest_gold", 2, vip: 1,
                    more: e => { e.isJoined = true; e.done_target = 10; }));
                u.events.Add(make("silver-storm", "Silver Storm", "Every battle pays more silver, and ten battles pay gold.", now.AddHours(5).AddMinutes(12), 6 * 60, "solo_match", 10, "gold", 250, silver: 1.5f, gold: 1.2f));
                u.events.Add(make("night-shift", "Night Shift", "Battle bonuses through the night.", now.AddDays(2), 8 * 60, "none", 0, "", 0, xp: 2f));
                // The upcoming stage opens as a player finds it: on the next event to start.
                selectedEvent = stage == Stage.EventList ? "weekend-rush" : "";
                break;
            case Stage.EventListLeaderboard:
                u.events.Add(make("arena-masters", "Arena Masters", "Score in battles; the top ten of the event's board win.", now.AddDays(-2), 24 * 60, "leaderboard", 0, "chest_silver", 3, top: 10,
                    more: e => e.isJoined = true));
                u.events.Add(make("silver-storm", "Silver Storm", "Every battle pays more silver, and ten battles pay gold.", now.AddDays(1), 6 * 60, "solo_match", 10, "gold", 250, silver: 1.5f));
                selectedEvent = "arena-masters";
                GLUtils.cloudFunctions = new Scripted(GLUtils.Functions);
                break;
            case Stage.EventButtonRunning:
                u.events.Add(make("kill-frenzy", "Kill Frenzy", "Destroy robots in solo battles.", now.AddHours(-1), 3 * 60 + 25, "solo_kill", 30, "chest_gold", 1, gold: 1.5f,
                    more: e => { e.isJoined = true; e.done_target = 7; }));
                break;
        }
        framesToOpen = 40;
    }

    private string selectedEvent = "";

    protected override void open(MainMenuManager home)
    {
        if (stage == Stage.EventButtonRunning || home.eventListPanel is not { } list) return;
        if (list.GetComponent<EventListPanelControl>() is { } c) c.selectedEventId = selectedEvent;
        list.SetActive(true);
    }

    private static EventTable make(string id, string title, string desc, DateTime startUtc, int minutes, string target, int min, string award, int count,
        int vip = 0, int top = 0, float gold = 1f, float silver = 1f, float xp = 1f, Action<EventTable>? more = null)
    {
        var e = new EventTable
        {
            event_id = id, title = title, desc = desc, dateGMT = startUtc.ToString("yyyy-M-d H:m", CultureInfo.InvariantCulture), duration = minutes,
            target_type = target, min_target = min, award_type = award, award_count = count, top_lba = top, vip_day = vip,
            m_gold = gold, m_silver = silver, m_xp = xp,
        };
        more?.Invoke(e);
        return e;
    }

    // The back end's answers for the leaderboard stage: rank 3 of the event, and its award granted.
    private sealed class Scripted(ICloudFunctions? inner) : ICloudFunctions
    {
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            object? data = name switch
            {
                EventTopScores.Function => new List<object?> { new Dictionary<string, object?> { ["r"] = 3L, ["s"] = 4210L, ["l"] = 12L } },
                EventListPanelControl.ClaimFunction => new Dictionary<string, object?>
                {
                    ["eventId"] = payload?.GetValueOrDefault("eventId"), ["rank"] = 3L, ["award_type"] = "chest_silver", ["award_count"] = 3L, ["vip_day"] = 0L,
                },
                _ => null,
            };
            if (data is not null) return Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));
            return inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end in this run."));
        }
    }
}
