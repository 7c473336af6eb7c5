using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Tutorial;
using static Zorbex.Game.Home.Tutorial.TutorialMenuControl;

namespace Zorbex.Game.Content;

/// <summary>
/// The panel tutorials: once the menu tutorial is over, the first showing of the hangar, the boosters,
/// the power-ups and blueprint production explains what the panel is for, one card at a time, each seen
/// once (its flag in the record). A card frames the control it speaks of and neither dims nor blocks the
/// panel; its button closes it.
/// </summary>
internal static class PanelTutorialsBuilder
{
    /// <summary>Where a card stands: under the header, or in the lower right corner where it covers no control the card names.</summary>
    internal enum Place
    {
        Top,
        Right,
        BottomRight,
    }

    /// <summary>One card: its flag index, its title and text keys, where it stands, and the card shown after it (-1: none).</summary>
    internal readonly record struct Card(int Index, string TitleKey, string TextKey, Place Place, int Next);

    internal static readonly Card[] s_cards =
    [
        new(0, "BPPRODUCTION", "TUTX_PRODUCTION", Place.Top, 1),
        new(1, "BOOSTERS", "TUTX_BOOSTERS", Place.Top, 2),
        new(2, "POWER UPS", "TUTX_POWERUPS", Place.Top, -1),
        new(3, "TUTX_EQUIPMENT_TITLE", "TUTX_EQUIPMENT", Place.Right, -1),
        new(4, "TUTX_POWERUPSPANEL_TITLE", "TUTX_POWERUPSPANEL", Place.BottomRight, -1),
        new(5, "TUTX_PRODUCTIONPANEL_TITLE", "TUTX_PRODUCTIONPANEL", Place.BottomRight, -1),
    ];

    private static readonly Color s_card = new(0.05f, 0.08f, 0.13f, 0.97f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);


    public static void build(UiNode canvas, MainMenuManager home, TutorialMenuControl tutorial, BpProductionPanelControl production)
    {
        var hangar = home.hangarPanel?.GetComponent<HangarControl>();
        var equipment = home.equipmentPanel?.GetComponent<EquipmentContentPanelControl>();
        var powerUps = home.powerUpsPanel?.GetComponent<PowerUpsContentPanelControl>();
        RectTransform? rect(GameObject? go) => go?.GetComponent<RectTransform>();
        var productionButton = hangar?.GameObject.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "BpProductionButton")?.GameObject;
        RectTransform?[] targets =
        [
            rect(productionButton),
            rect(home.equipButtonObj),
            rect(home.powerUpButtonObj),
            equipment?.equipButtonImg?.RectTransform,
            null,
            production.robotTabToggle?.GetComponent<RectTransform>()?.ParentRect,
        ];
        var overlays = new extraTutorialControl[s_cards.Length];
        canvas.Panel("PanelTutorials", layer =>
        {
            layer.Fill().NoRaycast();
            foreach (var c in s_cards) overlays[c.Index] = card(layer, c, targets[c.Index]);
        });
        tutorial.extraTutorials = overlays;
        if (hangar is not null) hangar.panelextratutorials = [overlays[0], overlays[1], overlays[2]];
        if (equipment is not null) equipment.panelextratutorials = [overlays[3]];
        if (powerUps is not null) powerUps.panelextratutorials = [overlays[4]];
        production.panelextratutorials = [overlays[5]];
    }

    /// <summary>
    /// The home's windows by path that open over its panels: the start-up's pop-ups and the offers. A card
    /// waits while one shows. The calendar, the ladder and the offers stay switched on as objects; their
    /// windows are what shows.
    /// </summary>
    public static readonly string[] CoveredBy =
    [
        "DailyGiftPanel/Content", "MissionsPanel", "FreeRewardPanel/Content", "LevelMapPanel", "WeekResultPanel/Content",
        "BundleSellDialog/Content",
    ];

    /// <summary>Points the cards at the windows that cover the panels; call once every panel is built.</summary>
    public static void waitFor(TutorialMenuControl tutorial, UiNode canvas, MainMenuManager home)
    {
        var found = new List<GameObject?>();
        foreach (var name in CoveredBy)
            if (canvas.GameObject.Transform.Find(name) is { } t) found.Add(t.GameObject);
        found.Add(home.store2xBonusDialog);
        found.Add(home.starterPackPanel?.Transform.Find("Content")?.GameObject);
        tutorial.coveringWindows = [.. found.Where(o => o is not null)];
        tutorial.popUpsDue = home.startUpPopUpsDue;
    }

    private static extraTutorialControl card(UiNode layer, Card c, RectTransform? target)
    {
        extraTutorialControl? overlay = null;
        layer.Panel("PanelTutorial" + c.Index, o =>
        {
            o.Fill().NoRaycast();
            overlay = o.GameObject.AddComponent<extraTutorialControl>();
            overlay.myExtraTutorial = indexToExtraTutorialFlag(c.Index);
            overlay.nextTutorial = c.Next < 0 ? ExtraTutorialFlags.Empty : indexToExtraTutorialFlag(c.Next);
            var control = overlay;
            if (target is not null) TutorialOverlaysBuilder.frame(o, target);
            o.Panel("Card", k =>
            {
                // Under the header, clear of the hangar's left column and its operation buttons.
                if (c.Place == Place.Top) k.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(70f, -100f).Size(640f, 168f);
                // Over the boosters' figures, between the details' title and the equip button.
                else if (c.Place == Place.Right) k.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-52f, 20f).Size(540f, 188f);
                else k.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-24f, 24f).Size(520f, 188f);
                k.Rounded().Color(s_card);
                k.Image("Stripe", s_accent, i => i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Width(8f).NoRaycast());
                k.Text("Title", c.TitleKey, 24f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(10f, -14f).Size(-48f, 32f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_accent).NoRaycast().Localized());
                k.Text("Text", c.TextKey, 19f, t => t.Fill(24f, 64f, 20f, 50f).Align(TextAnchor.UpperLeft).NoRaycast().Localized());
                k.KeyButton("Ok", "TUTX_OK", control.closeClick, b => b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-14f, 12f).Size(150f, 44f).Color(s_accent));
            });
            o.Active(false);
        });
        return overlay!;
    }
}
