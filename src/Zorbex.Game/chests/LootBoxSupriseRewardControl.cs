/*
 * Fills one prize view from a drawn reward. init clears the badge, then branches on the prize
 * kind: currencies, chests, premium and the power-up and booster blueprints get their picture at
 * once through resourceSprite, while gun and robot blueprints go through loadContentSprite, which
 * answers by calling ImageLoadComplete. Both static delegates default to giving no picture, so
 * real loaders must be assigned before init runs for pictures to appear.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Chests;

/// <summary>One prize view of a loot box card: its picture, name and amount, with a badge on blueprints.</summary>
public sealed class LootBoxSupriseRewardControl : Behaviour
{
    public Image? rewardImage;
    public GameObject? bpImg;
    public Text? titleText;
    public Text? valueText;

    /// <summary>The picture at a resource path ("silvers/buyCredit0", "PowerUps/ARMOR" …); none when there is no such picture.</summary>
    public static Func<string, Sprite?> resourceSprite = _ => null;

    /// <summary>Loads a gun's or a robot's picture by content address and hands it over on the game thread.</summary>
    public static Action<string, Action<Sprite?>> loadContentSprite = (_, done) => done(null);

    public void init(SupriseReward reward)
    {
        // A view can be filled again with another kind of prize, so the badge starts hidden and
        // only the blueprint branches turn it on.
        bpImg?.SetActive(false);
        var amount = reward.amount.ToString(CultureInfo.InvariantCulture);
        var meta = MetaDataManager.instance;
        switch (reward.type)
        {
            case RewardType.SILVER:
            case RewardType.GOLD:
            case RewardType.SILVER_CHEST:
            case RewardType.BRONZE_CHEST:
            case RewardType.GOLD_CHEST:
            case RewardType.PLATIN_CHEST:
                show(LootBoxRewardsPanelControl.str(titleKeyOf(reward.type)), amount, resourceSprite(resourcePathOf(reward.type)));
                break;
            case RewardType.POWERUP_BP:
                // The name is both the title and the last part of the picture path: "ARMOR" is
                // shown as is and looked up as "PowerUps/ARMOR", so renaming a card moves its
                // picture too.
                var powerUp = PowerUpCard.getName((PowerUpCardType)reward.id);
                show(powerUp, amount, resourceSprite("PowerUps/" + powerUp));
                bpImg?.SetActive(true);
                break;
            case RewardType.BOOSTER_BP:
                var booster = EquipCard.getName((EquipCardType)reward.id);
                show(booster, amount, resourceSprite("Equipments/" + booster));
                bpImg?.SetActive(true);
                break;
            case RewardType.GUN_BP:
                // Without metadata for the id the title is empty and no load starts, but the
                // amount and the badge still show.
                var gun = meta?.getGunMetadata(reward.id);
                showLoading(gun?.displayName ?? "", amount, gun?.PictureAddress);
                break;
            case RewardType.ROBOT_BP:
                var robot = meta?.getRobotMetadata(reward.id);
                showLoading(robot?.displayName ?? "", amount, robot?.PictureAddress);
                break;
            case RewardType.PREMIUM:
                if (titleText) titleText!.Value = LootBoxRewardsPanelControl.str("PREMIUM");
                // An amount of 3 gives "+3 " followed by the text for DAYS.
                if (valueText) valueText!.Value = "+" + amount + " " + LootBoxRewardsPanelControl.str("DAYS");
                setSprite(resourceSprite("premiumLogo"));
                break;
        }
    }

    /// <summary>The title key of the currencies and chests.</summary>
    public static string titleKeyOf(RewardType type) => type switch
    {
        RewardType.SILVER => "SILVER",
        RewardType.GOLD => "GOLD",
        RewardType.SILVER_CHEST => "Win Battle Silver Chest",
        RewardType.BRONZE_CHEST => "Win Battle Bronze Chest",
        RewardType.GOLD_CHEST => "Win Battle Gold Chest",
        RewardType.PLATIN_CHEST => "Paid Chest Level1",
        RewardType.PREMIUM => "PREMIUM",
        _ => "",
    };

    /// <summary>
    /// Blueprint kinds fall through to the empty string, since init builds their picture from the
    /// item's id instead. init also names the premium path itself, so a new premium picture has to
    /// be changed in both places.
    /// </summary>
    public static string resourcePathOf(RewardType type) => type switch
    {
        RewardType.SILVER => "silvers/buyCredit0",
        RewardType.GOLD => "golds/gold_002",
        RewardType.SILVER_CHEST => "chests/chest2",
        RewardType.BRONZE_CHEST => "chests/chest1",
        RewardType.GOLD_CHEST => "chests/chest3",
        RewardType.PLATIN_CHEST => "chests/chest4",
        RewardType.PREMIUM => "premiumLogo",
        _ => "",
    };

    private void show(string title, string amount, Sprite? sprite)
    {
        if (titleText) titleText!.Value = title;
        if (valueText) valueText!.Value = amount;
        setSprite(sprite);
    }

    /// <summary>
    /// Hides the image first so the previous prize's picture does not show under the new title
    /// while the load runs. With a null address it stays hidden.
    /// </summary>
    private void showLoading(string title, string amount, string? address)
    {
        if (titleText) titleText!.Value = title;
        if (valueText) valueText!.Value = amount;
        bpImg?.SetActive(true);
        rewardImage?.GameObject.SetActive(false);
        if (address is not null) loadContentSprite(address, ImageLoadComplete);
    }

    public void ImageLoadComplete(Sprite? sprite)
    {
        // A failed load passes null and leaves the image hidden.
        if (sprite is null || !rewardImage) return;
        rewardImage!.Sprite = sprite;
        rewardImage.GameObject.SetActive(true);
    }

    private void setSprite(Sprite? sprite)
    {
        if (!rewardImage) return;
        rewardImage!.GameObject.SetActive(true);
        // A missing picture leaves the image active with the sprite it already had.
        if (sprite is not null) rewardImage.Sprite = sprite;
    }
}
