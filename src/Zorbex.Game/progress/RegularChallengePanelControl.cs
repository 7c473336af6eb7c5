using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using static Zorbex.Game.Progress.ChallengeManager;

namespace Zorbex.Game.Progress;

/// <summary>A regular challenge's panel: its card as the header, every task's row, and the reward ladder.</summary>
public sealed class RegularChallengePanelControl : Behaviour
{
    public RegularChallenge? RegularChallenge;
    public Func<RectTransform, ChallengeTaskRowControl>? TaskPrefab;
    public RectTransform? TaskContent;
    public ChallengeRewardPanelControl? RewardProgressPanel;
    public ChallengeCardManager? challengeCard;
    public ChallengeManager? manager;

    public readonly List<ChallengeTaskRowControl> rows = new();

    public void init(RegularChallenge regularChallenge)
    {
        RegularChallenge = regularChallenge;
        refresh();
    }

    /// <summary>Rows, header and ladder as the record has them now; run at each opening and after a claim.</summary>
    public void refresh()
    {
        if (RegularChallenge is null) return;
        FillTasks();
        refreshChallengeCard();
        if (RewardProgressPanel is not null)
        {
            RewardProgressPanel.manager = manager;
            RewardProgressPanel.init(RegularChallenge);
        }
    }

    public void FillTasks()
    {
        foreach (var r in rows)
        {
            r.GameObject.SetActive(false);
            Destroy(r.GameObject);
        }
        rows.Clear();
        if (RegularChallenge is null || TaskPrefab is null || TaskContent is null) return;
        foreach (var task in RegularChallenge.tasks ?? [])
        {
            var row = TaskPrefab(TaskContent);
            row.manager = manager;
            row.claimed = _ => onClaimed();
            row.init(task);
            if (row.isReadyToClaim) row.playClaimOpen();
            rows.Add(row);
        }
    }

    public void refreshChallengeCard()
    {
        if (challengeCard is null || RegularChallenge is null) return;
        challengeCard.manager = manager;
        challengeCard.init(null, RegularChallenge, null);
    }

    // The claimed row shows its own change; the header's count and the ladder follow at once.
    private void onClaimed()
    {
        refreshChallengeCard();
        RewardProgressPanel?.refresh();
    }
}
