using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;
using Zorbex.Protocol.Backend;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Core.Record;

// A finished (or left) match written into the record: totals, bests, the last-five ring, the current
// level's statistics, missions and tasks, the first-battle chest, the event's progress and the ping mark.
public partial class UsrDbManager
{
    public const int MaxLevel = 103;
    public const int HistoryLength = 5;
    public const int MaxBadPingMatchCount = 3;
    public const string LastActiveEventIdKey = "lastActiveEventId";

    // The games service's ids of the match and level achievements.
    public const string FirstMatchAchievement = GameAchievements.FirstMatch;
    public const string FiveKillsAchievement = GameAchievements.FiveKills;
    public const string Level1Achievement = GameAchievements.Level1;
    public const string Level20Achievement = GameAchievements.Level20;

    /// <summary>Writes one match into the record without saving; the caller saves when it wants.</summary>
    public void writeMatch(MatchOutcome o)
    {
        var t = usrTable;
        ensureHistory(t);
        var e = o.activeEvent;
        if (o.isMatchFinished)
        {
            if (o.isVictory)
            {
                t.lvlWinCount++;
                t.totalWinCount++;
                t.totalWinDamage += o.damage;
                t.totalWinKillCount = saturatingAdd(t.totalWinKillCount, o.kills);
                t.last5WinCount[t.avgIndex] = 1;
                addMissionValue(MissionTypes.WIN_X_BATTLE, 1);
                addTaskValue(TaskType.WIN_X_BATTLE, 1, -2);
                addTaskValue(TaskType.WIN_X_SQUAD_BATTLE, o.isSquadMatch ? 1 : 0, -2);
                addTaskValue(TaskType.WIN_X_BATTLE_ROW, 1, -2);
                addTaskValue(TaskType.WIN_X_BATTLE_AND_BE_TOP_3, o.isTop3Damage ? 1 : 0, -2);
                addTaskValue(TaskType.WIN_X_BATTLE_ON_ASSAULT_MODE, o.isAssault ? 1 : 0, -2);
                // The win-chest window runs on the network clock; a win before it is synced waits for it.
                if (RecordHooks.timeSynced()) t.WinChestWinCount++;
                else t.winChestWaitingWinCount++;
            }
            else
            {
                t.totalLoseDamage += o.damage;
                t.totalLoseKillCount = saturatingAdd(t.totalLoseKillCount, o.kills);
                t.last5WinCount[t.avgIndex] = 0;
                // A defeat breaks the row of victories.
                addTaskValue(TaskType.WIN_X_BATTLE_ROW, 0, -2);
            }

            // The first lost match of a new player earns a chest, once per run.
            if (t.totalPlayCount == 0 && !o.isVictory && o.isFirstMatchOfRun)
            {
                t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, ChestType.TASKS_SERIES, 1));
                RecordHooks.logEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = "TASKS_SERIES", ["from"] = "firstBattleReward" });
            }

            t.totalPlayCount++;
            t.lvlPlayCount++;
            RecordHooks.setUserProperty("TotalPlayCount", t.totalPlayCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

            if (e is not null)
            {
                e.isJoined = true;
                Prefs.SetString(LastActiveEventIdKey, e.event_id);
                Prefs.Save();
                e.done_target = saturatingAdd(e.done_target, eventProgress(e.target_type, o));
            }
        }

        t.lvlDamage += o.damage;
        t.lvlKillCount = saturatingAdd(t.lvlKillCount, o.kills);
        t.lvlMaxDamage = Math.Max(t.lvlMaxDamage, o.damage);
        t.last5DamageCount[t.avgIndex] = o.damage;
        t.last5KillCount[t.avgIndex] = o.kills;
        t.last5BattleHours[t.avgIndex] = o.hoursSinceFirstStart;
        t.dieCount = saturatingAdd(t.dieCount, o.deaths);
        t.totalKillCount = saturatingAdd(t.totalKillCount, o.kills);
        t.maxDamageCount = Math.Max(t.maxDamageCount, o.damage);
        t.maxKillCount = Math.Max(t.maxKillCount, o.kills);
        t.avgIndex = t.avgIndex + 1 > HistoryLength - 1 ? 0 : t.avgIndex + 1;

        if (o.isMatchFinished)
        {
            if (t.totalPlayCount == 1) unlockAchievement(FirstMatchAchievement);
            if (o.kills > 4) unlockAchievement(FiveKillsAchievement);

            var capture = (int)MathF.Floor(o.captureTime);
            var walked = (int)MathF.Floor(o.walkDistance);
            var flown = (int)MathF.Floor(o.flyDistance);
            addMissionValue(MissionTypes.COMPLETE_X_BATTLE, 1);
            addMissionValue(MissionTypes.CAPTURE_ENEMY_X_SEC, capture);
            addMissionValue(MissionTypes.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, capture);
            addMissionValue(MissionTypes.DEAL_X_DAMAGE, o.damage);
            addMissionValue(MissionTypes.DESTROY_X_ROBOT, o.kills);
            addMissionValue(MissionTypes.SINGLE_BATTLE_DEAL_X_DAMAGE, o.damage);
            addMissionValue(MissionTypes.SINGLE_BATTLE_DESTROY_X_ROBOT, o.kills);
            addMissionValue(MissionTypes.WALK_X, walked);
            addMissionValue(MissionTypes.FLY_X, flown);

            addTaskValue(TaskType.COMPLETE_X_BATTLE, 1, -2);
            addTaskValue(TaskType.COMPLETE_X_SQUAD_BATTLE, o.isSquadMatch ? 1 : 0, -2);
            addTaskValue(TaskType.CAPTURE_ENEMY_X_SEC, capture, -2);
            addTaskValue(TaskType.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, capture, -2);
            addTaskValue(TaskType.DEAL_X_DAMAGE, o.damage, -2);
            addTaskValue(TaskType.DESTROY_X_ROBOT, o.kills, -2);
            addTaskValue(TaskType.SINGLE_BATTLE_DEAL_X_DAMAGE, o.damage, -2);
            addTaskValue(TaskType.SINGLE_BATTLE_DESTROY_X_ROBOT, o.kills, -2);
            addTaskValue(TaskType.WALK_X, walked, -2);
            addTaskValue(TaskType.FLY_X, flown, -2);
            addTaskValue(TaskType.USE_POWERUP_X_TIMES, o.usedPuCount, -2);
            addTaskValue(TaskType.MAKE_X_KILLASSIST, o.assists, -2);
            addTaskValue(TaskType.COLLECT_X_BP, o.collectedBpCount, -2);
            addTaskValue(TaskType.COLLECT_X_BP_SQUAD_BATTLE, o.isSquadMatch ? o.collectedBpCount : 0, -2);
            addTaskValue(TaskType.EARN_X_GOLD, o.earnedGold, -2);
            addTaskValue(TaskType.EARN_X_GOLD_ASSAULT_MODE, o.isAssault ? o.earnedGold : 0, -2);
            addTaskValue(TaskType.EARN_X_SILVER, o.earnedCredit, -2);
            addTaskValue(TaskType.EARN_X_SILVER_ASSAULT_MODE, o.isAssault ? o.earnedCredit : 0, -2);
            addTaskValue(TaskType.EARN_X_SP, o.sessionScore, -2);
            addTaskValue(TaskType.DEAL_X_DAMAGE_WITH_LIGHT_ROBOT, o.robotClass == 0 ? o.damage : 0, -2);
            addTaskValue(TaskType.DEAL_X_DAMAGE_WITH_MEDIUM_ROBOT, o.robotClass == 1 ? o.damage : 0, -2);
            addTaskValue(TaskType.DEAL_X_DAMAGE_WITH_HEAVY_ROBOT, o.robotClass == 2 ? o.damage : 0, -2);
            addTaskValue(TaskType.COMPLETE_X_BATTLE_ON_ASSAULT_MODE, o.isAssault ? 1 : 0, -2);
            addTaskValue(TaskType.TAKE_X_DAMAGE, o.damageTaken, -2);
            addTaskValue(TaskType.MAKE_DOUBLE_KILL_BADGE_IN_BATTLE_X_TIMES, o.doubleKillBadges, -2);
            addTaskValue(TaskType.MAKE_TRIPLE_KILL_BADGE_IN_BATTLE_X_TIMES, o.tripleKillBadges, -2);
            addTaskValue(TaskType.MAKE_MECH_HUNTER_BADGE_IN_BATTLE_X_TIMES, o.hunterBadges, -2);
            addTaskValue(TaskType.MAKE_DESTROYER_BADGE_IN_BATTLE_X_TIMES, o.destroyerBadges, -2);
            addTaskValue(TaskType.MAKE_UNSTOPPABLE_BADGE_IN_BATTLE_X_TIMES, o.unstoppableBadges, -2);
            foreach (var (powerup, uses) in o.powerupUses.OrderBy(p => p.Key)) addTaskValue(TaskType.USE_X_POWERUP_Y_TIMES, uses, powerup);
        }

        if (!o.isSquadMatch)
            t.badPingMatchCount = Math.Clamp(t.badPingMatchCount + (o.isBadPing ? 1 : -1), 0, MaxBadPingMatchCount);
    }

    /// <summary>What the match adds to an event of <paramref name="targetType"/>; squad kinds count only squad matches.</summary>
    public static int eventProgress(string targetType, MatchOutcome o) => targetType switch
    {
        "solo_kill" when !o.isSquadMatch => o.kills,
        "solo_match" when !o.isSquadMatch => 1,
        "solo_win" when !o.isSquadMatch && o.isVictory => 1,
        "squad_kill" when o.isSquadMatch => o.kills,
        "squad_match" when o.isSquadMatch => 1,
        "squad_win" when o.isSquadMatch && o.isVictory => 1,
        _ => 0,
    };

    /// <summary>
    /// Hundredths of a level that the match's gold or experience are worth, from the player's level on.
    /// Worked in whole numbers, so no progress is lost to rounding; a premium member's counts twice
    /// and an event's experience multiplier other than 1 scales it.
    /// </summary>
    public int getLevelProc(int gold, int xp, float eventXp = 1f)
    {
        var steps = MetaDataManager.instance?.levelPointList ?? [];
        if (steps.Length == 0) return 0;
        var i = Math.Min(Math.Max(usrTable.level, 0), steps.Length - 1);
        long amount = steps[i].type == LevelPointTable.LevelPointType.GOLD ? gold : xp;
        if (amount <= 0) return 0;
        long wholeSteps = 0;
        long partNumerator = 0, partDenominator = 1;
        while (i < steps.Length)
        {
            var value = steps[i].value;
            if (value <= 0) break;
            if (amount >= value)
            {
                amount -= value;
                wholeSteps++;
                i++;
                continue;
            }

            partNumerator = amount;
            partDenominator = value;
            break;
        }

        // Hundredths as an exact fraction: (whole + part) × 100 × premium × event.
        decimal hundredths = (wholeSteps * 100m) + (partNumerator * 100m / partDenominator);
        if (isPremiumUser()) hundredths *= 2;
        if (eventXp != 1f) hundredths *= (decimal)eventXp;
        return (int)Math.Min(Math.Floor(hundredths), int.MaxValue);
    }

    /// <summary>Adds the match's level progress; true when the level rose. The level stops at 103.</summary>
    public bool updatePlayerLevel(int gold, int xp, float eventXp = 1f)
    {
        var t = usrTable;
        var total = (long)getLevelProc(gold, xp, eventXp) + Math.Max(t.levelProc, 0);
        var levels = (int)Math.Min(total / 100, int.MaxValue);
        var before = t.level;
        t.level = Math.Min(t.level + levels, MaxLevel);
        addMissionValue(MissionTypes.LEVEL_UP, levels);
        addTaskValue(TaskType.LEVEL_UP, levels, -2);
        // Reached, not only landed on: a match worth several levels can pass level 20 without stopping there.
        if (before < 1 && t.level >= 1) unlockAchievement(Level1Achievement);
        if (before < 20 && t.level >= 20) unlockAchievement(Level20Achievement);
        t.levelProc = (int)(total % 100);
        if (levels <= 0) return false;
        var text = t.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RecordHooks.setUserProperty("currentLevel", text);
        RecordHooks.logEvent("currentLevel", new Dictionary<string, object> { ["value"] = t.level });
        return true;
    }

    /// <summary>Unlocks an achievement of the games service when the player is signed in to it; the service keeps each once.</summary>
    public static void unlockAchievement(string achievementId)
    {
        if (gamesService is not { IsAuthenticated: true } games) return;
        CsDebug.Log("[ZORBEX] UsrDbManager-> unlocking achievement " + achievementId);
        // The service reports its own failures; an achievement missed now is unlocked again next time it is earned.
        _ = games.UnlockAchievementAsync(achievementId);
    }

    /// <summary>Clears the statistics of the level just left.</summary>
    public void resetLevelIstatistics()
    {
        var t = usrTable;
        t.lvlWinCount = t.lvlPlayCount = t.lvlKillCount = t.lvlMaxDamage = 0;
        t.lvlDamage = 0;
    }

    // Old or repaired records may hold rings of another length or an index outside them.
    private static void ensureHistory(UsrTable t)
    {
        if (t.last5WinCount is not { Length: HistoryLength }) t.last5WinCount = new int[HistoryLength];
        if (t.last5DamageCount is not { Length: HistoryLength }) t.last5DamageCount = new int[HistoryLength];
        if (t.last5KillCount is not { Length: HistoryLength }) t.last5KillCount = new int[HistoryLength];
        if (t.last5BattleHours is not { Length: HistoryLength }) t.last5BattleHours = new int[HistoryLength];
        if (t.avgIndex is < 0 or >= HistoryLength) t.avgIndex = 0;
    }
}
