/*
 * Creates the pre-battle screen's node tree in code and stores the parts that change later in
 * fields of control components. build makes the root, adds BattlePanelControl to it and fills that
 * control's fields while modes, slot, choiceList and its own nested callbacks create the nodes.
 * Each callback has to finish before the call it is passed to returns, since controls and text
 * arrays set inside are read straight afterwards. buildChoice and buildBoosterRow are handed to
 * the control as methods, and each call makes one row under the container passed in.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;

namespace Zorbex.Game.Content.BattlePanel;

/// <summary>
/// The pre-battle panel: the game modes along the top, the three power-up slots on the left, the boosters
/// with their summed effect on the right, the looted blueprints and the battle button along the bottom,
/// and the power-up choice list over it all.
/// </summary>
public static class BattlePanelUiBuilder
{
    /// <summary>
    /// Two booster columns take 2 x 272 = 544 of the booster list's 572, which leaves 28 for gaps
    /// and margins. Three slots with gaps of 12 end at 32 + 3 x 196 + 2 x 12 = 644, and the booster
    /// side starts at 676, so a wider slot soon runs into it.
    /// </summary>
    public const float BoosterWidth = 272f, SlotWidth = 196f, SlotHeight = 300f;

    private static readonly Color s_slot = new(0.08f, 0.1f, 0.15f, 0.95f);
    private static readonly Color s_battle = new(0.9f, 0.35f, 0.1f);
    /// <summary>
    /// The position here is also the index into gameModeToggles and gameModeToggleImages. modes
    /// puts the padlock on index 2, so reordering the captions would leave the lock on another
    /// mode.
    /// </summary>
    private static readonly string[] s_modes = ["ANY MODE", "SKIRMISH", "ASSAULT"];
    /// <summary>
    /// Both loops that use these captions run to 5, and the texts they make are unpacked by
    /// position into the hit point, speed, fuel, heat and damage fields. Swapping two captions
    /// alone would put a value under the wrong heading.
    /// </summary>
    private static readonly string[] s_effects = ["HIT POINTS", "SPEED", "FUEL", "HEAT", "DAMAGE"];

    /// <summary>
    /// Returns the control with its root still inactive, as nothing here switches it on again. A
    /// null home is accepted and stored in the control as it is.
    /// </summary>
    public static BattlePanelControl build(UiNode parent, MainMenuManager? home)
    {
        // Filled inside the callback below and read after Panel returns, which is why it starts as
        // null and the return needs the null-forgiving mark.
        BattlePanelControl? panel = null;
        parent.Panel("BattlePanel", root =>
        {
            // The root is switched off before the control is added, so it stays inactive while the
            // control's fields are still being filled.
            root.Active(false);
            // The insets run left, bottom, right, top, so the panel covers its parent except for a
            // strip of 84 along the top.
            root.Fill(0f, 0f, 0f, 84f).Color(new Color(0.03f, 0.04f, 0.07f, 1f));
            panel = root.GameObject.AddComponent<BattlePanelControl>();
            // The click lambdas and the helper methods below all work on this one control, so it
            // must exist before any of them is set up.
            var p = panel;
            p.mainMenuManager = home;
            modes(root, p);
            root.KeyButton("Back", "BACK", () => p.closeButtonClick(), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -16f).Size(150f, 48f));

            root.Text("PowerUpsTitle", "POWER UPS", 22f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -112f).Size(300f, 30f).Align(TextAnchor.MiddleLeft).Bold().TextColor(EquipmentUiBuilder.Accent).Localized());
            // Slots are placed 196 + 12 = 208 apart, at x = 32, 240 and 448. The same index picks
            // the array entry and becomes the control's slotIndex, which keeps the two in step.
            for (var i = 0; i < 3; i++)
            {
                var k = i;
                p.powerUpSlotButtons[k] = slot(root, k, 32f + (SlotWidth + 12f) * k);
            }

            root.Text("BoostersTitle", "BOOSTERS", 22f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(676f, -112f).Size(300f, 30f).Align(TextAnchor.MiddleLeft).Bold().TextColor(EquipmentUiBuilder.Accent).Localized());
            root.Panel("Sums", s =>
            {
                s.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(676f, -146f).Size(572f, 60f).Rounded().Color(s_slot);
                // Collects the value texts by index while the cells are built, so that they can be
                // handed to the five named fields once the loop is done.
                var texts = new Text[5];
                for (var i = 0; i < 5; i++)
                {
                    // A for loop has one variable shared by the lambdas made in it. The copy gives
                    // each cell its own index, whenever its callback runs.
                    var k = i;
                    s.Panel("Sum" + k, cell =>
                    {
                        // 114.4 is the strip's width of 572 divided by five. The last cell starts
                        // at 457.6 and ends at 572, so a sixth effect or another strip width needs
                        // a new number in both places.
                        cell.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(114.4f * k, 0f).Size(114.4f, 60f);
                        cell.Text("Label", s_effects[k], 13f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(EquipmentUiBuilder.Dim).NoWrap().Localized());
                        cell.Text("Value", "0%", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Height(28f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); texts[k] = t.Get<Text>(); });
                    });
                }
                (p.boosterHitPointText, p.boosterSpeedText, p.boosterFuelText, p.boosterHeatText, p.boosterDamageText) = (texts[0], texts[1], texts[2], texts[3], texts[4]);
            });
            root.Panel("BoosterList", v =>
            {
                // Clip cuts off rows that reach beyond the 300 high window, and the ScrollRect
                // added next moves the content behind it, up and down but not sideways.
                v.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(676f, -216f).Size(572f, 300f).Color(new Color(0f, 0f, 0f, 0.25f)).Clip();
                var scroll = v.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                scroll.MovementType = MovementType.Elastic;
                v.Panel("Content", c =>
                {
                    // Anchored and pivoted at the top, so the content keeps its upper edge in
                    // place and extends downwards as rows are added.
                    c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Row(12f, 6f, TextAnchor.UpperCenter).Fit();
                    // The scroll view and the control's listContainer share this rect: the one
                    // moves it, the other gives the control access to the content as a whole.
                    scroll.Content = c.Rect;
                    p.listContainer = c.Rect;
                    // The column starts with no height and gives only its width as a preference,
                    // the -1 standing for the side left open. Rows from buildBoosterRow are made
                    // to the same BoosterWidth, so the two have to change together.
                    c.Panel("Left", col => { col.Size(BoosterWidth, 0f).Column(6f).Prefer(BoosterWidth, -1f); p.boosterLeftContainer = col.Rect; });
                    c.Panel("Right", col => { col.Size(BoosterWidth, 0f).Column(6f).Prefer(BoosterWidth, -1f); p.boosterRightContainer = col.Rect; });
                });
                p.boostScrollRect = scroll;
            });

            root.Panel("Loot", l =>
            {
                l.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(32f, 28f).Size(300f, 56f).Rounded().Color(s_slot);
                l.Text("Label", "BLUEPRINTS", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(170f, 30f).Align(TextAnchor.MiddleLeft).TextColor(EquipmentUiBuilder.Dim).NoWrap().Localized());
                l.Text("Count", "", 24f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(110f, 34f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); p.bpCountText = t.Get<Text>(); });
            });
            root.KeyButton("Start", "BATTLE", () => p.startButtonClick(), b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-32f, 24f).Size(300f, 84f).Color(s_battle);
                // KeyButton makes its own caption, so it is looked up by name to be enlarged. If
                // there is no child called Label, or it has no Text, the pattern fails quietly and
                // the button keeps its usual lettering.
                if (b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
                {
                    label.FontSize = 38f;
                    label.FontStyle = FontStyle.Bold;
                }
            });
            // Built after the other children so that, as a later sibling, the list lies over the
            // modes, slots, boosters and battle button when it is shown.
            choiceList(root, p);
            // Methods are stored here and not finished objects. The control gets a new row by
            // calling one with the container the row should go under, so there is no hidden
            // template to copy or clean up.
            p.boosterSelectPrefab = buildBoosterRow;
            p.powerupSelectPrefab = buildChoice;
        });
        return panel!;
    }

    /// <summary>
    /// Makes the three mode toggles and stores toggle, icon and padlock in p by index. The win
    /// count is hung on the root and not on the row, where the layout would treat it as a fourth
    /// cell.
    /// </summary>
    private static void modes(UiNode root, BattlePanelControl p)
    {
        root.Panel("Modes", m =>
        {
            // Three toggles of 196 take 588 of the 620, leaving 32 for the two gaps.
            m.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -16f).Size(620f, 56f).Row(10f);
            // Shared by the three toggles, which join it at the end of their callbacks. That makes
            // them one choice and not three separate switches.
            var group = m.GameObject.AddComponent<ToggleGroup>();
            for (var i = 0; i < 3; i++)
            {
                var k = i;
                m.Panel("Mode" + k, t =>
                {
                    t.Size(196f, 56f).Prefer(196f, 56f).Rounded().Color(s_slot);
                    var toggle = t.GameObject.AddComponent<Toggle>();
                    toggle.TargetGraphic = t.Get<Image>();
                    // The accent strip becomes the toggle's Graphic, the part that shows its on
                    // state. Its anchors span the full width, so a width of 0 means no extra
                    // beyond the toggle, and 5 is its height.
                    t.Image("Selected", EquipmentUiBuilder.Accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
                    t.Image("Icon", UiSprites.Circle, c => { c.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(16f, 16f).NoRaycast(); p.gameModeToggleImages[k] = c.Get<Image>(); });
                    t.Text("Label", s_modes[k], 19f, l => l.Fill(38f, 0f, 8f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
                    // Just the third mode gets a padlock, so assaultDisableImg is set on this one
                    // pass of the loop. The image is left visible here.
                    if (k == 2) t.Image("Lock", BattleIcons.Padlock, l => { l.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(26f, 26f).NoRaycast(); l.Get<Image>().Color = EquipmentUiBuilder.Accent; p.assaultDisableImg = l.Get<Image>(); });
                    toggle.Group = group;
                    p.gameModeToggles[k] = toggle;
                });
            }
        });
        // The row above ends at 16 + 56 = 72 from the top and this line takes 76 to 102, which
        // keeps it clear of the slot title at 112.
        root.Text("Wins", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -76f).Size(620f, 26f).Align(TextAnchor.MiddleLeft).TextColor(EquipmentUiBuilder.Dim).NoWrap(); p.winCountText = t.Get<Text>(); });
    }

    /// <summary>
    /// Builds one slot with its left edge at x and returns its control. The upper 206 of the 300 is
    /// the pick button and the lower 88 the stock part, which leaves a gap of 6 between them.
    /// </summary>
    private static PowerUpSlotButtonControl slot(UiNode root, int index, float x)
    {
        PowerUpSlotButtonControl? control = null;
        root.Panel("Slot" + index, s =>
        {
            s.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, -150f).Size(SlotWidth, SlotHeight);
            control = s.GameObject.AddComponent<PowerUpSlotButtonControl>();
            var c = control;
            c.slotIndex = index;
            // No click action is given here. The control receives the Button itself through
            // c.button, while Buy further down calls its control method directly.
            s.Button("Pick", "", null, b =>
            {
                // Starts in the control's own EmptyColor, so a slot that has not been filled yet
                // looks the same as one the control has emptied.
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(206f).Color(PowerUpSlotButtonControl.EmptyColor);
                c.buttonImage = b.Get<Image>();
                c.button = b.Get<Button>();
                b.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -16f).Size(92f, 92f).NoRaycast(); c.picture = i.Get<Image>(); });
                b.Image("Add", BoosterIcons.Plus, i => { i.Anchor(AnchorPreset.Center).Size(72f, 72f).NoRaycast(); c.addImage = i.Get<Image>(); });
                b.Text("Name", "", 19f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -114f).Size(-12f, 48f).Align(TextAnchor.MiddleCenter).Bold(); c.nameText = t.Get<Text>(); });
                b.Panel("Level", l =>
                {
                    l.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 12f).Size(120f, 28f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f)).NoRaycast();
                    l.Text("Text", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(EquipmentUiBuilder.Accent).NoWrap(); c.levelText = t.Get<Text>(); });
                    c.levelObj = l.GameObject;
                });
                // The veil comes after the picture, name and level and so darkens them, while the
                // selection strip comes after the veil and stays bright. NoRaycast keeps both from
                // taking the pointer away from the button below.
                b.Image("Disabled", new Color(0f, 0f, 0f, 0.45f), d => { d.Fill().NoRaycast(); c.disablePanel = d.GameObject; });
                b.Image("Selected", EquipmentUiBuilder.Accent, m => { m.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); c.selectedMark = m.GameObject; m.Active(false); });
            });
            s.Panel("Stock", st =>
            {
                st.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(88f);
                // Holds the count and the Buy button together, so switching this one object hides
                // or shows both.
                c.stockContainer = st.GameObject;
                st.Text("Count", "", 16f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -2f).Height(24f).Align(TextAnchor.MiddleCenter).NoWrap(); c.stockText = t.Get<Text>(); });
                st.Button("Buy", "", () => c.buyButtonClick(), b =>
                {
                    b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(58f).Color(new Color(0.2f, 0.55f, 0.3f));
                    // The insets of -3 let the glow stick out by 3 on each side of the button. It
                    // is moved to first sibling so that it lies under the button's captions,
                    // including any child made before this callback ran.
                    b.Image("Glow", EquipmentUiBuilder.Accent, g => { g.Fill(-3f, -3f, -3f, -3f).Rounded().NoRaycast(); g.Get<Image>().Color = EquipmentUiBuilder.Accent.WithAlpha(0.35f); g.GameObject.Transform.SetAsFirstSibling(); c.buyAnimObj = g.GameObject; });
                    b.Text("Title", "", 17f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -5f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.buyTitleText = t.Get<Text>(); });
                    b.Text("Price", "", 17f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 5f).Height(24f).Align(TextAnchor.MiddleCenter).TextColor(new Color(0.8f, 0.85f, 0.92f)).NoWrap(); c.priceText = t.Get<Text>(); });
                });
            });
            // The last child of the slot, so its shade and spinner cover both the pick button and
            // the stock part. It starts hidden, and the control shows it through busyOverlay.
            s.Panel("Busy", b =>
            {
                b.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.6f));
                b.Image("Spinner", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Center).Size(40f, 40f).NoRaycast(); i.Get<Image>().Color = EquipmentUiBuilder.Accent; });
                c.busyOverlay = b.GameObject;
                b.Active(false);
            });
        });
        return control!;
    }

    /// <summary>
    /// Builds the window in which a power-up is picked for a slot. The columns start empty, and
    /// their rows come from buildChoice.
    /// </summary>
    private static void choiceList(UiNode root, BattlePanelControl p)
    {
        root.Panel("PowerUpChoices", list =>
        {
            list.Fill().Color(new Color(0f, 0f, 0f, 0.7f));
            // This is the shade as well as the window, so one switch hides both. Storing just the
            // window would leave the dark layer over the panel.
            p.powerupListContainer = list.GameObject;
            list.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(760f, 580f).Rounded().Color(new Color(0.11f, 0.13f, 0.18f, 0.98f));
                w.Text("Title", "POWER UPS", 24f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -16f).Size(400f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(EquipmentUiBuilder.Accent).Localized());
                w.KeyButton("Close", "CLOSE", () => p.closePowerupList(), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-20f, -12f).Size(140f, 46f));
                w.Panel("Columns", c =>
                {
                    // Inside the 760 x 580 window these insets leave 720 x 488, which holds two
                    // columns of 354 with 12 between them.
                    c.Fill(20f, 20f, 20f, 72f);
                    // There is no scrolling here, so the rows have to fit. Five rows of 86 with
                    // gaps of 8 take 462 of the 480, and a sixth would need 556.
                    c.Panel("Left", col => { col.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(354f, 480f).Column(8f); p.powerupLeftContainer = col.Rect; });
                    c.Panel("Right", col => { col.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(0f, 0f).Size(354f, 480f).Column(8f); p.powerupRightContainer = col.Rect; });
                });
            });
            list.Active(false);
        });
    }

    /// <summary>
    /// Makes one row of the choice list under parent and returns its control. Texts start empty,
    /// and the claim button is the one part that starts hidden, so the control has to set the lock
    /// and the check mark for each row.
    /// </summary>
    public static PowerupSelectButtonControl buildChoice(RectTransform parent)
    {
        PowerupSelectButtonControl? choice = null;
        UiNode.Wrap(parent).Button("Choice", "", null, b =>
        {
            // The row gives a preferred height only, passing -1 for the width. The 86 is what the
            // column's room for five rows is reckoned with.
            b.Size(350f, 86f).Prefer(-1f, 86f).Color(s_slot);
            choice = b.GameObject.AddComponent<PowerupSelectButtonControl>();
            var c = choice;
            b.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(60f, 60f).NoRaycast(); c.picture = i.Get<Image>(); });
            // Centred on the picture, which runs from 12 to 72 and so has its middle at 42. Moving
            // or resizing the picture means moving the lock too.
            b.Image("Lock", BattleIcons.Padlock, i => { i.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(42f, 0f).Size(30f, 30f).NoRaycast(); c.lockImage = i.Get<Image>(); });
            b.Text("Name", "", 19f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(84f, -12f).Size(220f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.nameText = t.Get<Text>(); });
            b.Text("Level", "", 16f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(84f, 12f).Size(120f, 24f).Align(TextAnchor.MiddleLeft).TextColor(EquipmentUiBuilder.Accent).NoWrap(); c.levelText = t.Get<Text>(); });
            b.Image("Selected", UiSprites.Check, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(32f, 32f).NoRaycast(); i.Get<Image>().Color = EquipmentUiBuilder.Accent; c.selectedMark = i.GameObject; });
            // Claim takes the same right-hand end as the check mark, so the two would overlap if
            // shown together.
            b.KeyButton("Claim", "CLAIM", () => c.claimButtonClick(), k => { k.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-10f, 0f).Size(110f, 44f).Color(EquipmentUiBuilder.Accent); c.claimButton = k.GameObject; k.Active(false); });
        });
        return choice!;
    }

    /// <summary>
    /// Makes one booster row under parent, folded, and returns its control. The row is itself the
    /// button, and its details are already built below the visible part.
    /// </summary>
    public static EquipmentSelectRowControl buildBoosterRow(RectTransform parent)
    {
        EquipmentSelectRowControl? row = null;
        UiNode.Wrap(parent).Button("Booster", "", null, r =>
        {
            // The row starts at the folded height and is clipped, so the effects below that height
            // stay out of sight until the row is made taller. Without Clip they would be drawn
            // over the next row.
            r.Size(BoosterWidth, EquipmentSelectRowControl.FoldedHeight).Prefer(-1f, EquipmentSelectRowControl.FoldedHeight).Color(s_slot).Clip();
            row = r.GameObject.AddComponent<EquipmentSelectRowControl>();
            var c = row;
            r.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -12f).Size(60f, 60f).NoRaycast(); c.equipImg = i.Get<Image>(); });
            r.Text("Name", "", 21f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(84f, -12f).Size(130f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.nameText = t.Get<Text>(); });
            r.Text("Level", "", 16f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(84f, -46f).Size(130f, 24f).Align(TextAnchor.MiddleLeft).TextColor(EquipmentUiBuilder.Accent).NoWrap(); c.levelText = t.Get<Text>(); });
            r.Image("Selected", UiSprites.Check, i => { i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -24f).Size(34f, 34f).NoRaycast(); i.Get<Image>().Color = new Color(0.3f, 0.9f, 0.4f); c.selectedObj = i.GameObject; });
            // Covers the head of the row alone, so an unfolded row keeps its effects and Equip
            // button undimmed.
            r.Image("Disabled", new Color(0f, 0f, 0f, 0.5f), d => { d.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(EquipmentSelectRowControl.FoldedHeight).NoRaycast(); c.disableImg = d.Get<Image>(); });
            r.KeyButton("Claim", "CLAIM", () => c.claimButtonClick(), k => { k.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-10f, -20f).Size(96f, 44f).Color(EquipmentUiBuilder.Accent); c.claimBtn = k.GameObject; k.Active(false); });
            r.Panel("Effects", e =>
            {
                // Starts where the folded part ends and is as high as the difference between the
                // two heights, so it exactly fills the space that unfolding opens.
                e.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -EquipmentSelectRowControl.FoldedHeight).Height(EquipmentSelectRowControl.UnfoldedHeight - EquipmentSelectRowControl.FoldedHeight);
                c.equipPanel = e.GameObject;
                var values = new Text[5];
                for (var i = 0; i < 5; i++)
                {
                    var k = i;
                    // Lines are 20 apart, from 2 below the panel's top for the first to 82 for the
                    // fifth, which ends at 102. The Equip button takes the bottom 8 + 42 = 50, so
                    // the panel needs at least 152 to keep them apart.
                    e.Text("Label" + k, s_effects[k], 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(16f, -2f - 20f * k).Size(150f, 20f).Align(TextAnchor.MiddleLeft).TextColor(EquipmentUiBuilder.Dim).NoWrap().Localized());
                    e.Text("Value" + k, "0%", 16f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -2f - 20f * k).Size(90f, 20f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); values[k] = t.Get<Text>(); });
                }
                (c.hitPointText, c.speedText, c.fuelText, c.heatText, c.damageText) = (values[0], values[1], values[2], values[3], values[4]);
                // One button serves both to equip and to remove, so its caption is left empty and
                // its image and text go to the control.
                e.Button("Equip", "", () => c.equipRemoveButtonClick(), b =>
                {
                    b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 8f).Size(170f, 42f);
                    c.equipButtonImg = b.Get<Image>();
                    b.Text("Label", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.equipButtonText = t.Get<Text>(); });
                });
            });
            c.button = r.Get<Button>();
        });
        return row!;
    }
}
