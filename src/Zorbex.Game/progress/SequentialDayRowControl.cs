using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Progress;

/// <summary>One day of a sequential challenge: open (its tasks claimed of all) or locked (and in how long it opens).</summary>
public sealed class SequentialDayRowControl : Behaviour
{
    public Image? TimeContentBG, LockImage, selectedMark;
    public Text? CompletedTasksText, DayText, TimeText;
    public Sprite? CompletedSprite, LockedSprite;

    /// <summary>Shown while the day is locked, in place of <see cref="LockImage"/>.</summary>
    public GameObject? lockMark;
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
        // Every locked day says when it opens: the rule is known for all of them.
        if (now >= opens) SetDayAvail();
        else SetDayNext(TimeSpan.FromTicks(opens - now));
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
        lockedLook(true);
        TimeContentBG?.GameObject.SetActive(false);
    }

    /// <summary>The next day to open: locked, with the time until it opens.</summary>
    public void SetDayNext(TimeSpan untilOpen)
    {
        isLocked = true;
        if (TimeText is not null) TimeText.Value = GLUtils.getLongTimeStr(untilOpen);
        lockedLook(true);
        TimeContentBG?.GameObject.SetActive(true);
    }

    public void SetDayAvail()
    {
        isLocked = false;
        if (TimeText is not null) TimeText.Value = "";
        lockedLook(false);
        TimeContentBG?.GameObject.SetActive(false);
    }

    private void lockedLook(bool locked)
    {
        if (LockImage is not null)
        {
            LockImage.Sprite = locked ? LockedSprite : CompletedSprite;
            // Without a locked sprite the drawn lock stands in for it.
            LockImage.GameObject.SetActive(!locked || LockedSprite is not null);
        }
        lockMark?.SetActive(locked && LockedSprite is null);
    }

    public void OnClick()
    {
        refresh();
        if (!isLocked) scpc?.SetDay(DayIndex);
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
