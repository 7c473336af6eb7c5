using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

// What a bought card puts into the record.
public sealed partial class StoreManager
{
    /// <summary>Whether the double store bonus window runs (network time before the record's bonus end).</summary>
    public static bool isBonusWindow() =>
        UsrDbManager.instance is { } db && NistDate.inst is { } clock && clock.UtcNow.Ticks < db.usrTable.bonusEndDate;

    /// <summary>The grant of a completed real-money order, with the amount the back end answered for it.</summary>
    public static void applyBuyedItemToDb(Purchaser.BuyOrderData order, Purchaser.Product product)
    {
        if (order.card is not { } card) throw new InvalidOperationException("The order of " + order.sku + " carries no card.");
        applyBuyedItemToDb(withGrantedAmount(card, product.grantedAmount), order.source, order);
    }

    public static void applyBuyedItemToDb(Purchaser.BuyOrderData order)
    {
        if (order.card is not { } card) throw new InvalidOperationException("The order of " + order.sku + " carries no card.");
        applyBuyedItemToDb(card, order.source, order);
    }

    /// <summary>Grants the card and saves; a gold-priced card also pays its gold.</summary>
    public static void applyBuyedItemToDb(StoreOfferCard card, string source, Purchaser.BuyOrderData? orderData)
    {
        if (UsrDbManager.instance is not { } db) return;
        var w = isBonusWindow() ? 2 : 1;
        var type = card.type;
        var meta = MetaDataManager.instance;
        if (type.Contains("robot", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } id && meta?.getRobotMetadata(id) is { } robot)
                Zorbex.Game.Cards.RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, first(card.robot_bps).GetValueOrDefault() * w, source);
        }
        else if (type.Contains("gun", StringComparison.Ordinal))
        {
            if (first(card.gun_ids) is { } id && meta?.getGunMetadata(id) is { } gun)
                Zorbex.Game.Cards.GunCardsManager.incrementConsumedFootPrintCount(gun.gunCardType, first(card.gun_bps).GetValueOrDefault() * w, "gift");
        }
        else if (type.Contains("powerup", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } kind && Enum.IsDefined((PowerUpCardType)kind))
                addCounter("PUFP_" + (PowerUpCardType)kind, first(card.robot_bps).GetValueOrDefault() * w, "POWERUP", "gift");
        }
        else if (type.Contains("booster", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } kind && Enum.IsDefined((EquipCardType)kind))
                addCounter("EFP_" + (EquipCardType)kind, first(card.robot_bps).GetValueOrDefault() * w, "BOOSTER", "gift");
        }
        else if (type == "skin_single")
        {
            if (first(card.robot_ids) is { } robotRow && first(card.skin_ids) is { } skin
                && !db.usrTable.boughtPaintJobs.Exists(p => p.rId == robotRow && p.sId == skin))
                db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(robotRow, skin));
        }
        else if (type == "bonus_gold_pack")
        {
            db.setBuyedGold(UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w, card.price_sku);
        }
        else if (type == "bonus_silver_pack")
        {
            db.setEarnedCredit(UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w, "silverExchange");
        }
        if (!card.isRealMoney && card.price_gold > 0) db.spendGold(card.price_gold, card.type);
        db.Save();
    }

    // The back end's amount stands for what the product holds; the card only says where it goes.
    private static StoreOfferCard withGrantedAmount(StoreOfferCard card, int granted)
    {
        if (granted <= 0) return card;
        var copy = card.copy();
        if (copy.type.Contains("gun", StringComparison.Ordinal) && !copy.type.Contains("bp_pack", StringComparison.Ordinal))
        {
            if (copy.gun_bps.Length > 0) copy.gun_bps = [granted, .. copy.gun_bps[1..]];
        }
        else if (copy.type.Contains("_bp", StringComparison.Ordinal) && copy.robot_bps.Length > 0)
        {
            copy.robot_bps = [granted, .. copy.robot_bps[1..]];
        }
        else if (copy.type == "bonus_gold_pack")
        {
            (copy.original_count, copy.bonus_count) = (granted, 0);
        }
        return copy;
    }

    private static int? first(int[]? values) => values is { Length: > 0 } ? values[0] : null;

    private static void addCounter(string field, int count, string kind, string source)
    {
        if (count <= 0 || UsrDbManager.instance is not { } db) return;
        var chest = db.usrTable.usrChestTable ??= new UsrChestTable();
        if (typeof(UsrChestTable).GetField(field) is not { } f || f.FieldType != typeof(int)) return;
        f.SetValue(chest, UsrDbManager.saturatingAdd((int)f.GetValue(chest)!, count));
        LogEventHelper.LogEvent("BpClaimed", new Dictionary<string, object> { ["source"] = source, ["type"] = kind, ["name"] = field, ["count"] = count });
    }
}
