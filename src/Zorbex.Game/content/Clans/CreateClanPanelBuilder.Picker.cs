/*
 * Builds the emblem picker as a hidden overlay and returns the EmblemPickerPanelControl that runs
 * it. emblemPicker lays out the window and calls group once for each part of the emblem; group
 * makes a labelled row with its own ToggleGroup, and choice fills it with one toggle per index.
 * Every choice gets the same picker control, so all five rows report to one place. The node
 * callbacks must run before the call that takes them returns, because the results are captured in
 * locals and returned straight after.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

// The emblem picker "EmblemPickerPanel": the preview, five rows of ten choices and the select button.
public static partial class CreateClanPanelBuilder
{
    /// <summary>
    /// Swatch side and the gap between swatches. Both also set the row width in group, so a change
    /// here moves the right edge of every row.
    /// </summary>
    private const float Swatch = 60f, SwatchGap = 10f;
    private static readonly Color s_shapeTint = new(0.86f, 0.89f, 0.95f);
    private static readonly Color s_swatchTile = new(0.34f, 0.39f, 0.50f, 1f);

    private static EmblemPickerPanelControl emblemPicker(UiNode root, CreateClanControl form)
    {
        EmblemPickerPanelControl? made = null;
        root.Panel("EmblemPickerPanel", panel =>
        {
            panel.Fill().Color(new Color(0f, 0f, 0f, 0.6f));
            var p = panel.GameObject.AddComponent<EmblemPickerPanelControl>();
            made = p;
            // The picker holds the form it was opened from, and build stores the returned picker
            // in the form, so each side can reach the other.
            p.ccc = form;
            var theme = root.Theme;
            panel.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1040f, 640f).Rounded().Color(NicknamePanelBuilder.Window);
                w.Image("TopLine", NicknamePanelBuilder.Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
                w.Text("Title", "clanEmblemTitle", 32f, t => at(t, 36f, -24f, 600f, 48f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                w.KeyButton("Close", "CLOSE", p.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-28f, -22f).Size(150f, 52f));
                w.Panel("PreviewFrame", f =>
                {
                    at(f, 36f, -110f, 220f, 220f).Rounded().Color(Field);
                    (p.innerEmblem, p.innerBgEmblem, p.outerEmblem) = ClanEmblems.add(f, "Emblem", 196f, ClanEmblems.NewClanCode);
                });
                w.KeyButton("Select", "SELECT", p.OnSelectButtonClick, b => at(b, 36f, -350f, 220f, 64f).Color(NicknamePanelBuilder.Ok));

                var x = 290f;
                // Rows are 98 apart: a 26 high label, a swatch row that starts 30 below the
                // label's top and is 60 high, then 8 free. The last row starts at -484 and ends at
                // -574, inside the 640 high window.
                p.innerEmblemTrans = group(w, "InnerShapes", "clanEmblemShape", x, -92f, EmblemToggleType.INNER_EMBLEM, p, theme);
                p.innerColorTrans = group(w, "InnerColors", "clanEmblemShapeColor", x, -190f, EmblemToggleType.INNER_COLOR, p, theme);
                p.outerEmblemTrans = group(w, "OuterShapes", "clanEmblemFrame", x, -288f, EmblemToggleType.OUTER_EMBLEM, p, theme);
                p.outerColorTrans = group(w, "OuterColors", "clanEmblemFrameColor", x, -386f, EmblemToggleType.OUTER_COLOR, p, theme);
                p.innerBgColorTrans = group(w, "BackgroundColors", "clanEmblemBackground", x, -484f, EmblemToggleType.INNER_BGCOLOR, p, theme);
            });
            panel.Active(false);
        });
        return made!;
    }

    /// <summary>
    /// Returns the row's transform, not the label's. The label is a sibling of the row, so the
    /// row's children are just its choices, in index order.
    /// </summary>
    private static Engine.Core.Transform group(UiNode w, string name, string key, float x, float y, EmblemToggleType type, EmblemPickerPanelControl picker, UiTheme theme)
    {
        w.Text(name + "Label", key, 18f, t => at(t, x, y, 500f, 26f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
        Engine.Core.Transform? parent = null;
        w.Panel(name, row =>
        {
            // One step per choice, counting a gap after the last one too. Ten choices take 10 *
            // (60 + 10) = 700, so from x 290 the row ends at 990 in a window 1040 wide.
            at(row, x, y - 30f, ClanEmblems.ShapeCount * (Swatch + SwatchGap), Swatch).Row(SwatchGap, 0f, TextAnchor.MiddleLeft).NoRaycast();
            var toggles = row.GameObject.AddComponent<ToggleGroup>();
            // A tap on the chosen toggle can't clear it, so a row that has a choice keeps one. No
            // toggle is turned on here.
            toggles.AllowSwitchOff = false;
            for (var i = 0; i < ClanEmblems.ShapeCount; i++) choice(row, i, type, picker, toggles, theme);
            parent = row.Transform;
        });
        return parent!;
    }

    private static void choice(UiNode row, int index, EmblemToggleType type, EmblemPickerPanelControl picker, ToggleGroup toggles, UiTheme theme)
    {
        row.Panel("Choice" + index, n =>
        {
            n.Size(Swatch, Swatch).Prefer(Swatch, Swatch).Color(Color.Clear);
            var toggle = n.GameObject.AddComponent<Toggle>();
            Image? selected = null, back = null, swatch = null;
            // Drawn first and full size. Back covers all but a 4 unit rim, so the accent shows as
            // a frame around the chosen swatch.
            n.Image("Selected", theme.Accent, s => { s.Fill().Rounded().Color(theme.Accent).NoRaycast(); selected = s.Get<Image>(); });
            var colour = EmblemToggleControl.isColor(type);
            // Colour swatches sit on a lighter tile, so the darkest colour still shows.
            var tile = colour ? s_swatchTile : Field;
            n.Image("Back", tile, s => { s.Fill(4f, 4f, 4f, 4f).Rounded().Color(tile); back = s.Get<Image>(); });
            n.Image("Swatch", (Sprite?)null, s =>
            {
                // A colour choice gets a circle, 60 - 2 * 12 = 36 across, but no colour here; a
                // shape choice gets a 48 unit area and a tint, but no sprite.
                if (colour) s.Fill(12f, 12f, 12f, 12f).Sprite(UiSprites.Circle);
                else s.Fill(6f, 6f, 6f, 6f).Color(s_shapeTint);
                s.NoRaycast();
                swatch = s.Get<Image>();
            });
            toggle.TargetGraphic = back;
            toggle.Graphic = selected;
            // Switched off before it joins the group, and without raising the change event, so
            // building a row triggers no selection.
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = toggles;
            var t = n.GameObject.AddComponent<EmblemToggleControl>();
            (t.toggleType, t.index, t.eppc, t.image, t.toggle) = (type, index, picker, swatch, toggle);
            // Comes last, once the type, index, picker, image and toggle are all in place.
            t.wire();
        });
    }
}
