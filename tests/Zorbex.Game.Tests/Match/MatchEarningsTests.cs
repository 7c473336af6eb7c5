/*
 * Checks the arithmetic that settles a match: who wins on time, what silver, gold and experience a
 * player earns, the score, and the payload submitted for it. Nearly everything goes through static
 * SessionManager methods fed with hand-made players and award tables, so no scene or room is
 * needed. The small methods are tested one by one first, then computeEarnings, which combines them
 * with the top-player bonuses and the league coefficients. Award tables are filled by position,
 * and each test sets only the entries it is about.
 */
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using GameResults = Zorbex.Game.Match.SessionManager.GameResults;
using SessionPlayer = Zorbex.Game.Match.SessionPlayerManager.SessionPlayer;

namespace Zorbex.Game.Tests.Match;

/// <summary>The result of a timed-out match, the earnings, the score and what is submitted.</summary>
public sealed class MatchEarningsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the statics are reset before and after every
    /// one; the submit test writes static fields.
    /// </summary>
    public MatchEarningsTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The kill counts are given as team A and team B, not as mine and theirs, so 8 to 7 is a loss
    /// when mineIsA is false. In ASSAULT even 9 to 0 is a draw, because kills do not decide that
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(GameMode.SKIRMISH, true, 7, 7, GameResults.TIMEOUT_DRAW)]
    [InlineData(GameMode.SKIRMISH, true, 8, 7, GameResults.TIMEOUT_FRIEND)]
    [InlineData(GameMode.SKIRMISH, true, 6, 7, GameResults.TIMEOUT_OPPONENT)]
    [InlineData(GameMode.SKIRMISH, false, 8, 7, GameResults.TIMEOUT_OPPONENT)] // team B reads the other side
    [InlineData(GameMode.ASSAULT, true, 9, 0, GameResults.TIMEOUT_DRAW)]
    public void ATimedOutMatchIsDecidedByTeamKills(GameMode mode, bool mineIsA, int a, int b, GameResults expected) =>
        Assert.Equal(expected, SessionManager.timeoutResult(mode, mineIsA, a, b));

    /// <summary>
    /// Filters the whole enum, so a new result that counts as a victory fails here until it is
    /// listed. Enum.GetValues sorts by value, and the expected list has to keep that order.
    /// </summary>
    [Fact]
    public void OnlyTheFourWinningResultsAreVictories() =>
        Assert.Equal([GameResults.TIMEOUT_FRIEND, GameResults.CAPTURED_ENEMY, GameResults.OPPONENT_EMPTY, GameResults.MORE_CAPTURE_FRIEND],
            Enum.GetValues<GameResults>().Where(SessionManager.isVictoryResult));

    /// <summary>
    /// Awards nothing; passed for the currencies a test leaves out.
    /// </summary>
    private static readonly AwardTable s_zero = new(0f, 0f, 0f, 0f, 0f, 0f, 0f);

    private static SessionPlayer P(int id, int kills = 0, int assists = 0, int damage = 0, float capture = 0f) =>
        new() { id = id, killCount = kills, killAssistCount = assists, damage = damage, captureTime = capture };

    [Fact]
    public void AssistsEarnHalfAKillOfSilverATenthOfGoldAndNoExperience()
    {
        // The second entry is the award per kill. Five assists at 3 a kill give 5 × 3 × 0.5 = 7.5
        // silver and 5 × 3 × 0.1 = 1.5 gold, both rounded down.
        var award = new AwardTable(0f, 3f, 0f, 0f, 0f, 0f, 0f);
        var p = P(1, assists: 5);
        Assert.Equal(7, SessionManager.getEarnedCredit(award, p, false)); // floor(7.5)
        Assert.Equal(1, SessionManager.getEarnedGold(award, p, false)); // floor(1.5)
        Assert.Equal(0, SessionManager.getEarnedXP(award, p));
    }

    [Fact]
    public void AGoldLessDefeatEarnsNoGoldAndThirtyPercentOfTheSilver()
    {
        // The first entry is paid per point of damage, so 3 kills and 7 damage make 3 × 100 + 7 ×
        // 1 = 307.
        var award = new AwardTable(1f, 100f, 0f, 0f, 0f, 0f, 0f);
        var p = P(1, kills: 3, damage: 7);
        Assert.Equal(0, SessionManager.getEarnedGold(award, p, goldLessDefeat: true));
        Assert.Equal(92, SessionManager.getEarnedCredit(award, p, goldLessDefeat: true)); // floor(307 × 0.3)
        Assert.Equal(0, SessionManager.getEarnedCredit(award, P(2), goldLessDefeat: true));
        Assert.Equal(307, SessionManager.getEarnedCredit(award, p, goldLessDefeat: false));
    }

    /// <summary>
    /// In the first row 3 kills give 30 and 4 deaths take 20; assists, damage and capture time
    /// bring the other 8. Victory adds 30, which makes 48. The gold-less flag zeroes the score only
    /// without a victory. Note that scoreOf takes assists before kills, the reverse of the rows.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 250000, 45.9f, 4, false, false, 18)]
    [InlineData(3, 2, 250000, 45.9f, 4, true, true, 48)]
    [InlineData(3, 2, 250000, 45.9f, 4, false, true, 0)] // a gold-less defeat
    [InlineData(0, 0, 0, 0f, 9, false, false, 0)] // negative comes out as 0
    public void TheScoreOfAMatch(int kills, int assists, int damage, float capture, int deaths, bool victory, bool goldLess, int expected) =>
        Assert.Equal(expected, SessionManager.scoreOf(assists, kills, damage, capture, deaths, victory, goldLess));

    [Fact]
    public void TheTopBonusesGoToThePlayerOnlyWhenNoTeamMateOrBotDoesBetter()
    {
        // The sixth entry pays for top damage and the seventh for top kills. A credit of 100
        // therefore shows that only the damage bonus was paid: 500 beats the bot's 400, but 4
        // kills lose to 5.
        var top = new AwardTable(0f, 0f, 0f, 0f, 0f, 100f, 1000f);
        var me = P(1, kills: 4, damage: 500);
        var bot = P(1001, kills: 5, damage: 400);
        var league = new TournamentReward.BattleRewards(1f, 1f);
        var e = SessionManager.computeEarnings(s_zero, top, s_zero, false, false, me, 0, [me, bot], league);
        Assert.Equal((false, true, 100), (e.top1Kill, e.top1Damage, e.credit));

        // Equal kills: ties go by participant id, the same on every client.
        bot.killCount = 4;
        // The list is turned round so that position cannot settle the tie: id 1 wins over 1001.
        Assert.True(SessionManager.computeEarnings(s_zero, top, s_zero, false, false, me, 0, [bot, me], league).top1Kill);
        Assert.False(SessionManager.isTop1Kill([bot, P(0, kills: 4)], 1));
    }

    [Fact]
    public void VictoryAndCompletionAddUpAndTheLeagueScalesGoldAndSilverButNotExperience()
    {
        var gold = new AwardTable(0f, 10f, 0f, 50f, 10f, 0f, 0f);
        var xp = new AwardTable(0f, 10f, 0f, 50f, 10f, 0f, 0f);
        var silver = new AwardTable(0f, 1000f, 0f, 1000f, 100f, 0f, 0f);
        var me = P(1, kills: 2);
        var other = P(2, kills: 9, damage: 9);
        // Gold is 2 × 10 + 50 + 10 = 80, times 1.5 = 120, while victoryGold stays at the unscaled
        // 50. Experience is the same 80 without the coefficient. Silver is (2 × 1000 + 1000 + 100)
        // × 1.5 = 4650. The 1 after the player is his deaths, which cost 5 points of score.
        var e = SessionManager.computeEarnings(gold, silver, xp, true, true, me, 1, [me, other], new TournamentReward.BattleRewards(1.5f, 1.5f));
        Assert.Equal((50, 120, 80, 4650), (e.victoryGold, e.gold, e.xp, e.credit));
        Assert.Equal(30 + 20 - 5, e.score);
    }

    [Fact]
    public void TheLeagueCoefficientsFollowTheMainLeague()
    {
        Assert.Equal(1f, TournamentReward.getBattleRewards(0).goldCoef);
        Assert.Equal(1.3f, TournamentReward.getBattleRewards(35).silverCoef);
        // A higher league id does not mean a higher coefficient: 95 gives the same gold as 0.
        Assert.Equal(1f, TournamentReward.getBattleRewards(95).goldCoef);
    }

    /// <summary>
    /// Only the first row meets all three conditions; each of the others breaks exactly one.
    /// </summary>
    [Theory]
    [InlineData(0, true, "uid-a", true)]
    [InlineData(1, true, "uid-a", false)] // the tournament is closed to the player
    [InlineData(0, false, "uid-a", false)] // the profile is not sent
    [InlineData(0, true, "", false)] // no uid
    public void TheScoreIsSubmittedOnlyWhenTheTournamentAllowsAndThePlayerHasAUid(int access, bool sendProfile, string uid, bool sent)
    {
        TournamentChangePanelControl.accessState = access;
        TournamentChangePanelControl.isSendProfile = sendProfile;
        var u = new UsrTable { userNameKey = uid, userName = "Ace", level = 12, flagId = 5, leagueId = 20, tournamentId = 3 };
        var payload = SessionManager.submitScorePayload(u, P(1, kills: 7), 48, "ev1", "match-9");
        Assert.Equal(sent, payload is not null);
        if (payload is null) return;
        // The comparison is exact, so an extra key fails as well. Numbers travel as strings, and
        // the kills come from the match player while the level and league come from the user's
        // record.
        Assert.Equal(new Dictionary<string, object?>
        {
            ["uid"] = "uid-a", ["nickName"] = "Ace", ["level"] = "12", ["flagId"] = "5", ["leagueId"] = "20", ["tournamentId"] = "3",
            ["killCount"] = "7", ["score"] = "48", ["eventId"] = "ev1", ["matchId"] = "match-9",
        }, payload);
    }
}
