/*
 * Tests how UsrDbManager keeps gold, silver (called credit in the code) and XP: the balances, the
 * history of earnings, the change event, and the analytics and attribution events. Earned, bought
 * and used amounts are separate totals, and a balance is worked out from them when it is asked
 * for. Each test puts a fresh UsrTable in the fixture's manager, calls the earn, buy or spend
 * methods, and then compares the record with the events and properties the fixture collected.
 */
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Core.Record;

public class CurrencyLedgerTests
{
    /// <summary>
    /// Gives the manager an empty record directly, without loading one. The caller must dispose the
    /// fixture.
    /// </summary>
    private static RecordManagerFixture Started()
    {
        var f = new RecordManagerFixture();
        f.Manager.usrTable = new UsrTable();
        return f;
    }

    /// <summary>
    /// The result is held between 0 and int.MaxValue: 100 + 50 - 30 is 120, and 10 - 30 reads as 0.
    /// Adding or subtracting in plain int would wrap, as in the last row, where 0 minus
    /// int.MinValue is one more than an int can hold and must read as the maximum.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 30, 120)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(int.MaxValue, 1, 0, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 9, 0, int.MaxValue - 1)]
    [InlineData(10, 0, 30, 0)] // a sum below zero never reads as money, nor as a huge balance
    [InlineData(0, 0, int.MinValue, int.MaxValue)]
    public void TheBalanceIsEarnedPlusBoughtMinusUsedWithoutWrapping(int earned, int bought, int used, int balance)
    {
        using var f = Started();
        f.Table.earnedGold = earned;
        f.Table.buyedGold = bought;
        f.Table.usedGold = used;
        f.Table.earnedCredit = earned;
        f.Table.buyedCredit = bought;
        f.Table.usedCredit = used;
        Assert.Equal(balance, f.Manager.getAvailableGold());
        // The Secure variants must give the same number as the plain ones in every row.
        Assert.Equal(balance, f.Manager.getAvailableGoldSecure());
        Assert.Equal(balance, f.Manager.getAvailableCredit());
        Assert.Equal(balance, f.Manager.getAvailableCreditSecure());
    }

    [Fact]
    public void AnEarningPastTheTopSaturatesAndItsHistoryLineIsStillAppended()
    {
        using var f = Started();
        // Only 500 below the top, so earning 1000 would go past it. The total stops at
        // int.MaxValue while the history line keeps the full 1000.
        f.Table.earnedCredit = int.MaxValue - 500;
        f.Manager.setEarnedCredit(1000, "match");
        Assert.Equal(int.MaxValue, f.Table.earnedCredit);
        var line = Assert.Single(f.Table.earnedCurrencyHistory);
        Assert.Equal(("match", 1, 1000), (line.ItemName, line.currencyType, line.val));
    }

    /// <summary>
    /// History and event do not always name the same item: bought silver is listed as "buyedCredit"
    /// but its event carries no item name. XP leaves no history line, so the type in its row is not
    /// checked.
    /// </summary>
    public static TheoryData<string, Action<UsrDbManager>, string?, int, int, string, string?> Earnings() => new()
    {
        // operation, expected history line (item, type, value) or none, event currency, event item name
        { "earn silver", m => m.setEarnedCredit(700, "match"), "match", 1, 700, "silver", "match" },
        { "earn gold", m => m.setEarnedGold(30, "chest"), "chest", 0, 30, "gold", "chest" },
        { "buy silver", m => m.setBuyedCredit(500), "buyedCredit", 1, 500, "silver", null },
        { "buy gold", m => m.setBuyedGold(300, "gold_001"), "gold_001", 0, 300, "gold", "gold_001" },
        { "earn XP", m => m.setEarnedXP(40), null, 0, 40, "XP", null },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void EachEarningAppendsItsLineTellsListenersAndSendsItsEvent(string what, Action<UsrDbManager> earn, string? item, int type, int val, string currency, string? eventItem)
    {
        using var f = Started();
        var changed = 0;
        UsrDbManager.onCreditValuesChanged += () => changed++;

        earn(f.Manager);

        if (item is null) Assert.Empty(f.Table.earnedCurrencyHistory);
        else Assert.Equal((item, type, val), (f.Table.earnedCurrencyHistory[0].ItemName, f.Table.earnedCurrencyHistory[0].currencyType, f.Table.earnedCurrencyHistory[0].val));
        // One notice for each operation; the row's name is passed as the message so that a failure
        // tells which operation it was.
        Assert.True(changed == 1, what);
        var (name, parameters) = Assert.Single(f.Events);
        Assert.Equal(UsrDbManager.earnEventName, name);
        Assert.Equal(currency, parameters[UsrDbManager.paramCurrencyName]);
        Assert.Equal(val, parameters[UsrDbManager.paramValue]);
        // An absent item name is read as null, so rows expecting null also pass when the event
        // leaves the parameter out.
        Assert.Equal(eventItem, parameters.TryGetValue(UsrDbManager.paramItemName, out var i) ? i : null);
        Assert.Equal(f.Manager.getAvailableGold().ToString(), f.Properties["Gold"]);
        Assert.Equal(f.Manager.getAvailableCredit().ToString(), f.Properties["Silver"]);
    }

    [Fact]
    public void GoldEarnedAndBoughtGrowTheLifetimeTotalsAndOnlyEarningsSendTheAttributionEvent()
    {
        using var f = Started();
        f.Manager.setEarnedGold(30, "chest");
        f.Manager.setBuyedGold(300, "gold_001");
        f.Manager.spendGold(20, "upgrade");
        // The ist_ fields add up earned, bought and used gold separately; the balance below is 30
        // + 300 - 20 = 310.
        Assert.Equal((30, 300, 20), (f.Table.ist_earnedGold, f.Table.ist_buyedGold, f.Table.ist_usedGold));
        Assert.Equal(310, f.Manager.getAvailableGold());
        // Earning and spending gold each send their token, in the order of the calls, and buying
        // gold sends none.
        Assert.Equal(new[] { UsrDbManager.goldEarnedEventToken, UsrDbManager.goldSpentEventToken }, f.Attribution);
    }

    [Fact]
    public void SpendingCountsTheSpendTasksAddsNoHistoryAndSendsTheSpendEvent()
    {
        using var f = Started();
        f.Table.earnedCredit = 1000;
        // Two trackers that differ only in currency: spending silver must move the first and leave
        // the second at 0.
        f.Table.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = TaskType.SPEND_X_CREDIT, targetValue = 100 });
        f.Table.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = TaskType.SPEND_X_GOLD, targetValue = 100 });

        f.Manager.spendCredit(250, "robot");

        Assert.Equal(750, f.Manager.getAvailableCredit());
        Assert.Equal(250, f.Table.usedCredit);
        Assert.Equal(250, f.Table.taskTrackers[0].currentValue); // not capped at the target
        Assert.Equal(0, f.Table.taskTrackers[1].currentValue);
        Assert.Empty(f.Table.earnedCurrencyHistory);
        var (name, parameters) = Assert.Single(f.Events);
        Assert.Equal(UsrDbManager.spendEventName, name);
        Assert.Equal("robot", parameters[UsrDbManager.paramItemName]);
        // Spending silver sends no attribution event, unlike spending gold.
        Assert.Empty(f.Attribution);
    }

    [Fact]
    public void SpendingDoesNotCheckTheBalanceButRefusesANegativeAmount()
    {
        using var f = Started();
        f.Table.earnedGold = 10;
        // The negative amount is refused before anything changes: the balance stays at 10, no
        // event goes out and one error is logged. Accepted, it would have lowered the used total
        // and so raised the balance.
        f.Manager.spendGold(-500, "exploit");
        Assert.Equal(10, f.Manager.getAvailableGold());
        Assert.Empty(f.Events);
        Assert.Single(f.Errors);
        f.Manager.spendGold(25, "caller checked nothing");
        // 10 - 25 is -15, which reads as 0, but the used total keeps the full 25. Gold earned
        // later has to cover those 15 before the balance rises again.
        Assert.Equal(0, f.Manager.getAvailableGold());
        Assert.Equal(25, f.Table.usedGold);
    }

    [Fact]
    public void AFailingListenerDoesNotUndoTheChange()
    {
        using var f = Started();
        // The exception must not come out of setEarnedGold, as the call below stands without a
        // catch, and both the gold and its history line must remain.
        UsrDbManager.onCreditValuesChanged += () => throw new InvalidOperationException("panel gone");
        f.Manager.setEarnedGold(5, "gift");
        Assert.Equal(5, f.Manager.getAvailableGold());
        Assert.Single(f.Table.earnedCurrencyHistory);
    }

    /// <summary>
    /// The counts are the lines in the new list after one call: one for each earning or purchase of
    /// gold or silver, none for XP or spending.
    /// </summary>
    public static TheoryData<string, Action<UsrDbManager>, int> EveryChange() => new()
    {
        // operation, history lines it leaves
        { "earn silver", m => m.setEarnedCredit(5, "gift"), 1 },
        { "earn gold", m => m.setEarnedGold(5, "gift"), 1 },
        { "buy silver", m => m.setBuyedCredit(5), 1 },
        { "buy gold", m => m.setBuyedGold(5, "gold_001"), 1 },
        { "earn XP", m => m.setEarnedXP(5), 0 },
        { "spend silver", m => m.spendCredit(5, "robot"), 0 },
        { "spend gold", m => m.spendGold(5, "upgrade"), 0 },
    };

    // A record read from an old file may come without its history: every change makes it again,
    // also those that add no line, so the backup that reads it later finds a list.
    [Theory]
    [MemberData(nameof(EveryChange))]
    public void EveryChangeRecreatesAMissingHistory(string what, Action<UsrDbManager> change, int lines)
    {
        using var f = Started();
        // Stands for a record without the list. The operations that add no line matter most here,
        // as they could otherwise finish without touching it.
        f.Table.earnedCurrencyHistory = null!;
        change(f.Manager);
        Assert.True(f.Table.earnedCurrencyHistory is not null, what);
        Assert.Equal(lines, f.Table.earnedCurrencyHistory.Count);
    }
}
