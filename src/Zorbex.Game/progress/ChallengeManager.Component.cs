using System.Text.Json;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Backend;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Progress;

/// <summary>
/// The running challenges: loaded from the shipped set (or the operator's replacement in the remote
/// configuration) when the home creates this component, bound to the saved record's trackers, and
/// read and claimed by the challenge screens.
/// </summary>
public sealed partial class ChallengeManager : Behaviour
{
    public const string ResourcePath = "challengeJSON/challenge";

    /// <summary>The remote configuration value whose JSON, when valid, replaces the shipped set.</summary>
    public const string RemoteConfigKey = "challengeJSON";

    public static ChallengeManager? instance;

    /// <summary>The loaded set; null when there is none.</summary>
    public ActiveChallengeList? activeChallengesList;

    /// <summary>The record the trackers live in; the running game's when not set.</summary>
    public UsrDbManager? db;

    /// <summary>The operator's replacement text; the remote configuration's when not set.</summary>
    public Func<string?>? remoteText;

    /// <summary>One for the run: the reader's description of the set's classes is worked out once, not at every load.</summary>
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    private UsrDbManager? record => db ?? UsrDbManager.instance;

    private static long nowTicks => RecordHooks.now().Ticks;

    protected override void Awake()
    {
        instance = this;
        getActiveChallenges();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Loading ------------------------------------------------------------------------------

    /// <summary>Loads the set (the operator's when valid, else the shipped one) and binds it to the record.</summary>
    public void getActiveChallenges()
    {
        activeChallengesList = null;
        var remote = (remoteText ?? readRemoteConfig)();
        if (!string.IsNullOrWhiteSpace(remote))
        {
            activeChallengesList = tryParse(remote, out var error);
            if (activeChallengesList is null)
                CsDebug.LogError("[ZORBEX] ChallengeManager-> the remote challenge set is not valid, the shipped one is used: " + error);
        }
        activeChallengesList ??= Json2ChallengeObject(getLocalChallengeContent());
        if (activeChallengesList is null || record is not { usrTable: not null } d) return;
        AddAllChallengeTrackers(activeChallengesList, d);
    }

    public static string? getLocalChallengeContent() => Resources.LoadText(ResourcePath);

    /// <summary>The parsed set; null for an empty, missing or unreadable text.</summary>
    public static ActiveChallengeList? Json2ChallengeObject(string? jsonString)
    {
        if (string.IsNullOrWhiteSpace(jsonString)) return null;
        var list = tryParse(jsonString, out var error);
        if (list is null) CsDebug.LogError("[ZORBEX] ChallengeManager-> the challenge set is not valid: " + error);
        return list;
    }

    /// <summary>
    /// Reads the shipped set once and drops it, so the reader's description of the set's classes and its code
    /// are ready before the home loads the set on the game thread. Any thread; nothing is kept but the reader's cache.
    /// </summary>
    internal static void readyReader()
    {
        if (getLocalChallengeContent() is { } text) _ = tryParse(text, out _);
    }

    private static ActiveChallengeList? tryParse(string text, out string error)
    {
        error = "";
        try
        {
            var list = JsonSerializer.Deserialize<ActiveChallengeList>(text, json);
            if (list is null) error = "empty";
            else
            {
                list.regularChallenges ??= new();
                list.sequentialChallenges ??= new();
                list.regularChallenges.RemoveAll(c => c is null);
                list.sequentialChallenges.RemoveAll(c => c is null);
            }
            return list;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static string? readRemoteConfig()
    {
        var config = MetaDataManager.instance?.remoteConfig ?? BackendServices.Current?.RemoteConfig;
        if (config is null) return null;
        var value = config.GetValue(RemoteConfigKey);
        return value.Source == ConfigValueSource.Static ? null : value.StringValue;
    }

    /// <summary>Binds every challenge to its trackers, regular ones first, and saves once.</summary>
    public static void AddAllChallengeTrackers(ActiveChallengeList list, UsrDbManager d)
    {
        foreach (var c in list.all) addTrackers(c, d.usrTable);
        d.Save();
    }

    private static void addTrackers(Challenge c, UsrTable t)
    {
        t.taskTrackers ??= new();
        t.rewardProgTrackers ??= new();
        foreach (var task in c.allTasks)
        {
            AddTracker(task, t, c.challengeID);
            var tracker = t.taskTrackers[task.trackerID];
            tracker.windowStart = c.start;
            tracker.windowEnd = c.end;
        }
        if (c.progress is { } p) AddTracker(p, t, c.challengeID);
    }

    /// <summary>
    /// The task's tracker is the first of the same challenge, kind and target (the object index is not
    /// part of it); a new one is appended when none is. Trackers are never removed, so indices hold.
    /// </summary>
    public static void AddTracker(ChallengeTask task, UsrTable t, int challengeID)
    {
        task.trackerID = -1;
        task.challengeID = challengeID;
        var i = t.taskTrackers.FindIndex(r => r.taskType == task.taskType && r.challengeID == challengeID && r.targetValue == task.targetValue);
        if (i < 0)
        {
            t.taskTrackers.Add(new TaskTracker
            {
                challengeID = challengeID, taskType = task.taskType, targetValue = task.targetValue, objIdx = task.objIdx,
            });
            i = t.taskTrackers.Count - 1;
        }
        task.trackerID = i;
    }

    public static void AddTracker(RewardProgress progress, UsrTable t, int challengeID)
    {
        progress.RewardProgTrackerID = -1;
        var i = t.rewardProgTrackers.FindIndex(r => r.challengeID == challengeID);
        if (i < 0)
        {
            t.rewardProgTrackers.Add(new RewardProgTracker { challengeID = challengeID });
            i = t.rewardProgTrackers.Count - 1;
        }
        progress.RewardProgTrackerID = i;
    }

    // ---- What the screens read -----------------------------------------------------------------

    public IEnumerable<Challenge> challenges => activeChallengesList?.all ?? [];

    public Challenge? challengeOf(ChallengeTask task) => challenges.FirstOrDefault(c => c.challengeID == task.challengeID);

    public TaskTracker? trackerOf(ChallengeTask task)
    {
        var list = record?.usrTable?.taskTrackers;
        return list is not null && task.trackerID >= 0 && task.trackerID < list.Count ? list[task.trackerID] : null;
    }

    public RewardProgTracker? rewardTrackerOf(Challenge challenge)
    {
        var list = record?.usrTable?.rewardProgTrackers;
        var i = challenge.progress?.RewardProgTrackerID ?? -1;
        return list is not null && i >= 0 && i < list.Count ? list[i] : null;
    }

    /// <summary>The challenge points collected.</summary>
    public int rewardProgressOf(Challenge challenge) => rewardTrackerOf(challenge)?.currentValue ?? 0;

    /// <summary>Time left of the window on the network clock; zero or less once it ended.</summary>
    public TimeSpan remaining(Challenge challenge) => TimeSpan.FromTicks(challenge.end - nowTicks);

    public bool hasStarted(Challenge challenge) => nowTicks >= challenge.start;

    public bool isRunning(Challenge challenge) => hasStarted(challenge) && remaining(challenge) > TimeSpan.Zero;

    public bool isComplete(ChallengeTask task) => trackerOf(task) is { } r && r.currentValue >= task.targetValue;

    /// <summary>Complete, not yet claimed, and its challenge running.</summary>
    public bool isClaimable(ChallengeTask task) =>
        trackerOf(task) is { isClaimed: false } r && r.currentValue >= task.targetValue && challengeOf(task) is { } c && isRunning(c);

    /// <summary>Pays the task once, then whatever of the ladder its points reach; saves. False when not claimable.</summary>
    public bool claim(ChallengeTask task)
    {
        if (!isClaimable(task) || record is not { } d || trackerOf(task) is not { } tracker) return false;
        tracker.isClaimed = true;
        switch (task.taskRewardType)
        {
            case ChallengeTask.TaskRewardType.gold:
                d.setEarnedGold(task.rewardAmount, "task");
                break;
            case ChallengeTask.TaskRewardType.credit:
                d.setEarnedCredit(task.rewardAmount, "task");
                break;
            case ChallengeTask.TaskRewardType.challengePoint:
                var points = d.usrTable.rewardProgTrackers.Find(r => r.challengeID == task.challengeID);
                if (points is not null)
                {
                    points.currentValue = UsrDbManager.saturatingAdd(points.currentValue, task.rewardAmount);
                    if (challengeOf(task) is { } c) payReachedRewards(c, d);
                }
                break;
        }
        d.Save();
        return true;
    }
}
