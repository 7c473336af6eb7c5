using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Store;

// What a bought card puts into the record.
public sealed partial class StoreManager
{
    /// <summary>Whether the double store bonus window runs (network time before the record's bonus end).</summary>
    public static bool isBonusWindow() =>
        UsrDbManager.instance is { } db && NistDate.inst is { } clock && clock.UtcNow.Ticks < db.usrTable.bonusEndDate;

    /// <summary>
    /// The grant of a completed real-money order: the card says where the content goes, the back end's
    /// answer (when the store has one) how much it is. A card whose kind the product does not sell
    /// grants nothing.
    /// </summary>
    public static void applyBuyedItemToDb(Purchaser.BuyOrderData order, Purchaser.Product product)
    {
        if (order.card is not { } card) throw new InvalidOperationException("The order of " + order.sku + " carries no card.");
        applyBuyedItemToDb(withGrant(card, product), order.source, order);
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
        var w = isBonusWindow() && !showsItsBonus(card) ? 2 : 1;
        var type = card.type;
        var meta = MetaDataManager.instance;
        if (type.Contains("robot", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } id && meta?.getRobotMetadata(id) is { } robot)
                RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, first(card.robot_bps).GetValueOrDefault() * w, source);
        }
        else if (type.Contains("gun", StringComparison.Ordinal))
        {
            if (first(card.gun_ids) is { } id && meta?.getGunMetadata(id) is { } gun)
                GunCardsManager.incrementConsumedFootPrintCount(gun.gunCardType, first(card.gun_bps).GetValueOrDefault() * w, "gift");
        }
        else if (type.Contains("powerup", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } kind && Enum.IsDefined((PowerUpCardType)kind))
                PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)kind, first(card.robot_bps).GetValueOrDefault() * w, "gift");
        }
        else if (type.Contains("booster", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is { } kind && Enum.IsDefined((EquipCardType)kind))
                EquipCardsManager.incrementConsumedFootPrintCount((EquipCardType)kind, first(card.robot_bps).GetValueOrDefault() * w, "gift");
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
        else if (type == Zorbex.Game.Chests.LootBoxRewardsPanelControl.PremiumCardType)
        {
            // The loot box's premium cards: the prizes kept with the purchase when it started.
            Zorbex.Game.Chests.LootBoxPrizes.grantPending(db);
        }
        else if (type == "bonus_silver_pack")
        {
            db.setEarnedCredit(UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w, "silverExchange");
        }
        if (!card.isRealMoney && card.price_gold > 0) db.spendGold(card.price_gold, card.type);
        db.Save();
    }

    // A store that names no grant (it records nothing of the kind) leaves the card as it is.
    private static StoreOfferCard withGrant(StoreOfferCard card, Purchaser.Product product)
    {
        // The loot box's premium cards grant the prizes kept with the purchase, whatever the store names.
        if (product.grantedKind.Length == 0 || card.type == Zorbex.Game.Chests.LootBoxRewardsPanelControl.PremiumCardType) return card;
        var copy = card.copy();
        var type = copy.type;
        var amount = product.grantedAmount;
        var blueprints = type is "robot_bp" or "gun_bp" or "powerup_bp" or "booster_bp";
        switch (product.grantedKind)
        {
            case StoreProducts.Blueprints when blueprints && amount > 0:
                if (type == "gun_bp") copy.gun_bps = [amount];
                else copy.robot_bps = [amount];
                return copy;
            case StoreProducts.Gold when type == "bonus_gold_pack" && amount > 0:
                (copy.original_count, copy.bonus_count) = (amount, 0);
                return copy;
            case StoreProducts.PaintJob when type == "skin_single":
                return copy;
            default:
                throw new InvalidOperationException($"The product {product.id} ({product.grantedKind}) does not sell a \"{type}\" card.");
        }
    }

    // A pack of the store's tabs built in the window carries the window's extra already, as its button
    // shows; doubling it again would give twice what the player was shown.
    private static bool showsItsBonus(StoreOfferCard card) =>
        card.tabType is StoreTabType.GOLD or StoreTabType.SILVER or StoreTabType.CHEST && card.bonus_count > 0;

    private static int? first(int[]? values) => values is { Length: > 0 } ? values[0] : null;
}
