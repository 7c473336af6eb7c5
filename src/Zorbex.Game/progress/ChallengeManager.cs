namespace Zorbex.Game.Progress;

/// <summary>
/// The challenge kinds and the rows kept in the saved record; the component and the challenge set's
/// records live in the other parts of this class.
/// </summary>
public sealed partial class ChallengeManager
{
    public sealed partial class ChallengeTask
    {
        /// <summary>Numbered unlike the daily mission kinds: never cast between them.</summary>
        public enum TaskType
        {
            WALK_X = 0,
            FLY_X = 1,
            DEAL_X_DAMAGE = 2,
            DESTROY_X_ROBOT = 3,
            WIN_X_BATTLE = 4,
            CAPTURE_ENEMY_X_SEC = 5,
            SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC = 6,
            SINGLE_BATTLE_DEAL_X_DAMAGE = 7,
            SINGLE_BATTLE_DESTROY_X_ROBOT = 8,
            SINGLE_BATTLE_MOST_DAMAGE = 9,
            SINGLE_BATTLE_MOST_KILL = 10,
            UPGRADE_X_GUN = 11,
            UPGRADE_X_ROBOT = 12,
            WATCH_VIDEO = 13,
            FREE_REWARD = 14,
            LEVEL_UP = 15,
            COMPLETE_X_BATTLE = 16,
            WIN_X_BATTLE_ROW = 17,
            COMPLETE_X_SQUAD_BATTLE = 18,
            WIN_X_SQUAD_BATTLE = 19,
            COLLECT_X_BP_SQUAD_BATTLE = 20,
            EARN_X_GOLD_ASSAULT_MODE = 21,
            EARN_X_SILVER_ASSAULT_MODE = 22,
            BUY_X_GUN = 23,
            BUY_X_ROBOT = 24,
            MAKE_X_KILLASSIST = 25,
            PRODUCE_X_BP = 26,
            COLLECT_X_BP = 27,
            EARN_X_SP = 28,
            EARN_X_GOLD = 29,
            EARN_X_SILVER = 30,
            OPEN_X_CHEST = 31,
            SPEND_X_GOLD = 32,
            SPEND_X_CREDIT = 33,
            ACCELERATE_UPGRADE_X_TIMES = 34,
            MAKE_DOUBLE_KILL_BADGE_IN_BATTLE_X_TIMES = 35,
            MAKE_TRIPLE_KILL_BADGE_IN_BATTLE_X_TIMES = 36,
            MAKE_MECH_HUNTER_BADGE_IN_BATTLE_X_TIMES = 37,
            MAKE_DESTROYER_BADGE_IN_BATTLE_X_TIMES = 38,
            MAKE_UNSTOPPABLE_BADGE_IN_BATTLE_X_TIMES = 39,
            USE_X_POWERUP_Y_TIMES = 40,
            WIN_X_BATTLE_AND_BE_TOP_3 = 41,
            OPEN_X_GOLD_CHEST = 42,
            COMPLETE_X_BATTLE_ON_ASSAULT_MODE = 43,
            WIN_X_BATTLE_ON_ASSAULT_MODE = 44,
            USE_POWERUP_X_TIMES = 45,
            BUY_POWERUP = 46,
            DEAL_X_DAMAGE_WITH_LIGHT_ROBOT = 47,
            DEAL_X_DAMAGE_WITH_MEDIUM_ROBOT = 48,
            DEAL_X_DAMAGE_WITH_HEAVY_ROBOT = 49,
            LOGIN_ON_X_DAYS = 50,
            COMPLETE_X_DAILY_TASK = 51,
            TAKE_X_DAMAGE = 52,
            ACTIVATE_X_BOOSTER = 53,
        }
    }

    /// <summary>Progress of one challenge task; never capped at its target.</summary>
    [Serializable]
    public sealed class TaskTracker
    {
        public ChallengeTask.TaskType taskType;
        public int challengeID;
        public int currentValue;
        public int targetValue;
        public bool isClaimed;
        public int objIdx;

        /// <summary>
        /// The owning challenge's window in ticks, written at every load; reports outside it are not
        /// counted. An end of 0 (a tracker no load has stamped yet) counts always.
        /// </summary>
        public long windowStart;

        public long windowEnd;

        public bool isInWindow(long nowTicks) => windowEnd == 0 || (nowTicks >= windowStart && nowTicks < windowEnd);
    }

    /// <summary>Progress of one challenge's reward ladder and which of its rewards were paid.</summary>
    [Serializable]
    public sealed class RewardProgTracker
    {
        public int challengeID;
        public int currentValue;

        /// <summary>The <c>rewardPoint</c> of every step already paid; a step is paid once.</summary>
        public List<int> paidStepPoints = new();

        public bool isFinalPaid;
    }
}
