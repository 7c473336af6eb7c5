using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home for a player past the tutorial, then the weekly tournament's screens:
/// "WeekResult" a new week's league result (the back end's answer scripted: rank 8 in league 14, rank 4 in
/// the tournament, moved up to 15), "WeekResultTournament" the same stepped on to the tournament result,
/// "WeekResultContinues" a player who had no league yet, "LeaguesPanel" and "TournamentPanel" the two
/// information panels, and "LeagueBadges" every main league's badge side by side.
/// Nothing is saved for the demo's sake; run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class LeaguesDemo : Behaviour
{
    public enum Stage
    {
        WeekResult,
        WeekResultTournament,
        WeekResultContinues,
        LeaguesPanel,
        TournamentPanel,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        .. Enum.GetValues<Stage>().Select(s => (s.ToString(), (Action)(() => build(s)))),
        ("LeagueBadges", badges),
    ];

    public Stage stage;
    private bool _set;
    private int _frames = -1;

    public static void build(Stage stage)
    {
        var go = new GameObject("LeaguesDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<LeaguesDemo>().stage = stage;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (MainMenuManager.instance is not { isReady: true } home || UsrDbManager.instance is not { } db) return;
        if (!_set)
        {
            _set = true;
            var u = db.usrTable;
            DemoHomes.pastTutorial(u);
            u.level = Math.Max(u.level, 9);
            u.totalPlayCount = Math.Max(u.totalPlayCount, 12);
            if (u.userNameKey.Length == 0) u.userNameKey = "demo-pilot";
            u.leagueId = stage == Stage.WeekResultContinues ? 0 : stage is Stage.LeaguesPanel ? 23 : 14;
            u.tournamentId = 40;
            GLUtils.cloudFunctions = new Scripted(GLUtils.Functions);
            _frames = 30;
            return;
        }
        if (_frames <= 0 || --_frames > 0) return;
        switch (stage)
        {
            case Stage.LeaguesPanel:
                TournamentChangePanelControl.minSpForNextLeague = 1200;
                home.leaguesPanel?.SetActive(true);
                break;
            case Stage.TournamentPanel:
                home.tournamentsPanel?.SetActive(true);
                break;
            default:
                TournamentChangePanelControl.instance?.startUp();
                if (stage == Stage.WeekResultTournament) Invoke(nameof(stepOn), 0.5f);
                break;
        }
    }

    public void stepOn() => TournamentChangePanelControl.instance?.closeContent();

    /// <summary>The back end's answer to the profile, scripted for a new week; every other call goes to the run's.</summary>
    private sealed class Scripted(ICloudFunctions? inner) : ICloudFunctions
    {
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            if (name == TournamentChangePanelControl.AcknowledgeFunction)
                return Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["acknowledged"] = true }, null, null));
            if (name != TournamentChangePanelControl.SubmitProfileFunction)
                return inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end in this run."));
            var fresh = UsrDbManager.instance?.usrTable.leagueId == 0;
            var chests = new List<object?>
            {
                new Dictionary<string, object?> { ["type"] = (long)ChestType.WIN_GOLD, ["count"] = 3L, ["from"] = "league" },
                new Dictionary<string, object?> { ["type"] = (long)ChestType.PAID_LEVEL1, ["count"] = 1L, ["from"] = "tournament" },
            };
            var reply = new Dictionary<string, object?>
            {
                ["leagueId"] = fresh ? 11L : 15L,
                ["tournamentId"] = 41L,
                ["remainingSeconds"] = 5L * 24 * 3600,
                ["leagueRank"] = fresh ? -1L : 8L,
                ["tournamentRank"] = fresh ? -1L : 4L,
                ["nextLeagueSP"] = 1800L,
                ["accessState"] = 0L,
                ["isPartner"] = 0L,
                ["weekResults"] = fresh ? new List<object?>() : new List<object?>
                {
                    new Dictionary<string, object?> { ["id"] = 1L, ["tournamentId"] = 40L, ["oldLeagueId"] = 14L, ["newLeagueId"] = 15L, ["leagueRank"] = 8L, ["tournamentRank"] = 4L, ["chests"] = chests },
                },
            };
            return Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, reply, null, null));
        }
    }

    /// <summary>Every main league's badge, at a tier that shows its stars, on the home's dark backdrop.</summary>
    private static void badges()
    {
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var canvas = UiNode.Canvas("LeagueBadgesCanvas", 1280f, 720f, 0.5f);
        canvas.Panel("Backdrop", b => b.Fill().Color(new Color(0.05f, 0.07f, 0.11f)));
        canvas.Text("Title", "LEAGUES", 36f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -24f).Height(50f).Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(1f, 0.82f, 0.25f)).Localized());
        int[] ids = [11, 15, 23, 35, 44, 55, 65, 75];
        for (var i = 0; i < ids.Length; i++)
        {
            var (col, row) = (i % 4, i / 4);
            var badge = LeagueBadgeBuilder.build(canvas, "Badge" + ids[i], 250f, n => n.Anchor(AnchorPreset.Center).Pos(-450f + col * 300f, 130f - row * 300f));
            badge.prepare(ids[i], true, true);
        }
    }
}
