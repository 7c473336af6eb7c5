using Zorbex.Engine;
using Zorbex.Game.Core.Record;
using static Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Progress;

/// <summary>
/// Draws the day's easy, medium and hard missions from the templates of the player's level band.
/// Each difficulty walks its band's templates in order from a random start, so the two missions of
/// one difficulty drawn in a day are never the same template.
/// </summary>
public static class DailyMissionRecommender
{
    public const string MismatchedArrays = "Values array and weight array length should be equal...";

    /// <summary>The last template taken of each difficulty; -1 until the first draw of the process.</summary>
    public static int easyTaskIndex = -1;
    public static int mediumTaskIndex = -1;
    public static int hardTaskIndex = -1;

    /// <summary>A random integer from 0 to 999999; tests give their own sequence.</summary>
    public static Func<int> randomInt = () => GameRandom.Shared.Range(0, 1_000_000);

    public static UsrMissionTable getEasyTask(int level)
    {
        const DAILY_MISSION_DIFFICULTY d = DAILY_MISSION_DIFFICULTY.EASY;
        UsrMissionTable[] rows = level switch
        {
            <= 5 =>
            [
                new(COMPLETE_X_BATTLE, 15, 2, d),
                new(WALK_X, 15, getWR([1000, 1500]), d),
                new(UPGRADE_X_GUN, getWR([15, 16]), 1, d),
                new(UPGRADE_X_ROBOT, getWR([15, 16]), 1, d),
                new(FLY_X, 15, getWR([750, 1000]), d),
            ],
            <= 10 =>
            [
                new(COMPLETE_X_BATTLE, 8, getWR([3, 4]), d),
                new(WALK_X, 8, getWR([1500, 2000, 2500], [40, 50, 60]), d),
                new(UPGRADE_X_GUN, getWR([8, 9]), 1, d),
                new(UPGRADE_X_ROBOT, getWR([8, 9]), 1, d),
                new(FLY_X, 8, getWR([1000, 1250, 1500], [40, 50, 60]), d),
            ],
            _ =>
            [
                new(COMPLETE_X_BATTLE, getWR([7, 8, 9], [25, 35, 40]), getWR([3, 4, 5], [25, 35, 40]), d),
                new(WALK_X, getWR([7, 8, 9], [25, 35, 40]), getWR([2500, 3000], [40, 60]), d),
                new(UPGRADE_X_GUN, getWR([8, 9]), 2, d),
                new(UPGRADE_X_ROBOT, getWR([8, 9]), 2, d),
                new(FLY_X, getWR([7, 8, 9], [25, 35, 40]), getWR([2000, 2500], [40, 60]), d),
            ],
        };
        return getWR(rows, d);
    }

    public static UsrMissionTable getMiddleTask(int level)
    {
        const DAILY_MISSION_DIFFICULTY d = DAILY_MISSION_DIFFICULTY.MEDIUM;
        int award() => getWR([20, 23, 25]);
        UsrMissionTable[] rows = level switch
        {
            <= 5 =>
            [
                new(DEAL_X_DAMAGE, award(), getWR([350000, 375000, 400000]), d),
                new(DESTROY_X_ROBOT, award(), getWR([9, 10]), d),
                new(WIN_X_BATTLE, award(), 2, d),
            ],
            <= 10 =>
            [
                new(DEAL_X_DAMAGE, award(), getWR([400000, 450000, 500000]), d),
                new(DESTROY_X_ROBOT, award(), getWR([15, 17, 19]), d),
                new(WIN_X_BATTLE, award(), getWR([2, 3]), d),
                new(CAPTURE_ENEMY_X_SEC, award(), getWR([35, 40]), d),
            ],
            <= 20 =>
            [
                new(DEAL_X_DAMAGE, award(), getWR([600000, 650000, 700000]), d),
                new(DESTROY_X_ROBOT, award(), getWR([22, 24, 25]), d),
                new(WIN_X_BATTLE, award(), getWR([3, 4]), d),
                new(CAPTURE_ENEMY_X_SEC, award(), getWR([55, 60]), d),
            ],
            <= 30 =>
            [
                new(DEAL_X_DAMAGE, award(), getWR([800000, 850000, 900000]), d),
                new(DESTROY_X_ROBOT, award(), getWR([32, 35, 38]), d),
                new(WIN_X_BATTLE, award(), getWR([4, 5]), d),
                new(CAPTURE_ENEMY_X_SEC, award(), getWR([75, 85]), d),
            ],
            _ =>
            [
                new(DEAL_X_DAMAGE, award(), getWR([900000, 950000, 1000000]), d),
                new(DESTROY_X_ROBOT, award(), getWR([41, 44, 47]), d),
                new(WIN_X_BATTLE, award(), getWR([4, 5]), d),
                new(CAPTURE_ENEMY_X_SEC, award(), getWR([90, 105]), d),
            ],
        };
        return getWR(rows, d);
    }

    public static UsrMissionTable getHardTask(int level)
    {
        const DAILY_MISSION_DIFFICULTY d = DAILY_MISSION_DIFFICULTY.HARD;
        int award() => getWR([42, 45, 52]);
        UsrMissionTable[] rows = level switch
        {
            <= 5 =>
            [
                new(SINGLE_BATTLE_DEAL_X_DAMAGE, award(), getWR([200000, 250000, 300000]), d),
                new(SINGLE_BATTLE_MOST_DAMAGE, award(), 1, d),
                new(SINGLE_BATTLE_MOST_KILL, award(), 1, d),
            ],
            <= 10 =>
            [
                new(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, award(), getWR([20, 25]), d),
                new(SINGLE_BATTLE_DEAL_X_DAMAGE, award(), getWR([300000, 350000, 375000]), d),
                new(SINGLE_BATTLE_MOST_DAMAGE, award(), 1, d),
                new(SINGLE_BATTLE_MOST_KILL, award(), 1, d),
                new(SINGLE_BATTLE_DEAL_X_DAMAGE, getWR([85, 95, 105]), getWR([550000, 600000, 650000]), d),
            ],
            <= 25 =>
            [
                new(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, award(), getWR([25, 30]), d),
                new(SINGLE_BATTLE_DEAL_X_DAMAGE, award(), getWR([500000, 550000, 600000]), d),
                new(SINGLE_BATTLE_DESTROY_X_ROBOT, award(), getWR([7, 9, 11]), d),
                new(SINGLE_BATTLE_MOST_DAMAGE, award(), 1, d),
            ],
            _ =>
            [
                new(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, award(), getWR([30, 35]), d),
                new(SINGLE_BATTLE_DEAL_X_DAMAGE, award(), getWR([800000, 900000, 950000]), d),
                new(SINGLE_BATTLE_DESTROY_X_ROBOT, award(), getWR([10, 11, 12]), d),
                new(SINGLE_BATTLE_MOST_DAMAGE, award(), 1, d),
                new(SINGLE_BATTLE_MOST_KILL, award(), 1, d),
            ],
        };
        return getWR(rows, d);
    }

    /// <summary>One of the values, each as likely as its weight.</summary>
    public static int getWR(int[] valuesArr, int[] weightsArr)
    {
        if (valuesArr.Length != weightsArr.Length) throw new ArgumentException(MismatchedArrays);
        return valuesArr[chooseIndex(weightsArr)];
    }

    /// <summary>One of the values, all equally likely.</summary>
    public static int getWR(int[] valuesArr) => getWR(valuesArr, Enumerable.Repeat(100, valuesArr.Length).ToArray());

    /// <summary>
    /// The next template of the difficulty's rotation. The index wraps once it reaches the band's count
    /// or more: a start drawn for a larger band, or a level that moved into a smaller one, never
    /// indexes past the templates at hand.
    /// </summary>
    public static UsrMissionTable getWR(UsrMissionTable[] rows, DAILY_MISSION_DIFFICULTY difficulty)
    {
        if (easyTaskIndex < 0) easyTaskIndex = randomInt() % 5;
        if (mediumTaskIndex < 0) mediumTaskIndex = randomInt() % 4;
        if (hardTaskIndex < 0) hardTaskIndex = randomInt() % 5;
        int next(int i) => i + 1 >= rows.Length ? 0 : i + 1;
        switch (difficulty)
        {
            case DAILY_MISSION_DIFFICULTY.EASY: return rows[easyTaskIndex = next(easyTaskIndex)];
            case DAILY_MISSION_DIFFICULTY.MEDIUM: return rows[mediumTaskIndex = next(mediumTaskIndex)];
            default: return rows[hardTaskIndex = next(hardTaskIndex)];
        }
    }

    /// <summary>
    /// The weighted index: r is drawn below the sum of the weights and the first index whose running
    /// total reaches r is taken (so a zero weight can still come up when r is 0); 0 when none does.
    /// </summary>
    public static int chooseIndex(int[] weightsArr)
    {
        var sum = 0;
        foreach (var w in weightsArr) sum += w;
        if (sum <= 0) return 0;
        var r = randomInt() % sum;
        var total = 0;
        for (var i = 0; i < weightsArr.Length; i++)
        {
            total += weightsArr[i];
            if (total >= r) return i;
        }
        return 0;
    }
}
