/*
 * Builds the hangar's power-up screen and the rows it lists. build makes the inactive root and its
 * control, lets twoColumnScroll create the scroll view, and passes the scroll view, both columns
 * and the buildRow method to the control. The control then calls buildRow once for each row it
 * wants, giving the column as parent. Clicks inside a row go to that row's own control, while the
 * back button runs the action the caller supplied.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Home.BattlePanel;

namespace Zorbex.Game.Content.BattlePanel;

/// <summary>The hangar's power-up list: nine rows in two columns, each with what the power-up does and its upgrade.</summary>
public static class PowerUpsUiBuilder
{
    /// <summary>
    /// The row height is repeated to the layout as the preferred height. Five rows in one column
    /// take 5 x 150 + 4 x 8 = 782, which is why the list scrolls.
    /// </summary>
    public const float RowWidth = 592f, RowHeight = 150f;

    /// <summary>
    /// Returns the control with the panel still hidden. back is attached to the button as given, so
    /// leaving the screen is up to the caller.
    /// </summary>
    public static PowerUpsContentPanelControl build(UiNode parent, Action back)
    {
        PowerUpsContentPanelControl? panel = null;
        parent.Panel("PowerUpsPanel", root =>
        {
            root.Active(false);
            root.Fill(0f, 0f, 0f, 84f).Color(new Color(0.03f, 0.04f, 0.07f, 1f));
            panel = root.GameObject.AddComponent<PowerUpsContentPanelControl>();
            var p = panel;
            root.Text("Title", "POWER UPS", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(400f, 44f).Align(TextAnchor.MiddleLeft).Bold().TextColor(EquipmentUiBuilder.Accent).Localized());
            root.KeyButton("Back", "BACK", back, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -18f).Size(150f, 48f));
            // The title ends at 18 + 44 = 62 from the top, so a top inset of 80 leaves 18 between
            // it and the list.
            twoColumnScroll(root, "List", 80f, 16f, out var scroll, out var left, out var right, RowWidth);
            p.scroll = scroll;
            p.leftContainer = left;
            p.rightContainer = right;
            // The method itself is stored, so each call gives a fresh row and no template object
            // has to be kept.
            p.rowPrefab = buildRow;
        });
        return panel!;
    }

    /// <summary>A vertical scroll view under the title whose content is two columns of the given width.</summary>
    public static UiNode twoColumnScroll(UiNode root, string name, float top, float bottom, out ScrollRect scroll, out RectTransform left, out RectTransform right, float columnWidth)
    {
        // C# does not allow out parameters inside a lambda. These locals take the values in the
        // callbacks and are copied to the out parameters once Panel has returned, so they must be
        // set by then.
        ScrollRect? s = null;
        RectTransform? l = null, r = null;
        var node = root.Panel(name, v =>
        {
            // The insets run left, bottom, right, top. Clip hides the rows that are scrolled
            // outside this frame.
            v.Fill(32f, bottom, 32f, top).Color(new Color(0f, 0f, 0f, 0.25f)).Clip();
            s = v.GameObject.AddComponent<ScrollRect>();
            s.Horizontal = false;
            s.Vertical = true;
            s.MovementType = MovementType.Elastic;
            v.Panel("Content", c =>
            {
                // Hung from the top edge, so the upper rows stay in place as the content grows
                // downwards.
                c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Row(12f, 8f, TextAnchor.UpperCenter).Fit();
                s.Content = c.Rect;
                c.Panel("Left", col => { col.Size(columnWidth, 0f).Column(8f).Prefer(columnWidth, -1f); l = col.Rect; });
                c.Panel("Right", col => { col.Size(columnWidth, 0f).Column(8f).Prefer(columnWidth, -1f); r = col.Rect; });
            });
        });
        (scroll, left, right) = (s!, l!, r!);
        return node;
    }

    /// <summary>
    /// Makes one row under parent and returns its control. Texts are empty at first and the lock,
    /// upgrade button and tip start visible, so the control has to set them for each row.
    /// </summary>
    public static PowerUpRowControl buildRow(RectTransform parent)
    {
        PowerUpRowControl? row = null;
        UiNode.Wrap(parent).Panel("PowerUp", r =>
        {
            r.Size(RowWidth, RowHeight).Prefer(-1f, RowHeight).Rounded().Color(EquipmentUiBuilder.Card);
            row = r.GameObject.AddComponent<PowerUpRowControl>();
            var c = row;
            r.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(16f, -16f).Size(72f, 72f).NoRaycast(); c.picture = i.Get<Image>(); });
            // Its pivot is its middle, placed at 16 + 72 / 2 = 52 both ways, which is the centre
            // of the picture.
            r.Image("Lock", BattleIcons.Padlock, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(52f, -52f).Size(36f, 36f).NoRaycast(); c.lockImage = i.Get<Image>(); });
            r.Text("Name", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(104f, -12f).Size(250f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.nameText = t.Get<Text>(); });
            r.Panel("Level", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(16f, -96f).Size(72f, 26f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast();
                l.Text("Text", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(EquipmentUiBuilder.Accent).NoWrap(); c.levelText = t.Get<Text>(); });
                c.levelObj = l.GameObject;
            });
            // Wrapping is left on for this longer text. It ends at x = 104 + 300 = 404, and the
            // upgrade button begins at 592 - 14 - 160 = 418.
            r.Text("Description", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(104f, -44f).Size(300f, 96f).Align(TextAnchor.UpperLeft).TextColor(EquipmentUiBuilder.Dim); c.descriptionText = t.Get<Text>(); });
            r.Panel("Count", b =>
            {
                b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(16f, 6f).Size(72f, 20f).NoRaycast();
                b.Text("Text", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).NoWrap(); c.bpCountText = t.Get<Text>(); });
                c.countObj = b.GameObject;
            });
            r.Button("Upgrade", "", () => c.upgradeButtonClick(), b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(160f, 72f).Color(new Color(0.15f, 0.42f, 0.8f));
                c.upgradeButton = b.Get<Button>();
                c.upgradeButtonObj = b.GameObject;
                b.Image("Icon", BoosterIcons.UpArrow, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 8f).Size(26f, 26f).NoRaycast(); c.upgradeIcon = i.Get<Image>(); });
                // The width of -40 is taken off the button's 160, and the shift of 16 moves the
                // 120 that remain to 36..156. The icon ends at 10 + 26 = 36, so caption and icon
                // just meet.
                b.Text("Label", "", 17f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(16f, -10f).Size(-40f, 26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.upgradeButtonText = t.Get<Text>(); });
                b.Text("Count", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(16f, 10f).Size(-40f, 22f).Align(TextAnchor.MiddleCenter).NoWrap(); c.upgradeBpCountText = t.Get<Text>(); });
                // The dot's centre lies 4 inside the button's corner and its radius is 9, so it
                // sticks out by 5.
                b.Image("Tip", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-4f, -4f).Size(18f, 18f).NoRaycast(); i.Get<Image>().Color = new Color(1f, 0.25f, 0.2f); c.upgradeTipObj = i.GameObject; });
            });
            // Sits in the same place as Upgrade, 14 from the right and 160 wide, and is built
            // after it. It starts hidden, since the two would overlap if shown together.
            r.KeyButton("Claim", "CLAIM", () => c.claimButtonClick(), b => { b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(160f, 60f).Color(EquipmentUiBuilder.Accent); c.claimObj = b.GameObject; b.Active(false); });
        });
        return row!;
    }
}
