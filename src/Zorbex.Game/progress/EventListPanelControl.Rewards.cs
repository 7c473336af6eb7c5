using System.Globalization;
using Zorbex.Game.Chests;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

// Settling an ended event. A task event is won from the game's own count. A leaderboard event's rank and
// award are the back end's: the list shows the rank "getEventTopScores" gives, and pays only what
// "claimEventReward" answers, which the back end grants to a winning rank once and repeats afterwards.
public sealed partial class EventListPanelControl
{
    public const string ClaimFunction = "claimEventReward";
    public const string RewardSource = "event";

    // Events with a call on the way, so showing one twice does not ask twice.
    private readonly HashSet<string> _asking = [];

    /// <summary>The final rank of an ended leaderboard event. A failed call leaves it unfetched; an empty list stores -1.</summary>
    public void getRanking(EventTable e)
    {
        if (!_asking.Add("rank:" + e.event_id)) return;
        loadingPanel?.SetActive(true);
        var asked = EventTopScores.ask(e, result =>
        {
            _asking.Remove("rank:" + e.event_id);
            loadingPanel?.SetActive(false);
            if (result is not { IsSuccess: true }) return;
            var rank = EventTopScores.ownRank(result.List ?? []);
            // 0 means "not fetched": a reply always stores a rank or -1, so it is not asked again.
            e.done_target = rank == 0 ? -1 : rank;
            UsrDbManager.instance?.saveLocal();
            if (shownEvent == e) showRank(e, e.done_target);
            else if (EventTopScores.isWinningRank(e.done_target, e.top_lba)) settleRank(e);
        });
        if (!asked)
        {
            _asking.Remove("rank:" + e.event_id);
            loadingPanel?.SetActive(false);
        }
    }

    private void showRank(EventTable e, int rank)
    {
        set(progressText, rank < 0 ? "--" : rank.ToString(CultureInfo.InvariantCulture));
        var won = EventTopScores.isWinningRank(rank, e.top_lba);
        color(progressText, won ? taskDoneColor : taskInProgressColor);
        if (won) settleRank(e);
    }

    private void settleRank(EventTable e)
    {
        e.isSuccess = true;
        claimRewards(e);
    }

    /// <summary>Pays a won event once: a task event from its own reward, a leaderboard event from the back end's answer.</summary>
    public void claimRewards(EventTable e)
    {
        if (e.isClaimed || !e.isSuccess) return;
        if (e.target_type == LeaderboardTarget)
        {
            claimFromBackend(e);
            return;
        }
        e.isClaimed = true;
        grant(e.award_type, e.award_count, e.vip_day);
        UsrDbManager.instance?.Save();
        if (shownEvent == e) claimedRewardsPanel?.SetActive(true);
    }

    private void claimFromBackend(EventTable e)
    {
        if (GLUtils.Functions is not { } functions || !_asking.Add("claim:" + e.event_id)) return;
        LeaderboardPanelControl.onReply(functions.CallAsync(ClaimFunction, new Dictionary<string, object?> { ["eventId"] = e.event_id }), result =>
        {
            _asking.Remove("claim:" + e.event_id);
            if (result is not { IsSuccess: true, Map: { } reply })
            {
                // Refused (not a winning rank on the back end, not ended there yet) or not answered: unpaid.
                CsDebug.Log("[ZORBEX] EventListPanelControl-> the reward of \"" + e.event_id + "\" was not granted: "
                    + (result?.ErrorMessage ?? "no answer"));
                return;
            }
            if (e.isClaimed) return;
            e.isClaimed = true;
            grant(LeaderboardPanelControl.text(reply, "award_type"), LeaderboardPanelControl.number(reply, "award_count"), LeaderboardPanelControl.number(reply, "vip_day"));
            UsrDbManager.instance?.Save();
            if (shownEvent != e) return;
            showReward(LeaderboardPanelControl.text(reply, "award_type"), LeaderboardPanelControl.number(reply, "award_count"), LeaderboardPanelControl.number(reply, "vip_day"));
            claimedRewardsPanel?.SetActive(true);
        });
    }

    /// <summary>Premium days, chests or gold into the record; the caller saves.</summary>
    public static void grant(string awardType, int awardCount, int vipDay)
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        if (vipDay > 0)
        {
            LootBoxPrizes.addPremiumDays(u, vipDay);
            LogEventHelper.LogEvent("Premium", new Dictionary<string, object> { ["Day"] = vipDay, ["from"] = RewardSource });
            LogEventHelper.setUserProperty("ped", new DateTime(u.premiumTimeout).ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
        }
        switch (awardType)
        {
            case "chest_silver" or "chest_gold" when awardCount > 0:
            {
                var type = awardType == "chest_silver" ? ChestType.WIN_SILVER : ChestType.WIN_GOLD;
                u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, type, awardCount));
                LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = type.ToString(), ["from"] = RewardSource });
                break;
            }
            case "gold" when awardCount > 0:
                db.setEarnedGold(awardCount, RewardSource);
                break;
        }
    }
}
