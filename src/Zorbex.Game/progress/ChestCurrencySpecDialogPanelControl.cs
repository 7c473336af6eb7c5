using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Progress;

/// <summary>
/// The dialog that explains a reward item: a chest with the gold and blueprints it holds (times the number of
/// chests), or a currency, bonus, blueprint kind or premium with its description. The opener sets
/// <see cref="itemType"/> (and <see cref="chestCount"/>) and shows it; it fills itself each time it is shown.
/// </summary>
public sealed class ChestCurrencySpecDialogPanelControl : Behaviour
{
    /// <summary>The item shown next; kept between showings.</summary>
    public static ItemType itemType;

    /// <summary>How many chests' contents are shown; kept between showings.</summary>
    public static int chestCount = 1;

    /// <summary>The picture of a resource path; the content points it at the game's pictures.</summary>
    public static Func<string, Sprite?> sprite = _ => null;

    public Image? itemImage;
    public Text? nameText;
    public Text? contentText;
    public Text? goldText;
    /// <summary>The coin beside the gold text, shown only while the chest holds gold.</summary>
    public GameObject? goldIcon;
    public Text? bpText;
    public GameObject? titleObj;
    public GameObject? chestContent;
    public GameObject? currencyContent;
    public GameObject? bpImage;

    private enum Layout { Chest, Currency, Blueprint }

    private readonly record struct Item(string name, string desc, string picture, Layout layout, ChestType chest = ChestType.WIN_BRONZE);

    private static Item? itemOf(ItemType t) => t switch
    {
        ItemType.SILVER_CHEST => new("Win Battle Silver Chest", "", "chests/chest2", Layout.Chest, ChestType.WIN_SILVER),
        ItemType.BRONZE_CHEST => new("Win Battle Bronze Chest", "", "chests/chest1", Layout.Chest, ChestType.WIN_BRONZE),
        ItemType.GOLD_CHEST => new("Win Battle Gold Chest", "", "chests/chest3", Layout.Chest, ChestType.WIN_GOLD),
        ItemType.PLATIN_CHEST => new("Paid Chest Level1", "", "chests/chest4", Layout.Chest, ChestType.PAID_LEVEL1),
        ItemType.TASK_CHEST => new("Task Series Chest 1", "", "chests/chest5", Layout.Chest, ChestType.TASKS_SERIES),
        ItemType.GOLD => new("GOLD", "gold_desc", "golds/gold_002", Layout.Currency),
        ItemType.SILVER => new("SILVER", "silver_desc", "silvers/buyCredit0", Layout.Currency),
        ItemType.ROBOT_UPGRADE_DISCOUNT => new("gift0_title", "robotUpgradeDiscountDesc", "Gifts/robotUpgrade", Layout.Currency),
        ItemType.GUN_UPGRADE_DISCOUNT => new("gift1_title", "gunUpgradeDiscountDesc", "Gifts/gunUpgrade", Layout.Currency),
        ItemType.SELL_BONUS => new("gift4_title", "robotGunSellDesc", "Gifts/robotGunSell", Layout.Currency),
        ItemType.ROBOT_BP => new("robotBpTitle", "robotBpDesc", "robot", Layout.Blueprint),
        ItemType.GUN_BP => new("gunBpTitle", "gunBpDesc", "gunsIcon", Layout.Blueprint),
        ItemType.POWERUP_BP => new("powerupBpTitle", "powerupBpDesc", "powerUpsIcon", Layout.Blueprint),
        ItemType.BOOSTER_BP => new("boosterBpTitle", "boosterBpDesc", "boostersIcon", Layout.Blueprint),
        ItemType.PREMIUM => new("PREMIUM", "PremiumDesc", "premiumLogo", Layout.Currency),
        _ => null, // robots and guns have dialogs of their own
    };

    /// <summary>The info item of a chest kind, as the chest selection opens the dialog with it.</summary>
    public static ItemType itemOfChest(ChestType type) => type switch
    {
        ChestType.WIN_SILVER => ItemType.SILVER_CHEST,
        ChestType.WIN_GOLD => ItemType.GOLD_CHEST,
        ChestType.TASKS_SERIES => ItemType.TASK_CHEST,
        ChestType.PAID_LEVEL1 => ItemType.PLATIN_CHEST,
        _ => ItemType.BRONZE_CHEST,
    };

    /// <summary>Whether the item is one of the five chest kinds.</summary>
    public static bool isChest(ItemType type) => itemOf(type) is { layout: Layout.Chest };

    // What each opener sets before it shows the dialog; anything it leaves alone stays from the last showing.

    /// <summary>A level-map item: its kind, and one chest for the chest kinds.</summary>
    public static void setForLevelMapItem(ItemType type)
    {
        itemType = type;
        if (isChest(type)) chestCount = 1;
    }

    /// <summary>A day of the login calendar: its kind, and the day's value as the count of gold and platinum chests.</summary>
    public static void setForGiftDay(ItemType type, int value)
    {
        itemType = type;
        if (type is ItemType.GOLD_CHEST or ItemType.PLATIN_CHEST) chestCount = Math.Max(1, value);
    }

    /// <summary>A chest picture of the chest choice: its kind, one chest.</summary>
    public static void setForChest(ChestType type)
    {
        itemType = itemOfChest(type);
        chestCount = 1;
    }

    /// <summary>Shows the dialog afresh, so it fills itself for what the opener set even when it was open.</summary>
    public void show()
    {
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    protected override void OnEnable() => fill();

    public void OnCloseButtonClick() => GameObject.SetActive(false);

    private void fill()
    {
        bpImage?.SetActive(false);
        if (itemImage) itemImage!.Transform.LocalScale = Vector3.One;
        if (itemOf(itemType) is not { } item) return;
        if (item.layout == Layout.Chest)
        {
            if (ChestManager.createChest(item.chest) is { } chest) fillChestContentText(chest);
            if (itemImage) itemImage!.Sprite = sprite(item.picture);
            if (nameText) nameText!.Value = text(item.name);
            titleObj?.SetActive(true);
            chestContent?.SetActive(true);
            currencyContent?.SetActive(false);
            return;
        }
        if (nameText) nameText!.Value = text(item.name);
        if (contentText) contentText!.Value = text(item.desc);
        if (itemImage) itemImage!.Sprite = sprite(item.picture);
        titleObj?.SetActive(false);
        chestContent?.SetActive(false);
        currencyContent?.SetActive(true);
        if (item.layout == Layout.Blueprint)
        {
            bpImage?.SetActive(true);
            if (itemImage) itemImage!.Transform.LocalScale = new Vector3(0.65f, 0.65f, 1f);
        }
    }

    /// <summary>The chest's gold and its blueprint lines (power-ups, boosters, robots, guns), each times the chests shown.</summary>
    public void fillChestContentText(Chest chest)
    {
        var n = chestCount;
        // A chest without gold shows none, not the figure of the chest shown before it.
        var hasGold = chest.gold > 0;
        if (goldText) goldText!.Value = hasGold ? (chest.minGold * n).ToString(CultureInfo.InvariantCulture) : "";
        goldIcon?.SetActive(hasGold);
        var lines = new List<string>(4);
        void line(bool holds, string label, Chest.CardType type)
        {
            if (holds) lines.Add("<color=#66aaff>" + text(label) + "</color> " + (chest.GetBluePrintCount(type) * n).ToString(CultureInfo.InvariantCulture));
        }
        line(chest.powerUpCards is { Count: > 0 }, "POWER UPS", Chest.CardType.POWERUP);
        line(chest.equipCards is { Count: > 0 }, "BOOSTERS", Chest.CardType.BOOSTER);
        line(chest.robotCards is { Count: > 0 }, "ROBOTS", Chest.CardType.ROBOT);
        line(chest.gunCards is { Count: > 0 }, "GUNS", Chest.CardType.GUN);
        if (bpText) bpText!.Value = string.Join("\n", lines);
    }

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
