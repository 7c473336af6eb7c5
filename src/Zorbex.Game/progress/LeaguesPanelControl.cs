/*
 * Rebuilds the league rows whenever the panel is enabled and draws one league tier at a time: its
 * badge, chests and battle factors. Opening works out the player's league, makes the rows and
 * switches on the player's; a row's toggle leads to prepare, which picks the tier to draw. The
 * tier buttons go through page instead, and both routes end in prepareUI and then
 * prepareTierButtons. They share pagedLeagueId and pagedTireId, which have to move together.
 * League ids are kept in client numbering, as main league plus tier, so 32 is tier 2 of main
 * league 30.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// Every league with its chests and battle factors: one row per main league, the player's switched on,
/// and the tier buttons paging through the chosen main league's tiers.
/// </summary>
public sealed class LeaguesPanelControl : Behaviour
{
    /// <summary>The first tier of each main league, client numbering, in the rows' order.</summary>
    public static readonly int[] RowLeagues = [11, 21, 31, 41, 51, 61, 71];

    public List<LeagueToggleControl> leagueToggles = [];
    public ToggleGroup? tGroup;
    /// <summary>
    /// The current fields hold the player's own league, the paged ones what is on view. A
    /// pagedLeagueId of 0 means no league has been drawn since the rows were last destroyed.
    /// </summary>
    public int currentLeagueId, currentMainLeagueId, currentTire, pagedLeagueId, pagedTireId;
    public LeagueToggleControl? target;

    /// <summary>Makes one row under <see cref="listContent"/> (the screen's row template); none leaves the list empty.</summary>
    public Func<LeaguesPanelControl, LeagueToggleControl>? leagueToggleControlPrefab;

    public GameObject? listContent, myLeagueImg;
    public ScrollRect? scrollRect;
    public LeagueImageControl? currentLeagueImage;
    public Text? nextLeagueDescText, goldCoefText, silverCoefText;
    public Text?[] chestNameTexts = new Text?[3], rankingTexts = new Text?[3];
    public Image?[] chestPaintImgs = new Image?[3];
    public CanvasGroup? nextBtnCG, priorBtnCg;

    protected override void OnEnable() => open();

    protected override void OnDisable() => destroyRows();

    public void open()
    {
        currentLeagueId = GLUtils.convertServerLeagueIdToClientLeagueId(UsrDbManager.instance?.usrTable.leagueId ?? 0);
        currentMainLeagueId = GLUtils.getMainLeagueId(currentLeagueId);
        currentTire = Math.Max(1, GLUtils.getLeagueTireId(currentLeagueId));
        pagedTireId = currentTire;
        if (nextLeagueDescText)
            nextLeagueDescText!.Value = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("minSpDesc"), TournamentChangePanelControl.minSpForNextLeague);
        destroyRows();
        target = null;
        foreach (var id in RowLeagues)
        {
            // Without a template, or when it returns null, the row is skipped, so later code
            // cannot count on seven rows.
            if (leagueToggleControlPrefab?.Invoke(this) is not { } row) continue;
            var toggle = row.toggle ?? row.GetComponent<Toggle>();
            if (toggle is null) continue;
            toggle.Group = tGroup;
            row.init(this, toggle, id, false);
            leagueToggles.Add(row);
        }
        foreach (var row in leagueToggles)
        {
            var mine = GLUtils.getMainLeagueId(row.leagueId) == currentMainLeagueId;
            if (mine) target = row;
            // Cleared without notifying, so no row draws its league yet and switching the player's
            // row on below is a real change.
            row.toggle!.SetIsOnWithoutNotify(false);
        }
        // Switching the player's row on shows the player's league.
        if (target?.toggle is { } t)
        {
            t.IsOn = true;
            // A toggle whose listener is wired has already run prepare and set pagedLeagueId; if
            // it is still 0, the click is made by hand.
            if (pagedLeagueId == 0) target.onToggleClick();
        }
        Invoke(nameof(SnapToRow), 0.1f);
    }

    private void destroyRows()
    {
        foreach (var row in leagueToggles)
            if (row) Destroy(row.GameObject);
        leagueToggles.Clear();
        // Back to 0 so that the next open can tell whether switching the toggle drew anything.
        pagedLeagueId = 0;
    }

    /// <summary>Shows the main league of a row: the player's own tier in the player's main league, else its lowest tier.</summary>
    public void prepare(int leagueId)
    {
        int shown;
        if (GLUtils.getMainLeagueId(leagueId) == currentMainLeagueId)
        {
            // With the player in 32, row 31 gives 30 + 2 and shows 32; row 51 takes the other
            // branch and shows 51 at tier 1.
            shown = currentMainLeagueId + currentTire;
            pagedTireId = currentTire;
        }
        else
        {
            shown = leagueId;
            pagedTireId = 1;
        }
        pagedLeagueId = shown;
        prepareUI(shown);
        prepareTierButtons();
    }

    public void prepareUI(int leagueId)
    {
        pagedLeagueId = leagueId;
        // Compares the full id, so paging to another tier of the player's own main league hides
        // the badge and the next-league text.
        var mine = leagueId == currentLeagueId;
        myLeagueImg?.SetActive(mine);
        if (nextLeagueDescText) nextLeagueDescText!.Enabled = mine;
        currentLeagueImage?.prepare(leagueId, true, false);
        var table = TournamentReward.getRewards(GLUtils.convertClientLeagueIdToServerLeagueId(leagueId));
        for (var r = 0; r < 3; r++) TournamentReward.FillRewardUIElements(table, chestNameTexts[r], rankingTexts[r], chestPaintImgs[r], r, TournamentReward.RowForm.CountXSpaceTitle);
        var coef = TournamentReward.getBattleRewards(leagueId);
        if (goldCoefText) goldCoefText!.Value = TournamentReward.coefText(coef.goldCoef);
        if (silverCoefText) silverCoefText!.Value = TournamentReward.coefText(coef.silverCoef);
    }

    public void nextTierButtonClick() => page(1);

    public void PriorTierButtonClick() => page(-1);

    private void page(int by)
    {
        var main = GLUtils.getMainLeagueId(pagedLeagueId);
        var next = pagedTireId + by;
        // A step past either end changes nothing. From 31, one step up gives 30 + 2 = 32.
        if (next < 1 || next > GLUtils.getMaxLeagueTire(main)) return;
        pagedTireId = next;
        prepareUI(main + pagedTireId);
        prepareTierButtons();
    }

    public void prepareTierButtons()
    {
        // Both are switched on first, then each end switches off its own; a main league with a
        // single tier loses both.
        usable(nextBtnCG, true);
        usable(priorBtnCg, true);
        if (pagedTireId == GLUtils.getMaxLeagueTire(GLUtils.getMainLeagueId(pagedLeagueId))) usable(nextBtnCG, false);
        if (pagedTireId == 1) usable(priorBtnCg, false);
    }

    public static bool isUsable(CanvasGroup? cg) => cg is { Interactable: true };

    private static void usable(CanvasGroup? cg, bool on)
    {
        if (!cg) return;
        cg!.Interactable = on;
        cg.BlocksRaycasts = on;
        cg.Alpha = on ? 1f : 0.25f;
    }

    /// <summary>Scrolls the list so the player's row is in view.</summary>
    public void SnapToRow()
    {
        if (leagueToggles.Count == 0 || target is null || listContent?.GetComponent<RectTransform>() is not { } content) return;
        var row = target.GetComponent<RectTransform>();
        if (row is null) return;
        var y = -row.AnchoredPosition.Y - row.SizeDelta.Y;
        // A row at -600 with height 100 gives y = 500 and scrolls to 300, leaving 200 units above
        // it; rows near the top stop at 0.
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, Math.Max(0f, y - 200f));
    }

    public void close() => GameObject.SetActive(false);
}
