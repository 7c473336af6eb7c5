using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home.Production;

/// <summary>
/// The rules of blueprint production, apart from its screen: where an item stands toward its next
/// copy or level, the size, price and wait of an order, and what an order grants and gives back
/// when it is claimed. Nothing here saves the record.
/// </summary>
public static class BpProduction
{
    /// <summary>Where an item stands: blueprints held toward the next copy or level, the blueprints that take, and its level or copies built.</summary>
    public readonly record struct Standing(int availBp, int maxBp, int level, int claimCount)
    {
        public int shortBy => Math.Max(0, maxBp - availBp);
    }

    /// <summary>Power-ups and boosters above this level are not produced any more.</summary>
    public const int MaxLevel = 10;

    /// <summary>
    /// Network UTC time, none while the clock is not synchronised: an order taken on the device's own
    /// clock could be made due at once by setting the clock forward.
    /// </summary>
    public static Func<DateTime?> utcNow = () => NistDate.inst is { isSynced: true } clock ? clock.UtcNow : null;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    public static int maxAmount(BpProductType type) => type switch
    {
        BpProductType.ROBOT => MetaDataManager.BpProductRobotAmount,
        BpProductType.GUN => MetaDataManager.BpProductGunAmount,
        BpProductType.POWERUP => MetaDataManager.BpProductPowerupAmount,
        _ => MetaDataManager.BpProductBoosterAmount,
    };

    public static int pricePerBp(BpProductType type) => type switch
    {
        BpProductType.ROBOT => MetaDataManager.BpProductRobotPrice,
        BpProductType.GUN => MetaDataManager.BpProductGunPrice,
        BpProductType.POWERUP => MetaDataManager.BpProductPowerupPrice,
        _ => MetaDataManager.BpProductBoosterPrice,
    };

    public static int hours(BpProductType type) => type switch
    {
        BpProductType.ROBOT => MetaDataManager.BpProductRobotTime,
        BpProductType.GUN => MetaDataManager.BpProductGunTime,
        BpProductType.POWERUP => MetaDataManager.BpProductPowerupTime,
        _ => MetaDataManager.BpProductBoosterTime,
    };

    /// <summary>The blueprints an order takes: those still short, at most a full order.</summary>
    public static int orderSize(BpProductType type, Standing s) => Math.Min(s.maxBp - s.availBp, maxAmount(type));

    /// <summary>Silver of an order of <paramref name="amount"/> blueprints.</summary>
    public static int silverPrice(BpProductType type, int amount) =>
        (int)MathF.Floor((meta?.bpProductPriceCoef ?? 1f) * pricePerBp(type) * amount);

    /// <summary>Gold to finish an order of <paramref name="amount"/> at once: a hundredth of its base price.</summary>
    public static int goldPrice(BpProductType type, int amount) => pricePerBp(type) * amount / 100;

    /// <summary>Orders neither claimed nor due at <paramref name="nowUtc"/>.</summary>
    public static int runningOrders(UsrTable usr, DateTime nowUtc) => usr.bpProducts.Count(p => !p.isClaimed && p.finishTime > nowUtc.Ticks);

    /// <summary>The wait of a new order: its own hours plus the extra hours for each order still running.</summary>
    public static int waitHours(BpProductType type, int running) => hours(type) + running * (meta?.bpProduceExtraTime ?? 1);

    // ---- Where an item stands --------------------------------------------------------------------

    public static Standing robotStanding(RobotTable robot)
    {
        var card = robot.robotCardType;
        var claims = RobotCardsManager.getBpClainCount(card);
        var per = RobotCardsManager.getMaxFootPrintCount(card);
        return new Standing(
            RobotCardsManager.getConsumedFootPrintCount(card) - per * claims,
            RobotCardsManager.getMaxBpPrintCountForBuy(card) - per * claims,
            0, claims);
    }

    public static Standing gunStanding(GunTable gun)
    {
        var card = gun.gunCardType;
        var claims = GunCardsManager.getBpClainCount(card);
        var per = GunCardsManager.getMaxFootPrintCount(card);
        return new Standing(
            GunCardsManager.getConsumedFootPrintCount(card) - per * claims,
            GunCardsManager.getMaxBpPrintCountForBuy(card) - per * claims,
            0, claims);
    }

    public static Standing powerUpStanding(PowerUpCardType type)
    {
        var t = ChestManager.getUpgradeTuple(type);
        return new Standing(t.collected, t.required, t.level, 0);
    }

    public static Standing boosterStanding(EquipCardType type)
    {
        var t = ChestManager.getUpgradeTuple(type);
        return new Standing(t.collected, t.required, t.level, 0);
    }

    /// <summary>Where the item of an order stands; none for an item the design no longer has (or a kind unknown).</summary>
    public static Standing? standingOf(BpProductType type, int itemId) => type switch
    {
        BpProductType.ROBOT => meta?.getRobotMetadata(itemId) is { } r ? robotStanding(r) : null,
        BpProductType.GUN => meta?.getGunMetadata(itemId) is { } g ? gunStanding(g) : null,
        BpProductType.POWERUP => powerUpStanding((PowerUpCardType)itemId),
        BpProductType.BOOSTER => boosterStanding((EquipCardType)itemId),
        _ => null,
    };

    /// <summary>The player's order of power-up kinds (the first row for an index out of the table).</summary>
    public static PowerUpCardType[] powerUpOrder()
    {
        var rows = PowerUpCardsManager.powerUpCardConfigs;
        var i = db?.usrTable.usrChestTable?.powerUpConfigIndex ?? 0;
        return rows[i >= 0 && i < rows.Length ? i : 0];
    }

    public static EquipCardType[] boosterOrder()
    {
        var rows = EquipCardsManager.equipCardConfigs;
        var i = db?.usrTable.usrChestTable?.equipConfigIndex ?? 0;
        return rows[i >= 0 && i < rows.Length ? i : 0];
    }

    // ---- Claiming ------------------------------------------------------------------------------

    /// <summary>
    /// Claims an open order: grants the blueprints the item is still short of (never more than were
    /// ordered) and gives back the silver of those it no longer needs. An order already claimed, or
    /// gone from the record, is left alone. Returns the blueprints granted.
    /// </summary>
    public static int claim(UsrBpProductTable order)
    {
        if (db is not { } d || order.isClaimed || !d.usrTable.bpProducts.Contains(order)) return 0;
        // Claimed first: whatever runs next (a refresh, a second click) finds nothing left to grant.
        order.isClaimed = true;
        var need = standingOf(order.itemType, order.itemId)?.shortBy ?? 0;
        var granted = Math.Clamp(need, 0, Math.Max(order.bpCount, 0));
        grant(order.itemType, order.itemId, granted);
        if (granted > 0) d.addTaskValue(TaskType.PRODUCE_X_BP, granted, -2);
        var refund = refundOf(order, granted);
        if (refund > 0) d.setEarnedCredit(refund, "bp_Produce_Refund");
        d.SetClaimedProductItem(order.itemId, order.itemType);
        d.usrTable.backupCounter++;
        d.saveLocal();
        return granted;
    }

    /// <summary>The silver paid for the blueprints of an order that were not granted.</summary>
    public static int refundOf(UsrBpProductTable order, int granted)
    {
        if (order.bpCount <= 0 || order.paidCredit <= 0 || granted >= order.bpCount) return 0;
        var kept = (long)order.paidCredit * Math.Max(granted, 0) / order.bpCount;
        return (int)(order.paidCredit - kept);
    }

    private static void grant(BpProductType type, int itemId, int count)
    {
        if (count <= 0) return;
        switch (type)
        {
            case BpProductType.ROBOT when meta?.getRobotMetadata(itemId) is { } r:
                RobotCardsManager.incrementConsumedFootPrintCount(r.robotCardType, count, "bp");
                break;
            case BpProductType.GUN when meta?.getGunMetadata(itemId) is { } g:
                GunCardsManager.incrementConsumedFootPrintCount(g.gunCardType, count, "bp");
                break;
            case BpProductType.POWERUP:
                PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)itemId, count, "bp");
                break;
            case BpProductType.BOOSTER:
                EquipCardsManager.incrementConsumedFootPrintCount((EquipCardType)itemId, count, "bp");
                break;
        }
    }
}
