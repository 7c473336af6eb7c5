/*
 * Presents a weekly tournament result as a three-step panel driven by state. showContent decides
 * whether to open, draws the league change, has calcEarnings fill all three steps at once, then
 * shows the first one that applies. After that closeContent, run by the panel's button, moves
 * state forward and finally hides the panel. The ranks and league ids are static values that
 * applyReply stores, so they must be set before showContent runs.
 */
using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

// The week result panel: the finished week's league and tournament ranks with their chests, then the new week's.
public sealed partial class TournamentChangePanelControl
{
    /// <summary>Opens the result panel when a new week began; it shows what the back end paid, and pays nothing itself.</summary>
    public void showContent()
    {
        var u = UsrDbManager.instance?.usrTable;
        // The flag isShowContent is static, so the panel opens once per process even if the home
        // is rebuilt; startUp clears it when the known week end has passed. Equal tournament ids
        // mean the last reply brought no new week.
        if (u is null || isShowContent || u.tutorialLevel <= 20 || oldTournamentId == newTournamentId || u.level < 3) return;
        state = 0;
        isShowContent = true;
        // The reply may have come on an earlier visit home, to the panel of that visit: this one draws its own.
        drawLeagueChange();
        calcEarnings();
        setText(titleText, "WEEKLY TOURNAMENT FINISHED");
        content?.SetActive(true);
        // With an old league id of 0 the two result steps are skipped: state starts at 2, so the
        // first button press already closes the panel.
        if (oldLeagueId != 0)
        {
            showStep(0);
            Invoke(nameof(playIncLeagueAnim), 0.25f);
        }
        else
        {
            state = 2;
            setText(titleText, "WEEKLY TOURNAMENT CONTINUES");
            showStep(2);
            Invoke(nameof(playNewLeagueRewardAnim), 0.25f);
        }
        LogEventHelper.LogEvent("leagueResult", new Dictionary<string, object> { ["oldLeagueId"] = oldLeagueId, ["newLeagueId"] = newLeagueId });
        try
        {
            // The panel is already open here, so a failed backup is only logged and the player
            // still sees the result.
            GLUtils.backupGameData();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogEventHelper.LogEvent("backupException", new Dictionary<string, object> { ["from"] = "tournamentChanged" });
        }
    }

    /// <summary>
    /// Invoke finds its target by name and passes no arguments, hence this wrapper around play.
    /// </summary>
    public void playIncLeagueAnim() => play("incLeagueAnim");

    public void playNewLeagueRewardAnim() => play("NewLeagueReward");

    private void play(string stateName)
    {
        if (anim) anim!.Play(stateName);
    }

    /// <summary>The league step, the tournament step or the new week's rewards; the others hide.</summary>
    private void showStep(int step)
    {
        leagueStep?.SetActive(step == 0);
        tournamentStep?.SetActive(step == 1);
        newWeekStep?.SetActive(step == 2);
    }

    /// <summary>The panel's button: league result → tournament result → the new week → closed.</summary>
    public void closeContent()
    {
        switch (state)
        {
            case 0:
                state = 1;
                showStep(1);
                play("incTournamentAnim");
                break;
            case 1:
                state = 2;
                setText(titleText, "NEW WEEKLY TOURNAMENT STARTED");
                showStep(2);
                play("NewLeagueReward");
                break;
            default:
                content?.SetActive(false);
                chestPanelControl?.prepare();
                break;
        }
    }

    /// <summary>Fills the finished week's two results and the new week's rewards and factors.</summary>
    public void calcEarnings()
    {
        // Start from the unranked look, so a chest from an earlier fill can't remain when this
        // rank earns none.
        earnedRewards = null;
        chestContainer?.SetActive(false);
        notReward?.SetActive(true);
        if (oldRank < 0) setText(positionText, "NOT RANKED");
        else
        {
            // League ids below 12 use the table of league 11, as the old badge in drawLeagueChange
            // does: 0 gives 11, 12 stays 12.
            earnedRewards = TournamentReward.getRewards(oldLeagueId < 12 ? 11 : oldLeagueId);
            if (positionText) positionText!.Value = oldRank.ToString(CultureInfo.InvariantCulture) + ".";
            // A missing table yields null and a rank outside the bands yields -1; both fail this
            // pattern and keep the no-reward look.
            if (earnedRewards?.bandOf(oldRank) is { } band and >= 0)
            {
                TournamentReward.FillRewardUIElements(earnedRewards, chestNameText, null, chestPaintImg, band, TournamentReward.RowForm.CountXSpaceTitle);
                chestContainer?.SetActive(true);
                notReward?.SetActive(false);
            }
        }

        TourEarnedRewards = null;
        TourChestContainer?.SetActive(false);
        TourNotReward?.SetActive(true);
        if (tournamentRank < 0) setText(TourPositionText, "NOT RANKED");
        else
        {
            TourEarnedRewards = TournamentReward.getTournamentRewards();
            if (TourPositionText) TourPositionText!.Value = tournamentRank.ToString(CultureInfo.InvariantCulture) + ".";
            var band = TourEarnedRewards.bandOf(tournamentRank);
            if (band >= 0)
            {
                TournamentReward.FillRewardUIElements(TourEarnedRewards, TourChestNameText, null, TourChestPaintImg, band, TournamentReward.RowForm.CountXSpaceTitle);
                TourChestContainer?.SetActive(true);
                TourNotReward?.SetActive(false);
            }
        }

        // An unlisted league gives a null table, and FillRewardUIElements then leaves the league
        // rows unchanged.
        var next = TournamentReward.getRewards(newLeagueId);
        var tour = TournamentReward.getTournamentRewards();
        // Row r shows band r, so the limit matches both the three bands of a table and the
        // three-element arrays.
        for (var r = 0; r < 3; r++)
        {
            TournamentReward.FillRewardUIElements(next, chestNameTexts[r], rankingTexts[r], chestPaintImgs[r], r, TournamentReward.RowForm.CountXSpaceTitle);
            TournamentReward.FillRewardUIElements(tour, TourChestNameTexts[r], TourRankingTexts[r], TourChestPaintImgs[r], r, TournamentReward.RowForm.CountXSpaceTitle);
        }
        // Main league 20, for example, has the factor 1.2, shown as "x1.20".
        var coef = TournamentReward.getBattleRewards(newLeagueId);
        if (goldCoefText) goldCoefText!.Value = TournamentReward.coefText(coef.goldCoef);
        if (silverCoefText) silverCoefText!.Value = TournamentReward.coefText(coef.silverCoef);
    }

    private static void setText(Zorbex.Engine.UI.Text? text, string key)
    {
        if (text) text!.Value = MultiLangManager.getMultiStr(key);
    }
}
