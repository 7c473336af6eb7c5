/*
 * Shows one gun slot and decides what a click on it opens. prepare must run first: it stores the
 * slot's index, robot and fitted gun, sets the label and asks GunPictures for a picture, which
 * arrives through Op2_Completed. OnClick then branches on that stored state. For an owned robot it
 * passes the slot to GunListPanelControl through static fields, and that panel reads usrGunTable
 * and usrRobot back from this slot when it is enabled.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Home.Guns;

/// <summary>
/// One gun slot of the robot on the robot screen. An owned robot's slot shows the fitted gun (or asks
/// for one) and opens the gun list for the slot; a store robot's slot shows its default gun and opens
/// that gun's figures.
/// </summary>
public sealed class GunSlotControl : Behaviour
{
    public GunListPanelControl? gunListPanelControl;
    public MainMenuManager? mainMenuManager;
    public GameObject? content;
    public GameObject? gunContent;
    public GameObject? equipImg;
    public GameObject? levelContainer;
    public GunSpecDialogPanelControl? gunSpecDialog;
    public GameObject? upgradeTip;
    public Text? typeText;
    public Text? nameText;
    public Text? levelText;
    public Image? levelImg;
    public Image? titleImg;
    public Image? gunImage;

    public int slotIndex;
    public UsrGunTable? usrGunTable;
    public UsrRobotTable? usrRobot;
    public RobotTable? robotMeta;
    public bool isFromInventory = true;

    /// <summary>
    /// Uses the list panel's colours so that slot and list match; without a panel it falls back to
    /// the default set.
    /// </summary>
    private GunTypeColors colors => gunListPanelControl?.gamePrefs ?? GunTypeColors.Default;

    private static GunTable? design(int id) => MetaDataManager.instance?.getGunMetadata(id);

    /// <summary>
    /// Null when prepare has not run, the robot has no default guns, or the index lies outside the
    /// array.
    /// </summary>
    private GunTable? defaultGun() =>
        robotMeta?.defaultGuns is { } d && slotIndex >= 0 && slotIndex < d.Length ? d[slotIndex] : null;

    /// <summary>
    /// Falls back to LIGHT when the robot's metadata gives no class for this index.
    /// </summary>
    private GunTable.GunType slotType() =>
        robotMeta?.gunSlots is { } s && slotIndex >= 0 && slotIndex < s.Length ? s[slotIndex] : GunTable.GunType.LIGHT;

    public void prepare(int slotIndex, RobotTable robotMeta, UsrRobotTable? usrRobot, bool isFromInventory)
    {
        this.slotIndex = slotIndex;
        this.robotMeta = robotMeta;
        this.usrRobot = usrRobot;
        this.isFromInventory = isFromInventory;
        // Cleared first, so a slot reused for another robot does not keep the previous gun; the
        // store branch returns without setting it again.
        usrGunTable = null;
        var (label, color) = defaultGun() is { onlyForHumanoids: true }
            ? (GunTypeColors.Prime, colors.primeColor)
            : colors.slotLabel(slotType());
        showLabel(label, color);
        // Hidden before any load is requested, because GunPictures.load can answer at once, and
        // hiding afterwards would cover the new picture.
        if (gunImage) gunImage!.GameObject.SetActive(false);

        // A slot without an owned robot is treated as a store slot, even when isFromInventory is
        // true.
        if (!isFromInventory || usrRobot is null)
        {
            upgradeTip?.SetActive(false);
            equipImg?.SetActive(false);
            levelContainer?.SetActive(false);
            gunContent?.SetActive(true);
            var gun = defaultGun();
            if (nameText) nameText!.Value = gun?.displayName ?? "";
            if (gun is not null) GunPictures.load(this, gun, Op2_Completed);
            return;
        }

        usrGunTable = UsrDbManager.instance?.getGunByIdSlotIndex(usrRobot.id, slotIndex);
        // Both the owned gun and its design are needed; if either is missing, the slot gets the
        // empty look below.
        if (usrGunTable is { } fitted && design(fitted.gI) is { } fittedDesign)
        {
            gunContent?.SetActive(true);
            equipImg?.SetActive(false);
            if (fittedDesign.onlyForHumanoids) showLabel(GunTypeColors.Prime, colors.primeColor);
            GunPictures.load(this, fittedDesign, Op2_Completed);
            if (nameText) nameText!.Value = fittedDesign.displayName;
            // Level 4 fills about 0.4 of the badge, level 10 all of it.
            if (levelImg) levelImg!.FillAmount = fitted.uV * 0.1f;
            if (levelText) levelText!.Value = fitted.uV.ToString(CultureInfo.InvariantCulture);
            levelContainer?.SetActive(true);
            upgradeTip?.SetActive(UpgradeItemRecommender.recommendedGunId == fitted.i);
            return;
        }
        gunContent?.SetActive(false);
        upgradeTip?.SetActive(false);
        equipImg?.SetActive(true);
    }

    private void showLabel(string text, Zorbex.Engine.Color color)
    {
        if (typeText) typeText!.Value = text;
        if (titleImg) titleImg!.Color = color;
    }

    /// <summary>
    /// Does nothing until prepare has supplied the robot's metadata.
    /// </summary>
    public void OnClick()
    {
        if (robotMeta is null) return;
        if (isFromInventory && usrRobot is not null)
        {
            TutorialMenuControl.finishAt(6);
            // The three static fields must be set before the redirect, since GunListPanelControl
            // reads them as soon as it is enabled.
            GunListPanelControl.selectedSlotIndex = slotIndex;
            GunListPanelControl.selectedSlotGunType = slotType();
            GunListPanelControl.isHumanoidSlot = robotMeta.isHumanoid && slotIndex == 1;
            mainMenuManager?.RedirectToGunListFromRobotList();
            return;
        }
        if (defaultGun() is not { } gun || !gunSpecDialog) return;
        GunSpecDialogPanelControl.gun = gun;
        // Switching the object off and on makes OnEnable run even if the dialog is already open,
        // so it picks up the new gun.
        gunSpecDialog!.GameObject.SetActive(false);
        gunSpecDialog.GameObject.SetActive(true);
    }

    /// <summary>
    /// Without a picture the image stays hidden, as prepare left it.
    /// </summary>
    public void Op2_Completed(Sprite? picture)
    {
        if (IsDestroyed || picture is null || !gunImage) return;
        gunImage!.Sprite = picture;
        gunImage.GameObject.SetActive(true);
    }
}
