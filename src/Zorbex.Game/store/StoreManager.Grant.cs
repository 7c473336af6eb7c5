using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Chests;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Store;

// What a bought card puts into the record.
public sealed partial class StoreManager
{
    /// <summary>What the starter pack holds, whatever the double bonus.</summary>
    public const int StarterPackChests = 1, StarterPackGold = 1000, StarterPackSilver = 1000000;

    /// <summary>Whether the double store bonus window runs (network time before the record's bonus end).</summary>
    public static bool isBonusWindow() =>
        UsrDbManager.instance is { } db && NistDate.inst is { } clock && clock.UtcNow.Ticks < db.usrTable.bonusEndDate;

    /// <summary>
    /// The grant of a completed real-money order: the card says where the content goes, the back end's
    /// answer (when the store has one) how much it is. A card whose kind the product does not sell
    /// grants nothing and throws.
    /// </summary>
    public static void applyBuyedItemToDb(Purchaser.BuyOrderData order, Purchaser.Product product)
    {
        if (order.card is not { } card) throw new InvalidOperationException("The order of " + order.sku + " carries no card.");
        if (!applyBuyedItemToDb(withGrant(card, product), order.source, order, out var failure)) throw new InvalidOperationException(failure);
    }

    public static void applyBuyedItemToDb(Purchaser.BuyOrderData order)
    {
        if (order.card is not { } card) throw new InvalidOperationException("The order of " + order.sku + " carries no card.");
        if (!applyBuyedItemToDb(card, order.source, order, out var failure)) throw new InvalidOperationException(failure);
    }

    /// <summary>
    /// Grants the card and saves; a gold-priced card also pays its gold. The gold road passes source
    /// "store" and no order. False (with a log line) when the card cannot be granted; then nothing of
    /// the record has changed.
    /// </summary>
    public static bool applyBuyedItemToDb(StoreOfferCard card, string source, Purchaser.BuyOrderData? orderData = null) =>
        applyBuyedItemToDb(card, source, orderData, out _);

    private static bool applyBuyedItemToDb(StoreOfferCard card, string source, Purchaser.BuyOrderData? orderData, out string failure)
    {
        failure = "";
        if (UsrDbManager.instance is not { } db) failure = "no player record";
        else if (grantOf(card, source, orderData, db) is not { } grant) failure = "the card cannot be granted";
        else
        {
            grant();
            // Every type pays its gold when the card is priced in gold, the same test as the buttons'.
            if (!card.isRealMoney && card.price_gold > 0) db.spendGold(card.price_gold, card.type);
            db.Save();
            return true;
        }
        failure = "[ZORBEX] StoreManager-> grant of \"" + card.type + "\" (" + card.price_sku + ") refused: " + failure;
        CsDebug.LogError(failure);
        return false;
    }

    /// <summary>
    /// What the card grants, checked before anything is changed: none when an id or count it needs is
    /// missing. The first matching branch wins, so "bp_pack" comes before "robot" and "gun".
    /// </summary>
    private static Action? grantOf(StoreOfferCard card, string source, Purchaser.BuyOrderData? order, UsrDbManager db)
    {
        // The window is read once, so a grant that spans its end is doubled all through or not at all.
        var w = isBonusWindow() && !showsItsBonus(card) ? 2 : 1;
        var type = card.type;
        var u = db.usrTable;
        if (type.Contains("bp_pack", StringComparison.Ordinal))
        {
            if (card.robot_ids.Length > card.robot_bps.Length || card.gun_ids.Length > card.gun_bps.Length) return null;
            var robots = card.robot_ids.Select(robotCard).ToArray();
            var guns = card.gun_ids.Select(gunCard).ToArray();
            if (robots.Any(r => r is null) || guns.Any(g => g is null)) return null;
            return () =>
            {
                for (var i = 0; i < robots.Length; i++) RobotCardsManager.incrementConsumedFootPrintCount(robots[i]!.Value, card.robot_bps[i] * w, source);
                for (var i = 0; i < guns.Length; i++) GunCardsManager.incrementConsumedFootPrintCount(guns[i]!.Value, card.gun_bps[i] * w, "gift");
                // The pack's premium days are never doubled.
                if (card.bonus_count >= 1) addPremiumDay(card.bonus_count);
            };
        }
        if (type.Contains("robot", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is not { } id || robotCard(id) is not { } kind || first(card.robot_bps) is not { } n) return null;
            return () => RobotCardsManager.incrementConsumedFootPrintCount(kind, n * w, source);
        }
        if (type.Contains("gun", StringComparison.Ordinal))
        {
            if (first(card.gun_ids) is not { } id || gunCard(id) is not { } kind || first(card.gun_bps) is not { } n) return null;
            return () => GunCardsManager.incrementConsumedFootPrintCount(kind, n * w, "gift");
        }
        if (type.Contains("powerup", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is not { } kind || !Enum.IsDefined((PowerUpCardType)kind) || first(card.robot_bps) is not { } n) return null;
            return () => PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)kind, n * w, "gift");
        }
        if (type.Contains("booster", StringComparison.Ordinal))
        {
            if (first(card.robot_ids) is not { } kind || !Enum.IsDefined((EquipCardType)kind) || first(card.robot_bps) is not { } n) return null;
            return () => EquipCardsManager.incrementConsumedFootPrintCount((EquipCardType)kind, n * w, "gift");
        }
        switch (type)
        {
            case "skin_single":
                if (first(card.robot_ids) is not { } robotRow || first(card.skin_ids) is not { } skin) return null;
                return () =>
                {
                    // A paint job is owned once; buying it again adds no second row.
                    if (!u.boughtPaintJobs.Exists(p => p.rId == robotRow && p.sId == skin)) u.boughtPaintJobs.Add(new UsrPaintJobsTable(robotRow, skin));
                };
            case "bonus_chest_pack":
                return () =>
                {
                    var n = UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w;
                    addPaidChests(db, n, source);
                };
            case "bonus_gold_pack":
                return () => db.setBuyedGold(UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w, card.price_sku);
            case "bonus_silver_pack":
                return () => db.setEarnedCredit(UsrDbManager.saturatingAdd(card.original_count, card.bonus_count) * w, "silverExchange");
            case "premium":
                return () =>
                {
                    var days = UsrDbManager.saturatingAdd(card.original_count, card.bonus_count);
                    if (order is not null) addPremiumDay(order, days);
                    else addPremiumDay(days);
                };
            case "starter_pack":
                return () =>
                {
                    addPaidChests(db, StarterPackChests, source);
                    db.setBuyedGold(StarterPackGold, "starter_pack");
                    db.setBuyedCredit(StarterPackSilver);
                    // Ends the starter pack's window for good.
                    u.starterPackTimeout = 1;
                };
            case LootBoxRewardsPanelControl.PremiumCardType:
                // The loot box's premium cards: the prizes kept with the purchase when it started.
                return () => LootBoxPrizes.grantPending(db);
            default:
                // "gift" is claimed by its button; anything else sells nothing.
                return () => { };
        }
    }

    /// <summary>One record row holding the whole quantity of PAID_LEVEL1 chests.</summary>
    private static void addPaidChests(UsrDbManager db, int n, string source)
    {
        var u = db.usrTable;
        u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, ChestType.PAID_LEVEL1, n));
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = nameof(ChestType.PAID_LEVEL1), ["from"] = source + "_" + n });
        LogEventHelper.setUserProperty("platinChestCount", db.GetChestQuantityByType(ChestType.PAID_LEVEL1).ToString(CultureInfo.InvariantCulture));
    }

    // The back end's record of the transaction says how much a single-kind card holds; a card the
    // product does not sell is refused. A store that names no grant leaves the card as it is.
    private static StoreOfferCard withGrant(StoreOfferCard card, Purchaser.Product product)
    {
        // The loot box's premium cards grant the prizes kept with the purchase, whatever the store names.
        if (product.grantedKind.Length == 0 || card.type == LootBoxRewardsPanelControl.PremiumCardType) return card;
        var copy = card.copy();
        var type = copy.type;
        var amount = product.grantedAmount;
        var pack = type.Contains("bp_pack", StringComparison.Ordinal);
        var blueprints = !pack && (type is "robot_bp" or "gun_bp" or "powerup_bp" or "booster_bp" || OfferBlueprintTypes.Contains(type));
        switch (product.grantedKind)
        {
            case StoreProducts.Blueprints when blueprints && amount > 0:
                if (type.Contains("gun", StringComparison.Ordinal) && !type.Contains("robot", StringComparison.Ordinal)) copy.gun_bps = [amount];
                else copy.robot_bps = [amount];
                return copy;
            case StoreProducts.Gold when type == "bonus_gold_pack" && amount > 0:
            case StoreProducts.Chests when type == "bonus_chest_pack" && amount > 0:
            case StoreProducts.PremiumDays when type == "premium" && amount > 0:
                // The offer document's cards keep their signed, bounded bonus; the tabs' packs get the
                // window's extra from the grant itself.
                (copy.original_count, copy.bonus_count) = (amount, isOfferDocumentCard(card) ? copy.bonus_count : 0);
                return copy;
            // Packs hold several kinds: the signed offer document's card says what is in them.
            case StoreProducts.Blueprints or StoreProducts.Bundle when pack:
            case StoreProducts.Bundle when type == "starter_pack":
            case StoreProducts.PaintJob when type == "skin_single":
                return copy;
            default:
                throw new InvalidOperationException($"The product {product.id} ({product.grantedKind}) does not sell a \"{type}\" card.");
        }
    }

    private static bool isOfferDocumentCard(StoreOfferCard card) => Array.IndexOf(offerCardsContainer.offerCards, card) >= 0;

    // A pack of the store's tabs built in the window carries the window's extra already, as its button
    // shows; doubling it again would give twice what the player was shown.
    private static bool showsItsBonus(StoreOfferCard card) =>
        card.tabType is StoreTabType.GOLD or StoreTabType.SILVER or StoreTabType.CHEST && card.bonus_count > 0;

    private static RobotCardType? robotCard(int id) => MetaDataManager.instance?.getRobotMetadata(id)?.robotCardType;

    private static GunCardType? gunCard(int id) => MetaDataManager.instance?.getGunMetadata(id)?.gunCardType;

    private static int? first(int[]? values) => values is { Length: > 0 } ? values[0] : null;
}
