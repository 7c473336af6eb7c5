using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using static Zorbex.Game.Progress.ChallengeManager;

namespace Zorbex.Game.Progress;

/// <summary>
/// A sequential challenge's panel: a row of days that open one a day from the challenge's start, the
/// tasks of the selected day, and the reward ladder.
/// </summary>
public sealed class SequentialChallengePanelControl : Behaviour
{
    public const long TicksPerDay = 24 * TicksPerHour;

    public SequentialChallenge? SequentialChallenge;
    public Func<RectTransform, ChallengeTaskRowControl>? TaskPrefab;
    public RectTransform? TaskContent;
    public Func<RectTransform, SequentialDayRowControl>? DayRowPrefab;
    public RectTransform? DaysContent;
    public int selectedDay;
    public ChallengeRewardPanelControl? RewardProgressPanel;
    public Text? SeqChallengeDayText, SeqChallengeNameText, SeqClaimedTasksText;
    public ChallengeManager? manager;

    public readonly List<SequentialDayRowControl> dayRows = new();
    public readonly List<ChallengeTaskRowControl> rows = new();

    private float _sinceTick;
    private int _openDays = -1;

    public ChallengeManager? model => manager ?? ChallengeManager.instance;

    /// <summary>
    /// When the day at <paramref name="position"/> opens: one day after the other from the start, packed
    /// closer when the window is shorter than a day per day so that every day opens inside it.
    /// </summary>
    public static long dayOpensAt(SequentialChallenge c, int position)
    {
        var days = Math.Max(c.seqDays?.Count ?? 0, 1);
        var step = Math.Min(TicksPerDay, Math.Max(c.span, 0) * TicksPerHour / days);
        return c.start + position * step;
    }

    /// <summary>How many days are open at <paramref name="nowTicks"/>.</summary>
    public static int openDays(SequentialChallenge c, long nowTicks)
    {
        var n = 0;
        while (n < (c.seqDays?.Count ?? 0) && nowTicks >= dayOpensAt(c, n)) n++;
        return n;
    }

    public void init(SequentialChallenge sequentialChallenge)
    {
        SequentialChallenge = sequentialChallenge;
        refresh();
    }

    public void refresh()
    {
        if (SequentialChallenge is null) return;
        _openDays = openDays(SequentialChallenge, Core.Record.RecordHooks.now().Ticks);
        // A day that is no longer open (the clock went back) is not kept selected.
        if (selectedDay >= Math.Max(_openDays, 1)) selectedDay = Math.Max(_openDays - 1, 0);
        FillDays();
        if (RewardProgressPanel is not null)
        {
            RewardProgressPanel.manager = manager;
            RewardProgressPanel.init(SequentialChallenge);
        }
        refreshTexts();
    }

    public void FillDays()
    {
        DeleteAllChildsOfParent(dayRows);
        if (SequentialChallenge is null) return;
        if (DayRowPrefab is not null && DaysContent is not null)
        {
            for (var i = 0; i < SequentialChallenge.seqDays.Count; i++)
            {
                var row = DayRowPrefab(DaysContent);
                row.init(i, this);
                dayRows.Add(row);
            }
        }
        if (selectedDay < SequentialChallenge.seqDays.Count) FillTasks(SequentialChallenge.seqDays[selectedDay]);
    }

    public void FillTasks(SeqDay day)
    {
        DeleteAllChildsOfParent(rows);
        if (TaskPrefab is null || TaskContent is null) return;
        // The tasks of a day not open yet are not offered (their count goes on from the start all the same).
        if (SequentialChallenge is not null && Core.Record.RecordHooks.now().Ticks < dayOpensAt(SequentialChallenge, SequentialChallenge.seqDays.IndexOf(day))) return;
        foreach (var task in day.unlockedtasks ?? [])
        {
            var row = TaskPrefab(TaskContent);
            row.manager = manager;
            row.claimed = _ => onClaimed();
            row.init(task);
            if (row.isReadyToClaim) row.playClaimOpen();
            rows.Add(row);
        }
    }

    public void refreshTexts()
    {
        if (SequentialChallenge is null) return;
        var c = CultureInfo.InvariantCulture;
        write(SeqChallengeDayText, localized("DAY") + " " + (selectedDay + 1).ToString(c));
        write(SeqChallengeNameText, SequentialChallenge.name);
        write(SeqClaimedTasksText, ChallengeCardManager.statusOf(SequentialChallenge, model));
    }

    public int getTaskCount() => SequentialChallenge?.allTasks.Count() ?? 0;

    public void SetDay(int dayIndex)
    {
        selectedDay = dayIndex;
        refresh();
    }

    public static void DeleteAllChildsOfParent<T>(List<T> children) where T : Component
    {
        foreach (var r in children)
        {
            r.GameObject.SetActive(false);
            Destroy(r.GameObject);
        }
        children.Clear();
    }

    // The time to the next day counts down while the panel shows; the day that comes due opens.
    protected override void Update()
    {
        if (SequentialChallenge is null) return;
        _sinceTick += Time.DeltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick = 0f;
        if (openDays(SequentialChallenge, Core.Record.RecordHooks.now().Ticks) != _openDays) refresh();
        else foreach (var d in dayRows) d.refresh();
    }

    private void onClaimed()
    {
        RewardProgressPanel?.refresh();
        refreshTexts();
        foreach (var d in dayRows) d.refresh();
    }

    private static void write(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
