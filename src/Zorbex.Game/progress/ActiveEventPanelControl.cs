using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;

namespace Zorbex.Game.Progress;

/// <summary>
/// The running event's panel, opened from the home's event button: its details, goal and reward, and for a
/// leaderboard event the event's list, whose rows open players' public profiles. Showing it marks the event
/// displayed and, the first time a given event is shown on this device, plays the new-event notice.
/// </summary>
public sealed partial class ActiveEventPanelControl : Behaviour, IPlayerProfile
{
    /// <summary>The preference holding the last event whose notice was played.</summary>
    public const string ShowedActiveEventIdKey = "showedActiveEventId";

    /// <summary>The time left refreshes at most this often (game seconds).</summary>
    public const float RefreshSeconds = 0.25f;

    public GameObject? loadingPanel;

    /// <summary>The public profile panel that a tapped row opens.</summary>
    public GameObject? playerProfileDisplayPanelControl;

    public GameObject? battleBonusRewardsPanel, mGoldPanel, mSilverPanel, mXpPanel;
    public GameObject? taskRewardsPanel, progressPanel, taskProgressPanel, tournamentProgressPanel;
    public GameObject? chestRewardPanel, goldRewardPanel, premiumRewardPanel;

    /// <summary>What the goal's place says for an event with no goal (its bonus is what it brings).</summary>
    public GameObject? noGoalPanel;

    public Image? bgImage, chestImage;

    /// <summary>The task goal's bar, filled by the count over the target.</summary>
    public Image? progressFill;

    public Text? nameText, descText, startDateText, remainingText, mGoldText, mSilverText, mXpText;
    public Text? tournamentTaskNameText, taskNameText, rewardText, goldRewardText, premiumDayText, progressText, tournamentProgressText;

    public Color taskDoneColor = new(0.3f, 0.85f, 0.4f);
    public Color taskInProgressColor = new(1f, 0.62f, 0.12f);

    /// <summary>The chest pictures by resource path ("chests/chest2"); the content gives them.</summary>
    public static Func<string, Sprite?> chestPicture = _ => null;

    /// <summary>The event shown, or none.</summary>
    public EventTable? _event;

    /// <summary>The shown event's end, as ticks of local wall-clock time.</summary>
    public long selectedEventEndTime;

    /// <summary>Game time of the last refresh of the time left.</summary>
    public float lastRefTime = float.NegativeInfinity;

    // Each showing (and each hiding) counts up: a list that arrives for an earlier one is dropped.
    private int _opening;

    protected override void OnEnable() => onShown();

    protected override void OnDisable()
    {
        _opening++;
        CancelInvoke(nameof(SnapToRow));
        loadingPanel?.SetActive(false);
        hideNotice();
    }

    /// <summary>Shows the panel, or fills it again when it shows already.</summary>
    public void show()
    {
        if (GameObject.ActiveSelf) onShown();
        else GameObject.SetActive(true);
    }

    public void close() => GameObject.SetActive(false);

    private void onShown()
    {
        _opening++;
        // The background picture comes with the event when it has one; until then the window's own colour shows.
        if (bgImage) bgImage!.Enabled = bgImage.Sprite is not null;
        // With no running event the panel keeps what it showed.
        _event = EventManager.GetActiveEvent();
        if (_event is not { } e) return;
        if (!e.isDisplayed)
        {
            e.isDisplayed = true;
            UsrDbManager.instance?.saveLocal();
        }
        prepareContent();
        if (Prefs.GetString(ShowedActiveEventIdKey, "") == e.event_id) return;
        Prefs.SetString(ShowedActiveEventIdKey, e.event_id);
        Prefs.Save();
        showNotice();
    }

    /// <summary>Fills the panel from the shown event; a leaderboard event's list is asked again.</summary>
    public void prepareContent()
    {
        if (_event is not { } e) return;
        foreach (var g in new[] { taskRewardsPanel, battleBonusRewardsPanel, chestRewardPanel, goldRewardPanel, premiumRewardPanel, progressPanel, tournamentProgressPanel, taskProgressPanel })
            g?.SetActive(false);

        // A factor of exactly 1 changes nothing and is not shown.
        var (gold, silver, xp) = (e.m_gold != 1f, e.m_silver != 1f, e.m_xp != 1f);
        mGoldPanel?.SetActive(gold);
        mSilverPanel?.SetActive(silver);
        mXpPanel?.SetActive(xp);
        battleBonusRewardsPanel?.SetActive(gold || silver || xp);
        set(mGoldText, factorText(e.m_gold));
        set(mSilverText, factorText(e.m_silver));
        set(mXpText, factorText(e.m_xp));

        set(nameText, e.title);
        set(descText, e.desc);
        var start = e.getStartDate();
        set(startDateText, start.ToString("d", CultureInfo.CurrentCulture) + " " + start.ToString("t", CultureInfo.CurrentCulture));
        set(remainingText, "--");
        selectedEventEndTime = e.getEndDate().Ticks;
        lastRefTime = float.NegativeInfinity;

        clearList();
        playerPosition = 0;
        var goal = e.target_type != "none";
        noGoalPanel?.SetActive(!goal);
        if (goal)
        {
            progressPanel?.SetActive(true);
            taskRewardsPanel?.SetActive(true);
            if (e.target_type == "leaderboard")
            {
                tournamentProgressPanel?.SetActive(true);
                set(tournamentTaskNameText, goalText("leaderboard", e.top_lba));
                set(tournamentProgressText, "--", taskInProgressColor);
                retrieveList();
            }
            else
            {
                taskProgressPanel?.SetActive(true);
                set(taskNameText, goalText(e.target_type, e.min_target));
                var done = e.done_target >= e.min_target;
                set(progressText, e.done_target.ToString(CultureInfo.InvariantCulture) + "/" + e.min_target.ToString(CultureInfo.InvariantCulture), done ? taskDoneColor : taskInProgressColor);
                if (progressFill)
                {
                    progressFill!.FillAmount = e.min_target > 0 ? Math.Clamp((float)e.done_target / e.min_target, 0f, 1f) : 1f;
                    progressFill.Color = done ? taskDoneColor : taskInProgressColor;
                }
            }
        }

        // The reward shows whatever the goal.
        if (rewardChest(e.award_type) is { } chest)
        {
            if (chestImage && chestPicture(chest.Picture) is { } sprite) chestImage!.Sprite = sprite;
            set(rewardText, e.award_count.ToString(CultureInfo.InvariantCulture) + "x " + localized(chest.Name));
            chestRewardPanel?.SetActive(true);
        }
        else if (e.award_type == "gold")
        {
            set(goldRewardText, e.award_count.ToString(CultureInfo.InvariantCulture));
            goldRewardPanel?.SetActive(true);
        }
        if (e.vip_day > 0)
        {
            set(premiumDayText, "+" + e.vip_day.ToString(CultureInfo.InvariantCulture) + " " + localized("DAYS"));
            premiumRewardPanel?.SetActive(true);
        }
    }

    /// <summary>The picture and the name key of a chest reward; none for the other rewards.</summary>
    public static (string Picture, string Name)? rewardChest(string awardType) => awardType switch
    {
        "chest_silver" => ("chests/chest2", "Win Battle Silver Chest"),
        "chest_gold" => ("chests/chest3", "Win Battle Gold Chest"),
        _ => null,
    };

    /// <summary>The goal's line: the localised format under "event_" and the goal, its number put in.</summary>
    public static string goalText(string targetType, int count) =>
        localized("event_" + targetType).Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string factorText(float factor) => "x" + factor.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        updateNotice();
        var now = Time.GameTime;
        if (now - lastRefTime < RefreshSeconds) return;
        lastRefTime = now;
        var left = selectedEventEndTime - EventManager.networkNow.Ticks;
        set(remainingText, left > 0 ? Zorbex.Game.Core.GLUtils.getLongTimeStr(TimeSpan.FromTicks(left)) : "--");
    }

    public void showProfile(string uid, string name, int flagId, int levelId) =>
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl, uid, name, flagId, levelId, fromTournamentList: false);

    private static string localized(string key) => LeaderboardPanelControl.localized(key);

    private static void set(Text? text, string value, Color? color = null)
    {
        if (!text) return;
        text!.Value = value;
        if (color is { } c) text.Color = c;
    }
}
