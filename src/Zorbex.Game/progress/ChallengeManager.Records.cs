/*
 * Models the challenge set that is read from and written to JSON. An ActiveChallengeList holds
 * regular challenges, with one flat task list, and sequential ones, with tasks grouped by day;
 * both carry a RewardProgress with steps and a final reward. The base class Challenge offers
 * progress and allTasks, so other code can treat both kinds alike. Empty constructors leave the
 * field defaults for the reader to fill, while the others build new objects from values. Computed
 * properties are kept out of the text with JsonIgnore.
 */
using System.Text.Json.Serialization;

namespace Zorbex.Game.Progress;

// The challenge set as it is written in its JSON text: field names are the keys, enumerations their numbers.
public sealed partial class ChallengeManager
{
    /// <summary>One hour in ticks: a challenge's span is in hours.</summary>
    public const long TicksPerHour = 36_000_000_000L;

    /// <summary>
    /// The kinds sit in two lists of concrete types because Challenge is abstract: a single list of
    /// it would need a type marker in the text before the JSON reader could create its items.
    /// </summary>
    public sealed class ActiveChallengeList
    {
        public List<RegularChallenge> regularChallenges = new();
        public List<SequentialChallenge> sequentialChallenges = new();

        public ActiveChallengeList() { }

        /// <summary>
        /// Keeps the given lists themselves, not copies, so later changes to them show here too.
        /// </summary>
        public ActiveChallengeList(List<RegularChallenge> regularChallenges, List<SequentialChallenge> sequentialChallenges)
        {
            this.regularChallenges = regularChallenges;
            this.sequentialChallenges = sequentialChallenges;
        }

        /// <summary>Every challenge, regular ones first, each in list order.</summary>
        [JsonIgnore]
        public IEnumerable<Challenge> all => regularChallenges.Cast<Challenge>().Concat(sequentialChallenges);
    }

    public abstract class Challenge
    {
        public int challengeID;
        public string name = "";
        public string description = "";
        /// <summary>
        /// In hours. The long TicksPerHour makes end a 64-bit product: 48 hours give
        /// 1,728,000,000,000 ticks, far beyond an int.
        /// </summary>
        public int span;
        /// <summary>
        /// In ticks, the same unit as end.
        /// </summary>
        public long start;
        public string colorHex = "#A2D3FF";

        /// <summary>
        /// Draws no id, so a challenge read from text keeps the challengeID written there.
        /// </summary>
        protected Challenge() { }

        protected Challenge(string name, string description, int span, long start, string colorHex)
        {
            challengeID = GenID();
            this.name = name;
            this.description = description;
            this.span = span;
            this.start = start;
            this.colorHex = colorHex;
        }

        /// <summary>The end of the window: start plus span hours.</summary>
        [JsonIgnore]
        public long end => start + span * TicksPerHour;

        /// <summary>
        /// May be null when the text holds an explicit null, so callers check it first, as
        /// payReachedRewards does.
        /// </summary>
        [JsonIgnore]
        public abstract RewardProgress? progress { get; }

        /// <summary>Every task, a sequential challenge's day by day.</summary>
        [JsonIgnore]
        public abstract IEnumerable<ChallengeTask> allTasks { get; }

        /// <summary>
        /// Gives 1 to int.MaxValue - 1, so a drawn id never equals 0, the field's default, or -1,
        /// the default of ChallengeTask.challengeID.
        /// </summary>
        public static int GenID() => Random.Shared.Next(1, int.MaxValue);
    }

    public sealed class RegularChallenge : Challenge
    {
        public string imageRef = "";
        public List<ChallengeTask> tasks = new();
        public RewardProgress rewardProgress = new();

        public RegularChallenge() { }

        public RegularChallenge(string name, string description, string imageRef, int span, long start, string colorHex,
            List<ChallengeTask> tasks, RewardProgress rewardProgress) : base(name, description, span, start, colorHex)
        {
            this.imageRef = imageRef;
            this.tasks = tasks;
            this.rewardProgress = rewardProgress;
        }

        public override RewardProgress? progress => rewardProgress;

        /// <summary>
        /// An explicit null in the text replaces the empty default list, so it is read as no tasks.
        /// </summary>
        public override IEnumerable<ChallengeTask> allTasks => tasks ?? [];
    }

    public sealed class SequentialChallenge : Challenge
    {
        public List<SeqDay> seqDays = new();
        public RewardProgress rewardProgress = new();

        public SequentialChallenge() { }

        public SequentialChallenge(string name, string description, int span, long start, string colorHex,
            List<SeqDay> seqDays, RewardProgress rewardProgress) : base(name, description, span, start, colorHex)
        {
            this.seqDays = seqDays;
            this.rewardProgress = rewardProgress;
        }

        public override RewardProgress? progress => rewardProgress;

        /// <summary>
        /// Flattens the days in list order without sorting by dayIndex: days with 2 and 3 tasks
        /// give 5. Every listed day is included, whether or not it has begun, and a null day list
        /// or task list counts as empty.
        /// </summary>
        public override IEnumerable<ChallengeTask> allTasks => (seqDays ?? []).SelectMany(d => d.unlockedtasks ?? []);
    }

    public sealed class SeqDay
    {
        public int dayIndex;
        /// <summary>
        /// The spelling, with its small t, is also the JSON key, so a rename would stop existing
        /// texts from filling it.
        /// </summary>
        public List<ChallengeTask> unlockedtasks = new();

        public SeqDay() { }

        public SeqDay(int lockIndex, List<ChallengeTask> unlockedtasks)
        {
            dayIndex = lockIndex;
            this.unlockedtasks = unlockedtasks;
        }
    }

    public sealed partial class ChallengeTask
    {
        /// <summary>
        /// These numbers are what the text stores; give a new member an unused number and leave the
        /// others as they are.
        /// </summary>
        public enum TaskRewardType
        {
            gold = 0,
            credit = 1,
            challengePoint = 2,
        }

        public TaskType taskType;
        public TaskRewardType taskRewardType;
        public int rewardAmount;
        public int targetValue;
        /// <summary>
        /// Stays -1, as does challengeID, until other code assigns it; the constructors set
        /// neither.
        /// </summary>
        public int trackerID = -1;
        public int challengeID = -1;
        public int objIdx = -1;

        public ChallengeTask() { }

        public ChallengeTask(TaskType taskType, int target, TaskRewardType taskRewardType, int rewardAmount, int objIdx)
        {
            this.taskType = taskType;
            targetValue = target;
            this.taskRewardType = taskRewardType;
            this.rewardAmount = rewardAmount;
            this.objIdx = objIdx;
        }
    }

    public sealed class RewardProgress
    {
        public FinalReward finalReward = new();
        public List<RewardStep> rewardSteps = new();
        /// <summary>
        /// Starts at -1 like a task's trackerID, and the constructors leave it so.
        /// </summary>
        public int RewardProgTrackerID = -1;

        public RewardProgress() { }

        public RewardProgress(FinalReward finalReward, List<RewardStep> rewardSteps)
        {
            this.finalReward = finalReward;
            this.rewardSteps = rewardSteps;
        }
    }

    public sealed class RewardStep
    {
        /// <summary>
        /// A new member also needs its own case in grantStep, whose switch has no default.
        /// </summary>
        public enum StepRewardType
        {
            GOLD = 0,
            CREDIT = 1,
            GOLD_CHEST = 2,
            TASK_COMPLETION_CHEST = 3,
            LOOT_BOX = 4,
            PREMIUM = 5,
            BLUEPRINT = 6,
            PLATINIUM_CHEST = 7,
        }

        public StepRewardType rewardType;
        /// <summary>
        /// The unit follows rewardType: gold, credit, chests, premium days or blueprints.
        /// </summary>
        public int rewardAmount;
        /// <summary>
        /// Both the threshold and the key kept in paidStepPoints, so it identifies the step. Keep
        /// it distinct within a ladder and unchanged while the challenge runs.
        /// </summary>
        public int rewardPoint;

        /// <summary>Carried in the text only: what was paid is the saved record's (<see cref="RewardProgTracker.paidStepPoints"/>).</summary>
        public bool isClaimed;

        public RewardStep() { }

        /// <summary>
        /// The points come first here but last among the fields; both outer arguments are ints, so
        /// the compiler will not notice a swap.
        /// </summary>
        public RewardStep(int rewardPoint, StepRewardType rewardType, int rewardAmount)
        {
            this.rewardPoint = rewardPoint;
            this.rewardType = rewardType;
            this.rewardAmount = rewardAmount;
        }
    }

    public sealed class FinalReward
    {
        /// <summary>
        /// Numbered apart from StepRewardType: PLATINIUM_CHEST is 2 here and 7 there, so never cast
        /// between them.
        /// </summary>
        public enum FinalRewardType
        {
            ROBOT = 0,
            GUN = 1,
            PLATINIUM_CHEST = 2,
            PREMIUM = 3,
            BLUEPRINT = 4,
        }

        public FinalRewardType type;
        public int finalRewardIdx;
        /// <summary>
        /// The final reward is reached at this many points or more, independently of which steps
        /// were paid.
        /// </summary>
        public int finalRewardPoint;

        public FinalReward() { }

        public FinalReward(FinalRewardType type, int finalRewardIdx, int finalRewardPoint)
        {
            this.type = type;
            this.finalRewardIdx = finalRewardIdx;
            this.finalRewardPoint = finalRewardPoint;
        }
    }
}
