using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home;

/// <summary>
/// Points the player at one next upgrade of the robot taken into battle: an attribute or a fitted
/// gun, by its own silver estimates against the silver held. It only lights hint markers and names
/// the gun; the upgrade panels own the real prices and jobs.
/// </summary>
public sealed class UpgradeItemRecommender : Behaviour
{
    public enum RobotUpgradeType
    {
        NONE = 0,
        HEALTH = 1,
        SPEED = 2,
        FUEL = 3,
        HEAT = 4,
        REPAIR = 5,
    }

    /// <summary>A fitted gun that could be upgraded.</summary>
    public sealed class gunpdateItem
    {
        public int gunId;
        public int mounthIndex;
        public int level;
        public int price;
    }

    /// <summary>An attribute of the robot that could be upgraded.</summary>
    public sealed class robotUpdateItem
    {
        public RobotUpgradeType type;
        public int level;
    }

    /// <summary>Lower levels first. Equal levels compare equal, so a stable sort keeps the listing order.</summary>
    public sealed class GunLevelBasedComparer : IComparer<gunpdateItem>
    {
        public int Compare(gunpdateItem? x, gunpdateItem? y) => (x?.level ?? 0).CompareTo(y?.level ?? 0);
    }

    public sealed class LevelBasedComparer : IComparer<robotUpdateItem>
    {
        public int Compare(robotUpdateItem? x, robotUpdateItem? y) => (x?.level ?? 0).CompareTo(y?.level ?? 0);
    }

    /// <summary>The highest level a candidate may stand at to be recommended.</summary>
    public const int MaxRecommendedLevel = 8;

    /// <summary>The recommender the hangar holds; the upgrade screens ask it through here.</summary>
    public static UpgradeItemRecommender? instance;

    /// <summary>Instance id of the recommended gun, -1 for none; the gun slots mark it.</summary>
    public static int recommendedGunId = -1;

    public GameObject?[] upgradeGun1Tips = [];
    public GameObject?[] upgradeGun2Tips = [];
    public GameObject?[] upgradeGun3Tips = [];
    public GameObject?[] upgradeGun4Tips = [];
    public GameObject?[] upgradeRobot1Tips = [];
    public GameObject?[] upgradeRobot2Tips = [];
    public GameObject?[] upgradeRobot3Tips = [];
    public GameObject?[] upgradeRobot4Tips = [];
    public GameObject?[] upgradeRobot5Tips = [];

    public float basePrice;
    public int gunCost;
    public int robotCost;
    public readonly List<gunpdateItem> gunUpgradelist = new();
    public readonly List<robotUpdateItem> robotUpdateItems = new();

    /// <summary>Design rows; tests point these at their own.</summary>
    public static Func<int, GunTable?> gunLookup = id => MetaDataManager.instance?.getGunMetadata(id);
    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);

    private static UsrDbManager? db => UsrDbManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Recommend()
    {
        if (db is not { } d || d.usrTable.tutorialLevel <= 4 || !HangarControl.currentRobotTip) return;
        var robotTip = HangarControl.currentRobotTip!;
        robotTip.SetActive(false);
        resetObjs();
        basePrice = 0f;
        var robot = d.getUsrRobotTableByCurrentId();
        if (robot is null) return;
        gunCost = 0;
        robotCost = 0;
        getGunRecommend(robot, true, robotTip);
        getRobotRecommend(robot, true, robotTip);
        if (gunCost < robotCost)
        {
            getGunRecommend(robot, false, robotTip);
            getRobotRecommend(robot, false, robotTip);
        }
        else
        {
            getRobotRecommend(robot, false, robotTip);
            getGunRecommend(robot, false, robotTip);
        }
    }

    /// <summary>Hides every marker; the gun named and the robot-list hint stay as they are.</summary>
    public void resetRecommend() => resetObjs();

    public void resetObjs()
    {
        foreach (var tips in new[] { upgradeRobot1Tips, upgradeRobot2Tips, upgradeRobot3Tips, upgradeRobot4Tips, upgradeRobot5Tips, upgradeGun1Tips, upgradeGun2Tips, upgradeGun3Tips, upgradeGun4Tips })
            show(tips, false);
    }

    public void getGunRecommend(UsrRobotTable robot, bool onlyPrice, GameObject? robotTip)
    {
        var d = db!;
        var guns = d.getUsrGunListByRobotId(robot.id);
        gunUpgradelist.Clear();
        recommendedGunId = -1;
        var gunGift = d.GetActiveGiftByType(UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT);
        foreach (var gun in guns)
        {
            if (d.getTimedJobForGun(gun.i) is not null || gunLookup(gun.gI) is not { } design) continue;
            gunUpgradelist.Add(new gunpdateItem { gunId = gun.i, mounthIndex = gun.mI, level = gun.uV, price = estimateGunPrice(design, gun.uV, gunGift?.value) });
        }
        if (gunUpgradelist.Count == 0) return;
        stableSort(gunUpgradelist, new GunLevelBasedComparer());
        foreach (var item in gunUpgradelist)
        {
            if (item.level > MaxRecommendedLevel) continue;
            if (onlyPrice)
            {
                gunCost = item.price;
                return;
            }
            basePrice += item.price;
            if (basePrice < d.getAvailableCredit())
            {
                robotTip?.SetActive(true);
                show(gunTips(item.mounthIndex), true);
                recommendedGunId = item.gunId;
                return;
            }
        }
    }

    public void getRobotRecommend(UsrRobotTable robot, bool onlyPrice, GameObject? robotTip)
    {
        var d = db!;
        var design = robotLookup(robot.robotId);
        robotUpdateItems.Clear();
        if (design is null) return;
        for (var job = 0; job < 5; job++)
        {
            var type = (RobotUpgradeType)(job + 1);
            if (d.getTimedJobForRobot(robot.id, job) is not null) continue;
            if (type == RobotUpgradeType.REPAIR && design.repairTime < 10f) continue;
            robotUpdateItems.Add(new robotUpdateItem { type = type, level = levelOf(robot, type) });
        }
        if (robotUpdateItems.Count == 0) return;
        if (robotUpdateItems.Exists(i => i.level > 0)) stableSort(robotUpdateItems, new LevelBasedComparer());
        var robotGift = d.GetActiveGiftByType(UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT);
        foreach (var item in robotUpdateItems)
        {
            var price = estimateRobotPrice(design.upgradePrice, item.type, item.level, robotGift?.value);
            if (item.level > MaxRecommendedLevel) continue;
            if (onlyPrice)
            {
                robotCost = price;
                return;
            }
            basePrice += price;
            if (basePrice < d.getAvailableCredit())
            {
                robotTip?.SetActive(true);
                show(robotTips(item.type), true);
                return;
            }
        }
    }

    /// <summary>
    /// The recommender's silver estimate of a gun's next upgrade: half the design price per level
    /// to reach, a hundredfold for gold-priced guns, less a running discount (percent).
    /// </summary>
    public static int estimateGunPrice(GunTable design, int level, float? discountPercent)
    {
        var p = (int)MathF.Floor(design.price * 0.5f * (level + 1));
        if (design.priceType == PriceType.GOLD) p *= 100;
        if (discountPercent is { } v) p = (int)MathF.Floor((100f - v) / 100f * p);
        return p;
    }

    /// <summary>
    /// The recommender's silver estimate of an attribute's next upgrade: the attribute's share of the
    /// design upgrade price grown by that share per level held, in steps of 5000 above 5000, times
    /// 1.5; a discount (percent) is taken off and the result kept in steps of 1000 above 1000.
    /// </summary>
    public static int estimateRobotPrice(int upgradePrice, RobotUpgradeType type, int level, float? discountPercent)
    {
        var k = coefOf(type);
        var p = k * upgradePrice;
        for (var i = 0; i < level; i++) p += k * p;
        if (p > 5000f) p = MathF.Floor(p / 5000f) * 5000f;
        var price = (int)MathF.Floor(p * 1.5f);
        if (discountPercent is { } v)
        {
            price = (int)MathF.Floor((100f - v) / 100f * price);
            if (price > 1000) price = price / 1000 * 1000;
        }
        return price;
    }

    public static float coefOf(RobotUpgradeType type) => type switch
    {
        RobotUpgradeType.HEALTH => 0.4f,
        RobotUpgradeType.FUEL => 0.3f,
        RobotUpgradeType.SPEED or RobotUpgradeType.HEAT or RobotUpgradeType.REPAIR => 0.35f,
        _ => 0f,
    };

    private static int levelOf(UsrRobotTable robot, RobotUpgradeType type) => type switch
    {
        RobotUpgradeType.HEALTH => robot.healthUpgrade,
        RobotUpgradeType.SPEED => robot.speedUpgrade,
        RobotUpgradeType.FUEL => robot.fuelUpgrade,
        RobotUpgradeType.HEAT => robot.heatUpgrade,
        RobotUpgradeType.REPAIR => robot.repairUpgrade,
        _ => 0,
    };

    private GameObject?[] gunTips(int mount) => mount switch
    {
        0 => upgradeGun1Tips,
        1 => upgradeGun2Tips,
        2 => upgradeGun3Tips,
        3 => upgradeGun4Tips,
        _ => [],
    };

    private GameObject?[] robotTips(RobotUpgradeType type) => type switch
    {
        RobotUpgradeType.HEALTH => upgradeRobot1Tips,
        RobotUpgradeType.SPEED => upgradeRobot2Tips,
        RobotUpgradeType.FUEL => upgradeRobot3Tips,
        RobotUpgradeType.HEAT => upgradeRobot4Tips,
        RobotUpgradeType.REPAIR => upgradeRobot5Tips,
        _ => [],
    };

    private static void show(GameObject?[]? tips, bool active)
    {
        if (tips is null) return;
        foreach (var tip in tips) if (tip) tip!.SetActive(active);
    }

    // List.Sort is not stable; equal levels keep the order they were listed in.
    private static void stableSort<T>(List<T> list, IComparer<T> comparer)
    {
        var sorted = list.OrderBy(x => x, comparer).ToList();
        list.Clear();
        list.AddRange(sorted);
    }
}
