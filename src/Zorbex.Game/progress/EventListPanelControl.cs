using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// The event list: the upcoming events and the ended ones the player took part in, one row each, and the
/// details of the selected one (factors, goal, reward, and once ended its result). An ended event is
/// settled when it is shown: a task event from the game's own count, a leaderboard event from the back
/// end's rank and award; a won event pays once.
/// </summary>
public sealed partial class EventListPanelControl : Behaviour
{
    public const string LeaderboardTarget = "leaderboard";
    public const string NoTarget = "none";

    private const float RefreshSeconds = 0.25f;
    private const float ScrollDelaySeconds = 0.2f;

    public GameObject? eventTogglePrefab;
    public ToggleGroup? toggleGroup;
    public RectTransform? listContent;
    public ScrollRect? scrollRect;
    public GameObject? loadingPanel;
    public GameObject? claimedRewardsPanel;
    public GameObject? detailsPanel;
    public GameObject? noEventsPanel;
    public GameObject? battleBonusRewardsPanel;
    public GameObject? mGoldPanel;
    public GameObject? mSilverPanel;
    public GameObject? mXpPanel;
    public GameObject? taskRewardsPanel;
    public GameObject? progressPanel;
    public GameObject? chestRewardPanel;
    public GameObject? earned_chestRewardPanel;
    public GameObject? goldRewardPanel;
    public GameObject? earned_goldRewardPanel;
    public GameObject? premiumRewardPanel;
    public GameObject? earned_premiumRewardPanel;
    public Image? chestImage;
    public Image? earned_chestImage;
    public Text? nameText;
    public Text? descText;
    public Text? startDateText;
    public Text? durationText;
    public Text? remainingText;
    public Text? mGoldText;
    public Text? mSilverText;
    public Text? mXpText;
    public Text? taskNameText;
    public Text? rewardText;
    public Text? earned_rewardText;
    public Text? goldRewardText;
    public Text? earned_goldRewardText;
    public Text? premiumDayText;
    public Text? earned_premiumDayText;
    public Text? progressTitleText;
    public Text? progressText;
    public Color taskDoneColor = new(0.35f, 0.9f, 0.4f);
    public Color taskInProgressColor = new(1f, 0.75f, 0.25f);

    /// <summary>The chest pictures ("chests/chest2" silver, "chests/chest3" gold); set by the screen's layout.</summary>
    public static Func<string, Sprite?> chestSprite = _ => null;

    public readonly List<EventToggleControl> eventToggles = [];
    public long selectedEventStartTime;
    public bool isSelectedEventEnded;

    /// <summary>The event to select when the list is next built; set by the event button.</summary>
    public string selectedEventId = "";

    /// <summary>The event whose details show, or none.</summary>
    public EventTable? shownEvent;

    public float lastRefTime;

    protected override void OnEnable() => prepareEventList();

    /// <summary>Builds the rows and selects one: the event asked for, else the next to start, else the last.</summary>
    public void prepareEventList()
    {
        foreach (var row in eventToggles)
        {
            row.GameObject.SetActive(false);
            Destroy(row.GameObject);
        }
        eventToggles.Clear();
        shownEvent = null;
        claimedRewardsPanel?.SetActive(false);
        detailsPanel?.SetActive(false);
        if (UsrDbManager.instance is not { } db || eventTogglePrefab is null || listContent is null) return;
        foreach (var e in listed(db.usrTable.events, EventManager.GetActiveEvent(), NistDate.DeviceNow))
        {
            var obj = Instantiate(eventTogglePrefab, listContent.Transform);
            obj.SetActive(true);
            var row = obj.GetComponent<EventToggleControl>() ?? obj.AddComponent<EventToggleControl>();
            row.init(e, this, toggleGroup);
            eventToggles.Add(row);
        }
        noEventsPanel?.SetActive(eventToggles.Count == 0);
        if (eventToggles.Count == 0) return;
        if (selectedEventId.Length == 0)
        {
            var now = NistDate.DeviceNow;
            var next = eventToggles.Where(r => r._event!.getStartDate() >= now).OrderBy(r => r._event!.getStartDate()).FirstOrDefault();
            select(next ?? eventToggles[^1]);
            return;
        }
        if (eventToggles.FirstOrDefault(r => r._event!.event_id == selectedEventId) is { } asked)
        {
            selectedEventId = "";
            select(asked);
        }
    }

    /// <summary>
    /// The listed events in start order (equal starts keep the stored order): not the running one, and of
    /// the ended ones only those the player joined.
    /// </summary>
    public static List<EventTable> listed(IEnumerable<EventTable> events, EventTable? running, DateTime deviceNow) =>
        events.OrderBy(e => e.getStartDate())
            .Where(e => !(e.getEndDate() < deviceNow && !e.isJoined) && !(running is not null && e.event_id == running.event_id))
            .ToList();

    private void select(EventToggleControl row)
    {
        if (row.toggle is { } t)
        {
            if (t.IsOn) onToggleValueChanged(row._event!);
            else t.IsOn = true;
        }
        else onToggleValueChanged(row._event!);
        _scrollRow = row;
        _scrollAt = Time.GameTime + ScrollDelaySeconds;
    }

    // The row to scroll to once the list has laid out, and when.
    private EventToggleControl? _scrollRow;
    private float _scrollAt;

    private void scrollTo(EventToggleControl row)
    {
        if (row.IsDestroyed || listContent is null || scrollRect?.GetComponent<RectTransform>() is not { } view) return;
        if (row.GetComponent<RectTransform>() is not { } target) return;
        Canvas.ForceUpdateCanvases();
        // The row's top to the view's top, the horizontal position left as it is.
        var contentTop = view.FromRect(listContent, new System.Numerics.Vector2(0f, listContent.Rect.YMax)).Y;
        var rowTop = view.FromRect(target, new System.Numerics.Vector2(0f, target.Rect.YMax)).Y;
        listContent.AnchoredPosition = new System.Numerics.Vector2(listContent.AnchoredPosition.X, contentTop - rowTop);
        scrollRect.StopMovement();
    }

    protected override void Update()
    {
        var t = Time.GameTime;
        if (_scrollRow is { } row && t >= _scrollAt)
        {
            _scrollRow = null;
            scrollTo(row);
        }
        if (t - lastRefTime < RefreshSeconds) return;
        lastRefTime = t;
        if (shownEvent is null || !remainingText) return;
        var now = EventManager.networkNow;
        remainingText!.Value = now.Ticks < selectedEventStartTime ? GLUtils.getLongTimeStr(new DateTime(selectedEventStartTime) - now) : "--";
    }

    /// <summary>Fills the details for one event; an ended one is settled here.</summary>
    public void onToggleValueChanged(EventTable e)
    {
        shownEvent = e;
        detailsPanel?.SetActive(true);
        foreach (var g in (GameObject?[])[taskRewardsPanel, battleBonusRewardsPanel, chestRewardPanel, earned_chestRewardPanel,
                     goldRewardPanel, earned_goldRewardPanel, premiumRewardPanel, earned_premiumRewardPanel, progressPanel, claimedRewardsPanel])
            g?.SetActive(false);
        mGoldPanel?.SetActive(e.m_gold != 1f);
        mSilverPanel?.SetActive(e.m_silver != 1f);
        mXpPanel?.SetActive(e.m_xp != 1f);
        battleBonusRewardsPanel?.SetActive(e.m_gold != 1f || e.m_silver != 1f || e.m_xp != 1f);

        set(nameText, e.title);
        set(descText, e.desc);
        set(startDateText, EventToggleControl.dateText(e.getStartDate()));
        set(durationText, durationOf(e.duration));
        set(remainingText, "--");
        selectedEventStartTime = e.getStartDate().Ticks;
        isSelectedEventEnded = e.getEndDate() < EventManager.networkNow;
        set(mGoldText, factor(e.m_gold));
        set(mSilverText, factor(e.m_silver));
        set(mXpText, factor(e.m_xp));
        if (e.target_type == NoTarget) return;

        taskRewardsPanel?.SetActive(true);
        var leaderboard = e.target_type == LeaderboardTarget;
        set(taskNameText, goalText(e));
        if (isSelectedEventEnded) showResult(e, leaderboard);
        showReward(e.award_type, e.award_count, e.vip_day);
    }

    /// <summary>The goal: the "event_" + target_type format filled with top_lba or min_target.</summary>
    public static string goalText(EventTable e)
    {
        var format = localized("event_" + e.target_type);
        var n = e.target_type == LeaderboardTarget ? e.top_lba : e.min_target;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, n);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private void showResult(EventTable e, bool leaderboard)
    {
        progressPanel?.SetActive(true);
        set(progressTitleText, localized(leaderboard ? "YOUR RANK" : "PROGRESS"));
        if (leaderboard)
        {
            if (e.done_target == 0)
            {
                set(progressText, "--");
                getRanking(e);
                return;
            }
            showRank(e, e.done_target);
            return;
        }
        set(progressText, e.done_target.ToString(CultureInfo.InvariantCulture) + "/" + e.min_target.ToString(CultureInfo.InvariantCulture));
        if (e.done_target < e.min_target)
        {
            color(progressText, taskInProgressColor);
            return;
        }
        color(progressText, taskDoneColor);
        e.isSuccess = true;
        claimRewards(e);
    }

    private void showReward(string awardType, int awardCount, int vipDay)
    {
        switch (awardType)
        {
            case "chest_silver" or "chest_gold":
            {
                var silver = awardType == "chest_silver";
                var sprite = chestSprite(silver ? "chests/chest2" : "chests/chest3");
                var label = awardCount.ToString(CultureInfo.InvariantCulture) + "x " + localized(silver ? "Win Battle Silver Chest" : "Win Battle Gold Chest");
                foreach (var img in (Image?[])[chestImage, earned_chestImage]) if (img && sprite is not null) img!.Sprite = sprite;
                set(rewardText, label);
                set(earned_rewardText, label);
                chestRewardPanel?.SetActive(true);
                earned_chestRewardPanel?.SetActive(true);
                break;
            }
            case "gold":
                set(goldRewardText, awardCount.ToString(CultureInfo.InvariantCulture));
                set(earned_goldRewardText, awardCount.ToString(CultureInfo.InvariantCulture));
                goldRewardPanel?.SetActive(true);
                earned_goldRewardPanel?.SetActive(true);
                break;
        }
        if (vipDay <= 0) return;
        var days = "+" + vipDay.ToString(CultureInfo.InvariantCulture) + " " + localized(vipDay == 1 ? "DAY" : "DAYS");
        set(premiumDayText, days);
        set(earned_premiumDayText, days);
        premiumRewardPanel?.SetActive(true);
        earned_premiumRewardPanel?.SetActive(true);
    }

    /// <summary>The length: minutes with the localised "m", and days and hours before them when there are any ("1d 6h", "90" reads "1h 30m").</summary>
    public static string durationOf(int minutes)
    {
        // Minutes alone read badly for a day-long event.
        var span = TimeSpan.FromMinutes(Math.Max(0, minutes));
        var parts = new List<string>();
        if (span.Days > 0) parts.Add(span.Days.ToString(CultureInfo.InvariantCulture) + localized("d"));
        if (span.Hours > 0) parts.Add(span.Hours.ToString(CultureInfo.InvariantCulture) + localized("h"));
        if (span.Minutes > 0 || parts.Count == 0) parts.Add(span.Minutes.ToString(CultureInfo.InvariantCulture) + localized("m"));
        return string.Join(" ", parts);
    }

    /// <summary>"x" and the factor's shortest decimal form.</summary>
    public static string factor(float f) => "x" + f.ToString(CultureInfo.InvariantCulture);

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void color(Text? text, Color c)
    {
        if (text) text!.Color = c;
    }

    internal static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
