using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Chests;

/// <summary>
/// The prizes of a purchase of the loot box's premium cards, kept in the record from the moment the
/// purchase starts and granted once by the store's grant of the completed purchase, whichever panel
/// is on screen by then; and premium days won before the network clock is synced, started at sync.
/// </summary>
public static class LootBoxPrizes
{
    /// <summary>Keeps the prizes a purchase will bring: the unclaimed surprise prizes and every premium one.</summary>
    public static void keep(UsrDbManager db, IEnumerable<UsrLootPrizeTable> prizes, bool usesBox)
    {
        var u = db.usrTable;
        u.pendingLootPrizes = [.. prizes];
        u.pendingLootUsesBox = usesBox;
        db.saveLocal();
    }

    /// <summary>Grants the kept prizes of a completed purchase, once; false when none were kept. The caller saves.</summary>
    public static bool grantPending(UsrDbManager db)
    {
        var u = db.usrTable;
        if (u.pendingLootPrizes is not { Count: > 0 } prizes) return false;
        u.pendingLootPrizes = new();
        if (u.pendingLootUsesBox)
        {
            u.lootCount = Math.Max(u.lootCount - LootBoxFillingPanelControl.ScrapPerBox, 0);
            u.openedLootBoxCount++;
            u.openedDailyLootBoxCount++;
            u.pendingLootUsesBox = false;
        }
        var parameters = new Dictionary<string, object>();
        var n = 0;
        foreach (var p in prizes)
        {
            var name = LootBoxRewardsPanelControl.claimReward(new SupriseReward((RewardType)p.rewardType, p.id, p.amount));
            if (!p.isPremium) continue;
            var index = (++n).ToString(CultureInfo.InvariantCulture);
            parameters["rewardType" + index] = name;
            parameters["rewardAmount " + index] = p.amount;
            parameters["rewardXVal " + index] = p.xVal;
        }
        u.boughtPremiumLootCount++;
        LogEventHelper.LogEvent("lootbox_purchasedItems", parameters, 1f);
        LogEventHelper.LogEvent("lootbox_opened", new Dictionary<string, object> { ["action"] = "buy" }, 1f);
        return true;
    }

    /// <summary>Premium days from the later of now and the running membership's end; held back until the clock is synced.</summary>
    public static void addPremiumDays(UsrTable u, int days)
    {
        if (!RecordHooks.timeSynced())
        {
            u.waitingPremiumDays = UsrDbManager.saturatingAdd(u.waitingPremiumDays, days);
            return;
        }
        var now = RecordHooks.now();
        var from = now.Ticks < u.premiumTimeout ? new DateTime(u.premiumTimeout) : now;
        u.premiumTimeout = from.AddDays(days).Ticks;
    }

    /// <summary>Starts the premium days that waited for the clock; nothing before it is synced.</summary>
    public static void applyWaitingPremiumDays(UsrDbManager db)
    {
        var u = db.usrTable;
        if (u.waitingPremiumDays <= 0 || !RecordHooks.timeSynced()) return;
        var days = u.waitingPremiumDays;
        u.waitingPremiumDays = 0;
        addPremiumDays(u, days);
        db.saveLocal();
    }
}
