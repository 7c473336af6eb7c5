using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

// A completed real-money purchase: the grant, then the announcements and the bookkeeping.
public sealed partial class StoreManager
{
    /// <summary>
    /// Applies one paid transaction: grants the order's card, then announces success (listeners then
    /// show "purchaseSuccess") and records the purchase: the attribution revenue, the purchase history
    /// entry and a backup. A grant that fails announces a failure instead and records nothing, so the
    /// player is never told of goods that did not arrive. An order without a card (bought by product id
    /// alone) is granted by its requester on the success announcement. True when the goods were granted
    /// (or are the requester's to grant).
    /// </summary>
    public static bool applyPurchase(Purchaser.BuyOrderData order, Purchaser.Product product)
    {
        if (order.card is not null)
        {
            string failure;
            try
            {
                applyBuyedItemToDb(order, product);
                failure = "";
            }
            catch (Exception e)
            {
                failure = e.Message;
            }
            if (failure.Length > 0)
            {
                CsDebug.LogError("[ZORBEX] StoreManager-> applyPurchase " + product.id + " " + product.transactionId + ": " + failure);
                LogEventHelper.LogEvent("PurchaseProccess", new Dictionary<string, object>
                {
                    ["nickname"] = UsrDbManager.instance?.usrTable.userName ?? "",
                    ["newState"] = 99,
                    ["exception"] = failure,
                });
                Purchaser.OnPurchaseOperationFailed?.Invoke(product, order.requestedInstanceId);
                return false;
            }
        }
        Purchaser.OnPurchaseOperationSuccess?.Invoke(product, order.requestedInstanceId);
        recordPurchase(product);
        return true;
    }

    // Bookkeeping after the grant: each step reports its own failure and undoes nothing.
    private static void recordPurchase(Purchaser.Product product)
    {
        try
        {
            UsrDbManager.attribution?.TrackRevenue(Purchaser.revenueEventToken, (double)product.localizedPrice * 0.7, product.isoCurrencyCode);
        }
        catch (Exception)
        {
            LogEventHelper.LogEvent("PurhaseException", new Dictionary<string, object> { ["from"] = "attribution" });
        }
        try
        {
            if (UsrDbManager.instance is { } db)
            {
                var u = db.usrTable;
                u.iapList.Add(new OfferBundleIAPInfo
                {
                    productName = product.id,
                    price = (float)product.localizedPrice,
                    iapTimeDiff = GLUtils.GetTotalHours(GLUtils.GetFirstStartTime()),
                    totalWinCount = u.totalWinCount,
                    totalPlayCount = u.totalPlayCount,
                    buyedGold = u.ist_buyedGold,
                    earnedGold = u.ist_earnedGold,
                    usedGold = u.ist_usedGold,
                });
            }
        }
        catch (Exception)
        {
            LogEventHelper.LogEvent("PurhaseException", new Dictionary<string, object> { ["from"] = "iapInfo" });
        }
        try
        {
            if (UsrDbManager.instance is { } db) db.usrTable.backupCounter = 0;
            GLUtils.backupGameData();
        }
        catch (Exception e)
        {
            LogEventHelper.LogEvent("backupException", new Dictionary<string, object> { ["from"] = "purchase", ["msg"] = e.Message });
        }
    }
}
