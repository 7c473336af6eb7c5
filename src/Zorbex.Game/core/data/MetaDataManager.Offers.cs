namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    public const int BpProductRobotAmount = 10;
    public const int BpProductGunAmount = 10;
    public const int BpProductPowerupAmount = 10;
    public const int BpProductBoosterAmount = 10;
    public const int BpProductRobotPrice = 3000;
    public const int BpProductGunPrice = 3000;
    public const int BpProductPowerupPrice = 3000;
    public const int BpProductBoosterPrice = 3000;
    public const int BpProductRobotTime = 10;
    public const int BpProductGunTime = 10;
    public const int BpProductPowerupTime = 10;
    public const int BpProductBoosterTime = 10;

    /// <summary>The player's card counts; assigned by the card managers.</summary>
    public IBlueprintCounts? blueprintCounts;

    /// <summary>The value of the last loaded rewarded video; assigned by the rewarded-ad helper.</summary>
    public static Func<float> rewardedAdValue = () => 0f;

    // The blueprint packs, largest first: the first whose size the need reaches, and the next larger one.
    private static readonly (string Sku, int Count)[] s_bpPacks = [("bp_005", 1000), ("bp_004", 500), ("bp_003", 300), ("bp_002", 100), ("bp_001", 50)];

    /// <summary>The pack for <paramref name="reqBp"/> missing blueprints and a larger alternative.</summary>
    public bool offerBp(int reqBp, out string sku, out int bpCount, out string alt_sku, out int alt_bpCount, bool alwaysReturn)
    {
        (sku, bpCount, alt_sku, alt_bpCount) = ("", 0, "", 0);
        if (isgoldmain)
        {
            // The hangar prices the missing blueprints in gold instead.
            bpCount = reqBp;
            return true;
        }
        for (var k = 0; k < s_bpPacks.Length; k++)
        {
            if (reqBp < s_bpPacks[k].Count) continue;
            (sku, bpCount) = s_bpPacks[k];
            if (k > 0) (alt_sku, alt_bpCount) = s_bpPacks[k - 1];
            return true;
        }
        if (!alwaysReturn) return false;
        (sku, bpCount) = s_bpPacks[^1];
        (alt_sku, alt_bpCount) = s_bpPacks[^2];
        return true;
    }

    public bool offerBpSkuForRobot(int robotId, out string sku, out int bpCount, out string alt_sku, out int alt_bpCount)
    {
        (sku, bpCount, alt_sku, alt_bpCount) = ("", 0, "", 0);
        var robot = getRobotMetadata(robotId);
        if (robot is null || blueprintCounts is null) return false;
        var held = blueprintCounts.getConsumedFootPrintCount(robot.robotCardType);
        var max = blueprintCounts.getMaxBpPrintCountForBuy(robot.robotCardType);
        return held < max && offerBp(max - held, out sku, out bpCount, out alt_sku, out alt_bpCount, false);
    }

    public bool offerBpSkuForGun(int gunId, out string sku, out int bpCount, out string alt_sku, out int alt_bpCount)
    {
        (sku, bpCount, alt_sku, alt_bpCount) = ("", 0, "", 0);
        var gun = getGunMetadata(gunId);
        if (gun is null || blueprintCounts is null) return false;
        var held = blueprintCounts.getConsumedFootPrintCount(gun.gunCardType);
        var max = blueprintCounts.getMaxBpPrintCountForBuy(gun.gunCardType);
        return held < max && offerBp(max - held, out sku, out bpCount, out alt_sku, out alt_bpCount, false);
    }

    public bool offerBpSkuForPowerup(PowerUpCardType type, out string sku, out int bpCount, out string alt_sku, out int alt_bpCount)
    {
        (sku, bpCount, alt_sku, alt_bpCount) = ("", 0, "", 0);
        if (blueprintCounts is null) return false;
        var (collected, required) = blueprintCounts.getUpgradeTuple(type);
        return collected < required && offerBp(required - collected, out sku, out bpCount, out alt_sku, out alt_bpCount, true);
    }

    public bool offerBpSkuForBooster(EquipCardType type, out string sku, out int bpCount, out string alt_sku, out int alt_bpCount)
    {
        (sku, bpCount, alt_sku, alt_bpCount) = ("", 0, "", 0);
        if (blueprintCounts is null) return false;
        var (collected, required) = blueprintCounts.getUpgradeTuple(type);
        return collected < required && offerBp(required - collected, out sku, out bpCount, out alt_sku, out alt_bpCount, true);
    }

    /// <summary>Whether an opened chest of this kind may be doubled by watching a video.</summary>
    public bool IsChestTypeAvailForRw(ChestType type)
    {
        var v = rewardedAdValue();
        var m = minExtraRewardCent;
        if (type == ChestType.WIN_SILVER && v >= 2f * m) return true;
        if (type == ChestType.WIN_GOLD && v >= 3f * m) return true;
        return Array.IndexOf(rwChestTypes, type) >= 0;
    }

    /// <summary>The blueprint factor of the first entry for the kind; 1 when it has none.</summary>
    public float getBpCoefForChestType(ChestType type)
    {
        foreach (var entry in chestBpCoefs)
        {
            if (entry.type == type) return entry.coef;
        }
        return 1f;
    }
}
