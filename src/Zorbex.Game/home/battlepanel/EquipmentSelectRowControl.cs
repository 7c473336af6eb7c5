/*
 * Shows one booster as a row that unfolds when pressed and folds again when it loses the
 * selection. The panel creates the row and calls init, which stores the booster kind and draws it
 * through prepare. Pressing the row fills in its effects, plays the unfolding and asks the panel
 * to scroll to it; deselecting schedules collapse, which redraws the folded row. Both directions
 * go through play, which keeps animation, visible content and height in step. The switch itself is
 * stored in BoosterSwitches, and the row only flips it and tells the panel.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Equipment;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// One booster of the pre-battle panel: folded it shows its name and level (or its blueprints while
/// locked); unfolded its five effects at its level and the switch that takes it into battle.
/// </summary>
public sealed class EquipmentSelectRowControl : Behaviour, IDeselectHandler
{
    public const string ShowState = "boostShowEquip", HideState = "boostHideEquip";
    public const float FoldedHeight = 84f, UnfoldedHeight = 250f;

    public EquipCardType type;
    public BattlePanelControl? bpc;
    public ScrollRect? rc;

    public Image? disableImg;
    public Image? equipImg;
    public Image? equipButtonImg;
    public Text? nameText, levelText, hitPointText, speedText, fuelText, heatText, damageText, equipButtonText;
    public GameObject? selectedObj;
    public GameObject? equipPanel;
    public GameObject? claimBtn;
    public Button? button;
    public Animator? anim;

    public UpgradeTuple tuple = new(0, 0, 0);
    /// <summary>
    /// The list's scroll position when a fold or unfold was scheduled; collapse compares it with
    /// the current one.
    /// </summary>
    public float scrollPos;
    public bool isExpanded;

    /// <summary>The state the row last played; the layout follows it.</summary>
    public string animState = HideState;

    private bool _listening;

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animator>();
        // Jumps to the end of the folding animation, so a new row appears already folded instead
        // of visibly closing.
        play(HideState, atEnd: true);
    }

    public void init(EquipCardType kind, ScrollRect? scroll, BattlePanelControl panel)
    {
        type = kind;
        rc = scroll;
        bpc = panel;
        // init may run again for another kind; the flag keeps one press from being handled twice.
        if (!_listening)
        {
            button ??= GetComponent<Button>();
            button?.OnClick.AddListener(ButtonClick);
            _listening = true;
        }
        prepare();
    }

    public void prepare()
    {
        var name = BoosterSwitches.name(type);
        if (nameText) nameText!.Value = PowerUpKindLook.text(name);
        BoosterLook.apply(type, equipImg);
        // A fresh read, so calling prepare after a claim is enough to show the new level.
        tuple = ChestManager.getUpgradeTuple(type);
        var c = CultureInfo.InvariantCulture;
        // Level 0 is a locked booster: it cannot be pressed, and therefore not unfolded, and shows
        // blueprints instead of a level. At 7/10 the claim button stays hidden; at 10/10 it
        // appears.
        if (tuple.level <= 0)
        {
            if (disableImg) disableImg!.Enabled = true;
            if (button) button!.Interactable = false;
            if (levelText) levelText!.Value = tuple.collected.ToString(c) + "/" + tuple.required.ToString(c);
            claimBtn?.SetActive(tuple.collected >= tuple.required);
        }
        else
        {
            claimBtn?.SetActive(false);
            if (disableImg) disableImg!.Enabled = false;
            if (button) button!.Interactable = true;
            if (levelText) levelText!.Value = PowerUpKindLook.text("LEVEL") + " " + tuple.level.ToString(c);
        }
        var on = BoosterSwitches.isOn(type);
        selectedObj?.SetActive(on);
        if (equipButtonImg) equipButtonImg!.Color = on ? EquipmentContentPanelControl.RemoveColor : EquipmentContentPanelControl.EquipColor;
        if (equipButtonText) equipButtonText!.Value = PowerUpKindLook.text(on ? "REMOVE" : "EQUIP");
    }

    public void prepareSpecs()
    {
        var row = BoosterSwitches.rowLookup(type);
        // A kind without a design row gets five zeros, so the texts are still filled. The order of
        // values matches the texts below: hit points, speed, fuel, heat, damage.
        var values = row is null ? new float[5] : BoosterSwitches.stats(row);
        Text?[] texts = [hitPointText, speedText, fuelText, heatText, damageText];
        var level = ChestManager.getUpgradeTuple(type).level;
        for (var i = 0; i < 5; i++) setSpecText(texts[i], BoosterSwitches.atLevel(values[i], level));
    }

    /// <summary>The row's effect: "+5%" or "+5.5%" in green, "-3%" in red, a grey "0%".</summary>
    public static void setSpecText(Text? text, float value)
    {
        if (!text) return;
        // Only an exact zero is grey here, unlike the panel's totals, which also round a tenth
        // either way to zero.
        if (value == 0f)
        {
            text!.Value = "0%";
            text.Color = EquipmentContentPanelControl.Grey;
            return;
        }
        text!.Value = (value > 0f ? "+" : "-") + EquipmentContentPanelControl.number(Math.Abs(value)) + "%";
        text.Color = value > 0f ? EquipmentContentPanelControl.Green : new Color(1f, 0f, 0f, 1f);
    }

    public void ButtonClick()
    {
        isExpanded = true;
        prepareSpecs();
        // Must come before CenterToItem, which works out its scroll target from the row's height;
        // play is what sets the unfolded height.
        play(ShowState);
        if (GetComponent<RectTransform>() is { } rect) bpc?.CenterToItem(rect);
    }

    public void checkForCentered()
    {
        // Looks again every 0.05 s until the panel's scroll has arrived, so the row does not grow
        // while the list is still moving. Without a panel there is nothing to wait for.
        if (bpc is { isButtonCentered: false })
        {
            Invoke(nameof(checkForCentered), 0.05f);
            return;
        }
        // A row already unfolded by ButtonClick needs no second unfolding.
        if (isExpanded) return;
        isExpanded = true;
        scrollPos = rc?.VerticalNormalizedPosition ?? 0f;
        Invoke(nameof(expand), 0.05f);
    }

    public void expand()
    {
        prepareSpecs();
        play(ShowState);
    }

    public void OnDeselect(PointerEventData eventData)
    {
        // Stops a waiting unfold, which would otherwise open the row after the selection has left
        // it.
        CancelInvoke(nameof(checkForCentered));
        if (equipPanel is not { ActiveInHierarchy: true }) return;
        scrollPos = rc?.VerticalNormalizedPosition ?? 0f;
        // The short delay lets a press on the row's own switch be handled before its content is
        // hidden.
        Invoke(nameof(collapse), 0.05f);
    }

    public void collapse()
    {
        // An expanded row folds wherever the list stands; a changed scroll position holds back
        // only a row not marked as expanded.
        if ((rc?.VerticalNormalizedPosition ?? 0f) != scrollPos && !isExpanded) return;
        play(HideState);
        prepare();
        isExpanded = false;
    }

    /// <summary>Switches the booster on or off for battle; the panel counts the switch and sums again.</summary>
    public void equipRemoveButtonClick()
    {
        var on = !BoosterSwitches.isOn(type);
        // Stored before the panel is told, because the panel sums the boosters from the stored
        // switches.
        BoosterSwitches.set(type, on);
        bpc?.onBoosterSwitched(type, on);
    }

    public void claimButtonClick()
    {
        // The claim changes the record, the save keeps it on the device, and the redraw then shows
        // the unlocked row.
        ChestManager.claimUpgrade(type);
        UsrDbManager.instance?.saveLocal();
        prepare();
    }

    public void onListScrolling(PointerEventData data)
    {
    }

    private void play(string state, bool atEnd = false)
    {
        animState = state;
        // An animator that is missing, disabled or without this state is skipped; the content and
        // height below are still set, so the row works without its animation.
        if (anim is { Enabled: true } a && a.HasState(0, state)) a.Play(state, 0, atEnd ? 1f : 0f);
        var open = state == ShowState;
        equipPanel?.SetActive(open);
        var height = open ? UnfoldedHeight : FoldedHeight;
        // Both heights are set: the layout group places rows by the preferred height, while the
        // rectangle's own size is there at once for code that reads it before the next layout
        // pass.
        if (GetComponent<LayoutElement>() is { } layout) layout.PreferredHeight = height;
        if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
    }
}
