using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Store;

/// <summary>
/// What a bought bundle offer puts into the record: platinum chests, gold and the robot shown with it
/// and its default guns. The bundle is the one kept in the record when its purchase started, so a
/// purchase that completes with no panel open (or at the next start) still grants it, once.
/// </summary>
public static class BundleOfferGrant
{
    /// <summary>Where the record keeps the offer on sale.</summary>
    public const string OfferedBundleKey = "localOfferedBundle";

    /// <summary>Raised after a pending bundle was granted, so a panel still showing its offer closes it.</summary>
    public static event Action? onGranted;

    /// <summary>Whether the store product is one of the bundle tiers ("bundle_001" to "bundle_007"), with or without the store's prefix.</summary>
    public static bool isBundleProduct(string productId) =>
        Enum.GetValues<OfferBundleIAPBundle>().Any(t => sameProduct(productId, new OfferBundlePromotionOfferSuggestionInfo { price = t }.getSkuId()));

    /// <summary>The store's product id is the design data's prefix followed by the sku.</summary>
    public static bool sameProduct(string productId, string sku) =>
        productId == sku || productId == (MetaDataManager.instance?.skuPrefix ?? "") + sku;

    /// <summary>Keeps the bundle on sale in the record as the one being bought, and saves.</summary>
    public static void startPending(UsrDbManager db, OfferBundlePromotionOfferSuggestionInfo offer, RobotTable? robot, int requesterId)
    {
        db.usrTable.pendingBundle = new BundleOfferPending { offer = offer.clone(), robotId = robot?.id ?? -1, requesterId = requesterId };
        db.saveLocal();
    }

    /// <summary>
    /// The purchase road's way in for a completed bundle product that no panel took: grants the
    /// pending bundle when it is that product's. True when it granted.
    /// </summary>
    public static bool grantPending(Purchaser.Product product) =>
        UsrDbManager.instance is { } db && grantPending(db, product);

    public static bool grantPending(UsrDbManager db, Purchaser.Product product)
    {
        if (db.usrTable.pendingBundle is not { } pending || !sameProduct(product.id, pending.offer.getSkuId())) return false;
        // Cleared with the grant in one save: a second completion of the product finds nothing to grant.
        db.usrTable.pendingBundle = null;
        var meta = MetaDataManager.instance;
        var robot = pending.robotId >= 0 && meta?.getRobotMetadata(pending.robotId) is { } shown && db.getUsrRobotTableByRobotId(shown.id) is null
            ? shown
            : getOfferedRobot(db, pending.offer);
        grant(db, pending.offer, robot, product.id);
        // The offer on sale is over once bought.
        Zorbex.Engine.Data.Prefs.SetString(OfferedBundleKey, "");
        Zorbex.Engine.Data.Prefs.Save();
        onGranted?.Invoke();
        return true;
    }

    /// <summary>
    /// What the pending bundle is called to the player when its product is being paid for: its
    /// title, the robot and the chests and gold; none when the product is not the pending bundle's.
    /// </summary>
    public static string? describePending(string productId)
    {
        if (UsrDbManager.instance?.usrTable.pendingBundle is not { } pending || !sameProduct(productId, pending.offer.getSkuId())) return null;
        var o = pending.offer;
        string word(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
        var robot = pending.robotId >= 0 ? MetaDataManager.instance?.getRobotMetadata(pending.robotId)?.displayName : null;
        var parts = new List<string>();
        if (robot is { Length: > 0 }) parts.Add(robot);
        parts.Add(o.platinChestCount.ToString(CultureInfo.InvariantCulture) + "x " + word("Platin Chest"));
        if (o.goldCount > 0) parts.Add(o.goldCount.ToString("#,0", CultureInfo.InvariantCulture) + " " + word("GOLD"));
        return word(o.title) + "\n" + string.Join(" + ", parts);
    }

    /// <summary>
    /// The robot of a bundle: the player's best not-humanoid design within the player's level that the
    /// player does not own, the first in the design order among equals; none when there is none or
    /// the bundle has no robot.
    /// </summary>
    public static RobotTable? getOfferedRobot(UsrDbManager db, OfferBundlePromotionOfferSuggestionInfo offer)
    {
        if (!offer.hasRobot || MetaDataManager.instance is not { } meta) return null;
        RobotTable? best = null;
        foreach (var r in meta.robots)
        {
            if (r.isHumanoid || r.level > db.usrTable.level || db.getUsrRobotTableByRobotId(r.id) is not null) continue;
            if (best is null || r.level > best.level) best = r;
        }
        return best;
    }

    /// <summary>Puts the bundle into the record and saves.</summary>
    public static void grant(UsrDbManager db, OfferBundlePromotionOfferSuggestionInfo offer, RobotTable? robot, string productId)
    {
        var u = db.usrTable;
        u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, ChestType.PAID_LEVEL1, offer.platinChestCount));
        db.setEarnedGold(offer.goldCount, "bundle");
        if (robot is not null)
        {
            var row = RobotList2Control.addRobot(db, robot);
            LogEventHelper.LogEvent("RobotBuy", new Dictionary<string, object> { ["RobotId"] = row.id, ["from"] = "battlepack" });
            LogEventHelper.LogEvent("RobotCount", new Dictionary<string, object> { ["value"] = u.robots.Count });
        }
        db.Save();
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = nameof(ChestType.PAID_LEVEL1), ["from"] = productId });
        LogEventHelper.setUserProperty("platinChestCount", db.GetChestQuantityByType(ChestType.PAID_LEVEL1).ToString(CultureInfo.InvariantCulture));
        CsDebug.Log("[ZORBEX] BundleOfferGrant-> granted " + productId + " (offer " + offer.id + ", robot " + (robot?.id ?? -1) + ")");
    }
}
