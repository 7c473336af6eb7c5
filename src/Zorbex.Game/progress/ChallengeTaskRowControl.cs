using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using ChallengeTask = Zorbex.Game.Progress.ChallengeManager.ChallengeTask;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Progress;

/// <summary>
/// One challenge task: its reward, title and progress from the saved tracker, and its go, claim or
/// claimed look. Claiming goes through the challenge manager, which pays the task and whatever of the
/// ladder its points reach, once.
/// </summary>
public sealed class ChallengeTaskRowControl : Behaviour
{
    /// <summary>The screens a task's go button can lead to.</summary>
    public enum GoTarget
    {
        None,
        Battle,
        Robots,
        Guns,
        Chests,
        Store,
        PowerUps,
        Boosters,
        Production,
        FreeReward,
        Missions,
    }

    public const string ClaimOpenState = "MissionRowClaimOpen";
    public const string ClaimAnimState = "MissionRowClaimAnim";

    public ChallengeTask? task;
    public Text? rewardText, titleText, targetText;
    public Image? targetFill;

    /// <summary>The reward's picture, from <see cref="rewardSprites"/> by the task's reward kind (none: the template's).</summary>
    public Image? rewardImage;

    public List<Sprite?> rewardSprites = new();
    public GameObject? claimButton, goButton, targetPanel, claimedImg;
    public Animator? anim;
    public bool canClaim;

    /// <summary>The manager the row reads and claims through; the running one when not set.</summary>
    public ChallengeManager? manager;

    /// <summary>Told after a claim paid, for the panel to show the new points and ladder.</summary>
    public Action<ChallengeTaskRowControl>? claimed;

    /// <summary>Where the go button leads; the home shell when not set.</summary>
    public Action<GoTarget>? go;

    private ChallengeManager? m => manager ?? ChallengeManager.instance;

    public void init(ChallengeTask task)
    {
        this.task = task;
        refresh();
    }

    public void refresh()
    {
        if (task is null) return;
        var tracker = m?.trackerOf(task);
        var current = tracker?.currentValue ?? 0;
        var c = CultureInfo.InvariantCulture;
        write(rewardText, "+" + task.rewardAmount.ToString(c));
        if (rewardImage is not null && (int)task.taskRewardType < rewardSprites.Count && rewardSprites[(int)task.taskRewardType] is { } sprite)
        {
            rewardImage.Sprite = sprite;
            rewardImage.Color = Color.White;
        }
        // Not capped: a count past the target shows as it is.
        write(targetText, current.ToString(c) + "/" + task.targetValue.ToString(c));
        if (targetFill is not null) targetFill.FillAmount = task.targetValue > 0 ? Math.Clamp(current / (float)task.targetValue, 0f, 1f) : 1f;
        if (titleText is not null)
        {
            titleText.Value = titleOf(task);
            titleText.Alignment = MultiLangManager.AlignText(TextAnchor.MiddleLeft);
        }
        if (tracker is { isClaimed: true })
        {
            if (anim is not null) anim.Enabled = false;
            show(claimed: true, claim: false, go: false, target: false);
            canClaim = false;
        }
        else if (current >= task.targetValue && m?.isClaimable(task) == true)
        {
            show(claimed: false, claim: true, go: false, target: false);
            canClaim = true;
        }
        else
        {
            // Complete but the challenge not running: nothing to take, the progress stays in view.
            show(claimed: false, claim: false, go: goTargetOf(task.taskType) != GoTarget.None, target: true);
            canClaim = false;
        }
        // Without its progress line the title stands in the row's middle.
        if (titleText?.GameObject.GetComponent<RectTransform>() is { } title)
            title.AnchoredPosition = new System.Numerics.Vector2(title.AnchoredPosition.X, targetPanel is { ActiveSelf: true } ? -8f : -22f);
    }

    /// <summary>Whether the task waits to be claimed, for the panel to draw the eye to it.</summary>
    public bool isReadyToClaim => canClaim;

    public void playClaimOpen()
    {
        if (anim is null) return;
        VariableFramerateControl.highFrameRateDelay = 1f;
        anim.Enabled = true;
        anim.Play(ClaimOpenState, 0, 0f);
    }

    public void OnClaimButtonClick()
    {
        if (task is null || !canClaim || m is not { } manager) return;
        canClaim = false;
        // A second row on a shared tracker that was claimed elsewhere pays nothing and only shows it.
        if (!manager.claim(task))
        {
            refresh();
            return;
        }
        claimedImg?.SetActive(true);
        claimButton?.SetActive(false);
        targetPanel?.SetActive(false);
        VariableFramerateControl.highFrameRateDelay = 1f;
        if (anim is not null)
        {
            anim.Enabled = true;
            anim.Play(ClaimAnimState, 0, 0f);
        }
        Invoke(nameof(refresh), 0.5f);
        claimed?.Invoke(this);
    }

    public void goButtonClick()
    {
        if (task is null) return;
        var target = goTargetOf(task.taskType);
        if (target == GoTarget.None) return;
        if (go is not null) go(target);
        else Home.MainMenuManager.instance?.goToChallengeTask(target);
    }

    /// <summary>Where each kind of task is played.</summary>
    public static GoTarget goTargetOf(TaskType kind) => kind switch
    {
        TaskType.UPGRADE_X_GUN or TaskType.BUY_X_GUN => GoTarget.Guns,
        TaskType.UPGRADE_X_ROBOT or TaskType.BUY_X_ROBOT or TaskType.ACCELERATE_UPGRADE_X_TIMES => GoTarget.Robots,
        TaskType.OPEN_X_CHEST or TaskType.OPEN_X_GOLD_CHEST => GoTarget.Chests,
        TaskType.SPEND_X_GOLD or TaskType.SPEND_X_CREDIT => GoTarget.Store,
        TaskType.BUY_POWERUP or TaskType.USE_POWERUP_X_TIMES or TaskType.USE_X_POWERUP_Y_TIMES => GoTarget.PowerUps,
        TaskType.ACTIVATE_X_BOOSTER => GoTarget.Boosters,
        TaskType.PRODUCE_X_BP => GoTarget.Production,
        TaskType.FREE_REWARD or TaskType.WATCH_VIDEO => GoTarget.FreeReward,
        TaskType.COMPLETE_X_DAILY_TASK => GoTarget.Missions,
        // Coming back on another day is the only way to play it.
        TaskType.LOGIN_ON_X_DAYS => GoTarget.None,
        _ => GoTarget.Battle,
    };

    /// <summary>The task's title in the loaded language, its target written in.</summary>
    public static string titleOf(ChallengeTask task)
    {
        var target = task.targetValue.ToString(CultureInfo.InvariantCulture);
        switch (task.taskType)
        {
            case TaskType.SINGLE_BATTLE_MOST_DAMAGE:
            case TaskType.SINGLE_BATTLE_MOST_KILL:
                return text(keyOf(task.taskType));
            case TaskType.WALK_X:
            case TaskType.FLY_X:
                if (MultiLangManager.instance?.LoadedLang != "English") return format(keyOf(task.taskType), target);
                // In English the distance carries its own unit, so the title's word for metres goes.
                var title = format(keyOf(task.taskType), GLUtils.GetDistanceString(task.targetValue));
                return string.Join(' ', title.Replace(text("METERS"), "", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries));
            default:
                return format(keyOf(task.taskType), target);
        }
    }

    /// <summary>The title's key: the mission titles where a daily mission says the same, the challenge's own otherwise.</summary>
    public static string keyOf(TaskType kind) => kind switch
    {
        TaskType.WIN_X_BATTLE => "WIN_X_BATTLES",
        TaskType.WATCH_VIDEO => "WATCH_X_VIDEO",
        TaskType.FREE_REWARD => "COLLECT_X_FREE_REWARDS",
        TaskType.LEVEL_UP => "GAIN_X_LEVEL",
        <= TaskType.COMPLETE_X_BATTLE => kind.ToString(),
        _ => "ch_" + kind,
    };

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static string format(string key, string target)
    {
        var f = text(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, f, target);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder shows as written rather than failing the panel.
            return f;
        }
    }

    private void show(bool claimed, bool claim, bool go, bool target)
    {
        claimedImg?.SetActive(claimed);
        claimButton?.SetActive(claim);
        goButton?.SetActive(go);
        targetPanel?.SetActive(target);
    }

    private static void write(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }
}
