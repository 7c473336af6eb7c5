using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// The robot screen: the owned robots (inventory) or every design robot (store) as rows, the selected
/// robot as a model the player turns, its attributes against the best of all robots, its gun slots,
/// and the buy, claim, sell and upgrade block of the shown list.
/// </summary>
public sealed partial class RobotList2Control : Behaviour
{
    public enum ListType
    {
        INVENTORY = 0,
        STORE = 1,
    }

    public delegate void ListActions();

    public static RobotList2Control? instance;

    /// <summary>Raised when a row of the shown list is switched on; every row listens.</summary>
    public static ListActions? onListIndexChanged;

    /// <summary>Raised when the selected robot's paint job or active state changed; rows reload their picture.</summary>
    public static ListActions? onPaintJobSelected;

    /// <summary>Raised when a paint-job row is switched on.</summary>
    public static ListActions? onPaintJobListIndexChanged;

    /// <summary>For the busy overlay; nothing of the list raises them.</summary>
    public static ListActions? onListingOperationStart, onListingOperationEnd;

    /// <summary>Set just before the screen opens: open on the store list.</summary>
    public static bool forceShowStore;

    /// <summary>Set just before the screen opens: the design id to preselect in the store list (-1: none).</summary>
    public static int selectedRobotIdForStore = -1;

    /// <summary>Set just before the screen opens: open the upgrade panel at once.</summary>
    public static bool forceOpenUpgrade;

    /// <summary>The next showing opens on the paint-job tab (the hangar's paint button).</summary>
    public static bool forceOpenPaintJobs;

    /// <summary>
    /// Fills one gun slot of the detail area (slot object, slot index, design row, owned row or none,
    /// from the inventory); the gun screen's builder sets it. Without it the slot shows the gun's name.
    /// </summary>
    public static Action<GameObject, int, RobotTable, UsrRobotTable?, bool>? prepareGunSlot;

    public ListType listType = ListType.STORE;
    public int currentTabIndex;
    public int currentRobotId;
    public UsrRobotTable? usrRobot;
    public RobotTable? robotMeta;
    public int currentListIndex;
    public readonly List<RobotSwitchToggleControl> robotList = new();

    public int maxHealth;
    public float maxSpeed, maxFuel, maxHeat, maxRepair;

    public GameObject? spawnedRobotObj;
    public float buttonHeight;

    public bool isZoomed, isZoomedForUpgrade;
    public Vector3 zoomoutPos = new(0f, 3.8f, 15f);
    public Vector3 zoominPos = new(0f, 3.8f, 15f);
    public Vector3 zoominForUpgradePos = new(0f, 0f, 15f);
    public Vector3 zoominForUpgradePos_HEAVY = new(0f, 3.8f, 1f);

    public float velocityX, velocityY, scnCoefW = 1f;
    public bool isWaitLoad;
    public float waitLoadTime = 0.5f;
    public string shortSecondStr = "s";

    public Color primeColor = new(0.85f, 0.3f, 1f);
    public Color heavyColor = new(0.95f, 0.3f, 0.25f);
    public Color mediumColor = new(1f, 0.7f, 0.15f);
    public Color lightColor = new(0.3f, 0.8f, 1f);

    // Scene references, set by the screen's builder.
    public Camera? cam;
    public Transform? robotSpawnPoint;
    public IHangarShell? mainMenuManager;
    public Func<RectTransform, RobotSwitchToggleControl>? robotTogglePrefab;
    public ToggleGroup? robotToggleGroup;
    public RectTransform? leftContent, rightContent, mainContainer;
    public Toggle? inventoryToggle, storeToggle, specsToggle, paintJopsToggle;
    public Text? inventoryToggleLabel;

    /// <summary>The four gun slots of the detail area ("GunSlot0".."GunSlot3"), and the content each shows or hides.</summary>
    public readonly GameObject?[] gunSlots = new GameObject?[4];
    public readonly GameObject?[] gunSlotContents = new GameObject?[4];

    /// <summary>The specs area and the paint-job area ("PaintJobsTab") of the detail column.</summary>
    public GameObject? specsContainer, paintJobsContainer;

    /// <summary>Where the robot upgrade panel lives ("UpgradeArea"), brought in by the upgrade button.</summary>
    public GameObject? upgradeArea;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
