/*
 * Drives the 28-day login calendar and the gift list through their real UI nodes and a record in a
 * fresh folder, then compares the record before and after a claim. GiftsFixture builds the world:
 * statics are reset first, then the record, hooks, design data and language are set, and the two
 * panels come last. A test deals a calendar with StartCalendar, may alter its rows or day count,
 * and then calls init so that the controls bind to them. Later days come from PlayOn followed by
 * show. Take and AssertPaid check what a claim paid.
 */
using System.Reflection;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The calendar and the gift list as the home builds them, over a record in a fresh data folder, with the
/// design data shipped, on a clock the test sets.
/// </summary>
internal sealed class GiftsFixture : IDisposable
{
    /// <summary>The 28 days the roll-over deals (kind, value, hours).</summary>
    public static readonly (GiftType Type, float Value, float Hours)[] Days =
    [
        (GiftType.GIFT_SILVER, 50000f, 0f), (GiftType.GIFT_GOLD, 20f, 0f), (GiftType.ROBOT_BP, 15f, 0f), (GiftType.ROBOT_UPGRADE_DISCOUNT, 6f, 2f),
        (GiftType.GIFT_SILVER, 100000f, 0f), (GiftType.GUN_BP, 15f, 0f), (GiftType.GOLD_CHEST, 2f, 0f), (GiftType.GUN_UPGRADE_DISCOUNT, 6f, 2f),
        (GiftType.POWERUP_BP, 25f, 0f), (GiftType.GIFT_SILVER, 150000f, 0f), (GiftType.SELL_BONUS, 1.2f, 4f), (GiftType.BOOSTER_BP, 25f, 0f),
        (GiftType.GIFT_GOLD, 50f, 0f), (GiftType.PREMIUM, 2f, 0f), (GiftType.GIFT_SILVER, 200000f, 0f), (GiftType.ROBOT_UPGRADE_DISCOUNT, 10f, 4f),
        (GiftType.BOOSTER_BP, 30f, 0f), (GiftType.POWERUP_BP, 30f, 0f), (GiftType.SELL_BONUS, 1.3f, 5f), (GiftType.GUN_UPGRADE_DISCOUNT, 10f, 4f),
        (GiftType.GOLD_CHEST, 4f, 0f), (GiftType.GUN_BP, 50f, 0f), (GiftType.ROBOT_BP, 50f, 0f), (GiftType.GIFT_SILVER, 300000f, 0f),
        (GiftType.GIFT_GOLD, 100f, 0f), (GiftType.SELL_BONUS, 1.5f, 6f), (GiftType.PREMIUM, 2f, 0f), (GiftType.PLATIN_CHEST, 2f, 0f),
    ];

    /// <summary>
    /// Owns the data folder, the clock behind Now and the host that steps frames, so the fixture
    /// disposes it.
    /// </summary>
    public readonly RecordManagerFixture Record;
    public readonly MetaDataManager Meta;
    public readonly FakeAnalytics Analytics = new();
    public readonly UiNode Canvas;
    public readonly DailyGiftPanelControl Calendar;
    public readonly GiftContentControl List;

    /// <summary>
    /// Build order matters here: the record, the hooks, the design rows and the language are in
    /// place before the panels are built on the canvas.
    /// </summary>
    public GiftsFixture()
    {
        // The hooks, the analytics sink and the once-a-run opening flag are static, so a test must
        // not start with values left by the one before it.
        GameStatics.Reset();
        // The step of 1/60 second matches the 60 frames a second that Run assumes; change the two
        // together.
        Record = new RecordManagerFixture(1f / 60f);
        // A tutorialLevel of 30 lets the calendar open by itself, while the test that expects it
        // to stay shut lowers it to 20. The chest table has to exist because Blueprints reads its
        // counters.
        Record.Manager.usrTable = new UsrTable { usrChestTable = new UsrChestTable(), level = 3, tutorialLevel = 30 };
        // Claims are refused while this hook returns false, so the default has to be true for the
        // claiming tests.
        RecordHooks.timeSynced = () => true;
        LogEventHelper.cloudAnalytics = Analytics;
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        // The expected texts are English, such as "28 DAYS LEFT" and "Gold Chest", so the language
        // is loaded before any panel writes a label.
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        Canvas = UiNode.Canvas("Canvas", 1280f, 720f, 0.5f);
        Calendar = DailyGiftPanelBuilder.build(Canvas, null);
        List = GiftListBuilder.build(Canvas, null);
    }

    public UsrTable T => Record.Table;

    public UsrDbManager Db => Record.Manager;

    public DateTime Now
    {
        get => Record.Now;
        set => Record.Now = value;
    }

    /// <summary>A new calendar on today, as the roll-over starts one: day 1 unlocked.</summary>
    public void StartCalendar()
    {
        // The rows are replaced by new objects, and gifts a test had added outside the calendar go
        // too. Controls bound earlier hold the old rows until the calendar is shown again.
        T.gifts.Clear();
        foreach (var (type, value, hours) in Days) T.gifts.Add(new UsrGiftTable(type, value, hours, -1));
        // Today counts as a day, so the end lies 27 days ahead: a calendar started on 1 March ends
        // on 28 March, which makes 28 days left.
        T.giftEndDate = Now.AddDays(27).Ticks;
        T.giftDayCount = 1;
    }

    /// <summary>The roll-over's step for a new play day: the next day unlocks, or a new calendar starts after the last day.</summary>
    public void PlayOn(DateTime day)
    {
        // The clock moves first because StartCalendar reads Now for the new end date.
        Now = day;
        // Both dates go through resetHoursOfTicks, so the hour does not count, and the strict
        // comparison keeps the last day in the old calendar. With an end of 28 March 10:00,
        // playing on 28 March at 22:00 still adds a day, and 29 March at 11:00 starts a new
        // calendar. One call unlocks one day, however many dates were skipped.
        if (new DateTime(GLUtils.resetHoursOfTicks(T.giftEndDate)) < new DateTime(GLUtils.resetHoursOfTicks(day.Ticks))) StartCalendar();
        else T.giftDayCount++;
    }

    /// <summary>
    /// Days are numbered from 1 as on screen, while the buttons and T.gifts count from 0, so Day(4)
    /// belongs to gifts[3].
    /// </summary>
    public DailyGiftButtonControl Day(int n) => Calendar.dailyGiftButtons[n - 1];

    public void Tap(DailyGiftButtonControl day) => day.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The search takes in inactive children, then keeps a button that is really visible. The name
    /// alone is not enough, as the calendar and its earned window both have a "Close". With no
    /// match, First throws and the test fails.
    /// </summary>
    public void Tap(Component c, string name) =>
        c.GameObject.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy).OnClick.Invoke();

    /// <summary>Steps frames over game seconds while the clock moves with them.</summary>
    public void Run(float seconds)
    {
        // Part of a frame is rounded up to a whole one: 1 second gives 60 frames and 0.01 second
        // gives 1.
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the step, so the frame already works with the new time.
            Now = Now.AddSeconds(1.0 / 60.0);
            Record.Host.Step();
        }
    }

    /// <summary>
    /// Unlike Run, this does not set Now, so it suits waiting for layout or saving without using up
    /// a bonus's hours.
    /// </summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Record.Host.Step();
    }

    /// <summary>Every blueprint counter of the record's chest table, summed.</summary>
    public int Blueprints() => typeof(UsrChestTable).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(int)).Sum(f => (int)f.GetValue(T.usrChestTable)!);

    /// <summary>What a claim changed in the record.</summary>
    public sealed record Balance(int Silver, int Gold, int Blueprints, long Premium, int Chests);

    /// <summary>
    /// Balance is a record, so two snapshots compare by value in one assertion. Chests counts the
    /// entries of earnedChests, not their quantities, and a running bonus does not show in the
    /// snapshot at all.
    /// </summary>
    public Balance Take() => new(Db.getAvailableCredit(), Db.getAvailableGold(), Blueprints(), T.premiumTimeout, T.earnedChests.Count);

    /// <summary>Asserts that a gift of the kind paid its value, as the calendar and the list both pay it.</summary>
    public void AssertPaid(UsrGiftTable gift, Balance before, string source)
    {
        // The cast drops fractions, so a bonus of 1.2 becomes 1; the bonus branch below therefore
        // does not use v.
        var v = (int)gift.value;
        var after = Take();
        Assert.True(gift.isClaimed);
        switch (gift.giftType)
        {
            case GiftType.GIFT_SILVER:
                Assert.Equal(before.Silver + v, after.Silver);
                break;
            case GiftType.GIFT_GOLD:
                Assert.Equal(before.Gold + v, after.Gold);
                break;
            // Which item receives the blueprints depends on a draw, so the sum over the counters
            // is compared instead of one counter.
            case GiftType.ROBOT_BP or GiftType.GUN_BP or GiftType.POWERUP_BP or GiftType.BOOSTER_BP:
                Assert.Equal(before.Blueprints + v, after.Blueprints);
                break;
            case GiftType.PREMIUM:
                // Premium is added to whatever is still running: with one day left, a gift of 2
                // ends three days from now. An end already past counts from now instead.
                Assert.Equal(Math.Max(before.Premium, Now.Ticks) + TimeSpan.FromDays(v).Ticks, after.Premium);
                break;
            case GiftType.GOLD_CHEST or GiftType.PLATIN_CHEST or GiftType.BRONZE_CHEST:
                // A claimed chest is appended, so the newest entry is the last one.
                var chest = T.earnedChests[^1];
                var type = gift.giftType switch { GiftType.GOLD_CHEST => ChestType.WIN_GOLD, GiftType.PLATIN_CHEST => ChestType.PAID_LEVEL1, _ => ChestType.WIN_BRONZE };
                // A gift of two chests adds one entry with quantity 2, not two entries.
                Assert.Equal((before.Chests + 1, type, v), (after.Chests, chest.type, chest.quantity));
                Assert.Contains(Analytics.Events, e => e.Name == "Chest_Earned" && Equals(e.Parameters!["from"], source));
                break;
            default:
                // A bonus pays nothing: it runs for its hours from the claim.
                Assert.Equal(before with { }, after);
                // The match is exact to the tick, so the clock must not move between the claim and
                // this check.
                Assert.Equal(Now.AddHours(gift.duration).Ticks, gift.endTime);
                // The active gift must be the very row of the record, not an equal copy.
                Assert.Same(gift, Db.GetActiveGiftByType(gift.giftType));
                break;
        }
        // The parameter is compared as a boxed object, so its type counts as well as its number: a
        // boxed int would not equal this long.
        Assert.Contains(Analytics.Events, e => e.Name == "GiftClaimed" && Equals(e.Parameters!["type"], (long)gift.giftType));
    }

    public void Dispose()
    {
        // The record goes before the statics are reset, the reverse of the order in the
        // constructor.
        Record.Dispose();
        GameStatics.Reset();
    }
}

/// <summary>The 28-day login calendar: its days' states over a calendar, claiming every kind, its closing rules, the time left of bonuses and the scroll.</summary>
public sealed class DailyGiftTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own record,
    /// clock and panels.
    /// </summary>
    private readonly GiftsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A missing object counts as hidden. ActiveSelf looks at the object's own switch, so an object
    /// under a hidden parent can still count as shown.
    /// </summary>
    private static bool shows(GameObject? o) => o is { ActiveSelf: true };

    [Fact]
    public void OnTheFirstDayItOpensByItselfOnceWith28DaysLeftOnlyDay1ClaimableAndALockedDayExplainsItsGift()
    {
        _f.StartCalendar();
        _f.Calendar.init();
        _f.Frames(2);

        Assert.True(shows(_f.Calendar.content));
        Assert.Equal("28 DAYS LEFT", _f.Calendar.durationText!.Value);
        Assert.Equal(["CHAPTER 1", "CHAPTER 2", "CHAPTER 3", "CHAPTER 4"], _f.Calendar.partTexts.Select(t => t.Value));
        // A visible claimObj marks a day that can be claimed now, and collecting those numbers
        // checks the other 27 days as well.
        Assert.Equal([1], Enumerable.Range(1, 28).Where(n => shows(_f.Day(n).claimObj)));
        Assert.Equal(("DAY 7", "x2", "Gold Chest"), (_f.Day(7).titleText!.Value, _f.Day(7).amountText!.Value, _f.Day(7).nameText!.Value));
        // The label's form depends on the kind: 50000 silver reads "50K", 15 blueprints "+15", a
        // discount of 6 "%6", a bonus of 1.2 "x1.2" and two days of premium "+2 DAYS".
        Assert.Equal(["50K", "20", "+15", "%6", "x1.2", "+2 DAYS"], new[] { 1, 2, 3, 4, 11, 14 }.Select(n => _f.Day(n).amountText!.Value));

        // Day 2 is still locked, so the tap must open the explaining dialog and leave the gift
        // unclaimed. The dialog's content is read from static fields.
        _f.Tap(_f.Day(2));
        Assert.False(_f.T.gifts[1].isClaimed);
        Assert.True(_f.Calendar.specDialogPanel!.GameObject.ActiveSelf);
        Assert.Equal(ItemType.GOLD, ChestCurrencySpecDialogPanelControl.itemType);
        _f.Tap(_f.Day(28));
        Assert.Equal((ItemType.PLATIN_CHEST, 2), (ChestCurrencySpecDialogPanelControl.itemType, ChestCurrencySpecDialogPanelControl.chestCount));

        // Once a run: a calendar made again (the home built anew) does not open by itself.
        _f.Calendar.content!.SetActive(false);
        var again = DailyGiftPanelBuilder.build(_f.Canvas, null);
        again.init();
        Assert.False(shows(again.content));
    }

    [Fact]
    public void BeforeTheTutorialEndsItDoesNotOpenByItself()
    {
        _f.T.tutorialLevel = 20;
        _f.StartCalendar();
        _f.Calendar.init();
        Assert.False(shows(_f.Calendar.content));
        // The flag must stay down, or the calendar would count as already shown in this run.
        Assert.False(DailyGiftPanelControl.isShowedInSession);
    }

    [Theory]
    [InlineData(GiftType.GIFT_SILVER, 50000f)]
    [InlineData(GiftType.GIFT_GOLD, 20f)]
    [InlineData(GiftType.ROBOT_BP, 15f)]
    [InlineData(GiftType.GUN_BP, 15f)]
    [InlineData(GiftType.POWERUP_BP, 25f)]
    [InlineData(GiftType.BOOSTER_BP, 25f)]
    [InlineData(GiftType.PREMIUM, 2f)]
    [InlineData(GiftType.GOLD_CHEST, 2f)]
    [InlineData(GiftType.PLATIN_CHEST, 2f)]
    [InlineData(GiftType.BRONZE_CHEST, 3f)]
    [InlineData(GiftType.ROBOT_UPGRADE_DISCOUNT, 6f)]
    [InlineData(GiftType.GUN_UPGRADE_DISCOUNT, 6f)]
    [InlineData(GiftType.SELL_BONUS, 1.2f)]
    public void ADayOfEveryKindPaysWhatItSaysShowsItInTheEarnedWindowAndIsSaved(GiftType type, float value)
    {
        _f.StartCalendar();
        // The row is replaced before init so that day 1 binds to the kind under test. Timed kinds
        // get 2 hours, the others 0.
        _f.T.gifts[0] = new UsrGiftTable(type, value, DailyGiftRewards.isTimed(type) ? 2f : 0f, -1);
        _f.Calendar.init();
        var shown = 0;
        EarnedGiftPanelControl.onShow = () => shown++;
        var before = _f.Take();

        _f.Tap(_f.Day(1));

        _f.AssertPaid(_f.T.gifts[0], before, "dailygift");
        Assert.True(shows(_f.Calendar.earnedAnimPanel));
        Assert.Equal(1, shown);
        Assert.NotEqual("", _f.Calendar.giftName!.Value);
        Assert.NotEqual("", _f.Calendar.amount!.Value);
        Assert.False(shows(_f.Day(1).claimObj));
        Assert.True(shows(_f.Day(1).claimedObj));
        // A second tap pays nothing more.
        var paid = _f.Take();
        _f.Tap(_f.Day(1));
        Assert.Equal(paid, _f.Take());
        // Half a second of frames lets the claim reach the file, which is then read back instead
        // of the record in memory.
        _f.Frames(30);
        Assert.True(_f.Record.ReadFile().gifts[0].isClaimed);
    }

    [Fact]
    public void BeforeTheNetworkClockIsSyncedNoDayNorGiftCanBeClaimed()
    {
        _f.StartCalendar();
        // Day 4 is a discount, which a Balance cannot show, so the test also has to look at
        // isClaimed.
        _f.T.giftDayCount = 4;
        // This gift becomes the 29th row, behind the calendar's 28, and is claimed through the
        // list instead.
        var other = new UsrGiftTable(GiftType.GIFT_GOLD, 10f, 0f, -1);
        _f.T.gifts.Add(other);
        _f.Calendar.init();
        RecordHooks.timeSynced = () => false;
        var before = _f.Take();

        _f.Tap(_f.Day(4));
        _f.List.GameObject.SetActive(true);
        _f.List.giftRows.Single(r => r.gift == other).onClaimClick();

        Assert.Equal(before, _f.Take());
        Assert.False(_f.T.gifts[3].isClaimed || other.isClaimed);
        Assert.True(_f.Day(4).claimObj!.ActiveSelf);
        // The refused tap must not have used up the day: once the clock is synced, the same tap
        // claims it.
        RecordHooks.timeSynced = () => true;
        _f.Tap(_f.Day(4));
        Assert.True(_f.T.gifts[3].isClaimed);
    }

    [Fact]
    public void ABronzeChestDayGrantsABronzeChestAndItsDialogShowsThatDaysChest()
    {
        _f.StartCalendar();
        _f.T.gifts[1] = new UsrGiftTable(GiftType.BRONZE_CHEST, 3f, 0f, -1);
        _f.Calendar.init();
        // Set to another kind beforehand, so the assertion can hold only if the tap changed it.
        // The dealt calendar has no bronze chest, hence the replaced row.
        ChestCurrencySpecDialogPanelControl.itemType = ItemType.GOLD;

        _f.Tap(_f.Day(2));
        Assert.Equal((ItemType.BRONZE_CHEST, 3), (ChestCurrencySpecDialogPanelControl.itemType, ChestCurrencySpecDialogPanelControl.chestCount));
        Assert.Equal("x3", _f.Day(2).amountText!.Value);

        _f.PlayOn(_f.Now.AddDays(1));
        _f.Calendar.show();
        _f.Tap(_f.Day(2));
        Assert.Equal((ChestType.WIN_BRONZE, 3), (_f.T.earnedChests[^1].type, _f.T.earnedChests[^1].quantity));
        Assert.Equal("Bronze Chest", _f.Calendar.giftName!.Value);
    }

    [Fact]
    public void OverACalendarPlayDaysUnlockDaysAMissedDayUnlocksNoneAndTheDayAfterTheLastStartsANewOne()
    {
        // A fixed start makes the dates below countable: 1 March 2026 at 10:00, with the end on 28
        // March.
        var first = new DateTime(2026, 3, 1, 10, 0, 0);
        _f.Now = first;
        _f.StartCalendar();
        _f.Calendar.init();
        _f.Tap(_f.Day(1));
        _f.Calendar.closeEarnedAnimPanel();

        // Played on days 2 and 5: days 2 and 3 unlock; 24 days are left on day 5.
        _f.PlayOn(first.AddDays(1).AddHours(3));
        // 5 March to 28 March, both counted, gives 24 days left. The day count is 3 after two
        // calls, although four dates have passed.
        _f.PlayOn(first.AddDays(4));
        _f.Calendar.show();
        Assert.Equal("24 DAYS LEFT", _f.Calendar.durationText!.Value);
        Assert.Equal([2, 3], Enumerable.Range(1, 28).Where(n => shows(_f.Day(n).claimObj)));
        _f.Tap(_f.Day(3));
        _f.Calendar.closeEarnedAnimPanel();

        // The last day: one day left; the gold of day 2 still waits.
        _f.PlayOn(first.AddDays(27).AddHours(12));
        _f.Calendar.show();
        Assert.Equal("1 DAYS LEFT", _f.Calendar.durationText!.Value);
        Assert.Equal([2, 4], Enumerable.Range(1, 28).Where(n => shows(_f.Day(n).claimObj)));

        // The day after: a new calendar; the days shown are its rows, the old unclaimed gold is gone.
        _f.PlayOn(first.AddDays(28).AddHours(1));
        _f.Calendar.show();
        Assert.Equal("28 DAYS LEFT", _f.Calendar.durationText!.Value);
        Assert.Equal([1], Enumerable.Range(1, 28).Where(n => shows(_f.Day(n).claimObj)));
        // The rows are compared by identity, since a button still bound to a row of the old
        // calendar would claim a gift that is no longer in the record.
        Assert.All(Enumerable.Range(1, 28), n => Assert.Same(_f.T.gifts[n - 1], _f.Day(n).giftTable));
        var before = _f.Take();
        _f.Tap(_f.Day(1));
        _f.AssertPaid(_f.T.gifts[0], before, "dailygift");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ClosingWithOneDayWaitingClaimsItAndClosesAfterTheEarnedWindowWithMoreItJustCloses(int waiting)
    {
        _f.StartCalendar();
        // The day count is also the number of days waiting, because nothing has been claimed yet.
        _f.T.giftDayCount = waiting;
        _f.Calendar.init();
        var silver = _f.Db.getAvailableCredit();

        _f.Tap(_f.Calendar, "Close");

        if (waiting == 1)
        {
            Assert.Equal(silver + 50000, _f.Db.getAvailableCredit());
            Assert.True(shows(_f.Calendar.content));
            Assert.True(shows(_f.Calendar.earnedAnimPanel));
            // The search starts at the earned window so that its own "Close" is pressed and not
            // the calendar's. Closing it must then close the calendar too.
            _f.Tap(_f.Calendar.earnedAnimPanel!.GetComponent<RectTransform>()!, "Close");
            Assert.False(shows(_f.Calendar.earnedAnimPanel));
        }
        else
        {
            Assert.Equal(silver, _f.Db.getAvailableCredit());
        }
        Assert.False(shows(_f.Calendar.content));
        Assert.False(_f.Calendar.closeAfterEarnedAnimPanel);
    }

    [Fact]
    public void AClaimedTwoHourDiscountCountsDownLowersTheUpgradePriceAndThenShowsExpired()
    {
        _f.StartCalendar();
        // Day 8 holds the gun discount of 6 that runs for 2 hours.
        _f.T.giftDayCount = 8;
        _f.Calendar.init();
        _f.Frames(2);
        // A gun without an upgrade price would show no difference between the full and the
        // discounted price.
        var gun = _f.Meta.guns.First(g => g.upgradePrice > 0);
        var full = UpgradeJobs.gunPricesNow(_f.Db, gun, 1);

        _f.Tap(_f.Day(8));
        _f.Calendar.closeEarnedAnimPanel();
        _f.Run(1f);
        var day = _f.Day(8);
        Assert.Equal("1h 59m 59s", day.remainTime!.Value);
        Assert.True(day.claimedItemImage!.GameObject.ActiveSelf);
        Assert.False(shows(day.checkImage));
        Assert.False(shows(day.amountBg));
        var discounted = UpgradeJobs.gunPricesNow(_f.Db, gun, 1);
        Assert.Equal(UpgradeJobs.discounted(full.silver, 6f), discounted.silver);
        Assert.True(discounted.hasGift);

        // The clock jumps past the end at once, and the short run that follows lets the day's
        // label and images catch up.
        _f.Now = _f.Now.AddHours(2);
        _f.Run(0.3f);
        Assert.Equal("<color=#FF654F>EXPIRED</color>", day.remainTime.Value);
        Assert.False(day.claimedItemImage.GameObject.ActiveSelf);
        Assert.True(shows(day.checkImage));
        Assert.Equal(full, UpgradeJobs.gunPricesNow(_f.Db, gun, 1));
    }

    [Fact]
    public void AClaimedSellBonusRaisesWhatARobotAndAGunSellFor()
    {
        _f.StartCalendar();
        _f.T.giftDayCount = 11;
        _f.Calendar.init();
        // A payout of at least 100 keeps the bonus visible after rounding down: 100 becomes 120,
        // while a payout of 1 would stay 1.
        var robot = _f.Meta.robots.First(r => RobotList2Control.salePayout(r, null) >= 100);
        var plain = RobotList2Control.salePayout(robot, _f.Db.GetActiveGiftByType(GiftType.SELL_BONUS));

        _f.Tap(_f.Day(11));

        var bonus = _f.Db.GetActiveGiftByType(GiftType.SELL_BONUS);
        Assert.NotNull(bonus);
        Assert.Equal((int)MathF.Floor(1.2f * plain), RobotList2Control.salePayout(robot, bonus));
        Assert.Equal((int)MathF.Floor(1000 * 1.2f), GunListPanelControl.sellValue(1000, bonus));
    }

    [Fact]
    public void ARobotBlueprintAtLevel3GoesToARobotOfDesignLevel0To9WithBlueprintsAndGunsLikewise()
    {
        var robots = new HashSet<int>();
        var guns = new HashSet<int>();
        for (var draw = 0; draw < 200; draw++)
        {
            var n = draw;
            // The hook returns the same number throughout one pass, so the robot and the gun are
            // chosen from the same draw.
            ChestUtil.next = () => n;
            robots.Add(DailyGiftRewards.chooseItems(GiftType.ROBOT_BP, 3));
            guns.Add(DailyGiftRewards.chooseItems(GiftType.GUN_BP, 3));
        }
        var near = _f.Meta.robots.Where(r => r.hasBluePrints && r.level <= 9).Select(r => r.id).ToHashSet();
        // Without this check, two empty sets would be equal and the comparison would prove
        // nothing.
        Assert.NotEmpty(near);
        Assert.Equal(near, robots);
        Assert.Equal(_f.Meta.guns.Where(g => g.hasBluePrints && g.level <= 9).Select(g => g.id).ToHashSet(), guns);
        ChestUtil.next = () => 8;
        // Gold has no item to choose, so it yields -1 where the blueprint kinds yield an id.
        Assert.Equal((8, 0, -1), (DailyGiftRewards.chooseItems(GiftType.POWERUP_BP, 3), DailyGiftRewards.chooseItems(GiftType.BOOSTER_BP, 3), DailyGiftRewards.chooseItems(GiftType.GIFT_GOLD, 3)));
    }

    [Fact]
    public void OpeningScrollsTheLastDayWaitingIntoTheMiddleOfTheStrip()
    {
        _f.StartCalendar();
        _f.T.giftDayCount = 17;
        _f.Calendar.init();
        _f.Frames(3);

        var view = _f.Calendar.scrollRect!.Viewport;
        var day = _f.Day(17).GetComponent<RectTransform>()!;
        // The day's centre is converted into the viewport's coordinates, because its own position
        // is relative to the strip, which moves. The check then allows 2 units to either side.
        var middle = view.FromRect(day, day.Rect.Center).X;
        Assert.InRange(middle, view.Rect.Center.X - 2f, view.Rect.Center.X + 2f);

        // The first day stays at the strip's start: the strip does not scroll past its end.
        _f.Calendar.content!.SetActive(false);
        // Going back to day 1 makes the strip return from the middle, so a position of 0 shows a
        // real scroll and not an untouched start.
        _f.T.giftDayCount = 1;
        _f.Calendar.show();
        _f.Frames(3);
        Assert.Equal(0f, _f.Calendar.scrollContent!.AnchoredPosition.X);
    }
}
