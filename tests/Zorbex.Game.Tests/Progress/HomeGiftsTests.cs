/*
 * Runs the gift features inside the home that the start-up builds, not on a bare canvas. The test
 * swaps in a record with one open calendar day, claims that day, checks where the list and the
 * stickers hang, then goes through the loading scene to a second home and expects the claim to
 * have lasted.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The calendar, the gift list and the stickers inside the real home, over a home built again.</summary>
public sealed class HomeGiftsTests
{
    [Fact]
    public void TheHomesCalendarPaysADayThatStaysClaimedInANewHomeAndTheUpgradeAndSellButtonsCarryStickers()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var now = new DateTime(2026, 3, 5, 9, 30, 0);
        // The hook returns a fixed time, so the countdowns and the open day cannot shift during
        // the run.
        RecordHooks.now = () => now;
        RecordHooks.timeSynced = () => true;
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.gifts = GiftsFixture.Days.Select(d => new UsrGiftTable(d.Type, d.Value, d.Hours, -1)).ToList();
        u.giftDayCount = 1;
        u.giftEndDate = now.AddDays(27).Ticks;

        var calendar = GameObject.FindObjectOfType<DailyGiftPanelControl>(includeInactive: true)!;
        Assert.Equal("DailyGiftPanel", calendar.GameObject.Name);
        Assert.Same(home, calendar.menuManager);
        // The start-up readied it before the record above was put in.
        Assert.True(calendar.isInit);
        // Clearing the flag lets init run again, this time over the gifts put in above.
        calendar.isInit = false;
        calendar.init();
        Assert.True(calendar.content!.ActiveInHierarchy);
        var silver = f.Db.getAvailableCredit();
        calendar.dailyGiftButtons[0].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(silver + 50000, f.Db.getAvailableCredit());
        calendar.closeEarnedAnimPanel();
        calendar.OnCloseButtonClick();
        Assert.False(calendar.content.ActiveSelf);

        var list = GameObject.FindObjectOfType<GiftContentControl>(includeInactive: true)!;
        Assert.Same(list.GameObject, home.hangarPanel!.GetComponent<HangarControl>()!.giftPanel);
        var stickers = GameObject.FindObjectsOfType<BonusStickerControl>(includeInactive: true);
        // Distinct allows several stickers of one kind; the expected kinds are listed in enum
        // order, as Order sorts them.
        Assert.Equal(
            [GiftType.ROBOT_UPGRADE_DISCOUNT, GiftType.GUN_UPGRADE_DISCOUNT, GiftType.SELL_BONUS],
            stickers.Select(s => s.giftType).Distinct().Order());
        Assert.All(stickers, s => Assert.NotNull(s.Transform.Parent!.GameObject.GetComponent<Button>()));

        // A new home: the calendar does not open by itself again in this run, and shows day 1 claimed.
        home.homeButtonClick();
        // Waiting for the loading scene first matters: the old home is also a ready HomeScene and
        // could satisfy the next wait at once.
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { isReady: true }));
        // The earlier reference belongs to the old home, so the calendar is looked up again.
        calendar = GameObject.FindObjectOfType<DailyGiftPanelControl>(includeInactive: true)!;
        calendar.init();
        Assert.False(calendar.content!.ActiveSelf);
        calendar.show();
        Assert.True(calendar.dailyGiftButtons[0].claimedObj!.ActiveSelf);
        Assert.False(calendar.dailyGiftButtons[0].claimObj!.ActiveSelf);
    }
}
