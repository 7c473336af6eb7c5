using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;

namespace Zorbex.Journey;

/// <summary>
/// A week of the weekly tournament, right after the first run, on a scripted clock: the back end places the new
/// player in a league as the home starts; battles until one scores, when the league's leaderboard lists the
/// player's own row, whose tap opens the player's public profile; then the device's clock moves past the week's
/// end, and the next visit home brings the finished week's result with its chests, paid into the record once,
/// and its panel (the league rank, the tournament rank, the new week) once the player has the level for it.
/// </summary>
public static class WeekScript
{
    public const string Name = "week";

    /// <summary>The most battles for a scoring one (a defeat scores nothing), and for the level the week's panel waits for.</summary>
    public const int MaxBattles = 20;

    /// <summary>What the week brought, as the result line tells it.</summary>
    public sealed class WeekReport
    {
        public int FirstLeagueId { get; set; }
        public int FirstTournamentId { get; set; }
        public int NewLeagueId { get; set; }
        public int NewTournamentId { get; set; }
        public int LeagueRank { get; set; }
        public int TournamentRank { get; set; }
        public int Battles { get; set; }
        public int OwnScore { get; set; }
        public int BoardRows { get; set; }
        public string? ProfileName { get; set; }
        public List<string> Chests { get; } = [];
        public int ChestsBefore { get; set; }
        public int ChestsAfter { get; set; }
        public bool PaidBeforeThePanel { get; set; }
        public List<string> Steps { get; } = [];
    }

    private const string WeekPanel = "WeekResultPanel/.../Next";

    private static UsrTable u() => Journey.Db.usrTable;

    // Chests held, each kind's count: a week's band adds one entry of its kind and count.
    private static int held() => u().earnedChests.Sum(c => c.quantity);

    public static WeekReport Run(Journey j, ScriptedClock clock)
    {
        var r = new WeekReport();
        j.Until("home past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);

        // The home's start sent the profile: the back end placed the player in the running week.
        j.Until("placed by the back end", () => TournamentChangePanelControl.isSendProfile && u().tournamentId > 0, 60);
        r.FirstLeagueId = u().leagueId;
        r.FirstTournamentId = u().tournamentId;
        j.Equal(11, r.FirstLeagueId, "a new player's league");

        // Battles until one scores: the league's leaderboard then lists the player's own row.
        var own = u().userNameKey;
        LeaderboardRowControl? mine = null;
        while (mine is null)
        {
            j.Check(r.Battles < MaxBattles, $"a scoring battle in {MaxBattles}");
            HomePopups.settle(j, first: WeekPanel);
            FirstChestScript.battle(j, $"week 1, battle {++r.Battles}");
            HomePopups.settle(j, first: WeekPanel);
            mine = ownRow(j, own, $"week 1, after battle {r.Battles}");
            if (mine is null) j.Tap($"week 1, battle {r.Battles}: leaderboard: close", "LeaderboardPanel/.../Back");
        }
        var board = Journey.Find("LeaderboardPanel")!.GetComponent<LeaderboardPanelControl>()!;
        r.BoardRows = board.rows.Count;
        r.OwnScore = int.Parse(mine.scoreText!.Value, System.Globalization.CultureInfo.InvariantCulture);
        j.Until("the league's leaderboard with the player's row", () => true);
        j.Tap("the player's own row", mine.GameObject, "the league's leaderboard: the row of " + u().userName);
        j.Until("the public profile shows", () => Journey.Shown("PlayerProfilePanel") && PlayerProfileDisplayPanelControl.uid == own, 30);
        var profile = Journey.Find("PlayerProfilePanel")!.GetComponent<PlayerProfileDisplayPanelControl>()!;
        j.Until("the profile's reply shown", () => profile.battleCountText is { Value.Length: > 0 }, 60);
        r.ProfileName = profile.usrNameText!.Value;
        j.Equal(u().userName, r.ProfileName, "the profile's name");
        j.Tap("the profile: close", "PlayerProfilePanel/.../Close");
        j.Tap("the leaderboard: close", "LeaderboardPanel/.../Back");

        // The device is left alone past the week's end; the next visit home is in the new week.
        var end = new DateTime(TournamentChangePanelControl.remainingTime);
        var now = NistDate.inst!.Now;
        j.Check(end > now, $"the week ends ahead: {end:O}, now {now:O}");
        clock.Jump(end - now + TimeSpan.FromHours(1));
        r.ChestsBefore = held();
        var heldBefore = u().earnedChests.Select(c => c.id).ToHashSet();
        var paidBefore = u().appliedWeekResults.Count;
        HomePopups.settle(j, first: WeekPanel);
        FirstChestScript.battle(j, "week 2, battle 1");
        j.Until("the new week's reply", () => u().tournamentId > r.FirstTournamentId, 60);
        r.NewLeagueId = u().leagueId;
        r.NewTournamentId = u().tournamentId;
        r.LeagueRank = TournamentChangePanelControl.oldRank;
        r.TournamentRank = TournamentChangePanelControl.tournamentRank;
        j.Check(r.LeagueRank >= 1 && r.TournamentRank >= 1, $"ranked in the week battled in: league {r.LeagueRank}, tournament {r.TournamentRank}");

        // The week's chests are in the record with the reply, the panel shown or not.
        var earned = TournamentChangePanelControl.latestResult?.chests ?? [];
        j.Check(earned.Count > 0, "the week earned chests");
        foreach (var c in earned) r.Chests.Add($"{c.count} x {c.type} ({c.from})");
        j.Equal(paidBefore + 1, u().appliedWeekResults.Count, "week results paid");
        // Each band's chests as one new entry of its kind and count (the battle's own victory chest may stand beside them).
        var added = u().earnedChests.Where(c => !heldBefore.Contains(c.id)).ToList();
        foreach (var c in earned)
            j.Check(added.Any(a => a.type == c.type && a.quantity == c.count), $"{c.count} x {c.type} in the record: {string.Join(", ", added.Select(a => $"{a.quantity} x {a.type}"))}");
        r.ChestsAfter = held();
        r.PaidBeforeThePanel = !Journey.Shown("WeekResultPanel/Content");

        // The panel waits for the level it needs; each visit home after a battle looks again.
        var battles = 0;
        while (true)
        {
            HomePopups.settle(j, stopAt: WeekPanel, first: WeekPanel);
            if (Journey.Shown("WeekResultPanel/Content")) break;
            j.Check(battles < MaxBattles, $"the week's result shown within {MaxBattles} battles (level {u().level})");
            FirstChestScript.battle(j, $"week 2, battle {++battles + 1}");
        }
        var panel = Journey.Find("WeekResultPanel")!.GetComponent<TournamentChangePanelControl>()!;
        j.Equal((GLUtils.convertServerLeagueIdToClientLeagueId(r.FirstLeagueId), GLUtils.convertServerLeagueIdToClientLeagueId(r.NewLeagueId)),
            (panel.oldLImg!.leagueId, panel.newLImg!.leagueId), "the badges of the week's old and new league");
        foreach (var (step, label) in new[] { ("LeagueStep", "league"), ("TournamentStep", "tournament"), ("NewWeekStep", "new week") })
        {
            j.Until($"the week's result: {label}", () => Journey.Shown("WeekResultPanel/.../" + step), 30);
            r.Steps.Add(label);
            j.Tap($"the week's result: {label}: CONTINUE", "WeekResultPanel/.../Next");
        }
        j.Until("the week's result closed", () => !Journey.Shown("WeekResultPanel/Content"), 30);
        j.Equal(paidBefore + 1, u().appliedWeekResults.Count, "week results paid after the panel: none twice");
        r.Battles += battles + 1;
        HomePopups.settle(j, first: WeekPanel);
        return r;
    }

    /// <summary>Opens the league's leaderboard from the header and waits for its list; the player's own row, or none.</summary>
    private static LeaderboardRowControl? ownRow(Journey j, string own, string when)
    {
        j.Tap($"{when}: LEADERBOARD", "UpPanel/MainContent/Leaderboard");
        j.Until($"{when}: the leaderboard shows", () => Journey.Shown("LeaderboardPanel"), 30);
        var board = Journey.Find("LeaderboardPanel")!.GetComponent<LeaderboardPanelControl>()!;
        j.Until($"{when}: the league's list arrives", () => !(board.loadingPanel?.ActiveSelf ?? false) && LeaderboardPanelControl.tabIndex == 0, 60);
        j.RunUntil(() => board.rows.Count > 0, 2);
        return board.rows.FirstOrDefault(row => row.uid == own);
    }

}
