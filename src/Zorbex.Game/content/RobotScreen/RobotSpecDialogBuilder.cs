/*
 * Builds the robot details dialog as a hidden node tree and wires its widgets into a
 * RobotSpecDialogPanelControl. `build` lays out the blocker and card, storing each text, image and
 * panel in the control's fields as it is created; names, values and pictures start empty for the
 * control to fill. The five stat rows come from `bar`, which returns the fill image and passes the
 * value text back through a callback. The ability badges are shared with RobotScreenBuilder.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>The robot details dialog: a dimmed blocker with a centred card of one design robot.</summary>
public static class RobotSpecDialogBuilder
{
    private static readonly Color s_card = new(0.07f, 0.09f, 0.14f, 0.98f);
    private static readonly Color s_row = new(0.12f, 0.15f, 0.22f, 1f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color s_label = new(0.8f, 0.85f, 0.92f);

    /// <summary>
    /// The shell may be null, as in the demo, and the control's `mainMenuManager` is then null too.
    /// The new dialog also replaces whatever `instance` held before.
    /// </summary>
    public static RobotSpecDialogPanelControl build(UiNode parent, Zorbex.Game.Home.Hangar.IHangarShell? shell)
    {
        RobotSpecDialogPanelControl? dialog = null;
        parent.Panel("RobotSpecDialog", root =>
        {
            // Deactivated before the component is added, since adding it to an active object would
            // wake it while its fields are still unset.
            root.Fill().Color(new Color(0f, 0f, 0f, 0.6f)).Active(false);
            dialog = root.GameObject.AddComponent<RobotSpecDialogPanelControl>();
            // A non-null local for the nested lambdas to capture, because `dialog` itself is
            // declared nullable.
            var d = dialog;
            // Built hidden, so it wakes only when first shown: the openers find it from the start.
            RobotSpecDialogPanelControl.instance = d;
            d.mainMenuManager = shell;
            root.Panel("Card", card =>
            {
                card.Anchor(AnchorPreset.Center).Size(760f, 470f).Rounded().Color(s_card);
                card.Text("Name", "", 30f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -18f).Size(440f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); d.nameText = t.Get<Text>(); });
                card.Panel("Type", b =>
                {
                    b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -64f).Size(150f, 32f).Rounded().Color(s_row);
                    d.typeImage = b.Get<Image>();
                    b.Text("Class", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); d.classText = t.Get<Text>(); });
                });
                card.Button("Close", "X", d.OnCloseButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -14f).Size(48f, 48f).Color(s_row));
                card.Image("RobotImage", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -108f).Size(300f, 180f).NoRaycast(); i.Get<Image>().PreserveAspect = true; d.robotImage = i.Get<Image>(); });
                card.Panel("Armor", a => a.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -296f).Size(300f, 28f)
                    .Text("Label", "ARMOR", 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(120f, 28f).Align(TextAnchor.MiddleLeft).TextColor(s_label); t.GameObject.AddComponent<MultiLangText>(); })
                    .Text("Value", "", 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(124f, 0f).Size(170f, 28f).Align(TextAnchor.MiddleLeft).Bold(); d.armorText = t.Get<Text>(); }));
                card.Panel("Bars", bars =>
                {
                    // Right column of the card: 390 wide with a 24 margin, it spans x 346 to 736
                    // of 760, clear of the robot image, which ends at 324.
                    bars.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -108f).Size(390f, 180f);
                    d.healthProc = bar(bars, "HEALTH", 0, t => d.healthText = t);
                    d.speedProc = bar(bars, "SPEED", 1, t => d.speedText = t);
                    d.fuelProc = bar(bars, "FUEL", 2, t => d.fuelText = t);
                    d.coolingProc = bar(bars, "COOLING", 3, t => d.coolingText = t);
                    d.repairProc = bar(bars, "REPAIR", 4, t => d.repairText = t);
                });
                card.Panel("Abilities", a =>
                {
                    a.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -296f).Size(390f, 28f).Row(4f, 0f, TextAnchor.MiddleLeft);
                    var kinds = Enum.GetValues<RobotTable.RobotAbilityType>();
                    // Slots are indexed by the enum's numeric value while the length is the number
                    // of values, so the ability values must run from 0 without gaps; a value of 7
                    // among five kinds would fall outside the array.
                    d.abilities = new Engine.Core.GameObject?[kinds.Length];
                    foreach (var kind in kinds) d.abilities[(int)kind] = RobotScreenBuilder.abilityBadge(a, kind);
                    d.bodyShield = RobotScreenBuilder.bodyShieldBadge(a);
                });
                card.Panel("Locked", l =>
                {
                    // Takes the same strip as the Unlocked panel below, so the two are
                    // alternatives and showing both would overlap them. The width of -48 is
                    // relative to the stretched card: 760 - 48 = 712, leaving 24 on each side.
                    l.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-48f, 64f).Rounded().Color(new Color(0.45f, 0.12f, 0.12f, 0.95f));
                    l.Text("Label", "LOCKED", 24f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold(); t.GameObject.AddComponent<MultiLangText>(); });
                    d.locked = l.GameObject;
                });
                card.Panel("Unlocked", u =>
                {
                    u.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-48f, 64f);
                    d.unlocked = u.GameObject;
                    u.KeyButton("Details", "DETAILS", d.detailsButtonClick, b => { b.Anchor(AnchorPreset.Center).Size(260f, 60f).Color(new Color(0.2f, 0.62f, 0.35f)); d.details = b.GameObject; });
                });
            });
            root.Active(false);
        });
        // Relies on `Panel` running its callback before it returns; otherwise `dialog` would still
        // be null here.
        return dialog!;
    }

    /// <summary>
    /// `key` names the row and is also its label text, `index` picks its place from the top, and
    /// `take` receives the value text so that the caller can store it beside the returned fill
    /// image.
    /// </summary>
    private static Image bar(UiNode parent, string key, int index, Action<Text> take)
    {
        Image? fill = null;
        parent.Panel(key + "Bar", b =>
        {
            // Rows are 36 apart and 30 high, leaving gaps of 6. Index 4 starts at 144 and ends at
            // 174, just inside the 180 high panel, so a sixth row would need a taller one.
            b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -index * 36f).Height(30f);
            b.Text("Label", key, 16f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(100f, 30f).Align(TextAnchor.MiddleLeft).TextColor(s_label).NoWrap(); t.GameObject.AddComponent<MultiLangText>(); });
            // The track stretches between label and value: in the 390 wide panel it is 390 - 204 =
            // 186 wide, from x 104 to 290. The label ends at 100 and the value begins at 296.
            b.Image("Track", new Color(1f, 1f, 1f, 0.12f), tr => tr.Anchors(0f, 0.5f, 1f, 0.5f).Pivot(0f, 0.5f).Pos(104f, 0f).Size(-204f, 10f).Rounded().NoRaycast()
                .Image("Fill", s_accent, f =>
                {
                    f.Fill().NoRaycast();
                    var img = f.Get<Image>();
                    // `FillAmount` only crops an image of the Filled type; it runs from 0 to 1,
                    // and the bar starts empty.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    fill = img;
                }));
            b.Text("Value", "", 16f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(94f, 30f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); take(t.Get<Text>()); });
        });
        return fill!;
    }
}
