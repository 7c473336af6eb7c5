using System.Globalization;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, then the running event's panel over it:
/// a task event under way at 3 of 10 matches ("ActiveEvent"), a leaderboard event whose list the demo
/// answers with made-up players, the player 7th of a top 10 ("ActiveEventLeaderboard"), and an event shown
/// for the first time, with its notice ("ActiveEventNotice"), and a listed player's profile opened over the
/// panel ("ActiveEventProfile"). Every other call goes to the back end.
/// Run it on a data folder of its own: the record it changes is saved like any other.
/// </summary>
public sealed class ActiveEventDemo : HomeStageDemo<ActiveEventDemo.Stage>
{
    public enum Stage
    {
        Task,
        Leaderboard,
        Notice,
        Profile,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        ("ActiveEvent", () => build(Stage.Task)),
        ("ActiveEventLeaderboard", () => build(Stage.Leaderboard)),
        ("ActiveEventNotice", () => build(Stage.Notice)),
        ("ActiveEventProfile", () => build(Stage.Profile)),
    ];

    private int _shownFrames;

    public static void build(Stage stage) => start<ActiveEventDemo>(stage);

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = Math.Max(u.level, 14);
        u.flagId = 37;
        var e = madeEvent(stage, clock.UtcNow);
        u.events.RemoveAll(x => x.event_id == e.event_id);
        // First in the list: the running event is the first that runs.
        u.events.Insert(0, e);
        if (stage == Stage.Notice) Prefs.DeleteKey(ActiveEventPanelControl.ShowedActiveEventIdKey);
        else Prefs.SetString(ActiveEventPanelControl.ShowedActiveEventIdKey, e.event_id);
        if (stage is Stage.Leaderboard or Stage.Profile) GLUtils.cloudFunctions = new EventFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName);
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home) => home.activeEventPanel?.GetComponent<ActiveEventPanelControl>()?.show();

    // The profile stage taps the third row once the list has been up a moment.
    protected override void everyFrame(MainMenuManager home)
    {
        if (stage != Stage.Profile || home.activeEventPanel?.GetComponent<ActiveEventPanelControl>() is not { rows.Count: > 3 } panel) return;
        if (++_shownFrames == 30) panel.rows[2].onClick();
    }

    /// <summary>The stage's event, started five hours ago and running three days.</summary>
    public static EventTable madeEvent(Stage stage, DateTime utcNow)
    {
        var start = utcNow.AddHours(-5);
        var e = new EventTable
        {
            event_id = stage switch { Stage.Leaderboard or Stage.Profile => "demo-board", Stage.Notice => "demo-new", _ => "demo-task" },
            dateGMT = start.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            duration = 3 * 24 * 60,
            m_gold = 1f,
            m_silver = 1f,
            m_xp = 1f,
        };
        if (stage is Stage.Leaderboard or Stage.Profile)
        {
            (e.title, e.desc) = ("Arena Masters", "Every match you finish adds its score to the event's leaderboard. The top ten pilots at the end share the prize.");
            (e.target_type, e.top_lba, e.award_type, e.award_count, e.m_xp) = ("leaderboard", 10, "gold", 500, 1.5f);
            return e;
        }
        (e.title, e.desc) = ("Weekend Rally", "Play solo matches while the rally runs: the battle bonus pays on every one, and ten of them win the chests.");
        (e.target_type, e.min_target, e.done_target, e.award_type, e.award_count, e.vip_day, e.m_gold, e.m_silver) = ("solo_match", 10, 3, "chest_gold", 2, 3, 1.5f, 2f);
        e.isJoined = true;
        return e;
    }

    /// <summary>"getEventTopScores" answered with thirty made-up pilots, the player 7th, and their profiles; other calls go on.</summary>
    internal sealed class EventFunctions(ICloudFunctions? inner, string ownUid, string ownName) : ICloudFunctions
    {
        private const int OwnRank = 7;

        private static readonly string[] s_names =
        [
            "IronFang", "Nova Strike", "Rustbucket", "Kestrel", "MechaMara", "Bolt Runner", "Quarry King", "Vex",
            "Titan Jo", "Sparkplug", "Dune Raider", "Hexa", "Cobalt Kid", "Grimshaw", "Lyra Steel", "Orbit",
        ];

        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) => name switch
        {
            EventTopScores.Function => Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, list(), null, null)),
            // The made-up pilots' profiles are the leaderboard demo's.
            _ => _others.CallAsync(name, payload, cancellationToken),
        };

        private readonly LeaderboardDemo.DemoFunctions _others = new(inner, ownUid, ownName, OwnRank);

        private List<object?> list()
        {
            var rows = new List<object?> { row(ownUid, OwnRank, ownName, score(OwnRank), 37, 14) };
            for (var r = 1; r <= 30; r++)
            {
                var mine = r == OwnRank;
                rows.Add(row(mine ? ownUid : "e" + r.ToString(CultureInfo.InvariantCulture), r, mine ? ownName : s_names[(r * 5) % s_names.Length] + (r > s_names.Length ? r.ToString(CultureInfo.InvariantCulture) : ""),
                    score(r), (r * 41) % 240, Math.Max(1, 36 - r)));
            }
            return rows;
        }

        private static int score(int rank) => 24000 - rank * 380;

        private static Dictionary<string, object?> row(string u, int r, string n, int s, int f, int l) => new()
        {
            ["u"] = u, ["r"] = (long)r, ["n"] = n, ["s"] = (long)s, ["f"] = (long)f, ["l"] = (long)l,
        };
    }
}
