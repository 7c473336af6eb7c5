/*
 * Fills the chest screen's two tabs from the player's record and passes opening and buying on to
 * other panels. onScreenShown either sends a lone chest straight to the open panel or picks a tab
 * and calls ShowContent, which refreshes both tabs. The my-chests refresh totals the held chests
 * and stores the paid total in staticChestAmount, which the open button reads later, so a refresh
 * has to come before that click. The win-chests countdown uses ChestPanelControl's clock and
 * reschedules itself until the component is disabled.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Cards;

/// <summary>
/// The chest screen's choice: the my-chests tab lists the chests held by kind with the paid chest's
/// open or buy button; the win-chests tab shows the day's track with its four targets and the bars
/// between them.
/// </summary>
public sealed class SelectChestPanelControl : Behaviour
{
    /// <summary>
    /// A copy, so edits here leave WinChestTrack's own array alone. It feeds only the label texts;
    /// claimed marks and bars come from WinChestTrack. The loop reads indexes 0 to 3, so at least
    /// four entries are needed.
    /// </summary>
    public int[] chestThreasholds = [.. WinChestTrack.chestThreasholds];
    public float rowWidth = 343f;
    public int staticChestAmount;
    /// <summary>
    /// True while the countdown loop is scheduled, so returning to the win tab does not start it
    /// again.
    /// </summary>
    public bool isUpdateText;

    public GameObject? content;
    public GameObject? MyChestContent;
    public GameObject? WinChestContent;
    public List<SelectChestRowControl> selectChestRowControls = new();
    public ChestOpenPanelControl? chestOpenPanelControl;

    /// <summary>
    /// Slots follow the track's step index, 0 to 3, and the bars below use 0 to 2. An empty slot is
    /// skipped, but the arrays must keep these lengths.
    /// </summary>
    public CanvasGroup?[] chestCanvasGroups = new CanvasGroup?[4];
    public Text?[] chestThreasholdTexts = new Text?[4];
    public GameObject?[] claimedImages = new GameObject?[4];
    public RectTransform?[] progressBars = new RectTransform?[3];
    public Text?[] progressBarsTexts = new Text?[3];

    public Text? staticChestAmountText;
    public GameObject? staticChesOpenButton;
    public GameObject? staticChesBuyButton;
    public Image? staticChestAmountBGImage;
    public GameObject? battleButton;
    public GameObject? myChestTabUsedTextGO;
    public Text? myChestTabUsedText;
    public Toggle? winToggle;
    public Toggle? mychestToggle;
    public Text? winChestTimeText;
    /// <summary>The reward info dialog a chest picture opens.</summary>
    public ChestCurrencySpecDialogPanelControl? chestCurrencySpecDialogPanelControl;

    /// <summary>A chest picture's button: the info dialog shows what one chest of that kind holds.</summary>
    public void OnClickChest(int chestKind)
    {
        ChestCurrencySpecDialogPanelControl.setForChest((ChestType)chestKind);
        chestCurrencySpecDialogPanelControl?.show();
    }

    /// <summary>Shown with the screen: one chest held opens at once; otherwise the tab that fits.</summary>
    public void onScreenShown()
    {
        var n = UsrDbManager.instance?.GetChestQuantity() ?? 0;
        // Without a record n is 0, so the instance exists once n is 1. Rows with no quantity left
        // are passed over.
        if (n == 1 && UsrDbManager.instance!.usrTable.earnedChests.Find(c => c.quantity > 0) is { } row)
        {
            // This path returns before ShowContent, so the tabs are neither refreshed nor
            // activated here.
            chestOpenPanelControl?.openHeld(row, 0.3f);
            return;
        }
        if (n >= 2) MyChestTabClick();
        else WinChestTabClick();
        ShowContent();
    }

    public void ShowContent()
    {
        prepareOpenChestRows();
        prepareWinChestContent();
        content?.SetActive(true);
    }

    public void closeButtonClick() => content?.SetActive(false);

    public static UsrEarnedChestTable? findChest(ChestType type) => SelectChestRowControl.findChest(type);

    /// <summary>The first held paid chest of any level.</summary>
    public static UsrEarnedChestTable? findPaidChest() =>
        UsrDbManager.instance?.usrTable.earnedChests.Find(c => c.quantity > 0 && isPaid(c.type));

    /// <summary>
    /// A range test: the four paid levels must stay contiguous in ChestType, or a kind placed
    /// between them would count as paid.
    /// </summary>
    public static bool isPaid(ChestType t) => t is >= ChestType.PAID_LEVEL1 and <= ChestType.PAID_LEVEL4;

    /// <summary>
    /// Example: one PAID_LEVEL1, two PAID_LEVEL3 and one WIN_SILVER give a paid total of 3, a
    /// silver sum of 1 and a tab badge of 1.
    /// </summary>
    public void prepareOpenChestRows()
    {
        var sums = new Dictionary<ChestType, int>();
        var paid = 0;
        foreach (var c in UsrDbManager.instance?.usrTable.earnedChests ?? [])
        {
            // Quantities of one kind add up across rows; a kind in neither branch is left out of
            // rows and badge alike.
            if (isPaid(c.type)) paid += c.quantity;
            else if (c.type is ChestType.WIN_SILVER or ChestType.WIN_BRONZE or ChestType.WIN_GOLD or ChestType.TASKS_SERIES)
                sums[c.type] = sums.GetValueOrDefault(c.type) + c.quantity;
        }
        staticChestAmount = paid;
        if (staticChestAmountText) staticChestAmountText!.Value = paid.ToString(CultureInfo.InvariantCulture);
        staticChesOpenButton?.SetActive(paid > 0);
        staticChesBuyButton?.SetActive(paid <= 0);
        if (staticChestAmountBGImage) staticChestAmountBGImage!.Color = staticChestAmountBGImage.Color.WithAlpha(paid != 0 ? 1f : 0.45f);
        foreach (var row in selectChestRowControls)
        {
            // A paid row shows the total of all paid levels, not its own; a kind not held shows 0.
            row.mycurrentamount = isPaid(row.type) ? paid : sums.GetValueOrDefault(row.type);
            row.GameObject.SetActive(true);
            row.prepareRow();
        }
        var badge = sums.Values.Sum();
        if (myChestTabUsedText) myChestTabUsedText!.Value = badge.ToString(CultureInfo.InvariantCulture);
        myChestTabUsedTextGO?.SetActive(badge > 0);
    }

    /// <summary>
    /// The amount dates from the last refresh while findPaidChest reads the record now; if either
    /// finds nothing, the click leads to the store.
    /// </summary>
    public void staticChestOpenButtonClick()
    {
        // Any level of paid chest opens here: the count beside the button covers them all.
        if (staticChestAmount <= 0 || findPaidChest() is not { } row)
        {
            staticChestBuyButtonClick();
            return;
        }
        chestOpenPanelControl?.openHeld(row, 0.3f);
    }

    public void staticChestBuyButtonClick()
    {
        chestOpenPanelControl?.cancelButtonClick();
        StorePanelControl.show(StoreTabType.CHEST);
    }

    public void MyChestTabClick()
    {
        // Set without notifying, so that selecting a tab from code does not set off the toggles'
        // own change handling.
        winToggle?.SetIsOnWithoutNotify(false);
        mychestToggle?.SetIsOnWithoutNotify(true);
        // Only hides the label; the countdown loop keeps running underneath.
        winChestTimeText?.GameObject.SetActive(false);
        battleButton?.SetActive(false);
        prepareOpenChestRows();
        WinChestContent?.SetActive(false);
        MyChestContent?.SetActive(true);
    }

    public void WinChestTabClick()
    {
        winToggle?.SetIsOnWithoutNotify(true);
        mychestToggle?.SetIsOnWithoutNotify(false);
        if (!isUpdateText) updateTimeText();
        winChestTimeText?.GameObject.SetActive(true);
        battleButton?.SetActive(true);
        prepareWinChestContent();
        WinChestContent?.SetActive(true);
        MyChestContent?.SetActive(false);
    }

    public void updateTimeText()
    {
        isUpdateText = true;
        // Dropping the pending call first keeps a single loop even when this is called directly.
        CancelInvoke(nameof(updateTimeText));
        if (UsrDbManager.instance is { } db && ChestPanelControl.synced())
        {
            var left = new TimeSpan(db.usrTable.winChestFinishTime - ChestPanelControl.now().Ticks);
            // Once the window has ended the label keeps its last text; this method does not renew
            // the track.
            if (left > TimeSpan.Zero && winChestTimeText) winChestTimeText!.Value = GLUtils.getLongTimeStr(left);
        }
        // Rescheduled even without a record or a synced clock, so the countdown appears once both
        // are there.
        Invoke(nameof(updateTimeText), 0.5f);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        // Cleared along with the cancelled call; left true, it would stop the next win tab click
        // from restarting the countdown.
        isUpdateText = false;
    }

    public void prepareWinChestContent()
    {
        if (UsrDbManager.instance is not { } db) return;
        var w = db.usrTable.WinChestWinCount;
        var c = db.usrTable.winChestClaimedCount;
        for (var i = 0; i < 4; i++)
        {
            if (chestThreasholdTexts[i] is { } t)
                t.Value = MultiLangManager.getMultiStr("WIN_X_BATTLE").Replace("{0}", chestThreasholds[i].ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            var claimed = WinChestTrack.isClaimed(i, w, c);
            claimedImages[i]?.SetActive(claimed);
            if (chestCanvasGroups[i] is { } g) g.Alpha = claimed ? 0.4f : 1f;
        }
        for (var i = 0; i < 3; i++)
        {
            var (fill, showCount) = WinChestTrack.bar(i, w);
            // The height stays and the width is a share of rowWidth: at 343, a fill of 0.5 gives
            // 171.5.
            if (progressBars[i] is { } bar) bar.SizeDelta = new System.Numerics.Vector2(rowWidth * fill, bar.SizeDelta.Y);
            if (progressBarsTexts[i] is { } text)
            {
                // The text is the window's whole victory count, not the wins within this bar;
                // showCount decides whether it is visible.
                text.Value = w.ToString(CultureInfo.InvariantCulture);
                text.GameObject.SetActive(showCount);
            }
        }
    }
}
