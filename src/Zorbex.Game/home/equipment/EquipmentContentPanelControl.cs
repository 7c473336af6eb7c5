using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Tutorial;


namespace Zorbex.Game.Home.Equipment;

/// <summary>
/// The equipment panel: the eight boosters in the player's order, and for the one selected its five
/// stat changes at its level, what the next level adds, and the switch that takes it into battle.
/// </summary>
public sealed class EquipmentContentPanelControl : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color RemoveColor = new(1f, 0f, 0f, 1f);
    public static readonly Color EquipColor = new(0f, 0.75f, 0f, 1f);

    /// <summary>Builds one row under the list; stands for the row template.</summary>
    public Func<RectTransform, EquipmentRowControl>? boosterPrefab;
    public RectTransform? boosterContainer;
    public ToggleGroup? toggleGroup;
    public ScrollRect? scroll;

    /// <summary>The panel's own tips, the first not yet seen shown on opening.</summary>
    public extraTutorialControl?[] panelextratutorials = [];
    public Text? hitPointText, speedText, fuelText, heatText, damageText;
    public Text? hitPointUpgText, speedUpgText, fuelUpgText, heatUpgText, damageUpgText;
    public GameObject? hitPointUpg, speedUpg, fuelUpg, heatUpg, damageUpg;
    public Text? nameText;
    public CanvasGroup? equipButtonCG;
    public Image? equipButtonImg;
    public Text? equipButtonText;
    public Color redColor = new(1f, 0.25f, 0.2f, 1f);

    public readonly List<EquipmentRowControl> boosters = new();
    public EquipCardType currenType;

    protected override void OnEnable()
    {
        BpProductionPanelControl.onProducedNow += OnBpProducedNow;
        prepareButtons();
        if (scroll is not null) scroll.VerticalNormalizedPosition = 1f;
        TutorialMenuControl.instance?.showPanelTutorials(panelextratutorials);
    }

    protected override void OnDisable()
    {
        BpProductionPanelControl.onProducedNow -= OnBpProducedNow;
        clearBoosters();
    }

    public void OnBpProducedNow()
    {
        clearBoosters();
        prepareButtons();
    }

    public void prepareButtons()
    {
        if (boosterPrefab is null || boosterContainer is null) return;
        clearBoosters();
        var kinds = BoosterSwitches.order();
        for (var i = 0; i < kinds.Length; i++)
        {
            var row = boosterPrefab(boosterContainer);
            row.type = kinds[i];
            row.ecpc = this;
            row.prepare();
            if (row.toggle is { } toggle)
            {
                toggle.Group = toggleGroup;
                if (i == 0) toggle.IsOn = true;
            }
            boosters.Add(row);
        }
        // The first row is the selection, whether or not its toggle was already on.
        if (kinds.Length > 0) prepareSpecs(kinds[0]);
    }

    public void clearBoosters()
    {
        foreach (var b in boosters)
        {
            if (!b) continue;
            if (b.toggle is { } t) t.Group = null;
            Destroy(b.GameObject);
        }
        boosters.Clear();
    }

    private Text?[] statTexts => [hitPointText, speedText, fuelText, heatText, damageText];

    private Text?[] upgTexts => [hitPointUpgText, speedUpgText, fuelUpgText, heatUpgText, damageUpgText];

    private GameObject?[] markers => [hitPointUpg, speedUpg, fuelUpg, heatUpg, damageUpg];

    /// <summary>Selects a booster and fills the details side from its design row at its level.</summary>
    public void prepareSpecs(EquipCardType type)
    {
        currenType = type;
        var tuple = ChestManager.getUpgradeTuple(type);
        var name = BoosterSwitches.name(type);
        if (nameText) nameText!.Value = MultiLangManager.getMultiStr(name) is { Length: > 0 } s ? s : name;
        var row = BoosterSwitches.rowLookup(type);
        var values = row is null ? new float[5] : BoosterSwitches.stats(row);
        var texts = statTexts;
        var upg = upgTexts;
        var marks = markers;
        for (var i = 0; i < 5; i++)
        {
            setSpecText(texts[i], BoosterSwitches.atLevel(values[i], tuple.level), false);
            setSpecText(upg[i], BoosterSwitches.sign(values[i]), true);
            marks[i]?.SetActive(false);
        }
        if (tuple.level <= 0)
        {
            prepareEquipButton(false);
            return;
        }
        if (ChestManager.isUpdateBottonEnabled(type))
        {
            for (var i = 0; i < 5; i++) if (values[i] != 0f) marks[i]?.SetActive(true);
        }
        prepareEquipButton(true);
    }

    public static string number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stat as "+5%", "-3%" or a grey "0%"; a next-level text as "+1" or "-1", left alone for 0.</summary>
    public void setSpecText(Text? text, float value, bool isUpgrade)
    {
        if (!text) return;
        if (value == 0f)
        {
            if (isUpgrade) return;
            text!.Value = "0%";
            text.Color = Grey;
            return;
        }
        var body = (value > 0f ? "+" : "-") + number(Math.Abs(value));
        text!.Value = isUpgrade ? body : body + "%";
        if (!isUpgrade) text.Color = value > 0f ? Green : redColor;
    }

    public void prepareEquipButton(bool isEnabled)
    {
        var on = isEnabled && BoosterSwitches.isOn(currenType);
        if (equipButtonImg) equipButtonImg!.Color = on ? RemoveColor : EquipColor;
        if (equipButtonText) equipButtonText!.Value = text(on ? "REMOVE" : "EQUIP");
        if (equipButtonCG)
        {
            equipButtonCG!.Interactable = isEnabled;
            equipButtonCG.Alpha = isEnabled ? 1f : 0.25f;
        }
    }

    /// <summary>Switches the selected booster on or off for battle; a booster not yet owned stays off.</summary>
    public void EquipButtonClick()
    {
        var on = BoosterSwitches.isOn(currenType);
        if (!on && ChestManager.getUpgradeTuple(currenType).level <= 0) return;
        BoosterSwitches.set(currenType, !on);
        Prefs.Save();
        prepareEquipButton(true);
    }

    internal static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
