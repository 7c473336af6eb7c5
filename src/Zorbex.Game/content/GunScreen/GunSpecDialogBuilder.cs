/*
 * Builds the dialog once as a hidden, full-canvas panel and returns its control, which
 * GunScreenContent.addDialog hands to the gun slots and their robot screen. Nested callbacks lay
 * out the window and store each widget in the control as it is made, so texts and pictures start
 * empty and are filled per gun later. The figure rows come from GunFigureRows, using the
 * measurements kept here.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Guns;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>The gun figures dialog of a store robot's slot: picture, name, class, lock state, description and the seven figures.</summary>
public static class GunSpecDialogBuilder
{
    /// <summary>
    /// Seven rows need 6 * 29 + 26 = 200 units, and the Figures panel is 440 - 76 - 160 = 204 high,
    /// so a larger pitch or another row needs a taller window. The 256 taken off the track is the
    /// 136 before it, the 112 for the value and a gap of 8.
    /// </summary>
    private static readonly GunFigureRows.Layout s_figureRows = new(pitch: 29f, height: 26f, labelWidth: 130f, trackX: 136f, trackWidth: -256f, valueWidth: 112f);

    public static GunSpecDialogPanelControl build(UiNode canvas)
    {
        GunSpecDialogPanelControl? dialog = null;
        canvas.Panel("GunSpecDialog", root =>
        {
            // Switched off before the control is added and the children are built, so the dialog
            // stays closed until something activates it.
            root.Active(false);
            root.Fill().Color(canvas.Theme.Dim);
            dialog = root.GameObject.AddComponent<GunSpecDialogPanelControl>();
            // The nested callbacks write through c, while the outer variable carries the same
            // control out to the return statement.
            var c = dialog;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(640f, 440f).Rounded().Color(MenuScreenColors.Panel);
                w.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -20f).Size(200f, 120f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.gunImage = i.Get<Image>(); });
                w.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(240f, -22f).Size(300f, 36f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.gunNameText = t.Get<Text>(); });
                w.Image("Type", MenuScreenColors.Accent, i =>
                {
                    i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(240f, -64f).Size(108f, 26f).Rounded();
                    c.typeImage = i.Get<Image>();
                    i.Text("Text", "", 14f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Color.Black).NoRaycast().NoWrap(); c.gunTypeText = t.Get<Text>(); });
                });
                w.Panel("Locked", l =>
                {
                    l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(360f, -64f).Size(120f, 26f).Rounded().Color(new Color(0.6f, 0.15f, 0.15f, 0.95f))
                        .Text("Text", "LOCKED", 14f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                    c.locked = l.GameObject;
                });
                // Occupies exactly the rectangle of the Locked badge, so only one of the two
                // should be active at a time. Both start 12 units right of the class badge, which
                // ends at 240 + 108 = 348.
                w.Panel("Unlocked", l =>
                {
                    l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(360f, -64f).Size(120f, 26f).Rounded().Color(new Color(0.2f, 0.55f, 0.3f, 0.95f))
                        .Text("Text", "UNLOCKED", 14f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                    c.unlocked = l.GameObject;
                });
                w.Text("Description", "", 15f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(240f, -98f).Size(380f, 48f).Align(TextAnchor.UpperLeft).TextColor(MenuScreenColors.Silver).Clip(); c.gunTipDescText = t.Get<Text>(); });
                w.Panel("Figures", f =>
                {
                    // Keeps clear of the description, which ends 98 + 48 = 146 below the top, and
                    // of the close button, which ends 18 + 48 = 66 above the bottom.
                    f.Fill(24f, 76f, 24f, 160f);
                    // The widgets are handed back through out arguments, so these members of the
                    // control must remain fields; properties would not compile. Their order
                    // decides which row feeds which figure.
                    GunFigureRows.build(f, s_figureRows,
                        out c.dpmProc, out c.dpmText, out c.damageProc, out c.damageText, out c.rangeProc, out c.rangeText,
                        out c.reloadProc, out c.reloadText, out c.fireRateProc, out c.fireRateText, out c.heatProc, out c.heatText,
                        out c.areaDamageProc, out c.areaDamageText);
                });
                w.KeyButton("Close", "CLOSE", c.OnCloseButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(200f, 48f));
            });
        });
        // Set inside the Panel callback, so this relies on Panel running its callback before it
        // returns.
        return dialog!;
    }
}
