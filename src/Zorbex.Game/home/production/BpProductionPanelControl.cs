/*
 * Rows do the work here: productRows holds the items that can be ordered on the current tab, and
 * inProductionRows holds one row per saved order, whose refresh counts it down and reports when it
 * came due. Both lists are rebuilt from the player's record rather than edited in place. Update,
 * show and prepare all go through refreshInProducts, which rebuilds the order rows after a
 * completion and opens the panel if it was closed. Because settling happens in the rows,
 * prepareInProductionList has to run before refreshInProducts, even while the panel is hidden.
 * Closing destroys the rows and writes any save that was put off.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Production;

/// <summary>
/// Blueprint production: four tabs of items still short of blueprints, and the list of orders with
/// their countdowns. Orders are settled only while this panel refreshes: while it is open, when it
/// opens, and when the hangar is shown (which opens it when an order came due).
/// </summary>
public sealed class BpProductionPanelControl : Behaviour
{
    public delegate void BpProductionActions();

    /// <summary>The panel; set when it is first enabled.</summary>
    public static BpProductionPanelControl? instance;

    /// <summary>The tab <see cref="show"/> opens on; callers set it first.</summary>
    public static BpProductType productTypeForList = BpProductType.ROBOT;

    /// <summary>Raised after an order was finished for gold; the screens that show blueprints listen while shown.</summary>
    public static BpProductionActions? onProducedNow;

    /// <summary>
    /// Seconds that must be exceeded, not just reached, before the order rows are refreshed again.
    /// </summary>
    public const float RefreshSeconds = 0.25f;

    public readonly List<BpProductRowControl> productRows = new();
    public readonly List<BpProductRowControl> inProductionRows = new();
    /// <summary>
    /// Marks a full save as owed; close pays it with a single Save.
    /// </summary>
    public bool isNeedSaveCloud;
    public float updateInterval;

    public GameObject? content;
    /// <summary>Builds one row under a container; stands for the row template.</summary>
    public Func<RectTransform, BpProductRowControl>? rowPrefab;
    public RectTransform? productListContent;
    public RectTransform? inProductListContent;
    public Toggle? robotTabToggle;
    public Toggle? gunTabToggle;
    public Toggle? powerupTabToogle;
    public Toggle? boosterTabToogle;
    public extraTutorialControl?[] panelextratutorials = [];
    public Text? creditText;
    public Text? goldText;
    public GameObject? inproductEmptyText;
    public GameObject? productEmptyText;
    public GameObject? tipObj;
    public Text? tipCountText;

    /// <summary>The home shell, which hides the hangar under the panel; set by the home's builder.</summary>
    public MainMenuManager? mainMenuManager;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    /// <summary>
    /// Follows the content object's own active flag, so this component can be enabled while the
    /// panel counts as closed. A missing content also reads as closed.
    /// </summary>
    public bool isOpen => content is { ActiveSelf: true };

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so destroying an older panel does not wipe out a
        // newer one that has registered itself since.
        if (instance == this) instance = null;
    }

    public void show()
    {
        if (isOpen) return;
        // Activated before the refresh below: refreshInProducts calls show when the panel is
        // closed, and by then isOpen must be true to stop it from coming back here.
        content?.SetActive(true);
        updateInterval = 0f;
        mainMenuManager?.hideHangar();
        TutorialMenuControl.instance?.showPanelTutorials(panelextratutorials);
        prepareList();
        prepareInProductionList();
        refreshInProducts();
    }

    /// <summary>The hangar was shown: settle what came due and set the badge; the rows stay only when the panel opened.</summary>
    public void prepare()
    {
        isNeedSaveCloud = false;
        prepareInProductionList();
        refreshEarnings();
        // The refresh must be the left operand so that it runs every time. If nothing came due and
        // the panel is closed, the rows built above served only for this check and are destroyed.
        if (!refreshInProducts() && !isOpen) clearAll();
    }

    public void close()
    {
        content?.SetActive(false);
        clearAll();
        // Saved before the hangar is shown again, because prepare, which belongs to that moment,
        // resets the flag.
        if (isNeedSaveCloud)
        {
            isNeedSaveCloud = false;
            db?.Save();
        }
        mainMenuManager?.showHangar();
    }

    public void OnTabClick(int index)
    {
        // An index outside 0 to 3 keeps the current tab, and its list is still rebuilt.
        if (index is >= 0 and <= 3) productTypeForList = (BpProductType)index;
        prepareList();
    }

    public void testClick()
    {
    }

    protected override void Update()
    {
        if (!isOpen) return;
        if (Input.BackPressed) backKey();
        updateInterval += Time.DeltaTime;
        if (updateInterval <= RefreshSeconds) return;
        // Restarts from zero and drops the excess: with frames of 0.1 s the sum goes 0.1, 0.2,
        // 0.3, so the third frame refreshes and the extra 0.05 s is not carried over.
        updateInterval = 0f;
        refreshInProducts();
    }

    public void backKey()
    {
        // One press acts on one layer: an active dialog is cancelled first, a visible store keeps
        // this panel open, and only otherwise does the panel close.
        if (MessageDialog.instance is { isActive: true } dialog)
        {
            dialog.OnCancelButtonClick();
            return;
        }
        if (StorePanelControl.instance is { GameObject.ActiveInHierarchy: true }) return;
        close();
    }

    // ---- The tab's candidates ----------------------------------------------------------------

    public void prepareList()
    {
        // Set without notifying, so redrawing the tabs raises no change events of its own.
        foreach (var t in new[] { robotTabToggle, gunTabToggle, powerupTabToogle, boosterTabToogle }) t?.SetIsOnWithoutNotify(false);
        clearList();
        switch (productTypeForList)
        {
            case BpProductType.ROBOT:
                robotTabToggle?.SetIsOnWithoutNotify(true);
                prepareRobotList();
                break;
            case BpProductType.GUN:
                gunTabToggle?.SetIsOnWithoutNotify(true);
                prepareGunList();
                break;
            case BpProductType.POWERUP:
                powerupTabToogle?.SetIsOnWithoutNotify(true);
                preparePowerUpList();
                break;
            case BpProductType.BOOSTER:
                boosterTabToogle?.SetIsOnWithoutNotify(true);
                prepareBoosterList();
                break;
        }
        refreshEarnings();
        productEmptyText?.SetActive(productRows.Count == 0);
    }

    public void prepareRobotList()
    {
        if (db is not { } d || meta is not { } m) return;
        var ordered = d.GetInProductItemsDicByType(BpProductType.ROBOT);
        foreach (var robot in m.robots)
        {
            // An item that already has an order is left out here; it appears among the orders
            // instead.
            if (!robot.hasBluePrints || ordered.ContainsKey(robot.id)) continue;
            var s = BpProduction.robotStanding(robot);
            // Only a shortfall is listed: 30 of 40 blueprints gives a row, 40 of 40 does not.
            if (s.availBp < s.maxBp) AddRow(productListContent, productRows, null, BpProductType.ROBOT, robot.id, s);
        }
    }

    public void prepareGunList()
    {
        if (db is not { } d || meta is not { } m) return;
        var ordered = d.GetInProductItemsDicByType(BpProductType.GUN);
        foreach (var gun in m.guns)
        {
            if (!gun.hasBluePrints || ordered.ContainsKey(gun.id)) continue;
            var s = BpProduction.gunStanding(gun);
            if (s.availBp < s.maxBp) AddRow(productListContent, productRows, null, BpProductType.GUN, gun.id, s);
        }
    }

    public void preparePowerUpList()
    {
        if (db is not { } d) return;
        var ordered = d.GetInProductItemsDicByType(BpProductType.POWERUP);
        foreach (var kind in BpProduction.powerUpOrder())
        {
            if (ordered.ContainsKey((int)kind)) continue;
            var s = BpProduction.powerUpStanding(kind);
            // The level test is inclusive, so an item exactly at MaxLevel is still offered and one
            // above it is not.
            if (s.availBp < s.maxBp && s.level <= BpProduction.MaxLevel) AddRow(productListContent, productRows, null, BpProductType.POWERUP, (int)kind, s);
        }
    }

    public void prepareBoosterList()
    {
        if (db is not { } d) return;
        var ordered = d.GetInProductItemsDicByType(BpProductType.BOOSTER);
        foreach (var kind in BpProduction.boosterOrder())
        {
            if (ordered.ContainsKey((int)kind)) continue;
            var s = BpProduction.boosterStanding(kind);
            if (s.availBp < s.maxBp && s.level <= BpProduction.MaxLevel) AddRow(productListContent, productRows, null, BpProductType.BOOSTER, (int)kind, s);
        }
    }

    // ---- The orders ----------------------------------------------------------------------------

    public void prepareInProductionList()
    {
        clearInProductionList();
        if (db is not { } d) return;
        var unclaimed = 0;
        var dropped = new List<UsrBpProductTable>();
        // Walks a copy, so a change to the saved list while a row is being filled cannot break the
        // loop.
        foreach (var order in d.usrTable.bpProducts.ToList())
        {
            if (!order.isClaimed) unclaimed++;
            var s = BpProduction.standingOf(order.itemType, order.itemId);
            // The "or" joins only the two types, and the level test applies to both. Robot and gun
            // orders are never dropped here, nor is an order whose standing is null.
            if (order.itemType is BpProductType.POWERUP or BpProductType.BOOSTER && s is { level: > BpProduction.MaxLevel })
            {
                dropped.Add(order);
                continue;
            }
            // An order without a standing still gets a row, with zero counts, so it keeps counting
            // down.
            AddRow(inProductListContent, inProductionRows, order, order.itemType, order.itemId, s ?? default);
        }
        if (dropped.Count > 0)
        {
            // The record is changed and saved locally only when something was dropped; an ordinary
            // rebuild writes nothing here.
            foreach (var order in dropped) d.usrTable.bpProducts.Remove(order);
            d.saveLocal();
        }
        // A row's fill may have settled an order it found needless.
        unclaimed = d.usrTable.bpProducts.Count(p => !p.isClaimed);
        inproductEmptyText?.SetActive(inProductionRows.Count == 0);
        var showBadge = unclaimed > 0;
        tipObj?.SetActive(showBadge);
        if (showBadge && tipCountText) tipCountText!.Value = unclaimed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A null order makes a candidate row, otherwise the row stands for that order. Without a
    /// template or container nothing is added and null is returned. The row joins its list only
    /// after Init has filled it.
    /// </summary>
    public BpProductRowControl? AddRow(RectTransform? parent, List<BpProductRowControl> rows, UsrBpProductTable? order, BpProductType type, int itemId, BpProduction.Standing s)
    {
        if (rowPrefab is null || parent is null) return null;
        var row = rowPrefab(parent);
        row.Init(this, order, type, itemId, s.availBp, s.maxBp, s.level, s.claimCount);
        rows.Add(row);
        return row;
    }

    /// <summary>Counts every order down; true when any came due in this pass (the list is rebuilt and the panel opened).</summary>
    public bool refreshInProducts()
    {
        var completed = false;
        // Goes through every row without stopping at the first completion, so orders that came due
        // together share one rebuild. The copy keeps the loop valid if a refresh alters the list,
        // and destroyed rows are skipped.
        foreach (var row in inProductionRows.ToList())
            if (row && row.refresh()) completed = true;
        if (!completed) return false;
        prepareInProductionList();
        // show rebuilds the orders and calls this method again; that inner pass finds the panel
        // open and does not reopen it.
        if (!isOpen) show();
        return true;
    }

    public void refreshEarnings()
    {
        if (db is not { } d) return;
        var c = CultureInfo.InvariantCulture;
        // Groups the digits the same way in every locale: 1234567 reads 1,234,567, and zero gives
        // an empty text.
        if (creditText) creditText!.Value = d.getAvailableCredit().ToString("#,#", c);
        if (goldText) goldText!.Value = d.getAvailableGold().ToString("#,#", c);
    }

    public void clearList()
    {
        foreach (var row in productRows) if (row) Destroy(row.GameObject);
        productRows.Clear();
    }

    public void clearInProductionList()
    {
        // Destroys the row objects first, then empties the list, so no later refresh reaches a
        // removed row.
        foreach (var row in inProductionRows) if (row) Destroy(row.GameObject);
        inProductionRows.Clear();
    }

    private void clearAll()
    {
        clearList();
        clearInProductionList();
    }
}
