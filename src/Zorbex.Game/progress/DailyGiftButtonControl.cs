using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;

namespace Zorbex.Game.Progress;

/// <summary>One day of the login calendar: its gift's picture and amount, and whether it waits, can be claimed or was claimed.</summary>
public sealed class DailyGiftButtonControl : Behaviour
{
    private static readonly Color s_waiting = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color s_claimable = new(0.2f, 0.36f, 0.56f, 1f);

    public int day;
    public Text? titleText;
    public Text? amountText;
    public Text? remainTime;
    public Text? nameText;
    public Image? itemImage;
    public GameObject? bpBgImg;
    public Image? claimedItemImage;
    public GameObject? checkImage;
    public GameObject? claimObj;
    public GameObject? claimedObj;
    public GameObject? amountBg;

    /// <summary>The gift pictures: 0 gun and 1 robot blueprints, 2 gun and 3 robot discounts, 4 silver, 5 gold,
    /// 6 sell bonus, 7 power-up and 8 booster blueprints, 9 premium, 10 gold, 11 platinum and 12 bronze chests.</summary>
    public Sprite?[] sprites = [];

    /// <summary>The day's row of the record, shared with it.</summary>
    public UsrGiftTable? giftTable;
    public DailyGiftPanelControl? dailyGiftPanelControl;

    public Sprite? spriteAt(int index) => index >= 0 && index < sprites.Length ? sprites[index] : null;

    /// <summary>The picture of a gift kind in <see cref="sprites"/>; -1 for none.</summary>
    public static int spriteIndexOf(GiftType type) => type switch
    {
        GiftType.GUN_BP => 0,
        GiftType.ROBOT_BP => 1,
        GiftType.GUN_UPGRADE_DISCOUNT => 2,
        GiftType.ROBOT_UPGRADE_DISCOUNT => 3,
        GiftType.GIFT_SILVER => 4,
        GiftType.GIFT_GOLD => 5,
        GiftType.SELL_BONUS => 6,
        GiftType.POWERUP_BP => 7,
        GiftType.BOOSTER_BP => 8,
        GiftType.PREMIUM => 9,
        GiftType.GOLD_CHEST => 10,
        GiftType.PLATIN_CHEST => 11,
        GiftType.BRONZE_CHEST => 12,
        _ => -1,
    };

    public void init(int day, UsrGiftTable giftTable, DailyGiftPanelControl? dailyGiftPanelControl)
    {
        this.day = day;
        this.giftTable = giftTable;
        this.dailyGiftPanelControl = dailyGiftPanelControl;
        redraw();
    }

    /// <summary>Draws the day from its row: the claim and claimed marks, the picture, the amount and the name.</summary>
    public void redraw()
    {
        if (giftTable is not { } gift) return;
        var claimable = isClaimable;
        claimObj?.SetActive(claimable);
        // The day to claim stands out from the days still to come.
        if (GetComponent<Image>() is { } background) background.Color = claimable ? s_claimable : s_waiting;
        claimedObj?.SetActive(gift.isClaimed);
        checkImage?.SetActive(gift.isClaimed);
        bpBgImg?.SetActive(false);
        amountBg?.SetActive(true);
        if (remainTime) remainTime!.Value = "";
        if (claimedItemImage) claimedItemImage!.GameObject.SetActive(false);
        if (titleText) titleText!.Value = DailyGiftRewards.text("DAY") + " " + day.ToString(CultureInfo.InvariantCulture);
        if (nameText) nameText!.Value = "";
        var value = gift.value.ToString(CultureInfo.InvariantCulture);
        var scale = 1.2f;
        string amount;
        switch (gift.giftType)
        {
            case GiftType.ROBOT_UPGRADE_DISCOUNT or GiftType.GUN_UPGRADE_DISCOUNT:
                amount = "%" + value;
                break;
            case GiftType.SELL_BONUS:
                amount = "x" + value;
                break;
            case GiftType.GIFT_SILVER:
                amount = GLUtils.getKString((int)gift.value);
                break;
            case GiftType.GIFT_GOLD:
                amount = value;
                break;
            case GiftType.ROBOT_BP or GiftType.GUN_BP or GiftType.POWERUP_BP or GiftType.BOOSTER_BP:
                amount = "+" + value;
                scale = 1f;
                bpBgImg?.SetActive(true);
                break;
            case GiftType.PREMIUM:
                amount = "+" + value + " " + DailyGiftRewards.text("DAYS");
                break;
            case GiftType.GOLD_CHEST:
                amount = "x" + value;
                scale = 1.4f;
                if (nameText) nameText!.Value = DailyGiftRewards.text("Win Battle Gold Chest");
                break;
            case GiftType.PLATIN_CHEST:
                amount = "x" + value;
                scale = 1.4f;
                if (nameText) nameText!.Value = DailyGiftRewards.text("Paid Chest Level1");
                break;
            default:
                amount = "x" + value;
                scale = 1.4f;
                if (nameText) nameText!.Value = DailyGiftRewards.text("Win Battle Bronze Chest");
                break;
        }
        if (amountText) amountText!.Value = amount;
        var picture = spriteAt(spriteIndexOf(gift.giftType));
        if (itemImage)
        {
            itemImage!.Sprite = picture;
            itemImage.GameObject.SetActive(true);
            itemImage.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (claimedItemImage && DailyGiftRewards.isTimed(gift.giftType)) claimedItemImage!.Sprite = picture;
    }

    private bool isClaimable => giftTable is { isClaimed: false } && UsrDbManager.instance is { } db && day <= db.usrTable.giftDayCount;

    /// <summary>A day that can be claimed is claimed; any other opens the reward info dialog on its gift.</summary>
    public void OnButtonClick()
    {
        if (giftTable is not { } gift || dailyGiftPanelControl is not { } panel) return;
        if (isClaimable)
        {
            panel.claimReward(this);
            return;
        }
        panel.showItemInfo(gift);
    }

    /// <summary>Marks the day claimed and swaps its marks.</summary>
    public void setClaimed()
    {
        if (giftTable is null) return;
        giftTable.isClaimed = true;
        claimObj?.SetActive(false);
        claimedObj?.SetActive(true);
    }

    /// <summary>
    /// A claimed discount or sell bonus shows its time left while it runs, then "EXPIRED" in the warning
    /// colour; the amount's backdrop stays hidden either way.
    /// </summary>
    public void refreshTimeLeft(DateTime now, string expiredText)
    {
        if (giftTable is not { isClaimed: true } gift || !DailyGiftRewards.isTimed(gift.giftType)) return;
        amountBg?.SetActive(false);
        var running = gift.endTime > now.Ticks;
        claimedItemImage?.GameObject.SetActive(running);
        checkImage?.SetActive(!running);
        itemImage?.GameObject.SetActive(!running);
        if (!remainTime) return;
        remainTime!.Value = running
            ? GLUtils.getLongTimeStr(new DateTime(gift.endTime) - now)
            : "<color=#FF654F>" + expiredText + "</color>";
    }
}
