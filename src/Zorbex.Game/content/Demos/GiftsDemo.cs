using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Progress;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial on the fifth play day of a login calendar
/// (days 1 to 4 claimed, the robot discount of day 4 running): the calendar open on day 5
/// ("GiftsCalendar"), day 5 just claimed ("GiftsEarned"), the gift list ("GiftsList"), and the robot
/// screen with the discount's sticker on its upgrade buttons ("GiftsSticker"). Nothing is saved for the
/// demo's sake; run it on a data folder of its own.
/// </summary>
public sealed class GiftsDemo : HomeStageDemo<GiftsDemo.Stage>
{
    public enum Stage
    {
        Calendar,
        Earned,
        List,
        Sticker,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Gifts" + s, (Action)(() => build(s))));

    private int _framesToUpgrade = -1;

    public static void build(Stage stage) => start<GiftsDemo>(stage);

    // A calendar of the kind the roll-over deals, shortened to what the stages show.
    private static readonly (GiftType Type, float Value, float Hours)[] s_days =
    [
        (GiftType.GIFT_SILVER, 50000f, 0f), (GiftType.GIFT_GOLD, 20f, 0f), (GiftType.ROBOT_BP, 15f, 0f), (GiftType.ROBOT_UPGRADE_DISCOUNT, 6f, 2f),
        (GiftType.GIFT_SILVER, 100000f, 0f), (GiftType.GUN_BP, 15f, 0f), (GiftType.GOLD_CHEST, 2f, 0f), (GiftType.GUN_UPGRADE_DISCOUNT, 6f, 2f),
        (GiftType.POWERUP_BP, 25f, 0f), (GiftType.GIFT_SILVER, 150000f, 0f), (GiftType.SELL_BONUS, 1.2f, 4f), (GiftType.BOOSTER_BP, 25f, 0f),
        (GiftType.GIFT_GOLD, 50f, 0f), (GiftType.PREMIUM, 2f, 0f),
    ];

    protected override void everyFrame(MainMenuManager home)
    {
        if (_framesToUpgrade > 0 && --_framesToUpgrade == 0 && home.robotList2Panel?.GetComponent<RobotList2Control>() is { } robots)
        {
            robots.showInventoryList(true);
            robots.upgradeButtonClick();
        }
    }

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.gifts.Clear();
        for (var i = 0; i < DailyGiftRewards.CalendarDays; i++)
        {
            var (type, value, hours) = s_days[i % s_days.Length];
            u.gifts.Add(new UsrGiftTable(type, value, hours, -1));
        }
        var now = clock.Now;
        u.giftEndDate = now.AddDays(23).Ticks;
        u.giftDayCount = 5;
        for (var i = 0; i < 4; i++) u.gifts[i].isClaimed = true;
        u.gifts[3].endTime = now.AddMinutes(83).AddSeconds(20).Ticks;
        if (db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0));
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        }
        u.currentRobotId = 900;
        home.hangarPanel?.GetComponent<HangarControl>()?.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home)
    {
        var canvas = home.GameObject.Transform;
        var calendar = canvas.Find("DailyGiftPanel")?.GameObject.GetComponent<DailyGiftPanelControl>();
        switch (stage)
        {
            case Stage.Calendar:
                calendar?.show();
                break;
            case Stage.Earned:
                calendar?.show();
                if (calendar?.dailyGiftButtons is { Length: > 4 } days) days[4].OnButtonClick();
                break;
            case Stage.List:
                canvas.Find("GiftsPanel")?.GameObject.SetActive(true);
                break;
            case Stage.Sticker:
                home.showRobotList2();
                _framesToUpgrade = 20;
                break;
        }
    }
}
