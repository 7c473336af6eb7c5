using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// One robot row of a list: a toggle with the robot, its level and up to four guns. The list it belongs
/// to is the back reference its builder set; a row with none (another player's profile) reacts to nothing.
/// </summary>
public sealed class RobotSwitchToggleControl : Behaviour
{
    public const string Expand = "expand", HalfExpand = "halfExpand", Collapse = "collapse";

    public HangarControl? hangarControl;
    public RobotList2Control? robotList2Control;
    public IHangarShell? mainMenuManager;
    public int robotId;
    public bool isMeta;
    public Image? robotImage;
    public Toggle? toggle;
    public Text? lvlText;
    public Text? nameText;
    public GameObject? equipButtonObj;
    public GameObject? robotTipObj;
    public GameObject? disabledObj;
    public readonly GameObject?[] gunContainers = new GameObject?[4];
    public readonly Text?[] gunLvlTexts = new Text?[4];
    /// <summary>The gun pictures of the row; a tap on one opens that gun's upgrade.</summary>
    public readonly Guns.GunSlotControlForRobotToggle?[] gunSlots = new Guns.GunSlotControlForRobotToggle?[4];
    public readonly Text?[] gunNameTexts = new Text?[4];
    public int listIndex;
    public int gunCount;
    public Animator? anim;

    /// <summary>The robot's required player level (store rows) and the lock shown below it.</summary>
    public int reqLvl;
    public GameObject? reqLvlLockImage;

    /// <summary>The state the row last played (the layout follows it).</summary>
    public string animState = Collapse;

    /// <summary>Widths of the row in its three states.</summary>
    public static float widthOf(string state) => state switch
    {
        Expand => 300f,
        HalfExpand => 240f,
        _ => 180f,
    };

    private bool _subscribed, _subscribedToScreen;

    protected override void Awake()
    {
        // Hidden until its picture is there; a builder may have set it already.
        if (robotImage is { Sprite: null }) robotImage.GameObject.SetActive(false);
        anim ??= GetComponent<Animator>();
        toggle ??= GetComponent<Toggle>();
    }

    protected override void OnEnable() => GLUtils.onRobotSpawn += onRobotSpawn;

    protected override void OnDisable()
    {
        GLUtils.onRobotSpawn -= onRobotSpawn;
        if (_subscribed)
        {
            HangarControl.onListIndexChanged -= OnListIndexChanged;
            _subscribed = false;
        }
        if (_subscribedToScreen)
        {
            RobotList2Control.onListIndexChanged -= OnListIndexChanged;
            RobotList2Control.onPaintJobSelected -= onPaintJobSelected;
            _subscribedToScreen = false;
        }
    }

    public void init()
    {
        if (robotList2Control is not null)
        {
            if (anim is not null) anim.Enabled = false;
            RobotList2Control.onListIndexChanged += OnListIndexChanged;
            RobotList2Control.onPaintJobSelected += onPaintJobSelected;
            _subscribedToScreen = true;
            if (robotList2Control.currentTabIndex == 1)
            {
                lvlText?.Transform.Parent?.GameObject.SetActive(false);
                reqLvlLockImage?.SetActive((UsrDbManager.instance?.usrTable.level ?? 0) < reqLvl);
            }
            return;
        }
        if (hangarControl is null) return;
        HangarControl.onListIndexChanged += OnListIndexChanged;
        _subscribed = true;
        if (toggle is { IsOn: true })
        {
            if (gunCount > 2) playExpand();
            else playHalfExpand();
            equipButtonObj?.SetActive(true);
        }
    }

    public void OnListIndexChanged()
    {
        try
        {
            if (toggle is { IsOn: true })
            {
                MenuSoundsControl.instance?.PlayTabClickSound();
                if (robotList2Control is { } screen)
                {
                    screen.showSpecsContainer();
                    screen.selectRobot(robotId, isMeta, true, -1);
                    screen.currentListIndex = listIndex;
                    return;
                }
                if (hangarControl is null) return;
                if (UsrDbManager.instance is { } db)
                {
                    db.usrTable.currentRobotId = robotId;
                    db.saveLocal();
                }
                // Before the model is shown: the recommendation it triggers lights this row's hint.
                HangarControl.currentRobotTip = robotTipObj;
                hangarControl.spawnRobot();
                if (animState is not (Expand or HalfExpand))
                {
                    if (gunCount > 2) playExpand();
                    else playHalfExpand();
                }
                equipButtonObj?.SetActive(true);
                hangarControl.StartCoroutine(hangarControl.applySnap(GetComponent<RectTransform>()!));
            }
            else if (hangarControl is not null)
            {
                playCollapse();
                if (equipButtonObj is { ActiveSelf: true }) equipButtonObj.SetActive(false);
                robotTipObj?.SetActive(false);
            }
        }
        catch (Exception e)
        {
            // One row's fault must not stop the other rows from hearing the change.
            CsDebug.LogException(e);
        }
    }

    /// <summary>The robot screen's selected robot changed its paint job or active state: its row redraws.</summary>
    public void onPaintJobSelected()
    {
        if (toggle is not { IsOn: true } || isMeta || UsrDbManager.instance?.getUsrRobotTableById(robotId) is not { } robot) return;
        disabledObj?.SetActive(robot.isDisabled);
        if (robotImage is not null && RobotList2Control.robotLookup(robot.robotId) is { } design && RobotList2Control.robotPicture?.Invoke(design, robot.skinId) is { } sprite)
        {
            robotImage.Sprite = sprite;
            robotImage.GameObject.SetActive(true);
        }
    }

    /// <summary>No row can be switched while a model is being built.</summary>
    public void onRobotSpawn(bool isInProgress)
    {
        if (toggle is not null) toggle.Interactable = !isInProgress;
    }

    public void playExpand() => play(Expand);

    public void playHalfExpand() => play(HalfExpand);

    public void playCollapse() => play(Collapse);

    private void play(string state)
    {
        animState = state;
        if (anim is not null && anim.Enabled && anim.HasState(0, state)) anim.Play(state);
        var width = widthOf(state);
        if (GetComponent<LayoutElement>() is { } layout) layout.PreferredWidth = width;
        if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
    }

    public void onEquipButtonClick()
    {
        TutorialMenuControl.finishAt(5);
        MenuSoundsControl.instance?.PlayButtonClickSound();
        mainMenuManager?.showRobotList2();
    }

    public void onUpgradeButtonClick() => hangarControl?.showRobotUpgragePanel(true);
}
