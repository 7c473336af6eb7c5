/*
 * Fills a dialog with one design gun's figures each time it is enabled. The caller sets the static
 * gun field and then activates the object; OnEnable does the rest, and the picture follows through
 * Op_Completed. A change of gun while the dialog is open shows only after it is disabled and
 * enabled again.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Guns;

/// <summary>The figures of one design gun, measured against the strongest design gun, and whether the player's level unlocks it.</summary>
public sealed class GunSpecDialogPanelControl : Behaviour
{
    /// <summary>The gun to show; set before the dialog is shown.</summary>
    public static GunTable? gun;

    public GunTypeColors gamePrefs = GunTypeColors.Default;
    public Image? damageProc, areaDamageProc, rangeProc, reloadProc, fireRateProc, heatProc, dpmProc;
    public Image? typeImage;
    public Image? gunImage;
    public Text? gunNameText, gunTipDescText, damageText, areaDamageText, rangeText, fireRateText, reloadText, heatText, dpmText, gunTypeText;
    public GameObject? locked;
    public GameObject? unlocked;
    public readonly GunFigures maxima = new();

    protected override void OnEnable()
    {
        // With no gun set, the dialog keeps whatever its controls already show.
        if (gun is not { } g) return;
        // A level equal to the requirement unlocks the gun: 5 against 5 is unlocked, 4 against 5
        // locked. A missing database counts as level 0.
        var isLocked = (UsrDbManager.instance?.usrTable.level ?? 0) < g.level;
        locked?.SetActive(isLocked);
        unlocked?.SetActive(!isLocked);
        // Has to come before maxima.bars below, which measures the gun against these maxima.
        if (MetaDataManager.instance is { } m) maxima.raiseAll(m.guns);
        // Hides the previous gun's picture, and does so before the load, which may answer at once.
        if (gunImage) gunImage!.GameObject.SetActive(false);
        GunPictures.load(this, g, Op_Completed);
        set(gunNameText, g.displayName);
        set(gunTipDescText, MultiLangManager.getMultiStr(g.ResName + "_desc").Replace("{0}", g.displayName, StringComparison.Ordinal));
        var (label, color) = gamePrefs.label(g);
        set(gunTypeText, label);
        if (typeImage) typeImage!.Color = color;
        var texts = GunFigures.texts(g, null, null);
        texts.showIn(damageText, dpmText, rangeText, reloadText, fireRateText, heatText, areaDamageText);
        var bars = maxima.bars(g, null);
        bars.showIn(dpmProc, damageProc, rangeProc, reloadProc, fireRateProc, heatProc, areaDamageProc);
    }

    public void OnCloseButtonClick() => GameObject.SetActive(false);

    /// <summary>
    /// A null picture leaves the image hidden, so no earlier gun's picture shows beside the new
    /// figures.
    /// </summary>
    public void Op_Completed(Sprite? picture)
    {
        if (IsDestroyed || picture is null || !gunImage) return;
        gunImage!.Sprite = picture;
        gunImage.GameObject.SetActive(true);
    }

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
