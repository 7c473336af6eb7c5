using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

// A leaderboard event's list: asked of the back end each time the panel shows, scrolled to the player.
public sealed partial class ActiveEventPanelControl
{
    /// <summary>The list scrolls to the player this long after it is filled, once its rows are laid out.</summary>
    public const float SnapDelay = 0.1f;

    public LeaderboardRowControl? rowPrefab;
    public RectTransform? listContent;
    public ScrollRect? scrollRect;

    public Color playerRowColor = new(0.85f, 0.55f, 0.12f, 0.55f);
    public Color regularRowColor = new(0.13f, 0.16f, 0.23f, 0.95f);
    public Color regularRow2Color = new(0.1f, 0.12f, 0.18f, 0.95f);

    /// <summary>The list's rows in order.</summary>
    public readonly List<LeaderboardRowControl> rows = [];

    /// <summary>The player's rank from the last list (0 until one came, negative when not ranked).</summary>
    public int playerPosition;

    /// <summary>Asks for the shown event's list; the rows come with the reply.</summary>
    public void retrieveList()
    {
        clearList();
        if (_event is not { } e) return;
        loadingPanel?.SetActive(true);
        var opening = _opening;
        var asked = EventTopScores.ask(e, result =>
        {
            if (opening != _opening) return;
            loadingPanel?.SetActive(false);
            // A failed call has been logged; an unfinished one has nothing to show. The rank stays "--".
            if (result is not { IsSuccess: true }) return;
            fillList(result.List ?? []);
        });
        if (!asked) loadingPanel?.SetActive(false);
    }

    public void clearList()
    {
        CancelInvoke(nameof(SnapToRow));
        foreach (var r in rows)
        {
            // Off at once, so the list lays out without it this frame; gone at the frame's end.
            r.GameObject.SetActive(false);
            Destroy(r.GameObject);
        }
        rows.Clear();
    }

    /// <summary>
    /// The reply's first element is the player's own standing, the rest the rows from rank 1. Every element
    /// carries "r", "l", "s" and "f"; one that lacks any ends the list there.
    /// </summary>
    public void fillList(IReadOnlyList<object?> list)
    {
        var ownUid = UsrDbManager.instance?.usrTable.userNameKey ?? "";
        var topLba = _event?.top_lba ?? 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IReadOnlyDictionary<string, object?> el || !complete(el, i == 0)) break;
            var rank = LeaderboardPanelControl.number(el, "r");
            if (i == 0)
            {
                playerPosition = rank;
                set(tournamentProgressText, rank < 0 ? "--" : rank.ToString(CultureInfo.InvariantCulture),
                    EventTopScores.isWinningRank(rank, topLba) ? taskDoneColor : taskInProgressColor);
                continue;
            }
            if (rowPrefab is null || listContent is null) break;
            var uid = LeaderboardPanelControl.text(el, "u");
            var rowObj = Instantiate(rowPrefab.GameObject, listContent.Transform);
            rowObj.Name = "Row" + rank.ToString(CultureInfo.InvariantCulture);
            var row = rowObj.GetComponent<LeaderboardRowControl>()!;
            row.init(this, uid, rank, LeaderboardPanelControl.text(el, "n"), LeaderboardPanelControl.number(el, "s"),
                LeaderboardPanelControl.number(el, "f"), LeaderboardPanelControl.number(el, "l"));
            if (row.bgImg) row.bgImg!.Color = rowColor(uid, rank, ownUid);
            rowObj.SetActive(true);
            rows.Add(row);
        }
        Invoke(nameof(SnapToRow), SnapDelay);
    }

    // The own standing needs its rank (its score and level are not shown); a row needs all four numbers.
    private static bool complete(IReadOnlyDictionary<string, object?> el, bool own) =>
        own ? el.ContainsKey("r") : el.ContainsKey("r") && el.ContainsKey("l") && el.ContainsKey("s") && el.ContainsKey("f");

    /// <summary>The player's own row has its colour; the others alternate by the parity of their rank.</summary>
    public Color rowColor(string uid, int rank, string ownUid) =>
        uid.Length > 0 && uid == ownUid ? playerRowColor : rank % 2 != 0 ? regularRow2Color : regularRowColor;

    /// <summary>Scrolls the list so the player's row (or the first, when the player is not among the rows) heads the view.</summary>
    public void SnapToRow()
    {
        if (rows.Count == 0 || listContent is null || scrollRect?.GetComponent<RectTransform>() is not { } view) return;
        Canvas.ForceUpdateCanvases();
        var target = rows[LeaderboardPanelControl.snapTargetIndex(playerPosition, rows.Count)].GetComponent<RectTransform>();
        if (target is null) return;
        var contentTop = view.FromRect(listContent, new System.Numerics.Vector2(0f, listContent.Rect.YMax)).Y;
        var rowTop = view.FromRect(target, new System.Numerics.Vector2(0f, target.Rect.YMax)).Y;
        listContent.AnchoredPosition = new System.Numerics.Vector2(listContent.AnchoredPosition.X, contentTop - rowTop);
        scrollRect.StopMovement();
    }
}
