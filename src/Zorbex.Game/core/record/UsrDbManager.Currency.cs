using System.Globalization;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Core.Record;

// The only operations that change silver ("credit"), gold and experience. Each change appends to the
// currency history (silver and gold received), tells listeners, refreshes the balance user
// properties and sends the analytics event. Callers check the balance before they spend.
public partial class UsrDbManager
{
    public const string earnEventName = "earn_virtual_currency";
    public const string spendEventName = "spend_virtual_currency";
    public const string paramItemName = "item_name";
    public const string paramCurrencyName = "virtual_currency_name";
    public const string paramValue = "value";

    /// <summary>Attribution event tokens of the gold earned and spent (settings of the attribution account).</summary>
    public static string goldEarnedEventToken = "zgern1";
    public static string goldSpentEventToken = "zgspn1";

    /// <summary>Silver balance, for displays.</summary>
    public int getAvailableCredit() => balance(usrTable.earnedCredit, usrTable.buyedCredit, usrTable.usedCredit);

    /// <summary>Silver balance, before a spending decision.</summary>
    public int getAvailableCreditSecure() => getAvailableCredit();

    public int getAvailableGold() => balance(usrTable.earnedGold, usrTable.buyedGold, usrTable.usedGold);

    public int getAvailableGoldSecure() => getAvailableGold();

    public void setEarnedCredit(int val, string itemName)
    {
        usrTable.earnedCredit = saturatingAdd(usrTable.earnedCredit, val);
        afterChange(new UsrEarnedCurrencyTable(itemName, UsrEarnedCurrencyTable.SILVER, val), earnEventName, "silver", itemName, val, null);
    }

    public void setEarnedGold(int val, string itemName)
    {
        usrTable.ist_earnedGold = saturatingAdd(usrTable.ist_earnedGold, val);
        usrTable.earnedGold = saturatingAdd(usrTable.earnedGold, val);
        afterChange(new UsrEarnedCurrencyTable(itemName, UsrEarnedCurrencyTable.GOLD, val), earnEventName, "gold", itemName, val, goldEarnedEventToken);
    }

    public void setBuyedCredit(int val)
    {
        usrTable.buyedCredit = saturatingAdd(usrTable.buyedCredit, val);
        afterChange(new UsrEarnedCurrencyTable("buyedCredit", UsrEarnedCurrencyTable.SILVER, val), earnEventName, "silver", null, val, null);
    }

    public void setBuyedGold(int val, string itemName)
    {
        usrTable.ist_buyedGold = saturatingAdd(usrTable.ist_buyedGold, val);
        usrTable.buyedGold = saturatingAdd(usrTable.buyedGold, val);
        afterChange(new UsrEarnedCurrencyTable(itemName, UsrEarnedCurrencyTable.GOLD, val), earnEventName, "gold", itemName, val, null);
    }

    public void setEarnedXP(int val)
    {
        usrTable.earnedXP = saturatingAdd(usrTable.earnedXP, val);
        afterChange(null, earnEventName, "XP", null, val, null);
    }

    public void spendCredit(int val, string itemName)
    {
        if (!isSpendable(val, "silver", itemName)) return;
        usrTable.usedCredit = saturatingAdd(usrTable.usedCredit, val);
        addTaskValue(ChallengeManager.ChallengeTask.TaskType.SPEND_X_CREDIT, val, -2);
        afterChange(null, spendEventName, "silver", itemName, val, null);
    }

    public void spendGold(int val, string itemName)
    {
        if (!isSpendable(val, "gold", itemName)) return;
        usrTable.ist_usedGold = saturatingAdd(usrTable.ist_usedGold, val);
        usrTable.usedGold = saturatingAdd(usrTable.usedGold, val);
        addTaskValue(ChallengeManager.ChallengeTask.TaskType.SPEND_X_GOLD, val, -2);
        afterChange(null, spendEventName, "gold", itemName, val, goldSpentEventToken);
    }

    /// <summary>Sets the analytics user properties "Gold" and "Silver" to the balances.</summary>
    public void setUserProperies()
    {
        RecordHooks.setUserProperty("Gold", getAvailableGold().ToString(CultureInfo.InvariantCulture));
        RecordHooks.setUserProperty("Silver", getAvailableCredit().ToString(CultureInfo.InvariantCulture));
    }

    // Spending a negative amount would add money; such a call is a caller's bug and changes nothing.
    private static bool isSpendable(int val, string currency, string itemName)
    {
        if (val >= 0) return true;
        logError("[ZORBEX] UsrDbManager-> refused to spend a negative amount of " + currency + " (" + val + ") for " + itemName);
        return false;
    }

    private void afterChange(UsrEarnedCurrencyTable? line, string eventName, string currency, string? itemName, int val, string? attributionToken)
    {
        try
        {
            // An old record may come without its history; every change makes it, line or not.
            usrTable.earnedCurrencyHistory ??= new();
            if (line is not null) usrTable.earnedCurrencyHistory.Add(line);
            onCreditValuesChanged?.Invoke();
            setUserProperies();
            var parameters = new Dictionary<string, object>();
            if (itemName is not null) parameters[paramItemName] = itemName;
            parameters[paramCurrencyName] = currency;
            parameters[paramValue] = val;
            RecordHooks.logEvent(eventName, parameters);
            if (attributionToken is not null) RecordHooks.trackAttribution(attributionToken);
        }
        catch (Exception)
        {
            // Reporting never undoes a currency change.
        }
    }

    /// <summary>earned + bought - used, worked out without overflow; a sum past the int range reads as its end, a negative one as 0.</summary>
    internal static int balance(int earned, int bought, int used)
    {
        var sum = (long)earned + bought - used;
        if (sum >= int.MaxValue) return int.MaxValue;
        return sum < 0 ? 0 : (int)sum;
    }

    internal static int saturatingAdd(int counter, int val)
    {
        var sum = (long)counter + val;
        if (sum >= int.MaxValue) return int.MaxValue;
        return sum <= int.MinValue ? int.MinValue : (int)sum;
    }
}
