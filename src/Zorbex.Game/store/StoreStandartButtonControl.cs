/*
 * Draws one store card on a button and handles its click. init resets the pictures, writes the
 * counts, then lets card.type choose the title and the content method that fills in picture and
 * name, and finally stores the analytics token on the card. A click goes to claimGift when a gift
 * is set and to the inherited BuyItem otherwise. For a gift card, the gift field has to be set
 * before init or prepareGiftContent runs, since the gift drawing does nothing without it. Claiming
 * changes the player's record, saves it and draws the button again as claimed.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>
/// A store product as a rectangle or square button: blueprints, paint jobs, chests, gold, silver,
/// premium, or the store's daily gift, which the player claims for free.
/// </summary>
public sealed class StoreStandartButtonControl : BaseStoreButtonControl
{
    public Image? bpImage;
    public Image? skinImage;
    public Image? robotGunImage;
    public Image? robotImage;
    public Image? centeredItemImage;
    public Image? bpIconImage;
    public Image? countBgImg;
    public Image? countGoldImg;
    public Image? countSilverImg;
    public Image? disableImg;
    public Text? titleText;
    public Text? itemNameText;
    public Text? countText;
    public Text? originalCountText;
    public Text? offText;
    public Text? claimText;
    public Text? claimTimeText;
    public Text? claimedEndTimeText;
    public GameObject? title;
    public GameObject? claimContainer;
    public GameObject? claimedContainer;
    public GameObject? offContainer;
    public GameObject? originalCountContainer;
    public GameObject? bestObj;
    public GameObject? dailyDealAnimObj;
    /// <summary>
    /// Chooses which image takes the gold or silver picture: the centred one or robotGunImage.
    /// </summary>
    public bool isUseCenteredImage;
    /// <summary>
    /// Non-null turns the click into a claim instead of a purchase; init clears it for a card of
    /// another type.
    /// </summary>
    public UsrGiftTable? gift;
    public bool useDescForGift;
    /// <summary>
    /// Original plus bonus count. init sets it only when original_count is not negative, so
    /// otherwise the earlier value stays.
    /// </summary>
    public int totalCount;
    /// <summary>
    /// The picture showClaimedPanel gets on a claim; catalogue pictures that arrive through
    /// showLater are stored here too.
    /// </summary>
    public Sprite? giftSprite;

    private static string L(string key) => MultiLangManager.getMultiStr(key);

    private static string num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void init(StorePanelControl? panel, StoreManager.StoreOfferCard offerCard, Color bgColor)
    {
        base.init(panel, offerCard, bgColor);
        if (itemNameText) itemNameText!.Value = "";
        bestObj?.SetActive(card.isBestPrice);
        // init may run again on the same button, so the pictures are hidden first and each card
        // type switches on just its own; otherwise the last card's picture could show through.
        foreach (var img in new[] { robotGunImage, robotImage, centeredItemImage, bpImage, skinImage, bpIconImage, countGoldImg, countSilverImg })
            show(img, false);
        // Takes the card's colour but keeps the image's own alpha, and the paint job backdrop then
        // copies the result.
        if (bpImage) bpImage!.Color = new Color(bgColor.R, bgColor.G, bgColor.B, bpImage.Color.A);
        if (skinImage && bpImage) skinImage!.Color = bpImage!.Color;
        // A bonus switches on the animation, the borders, the extra label and the original count
        // together.
        var extra = card.bonus_count > 0;
        if (anim) anim!.Enabled = extra;
        foreach (var img in borderImages) if (img) img.GameObject.SetActive(extra);
        if (card.original_count >= 0)
        {
            totalCount = card.original_count + card.bonus_count;
            if (countText) countText!.Value = totalCount > 9999 ? GLUtils.getKString(totalCount) : num(totalCount);
            // The test is on the total, so both labels share one format: 9000 with 1500 extra
            // makes 10500, and the 9000 is shortened as well although it is below the limit.
            if (originalCountText) originalCountText!.Value = totalCount > 9999 ? GLUtils.getKString(card.original_count) : num(card.original_count);
        }
        offContainer?.SetActive(extra);
        originalCountContainer?.SetActive(extra);
        var extraText = "+" + num(card.bonus_count) + "  " + L("EXTRA");
        switch (card.type)
        {
            case "daily_deal_robot":
                setTitle("DAILY DEAL"); blueprintCount(card.robot_bps); dailyDealAnimObj?.SetActive(true); robotContent(true);
                break;
            case "daily_deal_gun":
                setTitle("DAILY DEAL"); blueprintCount(card.gun_bps); dailyDealAnimObj?.SetActive(true); gunContent(true);
                break;
            case "daily_deal_powerup":
                setTitle("DAILY DEAL"); blueprintCount(card.robot_bps); dailyDealAnimObj?.SetActive(true); powerUpContent(true);
                break;
            case "daily_deal_booster":
                setTitle("DAILY DEAL"); blueprintCount(card.robot_bps); dailyDealAnimObj?.SetActive(true); boosterContent(true);
                break;
            case "skin_single":
                setTitle("SKIN");
                show(countBgImg, false);
                if (countText) countText!.Value = "";
                paintJobContent();
                break;
            case "bp_robot":
                setTitle("BLUEPRINTS"); blueprintCount(card.robot_bps); robotContent(false);
                break;
            case "bp_gun":
                setTitle("BLUEPRINTS"); blueprintCount(card.gun_bps); gunContent(false);
                break;
            case "bp_powerup":
                setTitle("BLUEPRINTS"); blueprintCount(card.robot_bps); powerUpContent(false);
                break;
            case "bp_booster":
                setTitle("BLUEPRINTS"); blueprintCount(card.robot_bps); boosterContent(false);
                break;
            case "bonus_chest_pack":
                setTitle("CHEST");
                if (itemNameText) itemNameText!.Value = L("Paid Chest Level1");
                if (offText) offText!.Value = extraText;
                chestContent();
                break;
            case "bonus_gold_pack":
                setTitle("GOLD");
                show(countGoldImg, true);
                if (offText) offText!.Value = extraText;
                goldContent();
                break;
            case "bonus_silver_pack":
                setTitle("SILVER");
                show(countSilverImg, true);
                if (offText) offText!.Value = extraText;
                silverContent();
                break;
            case "premium":
                setTitle("PREMIUM");
                if (offText) offText!.Value = "";
                // Builds on the count written above, so it must come after that step: 30 days read
                // "30 DAYS", or "+30 DAYS" for a player who is already premium and would be adding
                // to it.
                if (countText) countText!.Value = (UsrDbManager.instance?.isPremiumUser() == true ? "+" : "") + countText.Value + " " + L("DAYS");
                show(robotGunImage, resourceSprite("premiumLogo"));
                break;
            case "gift":
                setTitle("GIFT");
                if (offText) offText!.Value = "";
                prepareGiftContent();
                break;
        }
        // A button that last showed a gift must not go on claiming it once it sells something
        // else.
        if (card.type != "gift") gift = null;
        card.token = tokenOf(card);
    }

    /// <summary>
    /// The card's analytics token: what it sells and how much, "dd-" first for a daily deal. Packs, paint
    /// jobs, premium and gifts keep the token they came with.
    /// </summary>
    public static string tokenOf(StoreManager.StoreOfferCard c)
    {
        var type = c.type;
        var dd = type.StartsWith("daily_deal", StringComparison.Ordinal) ? "dd-" : "";
        var meta = MetaDataManager.instance;
        var extra = c.bonus_count > 0;
        // These types leave before the substring tests below, which only look for a word somewhere
        // in the type.
        if (type is "bp_pack" or "skin_single" or "premium" or "gift" or "starter_pack") return c.token;
        if (type == "bonus_gold_pack") return (extra ? "gb-" : "gp-") + c.price_sku;
        // Silver is told apart by its shortened total, while gold and chest packs use their
        // price_sku.
        if (type == "bonus_silver_pack") return (extra ? "sb-" : "s-") + GLUtils.getKString(c.original_count + c.bonus_count);
        if (type == "bonus_chest_pack") return (extra ? "cb-" : "c-") + c.price_sku;
        // Matches both "bp_robot" and "daily_deal_robot". With a claim count of 40, robot id 7 and
        // 20 blueprints, the daily deal gives "dd-r-40-7-20" and the plain card "r-40-7-20".
        // Without an id or its metadata the card falls through to the token it already has.
        if (type.Contains("robot", StringComparison.Ordinal) && c.robot_ids.Length > 0 && meta?.getRobotMetadata(c.robot_ids[0]) is { } robot)
            return dd + "r-" + num(RobotCardsManager.getBpClainCount(robot.robotCardType)) + "-" + num(robot.id) + "-" + num(first(c.robot_bps));
        if (type.Contains("gun", StringComparison.Ordinal) && c.gun_ids.Length > 0 && meta?.getGunMetadata(c.gun_ids[0]) is { } gun)
            return dd + "g-" + num(GunCardsManager.getBpClainCount(gun.gunCardType)) + "-" + num(gun.id) + "-" + num(first(c.gun_bps));
        // Power-ups and boosters have no id list of their own; their type value is the first entry
        // of robot_ids.
        if (type.Contains("powerup", StringComparison.Ordinal) && c.robot_ids.Length > 0)
            return dd + "pu-" + num(c.robot_ids[0]) + "-" + num(first(c.robot_bps));
        if (type.Contains("booster", StringComparison.Ordinal) && c.robot_ids.Length > 0)
            return dd + "b-" + num(c.robot_ids[0]) + "-" + num(first(c.robot_bps));
        return c.token;
    }

    /// <summary>
    /// Empty lists count as 0, for amounts and ids alike; a null list would throw.
    /// </summary>
    private static int first(int[] values) => values.Length > 0 ? values[0] : 0;

    /// <summary>The button's click: the daily gift is claimed, anything else is bought.</summary>
    public void ItemClick()
    {
        if (IsDestroyed) return;
        if (gift is not null) claimGift();
        else BuyItem();
    }

    /// <summary>
    /// Passes the button itself along, so that the dialog's buy button can call BuyItem on it.
    /// </summary>
    public void showChestInfoPanel() => spc?.showChestContent(totalCount, this);

    /// <summary>
    /// Amounts are written out in full here, unlike the shortened ones on the button: 12500 silver
    /// reads "12,500". For types that describe has no wording for, the button's title is the name.
    /// </summary>
    protected override string confirmText() => card.type switch
    {
        "bonus_silver_pack" => (card.original_count + card.bonus_count).ToString("#,0", CultureInfo.InvariantCulture) + " " + L("SILVER"),
        "bonus_chest_pack" => num(totalCount) + " × " + L("Paid Chest Level1"),
        "bonus_gold_pack" => (card.original_count + card.bonus_count).ToString("#,0", CultureInfo.InvariantCulture) + " " + L("GOLD"),
        _ => StoreProductNames.describe(card, titleText?.Value ?? ""),
    };

    private void setTitle(string key)
    {
        if (titleText) titleText!.Value = L(key);
    }

    /// <summary>
    /// Replaces the count init wrote from original_count with the first blueprint count.
    /// </summary>
    private void blueprintCount(int[] counts)
    {
        show(bpIconImage, true);
        if (countText) countText!.Value = num(first(counts));
    }

    private static void show(Image? img, bool on)
    {
        if (img) img!.GameObject.SetActive(on);
    }

    /// <summary>
    /// Activates the image even when the sprite is null, so a picture that was not found still
    /// leaves the image object on.
    /// </summary>
    private void show(Image? img, Sprite? sprite)
    {
        if (!img) return;
        img!.Sprite = sprite;
        img.GameObject.SetActive(true);
    }

    // A catalogue picture arrives later; it lands only on a button still there.
    private void showLater(Image? img, string address)
    {
        // The image is switched on before its picture is there, and a null result leaves whatever
        // sprite it had.
        if (!img) return;
        img!.GameObject.SetActive(true);
        contentSprite(address, sprite =>
        {
            if (IsDestroyed || !img || sprite is null) return;
            img.Sprite = sprite;
            giftSprite = sprite;
        });
    }

    private void robotContent(bool dailyDeal)
    {
        // The flag changes nothing here: a daily deal differs by the title and animation that init
        // sets.
        _ = dailyDeal;
        // The backdrop comes before the lookup, so an unknown robot id still leaves a backdrop,
        // with the name blank from init.
        show(bpImage, true);
        if (MetaDataManager.instance?.getRobotMetadata(first(card.robot_ids)) is not { } robot) return;
        showLater(robotImage, robot.PictureAddress);
        if (itemNameText) itemNameText!.Value = robot.displayName;
    }

    private void gunContent(bool dailyDeal)
    {
        _ = dailyDeal;
        show(bpImage, true);
        if (MetaDataManager.instance?.getGunMetadata(first(card.gun_ids)) is not { } gun) return;
        showLater(robotGunImage, "Assets/Models/Guns/Prefabs/gunImgs/" + gun.ResName + ".png");
        if (itemNameText) itemNameText!.Value = gun.displayName;
    }

    private void powerUpContent(bool dailyDeal)
    {
        _ = dailyDeal;
        show(bpImage, true);
        // One name serves as the picture's path and as the translation key.
        var name = PowerUpCard.getName((PowerUpCardType)first(card.robot_ids));
        show(robotGunImage, resourceSprite("PowerUps/" + name));
        if (itemNameText) itemNameText!.Value = L(name);
    }

    private void boosterContent(bool dailyDeal)
    {
        _ = dailyDeal;
        show(bpImage, true);
        var name = EquipCard.getName((EquipCardType)first(card.robot_ids));
        show(robotGunImage, resourceSprite("Equipments/" + name));
        if (itemNameText) itemNameText!.Value = name;
    }

    private void paintJobContent()
    {
        show(skinImage, true);
        if (MetaDataManager.instance?.getRobotMetadata(first(card.robot_ids)) is not { } robot) return;
        if (itemNameText) itemNameText!.Value = robot.displayName;
        // The paint job's id is part of the path: skin id 3 loads from the robot's "pj3" folder.
        showLater(robotGunImage, "Assets/Models/Robots/Prefabs/robotTextures/" + robot.ResName + "/pj" + num(first(card.skin_ids)) + "/rt.png");
    }

    private void chestContent()
    {
        if (infoButton)
        {
            infoButton!.GameObject.SetActive(true);
            // Listeners would add up over repeated init calls, and one tap would then open the
            // chest dialog several times.
            infoButton.OnClick.RemoveAllListeners();
            infoButton.OnClick.AddListener(showChestInfoPanel);
        }
        show(robotGunImage, resourceSprite("paidChests/" + card.price_sku));
    }

    private void goldContent() => show(isUseCenteredImage ? centeredItemImage : robotGunImage, resourceSprite("golds/" + card.price_sku));

    private void silverContent()
    {
        // Only pictures 0 to 4 are asked for, and the clamped index is written back to the field:
        // 7 becomes 4, -1 becomes 0.
        customResIndexForChestAndSilver = Math.Clamp(customResIndexForChestAndSilver, 0, 4);
        show(isUseCenteredImage ? centeredItemImage : robotGunImage, resourceSprite("silvers/buyCredit" + num(customResIndexForChestAndSilver)));
    }

    /// <summary>The daily gift: its picture and amount, and whether it can be claimed now.</summary>
    public void prepareGiftContent()
    {
        // Without a gift the button stays as init left it, price included.
        if (gift is null) return;
        priceContainer?.SetActive(false);
        var value = (int)gift.value;
        // A gift type not listed keeps the earlier giftSprite and texts.
        switch (gift.giftType)
        {
            case UsrGiftTable.GiftType.BRONZE_CHEST:
                giftSprite = resourceSprite("chests/chest1");
                if (itemNameText) itemNameText!.Value = L("Win Battle Bronze Chest");
                if (countText) countText!.Value = "x" + num(value);
                break;
            case UsrGiftTable.GiftType.GIFT_GOLD:
                giftSprite = resourceSprite("golds/gold_002");
                if (itemNameText) itemNameText!.Value = L("GOLD");
                if (countText) countText!.Value = num(value);
                break;
            case UsrGiftTable.GiftType.GIFT_SILVER:
                giftSprite = resourceSprite("Gifts/silver");
                if (itemNameText) itemNameText!.Value = L("CREDIT");
                if (countText) countText!.Value = GLUtils.getKString(value);
                break;
        }
        show(robotGunImage, giftSprite);
        if (descText) descText!.Value = "";
        // A claimed gift is settled before the time is looked at, so the waiting state applies to
        // unclaimed gifts only.
        if (gift.isClaimed)
        {
            claimContainer?.SetActive(false);
            claimedContainer?.SetActive(true);
            setInteractable(false);
            return;
        }
        claimContainer?.SetActive(true);
        claimedContainer?.SetActive(false);
        // Compares ticks with the game's NistDate clock, or with its fixed date while there is no
        // instance. A gift whose time is exactly now can already be claimed.
        var waiting = (NistDate.inst?.Now ?? NistDate.FixedDate).Ticks < gift.availableTime;
        setInteractable(!waiting);
        if (claimTimeText) claimTimeText!.GameObject.SetActive(waiting);
        if (claimText) claimText!.GameObject.SetActive(!waiting);
        show(disableImg, waiting);
    }

    /// <summary>Claims the daily gift once: the button stops taking taps at once.</summary>
    public void claimGift()
    {
        if (gift is null || gift.isClaimed || UsrDbManager.instance is not { } db) return;
        spc?.showClaimedPanel(giftSprite);
        // Set before the reward is given, so a second call stops at the check above and cannot pay
        // twice.
        gift.isClaimed = true;
        setInteractable(false);
        var value = (int)gift.value;
        var t = db.usrTable;
        switch (gift.giftType)
        {
            case UsrGiftTable.GiftType.GIFT_SILVER:
                db.setEarnedCredit(value, "StoreDailyGift");
                break;
            case UsrGiftTable.GiftType.GIFT_GOLD:
                db.setEarnedGold(value, "StoreDailyGift");
                break;
            case UsrGiftTable.GiftType.BRONZE_CHEST:
                // The chest takes the current id and the counter then moves on: at 12 the chest
                // gets 12 and the next one 13.
                t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, ChestType.WIN_BRONZE, value));
                LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = "WIN_BRONZE", ["from"] = "StoreDailyGift" });
                break;
        }
        // A count above 0 tells the store panel that no gift waits, and lets close play the empty
        // gift animation.
        t.storeDailtGiftClaimed++;
        // Saved after both the reward and the claim count have changed, so the record holds them
        // together.
        db.Save();
        spc?.refreshCreditValues();
        // Runs with isClaimed already set, so it swaps the claim part for the claimed part and
        // keeps the button off.
        prepareGiftContent();
        LogEventHelper.LogEvent("StoreDailyGiftClaimed", new Dictionary<string, object>
        {
            ["type"] = (int)gift.giftType, ["value"] = gift.value, ["duration"] = gift.duration,
        });
    }
}
