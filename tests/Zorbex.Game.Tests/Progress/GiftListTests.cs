/*
 * Checks the gift list against a record that also holds the 28 calendar days. A test puts gifts
 * into the record, reopens the panel so that rows are made for them, and claims through a row's
 * button. GiftsFixture supplies the record, the calendar, the list and the clock; Run lets time
 * pass in small amounts, while setting Now jumps ahead by hours. The sticker test uses no list and
 * works from the record alone.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The gift list: every kind paid from it, its countdowns, its tidy-up beside the calendar, and the bonus stickers.</summary>
public sealed class GiftListTests : IDisposable
{
    private readonly GiftsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject Panel => _f.List.GameObject;

    /// <summary>
    /// Switching the panel off first makes the switch on a real change even if it was already
    /// active. Gifts must be in the record before this call to be sure of a row.
    /// </summary>
    private void open()
    {
        Panel.SetActive(false);
        Panel.SetActive(true);
        _f.Frames(2);
    }

    /// <summary>
    /// Single makes a gift with no row, or with two, fail at once.
    /// </summary>
    private GiftRowControl rowOf(UsrGiftTable gift) => _f.List.giftRows.Single(r => r.gift == gift);

    /// <summary>
    /// An availableTime of 0 means the gift can be claimed right away; otherwise it holds the ticks
    /// of the moment from which it can be.
    /// </summary>
    private UsrGiftTable add(GiftType type, float value, float hours = 0f, long availableTime = 0L)
    {
        var gift = new UsrGiftTable(type, value, hours, -1) { availableTime = availableTime };
        _f.T.gifts.Add(gift);
        return gift;
    }

    [Theory]
    [InlineData(GiftType.GIFT_SILVER, 5000f)]
    [InlineData(GiftType.GIFT_GOLD, 30f)]
    [InlineData(GiftType.ROBOT_BP, 10f)]
    [InlineData(GiftType.GUN_BP, 10f)]
    [InlineData(GiftType.POWERUP_BP, 12f)]
    [InlineData(GiftType.BOOSTER_BP, 12f)]
    [InlineData(GiftType.PREMIUM, 3f)]
    [InlineData(GiftType.GOLD_CHEST, 1f)]
    [InlineData(GiftType.PLATIN_CHEST, 2f)]
    [InlineData(GiftType.BRONZE_CHEST, 2f)]
    [InlineData(GiftType.ROBOT_UPGRADE_DISCOUNT, 10f)]
    [InlineData(GiftType.GUN_UPGRADE_DISCOUNT, 10f)]
    [InlineData(GiftType.SELL_BONUS, 1.5f)]
    public void AGiftOfEveryKindClaimedFromTheListPaysWhatItSays(GiftType type, float value)
    {
        _f.StartCalendar();
        // Only timed kinds get a length, here 3 hours; the others are paid once and carry 0.
        var gift = add(type, value, DailyGiftRewards.isTimed(type) ? 3f : 0f);
        open();
        var row = rowOf(gift);
        Assert.True(row.claimButton!.Interactable);
        // The snapshot has to be taken before the click, since AssertPaid judges the gift by the
        // change from it.
        var before = _f.Take();

        row.claimButton.OnClick.Invoke();

        _f.AssertPaid(gift, before, "gift");
        Assert.True(shows(row.claimedPanel));
        Assert.False(row.claimButton.GameObject.ActiveSelf);
        Assert.True(shows(_f.List.earnedPanel));
        var paid = _f.Take();
        // The button is hidden by now, so the handler is called directly: a second claim of the
        // same gift must change nothing.
        row.onClaimClick();
        Assert.Equal(paid, _f.Take());
    }

    private static bool shows(GameObject? o) => o is { ActiveSelf: true };

    [Fact]
    public void TheListOffersTheCalendarsWaitingDaysAndRunningBonusesAndPaysADayAsTheCalendarDoes()
    {
        _f.StartCalendar();
        _f.T.giftDayCount = 5;
        // Day n sits at index n - 1, so this claims days 1 to 3 and leaves indexes 3 and 4
        // waiting.
        foreach (var i in new[] { 0, 1, 2 }) _f.T.gifts[i].isClaimed = true;
        open();

        // Days 4 and 5 wait; the claimed days and the locked days 6..28 belong to the calendar alone.
        Assert.Equal([_f.T.gifts[3], _f.T.gifts[4]], _f.List.giftRows.Select(r => r.gift));
        var discount = rowOf(_f.T.gifts[3]);
        Assert.Equal("<color=aqua>%6</color> Robot upgrade discount (2h)", discount.titleText!.Value);
        Assert.Equal("Robot upgrades cost %6 less while it runs.", discount.descText!.Value);
        var silver = _f.Db.getAvailableCredit();
        rowOf(_f.T.gifts[4]).claimButton!.OnClick.Invoke();
        Assert.Equal(silver + 100000, _f.Db.getAvailableCredit());

        // The calendar shows the day claimed from the list as claimed.
        _f.Calendar.show();
        Assert.True(shows(_f.Day(5).claimedObj));
        Assert.False(shows(_f.Day(5).claimObj));
    }

    [Fact]
    public void ABonusRunningOutFadesItsRowAndTheTidyUpDropsOnlyGiftsThatAreOverNeverACalendarDay()
    {
        // The late hour sets the cases apart. When the tidy-up runs at about 23:00, this morning's
        // gift is 15 hours old and stays, while yesterday's, some 23 hours old, goes.
        _f.Now = new DateTime(2026, 5, 10, 21, 0, 0);
        _f.StartCalendar();
        _f.T.giftDayCount = 4;
        _f.T.gifts[0].isClaimed = true;
        var discount = add(GiftType.GUN_UPGRADE_DISCOUNT, 10f, 2f);
        var later = add(GiftType.GIFT_GOLD, 40f, 0f, new DateTime(2026, 5, 11, 9, 0, 0).Ticks);
        var thisMorning = add(GiftType.GIFT_SILVER, 900f, 0f, new DateTime(2026, 5, 10, 8, 0, 0).Ticks);
        var yesterday = add(GiftType.GIFT_SILVER, 800f, 0f, new DateTime(2026, 5, 9, 23, 59, 0).Ticks);
        // It has the same day of the month as the clock, so a comparison of day numbers alone
        // would wrongly keep it.
        var lastMonth = add(GiftType.GIFT_SILVER, 700f, 0f, new DateTime(2026, 4, 10, 12, 0, 0).Ticks);
        open();
        // The two hours run from the claim, not from when the gift was added, so one second later
        // the row reads 1h 59m 59s.
        rowOf(discount).claimButton!.OnClick.Invoke();
        _f.List.closeEarnedPanel();

        _f.Run(1f);
        Assert.Equal("1h 59m 59s", rowOf(discount).timeText!.Value);
        Assert.False(rowOf(later).claimButton!.Interactable);
        // From 21:00:01 to 09:00 the next day.
        Assert.Equal("11h 59m 59s", rowOf(later).claimButtonTimeText!.Value);

        // Two hours on: the discount fades, then a quarter second later the tidy-up runs.
        _f.Now = _f.Now.AddHours(2);
        _f.Run(0.3f);
        Assert.True(rowOf(discount).isDisabled);
        _f.Run(0.3f);

        Assert.DoesNotContain(discount, _f.T.gifts);
        Assert.DoesNotContain(lastMonth, _f.T.gifts);
        Assert.DoesNotContain(yesterday, _f.T.gifts);
        Assert.Contains(thisMorning, _f.T.gifts);
        Assert.Contains(later, _f.T.gifts);
        // The calendar keeps all 28 days, claimed or waiting or locked, in their order.
        Assert.True(_f.T.gifts[0].isClaimed);
        // The extra gifts were appended after the calendar's, so the first 28 entries must still
        // be the calendar's days in order.
        Assert.Equal(GiftsFixture.Days.Select(d => d.Type), _f.T.gifts.Take(28).Select(g => g.giftType));
        Assert.DoesNotContain(_f.List.giftRows, r => r.gift == discount);
        _f.Frames(30);
        // The two beyond the calendar are this morning's and the later gift; the discount,
        // yesterday's and last month's are gone from the file too.
        Assert.Equal(28 + 2, _f.Record.ReadFile().gifts.Count);
    }

    [Fact]
    public void AWaitingGiftBecomesClaimableWhenItsTimeComesWithoutReopeningTheList()
    {
        _f.StartCalendar();
        var gift = add(GiftType.GIFT_GOLD, 25f, 0f, _f.Now.AddSeconds(2).Ticks);
        open();
        var row = rowOf(gift);
        Assert.False(row.claimButton!.Interactable);
        Assert.True(shows(row.disabledImage));
        var gold = _f.Db.getAvailableGold();
        // Calling the handler directly gets past the disabled button, so the row itself must
        // refuse a gift whose time has not come.
        row.onClaimClick();
        Assert.Equal(gold, _f.Db.getAvailableGold());

        // Half a second beyond the two-second wait leaves the row time to notice.
        _f.Run(2.5f);
        Assert.True(row.claimButton.Interactable);
        Assert.False(shows(row.disabledImage));
        row.claimButton.OnClick.Invoke();
        Assert.Equal(gold + 25, _f.Db.getAvailableGold());
    }

    [Fact]
    public void ASellBonusStickerOnADisabledButtonStaysHiddenAndShowsWithinASecondOfTheButtonBecomingActive()
    {
        Button? button = null;
        BonusStickerControl? sticker = null;
        _f.Canvas.Button("SellButton", "SELL", null, b =>
        {
            button = b.Get<Button>();
            sticker = GiftListBuilder.sticker(b, GiftType.SELL_BONUS);
        });
        button!.Interactable = false;
        var bonus = add(GiftType.SELL_BONUS, 1.3f, 5f);
        // Claimed state and end time are set by hand, which makes the bonus run without a claim
        // through the list.
        bonus.isClaimed = true;
        bonus.endTime = _f.Now.AddHours(5).Ticks;

        // Longer than the sticker's one-second check, so at least one check has met the running
        // bonus with the button disabled.
        _f.Run(1.5f);
        Assert.False(shows(sticker!.content));

        button.Interactable = true;
        _f.Run(1.05f);
        Assert.True(shows(sticker.content));
        Assert.Equal("1.3x EXTRA", sticker.titleText!.Value);

        // This lands on or past the end time, so the next check must hide the sticker although the
        // button is still active.
        _f.Now = _f.Now.AddHours(5);
        _f.Run(1.05f);
        Assert.False(shows(sticker.content));

        // Hidden, the sticker stops checking.
        sticker.GameObject.SetActive(false);
        Assert.False(sticker.IsInvoking(nameof(BonusStickerControl.CheckAvailability)));
    }
}
