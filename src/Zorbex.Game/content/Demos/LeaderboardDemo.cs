/*
 * Runs the real start-up, then opens the leaderboard panel over scripted answers. Update works in
 * two phases split by _board: while it is null, each frame with a ready home prepares the record,
 * the scripted functions and the tab, then looks for the panel; once it is found, the later frames
 * only time the taps of the profile stages. The nested DemoFunctions makes up the score lists and
 * one profile, and passes other calls to the back end. It has to be in place before the panel is
 * switched on, so that the panel's requests reach it.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Services.Backend;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The leaderboards and another player's profile on the real home, over a week of made-up players the
/// demo answers "getTopScores" and "getProfile" with (every other call goes to the back end, so the clan
/// tab shows what it shows while the back end has no clans): "LeaderboardLeague", "LeaderboardTournament",
/// "LeaderboardClans", "LeaderboardPinned" (the player ranked 150th, pinned under the list),
/// "PlayerProfile" (a row tapped), "PlayerProfileTrophies", and "ResultPlayerProfile" (a player of the
/// result screen's team list tapped). Nothing is saved for the demo's sake; run it on a data folder of its own.
/// </summary>
public sealed class LeaderboardDemo : Behaviour
{
    public enum Stage
    {
        League,
        Tournament,
        Clans,
        Pinned,
        Profile,
        ProfileTrophies,
    }

    /// <summary>
    /// Written out by hand because the scene names do not follow the stage names, and the last
    /// scene is built by another class. A new stage needs its own entry here.
    /// </summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        ("LeaderboardLeague", () => build(Stage.League)),
        ("LeaderboardTournament", () => build(Stage.Tournament)),
        ("LeaderboardClans", () => build(Stage.Clans)),
        ("LeaderboardPinned", () => build(Stage.Pinned)),
        ("PlayerProfile", () => build(Stage.Profile)),
        ("PlayerProfileTrophies", () => build(Stage.ProfileTrophies)),
        ("ResultPlayerProfile", ResultProfileDemo.build),
    ];

    public Stage stage;
    private LeaderboardPanelControl? _board;
    /// <summary>
    /// Seconds since the panel was opened, counted from the frame after; the taps below wait on it.
    /// </summary>
    private float _shownFor;
    private bool _tapped;

    public static void build(Stage stage)
    {
        var go = new GameObject("LeaderboardDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<LeaderboardDemo>().stage = stage;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_board is not null)
        {
            _shownFor += Time.DeltaTime;
            // The "or" belongs to the pattern, so the conditions after it hold for both profile
            // stages. The tap waits for rows to exist as well as for the second to pass, since the
            // list may fill later.
            if (stage is Stage.Profile or Stage.ProfileTrophies && !_tapped && _shownFor > 1f && _board.rows.Count > 3)
            {
                _tapped = true;
                _board.rows[2].onClick();
            }
            // Tried again each frame until the profile panel is found; once its trophies are
            // showing, the pattern no longer matches and the calls stop.
            if (stage == Stage.ProfileTrophies && _tapped && _shownFor > 2.5f && GameObject.FindObjectOfType<PlayerProfileDisplayPanelControl>() is { trophiestPanel.ActiveSelf: false } profile)
                profile.showTrophies();
            return;
        }
        if (MainMenuManager.instance is not { isReady: true } home || UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = 14;
        u.leagueId = 31;
        u.tournamentId = 2870;
        u.flagId = 37;
        // Wraps the back end's functions rather than the current GLUtils ones, so repeating this
        // on a later frame does not stack one wrapper on another. Rank 150 lies beyond the 100
        // tournament rows, which keeps the player out of the ranked list; rank 7 lies within it.
        GLUtils.cloudFunctions = new DemoFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName, stage == Stage.Pinned ? 150 : 7);
        // Holds an end moment in ticks, not a duration: now plus 2 days and 5.5 hours.
        TournamentChangePanelControl.remainingTime = (NistDate.inst?.Now ?? NistDate.FixedDate).Ticks + TimeSpan.FromHours(53.5).Ticks;
        _board = home.GameObject.GetComponentInChildren<LeaderboardPanelControl>(true);
        if (_board is null) return;
        // Set before the panel is activated. Pinned and both profile stages fall to the default
        // and share the tournament tab.
        LeaderboardPanelControl.tabIndex = stage switch
        {
            Stage.League => 0,
            Stage.Clans => 2,
            _ => 1,
        };
        _board.GameObject.SetActive(true);
    }

    /// <summary>A week of made-up players for the two lists and their profiles; other calls go on to the back end.</summary>
    internal sealed class DemoFunctions(ICloudFunctions? inner, string ownUid, string ownName, int ownRank) : ICloudFunctions
    {
        private static readonly string[] s_names =
        [
            "IronFang", "Nova Strike", "Rustbucket", "Kestrel", "MechaMara", "Bolt Runner", "Quarry King", "Vex",
            "Titan Jo", "Sparkplug", "Dune Raider", "Hexa", "Cobalt Kid", "Grimshaw", "Lyra Steel", "Orbit",
        ];

        /// <summary>
        /// A leagueId of the string "-1" asks for the tournament list; a missing one, or a value
        /// that is not a string, gets the league list. Without a back end, other calls return a
        /// failed result instead of throwing.
        /// </summary>
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) => name switch
        {
            LeaderboardPanelControl.TopScoresFunction => Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, topScores(payload?.GetValueOrDefault("leagueId") as string == "-1"), null, null)),
            PlayerProfileDisplayPanelControl.GetProfileFunction => Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, profile(), null, null)),
            _ => inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end.")),
        };

        private List<object?> topScores(bool tournament)
        {
            var count = tournament ? 100 : 40;
            // The player's own row comes first whatever the rank, and appears again in its ranked
            // place when the rank is within the count.
            var list = new List<object?> { row(ownUid, ownRank, ownName, score(ownRank, tournament), 37, 14) };
            for (var r = 1; r <= count; r++)
            {
                var mine = r == ownRank;
                // Stepping by 7 through 16 names visits each once before repeating, and ranks
                // above 16 add their number to stay distinct: league rank 1 is "Vex", rank 17
                // "Vex17". Ranks 4, 13, 22 and so on get flag -1.
                list.Add(row(mine ? ownUid : "p" + r.ToString(CultureInfo.InvariantCulture), r, mine ? ownName : s_names[(r * 7 + (tournament ? 3 : 0)) % s_names.Length] + (r > s_names.Length ? r.ToString(CultureInfo.InvariantCulture) : ""),
                    score(r, tournament), r % 9 == 4 ? -1 : (r * 37) % 240, Math.Max(1, 40 - r / 3)));
            }
            return list;
        }

        /// <summary>
        /// Falls evenly with rank: tournament rank 100 gives 42000 - 26000 = 16000, rank 150 gives
        /// 3000. League rank 150 would be -28500, which row raises to 0.
        /// </summary>
        private static int score(int rank, bool tournament) => (tournament ? 42000 : 18000) - rank * (tournament ? 260 : 310);

        private static Dictionary<string, object?> row(string u, int r, string n, int s, int f, int l) => new()
        {
            ["u"] = u, ["r"] = (long)r, ["n"] = n, ["s"] = (long)Math.Max(0, s), ["f"] = (long)f, ["l"] = (long)l,
        };

        /// <summary>
        /// The same profile answers for whichever player is asked about. Its robots and guns come
        /// from the loaded design tables, and both lists are empty when there is no metadata.
        /// </summary>
        private static Dictionary<string, object?> profile()
        {
            var meta = MetaDataManager.instance;
            var robots = new List<object?>();
            var guns = new List<object?>();
            var designs = meta?.robots.Take(3).ToArray() ?? [];
            var gunRows = meta?.guns ?? [];
            for (var i = 0; i < designs.Length; i++)
            {
                robots.Add(new Dictionary<string, object?> { ["Id"] = (long)(i + 1), ["rId"] = (long)designs[i].id, ["sId"] = 0L, ["uV"] = (long)(12 + 5 * i) });
                // The three robots get 5, 3 and 4 guns. The i * 10 + g ids stay unique while a
                // robot has at most 10 guns, rI repeats the robot's Id, and the modulo wraps round
                // a short gun table.
                for (var g = 0; g < (i == 0 ? 5 : 2 + i) && gunRows.Length > 0; g++)
                    guns.Add(new Dictionary<string, object?> { ["i"] = (long)(i * 10 + g), ["gI"] = (long)gunRows[(i * 3 + g) % gunRows.Length].id, ["rI"] = (long)(i + 1), ["mI"] = (long)g, ["uV"] = (long)(3 + g), ["ib"] = false });
            }
            return new Dictionary<string, object?>
            {
                ["level"] = 31L, ["totalPlayCount"] = 1284L, ["totalWinCount"] = 702L, ["totalKillCount"] = 5410L,
                ["maxDamageCount"] = 48250L, ["maxKillCount"] = 14L, ["dieCount"] = 3120L, ["isPartner"] = "1",
                ["leagueId"] = 51L, ["clanId"] = "-", ["clanTag"] = "", ["clanEmblem"] = "",
                ["cupsL3"] = 4L, ["cupsL2"] = 2L, ["cupsL1"] = 1L, ["cupsT3"] = 3L, ["cupsT2"] = 0L, ["cupsT1"] = 1L, ["totalCupPoints"] = 24L,
                ["guns"] = guns, ["robots"] = robots,
            };
        }
    }
}
