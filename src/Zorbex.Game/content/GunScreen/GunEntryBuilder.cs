/*
 * Creates one selectable tile for a gun and returns the control that holds references to its
 * parts. The tile's root carries both the Toggle and the GunToggleControl, and the parts are added
 * in drawing order, later ones on top. No gun data is read here: texts start empty and the
 * optional marks start hidden, to be filled and shown through the control's fields.
 * GunListScreenBuilder hands this method to the gun list as its entry factory.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Guns;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>One entry of the gun list: picture, class, upgrade badge, stock count, fitted mark, wrong-slot cover and level lock.</summary>
public static class GunEntryBuilder
{
    /// <summary>
    /// Adds a new tile under parent on every call. The final return relies on Panel having run its
    /// callback by then.
    /// </summary>
    public static GunToggleControl build(RectTransform parent)
    {
        GunToggleControl? entry = null;
        UiNode.Wrap(parent).Panel("GunEntry", r =>
        {
            // The same measures are given as size and as preferred size, so a layout column that
            // goes by preferred sizes keeps the tile at 178 by 112.
            r.Size(GunListScreenBuilder.EntryWidth, GunListScreenBuilder.EntryHeight).Prefer(GunListScreenBuilder.EntryWidth, GunListScreenBuilder.EntryHeight).Rounded().Color(MenuScreenColors.Row).Clip();
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = r.Get<Image>();
            entry = r.GameObject.AddComponent<GunToggleControl>();
            entry.toggle = toggle;
            var c = entry;
            // The insets run left, bottom, right, top. The 28 at the top clears the class strip,
            // which ends at 6 + 20 = 26, and leaves the picture 162 by 64. It stays hidden while
            // it has no sprite.
            r.Image("Picture", (Sprite?)null, i => { i.Fill(8f, 20f, 8f, 28f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.gunImage = i.Get<Image>(); i.Active(false); });
            r.Image("Type", MenuScreenColors.Accent, i =>
            {
                i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(6f, -6f).Size(78f, 20f).Rounded().NoRaycast();
                c.typImg = i.Get<Image>();
                i.Text("Text", "", 12f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Color.Black).NoRaycast().NoWrap(); c.typeText = t.Get<Text>(); });
            });
            // The badge is a progress ring made of stacked circles: the track, a radially filled
            // disc and a smaller disc in the tile's own colour. The 5 inset turns the 34 wide disc
            // into a ring 5 thick around a 24 wide hole, so the order of the three matters.
            r.Panel("Upgrade", u =>
            {
                u.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-6f, -6f).Size(34f, 34f).NoRaycast();
                u.Image("Ring", MenuScreenColors.Track, i => i.Fill().Sprite(UiSprites.Circle).NoRaycast());
                u.Image("Fill", MenuScreenColors.Accent, i =>
                {
                    i.Fill().Sprite(UiSprites.Circle).NoRaycast();
                    var img = i.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Radial360;
                    c.upgradeImg = img;
                });
                u.Image("Hole", MenuScreenColors.Row, i => i.Fill(5f, 5f, 5f, 5f).Sprite(UiSprites.Circle).NoRaycast());
                u.Text("Level", "", 14f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.upgradeText = t.Get<Text>(); });
                c.upgrageObj = u.GameObject;
                u.Active(false);
            });
            r.Panel("Amount", a =>
            {
                a.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-6f, 6f).Size(96f, 20f).Rounded().Color(new Color(0f, 0f, 0f, 0.6f)).NoRaycast();
                a.Text("Text", "", 12f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().NoWrap(); c.amountText = t.Get<Text>(); });
                c.amountObj = a.GameObject;
                a.Active(false);
            });
            r.Panel("Fitted", f =>
            {
                f.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(6f, 6f).Size(20f, 20f).Sprite(UiSprites.Check).Color(new Color(0.3f, 0.85f, 0.4f)).NoRaycast();
                c.selectedObj = f.GameObject;
                f.Active(false);
            });
            // As the toggle's graphic, this strip is shown and hidden by the toggle itself, unlike
            // the marks that are switched through the control's fields.
            r.Image("Selected", MenuScreenColors.Accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 4f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            // Created after the picture, badges and marks so that it dims them, but before the
            // lock, which stays bright. It takes no raycasts, so the covered tile can still be
            // clicked.
            r.Panel("WrongSlot", d =>
            {
                d.Fill().Color(new Color(0f, 0f, 0f, 0.55f)).NoRaycast();
                c.disableImg = d.GameObject;
                d.Active(false);
            });
            r.Panel("Lock", l =>
            {
                l.Anchor(AnchorPreset.Center).Size(34f, 34f).Rounded().Color(new Color(0.6f, 0.15f, 0.15f, 0.95f)).NoRaycast();
                l.Image("Shackle", UiSprites.Circle, i => i.Anchor(AnchorPreset.Center).Pos(0f, 2f).Size(14f, 14f).NoRaycast());
                c.reqLvlLockImage = l.GameObject;
                l.Active(false);
            });
        });
        return entry!;
    }
}
