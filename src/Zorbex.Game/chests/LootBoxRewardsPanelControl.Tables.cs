/*
 * Holds the weighted prize tables and draws kinds, amounts and items from them.
 * prepareSupriseRewardPosibilies turns each row's weight into a slice of whole numbers and leaves
 * the totals in sumWeight and sumPremiumWeight. getARandomReward then draws a number below the
 * total, and rowAt finds the row that owns it. drawAmount and chooseItems settle how much of what
 * the prize is. The tables have to be prepared before the first draw, because rowAt fails on an
 * empty list.
 */
using Zorbex.Engine;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Chests;

// The reward tables and the draws from them.
public sealed partial class LootBoxRewardsPanelControl
{
    /// <summary>
    /// The weight is the width of the row's slice, so its chance is weight divided by the table's
    /// total. Both min and max can be drawn.
    /// </summary>
    private readonly record struct Row(RewardType type, int weight, int min, int max, int xVal);

    /// <summary>
    /// These weights add up to 287, so the first silver row comes up in 31 of 287 draws. A changed
    /// weight shifts the chance of each other row too.
    /// </summary>
    private static readonly Row[] s_supriseRows =
    [
        new(RewardType.SILVER, 31, 100000, 200000, 1),
        new(RewardType.SILVER, 21, 150000, 400000, 1),
        new(RewardType.SILVER, 11, 300000, 500000, 1),
        new(RewardType.GOLD, 31, 50, 150, 1),
        new(RewardType.GOLD, 11, 100, 200, 1),
        new(RewardType.SILVER_CHEST, 26, 2, 5, 1),
        new(RewardType.BRONZE_CHEST, 26, 2, 7, 1),
        new(RewardType.GOLD_CHEST, 26, 1, 3, 1),
        new(RewardType.BOOSTER_BP, 26, 5, 10, 1),
        new(RewardType.POWERUP_BP, 26, 5, 10, 1),
        new(RewardType.GUN_BP, 26, 5, 9, 1),
        new(RewardType.ROBOT_BP, 26, 5, 9, 1),
    ];

    // One table per count of bought boxes: none, one, two, and three or more. Each purchase moves the
    // player to richer cards.
    private static readonly Row[][] s_premiumRows =
    [
        [
            new(RewardType.GOLD, 21, 750, 1000, 1), new(RewardType.GOLD, 6, 1000, 1000, 1),
            new(RewardType.ROBOT_BP, 21, 100, 100, 2), new(RewardType.ROBOT_BP, 6, 150, 150, 4),
            new(RewardType.GUN_BP, 21, 100, 100, 2), new(RewardType.GUN_BP, 6, 150, 150, 4),
            new(RewardType.POWERUP_BP, 26, 100, 100, 2),
            new(RewardType.PREMIUM, 21, 30, 30, 2), new(RewardType.PREMIUM, 6, 60, 60, 4),
            new(RewardType.PLATIN_CHEST, 16, 1, 1, 1), new(RewardType.PLATIN_CHEST, 11, 2, 2, 2), new(RewardType.PLATIN_CHEST, 6, 3, 3, 3),
        ],
        [
            new(RewardType.GOLD, 26, 2000, 2000, 1), new(RewardType.GOLD, 26, 4000, 4000, 2),
            new(RewardType.ROBOT_BP, 21, 200, 200, 2), new(RewardType.ROBOT_BP, 6, 300, 300, 3),
            new(RewardType.GUN_BP, 21, 200, 200, 2), new(RewardType.GUN_BP, 6, 300, 300, 3),
            new(RewardType.POWERUP_BP, 21, 200, 200, 2),
            new(RewardType.PREMIUM, 16, 60, 60, 2), new(RewardType.PREMIUM, 11, 90, 90, 3), new(RewardType.PREMIUM, 6, 120, 120, 4),
            new(RewardType.PLATIN_CHEST, 16, 2, 2, 1), new(RewardType.PLATIN_CHEST, 11, 4, 4, 2), new(RewardType.PLATIN_CHEST, 6, 6, 6, 3),
        ],
        [
            new(RewardType.GOLD, 16, 4000, 4000, 1), new(RewardType.GOLD, 11, 8000, 8000, 2),
            new(RewardType.ROBOT_BP, 21, 200, 200, 1), new(RewardType.ROBOT_BP, 6, 400, 400, 2),
            new(RewardType.GUN_BP, 21, 200, 200, 1), new(RewardType.GUN_BP, 6, 400, 400, 2),
            new(RewardType.POWERUP_BP, 21, 200, 200, 1),
            new(RewardType.PREMIUM, 16, 120, 120, 2), new(RewardType.PREMIUM, 11, 180, 180, 3), new(RewardType.PREMIUM, 6, 240, 240, 4),
            new(RewardType.PLATIN_CHEST, 16, 4, 4, 1), new(RewardType.PLATIN_CHEST, 11, 8, 8, 2), new(RewardType.PLATIN_CHEST, 6, 12, 12, 3),
        ],
        [
            new(RewardType.GOLD, 16, 6000, 6000, 1), new(RewardType.GOLD, 11, 12000, 12000, 2),
            new(RewardType.ROBOT_BP, 26, 300, 300, 1), new(RewardType.GUN_BP, 26, 300, 300, 1),
            new(RewardType.POWERUP_BP, 21, 300, 300, 1),
            new(RewardType.PREMIUM, 11, 180, 180, 2), new(RewardType.PREMIUM, 6, 360, 360, 4),
            new(RewardType.PLATIN_CHEST, 16, 7, 7, 1), new(RewardType.PLATIN_CHEST, 11, 15, 15, 2),
        ],
    ];

    /// <summary>A uniform integer from <c>min</c> to <c>max</c>, both included.</summary>
    public static Func<int, int, int> uniform = (min, max) => GameRandom.Shared.Range(min, max + 1);

    /// <summary>The store product of the premium cards by the count of boxes already bought.</summary>
    public static string premiumSkuFor(int boughtPremiumLootCount) => boughtPremiumLootCount switch
    {
        0 => "bundle_001",
        1 => "bundle_002",
        2 => "bundle_003",
        _ => "bundle_004",
    };

    public void prepareSupriseRewardPosibilies()
    {
        // Totals and lists are cleared together: slices built on an old total would no longer
        // start at 0, and old rows would stay in the draw.
        sumWeight = 0;
        sumPremiumWeight = 0;
        supriseRewardRandoms.Clear();
        suprisePremiumRewardRandoms.Clear();
        foreach (var r in s_supriseRows)
            supriseRewardRandoms.Add(new SupriseRewardRandom(r.type, GetWeight(r.weight - 1), new RewardWeight(r.min, r.max), r.xVal));
        var bought = UsrDbManager.instance?.usrTable.boughtPremiumLootCount ?? 0;
        // The clamp keeps later purchases on the last table: a count of 5 uses index 3.
        // premiumSkuFor steps at the same counts, so a table added here needs its product there.
        var table = s_premiumRows[Math.Clamp(bought, 0, s_premiumRows.Length - 1)];
        foreach (var r in table)
            suprisePremiumRewardRandoms.Add(new SupriseRewardRandom(r.type, GetPremiumWeight(r.weight - 1), new RewardWeight(r.min, r.max), r.xVal));
    }

    /// <summary>
    /// Hands out the next free slice and moves the total past it. The caller passes weight - 1
    /// because both ends belong to the slice: weights 31 and 21 give 0 to 30 and 31 to 51, and the
    /// total becomes 52.
    /// </summary>
    public RewardWeight GetWeight(int max)
    {
        var w = new RewardWeight(sumWeight, sumWeight + max);
        sumWeight += max + 1;
        return w;
    }

    /// <summary>
    /// Same slicing as GetWeight on a separate total, so the premium slices start at 0 as well.
    /// </summary>
    public RewardWeight GetPremiumWeight(int max)
    {
        var w = new RewardWeight(sumPremiumWeight, sumPremiumWeight + max);
        sumPremiumWeight += max + 1;
        return w;
    }

    public SupriseRewardRandom getARandomReward(bool isPremium)
    {
        var table = isPremium ? suprisePremiumRewardRandoms : supriseRewardRandoms;
        var sum = isPremium ? sumPremiumWeight : sumWeight;
        // The upper bound is included, hence sum - 1: a total of 287 draws from 0 to 286.
        return rowAt(table, uniform(0, sum - 1));
    }

    /// <summary>The first row whose slice holds <paramref name="r"/>.</summary>
    public static SupriseRewardRandom rowAt(IReadOnlyList<SupriseRewardRandom> table, int r)
    {
        foreach (var row in table)
            if (row.weightMinMax.contains(r)) return row;
        // Reached when no slice holds the number, such as one past the total; the last row then
        // stands in. An empty table throws here.
        return table[^1];
    }

    /// <summary>A drawn amount: round figures when the row gives a range (a fixed amount stays as it is).</summary>
    public static int drawAmount(RewardWeight range)
    {
        // Rounding goes down, yet no range in these tables falls below its minimum, since each
        // minimum is itself a round figure. A new range starting at 120 could yield 100.
        var amount = uniform(range.min, range.max);
        // Fixed amounts skip rounding because it would change them: 180 premium days would become
        // 150.
        return range.min == range.max ? amount : roundAmount(amount);
    }

    /// <summary>
    /// The step grows with the amount: 137 becomes 100, 1999 becomes 1000 and 187654 becomes
    /// 180000. Amounts up to 50 stay exact, which keeps small chest and blueprint counts as drawn.
    /// </summary>
    public static int roundAmount(int amount) => amount switch
    {
        >= 10001 => amount / 10000 * 10000,
        >= 1001 => amount / 1000 * 1000,
        >= 51 => amount / 50 * 50,
        _ => amount,
    };

    /// <summary>The item of a drawn prize: a card kind for power-ups and boosters, a design id near the player's level for guns and robots.</summary>
    public static int chooseItems(RewardType type)
    {
        // Players above level 50 draw as if at 50, and a missing record counts as level 0.
        var level = Math.Min(UsrDbManager.instance?.usrTable.level ?? 0, 50);
        var meta = MetaDataManager.instance;
        return type switch
        {
            RewardType.POWERUP_BP => uniform(0, 8),
            RewardType.BOOSTER_BP => uniform(0, 7),
            RewardType.GUN_BP => pick(meta?.guns.Where(g => g.hasBluePrints).Select(g => (g.id, g.level)), level),
            RewardType.ROBOT_BP => pick(meta?.robots.Where(r => r.hasBluePrints).Select(r => (r.id, r.level)), level),
            _ => -1,
        };
    }

    /// <summary>
    /// Picks evenly among the designs within six levels of the player: level 20 allows 14 to 26,
    /// level 3 allows 0 to 9. If none lies in that span, the whole list is used, and -1 means there
    /// was nothing to pick from.
    /// </summary>
    private static int pick(IEnumerable<(int id, int level)>? rows, int level)
    {
        var all = rows?.ToList() ?? [];
        if (all.Count == 0) return -1;
        var near = all.Where(r => r.level >= Math.Max(level - 6, 0) && r.level <= level + 6).ToList();
        var from = near.Count > 0 ? near : all;
        return from[uniform(0, from.Count - 1)].id;
    }
}
