using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The battle controls of the local player's robot: fire, single fire, auto fire, the fly toggle, the
/// ability buttons and armor toggle, aim lock, zoom and the view switch. The joystick is read by the robot itself.
/// </summary>
public sealed partial class GunControlPanel : Behaviour
{
    public PlayerControl? pControl;
    public readonly List<BattleButton?> singleFireButtons = [null, null, null, null];
    public readonly bool[] singleFired = new bool[4];
    public bool isUIFireButtonPressed;
    public bool isUISingleFireButtonPressed;
    public bool initSingleFireButtons = true;
    public bool isNeedInit = true;
    public float abDelay;
    public Vector2 ab1InitPos, ab2InitPos;

    /// <summary>One button and one cool-down fill per ability that has a button.</summary>
    public readonly Dictionary<Ability, BattleButton> abilityButtons = new();
    public readonly Dictionary<Ability, Image> abilityFills = new();
    public Toggle? armorToggle;
    public BattleButton? lockAimButton;
    public GameObject? guidedRocketLock;
    public CameraControl? camControl;

    /// <summary>Set by the target indicators each frame: the crosshair lies on the target, and the target is visible.</summary>
    public bool crossOnTarget, isTargetVisible;

    public static int lockedInstanceId = -1;

    /// <summary>The player fires every gun at once (the main fire control is held).</summary>
    public static bool isAllGunsFired;

    /// <summary>The player's settings (auto fire, the camera view).</summary>
    public static Func<GamePrefs?> prefs = () => GLUtils.instance?.gamePrefs;

    /// <summary>The robot to drive when the spawner has not handed one over: the local player's.</summary>
    public static Func<PlayerControl?> ownRobot = () => RobotMatch.current?.myPlayer?.pControl;

    public static bool hasButton(Ability a) => a != Ability.ARMOR && a != Ability.VULTURE && (int)a <= 12;

    protected override void Start()
    {
        camControl ??= GameObject.FindWithTag(Engine.Rendering.Camera.MainCameraTag)?.Transform.Parent?.GetComponent<CameraControl>();
        if (abilityButtons.TryGetValue(Ability.DASH, out var dash)) ab1InitPos = rectOf(dash).AnchoredPosition;
        if (abilityButtons.TryGetValue(Ability.JUMP, out var jump)) ab2InitPos = rectOf(jump).AnchoredPosition;
        startIndicators();
    }

    private static RectTransform rectOf(Component c) => c.GetComponent<RectTransform>()!;

    public void fireButtonDown()
    {
        isAllGunsFired = true;
        isUIFireButtonPressed = true;
        if (pControl is null) return;
        if (pControl.isMeleeAbility)
        {
            fireButtonUp();
            return;
        }
        for (var i = 0; i < 4; i++) pControl.isGunFired[i] = true;
        pControl.gunFireButtonPressed = true;
    }

    public void fireButtonUp()
    {
        isAllGunsFired = false;
        isUIFireButtonPressed = false;
        if (pControl is null) return;
        for (var i = 0; i < 4; i++) pControl.isGunFired[i] = false;
        pControl.gunFireButtonPressed = false;
    }

    public void singleFireButtonDown(int index)
    {
        if (pControl?.isMeleeAbility == true)
        {
            singleFireButtonUp(index);
            return;
        }
        isUISingleFireButtonPressed = true;
        if (pControl is not null) pControl.gunFireButtonPressed = true;
        for (var i = 0; i < 4; i++) singleFired[i] = i == index;
    }

    public void singleFireButtonUp(int index)
    {
        isUISingleFireButtonPressed = false;
        if (pControl is not null) pControl.gunFireButtonPressed = false;
        Array.Clear(singleFired);
    }

    public void jumpButtonDown()
    {
        if (pControl is not null) pControl.flyActive = !pControl.flyActive;
    }

    public void jumpButtonUp() { }

    public void abilityClick(int ability)
    {
        if (pControl is null) return;
        var a = (Ability)ability;
        pControl.applyAbility(a, true);
        if (!hasButton(a) || !abilityButtons.TryGetValue(a, out var button)) return;
        button.interactable = false;
        var (delay, max, _) = PlayerControl.abilityState(pControl, a);
        if (abilityFills.TryGetValue(a, out var fill)) fill.FillAmount = max > 0f ? delay / max : 0f;
    }

    public void abilityArmorChanged()
    {
        if (pControl is not null && armorToggle is not null) pControl.applyAbility(Ability.ARMOR, armorToggle.IsOn);
    }

    public void AimLockButtonClick()
    {
        if (pControl is { isTargetLocked: true, targetRobot: not null }) pControl.setAimLocked();
    }

    public void zoomButtonClick()
    {
        if (camControl is not null) camControl.isZoomed = !camControl.isZoomed;
    }

    /// <summary>The match strip whose camera button the V key presses.</summary>
    public MatchInfoPanelControl? matchInfoPanel;

    /// <summary>
    /// The V key: the same switch as the match strip's camera button, so the setting is saved and the
    /// robot, the power-ups and the listeners of the camera type hear of it.
    /// </summary>
    public void viewButtonClick()
    {
        matchInfoPanel ??= GameObject.FindObjectOfType<MatchInfoPanelControl>(true);
        if (matchInfoPanel is null)
        {
            // No match strip (a bare range scene): the button's steps without it.
            if (prefs() is not { } p) return;
            p.isFpsCamera = !p.isFpsCamera;
            p.save();
            MatchInfoPanelControl.onCameraTypeChanged?.Invoke();
            Battle.PowerUps.BasePowerUp.notifyCameraTypeChanged();
            if (pControl is { IsDestroyed: false } robot) robot.onCameraTypeChanged();
            return;
        }
        matchInfoPanel.camControl ??= camControl;
        matchInfoPanel.cameraButtonClick();
    }

    /// <summary>The desktop's keys for the same controls: Space flies, F or Ctrl fires, V the view, Z the zoom.</summary>
    public void applyKeyboardInputs()
    {
        var input = Runtime.Current.FindSystem<InputSystem>();
        if (input is null || pControl is null) return;
        if (input.GetKeyDown(KeyCode.Space)) jumpButtonDown();
        if (input.GetKeyDown(KeyCode.V)) viewButtonClick();
        if (input.GetKeyDown(KeyCode.Z)) zoomButtonClick();
        var fire = input.GetKey(KeyCode.F) || input.GetKey(KeyCode.LeftControl);
        if (fire && !_keyFire) fireButtonDown();
        else if (!fire && _keyFire) fireButtonUp();
        _keyFire = fire;
    }

    private bool _keyFire;

    /// <summary>Which guns fire this frame with auto fire on.</summary>
    public void AutoFire()
    {
        if (pControl is null) return;
        if (pControl.isMeleeAbility)
        {
            fireButtonUp();
            return;
        }
        for (var i = 0; i < 4; i++)
            pControl.isGunFired[i] = (pControl.gunInDistance[i] && pControl.gunCanAutoFire[i] && (singleFired[i] || !isUISingleFireButtonPressed)) || singleFired[i] || isUIFireButtonPressed;
        if (pControl.robotTable.isHumanoid) pControl.gunFireButtonPressed = true;
    }

    public void resetAutoFire()
    {
        if (pControl is null) return;
        for (var i = 0; i < 4; i++) pControl.isGunFired[i] = isUIFireButtonPressed || singleFired[i];
        if (pControl.robotTable.isHumanoid) pControl.gunFireButtonPressed = isUIFireButtonPressed || isUISingleFireButtonPressed;
    }

    protected override void LateUpdate() => frame(Time.DeltaTime);

    /// <summary>The panel's frame: follow the robot's life, set up and refresh its buttons, settle the fire state.</summary>
    public void frame(float dt)
    {
        if (pControl is null || pControl.IsDestroyed || pControl.isDead) pControl = ownRobot() is { isDead: false, IsDestroyed: false } r ? r : null;
        applyTargetLock();
        if (pControl is null)
        {
            noRobot();
            updateIndicators(dt, Time.GameTime);
            return;
        }
        applyKeyboardInputs();
        if (isNeedInit) setUpAbilities();
        else if (pControl.robotTable.armorHealth >= 1 && pControl.usedArmorHealth >= pControl.robotTable.armorHealth && armorToggle is not null && armorToggle.GameObject.ActiveSelf)
            armorToggle.GameObject.SetActive(false);
        updateDamageArrows();
        if (initSingleFireButtons && pControl.gunReady == pControl.gunCount)
        {
            for (var i = 0; i < 4; i++) singleFireButtons[i]?.GameObject.SetActive(pControl.gunAvailables[i]);
            initSingleFireButtons = false;
        }
        if (pControl.hasAbilities)
        {
            abDelay += dt;
            if (abDelay >= 0.1f)
            {
                abDelay = 0f;
                refreshAbilities();
            }
        }
        updateIndicators(dt, Time.GameTime);
        var p = prefs();
        if (crossOnTarget && isTargetVisible && !pControl.isAI && (p?.autoFire ?? true)) AutoFire();
        else resetAutoFire();
    }

    private void noRobot()
    {
        if (!isNeedInit)
        {
            isNeedInit = true;
            foreach (var b in singleFireButtons) b?.GameObject.SetActive(false);
            lockAimButton?.GameObject.SetActive(false);
        }
        isUIFireButtonPressed = false;
        isUISingleFireButtonPressed = false;
        Array.Clear(singleFired);
        _keyFire = false;
    }

    /// <summary>Shows the new robot's ability buttons on the two ability slots.</summary>
    public void setUpAbilities()
    {
        if (pControl is null) return;
        initSingleFireButtons = true;
        isNeedInit = false;
        foreach (var b in abilityButtons.Values) b.GameObject.SetActive(false);
        armorToggle?.GameObject.SetActive(false);
        var s1 = Prefs.GetFloat("ability1ScaleFactor", 1f);
        var s2 = Prefs.GetFloat("ability2ScaleFactor", 1f);
        if (pControl.hasAbilities)
        {
            var slot = 0;
            foreach (var a in pControl.robotTable.abilities ?? [])
            {
                if ((int)a > 12 || (int)a < 0 || a == Ability.VULTURE) continue;
                GameObject? control = a == Ability.ARMOR ? armorToggle?.GameObject : abilityButtons.GetValueOrDefault(a)?.GameObject;
                if (a == Ability.ARMOR && armorToggle is not null) armorToggle.IsOn = false;
                if (control is not null)
                {
                    control.SetActive(true);
                    var rect = control.GetComponent<RectTransform>()!;
                    var first = slot == 0;
                    var s = first ? s1 : s2;
                    rect.LocalScale = new Vector2(s, s);
                    var def = first ? ab1InitPos : ab2InitPos;
                    var stem = first ? "ability1" : "ability2";
                    rect.AnchoredPosition = new Vector2(Prefs.GetFloat(stem + "PosX", def.X), Prefs.GetFloat(stem + "PosY", def.Y));
                }
                slot++;
            }
        }
        lockAimButton?.GameObject.SetActive(true);
        guidedRocketLock?.SetActive(pControl.hasGuidedRocket);
    }

    private void refreshAbilities()
    {
        if (pControl is null) return;
        foreach (var a in pControl.robotTable.abilities ?? [])
        {
            if (!hasButton(a)) continue;
            var (delay, max, available) = PlayerControl.abilityState(pControl, a);
            if (abilityFills.TryGetValue(a, out var fill)) fill.FillAmount = max > 0f ? delay / max : 0f;
            if (abilityButtons.TryGetValue(a, out var b)) b.interactable = available;
        }
    }
}
