using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Chests;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Progress;

/// <summary>
/// What a gift pays when it is claimed, wherever the player claims it (a day of the login calendar or a
/// row of the gift list), and what the earned window then shows. The calendar's 28 days are the first 28
/// rows of <see cref="UsrTable.gifts"/>.
/// </summary>
public static class DailyGiftRewards
{
    /// <summary>The calendar's days; they are the first rows of the record's gifts.</summary>
    public const int CalendarDays = DailyGiftCalendar.DayCount;

    /// <summary>The earned window's lines: the gift's name, its amount, and its picture by resource path or catalogue address.</summary>
    public sealed record Earned(string name, string amount, string? picture, string? contentAddress);

    /// <summary>Whether a row of the record's gifts is a day of the login calendar.</summary>
    public static bool isCalendarRow(UsrTable t, UsrGiftTable gift)
    {
        var i = t.gifts.IndexOf(gift);
        return i >= 0 && i < CalendarDays;
    }

    /// <summary>A calendar day (1..28) can be claimed once the roll-over has unlocked it and until it is claimed.</summary>
    public static bool isClaimable(UsrTable t, int day) =>
        day >= 1 && day <= t.gifts.Count && day <= CalendarDays && day <= t.giftDayCount && !t.gifts[day - 1].isClaimed;

    /// <summary>The calendar's days that can be claimed now, in day order.</summary>
    public static List<int> claimableDays(UsrTable t)
    {
        var days = new List<int>();
        for (var day = 1; day <= CalendarDays; day++) if (isClaimable(t, day)) days.Add(day);
        return days;
    }

    /// <summary>
    /// Gifts are claimed on the network clock only: before it is synced "now" is a fixed date long past,
    /// and a bonus claimed then would have run out before it started.
    /// </summary>
    public static bool canClaimNow => RecordHooks.timeSynced();

    /// <summary>A discount or sell bonus: it pays nothing and works while it runs.</summary>
    public static bool isTimed(GiftType type) =>
        type is GiftType.ROBOT_UPGRADE_DISCOUNT or GiftType.GUN_UPGRADE_DISCOUNT or GiftType.SELL_BONUS;

    /// <summary>
    /// Marks the gift claimed, starts its running time and pays it: currencies, blueprints, premium days and
    /// chests are granted here, discounts and sell bonuses take effect while they run. Saves the record and
    /// reports "GiftClaimed".
    /// </summary>
    public static Earned claim(UsrDbManager db, UsrGiftTable gift, DateTime now, string source)
    {
        var t = db.usrTable;
        gift.isClaimed = true;
        gift.endTime = now.AddHours(gift.duration).Ticks;
        var v = (int)gift.value;
        var value = gift.value.ToString(CultureInfo.InvariantCulture);
        Earned earned;
        switch (gift.giftType)
        {
            case GiftType.ROBOT_UPGRADE_DISCOUNT:
                earned = new(text("gift0_title"), "%" + value, "Gifts/robotUpgrade", null);
                break;
            case GiftType.GUN_UPGRADE_DISCOUNT:
                earned = new(text("gift1_title"), "%" + value, "Gifts/gunUpgrade", null);
                break;
            case GiftType.SELL_BONUS:
                earned = new(text("gift4_title"), "x" + value, "Gifts/robotGunSell", null);
                break;
            case GiftType.GIFT_SILVER:
                db.setEarnedCredit(v, source);
                earned = new(text("gift2_title"), GLUtils.getKString(v), "silvers/buyCredit2", null);
                break;
            case GiftType.GIFT_GOLD:
                db.setEarnedGold(v, source);
                earned = new(text("GOLD"), value, "golds/gold_002", null);
                break;
            case GiftType.ROBOT_BP:
            {
                var id = gift.itemId >= 0 ? gift.itemId : chooseItems(GiftType.ROBOT_BP, t.level);
                var robot = MetaDataManager.instance?.robots.FirstOrDefault(r => r.id == id);
                if (robot is not null) RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, v, source);
                earned = new(robot?.displayName ?? text("gift5_title"), "+" + value, null, robot?.PictureAddress);
                break;
            }
            case GiftType.GUN_BP:
            {
                var id = gift.itemId >= 0 ? gift.itemId : chooseItems(GiftType.GUN_BP, t.level);
                var gun = MetaDataManager.instance?.guns.FirstOrDefault(g => g.id == id);
                if (gun is not null) GunCardsManager.incrementConsumedFootPrintCount(gun.gunCardType, v, source);
                earned = new(gun?.displayName ?? text("gift6_title"), "+" + value, null, gun?.PictureAddress);
                break;
            }
            case GiftType.POWERUP_BP:
            {
                var kind = (PowerUpCardType)(gift.itemId >= 0 ? gift.itemId : chooseItems(GiftType.POWERUP_BP, t.level));
                PowerUpCardsManager.incrementConsumedFootPrintCount(kind, v, source);
                var name = PowerUpCard.getName(kind);
                earned = new(text(name), "+" + value, "PowerUps/" + name, null);
                break;
            }
            case GiftType.BOOSTER_BP:
            {
                var kind = (EquipCardType)(gift.itemId >= 0 ? gift.itemId : chooseItems(GiftType.BOOSTER_BP, t.level));
                EquipCardsManager.incrementConsumedFootPrintCount(kind, v, source);
                var name = EquipCard.getName(kind);
                earned = new(text(name), "+" + value, "Equipments/" + name, null);
                break;
            }
            case GiftType.PREMIUM:
                // From the later of now and the running end, on the network clock (waits for its sync).
                LootBoxPrizes.addPremiumDays(t, v);
                earned = new(text("PREMIUM"), "+" + value + " " + text("DAYS"), "premiumLogo", null);
                break;
            case GiftType.GOLD_CHEST:
                earned = addChests(db, ChestType.WIN_GOLD, v, "WIN_GOLD", source, "Win Battle Gold Chest", "chests/chest3");
                break;
            case GiftType.PLATIN_CHEST:
                earned = addChests(db, ChestType.PAID_LEVEL1, v, "PLATIN", source, "Paid Chest Level1", "chests/chest4");
                break;
            case GiftType.BRONZE_CHEST:
                earned = addChests(db, ChestType.WIN_BRONZE, v, "WIN_BRONZE", source, "Win Battle Bronze Chest", "chests/chest1");
                break;
            default:
                earned = new(text("gift" + ((int)gift.giftType).ToString(CultureInfo.InvariantCulture) + "_title"), value, null, null);
                break;
        }
        db.Save();
        LogEventHelper.LogEvent("GiftClaimed", new Dictionary<string, object>
        {
            ["type"] = (int)gift.giftType, ["value"] = gift.value, ["duration"] = gift.duration,
        });
        return earned;
    }

    private static Earned addChests(UsrDbManager db, ChestType type, int count, string eventType, string source, string nameKey, string picture)
    {
        var t = db.usrTable;
        t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, type, count));
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = eventType, ["from"] = source });
        return new(text(nameKey), "x" + count.ToString(CultureInfo.InvariantCulture), picture, null);
    }

    /// <summary>
    /// The item a blueprint gift goes to: a robot (gun) with blueprints within six design levels of the
    /// player's level (capped at 50), any robot (gun) with blueprints when none is that close; a power-up or
    /// booster kind; -1 for the other kinds. One draw of the chests' random source.
    /// </summary>
    public static int chooseItems(GiftType type, int playerLevel)
    {
        var l = Math.Min(playerLevel, 50);
        var meta = MetaDataManager.instance;
        switch (type)
        {
            case GiftType.ROBOT_BP:
            {
                var all = meta?.robots.Where(r => r.hasBluePrints).ToList() ?? [];
                var near = all.Where(r => r.level >= Math.Max(0, l - 6) && r.level <= l + 6).ToList();
                var pool = near.Count > 0 ? near : all;
                return pool.Count > 0 ? pool[ChestUtil.mod(pool.Count)].id : -1;
            }
            case GiftType.GUN_BP:
            {
                var all = meta?.guns.Where(g => g.hasBluePrints).ToList() ?? [];
                var near = all.Where(g => g.level >= Math.Max(0, l - 6) && g.level <= l + 6).ToList();
                var pool = near.Count > 0 ? near : all;
                return pool.Count > 0 ? pool[ChestUtil.mod(pool.Count)].id : -1;
            }
            case GiftType.POWERUP_BP:
                return ChestUtil.mod(Enum.GetValues<PowerUpCardType>().Length);
            case GiftType.BOOSTER_BP:
                return ChestUtil.mod(Enum.GetValues<EquipCardType>().Length);
            default:
                return -1;
        }
    }

    /// <summary>The reward info dialog's item of a gift kind; chests also give the dialog their count.</summary>
    public static ItemType? infoItemOf(GiftType type) => type switch
    {
        GiftType.ROBOT_UPGRADE_DISCOUNT => ItemType.ROBOT_UPGRADE_DISCOUNT,
        GiftType.GUN_UPGRADE_DISCOUNT => ItemType.GUN_UPGRADE_DISCOUNT,
        GiftType.GIFT_SILVER => ItemType.SILVER,
        GiftType.GIFT_GOLD => ItemType.GOLD,
        GiftType.SELL_BONUS => ItemType.SELL_BONUS,
        GiftType.ROBOT_BP => ItemType.ROBOT_BP,
        GiftType.GUN_BP => ItemType.GUN_BP,
        GiftType.POWERUP_BP => ItemType.POWERUP_BP,
        GiftType.BOOSTER_BP => ItemType.BOOSTER_BP,
        GiftType.PREMIUM => ItemType.PREMIUM,
        GiftType.GOLD_CHEST => ItemType.GOLD_CHEST,
        GiftType.PLATIN_CHEST => ItemType.PLATIN_CHEST,
        GiftType.BRONZE_CHEST => ItemType.BRONZE_CHEST,
        _ => null,
    };

    /// <summary>A localized text, or the key itself where the language has none.</summary>
    public static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
