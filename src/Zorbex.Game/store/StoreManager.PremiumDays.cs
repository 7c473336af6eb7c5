using System.Globalization;
using Zorbex.Game.Chests;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

// Premium membership days. Membership is tested on the network clock, so it is extended on the same
// clock: from its running end, or from now when it has ended. The device's clock would let a player
// who set it back buy days that are gone before they start. Days bought before the clock is synced
// wait in the record and start at sync.
public sealed partial class StoreManager
{
    public static void addPremiumDay(int day)
    {
        if (UsrDbManager.instance is not { } db) return;
        LootBoxPrizes.addPremiumDays(db.usrTable, day);
        reportPremium(db, day);
    }

    /// <summary>
    /// Days of a real-money order. They count from the later of the network clock's now and the running
    /// end, not from the order's start on the device's clock.
    /// </summary>
    public static void addPremiumDay(Purchaser.BuyOrderData orderData, int day) => addPremiumDay(day);

    private static void reportPremium(UsrDbManager db, int day)
    {
        LogEventHelper.LogEvent("Premium", new Dictionary<string, object> { ["Day"] = day, ["from"] = "store" });
        LogEventHelper.setUserProperty("ped", new DateTime(db.usrTable.premiumTimeout).ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
