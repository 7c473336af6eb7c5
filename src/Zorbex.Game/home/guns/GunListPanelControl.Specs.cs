/*
 * Shows the selected gun and keeps its model turning. displayGunSpecs resolves an id into the gun
 * and usrGun fields that the action buttons later act on, fills texts and bars through GunFigures,
 * and switches on the buttons that fit the list type. The model arrives later through a coroutine,
 * and a request counter decides whether a finished wait may still place it. Each frame, LateUpdate
 * eases the spin and turns the model, while Update watches for the back key.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine;
using Zorbex.Engine.Platform;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Store;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Home.Guns;

// The selected gun: its texts, figures and bars, the buttons its state allows, and its turning model.
public sealed partial class GunListPanelControl
{
    /// <summary>Degrees a second an untouched model turns, on a screen 1280 pixels wide.</summary>
    public const float IdleSpin = 5f;

    /// <summary>Rises with every model asked for; a load that finds it moved on was overtaken and is dropped.</summary>
    private int _modelRequest;

    /// <summary>
    /// The id is a design id in the store list and an owned gun's id otherwise. Both fields are
    /// cleared first, so an unknown id leaves them null and the button handlers, which test them,
    /// do nothing.
    /// </summary>
    public void displayGunSpecs(int id, bool isWrongSlot)
    {
        usrGun = null;
        gun = null;
        if (listType == ListType.STORE) gun = meta?.getGunMetadata(id);
        else
        {
            usrGun = db?.getGunById(id);
            if (usrGun is not null) gun = meta?.getGunMetadata(usrGun.gI);
        }
        // Must come before the early return: an id that resolves to no gun then leaves no button
        // on show, and the methods below only need to switch buttons on.
        hideActionButtons();
        if (gun is not { } g) return;
        generateGunObj(g);
        if (gunNameText) gunNameText!.Value = g.displayName;
        if (gunTipDescText) gunTipDescText!.Value = MultiLangManager.getMultiStr(g.ResName + "_desc").Replace("{0}", g.displayName, StringComparison.Ordinal);
        var (typeLabel, typeColor) = gamePrefs.label(g);
        if (gunTypeText) gunTypeText!.Value = typeLabel;
        if (typeImage) typeImage!.Color = typeColor;

        // In the store usrGun is null, so texts and bars give the design's plain figures; an owned
        // gun adds its upgrades.
        var texts = GunFigures.texts(g, usrGun, "0.000");
        texts.showIn(damageText, dpmText, rangeText, reloadText, fireRateText, heatText, areaDamageText);
        var bars = maxima.bars(g, usrGun);
        bars.showIn(dpmProc, damageProc, rangeProc, reloadProc, fireRateProc, heatProc, areaDamageProc);

        if (listType == ListType.STORE) showStoreButtons(g, isWrongSlot);
        else if (usrGun is { } owned) showInventoryButtons(g, owned, isWrongSlot);
    }

    private void hideActionButtons()
    {
        foreach (var b in new[] { selectButtonObj, upgradeButtonObj, removeButtonObj, sellButtonObj, buyButtonObj, levelButtonObj, bpButton })
            b?.SetActive(false);
    }

    private void showStoreButtons(GunTable g, bool isWrongSlot)
    {
        // A missing database counts as level 0. A locked gun keeps its buy or claim button, dimmed
        // and not interactable, beside the required level.
        var locked = (db?.usrTable.level ?? 0) < g.level;
        levelButtonObj?.SetActive(locked);
        if (locked && levelText) levelText!.Value = MultiLangManager.getMultiStr("LEVEL") + " " + g.level.ToString(CultureInfo.InvariantCulture);
        foreach (var group in new[] { buyButtonGroup, bpButtonGroup })
        {
            if (!group) continue;
            group!.Interactable = !locked;
            group.Alpha = locked ? 0.5f : 1f;
        }
        if (g.hasBluePrints)
        {
            if (isWrongSlot) return;
            bpButton?.SetActive(true);
            if (bpText) bpText!.Value = MultiLangManager.getMultiStr("CLAIM");
            var (held, needed) = blueprintProgress(g.gunCardType);
            if (bpCountText) bpCountText!.Value = held.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (isWrongSlot) return;
        buyButtonObj?.SetActive(true);
        if (priceText) priceText!.Value = GLUtils.getKString(g.price);
        goldImg?.SetActive(g.priceType == PriceType.GOLD);
        creditImg?.SetActive(g.priceType != PriceType.GOLD);
    }

    /// <summary>The blueprints toward the next copy and the blueprints it takes, both counted from the last copy built.</summary>
    public static (int held, int needed) blueprintProgress(GunCardType card)
    {
        // With 50 blueprints a copy and 2 copies claimed, 100 are already used: totals of 130 held
        // and 150 needed become 30 and 50, shown as 30/50.
        var done = GunCardsManager.getMaxFootPrintCount(card) * GunCardsManager.getBpClainCount(card);
        return (GunCardsManager.getConsumedFootPrintCount(card) - done, GunCardsManager.getMaxBpPrintCountForBuy(card) - done);
    }

    private void showInventoryButtons(GunTable g, Zorbex.Game.Core.Record.UsrGunTable owned, bool isWrongSlot)
    {
        // The gun in the slot on show can only be taken out; any other can be fitted if its class
        // suits the slot.
        if (owned.i == selectedId) removeButtonObj?.SetActive(true);
        else if (!isWrongSlot) selectButtonObj?.SetActive(true);
        upgradeButtonObj?.SetActive(true);
        // Upgrade level 9 can still be raised; from 10 the button stays visible but is faded and
        // disabled.
        var maxed = owned.uV > 9;
        var color = maxed ? new Color(1f, 1f, 1f, 0.25f) : Color.White;
        if (upgradeButtonText) upgradeButtonText!.Color = color;
        if (upgradeButton) upgradeButton!.Interactable = !maxed;
        if (upgradeButtonImage) upgradeButtonImage!.Color = color;
        sellButtonObj?.SetActive(true);
        getSellPrice(sellPriceText, g.priceType);
        sellGoldImg?.SetActive(g.priceType == PriceType.GOLD);
        sellCreditImg?.SetActive(g.priceType != PriceType.GOLD);
    }

    // ---- The model ------------------------------------------------------------------------------

    public void generateGunObj(GunTable gunMetaData)
    {
        // Lying on its side, turned a third towards the viewer: side-on, every side it shows would take the
        // home's key light alike and the gun would look flat.
        var rotation = Mathx.Euler(-90f, 60f, 0f);
        if (gunObj)
        {
            // The new model takes over the old one's angle, so changing guns does not make the
            // view jump.
            rotation = gunObj!.Transform.Rotation;
            Destroy(gunObj);
        }
        gunObj = null;
        // Counted even when the panel is inactive and no load starts, so an earlier load still
        // waiting is dropped either way.
        var request = ++_modelRequest;
        if (GameObject.ActiveInHierarchy) StartCoroutine(loadGunObj(gunMetaData, rotation, request));
    }

    private IEnumerator loadGunObj(GunTable design, Quaternion rotation, int request)
    {
        // The content answers a frame later, as a download would.
        yield return null;
        // Everything is tested again after the wait, since another gun may have been picked or the
        // panel hidden or destroyed meanwhile. Placing the model then would leave a stray one in
        // the scene.
        if (request != _modelRequest || IsDestroyed || !GameObject.ActiveInHierarchy) yield break;
        var at = gunSpawnTransform?.Position ?? Vector3.Zero;
        var model = Zorbex.Engine.Content.Instantiate(design.ModelAddress, at, rotation);
        if (model is null) yield break;
        gunObj = model;
        if (CanvasScaleHelper.matchWidthOrHeightVal == 0f) model.Transform.Position += Vector3.UnitX * 1.25f;
        if (design.gunType == GunTable.GunType.LIGHT) model.Transform.LocalScale *= 1.25f;
    }

    private void destroyGunObj()
    {
        // Raised so that a load still waiting cannot place a model after this clean-up.
        _modelRequest++;
        if (gunObj) Destroy(gunObj!);
        gunObj = null;
    }

    protected override void LateUpdate() => applyRotation();

    public void applyRotation()
    {
        calculateVelocityXY();
        var width = Screen.Width;
        // Scales the turn so that a swipe across the same share of the screen counts alike at any
        // resolution. A width of 0 falls back to 1 instead of dividing by zero.
        scnCoefW = width > 0 ? 1280f / width : 1f;
        // At 1280 pixels a settled velocityX of 5 gives 5 × 1 × -20 = -100 a second; at 2560 the
        // factor is 0.5 and the rate -50. The world's vertical axis is used because the model
        // itself lies tilted.
        if (gunObj) gunObj!.Transform.Rotate(Vector3.UnitY, velocityX * scnCoefW * -20f * Time.DeltaTime, Space.World);
    }

    public void calculateVelocityXY()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: TouchPhase.Moved } touch)
        {
            // A moving finger replaces the velocity outright, and the easing below still runs in
            // the same frame.
            deltaPositon = touch.DeltaPosition;
            velocityX = deltaPositon.X;
            velocityY = deltaPositon.Y;
        }
        // Limited to 1 so that a frame longer than a third of a second lands on the target instead
        // of overshooting it.
        var t = Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
        // Eases towards the idle speed in the direction already turning, so a swipe to the left
        // goes on leftwards. With a frame of 0.02 s, t is 0.06 and a velocity of 100 falls to
        // 94.3.
        velocityX += ((velocityX >= 0f ? IdleSpin : -IdleSpin) - velocityX) * t;
        velocityY += (0f - velocityY) * t;
        if (MathF.Abs(velocityX) + MathF.Abs(velocityY) > 0.1f) VariableFramerateControl.highFrameRateDelay = 1f;
    }

    // ---- Back key -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Input.BackPressed) backKey();
    }

    /// <summary>
    /// One press closes one layer: an open store keeps the key to itself, then come the message
    /// dialog, the upgrade panel and the help panel. With none of them open, the press leaves for
    /// the robot list.
    /// </summary>
    public void backKey()
    {
        if (StorePanelControl.instance is { GameObject.ActiveInHierarchy: true }) return;
        if (MessageDialog.instance is { isActive: true } dialog) dialog.OnCancelButtonClick();
        else if (upgradeGunPanel is { ActiveSelf: true }) upgradeGunPanel.SetActive(false);
        else if (specHelpPanel is not { ActiveSelf: true }) mainMenuManager?.RedirectToRobotListFromGunList();
        else specHelpPanel.SetActive(false);
    }
}
