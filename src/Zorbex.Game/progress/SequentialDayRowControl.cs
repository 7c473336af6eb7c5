using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Progress;

/// <summary>One day of a sequential challenge: open (its tasks claimed of all), next to open (in how long) or locked.</summary>
public sealed class SequentialDayRowControl : Behaviour
{
    public Image? TimeContentBG, LockImage, selectedMark;
    public Text? CompletedTasksText, DayText, TimeText;
    public Sprite? CompletedSprite, LockedSprite;
    public int DayIndex;
    public bool isLocked;
    public SequentialChallengePanelControl? scpc;

    public void init(int dayIndex, SequentialChallengePanelControl sequentialChallengePanelControl)
    {
        scpc = sequentialChallengePanelControl;
        DayIndex = dayIndex;
        if (DayText is not null) DayText.Value = localized("DAY") + " " + (dayIndex + 1).ToString(CultureInfo.InvariantCulture);
        refresh();
    }

    /// <summary>The state the day is in now by the challenge's unlock rule.</summary>
    public void refresh()
    {
        if (scpc?.SequentialChallenge is not { } c) return;
        var now = Core.Record.RecordHooks.now().Ticks;
        var opens = SequentialChallengePanelControl.dayOpensAt(c, DayIndex);
        if (now >= opens) SetDayAvail();
        else if (DayIndex == SequentialChallengePanelControl.openDays(c, now)) SetDayNext(TimeSpan.FromTicks(opens - now));
        else SetDayLocked();
        if (CompletedTasksText is not null && DayIndex < c.seqDays.Count)
        {
            var tasks = c.seqDays[DayIndex].unlockedtasks ?? [];
            var done = tasks.Count(t => scpc.model?.trackerOf(t) is { isClaimed: true });
            CompletedTasksText.Value = isLocked ? "" : done.ToString(CultureInfo.InvariantCulture) + "/" + tasks.Count.ToString(CultureInfo.InvariantCulture);
        }
        if (selectedMark is not null) selectedMark.GameObject.SetActive(!isLocked && scpc.selectedDay == DayIndex);
    }

    public void SetDayLocked()
    {
        isLocked = true;
        if (TimeText is not null) TimeText.Value = "";
        if (LockImage is not null) LockImage.Sprite = LockedSprite;
        TimeContentBG?.GameObject.SetActive(true);
    }

    /// <summary>The next day to open: locked, with the time until it opens.</summary>
    public void SetDayNext(TimeSpan untilOpen)
    {
        isLocked = true;
        if (TimeText is not null) TimeText.Value = GLUtils.getLongTimeStr(untilOpen);
        if (LockImage is not null) LockImage.Sprite = LockedSprite;
        TimeContentBG?.GameObject.SetActive(true);
    }

    public void SetDayAvail()
    {
        isLocked = false;
        if (TimeText is not null) TimeText.Value = "";
        if (LockImage is not null) LockImage.Sprite = CompletedSprite;
        TimeContentBG?.GameObject.SetActive(false);
    }

    public void OnClick()
    {
        refresh();
        if (!isLocked) scpc?.SetDay(DayIndex);
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
