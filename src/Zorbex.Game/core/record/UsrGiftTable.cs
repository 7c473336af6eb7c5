namespace Zorbex.Game.Core.Record;

/// <summary>A gift of the login calendar or another source, claimed or pending.</summary>
[Serializable]
public sealed class UsrGiftTable
{
    public enum GiftType
    {
        ROBOT_UPGRADE_DISCOUNT = 0,
        GUN_UPGRADE_DISCOUNT = 1,
        GIFT_SILVER = 2,
        GIFT_GOLD = 3,
        SELL_BONUS = 4,
        ROBOT_BP = 5,
        GUN_BP = 6,
        POWERUP_BP = 7,
        BOOSTER_BP = 8,
        PREMIUM = 9,
        GOLD_CHEST = 10,
        PLATIN_CHEST = 11,
        BRONZE_CHEST = 12,
    }

    public GiftType giftType;
    /// <summary>The day from which it may be claimed.</summary>
    public long availableTime;
    /// <summary>The amount, percentage or factor.</summary>
    public float value;
    /// <summary>End of a claimed gift that lasts.</summary>
    public long endTime;
    /// <summary>Hours it lasts once claimed.</summary>
    public float duration;
    public bool isClaimed;
    /// <summary>The robot, gun or card a blueprint gift names; -1 = none.</summary>
    public int itemId = -1;

    public UsrGiftTable() { }

    public UsrGiftTable(GiftType giftType, float value, float duration, int itemId)
    {
        this.giftType = giftType;
        this.value = value;
        this.duration = duration;
        this.itemId = itemId;
    }
}
