using System.Collections;
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Ui.Hangar;

/// <summary>
/// The robot choice of the arena: shown before the first spawn and one second after each death. It lists
/// the player's robots, keeps those under repair out of reach, counts down the respawn delay and spawns
/// the chosen robot from its battle button (by itself in the early tutorial). The battle controls are
/// hidden while it is shown.
/// </summary>
public sealed class InGameHangarControl : Behaviour
{
    public delegate void ListActions();

    /// <summary>Seconds between a spawn and the next one.</summary>
    public const float RespawnDuration = 6f;

    /// <summary>Saved-record id of the robot chosen for the next spawn.</summary>
    public static int robotId;

    /// <summary>Repair ends (network ticks) by saved robot id; the robot adds its entry when it is destroyed.</summary>
    public static Dictionary<int, long> repairListDict => PlayerControl.repairListDict;

    /// <summary>Raised when any row's toggle changes; the rows listen to it while shown.</summary>
    public static ListActions? onListIndexChanged;

    /// <summary>Spawns the saved robot for a participant (the arena's spawner).</summary>
    public static Action<int, int, bool> spawnRobot = (id, playerId, isAI) => SpawnManager.instance?.SpawnRobot(id, playerId, isAI);

    /// <summary>Network time as ticks; the repairs count on it.</summary>
    public static Func<long> nowTicks = () => PlayerControl.networkNowTicks();

    public Text? spawnTimeText;
    public GameObject? joystickCanvas;
    public readonly List<GameObject> hideObjs = new();

    /// <summary>Makes one row under the given parent (the row template).</summary>
    public Func<RectTransform, RobotSpawnToggleControl>? rowTemplate;

    public GameObject? scoreboardPanel;
    public RectTransform? content;
    public ToggleGroup? toggleGroup;
    public GameObject? spawnCounter;
    public GameObject? battleButton;
    public GameObject? battleButtonLoading;
    public RectTransform? robotListContent;
    public ScrollRect? scrollRect;
    public readonly List<RobotSpawnToggleControl> robotList = new();
    public readonly Dictionary<int, RobotSpawnToggleControl> robotListDict = new();
    public float spawnDuration = RespawnDuration;
    public bool isFirstRun = true;
    public Button? battleBtn;
    public string shortSecondStr = "s";
    public Joystick[]? allJoysticks;

    private RoomClient? client => MultiConnManager.instance?.client;

    private static bool isAutoSpawn => GamePrefs.isFakeMatch || MultiConnManager.usr.tutorialLevel <= 4;

    protected override void Start()
    {
        shortSecondStr = MultiLangManager.getMultiStr("s") is { Length: > 0 } s ? s : "s";
        repairListDict.Clear();
        battleBtn ??= battleButton?.GetComponent<Button>();
        applyHideObjs(false);
    }

    protected override void OnEnable()
    {
        scoreboardPanel?.SetActive(false);
        if (isFirstRun)
        {
            spawnCounter?.SetActive(false);
            battleButton?.SetActive(true);
            isFirstRun = false;
            robotId = MultiConnManager.usr.currentRobotId;
            buildList();
            if (isAutoSpawn) spawnDuration = 0.1f;
        }
        else
        {
            refreshRepairs();
            spawnCounter?.SetActive(true);
            battleButton?.SetActive(false);
        }
        applyHideObjs(false);
    }

    protected override void OnDisable()
    {
        if (RobotMatch.current is SessionManager session) applyHideObjs(session.currentGameState == GameState.PLAY);
    }

    /// <summary>Switches the battle controls: the joystick canvas (laid out again) and every hidden object.</summary>
    public void applyHideObjs(bool isActive)
    {
        if (joystickCanvas is not null)
        {
            joystickCanvas.SetActive(isActive);
            allJoysticks ??= joystickCanvas.GetComponentsInChildren<Joystick>(true);
            foreach (var j in allJoysticks) j.UpdatePositioning();
        }
        foreach (var o in hideObjs) o.SetActive(isActive);
    }

    protected override void Update() => frame(Time.DeltaTime);

    /// <summary>The panel's frame while shown.</summary>
    public void frame(float dt)
    {
        var match = RobotMatch.current;
        var me = match?.myPlayer;
        var hasTeam = me?.teamId is not null;
        // The end of the match closes the robot choice, whatever else is still pending.
        if (match?.currentGameState == RobotMatchState.SESSION_END)
        {
            Destroy(GameObject);
            return;
        }
        if ((client?.OfflineMode ?? true) && !hasTeam) return;
        var auto = isAutoSpawn;
        if (auto)
        {
            spawnDuration -= dt;
        }
        else if (hasTeam)
        {
            battleButtonLoading?.SetActive(false);
            setBattleEnabled(isBattleButtonEnabled());
            spawnDuration -= dt;
        }
        else
        {
            battleButtonLoading?.SetActive(true);
            setBattleEnabled(false);
        }
        if (spawnTimeText is not null) spawnTimeText.Value = countdownText(spawnDuration);
        refreshRepairs();
        if (spawnDuration <= 0f)
        {
            battleButton?.SetActive(true);
            spawnCounter?.SetActive(false);
            if (auto) Spawn();
        }
    }

    /// <summary>Connected and ready, and the chosen robot is one of the list and not under repair.</summary>
    public bool isBattleButtonEnabled() =>
        (client?.IsConnectedAndReady ?? false) && robotListDict.ContainsKey(robotId) && !repairListDict.ContainsKey(robotId);

    private void setBattleEnabled(bool on)
    {
        if (battleBtn is not null) battleBtn.Interactable = on;
    }

    private static readonly string[] s_digits = Enumerable.Range(0, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Whole seconds left, never below 0.</summary>
    public static string countdownText(float seconds)
    {
        var whole = (int)MathF.Floor(seconds);
        if (whole < 0) whole = 0;
        return whole < s_digits.Length ? s_digits[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    public void BattleButtonClick()
    {
        if (battleBtn is { Interactable: false }) return;
        Spawn();
    }

    /// <summary>Spawns the chosen robot; the panel hides a quarter second later.</summary>
    public void Spawn()
    {
        if (UsrDbManager.instance?.getUsrRobotTableById(robotId) is not { isDisabled: false } robot
            || RobotMatch.current?.myPlayer is not { } me)
        {
            return;
        }
        spawnRobot(robot.id, me.id, false);
        battleButton?.SetActive(false);
        Invoke(nameof(hideAfterSpawn), 0.25f);
        spawnDuration = RespawnDuration;
    }

    public void hideAfterSpawn()
    {
        battleButton?.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Releases the first repair that has ended and stops there (the others wait for the next frame);
    /// the robots still under repair show their time left.
    /// </summary>
    public void refreshRepairs()
    {
        var now = nowTicks();
        foreach (var (id, end) in repairListDict)
        {
            robotListDict.TryGetValue(id, out var row);
            if (end <= now)
            {
                if (row is not null)
                {
                    if (row.toggle is not null) row.toggle.Interactable = true;
                    row.repairContainer?.SetActive(false);
                }
                repairListDict.Remove(id);
                return;
            }
            if (row is null) continue;
            if (row.toggle is { Interactable: true })
            {
                row.toggle.Interactable = false;
                row.repairContainer?.SetActive(true);
            }
            if (row.repairTimeText is not null)
                row.repairTimeText.Value = BattleNumberTexts.seconds(TimeSpan.FromTicks(end - now).TotalSeconds, shortSecondStr);
        }
    }

    /// <summary>The player's robots by design level, highest first (equal levels keep their order), without the disabled ones.</summary>
    public static List<UsrRobotTable> listedRobots(IEnumerable<UsrRobotTable> robots) =>
        robots.Where(r => !r.isDisabled).OrderByDescending(r => SpawnManager.robotLookup(r.robotId)?.level ?? 0).ToList();

    private void buildList()
    {
        if (content is null || rowTemplate is null) return;
        RobotSpawnToggleControl? chosen = null;
        foreach (var robot in listedRobots(MultiConnManager.usr.robots))
        {
            var row = rowTemplate(content);
            row.hangarControl = this;
            row.robotId = robot.id;
            if (row.toggle is not null)
            {
                row.toggle.Group = toggleGroup;
                row.toggle.OnValueChanged.AddListener(_ => onListIndexChanged?.Invoke());
            }
            row.show(robot);
            var on = robot.id == robotId;
            row.toggle?.SetIsOnWithoutNotify(on);
            row.selectedObj?.SetActive(on);
            if (on) chosen = row;
            robotList.Add(row);
            robotListDict[robot.id] = row;
        }
        if (chosen is not null) StartCoroutine(centreRow(chosen));
    }

    private IEnumerator centreRow(RobotSpawnToggleControl row)
    {
        yield return new WaitForEndOfFrame();
        if (robotListContent is null || scrollRect is null) yield break;
        var view = scrollRect.GetComponent<RectTransform>()!;
        var rowRect = row.GetComponent<RectTransform>()!;
        var x = -(rowRect.AnchoredPosition.X + rowRect.SizeDelta.X * (0.5f - rowRect.Pivot.X)) + view.Rect.Width / 2f;
        robotListContent.AnchoredPosition = new System.Numerics.Vector2(x, robotListContent.AnchoredPosition.Y);
    }

    protected override void OnDestroy()
    {
        // Only a panel that told the camera its state can be the one it asks; asking for the delegate would make it.
        if (_isShown is not null && CameraControl.isHangarActive == _isShown) CameraControl.isHangarActive = () => false;
    }

    private bool isShownNow() => !IsDestroyed && GameObject.ActiveInHierarchy;

    private Func<bool>? _isShown;

    /// <summary>Whether the panel is shown, as the camera asks it.</summary>
    public Func<bool> isShown => _isShown ??= isShownNow;
}
