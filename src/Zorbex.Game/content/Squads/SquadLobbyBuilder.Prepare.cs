/*
 * Builds the settings that the leader goes through before a battle, and the power-up window that
 * opens over them. prepareToBattle stacks headings, toggle rows, power-up slots and the bots
 * switch at fixed heights in the right column, using heading, choiceRow and powerUpSlot for the
 * repeated parts. Each part is stored in the SquadMatchPanelControl or in the slot's own control,
 * and the toggles report back to the lobby control. Both the settings and the window are left
 * hidden, so showing them is up to whoever holds those references.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.BattlePanel;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Squads;

// The leader's second step, in place of the invitation lists: game mode, power-ups, and for a friendly
// match the arena and the bots. The power-up choice list lies over the whole lobby.
public static partial class SquadLobbyBuilder
{
    /// <summary>
    /// The position in the array is the number that the change handler receives and the place of
    /// the toggle in the control's array, so a new order here changes what each number means. The
    /// texts serve as language keys too.
    /// </summary>
    private static readonly string[] s_modes = ["ANY MODE", "SKIRMISH", "ASSAULT"];
    private static readonly string[] s_maps = ["squadMapDunes", "squadMapFoundry", "squadMapGlacier"];

    private static void prepareToBattle(UiNode box, SquadMatchPanelControl p)
    {
        box.Panel("PrepareToBattle", panel =>
        {
            // Same rectangle as the invitations: 70 below the box's top and 120 above its bottom.
            // The height is 616 - 190 = 426, and moving the centre up by 25 makes up for the
            // unequal margins. Card is opaque and this panel is built later, so it covers the
            // lists once shown.
            panel.Anchors(1f, 0f, 1f, 1f).Pivot(1f, 0.5f).Pos(-24f, (ListBottom - ListTop) / 2f).Size(RightWidth, -(ListTop + ListBottom)).Rounded().Color(Card);
            p.prepareToBattlePanel = panel.GameObject;
            heading(panel, "ModeTitle", "squadGameMode", -12f);
            choiceRow(panel, "Modes", -40f, s_modes, p.gameModeToggles, p.OnGameModeToggleChange);
            heading(panel, "PowerUpsTitle", "POWER UPS", -96f);
            // Slots are 100 wide in steps of 112, so they start at 12, 124 and 236; the third ends
            // at 336 and leaves a margin of 12 in the column of 348. A fourth would begin at 348,
            // outside it.
            for (var i = 0; i < PowerUpLoadout.SlotCount; i++) p.powerUpSlotButtons[i] = powerUpSlot(panel, i, 12f + i * 112f, -124f);
            // Title and row are both kept because they have to be shown or hidden together; the
            // mode's title never needs that, so its return value is dropped above.
            p.mapTitle = heading(panel, "MapTitle", "squadMap", -262f);
            p.mapList = choiceRow(panel, "Maps", -290f, s_maps, p.mapToggles, p.OnMapToggleChange);
            panel.Panel("Bots", bots =>
            {
                bots.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -346f).Size(-24f, 40f).Rounded().Color(Tab);
                var toggle = bots.GameObject.AddComponent<Toggle>();
                toggle.TargetGraphic = bots.Get<Image>();
                bots.Panel("Box", b =>
                {
                    // The box, the check and the label let taps through to the bar behind them, so
                    // the whole bar works as the switch and not just the small square.
                    b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(26f, 26f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f)).NoRaycast();
                    b.Image("Check", UiSprites.Check, c => { c.Fill(3f, 3f, 3f, 3f).NoRaycast(); c.Get<Image>().Color = Accent; toggle.Graphic = c.Get<Image>(); });
                });
                bots.Text("Label", "squadBots", 16f, t => { t.Fill(46f, 0f, 10f, 0f); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
                // The new value isn't passed on; the handler has to read it from AIEnabledToggle.
                toggle.OnValueChanged.AddListener(_ => p.AIToggleChanged());
                p.AIEnabledToggle = toggle;
                p.aiEnabledObj = bots.GameObject;
            });
            panel.Text("Hint", "squadPrepareHint", 15f, t =>
            {
                // Takes the same space as the arena and bots rows: it runs from 266 to 356 below
                // the top, they from 262 to 386. Only one of the two groups can be visible at a
                // time, and the control has references to both for that.
                t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -266f).Size(-32f, 90f).TextColor(Muted);
                t.Align(TextAnchor.UpperLeft).NoRaycast();
                t.Localized();
                p.prepareHintObj = t.GameObject;
            });
            // Hidden only after everything in it has been built and stored.
            panel.Active(false);
        });
    }

    private static GameObject heading(UiNode panel, string name, string key, float y)
    {
        GameObject? made = null;
        panel.Text(name, key, 15f, t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, y).Size(-24f, 24f).TextColor(Accent);
            label(t, TextAnchor.MiddleLeft, true);
            t.Localized();
            made = t.GameObject;
        });
        return made!;
    }

    // Three toggles side by side; one is on.
    private static GameObject choiceRow(UiNode panel, string name, float y, string[] keys, Toggle?[] keep, Action<int> changed)
    {
        // keep must have room for as many toggles as there are keys, or the assignment in the loop
        // fails. No toggle is switched on here, so the first choice has to be set through keep.
        GameObject? made = null;
        panel.Panel(name, row =>
        {
            row.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, y).Size(-24f, 44f).Row(8f, 0f, TextAnchor.MiddleLeft, controlWidth: true);
            // Row has to come first, since it supplies the layout group fetched here. Spare width
            // is then shared out, so the choices fill the row evenly.
            row.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
            made = row.GameObject;
            var group = row.GameObject.AddComponent<ToggleGroup>();
            for (var i = 0; i < keys.Length; i++)
            {
                // A copy for each pass: the listener runs long after the loop, when i itself would
                // be 3 for every toggle of a row of three.
                var k = i;
                row.Panel("Choice" + k, t =>
                {
                    t.Size(100f, 44f).Prefer(100f, 44f).Rounded().Color(Tab).Group();
                    var toggle = t.GameObject.AddComponent<Toggle>();
                    toggle.TargetGraphic = t.Get<Image>();
                    t.Image("On", Accent, s => { s.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(-16f, 4f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
                    t.Text("Label", keys[k], 14f, l => { l.Fill(4f, 2f, 4f, 0f); label(l, TextAnchor.MiddleCenter, true); l.Localized(); });
                    toggle.Group = group;
                    // A toggle reports being switched off as well. Going from the first choice to
                    // the third raises two events, but only changed(2) is called.
                    toggle.OnValueChanged.AddListener(on => { if (on) changed(k); });
                    keep[k] = toggle;
                });
            }
        });
        return made!;
    }

    /// <summary>A battle slot as small as the column allows: the power-up, its level and stock; a tap opens the choices.</summary>
    private static PowerUpSlotButtonControl powerUpSlot(UiNode panel, int index, float x, float y)
    {
        PowerUpSlotButtonControl? made = null;
        panel.Panel("Slot" + index, s =>
        {
            // The height of 128 is split into the button of 104, a gap of 4 and the stock line of
            // 20.
            s.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, y).Size(100f, 128f);
            var c = s.GameObject.AddComponent<PowerUpSlotButtonControl>();
            made = c;
            c.slotIndex = index;
            // No action is given here; the slot's control receives the button and is the one to
            // react to it.
            s.Button("Pick", "", null, b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(104f).Color(PowerUpSlotButtonControl.EmptyColor);
                c.buttonImage = b.Get<Image>();
                c.button = b.Get<Engine.UI.Button>();
                b.Image("Picture", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -8f).Size(48f, 48f).NoRaycast(); c.picture = i.Get<Image>(); });
                b.Image("Add", BoosterIcons.Plus, i => { i.Anchor(AnchorPreset.Center).Size(40f, 40f).NoRaycast(); c.addImage = i.Get<Image>(); });
                b.Text("Name", "", 13f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -58f).Size(-6f, 20f).Clip(); label(t, TextAnchor.MiddleCenter, true); c.nameText = t.Get<Text>(); });
                b.Panel("Level", l =>
                {
                    l.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 4f).Size(84f, 20f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f)).NoRaycast();
                    l.Text("Text", "", 12f, t => { t.Fill(); label(t, TextAnchor.MiddleCenter, true); t.TextColor(EquipmentUiBuilder.Accent); c.levelText = t.Get<Text>(); });
                    c.levelObj = l.GameObject;
                });
                b.Image("Disabled", new Color(0f, 0f, 0f, 0.45f), d => { d.Fill().NoRaycast(); c.disablePanel = d.GameObject; });
                // Added after the dark cover, so the mark stays bright on a disabled slot. It
                // starts hidden.
                b.Image("Selected", EquipmentUiBuilder.Accent, m => { m.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 4f).NoRaycast(); c.selectedMark = m.GameObject; m.Active(false); });
            });
            s.Panel("Stock", st =>
            {
                st.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(20f).NoRaycast();
                c.stockContainer = st.GameObject;
                st.Text("Count", "", 12f, t => { t.Fill(); label(t, TextAnchor.MiddleCenter); c.stockText = t.Get<Text>(); });
            });
        });
        return made!;
    }

    /// <summary>
    /// Takes the root and not the box, and is called after the box is built, so the window's dark
    /// backdrop covers the whole lobby and catches taps beside the window.
    /// </summary>
    private static void powerupChoices(UiNode root, SquadMatchPanelControl p)
    {
        root.Panel("PowerUpChoices", list =>
        {
            list.Fill().Color(new Color(0f, 0f, 0f, 0.7f));
            p.powerupList = list.GameObject;
            list.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(760f, 580f).Rounded().Color(new Color(0.11f, 0.13f, 0.18f, 0.98f));
                w.Text("Title", "POWER UPS", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -16f).Size(400f, 40f).TextColor(EquipmentUiBuilder.Accent); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
                w.KeyButton("Close", "CLOSE", p.closePowerupList, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-20f, -12f).Size(140f, 46f));
                w.Panel("Columns", c =>
                {
                    // Leaves 720 by 488 of the window: two columns of 354 with 12 between them,
                    // starting below the close button, which ends at 58.
                    c.Fill(20f, 20f, 20f, 72f);
                    c.Panel("Left", col => { col.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(354f, 480f).Column(8f); p.powerupLeftContainer = col.Rect; });
                    c.Panel("Right", col => { col.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(0f, 0f).Size(354f, 480f).Column(8f); p.powerupRightContainer = col.Rect; });
                });
            });
            list.Active(false);
        });
        // Not an object to clone but a method that builds one choice, shared with the battle
        // panel.
        p.powerupSelectPrefab = BattlePanelUiBuilder.buildChoice;
    }
}
