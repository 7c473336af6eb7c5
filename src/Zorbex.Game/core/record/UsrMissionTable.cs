namespace Zorbex.Game.Core.Record;

/// <summary>A daily mission. Its kinds are numbered unlike the challenge task kinds: never cast between them.</summary>
[Serializable]
public sealed class UsrMissionTable
{
    public enum MissionTypes
    {
        COMPLETE_X_BATTLE = 0,
        WALK_X = 1,
        FLY_X = 2,
        DEAL_X_DAMAGE = 3,
        DESTROY_X_ROBOT = 4,
        WIN_X_BATTLE = 5,
        CAPTURE_ENEMY_X_SEC = 6,
        SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC = 7,
        SINGLE_BATTLE_DEAL_X_DAMAGE = 8,
        SINGLE_BATTLE_DESTROY_X_ROBOT = 9,
        SINGLE_BATTLE_MOST_DAMAGE = 10,
        SINGLE_BATTLE_MOST_KILL = 11,
        UPGRADE_X_GUN = 12,
        UPGRADE_X_ROBOT = 13,
        WATCH_VIDEO = 14,
        FREE_REWARD = 15,
        LEVEL_UP = 16,
    }

    public MissionTypes mission;
    public int award;
    public int targetValue;
    public int currentValue;
    public bool isClaimed;

    public UsrMissionTable() { }

    /// <summary>The award is scaled by the design rate of the difficulty at the player's level.</summary>
    public UsrMissionTable(MissionTypes mission, int award, int targetValue, DAILY_MISSION_DIFFICULTY difficulty)
    {
        this.mission = mission;
        var rates = RecordHooks.missionRates(difficulty);
        if (rates is { Length: > 0 })
        {
            var level = UsrDbManager.instance?.usrTable?.level ?? 0;
            var rate = rates[Math.Clamp(level, 0, rates.Length - 1)];
            this.award = (int)Math.Truncate(award * rate);
        }
        this.targetValue = targetValue <= 1 ? 1 : targetValue;
    }

    public override string ToString() => mission + ", " + award + ", " + targetValue;
}
