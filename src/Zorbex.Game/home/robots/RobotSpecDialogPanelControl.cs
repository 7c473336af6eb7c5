/*
 * Shows the robot held in a static field, which show sets before it switches the dialog off and
 * on. Each enabling then picks the locked or unlocked look, gathers the maxima, fills in texts and
 * bars, and starts a coroutine for the picture. The formulas come from RobotList2Control, so the
 * bars agree with the robot screen's. The details button hands the robot over through that
 * screen's static fields and closes the dialog.
 */
using System.Collections;
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// One design robot at a glance: its picture in the standard paint job, class, armor, abilities and
/// base attributes against the best of all robots, locked while the player's level is too low; from
/// it the robot screen's store opens on that robot.
/// </summary>
public sealed class RobotSpecDialogPanelControl : Behaviour
{
    /// <summary>The robot to show; set by the opener before the dialog is shown.</summary>
    public static RobotTable? robot;

    public static RobotSpecDialogPanelControl? instance;

    /// <summary>
    /// classLook pairs these colours with the class texts, and the type image is tinted with the
    /// result.
    /// </summary>
    public Color primeColor = new(0.85f, 0.3f, 1f);
    public Color heavyColor = new(0.95f, 0.3f, 0.25f);
    public Color mediumColor = new(1f, 0.7f, 0.15f);
    public Color lightColor = new(0.3f, 0.8f, 1f);

    public MainMenuManager? mainMenuManager;
    public Image? robotImage, typeImage;
    public Text? nameText, armorText, classText, healthText, repairText, fuelText, speedText, coolingText;
    public Image? healthProc, speedProc, fuelProc, coolingProc, repairProc;
    /// <summary>
    /// Indexed by the numeric value of the ability kind, so the order of the badges matters.
    /// </summary>
    public GameObject?[] abilities = [];
    public GameObject? bodyShield, abilityHelpDialog, specHelpDialog, locked, unlocked, details;

    public string shortSecondStr = "s";
    /// <summary>
    /// The dialog keeps its own maxima, apart from the robot screen's. They start at zero and carry
    /// over from one showing to the next.
    /// </summary>
    public int maxHealth;
    public float maxSpeed, maxFuel, maxHeat, maxRepair;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older dialog does
        // not drop a newer one that has taken its place.
        if (instance == this) instance = null;
    }

    /// <summary>Sets the robot and shows the dialog.</summary>
    public static void show(RobotTable row)
    {
        // Stored before the instance check, so a dialog that is enabled later still finds the
        // robot asked for.
        robot = row;
        if (instance is null) return;
        // Shown again on a new robot: run the showing steps once more.
        instance.GameObject.SetActive(false);
        // Switching on is what runs OnEnable; a dialog already open would not refresh without
        // being switched off first.
        instance.GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (robot is not { } r) return;
        // A missing database counts as level 0. A robot of level 5 is locked at level 4 and open
        // at level 5.
        var open = isUnlocked(r, UsrDbManager.instance?.usrTable.level ?? 0);
        locked?.SetActive(!open);
        unlocked?.SetActive(open);
        details?.SetActive(open);
        // Hidden until loadRobotImage has run, so the previous robot's picture does not appear
        // beside the new texts.
        robotImage?.GameObject.SetActive(false);
        shortSecondStr = MultiLangManager.getMultiStr("s");
        // Has to come before displayRobotSpecs: on a first showing the maxima are still zero, and
        // every bar would be empty.
        calcMaxValues();
        displayRobotSpecs();
        StartCoroutine(loadRobotImage());
    }

    /// <summary>Whether a player of <paramref name="level"/> may have the robot.</summary>
    public static bool isUnlocked(RobotTable r, int level) => level >= r.level;

    public void calcMaxValues() => RobotList2Control.calcMaxValues(RobotList2Control.allRobots(), ref maxHealth, ref maxSpeed, ref maxFuel, ref maxHeat, ref maxRepair);

    /// <summary>
    /// The same cases as RobotList2Control.classTextOf, with a colour added; keep the two in step.
    /// Types not named here take the light look.
    /// </summary>
    public (string text, Color color) classLook(RobotTable r) => r.robotType switch
    {
        RobotTable.RobotType.HEAVY when r.isHumanoid => ("PRIME", primeColor),
        RobotTable.RobotType.HEAVY => (MultiLangManager.getMultiStr("HEAVY"), heavyColor),
        RobotTable.RobotType.MEDIUM => (MultiLangManager.getMultiStr("MEDIUM"), mediumColor),
        _ => (MultiLangManager.getMultiStr("LIGHT"), lightColor),
    };

    public void displayRobotSpecs()
    {
        if (robot is not { } r) return;
        var c = CultureInfo.InvariantCulture;
        if (nameText is not null) nameText.Value = r.displayName;
        if (armorText is not null) armorText.Value = GLUtils.getKString(r.armorHealth);
        var (text, color) = classLook(r);
        if (classText is not null) classText.Value = text;
        if (typeImage is not null) typeImage.Color = color;
        // Badges of the robot shown before are cleared first, because the loop below only switches
        // on.
        foreach (var badge in abilities) badge?.SetActive(false);
        foreach (var kind in r.abilities ?? [])
            if ((int)kind >= 0 && (int)kind < abilities.Length) abilities[(int)kind]?.SetActive(true);
        bodyShield?.SetActive(r.armorHealth > 0 && r.isBodyArmor);
        // No owned row is passed, so these are base values. The health, speed, fuel and cooling
        // maxima include ten upgrade steps, so a robot whose steps raise them does not fill those
        // bars.
        var v = RobotList2Control.valuesOf(r, null);
        set(healthProc, v.health, maxHealth);
        if (healthText is not null) healthText.Value = GLUtils.getKString(r.health);
        set(speedProc, v.speed, maxSpeed);
        if (speedText is not null) speedText.Value = GLUtils.GetSpeedString2(v.speed * 3.6f);
        set(fuelProc, v.fuel, maxFuel);
        if (fuelText is not null) fuelText.Value = v.fuel.ToString("0", c);
        set(coolingProc, v.heat, maxHeat);
        if (coolingText is not null) coolingText.Value = v.heat.ToString("0", c);
        set(repairProc, v.repair, maxRepair);
        if (repairText is not null) repairText.Value = v.repair.ToString("0.0", c) + shortSecondStr;
    }

    private static void set(Image? bar, float value, float max)
    {
        // A zero maximum gives an empty bar rather than a division by zero, and the fill stays
        // between 0 and 1.
        if (bar is not null) bar.FillAmount = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
    }

    /// <summary>The picture in the standard paint job, shown once it is there.</summary>
    public IEnumerator loadRobotImage()
    {
        // Waits before reading the robot, so the rest of the dialog is filled in first and the
        // picture belongs to whichever robot is set by then.
        yield return null;
        if (robot is not { } r || robotImage is null) yield break;
        if (RobotList2Control.robotPicture?.Invoke(r, 0) is { } sprite) robotImage.Sprite = sprite;
        robotImage.GameObject.SetActive(true);
    }

    public void OnCloseButtonClick() => GameObject.SetActive(false);

    public void ShowAbilityHelpDialog() => abilityHelpDialog?.SetActive(true);

    public void ShowSpecHelpDialog() => specHelpDialog?.SetActive(true);

    public void detailsButtonClick()
    {
        // Checks the level again at the click, so the store does not open from here for a robot
        // the player has yet to unlock.
        if (robot is not { } r || !isUnlocked(r, UsrDbManager.instance?.usrTable.level ?? 0)) return;
        // Both fields must be set before showRobotList2, since the robot screen takes them as its
        // instructions for opening: the store list, with this design preselected.
        RobotList2Control.forceShowStore = true;
        RobotList2Control.selectedRobotIdForStore = r.id;
        mainMenuManager?.showRobotList2();
        GameObject.SetActive(false);
    }
}
