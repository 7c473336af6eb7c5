using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Progress;

/// <summary>
/// A marker in a leaderboard's list before every ten rows: while it lies far from the view, its rows'
/// visible parts are switched off, so a long list draws only what is near the view.
/// </summary>
public sealed class LeaderboardRowGroupControl : Behaviour
{
    public const int Size = 10;

    /// <summary>Shown while the marker lies less than this far above the scroll view's position…</summary>
    public const float Above = 1500f;

    /// <summary>…and less than this far below it.</summary>
    public const float Below = 1000f;

    public readonly GameObject?[] subRowsContent = new GameObject?[Size];
    public RectTransform? trans;
    public LeaderboardPanelControl? lbpC;
    public int groupIndex;
    public int index;
    public bool isVisible = true;

    /// <summary>Takes a row's content while the group holds fewer than ten; returns the rows added so far.</summary>
    public int AddRow(LeaderboardPanelControl? leaderboard, int groupIndex, GameObject content)
    {
        if (index < Size)
        {
            lbpC = leaderboard;
            this.groupIndex = groupIndex + 1;
            subRowsContent[index] = content;
        }
        return ++index;
    }

    /// <summary>The group's rows on or off by where the marker lies against the scroll view.</summary>
    public void applyVisibility()
    {
        trans ??= GetComponent<RectTransform>();
        if (trans is null || lbpC?.scrollRect?.GetComponent<RectTransform>() is not { } view) return;
        setVisible(isVisibleAt(view.CanvasPosition.Y - trans.CanvasPosition.Y));
    }

    /// <summary>Whether a marker this far below the view's position (negative: above it) shows its rows.</summary>
    public static bool isVisibleAt(float difference) => difference > -Above && difference < Below;

    public void setVisible(bool visible)
    {
        if (visible == isVisible) return;
        isVisible = visible;
        foreach (var row in subRowsContent)
            if (row is not null && !row.IsDestroyed && row.ActiveSelf != visible) row.SetActive(visible);
    }
}
