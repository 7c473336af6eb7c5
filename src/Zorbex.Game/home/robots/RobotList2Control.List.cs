/*
 * Fills the robot screen with either the design robots or the player's owned ones, and keeps the
 * selected robot's model and specs on show. OnEnable picks the list and resets tabs and camera;
 * OnDisable drops the subscription, the rows and the model. Both list builders clear the old rows,
 * make new ones through newRow and end in sizeAndScroll, but the store selects by switching a
 * row's toggle on while the inventory calls selectRobot directly. selectRobot starts the model
 * build as a coroutine; _spawnGeneration and _modelOf tell whether a build or a standing model is
 * still the wanted one, and finishSelectRobot places the model and draws the specs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Robots;

// Showing the screen, its two lists, the selection and stepping through the rows.
public sealed partial class RobotList2Control
{
    /// <summary>Label colour of the inventory tab when the player owns no robot.</summary>
    public static readonly Color DisabledTabLabel = new(1f, 1f, 1f, 0.5f);

    /// <summary>Design rows; the design data's by default.</summary>
    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);

    /// <summary>Every design robot; the design data's by default.</summary>
    public static Func<RobotTable[]> allRobots = () => MetaDataManager.instance?.robots ?? [];

    /// <summary>A robot's list picture in a paint job; set by the content, none in a bare scene.</summary>
    public static Func<RobotTable, int, Sprite?>? robotPicture;

    /// <summary>The gap between two rows of a column.</summary>
    public const float RowSpacing = 6f;

    /// <summary>
    /// Read afresh at each use and null while no manager exists, so callers fall back to level 0,
    /// no robots or no action.
    /// </summary>
    private static UsrDbManager? db => UsrDbManager.instance;

    // Bumped by every new model request: a build that finishes after a newer one began throws its model away.
    private int _spawnGeneration;

    // The robot the model on show (or being built) is of: a store design or an owned robot's id.
    private (bool isMeta, int id) _modelOf = (false, int.MinValue);

    protected override void OnEnable()
    {
        _operationDone = false;
        // The map's content is hidden while this screen is up; OnDisable shows it again under the
        // same condition.
        if (levelMapPanel is { } map && map.GameObject.ActiveSelf) map.hideContent();
        Purchaser.OnPurchaseOperationSuccess += onRobotBpPurchaseSuccess;
        if (MenuRobotSpawnControl.instance is { } hangarModel) hangarModel.oldRobotId = -1;
        cam?.GameObject.SetActive(true);
        shortSecondStr = MultiLangManager.getMultiStr("s");
        setUserValues();
        calcMaxValues();
        // The toggles are set without notifying, so that resetting them does not run the tab
        // handlers and build a list before the choice below is made.
        inventoryToggle?.SetIsOnWithoutNotify(false);
        storeToggle?.SetIsOnWithoutNotify(false);
        specsToggle?.SetIsOnWithoutNotify(true);
        paintJopsToggle?.SetIsOnWithoutNotify(false);
        var owned = db?.usrTable.robots.Count ?? 0;
        // With no robot owned there is no inventory to show, so the store opens even when nobody
        // asked for it.
        if (owned == 0 || forceShowStore)
        {
            // A one-time request: cleared here so that the next opening follows the normal choice
            // again.
            forceShowStore = false;
            // A forced store still leaves the inventory tab usable when at least one robot is
            // owned.
            setInventoryTabUsable(owned > 0);
            inventoryToggle?.SetIsOnWithoutNotify(false);
            storeToggle?.SetIsOnWithoutNotify(true);
            currentListIndex = 0;
            generateListForStore();
        }
        else
        {
            // Must come before generateListForInventory, which returns without building anything
            // while this toggle is not interactable.
            setInventoryTabUsable(true);
            inventoryToggle?.SetIsOnWithoutNotify(true);
            storeToggle?.SetIsOnWithoutNotify(false);
            currentListIndex = 0;
            generateListForInventory(true);
        }
        if (cam is not null)
        {
            cam.FieldOfView = 50f;
            cam.Transform.LocalRotation = Mathx.Euler(0.23f, 180f, 0f);
            // Placed directly at the zoomed-out position; Update only eases towards its target, so
            // the camera would otherwise drift in from wherever it was left.
            cam.Transform.LocalPosition = zoomoutPos;
        }
        isZoomed = false;
        isZoomedForUpgrade = false;
        upgradeArea?.SetActive(false);
        onScreenShown();
        // The upgrade request wins over the paint-job one. If both are set, the paint-job flag is
        // left standing for a later opening.
        if (forceOpenUpgrade)
        {
            forceOpenUpgrade = false;
            StartCoroutine(openUpgradeSoon());
        }
        else if (forceOpenPaintJobs)
        {
            forceOpenPaintJobs = false;
            showPaintJobsContainer();
        }
    }

    protected override void OnDisable()
    {
        // Forgets the store pick, so the next store list starts on its first row unless a new id
        // is set before then.
        selectedRobotIdForStore = -1;
        if (levelMapPanel is { } map && map.GameObject.ActiveSelf) map.showContent();
        // Pairs with the subscription in OnEnable. The event is static, so without this the hidden
        // screen would go on reacting to purchases, and each reopening would add another handler.
        Purchaser.OnPurchaseOperationSuccess -= onRobotBpPurchaseSuccess;
        onScreenHidden();
        clearList();
        inventoryToggle?.SetIsOnWithoutNotify(false);
        storeToggle?.SetIsOnWithoutNotify(false);
        isZoomed = false;
        isZoomedForUpgrade = false;
        upgradeArea?.SetActive(false);
        destroyModel();
        cam?.GameObject.SetActive(false);
    }

    private IEnumerator openUpgradeSoon()
    {
        yield return new WaitForSeconds(0.1f);
        // Does more than the tutorial step only if the inventory is showing and a robot is
        // selected; a forced opening that landed in the store brings in no panel.
        upgradeButtonClick();
    }

    private void setInventoryTabUsable(bool usable)
    {
        // More than a look: generateListForInventory reads Interactable and refuses to build while
        // it is false.
        if (inventoryToggle is not null) inventoryToggle.Interactable = usable;
        if (inventoryToggleLabel is not null) inventoryToggleLabel.Color = usable ? Color.White : DisabledTabLabel;
    }

    public void setUserValues()
    {
        var level = db?.usrTable.level ?? 0;
        if (rankText is not null) rankText.Value = MultiLangManager.getMultiStr("RANK") + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Tabs -------------------------------------------------------------------------------

    /// <summary>The inventory tab's toggle: pressing the shown tab again keeps it on.</summary>
    public void inventoryTabClick(bool isOn)
    {
        if (!isOn)
        {
            // listType tells which tab is really showing, so a press that switches that tab's
            // toggle off is undone quietly.
            if (listType == ListType.INVENTORY) inventoryToggle?.SetIsOnWithoutNotify(true);
            return;
        }
        // Quiet because listType is still STORE here: storeTabClick(false) would take this for a
        // press on the shown tab and switch the store toggle back on.
        storeToggle?.SetIsOnWithoutNotify(false);
        showInventoryList(true);
    }

    public void storeTabClick(bool isOn)
    {
        if (!isOn)
        {
            if (listType == ListType.STORE) storeToggle?.SetIsOnWithoutNotify(true);
            return;
        }
        inventoryToggle?.SetIsOnWithoutNotify(false);
        // Upgrades are for owned robots: the panel goes before the store's robots come in.
        if (isZoomedForUpgrade || upgradeArea is { ActiveSelf: true }) upgradeCloseButtonClick();
        showStoreList();
    }

    /// <summary>
    /// Passing false keeps the standing model if the same robot ends up selected; selectRobot still
    /// rebuilds it for a different one.
    /// </summary>
    public void showInventoryList(bool refreshRobotModel)
    {
        currentListIndex = 0;
        generateListForInventory(refreshRobotModel);
    }

    public void showStoreList()
    {
        currentListIndex = 0;
        generateListForStore();
    }

    /// <summary>
    /// Both list builders call this, so changing lists also leaves the paint-job tab.
    /// </summary>
    public void showSpecsContainer()
    {
        specsToggle?.SetIsOnWithoutNotify(true);
        paintJopsToggle?.SetIsOnWithoutNotify(false);
        specsContainer?.SetActive(true);
        paintJobsContainer?.SetActive(false);
    }

    /// <summary>The paint-job tab's toggle: the paint-job area in place of the specs.</summary>
    public void paintJobsTabClick(bool isOn)
    {
        if (!isOn)
        {
            // The area's own active flag decides here, as listType does for the list tabs: while
            // the paint-job area is shown, its toggle stays on.
            if (paintJobsContainer is { ActiveSelf: true }) paintJopsToggle?.SetIsOnWithoutNotify(true);
            return;
        }
        specsToggle?.SetIsOnWithoutNotify(false);
        specsContainer?.SetActive(false);
        paintJobsContainer?.SetActive(true);
        // Comes last because the hook relies on the paint-job area being active already.
        onPaintJobsShown();
    }

    public void specsTabClick(bool isOn)
    {
        if (isOn) showSpecsContainer();
        else if (specsContainer is { ActiveSelf: true }) specsToggle?.SetIsOnWithoutNotify(true);
    }

    // ---- Orders -----------------------------------------------------------------------------

    /// <summary>Sorts by level, lower first; never reports two rows equal.</summary>
    public sealed class LevelBasedComparer : IComparer<RobotTable>
    {
        public int Compare(RobotTable? x, RobotTable? y) => (x?.level ?? 0) < (y?.level ?? 0) ? -1 : 1;
    }

    /// <summary>Every design robot, by level; none left out.</summary>
    public static RobotTable[] getSortedRobotListFromMetadata()
    {
        // Sorts a copy, so the array handed out by allRobots keeps its order.
        var list = new List<RobotTable>(allRobots());
        list.Sort(new LevelBasedComparer());
        return list.ToArray();
    }

    /// <summary>The owned robots by design level, highest first; equal levels keep the record's order.</summary>
    public static List<UsrRobotTable> inventoryOrder(IEnumerable<UsrRobotTable> robots) =>
        robots.OrderByDescending(r => robotLookup(r.robotId)?.level ?? 0).ToList();

    // ---- Building the lists -----------------------------------------------------------------

    public void clearList()
    {
        foreach (var row in robotList) if (row) Destroy(row.GameObject);
        robotList.Clear();
    }

    /// <summary>
    /// Makes row i and wires it up, or returns null when the prefab or the column is missing;
    /// callers then skip that robot, so robotList can be shorter than the source list.
    /// </summary>
    private RobotSwitchToggleControl? newRow(int i)
    {
        // Even indexes go left and odd ones right, so the list reads across: 0 and 1 share the
        // first line, 2 and 3 the second.
        var column = i % 2 == 1 ? rightContent : leftContent;
        if (robotTogglePrefab is null || column is null) return null;
        var row = robotTogglePrefab(column);
        // One row's pitch in its column: its height and the column's spacing.
        buttonHeight = (row.GetComponent<RectTransform>()?.Height ?? 0f) + RowSpacing;
        if (row.toggle is { } toggle)
        {
            toggle.Group = robotToggleGroup;
            toggle.OnValueChanged.AddListener(robotToggleChanged);
        }
        row.robotList2Control = this;
        row.mainMenuManager = mainMenuManager;
        row.listIndex = i;
        return row;
    }

    public void generateListForStore()
    {
        currentTabIndex = 1;
        sellButton?.SetActive(false);
        upgradeButton?.SetActive(false);
        changeButton?.SetActive(false);
        showSpecsContainer();
        var robots = getSortedRobotListFromMetadata();
        // Set before a row is switched on below, so that whatever reacts to that choice already
        // finds the store as the current list.
        listType = ListType.STORE;
        clearList();
        // Stays at the first row when selectedRobotIdForStore matches no design robot, as with the
        // -1 that OnDisable leaves.
        var chosen = 0;
        for (var i = 0; i < robots.Length; i++)
        {
            var robot = robots[i];
            if (newRow(i) is not { } row) continue;
            if (robot.id == selectedRobotIdForStore) chosen = i;
            row.isMeta = true;
            row.robotId = robot.id;
            row.reqLvl = robot.level;
            fillRowLook(row, robot, 0);
            // Counts filled slots, not guns read: a null gun takes no slot, so guns A, null, B
            // fill slots 0 and 1 and the loop below hides 2 and 3. Guns past the fourth are
            // ignored.
            var j = 0;
            foreach (var gun in robot.defaultGuns ?? [])
            {
                if (gun is null || j >= 4) continue;
                row.gunContainers[j]?.SetActive(true);
                if (row.gunNameTexts[j] is { } n) n.Value = gun.displayName;
                if (row.gunLvlTexts[j] is { } l) l.Value = "";
                j++;
            }
            for (; j < 4; j++) row.gunContainers[j]?.SetActive(false);
            if (row.lvlText is not null) row.lvlText.Value = "";
            // Runs once the row's fields are filled in, and before the row joins robotList.
            row.init();
            robotList.Add(row);
        }
        // An empty list has no row to switch on, so the bound is checked first.
        if (chosen < robotList.Count && robotList[chosen].toggle is { } on)
        {
            // Switching on the row already on selects nothing: switch it off quietly first.
            on.SetIsOnWithoutNotify(false);
            on.IsOn = true;
        }
        sizeAndScroll(robotList.Count, chosen);
        TutorialMenuControl.showAt(2);
    }

    public void generateListForInventory(bool refreshRobotModel)
    {
        currentTabIndex = 0;
        // Leaves the rows and listType as they are when the tab is disabled or there is no player
        // record.
        if (inventoryToggle is { Interactable: false } || db is not { } d) return;
        showSpecsContainer();
        // Selling is offered only while more than one robot is owned, so the button is gone for
        // the last one.
        sellButton?.SetActive(d.usrTable.robots.Count > 1);
        upgradeButton?.SetActive(true);
        changeButton?.SetActive(true);
        buyButton?.SetActive(false);
        levelButton?.SetActive(false);
        bpButton?.SetActive(false);
        listType = ListType.INVENTORY;
        clearList();
        var robots = inventoryOrder(d.usrTable.robots);
        // Index of the row that is on, or -1 if none is; selection waits until the loop has added
        // the rows.
        var remembered = -1;
        var rememberedId = 0;
        for (var i = 0; i < robots.Count; i++)
        {
            var r = robots[i];
            if (newRow(i) is not { } row) continue;
            row.isMeta = false;
            row.robotId = r.id;
            if (robotLookup(r.robotId) is { } design) fillRowLook(row, design, r.skinId);
            row.disabledObj?.SetActive(r.isDisabled);
            var guns = d.getUsrGunListByRobotId(r.id);
            for (var k = 0; k < 4; k++)
            {
                // Slots beyond the guns this robot carries are hidden: with two guns, slots 0 and
                // 1 show and 2 and 3 do not.
                var has = k < guns.Count;
                row.gunContainers[k]?.SetActive(has);
                if (!has) continue;
                if (row.gunNameTexts[k] is { } n) n.Value = MenuRobotSpawnControl.gunLookup(guns[k].gI)?.displayName ?? "";
                if (row.gunLvlTexts[k] is { } l) l.Value = guns[k].uV.ToString(CultureInfo.InvariantCulture);
            }
            // The number shown is the sum of the five upgrade levels: 2, 1, 0, 3 and 1 give 7.
            if (row.lvlText is not null)
                row.lvlText.Value = (r.healthUpgrade + r.speedUpgrade + r.heatUpgrade + r.fuelUpgrade + r.repairUpgrade).ToString(CultureInfo.InvariantCulture);
            // A single robot is chosen whatever the record says; otherwise only the robot whose id
            // the record holds as current.
            var isOn = (i == 0 && robots.Count == 1) || r.id == d.usrTable.currentRobotId;
            // Quiet, unlike in the store: selectRobot is called once after the loop, with the
            // caller's refresh wish, which a toggle event could not carry.
            row.toggle?.SetIsOnWithoutNotify(isOn);
            if (isOn)
            {
                remembered = i;
                rememberedId = r.id;
            }
            row.init();
            robotList.Add(row);
        }
        // The -1 asks selectRobot for the paint job stored with the robot.
        if (remembered >= 0) selectRobot(rememberedId, false, refreshRobotModel, -1);
        else clearSelection();
        sizeAndScroll(robotList.Count, Math.Max(remembered, 0));
        TutorialMenuControl.showAt(6);
        // At most one of the two steps is finished per call: 14 is tried only if 11 was not the
        // one.
        if (!TutorialMenuControl.finishAt(11, showNext: true)) TutorialMenuControl.finishAt(14, showNext: true);
    }

    private static void fillRowLook(RobotSwitchToggleControl row, RobotTable robot, int skinId)
    {
        if (row.nameText is not null) row.nameText.Value = robot.displayName;
        // Without a picture source, or with no picture for this robot, the row's image is left as
        // the prefab made it.
        if (row.robotImage is not null && robotPicture?.Invoke(robot, skinId) is { } sprite)
        {
            row.robotImage.Sprite = sprite;
            row.robotImage.GameObject.SetActive(true);
        }
    }

    private void sizeAndScroll(int count, int chosen)
    {
        if (mainContainer is null) return;
        // Whole-number division: 5 robots need 3 lines and get 4 pitches of height, 6 also need 3
        // and get 5, so there is spare room below the last line. buttonHeight was measured in
        // newRow, so rows must be made first.
        mainContainer.SizeDelta = new Vector2(mainContainer.SizeDelta.X, buttonHeight * ((count + 4) / 2));
        mainContainer.AnchoredPosition = Vector2.Zero;
        // Lays out at the new size before scrolling, so the final position is not set against the
        // old layout.
        Canvas.ForceUpdateCanvases();
        // Two rows share a line, so index 5 scrolls down by two pitches.
        mainContainer.AnchoredPosition = new Vector2(mainContainer.AnchoredPosition.X, buttonHeight * (chosen / 2));
    }

    /// <summary>Every row's value change: only a row switched on announces, so one choice is heard once.</summary>
    public void robotToggleChanged(bool isOn)
    {
        if (isOn) onListIndexChanged?.Invoke();
    }

    // ---- Selection --------------------------------------------------------------------------

    public void selectRobot(int id, bool isMeta, bool refreshRobotModel, int skinId)
    {
        _operationDone = false;
        // The id is a design id when isMeta is true and an owned robot's id otherwise; the two
        // kinds can hold equal numbers, which is why _modelOf stores the flag too.
        currentRobotId = id;
        if (isMeta)
        {
            robotMeta = robotLookup(id);
            usrRobot = null;
            activePassiveButton?.SetActive(false);
            // A negative skinId means no particular paint job: 0 for a design, the robot's own for
            // an owned one.
            if (skinId < 0) skinId = 0;
        }
        else
        {
            activePassiveButton?.SetActive(true);
            usrRobot = db?.getUsrRobotTableById(id);
            robotMeta = usrRobot is null ? null : robotLookup(usrRobot.robotId);
            // Reads usrRobot, so it has to follow the assignment above.
            showActiveState();
            if (skinId < 0) skinId = usrRobot?.skinId ?? 0;
            // Changes the record in memory only; nothing is saved at this point.
            if (db is not null) db.usrTable.currentRobotId = id;
        }
        if (robotMeta is null) return;
        // The model beside the specs is always the selected robot's: a model left from another selection is rebuilt.
        if (refreshRobotModel || _modelOf != (isMeta, id))
        {
            destroyModel();
            // Written after destroyModel, which resets it. It names the robot while its model is
            // still being built, so selecting the same one again does not start a second build.
            _modelOf = (isMeta, id);
            // The raised generation makes isCurrentSpawn false for builds already under way.
            StartCoroutine(GLUtils.SpawnRobotForList(robotMeta, usrRobot, this, skinId, ++_spawnGeneration));
        }
        else
        {
            // The standing model is kept, so no build will lead to finishSelectRobot and the specs
            // are drawn here.
            displayRobotSpecs(usrRobot, robotMeta);
        }
    }

    /// <summary>No row is on (the record names a robot no longer owned): nothing is selected, so no button acts on a stale robot.</summary>
    public void clearSelection()
    {
        currentRobotId = -1;
        usrRobot = null;
        robotMeta = null;
        // Turns away a build still running, which would otherwise put a model on show after the
        // selection is gone.
        ++_spawnGeneration;
        destroyModel();
    }

    /// <summary>Whether a model build that began as <paramref name="generation"/> is still the one wanted.</summary>
    public bool isCurrentSpawn(int generation) => generation == _spawnGeneration && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Takes ownership of a built model, which destroyModel later destroys. Scale, badge and specs
    /// come from the current selection, not from the argument, so the build must first be checked
    /// with isCurrentSpawn.
    /// </summary>
    public void finishSelectRobot(GameObject robot)
    {
        spawnedRobotObj = robot;
        var pos = robotSpawnPoint?.Position ?? Vector3.Zero;
        if (CanvasScaleHelper.matchWidthOrHeightVal == 0f) pos += Vector3.UnitX * 1.25f;
        robot.Transform.Position = pos;
        // Square to the bay the model stands in.
        robot.Transform.Rotation = robotSpawnPoint?.Rotation ?? Quaternion.Identity;
        if (robotMeta is { } meta)
        {
            var (scale, color) = classLook(meta);
            robot.Transform.LocalScale = new Vector3(scale);
            if (classBadge is not null) classBadge.Color = color;
        }
        // The search includes inactive children, so a rotor on a hidden part is found as well.
        if (robot.GetComponentInChildren<RamdomRotorRotateControl>(true) is { } rotor) rotor.Enabled = true;
        displayRobotSpecs(usrRobot, robotMeta);
    }

    /// <summary>The model's scale and the badge colour of a robot's class.</summary>
    public (float scale, Color color) classLook(RobotTable robot) => robot.robotType switch
    {
        RobotTable.RobotType.HEAVY => (1f, robot.isHumanoid ? primeColor : heavyColor),
        RobotTable.RobotType.MEDIUM => (1.2f, mediumColor),
        _ => (1.5f, lightColor),
    };

    /// <summary>
    /// Can be called with no model standing. Resetting _modelOf to an id no robot is expected to
    /// have makes the next selectRobot build again, even for the same robot.
    /// </summary>
    private void destroyModel()
    {
        if (spawnedRobotObj) Destroy(spawnedRobotObj!);
        spawnedRobotObj = null;
        _modelOf = (false, int.MinValue);
    }

    // ---- Stepping through the list ----------------------------------------------------------

    public void NextRobotButtonClick() => step(1);

    public void PrevRobotButtonClick() => step(-1);

    /// <summary>
    /// Moves the selection one row and wraps at both ends: with 5 rows, forward from 4 gives 0 and
    /// back from 0 gives 4.
    /// </summary>
    private void step(int by)
    {
        // Presses are dropped, not queued, until setLoadWaited runs after waitLoadTime, which
        // limits how fast model builds can be started.
        if (isWaitLoad || robotList.Count == 0) return;
        isWaitLoad = true;
        Invoke(nameof(setLoadWaited), waitLoadTime);
        currentListIndex += by;
        if (currentListIndex >= robotList.Count) currentListIndex = 0;
        if (currentListIndex < 0) currentListIndex = robotList.Count - 1;
        // Set with notification, so the step takes the same path as a player switching that row
        // on.
        if (robotList[currentListIndex].toggle is { } toggle) toggle.IsOn = true;
    }

    /// <summary>
    /// Called by name through Invoke in step, so it must keep taking no arguments.
    /// </summary>
    public void setLoadWaited() => isWaitLoad = false;

    // ---- Active and passive -----------------------------------------------------------------

    public void setRobotActivePassive()
    {
        // The list type matters because in the store currentRobotId is a design id, which could
        // equal the id of an owned robot and flip the wrong one.
        if (db?.getUsrRobotTableById(currentRobotId) is not { } robot || listType != ListType.INVENTORY) return;
        robot.isDisabled = !robot.isDisabled;
        db.saveLocal();
        showActiveState();
        // Raised for a change of active state too, so subscribers cannot take it to mean that the
        // paint job changed.
        onPaintJobSelected?.Invoke();
    }

    private void showActiveState()
    {
        // With no owned robot selected, the state shown is active.
        var passive = usrRobot?.isDisabled ?? false;
        if (activeImage is not null) activeImage.Enabled = !passive;
        if (passiveImage is not null) passiveImage.Enabled = passive;
        if (activePassiveButton?.Transform.Find("Active")?.GameObject is { } a) a.SetActive(!passive);
        if (activePassiveButton?.Transform.Find("Passive")?.GameObject is { } p) p.SetActive(passive);
    }

    public void tempSaveCloudFunc() => db?.Save();
}
