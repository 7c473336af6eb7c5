using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Progress;

/// <summary>
/// The leaderboards: the player's league this week, the weekly tournament of all leagues, and the clans.
/// Each tab is fetched once an opening and kept; the player's own row is pinned under the list when the
/// player ranks beyond the listed hundred. Rows sit in groups of ten that switch off far from view.
/// </summary>
public sealed partial class LeaderboardPanelControl : Behaviour, IPlayerProfile
{
    public const string TopScoresFunction = "getTopScores";
    public const string SearchClansFunction = Social.ClanDataManager.SearchClansFunction;

    /// <summary>Rows of the list; a player ranked beyond it gets the pinned row.</summary>
    public const int ListedRows = 100;

    /// <summary>The tab to show when the screen opens: 0 league, 1 tournament, 2 clans.</summary>
    public static int tabIndex;

    public readonly List<LeaderboardRowControl> rows = [];
    public readonly List<GameObject> clanRows = [];
    public readonly List<LeaderboardRowGroupControl> rowGroups = [];
    public GameObject? emptyRow;
    public int playerPosition;

    /// <summary>The last reply list of each tab this opening; none until fetched.</summary>
    public IReadOnlyList<object?>? scoreObjectList0, scoreObjectList1, scoreObjectList2;

    public float refreshDelay = 1f;
    public float verticalScrollPos;

    public Toggle? myLeagueToggle, tournamentToggle, clanToggle;
    public GameObject? listPanel, clanListPanel;
    public RectTransform? listContent, clanListContent;
    public ScrollRect? scrollRect;
    public GameObject? leagueLogo, leagueDescPanel, tournamentLogo, tournamentDescPanel, clanLogo, clanDescPanel;
    public GameObject? loadingPanel;

    /// <summary>The week's chests by rank, shown with the league and tournament lists.</summary>
    public GameObject? weekRewards;

    /// <summary>The clan tab's line while no clan is listed.</summary>
    public GameObject? noClansText;

    public Text? timeLeftText, goldCoefText, silverCoefText;
    public LeagueImageControl? liControl;
    public LeaderboardRowControl? playerRow;
    public Color playerRowColor = new(0.85f, 0.55f, 0.12f, 0.55f);
    public Color regularRowColor = new(0.13f, 0.16f, 0.23f, 0.95f);
    public Color regularRow2Color = new(0.1f, 0.12f, 0.18f, 0.95f);
    public readonly Text?[] chestNameTexts = new Text?[3];
    public readonly Text?[] rankingTexts = new Text?[3];
    public readonly Image?[] chestPaintImgs = new Image?[3];
    public LeaderboardRowControl? rowPrefab;
    public LeaderboardRowGroupControl? rowGroupPefab;
    public GameObject? emptyRowPrefab;
    public GameObject? clanRowPrefab;
    public GameObject? playerProfileDisplayPanelControl;
    public GameObject? leaguesPanel, tournamentPanel;

    /// <summary>The buttons to the leagues and the tournament panels, shown only when those panels exist.</summary>
    public GameObject? leaguesButton, tournamentButton;

    // The call in flight for each tab, and the opening it belongs to: a reply of an earlier opening is dropped.
    private readonly bool[] _asking = new bool[3];
    private int _opening;
    private bool _shown;

    protected override void OnEnable()
    {
        // Barred players are left out of the lists: they are told so and the screen stays shut.
        if (TournamentChangePanelControl.accessState >= 1)
        {
            MessageDialog.instance?.show(localized("blockedDesc2"), MessageDialog.Type.MESSAGE);
            GameObject.SetActive(false);
            return;
        }
        _shown = true;
        _opening++;
        leaguesButton?.SetActive(leaguesPanel is not null);
        tournamentButton?.SetActive(tournamentPanel is not null);
        playerRow?.GameObject.SetActive(false);
        setToggles(-1);
        setToggles(tabIndex);
        var leagueId = UsrDbManager.instance?.usrTable.leagueId ?? 0;
        liControl?.prepare(leagueId, true, true);
        var coef = TournamentReward.getBattleRewards(leagueId);
        set(goldCoefText, "x" + coef.goldCoef.ToString("0.00", CultureInfo.InvariantCulture));
        set(silverCoefText, "x" + coef.silverCoef.ToString("0.00", CultureInfo.InvariantCulture));
        refreshDelay = 1f;
        prepareList();
    }

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        clearList();
        setToggles(-1);
        scoreObjectList0 = scoreObjectList1 = scoreObjectList2 = null;
        Array.Clear(_asking);
        loadingPanel?.SetActive(false);
    }

    /// <summary>A tab toggle switched on.</summary>
    public void tabIndexChanged(int inx)
    {
        if (inx == tabIndex) return;
        tabIndex = inx;
        prepareList();
    }

    public void prepareList()
    {
        clearList();
        loadingPanel?.SetActive(tabIndex is >= 0 and <= 2 && _asking[tabIndex]);
        if (tabIndex == 2)
        {
            showHeaders(clan: true);
            if (scoreObjectList2 is not null) fillClanList(scoreObjectList2);
            else retrieveCLanList();
            return;
        }
        if (tabIndex is not (0 or 1)) return;
        showHeaders(tournament: tabIndex == 1);
        var kept = tabIndex == 0 ? scoreObjectList0 : scoreObjectList1;
        if (kept is not null) fillList(kept);
        else retrieveList();
        var table = tabIndex == 1
            ? TournamentReward.getTournamentRewards()
            : TournamentReward.getRewards(UsrDbManager.instance?.usrTable.leagueId ?? 0);
        if (table is null) return;
        for (var r = 0; r < 3; r++)
            TournamentReward.FillRewardUIElements(table, chestNameTexts[r], rankingTexts[r], chestPaintImgs[r], r, TournamentReward.RowForm.CountX);
    }

    public void clearList()
    {
        CancelInvoke(nameof(SnapToRow));
        foreach (var g in rowGroups) drop(g.GameObject);
        foreach (var r in rows) drop(r.GameObject);
        foreach (var c in clanRows) drop(c);
        rowGroups.Clear();
        rows.Clear();
        clanRows.Clear();
        clanList.Clear();
        if (emptyRow is not null) drop(emptyRow);
        emptyRow = null;
        noClansText?.SetActive(false);
    }

    /// <summary>The payload of "getTopScores" for a tab: the tournament is league "-1".</summary>
    public static Dictionary<string, object?> topScoresPayload(int tab, UsrTable u) => new()
    {
        ["leagueId"] = tab == 1 ? "-1" : u.leagueId.ToString(CultureInfo.InvariantCulture),
        ["tournamentId"] = u.tournamentId.ToString(CultureInfo.InvariantCulture),
        ["uid"] = u.userNameKey,
    };

    public void retrieveList()
    {
        var tab = tabIndex;
        if (tab is not (0 or 1) || _asking[tab] || UsrDbManager.instance is not { } db || GLUtils.Functions is not { } functions) return;
        _asking[tab] = true;
        loadingPanel?.SetActive(true);
        var opening = _opening;
        var started = Time.RealtimeSinceStartup;
        onReply(functions.CallAsync(TopScoresFunction, topScoresPayload(tab, db.usrTable)), result =>
        {
            if (opening != _opening || !_shown) return;
            _asking[tab] = false;
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = TopScoresFunction, ["duration"] = Time.RealtimeSinceStartup - started });
            if (tabIndex == tab) loadingPanel?.SetActive(false);
            if (result is null || !result.IsSuccess)
            {
                if (result is { IsFaulted: true }) CsDebug.LogError("[ZORBEX] getTopScores Failed " + result.ErrorCode + "  " + result.ErrorMessage);
                return;
            }
            // Filed under the tab that asked: the player may have switched tabs while it was on its way.
            var list = result.List ?? [];
            if (tab == 0) scoreObjectList0 = list;
            else scoreObjectList1 = list;
            if (tabIndex == tab) fillList(list);
        });
    }

    public void fillList(IReadOnlyList<object?> list)
    {
        var ownUid = UsrDbManager.instance?.usrTable.userNameKey ?? "";
        var pinned = false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IReadOnlyDictionary<string, object?> e) continue;
            var (uid, rank, name, score, flag, level) = (text(e, "u"), number(e, "r"), text(e, "n"), number(e, "s"), number(e, "f"), number(e, "l"));
            if (i == 0)
            {
                playerPosition = rank;
                pinned = isPinned(rank, score);
                if (playerRow is not null)
                {
                    playerRow.GameObject.SetActive(pinned);
                    if (pinned) playerRow.init(this, uid, rank, name, score, flag, level);
                }
                continue;
            }
            if (rowPrefab is null || listContent is null) continue;
            var rowObj = Instantiate(rowPrefab.GameObject, listContent.Transform);
            rowObj.Name = "Row" + rank.ToString(CultureInfo.InvariantCulture);
            var row = rowObj.GetComponent<LeaderboardRowControl>()!;
            row.init(this, uid, rank, name, score, flag, level);
            if (row.bgImg) row.bgImg!.Color = rowColor(uid, rank, ownUid);
            rows.Add(row);
            if ((rowGroups.Count == 0 || rowGroups[^1].index >= LeaderboardRowGroupControl.Size) && rowGroupPefab is not null)
            {
                var marker = Instantiate(rowGroupPefab.GameObject, listContent.Transform);
                marker.Name = "Group" + (rowGroups.Count + 1).ToString(CultureInfo.InvariantCulture);
                marker.SetActive(true);
                var group = marker.GetComponent<LeaderboardRowGroupControl>()!;
                group.lbpC = this;
                rowGroups.Add(group);
                // The marker stands before the rows it governs.
                marker.Transform.SetSiblingIndex(rowObj.Transform.GetSiblingIndex());
            }
            if (rowGroups.Count > 0 && row.content is not null) rowGroups[^1].AddRow(this, rowGroups.Count - 1, row.content);
            rowObj.SetActive(true);
        }
        if (pinned && emptyRowPrefab is not null && listContent is not null)
        {
            emptyRow = Instantiate(emptyRowPrefab, listContent.Transform);
            emptyRow.Name = "PinnedSpacer";
            emptyRow.SetActive(true);
        }
        verticalScrollPos = float.NaN;
        Invoke(nameof(SnapToRow), 0.1f);
    }

    /// <summary>The own row is pinned under the list for a player with a score, ranked beyond the listed rows.</summary>
    public static bool isPinned(int rank, int score) => score > 0 && rank > ListedRows;

    public Color rowColor(string uid, int rank, string ownUid) =>
        uid.Length > 0 && uid == ownUid ? playerRowColor : rank % 2 == 1 ? regularRow2Color : regularRowColor;

    /// <summary>The row the list scrolls to: the player's own when listed, else the first.</summary>
    public static int snapTargetIndex(int playerPosition, int rowCount) =>
        playerPosition > 0 && playerPosition <= rowCount ? playerPosition - 1 : 0;

    public void SnapToRow()
    {
        if (rows.Count == 0 || listContent is null || scrollRect is null) return;
        Canvas.ForceUpdateCanvases();
        var target = rows[snapTargetIndex(playerPosition, rows.Count)].GetComponent<RectTransform>();
        if (target is null || scrollRect.GetComponent<RectTransform>() is not { } view) return;
        // The row's top edge to where the content's top stands: the row heads the view.
        var contentTop = view.FromRect(listContent, new System.Numerics.Vector2(0f, listContent.Rect.YMax)).Y;
        var rowTop = view.FromRect(target, new System.Numerics.Vector2(0f, target.Rect.YMax)).Y;
        listContent.AnchoredPosition = new System.Numerics.Vector2(listContent.AnchoredPosition.X, contentTop - rowTop);
        scrollRect.StopMovement();
    }

    protected override void Update()
    {
        refreshDelay += Time.DeltaTime;
        if (refreshDelay <= 0.25f) return;
        refreshDelay = 0f;
        // Until the back end has told the week's end, no time is made up.
        var left = TournamentChangePanelControl.GetRemainingTime();
        set(timeLeftText, TournamentChangePanelControl.remainingTime == 0 ? "--" : GLUtils.getLongTimeStr(TimeSpan.FromTicks(Math.Max(0L, left))));
        var y = listContent?.AnchoredPosition.Y ?? 0f;
        if (y.Equals(verticalScrollPos)) return;
        verticalScrollPos = y;
        foreach (var g in rowGroups) g.applyVisibility();
    }

    public void showProfile(string uid, string nickName, int flagId, int levelId) =>
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl, uid, nickName, flagId, levelId, tournamentToggle is { IsOn: true });

    public void showLeaguesPanel() => leaguesPanel?.SetActive(true);

    public void showTournamentPanel() => tournamentPanel?.SetActive(true);

    public void close() => GameObject.SetActive(false);

    public void setToggles(int on)
    {
        Toggle?[] all = [myLeagueToggle, tournamentToggle, clanToggle];
        for (var i = 0; i < all.Length; i++)
            if (all[i] is { } t) t.SetIsOnWithoutNotify(i == on);
    }

    private void showHeaders(bool tournament = false, bool clan = false)
    {
        leagueLogo?.SetActive(!tournament && !clan);
        leagueDescPanel?.SetActive(!tournament && !clan);
        tournamentLogo?.SetActive(tournament);
        tournamentDescPanel?.SetActive(tournament);
        clanLogo?.SetActive(clan);
        clanDescPanel?.SetActive(clan);
        listPanel?.SetActive(!clan);
        clanListPanel?.SetActive(clan);
        weekRewards?.SetActive(!clan);
        if (clan) playerRow?.GameObject.SetActive(false);
    }

    private static void drop(GameObject obj)
    {
        // Off at once, so the list lays out without it this frame; gone at the frame's end.
        obj.SetActive(false);
        Destroy(obj);
    }

    internal static void onReply(Task<Zorbex.Services.Functions.FunctionResult> call, Action<Zorbex.Services.Functions.FunctionResult?> handle)
    {
        call.ContinueWith(t =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
            if (GameThread.IsGameThread) handle(result);
            else GameThread.Post(() => handle(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static string text(IReadOnlyDictionary<string, object?> e, string key) => e.GetValueOrDefault(key) switch
    {
        string s => s,
        null => "",
        var o => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "",
    };

    // Integers arrive as 64-bit numbers (or decimal text); they are narrowed to 32 bits.
    internal static int number(IReadOnlyDictionary<string, object?> e, string key) => e.GetValueOrDefault(key) switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        int i => i,
        double d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        _ => 0,
    };

    internal static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
