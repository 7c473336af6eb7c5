using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Progress;

/// <summary>
/// The free reward ladder: four rewards in a fixed order (silver, more silver, gold, a gold chest), one
/// step per rewarded video. The steps taken are kept in <see cref="UsrTable.freeRewardCnt"/>; the day's
/// mission draw starts the ladder again below <see cref="LevelTreshold"/>. The window opens by itself
/// once per process for a new player; otherwise from the home's button, the daily mission or a task.
/// </summary>
public sealed class FreeRewardPanelControl : Behaviour
{
    public const int StepCount = 4;

    /// <summary>Below this level the day's missions ask for the ladder and the day starts it again.</summary>
    public const int LevelTreshold = 200;

    /// <summary>Up to this level the window opens by itself (once per process) while steps are left.</summary>
    public const int AutoShowMaxLevel = 5;

    /// <summary>The source every grant of the ladder names.</summary>
    public const string Source = "freeReward";

    public int RewardSilverAmount1 = 50000;
    public int RewardSilverAmount2 = 80000;
    public int RewardGoldAmount = 50;
    public int RewardChestAmount = 1;

    /// <summary>The first ladder made; cleared when it is destroyed, so a reloaded home never reaches a dead one.</summary>
    public static FreeRewardPanelControl? instance;

    /// <summary>The window opened by itself in this process.</summary>
    public static bool isShowed;

    public GameObject? content;
    /// <summary>The chest screen, which the gold chest step opens.</summary>
    public GameObject? openChestPanelObj;
    public GameObject?[] collectButtons = [];
    public GameObject?[] claimedImages = [];
    public CanvasGroup?[] rewardCanvasGroups = [];
    public Text?[] rewardRewardTexts = [];
    public Text? countText;
    public Text? goldText;
    public Text? creditText;
    public Transform? GoldTextTransform;
    public Transform? CreditTextTransform;

    /// <summary>Steps taken, 0 to 4.</summary>
    public int claimedRewardIndex = StepCount;
    public int currentCredit, currentGold, newCredit, newGold;
    public int tmp;

    private static UsrDbManager? db => UsrDbManager.instance;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        UsrDbManager.onCreditValuesChanged += OnCreditValuesChanged;
        setCreditValues();
    }

    protected override void OnDisable()
    {
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        UsrDbManager.onCreditValuesChanged -= OnCreditValuesChanged;
    }

    protected override void Start()
    {
        claimedRewardIndex = stepsTaken();
        init(claimedRewardIndex);
        if (claimedRewardIndex >= StepCount || isShowed) return;
        if ((db?.usrTable.level ?? int.MaxValue) <= AutoShowMaxLevel) showHideContent(true);
        isShowed = true;
    }

    private static int stepsTaken() => Math.Clamp(db?.usrTable.freeRewardCnt ?? StepCount, 0, StepCount);

    /// <summary>True reloads the steps from the record and shows the window; false hides it.</summary>
    public void showHideContent(bool show)
    {
        if (!show)
        {
            content?.SetActive(false);
            return;
        }
        // Asked for while the ladder's object is hidden: the window needs it, and so does the video's listener.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        claimedRewardIndex = stepsTaken();
        setCreditValues();
        init(claimedRewardIndex);
        content?.SetActive(true);
    }

    public void exitButtonClick() => showHideContent(false);

    public void openChestPanel()
    {
        if (openChestPanelObj is { } screen)
        {
            if (screen.GetComponent<ChestOpenPanelControl>() is { } chests) chests.show();
            else screen.SetActive(true);
        }
        content?.SetActive(false);
    }

    /// <summary>A step's collect button: a video for this ladder when one is ready.</summary>
    public void collectRewardButtonClick()
    {
        showVideo();
        init(claimedRewardIndex);
    }

    public void showVideo()
    {
        if (RewardedAdHelper.instance is { IsDestroyed: false } ads && ads.isRewardedVideoAvailable()) ads.ShowRewardedVideo(InstanceId);
    }

    /// <summary>A completed video: pays the next step when it was this ladder's.</summary>
    public void applyRewardedVideo(int instanceId, string company)
    {
        if (instanceId != InstanceId || db is not { } d) return;
        var step = claimedRewardIndex;
        if (step is < 0 or >= StepCount) return;
        var t = d.usrTable;
        switch (step)
        {
            case 0:
                d.setEarnedCredit(RewardSilverAmount1, Source);
                break;
            case 1:
                d.setEarnedCredit(RewardSilverAmount2, Source);
                break;
            case 2:
                d.setEarnedGold(RewardGoldAmount, Source);
                break;
            default:
                t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, ChestType.WIN_GOLD, RewardChestAmount));
                LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = nameof(ChestType.WIN_GOLD), ["from"] = Source });
                break;
        }
        claimedRewardIndex = step + 1;
        t.freeRewardCnt = claimedRewardIndex;
        d.addMissionValue(UsrMissionTable.MissionTypes.FREE_REWARD, 1);
        d.addTaskValue(TaskType.FREE_REWARD, 1, -2);
        d.Save();
        init(claimedRewardIndex);
        RewardedAdHelper.countRewardedVideo("free_reward", company, "y");
        // The home's badge shows the steps left.
        MainMenuManager.instance?.doSmallButtonJobs();
        // The chest screen last: the chest and the step are saved before it takes the chest out to open it.
        if (step == StepCount - 1) openChestPanel();
    }

    public void OnCreditValuesChanged()
    {
        if (db is not { } d) return;
        newCredit = d.getAvailableCredit();
        newGold = d.getAvailableGold();
    }

    /// <summary>Draws the steps with <paramref name="taken"/> of them taken: those faded and ticked, the next one with its button.</summary>
    public void init(int taken)
    {
        initText();
        for (var i = 0; i < StepCount; i++)
        {
            if (at(rewardCanvasGroups, i) is { } group) group.Alpha = i < taken ? 0.45f : 1f;
            at(collectButtons, i)?.SetActive(i == taken);
            at(claimedImages, i)?.SetActive(i < taken);
        }
    }

    public void initText()
    {
        setText(at(rewardRewardTexts, 0), GLUtils.getKString(RewardSilverAmount1) + "\n" + str("SILVER"));
        setText(at(rewardRewardTexts, 1), GLUtils.getKString(RewardSilverAmount2) + "\n" + str("SILVER"));
        setText(at(rewardRewardTexts, 2), GLUtils.getKString(RewardGoldAmount) + "\n" + str("GOLD"));
        setText(at(rewardRewardTexts, 3), RewardChestAmount.ToString(CultureInfo.InvariantCulture) + "X\n" + str("Win Battle Gold Chest"));
        updateCountText();
    }

    public void updateCountText() => setText(countText, (StepCount - Math.Clamp(claimedRewardIndex, 0, StepCount)).ToString(CultureInfo.InvariantCulture));

    public void setCreditValues()
    {
        if (db is not { } d) return;
        newCredit = currentCredit = d.getAvailableCredit();
        newGold = currentGold = d.getAvailableGold();
        setText(creditText, amount(currentCredit));
        setText(goldText, amount(currentGold));
    }

    protected override void FixedUpdate() => stepBalances(Time.DeltaTime);

    /// <summary>One physics step of the counters while the window is shown: toward the balances, with a pulse now and then.</summary>
    internal void stepBalances(float dt)
    {
        if (content is not { ActiveSelf: true }) return;
        if (currentCredit != newCredit)
        {
            currentCredit += getIncSilverValue(newCredit - currentCredit);
            setText(creditText, amount(currentCredit));
            tmp++;
            if (tmp % 5 == 0 && CreditTextTransform) CreditTextTransform!.LocalScale = new Vector3(2f, 2f, 1f);
        }
        if (currentGold != newGold)
        {
            currentGold += getIncGoldValue(newGold - currentGold);
            setText(goldText, amount(currentGold));
            tmp++;
            if (tmp % 10 == 0 && GoldTextTransform) GoldTextTransform!.LocalScale = new Vector3(2f, 2f, 1f);
        }
        var k = Math.Clamp(8f * dt, 0f, 1f);
        easeBack(CreditTextTransform, k);
        easeBack(GoldTextTransform, k);
    }

    private static void easeBack(Transform? t, float k)
    {
        if (!t) return;
        var s = t!.LocalScale;
        if (Vector3.DistanceSquared(s, Vector3.One) < 1e-10f) return;
        t.LocalScale = Vector3.Lerp(s, Vector3.One, k);
    }

    /// <summary>The silver counter's step toward a difference: the header's steps, a difference of 0 counting as positive.</summary>
    public static int getIncSilverValue(int difference) => difference == 0 ? 1 : MainMenuManager.getIncValue(difference);

    public static int getIncGoldValue(int difference) => difference < 0 ? -1 : 1;

    // A zero balance reads "0", not an empty counter.
    private static string amount(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    private static T? at<T>(T?[] items, int i) where T : class => i < items.Length ? items[i] : null;

    private static void setText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static string str(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
