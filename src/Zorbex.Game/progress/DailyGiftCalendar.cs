using System.Collections.Immutable;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// The 28-day login calendar: its fixed gifts in day order, and the counts the home and the calendar
/// read from the record. Day i+1 is row i of <see cref="UsrTable.gifts"/>; one day is unlocked per play
/// day (<see cref="UsrTable.giftDayCount"/>) and the calendar ends with its 28th calendar day
/// (<see cref="UsrTable.giftEndDate"/>).
/// </summary>
public static class DailyGiftCalendar
{
    public const int DayCount = 28;

    /// <summary>
    /// The gifts, day 1 first: the amount, count, days, percent or factor, and the hours a timed one runs
    /// once claimed. Day 25's gold has no running time, like every currency; day 26's sell bonus runs 6
    /// hours, after the 4 and 5 of the earlier ones.
    /// </summary>
    public static readonly ImmutableArray<(UsrGiftTable.GiftType kind, float value, float duration)> Days =
    [
        (UsrGiftTable.GiftType.GIFT_SILVER, 50000f, 0f),
        (UsrGiftTable.GiftType.GIFT_GOLD, 20f, 0f),
        (UsrGiftTable.GiftType.ROBOT_BP, 15f, 0f),
        (UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT, 6f, 2f),
        (UsrGiftTable.GiftType.GIFT_SILVER, 100000f, 0f),
        (UsrGiftTable.GiftType.GUN_BP, 15f, 0f),
        (UsrGiftTable.GiftType.GOLD_CHEST, 2f, 0f),
        (UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT, 6f, 2f),
        (UsrGiftTable.GiftType.POWERUP_BP, 25f, 0f),
        (UsrGiftTable.GiftType.GIFT_SILVER, 150000f, 0f),
        (UsrGiftTable.GiftType.SELL_BONUS, 1.2f, 4f),
        (UsrGiftTable.GiftType.BOOSTER_BP, 25f, 0f),
        (UsrGiftTable.GiftType.GIFT_GOLD, 50f, 0f),
        (UsrGiftTable.GiftType.PREMIUM, 2f, 0f),
        (UsrGiftTable.GiftType.GIFT_SILVER, 200000f, 0f),
        (UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT, 10f, 4f),
        (UsrGiftTable.GiftType.BOOSTER_BP, 30f, 0f),
        (UsrGiftTable.GiftType.POWERUP_BP, 30f, 0f),
        (UsrGiftTable.GiftType.SELL_BONUS, 1.3f, 5f),
        (UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT, 10f, 4f),
        (UsrGiftTable.GiftType.GOLD_CHEST, 4f, 0f),
        (UsrGiftTable.GiftType.GUN_BP, 50f, 0f),
        (UsrGiftTable.GiftType.ROBOT_BP, 50f, 0f),
        (UsrGiftTable.GiftType.GIFT_SILVER, 300000f, 0f),
        (UsrGiftTable.GiftType.GIFT_GOLD, 100f, 0f),
        (UsrGiftTable.GiftType.SELL_BONUS, 1.5f, 6f),
        (UsrGiftTable.GiftType.PREMIUM, 2f, 0f),
        (UsrGiftTable.GiftType.PLATIN_CHEST, 2f, 0f),
    ];

    /// <summary>A new calendar's 28 unclaimed rows.</summary>
    public static List<UsrGiftTable> newCalendar() => Days.Select(d => new UsrGiftTable(d.kind, d.value, d.duration, -1)).ToList();

    /// <summary>Whole calendar days from the date of <paramref name="from"/> to the date of <paramref name="to"/>; negative when it lies before.</summary>
    public static int daysBetween(long from, long to) => (int)TimeSpan.FromTicks(GLUtils.resetHoursOfTicks(to) - GLUtils.resetHoursOfTicks(from)).TotalDays;

    /// <summary>Days from today to the calendar's last day: 27 on its first day, 0 on its last, negative once it has ended.</summary>
    public static int daysToEnd(UsrTable u, DateTime now) => daysBetween(now.Ticks, u.giftEndDate);

    /// <summary>Unlocked days not yet claimed: what the home's daily gift badge counts.</summary>
    public static int claimableDays(UsrTable u) => DailyGiftRewards.claimableDays(u).Count;
}
