/*
 * Builds the gun list for one slot and drives the selection in it. OnEnable reads the static slot
 * fields, takes the fitted gun's id and the robot from the matching GunSlotControl, and lets
 * showList pick the inventory or the store. Both builders collect their records, clear the old
 * entries, create new ones through makeEntry and turn one on. That toggle change runs
 * gunToggleChanged and then selectGun, which hands the entry's id to displayGunSpecs. Building and
 * selection share toggleList, so a position in it is what identifies an entry.
 */
using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Tutorial;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Home.Guns;

/// <summary>
/// The screen on which the player chooses the gun of one slot of one owned robot: the inventory (the
/// gun in the slot and the unfitted guns) and the store (every design gun), the selected gun's
/// figures and model, and the buttons for what can be done with it. The slot that opens it sets the
/// three slot fields first.
/// </summary>
public sealed partial class GunListPanelControl : Behaviour
{
    public delegate void ListActions();

    /// <summary>
    /// The two kinds of list fill an entry's id differently: an owned gun's instance id for
    /// INVENTORY, a design id for STORE. The same number can therefore mean two different guns.
    /// </summary>
    public enum ListType
    {
        INVENTORY = 0,
        STORE = 1,
    }

    /// <summary>
    /// With -1, or any index outside gunSlots, OnEnable finds no slot, usrRobot becomes null and
    /// showList builds nothing.
    /// </summary>
    public static int selectedSlotIndex = -1;
    public static GunTable.GunType selectedSlotGunType = GunTable.GunType.LIGHT;
    /// <summary>
    /// GunSlotControl.OnClick sets this to true only for slot index 1 of a humanoid robot. Both
    /// builders filter their guns by it.
    /// </summary>
    public static bool isHumanoidSlot;

    /// <summary>For the busy overlay; the list builds at once, so nothing here raises them.</summary>
    public static ListActions? onListingOperationStart;
    public static ListActions? onListingOperationEnd;

    public static GunListPanelControl? instance;

    /// <summary>Instance id of the gun that was in the slot when the screen opened; -1 for an empty slot.</summary>
    public int selectedId = -1;
    public UsrRobotTable? usrRobot;
    public ListType listType = ListType.STORE;
    /// <summary>
    /// Entries in the order they were made: even indexes stand in the left column, odd ones in the
    /// right.
    /// </summary>
    public readonly List<Toggle> toggleList = new();
    public int currentListIndex;
    public UsrGunTable? usrGun;
    public GunTable? gun;
    public readonly GunFigures maxima = new();
    public GameObject? gunObj;
    /// <summary>
    /// Height of the entry made last; an entry without a RectTransform leaves it as it was.
    /// setListHeight multiplies it by the number of rows.
    /// </summary>
    public float buttonHeight;
    public float scnCoefW = 1f;
    public Vector2 deltaPositon;
    public float velocityX;
    public float velocityY;

    // Scene references
    public GunTypeColors gamePrefs = GunTypeColors.Default;
    public MainMenuManager? mainMenuManager;
    public GunSlotControl?[] gunSlots = new GunSlotControl?[4];
    public Func<RectTransform, GunToggleControl>? togglePrefab;
    public RectTransform? listContainer;
    public RectTransform? robotListLeftContent;
    public RectTransform? robotListRightContent;
    public ScrollRect? scrollRect;
    public Toggle? inventoryToggle;
    public Toggle? storeToggle;
    public Text? inventoryText;
    public Text? gunNameText, gunTypeText, gunTipDescText, damageText, areaDamageText, rangeText, fireRateText, reloadText, heatText, dpmText;
    public Image? damageProc, areaDamageProc, rangeProc, reloadProc, fireRateProc, heatProc, dpmProc;
    public Image? typeImage;
    public GameObject? selectButtonObj;
    public GameObject? upgradeButtonObj;
    public Button? upgradeButton;
    public Text? upgradeButtonText;
    public Image? upgradeButtonImage;
    public GameObject? removeButtonObj;
    public GameObject? sellButtonObj;
    public Text? sellPriceText;
    public GameObject? sellGoldImg;
    public GameObject? sellCreditImg;
    public GameObject? buyButtonObj;
    public CanvasGroup? buyButtonGroup;
    public Text? priceText;
    public GameObject? goldImg;
    public GameObject? creditImg;
    public GameObject? levelButtonObj;
    public Text? levelText;
    public GameObject? bpButton;
    public CanvasGroup? bpButtonGroup;
    public Text? bpText;
    public Text? bpCountText;
    public GameObject? upgradeGunPanel;
    public GameObject? specHelpPanel;
    public Image? usrLevelImg;
    public Text? usrLevelText;
    public Transform? gunSpawnTransform;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the reference only when it is this panel's own, so a late destroy cannot wipe out a
    /// newer panel that registered itself in Awake.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Opening and closing --------------------------------------------------------------------

    protected override void OnEnable()
    {
        subscribe();
        setUserValues();
        // Both tabs go off without raising their change event; showList turns on the right one. If
        // the slot has no robot, both stay off.
        inventoryToggle?.SetIsOnWithoutNotify(false);
        storeToggle?.SetIsOnWithoutNotify(false);
        var slot = selectedSlotIndex >= 0 && selectedSlotIndex < gunSlots.Length ? gunSlots[selectedSlotIndex] : null;
        // This and usrRobot must be set before showList: without a robot it builds nothing, and a
        // negative id means that there is no fitted gun to list or mark.
        selectedId = slot?.usrGunTable?.i ?? -1;
        usrRobot = slot?.usrRobot;
        ManuelRotationControl.canRotate = false;
        // Comes before showList, because building a list already selects a gun and displays its
        // figures.
        calcMaxValues();
        showList();
    }

    /// <summary>
    /// Ends the subscription made in OnEnable and drops the displayed model. The list entries are
    /// cleared by the next build, which calls clearList before making new ones.
    /// </summary>
    protected override void OnDisable()
    {
        unsubscribe();
        destroyGunObj();
        inventoryToggle?.SetIsOnWithoutNotify(false);
        storeToggle?.SetIsOnWithoutNotify(false);
    }

    public void setUserValues()
    {
        var level = db?.usrTable.level ?? 0;
        if (usrLevelText) usrLevelText!.Value = MultiLangManager.getMultiStr("RANK") + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void calcMaxValues()
    {
        if (meta is { } m) maxima.raiseAll(m.guns);
    }

    // ---- Tabs and lists -------------------------------------------------------------------------

    public void showInventoryList()
    {
        currentListIndex = 0;
        generateListForInventory();
    }

    /// <summary>
    /// Unlike showList, this leaves the tab toggles as they are and only rebuilds the list.
    /// </summary>
    public void showStoreList()
    {
        currentListIndex = 0;
        generateListForStore();
        TutorialMenuControl.instance?.disableAllExtraTutorial();
    }

    /// <summary>Opens on the inventory, unless the slot is empty and no owned gun would fit it.</summary>
    public void showList()
    {
        if (usrRobot is null) return;
        var robotMeta = meta?.getRobotMetadata(usrRobot.robotId);
        if (selectedId < 0)
        {
            // Slot index 1 of a humanoid robot is the humanoid slot, the same rule by which
            // GunSlotControl.OnClick sets isHumanoidSlot. Missing robot metadata gives false.
            var humanoid = robotMeta is { isHumanoid: true } && selectedSlotIndex == 1;
            // A missing database counts as zero guns, so that case opens the store too.
            if ((db?.getUnusedUsrGunTableCount(selectedSlotGunType, humanoid) ?? 0) <= 0)
            {
                // This does more than disable the tab: generateListForInventory returns at once
                // while the toggle is not interactable, so a later call cannot replace the store
                // list with an empty inventory.
                if (inventoryToggle) inventoryToggle!.Interactable = false;
                if (inventoryText) inventoryText!.Color = new Color(1f, 1f, 1f, 0.5f);
                inventoryToggle?.SetIsOnWithoutNotify(false);
                storeToggle?.SetIsOnWithoutNotify(true);
                currentListIndex = 0;
                generateListForStore();
                TutorialMenuControl.instance?.disableAllExtraTutorial();
                return;
            }
        }
        // Must come before generateListForInventory, which would refuse to build if an earlier
        // opening had left the tab disabled.
        if (inventoryToggle) inventoryToggle!.Interactable = true;
        if (inventoryText) inventoryText!.Color = Color.White;
        inventoryToggle?.SetIsOnWithoutNotify(true);
        storeToggle?.SetIsOnWithoutNotify(false);
        currentListIndex = 0;
        generateListForInventory();
    }

    /// <summary>Whether a design gun may be listed for the slot at all.</summary>
    public static bool passesHumanoidFilter(GunTable g, bool humanoidSlot) =>
        humanoidSlot ? g.isHumanoidSupport : !g.onlyForHumanoids;

    /// <summary>Identical unfitted guns (same design, same upgrade level) share one entry.</summary>
    public static string mergeKey(UsrGunTable g) =>
        g.uV.ToString(CultureInfo.InvariantCulture) + "_" + g.gI.ToString(CultureInfo.InvariantCulture);

    /// <summary>The list's height: two entries a row, room for two more rows, counted on records rather than entries.</summary>
    public static float listHeight(float entryHeight, int records) => entryHeight * ((records + 4) / 2);

    /// <summary>The fitted gun first, then the unfitted guns of the slot's class, then the other classes by class.</summary>
    public List<UsrGunTable> inventoryRecords()
    {
        var records = new List<UsrGunTable>();
        if (db is not { } d || meta is not { } m) return records;
        // The fitted gun is looked up by id and skips the humanoid filter. If it is not found, the
        // list simply starts with the unfitted guns.
        if (selectedId >= 0 && d.getGunById(selectedId) is { } fitted) records.Add(fitted);
        var others = new List<(int type, UsrGunTable guntable)>();
        foreach (var g in d.getUnusedUsrGunTableList())
        {
            // A gun without a known design is left out, since neither its class nor its humanoid
            // flags can be told.
            if (m.getGunMetadata(g.gI) is not { } design || !passesHumanoidFilter(design, isHumanoidSlot)) continue;
            if (design.gunType == selectedSlotGunType) records.Add(g);
            else others.Add(((int)design.gunType, g));
        }
        // OrderBy is stable, so guns of one class keep the order the database gave them. For a
        // MEDIUM slot with heavy, medium and light spares, the medium one is already in records
        // and the other two follow by their enum value.
        records.AddRange(others.OrderBy(o => o.type).Select(o => o.guntable));
        return records;
    }

    public void generateListForInventory()
    {
        // Returning here leaves the current entries and listType untouched. A missing toggle does
        // not block the build.
        if (inventoryToggle is { Interactable: false }) return;
        var records = inventoryRecords();
        listType = ListType.INVENTORY;
        clearList();
        // Holds the entry that stands for each merge key, so that later identical guns can find it
        // and raise its count.
        var entries = new Dictionary<string, GunToggleControl>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            if (meta?.getGunMetadata(record.gI) is not { } design) continue;
            var key = mergeKey(record);
            var isFitted = record.i == selectedId;
            // Takes in a spare that matches an earlier spare. With a fitted gun and three spares
            // of the same design and level, the fitted gun gets its own entry, the first spare
            // makes a second one, and the other two raise its amount from 1 to 3.
            if (!isFitted && entries.TryGetValue(key, out var same))
            {
                same.incAmount();
                continue;
            }
            var entry = makeEntry(design);
            if (entry is null) continue;
            entry.id = record.i;
            entry.selectedObj?.SetActive(isFitted);
            entry.upgrageObj?.SetActive(true);
            // The float divisor keeps the fraction: level 4 fills 0.4 of the badge, and level 10
            // fills it completely.
            if (entry.upgradeImg) entry.upgradeImg!.FillAmount = record.uV / 10f;
            if (entry.upgradeText) entry.upgradeText!.Value = record.uV.ToString(CultureInfo.InvariantCulture);
            // The fitted gun always stands alone.
            if (!isFitted) entries[key] = entry;
        }
        setListHeight(records.Count);
        // Turning the toggle on leads through gunToggleChanged to the gun's figures. The fitted
        // gun, if there is one, comes first and so is the one selected; an empty list selects
        // nothing.
        if (toggleList.Count > 0) toggleList[0].IsOn = true;
        TutorialMenuControl.showAt(7);
    }

    /// <summary>The store's order: the slot's class by required level, then the other classes by class.</summary>
    public GunTable[] getSortedGunListFromMetadata()
    {
        var same = new List<GunTable>();
        var other = new List<GunTable>();
        foreach (var g in meta?.guns ?? [])
        {
            if (!passesHumanoidFilter(g, isHumanoidSlot)) continue;
            (g.gunType == selectedSlotGunType ? same : other).Add(g);
        }
        // Required level orders only the slot's own class. The other guns are ordered by class
        // value alone and keep the metadata's order within a class, because OrderBy is stable.
        return [.. same.OrderBy(g => g.level), .. other.OrderBy(g => (int)g.gunType)];
    }

    public void generateListForStore()
    {
        var guns = getSortedGunListFromMetadata();
        listType = ListType.STORE;
        clearList();
        foreach (var design in guns)
        {
            var entry = makeEntry(design);
            if (entry is null) continue;
            entry.id = design.id;
            entry.reqLvl = design.level;
            entry.selectedObj?.SetActive(false);
            entry.upgrageObj?.SetActive(false);
        }
        setListHeight(guns.Length);
        // Selects the first gun of the slot's class. Such guns are sorted to the front, so the
        // search ends at once when there is one; otherwise no entry is turned on.
        for (var i = 0; i < toggleList.Count; i++)
        {
            if (toggleList[i].GetComponent<GunToggleControl>() is { wrongSlot: false })
            {
                toggleList[i].IsOn = true;
                break;
            }
        }
    }

    /// <summary>
    /// Makes the part of an entry that both lists share and adds its toggle to toggleList; the
    /// caller then fills in the id and badges. Returns null when the prefab or the column is
    /// missing, and callers skip that gun.
    /// </summary>
    private GunToggleControl? makeEntry(GunTable design)
    {
        if (togglePrefab is null) return null;
        // The column depends on the count before this entry is added: the first goes left, the
        // second right, the third left again. Skipped guns add nothing, so they leave no gap.
        var column = toggleList.Count % 2 == 0 ? robotListLeftContent : robotListRightContent;
        if (column is null) return null;
        var entry = togglePrefab(column);
        var toggle = entry.toggle ?? entry.GameObject.GetComponent<Toggle>()!;
        entry.toggle = toggle;
        toggleList.Add(toggle);
        toggle.OnValueChanged.AddListener(gunToggleChanged);
        buttonHeight = entry.GameObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? buttonHeight;
        toggle.Group = listContainer?.GameObject.GetComponent<ToggleGroup>();
        entry.wrongSlot = design.gunType != selectedSlotGunType;
        entry.disableImg?.SetActive(entry.wrongSlot);
        var (text, color) = gamePrefs.label(design);
        if (entry.typeText) entry.typeText!.Value = text;
        if (entry.typImg) entry.typImg!.Color = color;
        // The picture reaches the entry through Op_Completed, a frame later for an active entry,
        // or within this very call for a hidden one.
        GunPictures.load(entry, design, entry.Op_Completed);
        return entry;
    }

    /// <summary>
    /// Takes the number of records, including merged ones. The integer division in listHeight drops
    /// a half: 4 and 5 records both give 4 rows, 6 give 5.
    /// </summary>
    private void setListHeight(int records)
    {
        if (listContainer) listContainer!.SizeDelta = new Vector2(listContainer.SizeDelta.X, listHeight(buttonHeight, records));
    }

    /// <summary>
    /// Detaches each toggle from the listener and the group before destroying it, so an old entry
    /// can neither trigger a selection nor compete with the new entries in the group.
    /// </summary>
    public void clearList()
    {
        foreach (var toggle in toggleList)
        {
            if (toggle.IsDestroyed) continue;
            toggle.OnValueChanged.RemoveListener(gunToggleChanged);
            toggle.Group = null;
            Destroy(toggle.GameObject);
        }
        toggleList.Clear();
    }

    // ---- Selection ------------------------------------------------------------------------------

    public void gunToggleChanged(bool isOK)
    {
        // A change of selection also reports the toggle that went off; only the one that went on
        // matters here.
        if (!isOK) return;
        MenuSoundsControl.instance?.PlayToggleClickSound();
        for (var i = 0; i < toggleList.Count; i++)
            if (toggleList[i].IsOn) selectGun(i);
    }

    /// <summary>
    /// An index out of range, or a toggle without a GunToggleControl, leaves the current selection
    /// alone. currentListIndex changes only after displayGunSpecs has run, so during that call it
    /// still holds the previous index.
    /// </summary>
    public void selectGun(int index)
    {
        if (index < 0 || index >= toggleList.Count || toggleList[index].GetComponent<GunToggleControl>() is not { } entry) return;
        displayGunSpecs(entry.id, entry.wrongSlot);
        currentListIndex = index;
    }

    /// <summary>The entry on show again, after its blueprint count may have changed.</summary>
    public void OnBpProducedNow()
    {
        // Calls selectGun directly, since the toggle is already on and no change event is due. No
        // click sound is played this way.
        for (var i = 0; i < toggleList.Count; i++)
        {
            if (!toggleList[i].IsOn) continue;
            selectGun(i);
            return;
        }
    }

    /// <summary>
    /// On success the inventory is rebuilt from the database, so changed levels regroup the merged
    /// entries and the selection returns to the first one. A cancelled upgrade leaves the list as
    /// it is.
    /// </summary>
    public void onUpgradeGunPanelResult(bool isOk)
    {
        if (!isOk) return;
        currentListIndex = 0;
        generateListForInventory();
    }
}
