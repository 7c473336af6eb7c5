/*
 * Lays out the booster screen in code and hands its widgets to EquipmentContentPanelControl and
 * EquipmentRowControl, which carry the behaviour. build makes the hidden panel and stores most
 * references as each node appears, then wireStats looks up the stat lines by node name once the
 * tree is complete. buildRow goes to the panel as its boosterPrefab, a method that builds a fresh
 * row under a given parent. Node names such as "Specs", "Stat0", "Next" and "Step" are therefore
 * part of the wiring and must change in both places.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Equipment;

namespace Zorbex.Game.Content.Equipment;

/// <summary>
/// The equipment panel: the booster list on the left, the selected booster's five effects with what the
/// next level adds on the right, and the switch that takes it into battle.
/// </summary>
public static class EquipmentUiBuilder
{
    public static readonly Color Card = new(0.09f, 0.12f, 0.18f, 0.95f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f, 1f);
    public static readonly Color Dim = new(0.62f, 0.68f, 0.78f, 1f);

    /// <summary>The five effects' label keys, in the panel's order.</summary>
    public static readonly string[] StatKeys = ["HIT POINTS", "SPEED", "FUEL", "HEAT", "DAMAGE"];

    /// <summary>Builds the panel, hidden, under <paramref name="parent"/>; <paramref name="back"/> is its back button.</summary>
    public static EquipmentContentPanelControl build(UiNode parent, Action back)
    {
        // Filled inside the callback below; the later panel! relies on Panel running that callback
        // before it returns.
        EquipmentContentPanelControl? panel = null;
        parent.Panel("EquipmentPanel", root =>
        {
            // Switched off before the control is added, so the control joins a hidden object while
            // its fields are still empty.
            root.Active(false);
            root.Fill(0f, 0f, 0f, 84f).Color(new Color(0.03f, 0.04f, 0.07f, 1f));
            panel = root.GameObject.AddComponent<EquipmentContentPanelControl>();
            var p = panel;
            root.Text("Title", "BOOSTERS", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(400f, 44f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Accent).Localized());
            root.KeyButton("Back", "BACK", back, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -18f).Size(150f, 48f));

            root.Panel("List", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -80f).Size(600f, 540f).Color(new Color(0f, 0f, 0f, 0.3f)).Clip();
                var scroll = l.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                scroll.MovementType = MovementType.Elastic;
                l.Panel("Content", c =>
                {
                    // Anchored and pivoted at the top and fitted to its rows, so the content grows
                    // downwards as rows are added and the clipped list scrolls over it.
                    c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(8f, 8f).Fit();
                    scroll.Content = c.Rect;
                    p.boosterContainer = c.Rect;
                    // The group is handed to the control because buildRow gives each row a toggle
                    // but does not join it to a group.
                    p.toggleGroup = c.GameObject.AddComponent<ToggleGroup>();
                });
                p.scroll = scroll;
            });

            root.Panel("Specs", s =>
            {
                s.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -80f).Size(580f, 540f).Rounded().Color(Card);
                s.Text("Name", "", 30f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -20f).Height(44f).Align(TextAnchor.MiddleCenter).Bold(); p.nameText = t.Get<Text>(); });
                for (var i = 0; i < StatKeys.Length; i++)
                {
                    // C# shares one i across the whole for loop, so the lambdas capture a copy
                    // that keeps this line's own index.
                    var k = i;
                    s.Panel("Stat" + i, line =>
                    {
                        // Lines are 56 high with a step of 66, which leaves gaps of 10. The fifth
                        // (k = 4) starts 86 + 264 = 350 down and ends at 406, while the button's
                        // top is at 540 - 24 - 64 = 452; a sixth line would end at 472 and run
                        // into it.
                        line.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -86f - 66f * k).Size(-48f, 56f).Rounded().Color(new Color(0f, 0f, 0f, 0.3f));
                        line.Text("Label", StatKeys[k], 22f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(18f, 0f).Size(230f, 40f).Align(TextAnchor.MiddleLeft).TextColor(Dim).Localized());
                        line.Text("Value", "0%", 26f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(260f, 0f).Size(130f, 40f).Align(TextAnchor.MiddleRight).Bold().NoWrap());
                        // The line is 580 - 48 = 532 wide, so this marker begins at 532 - 14 - 100
                        // = 418, clear of the value, which ends at 390.
                        line.Panel("Next", n =>
                        {
                            n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(100f, 40f).Rounded().Color(new Color(0.1f, 0.45f, 0.2f, 0.9f));
                            n.Image("Arrow", BoosterIcons.UpArrow, a => a.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(24f, 24f).NoRaycast());
                            n.Text("Step", "", 22f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-10f, 0f).Size(58f, 36f).Align(TextAnchor.MiddleRight).Bold().NoWrap());
                        });
                    });
                }
                s.Button("Equip", "EQUIP", () => p.EquipButtonClick(), b =>
                {
                    b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(300f, 64f);
                    p.equipButtonCG = b.GameObject.AddComponent<CanvasGroup>();
                    p.equipButtonImg = b.Get<Image>();
                    // The caption is found as the button's child named "Label"; without a child of
                    // that name this line fails at once.
                    p.equipButtonText = b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>();
                    p.equipButtonText!.FontSize = 26f;
                    p.equipButtonText.FontStyle = FontStyle.Bold;
                });
            });
            // The method itself is stored, not a finished object, so each call yields a new row
            // with its own controls.
            p.boosterPrefab = buildRow;
        });
        var control = panel!;
        // Has to follow the Panel call, as it searches the finished tree.
        wireStats(control);
        return control;
    }

    /// <summary>
    /// Ties the five lines to the control's fields by position: 0 hit points, 1 speed, 2 fuel, 3
    /// heat, 4 damage. StatKeys must keep the same order, or a number would stand beside another
    /// effect's label.
    /// </summary>
    private static void wireStats(EquipmentContentPanelControl p)
    {
        var specs = p.GameObject.Transform.Find("Specs")!;
        // For example, value(2) reads Specs/Stat2/Value, the number on the FUEL line, and step(2)
        // reads Specs/Stat2/Next/Step. A missing node ends in a null reference here, not later in
        // the control.
        Text value(int i) => specs.Find("Stat" + i)!.Find("Value")!.GameObject.GetComponent<Text>()!;
        Text step(int i) => specs.Find("Stat" + i)!.Find("Next")!.Find("Step")!.GameObject.GetComponent<Text>()!;
        // Returns the whole "Next" pill, so hiding it takes away the arrow and the step together.
        GameObject marker(int i) => specs.Find("Stat" + i)!.Find("Next")!.GameObject;
        (p.hitPointText, p.speedText, p.fuelText, p.heatText, p.damageText) = (value(0), value(1), value(2), value(3), value(4));
        (p.hitPointUpgText, p.speedUpgText, p.fuelUpgText, p.heatUpgText, p.damageUpgText) = (step(0), step(1), step(2), step(3), step(4));
        (p.hitPointUpg, p.speedUpg, p.fuelUpg, p.heatUpg, p.damageUpg) = (marker(0), marker(1), marker(2), marker(3), marker(4));
        p.redColor = new Color(1f, 0.3f, 0.25f, 1f);
    }

    /// <summary>One booster row: its picture and names, level and blueprints, and the upgrade button.</summary>
    public static EquipmentRowControl buildRow(RectTransform parent)
    {
        EquipmentRowControl? row = null;
        // Wrap lets the fluent builder work under a RectTransform that already exists, here the
        // one the caller passes as parent.
        UiNode.Wrap(parent).Panel("Booster", r =>
        {
            // 584 is the list's 600 less 8 on each side; the preferred width of -1 sets no wish of
            // its own, while the height stays 96.
            r.Size(584f, 96f).Prefer(-1f, 96f).Rounded().Color(Card);
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = r.Get<Image>();
            // This 6-unit strip on the left edge is the toggle's graphic, so it shows only while
            // the row is selected; the card itself is the target graphic.
            r.Image("Selected", Accent, s => { s.Anchors(0f, 0f, 0f, 1f).Pivot(0f, 0.5f).Size(6f, 0f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            row = r.GameObject.AddComponent<EquipmentRowControl>();
            var c = row;
            r.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(20f, 0f).Size(64f, 64f).NoRaycast(); c.equipImg = i.Get<Image>(); });
            // Made after the picture but before the texts and buttons, so it darkens the card and
            // picture while the rest is drawn over it. It takes no raycasts, so taps still reach
            // the row.
            r.Image("Disabled", new Color(0f, 0f, 0f, 0.55f), i => { i.Fill().NoRaycast(); c.disableImg = i.Get<Image>(); });
            r.Text("ShortName", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(100f, -12f).Size(152f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.shortNameText = t.Get<Text>(); });
            r.Text("Name", "", 16f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(100f, 14f).Size(250f, 40f).Align(TextAnchor.MiddleLeft).TextColor(Dim); c.nameText = t.Get<Text>(); });
            r.Panel("Level", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(258f, -14f).Size(110f, 28f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast();
                l.Text("Text", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Accent).NoWrap(); c.levelText = t.Get<Text>(); });
                c.levelObj = l.GameObject;
            });
            // Its right edge sits 200 from the row's right, just clear of the upgrade button,
            // which takes up 16 + 176 = 192.
            r.Panel("Count", b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-200f, 0f).Size(90f, 30f).NoRaycast();
                b.Text("Text", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).NoWrap(); c.bpCountText = t.Get<Text>(); });
                c.bpCountObj = b.GameObject;
            });
            r.Button("Upgrade", "", () => c.upgradeButtonClick(), b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(176f, 68f).Color(new Color(0.15f, 0.42f, 0.8f));
                c.upgradeButton = b.Get<Button>();
                c.upgradeButtonObj = b.GameObject;
                b.Image("Icon", BoosterIcons.UpArrow, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 8f).Size(26f, 26f).NoRaycast(); c.upgradeIcon = i.Get<Image>(); });
                b.Text("Label", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(18f, -8f).Size(-40f, 26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.upgradeButtonText = t.Get<Text>(); });
                b.Text("Count", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(18f, 8f).Size(-40f, 22f).Align(TextAnchor.MiddleCenter).NoWrap(); c.upgradeBpCountText = t.Get<Text>(); });
                b.Image("Tip", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-4f, -4f).Size(18f, 18f).NoRaycast(); i.Get<Image>().Color = new Color(1f, 0.25f, 0.2f); c.upgradeButtonTipObj = i.GameObject; });
            });
            // Shares the right-hand place and the 176 width of the upgrade button, so the two are
            // meant to take turns. It starts hidden, and being made later it would be drawn on
            // top.
            r.KeyButton("Claim", "CLAIM", () => c.claimButtonClick(), b => { b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(176f, 60f).Color(Accent); c.claimButtonObj = b.GameObject; b.Active(false); });
            c.toggle = toggle;
            // Called last, once the toggle and the buttons it may need are in the row's fields.
            c.listen();
        });
        return row!;
    }
}
