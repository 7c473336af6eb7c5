/*
 * Builds the popup that lists upgrade jobs, and the rows inside it. build lays out a root that
 * stays active, a Content layer that starts hidden and a scroll list, then hands these parts to
 * the PendingUpgradesPanel on the root. buildRow is given to that panel as its rowTemplate, so
 * rows are made when the panel calls it, not while the popup is built. Both methods return an
 * object that is set inside a Panel callback, so they depend on that callback running before Panel
 * returns.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home.Upgrades;
using L = Zorbex.Game.Content.Upgrades.UpgradeLook;

namespace Zorbex.Game.Content.Upgrades;

/// <summary>The pending upgrades list over the home: one row per job, finished ones with a done mark.</summary>
public static class PendingUpgradesBuilder
{
    /// <summary>
    /// The height buildRow gives a row. Code that stacks the rows must step by at least this much
    /// or neighbours overlap. The list is 540 - 16 - 66 = 458 units high, so five whole rows fit in
    /// view.
    /// </summary>
    public const float RowHeight = 84f;

    /// <summary>The attribute colours: health, speed, heat, fuel, repair.</summary>
    public static readonly Color[] IconColors =
        [new(0.9f, 0.3f, 0.3f), new(0.3f, 0.75f, 1f), new(1f, 0.55f, 0.15f), new(0.95f, 0.85f, 0.25f), new(0.4f, 0.85f, 0.45f)];

    public static PendingUpgradesPanel build(UiNode canvas)
    {
        PendingUpgradesPanel? panel = null;
        canvas.Panel("PendingUpgrades", root =>
        {
            root.Fill();
            panel = root.GameObject.AddComponent<PendingUpgradesPanel>();
            // A non-null local for the nested callbacks, where the compiler would still treat the
            // captured panel as nullable.
            var p = panel;
            p.icons = IconColors;
            p.rowTemplate = buildRow;
            root.Panel("Content", content =>
            {
                content.Fill().Color(L.Dim);
                p.content = content.GameObject;
                content.Panel("Box", box =>
                {
                    box.Anchor(AnchorPreset.Center).Size(820f, 540f).Rounded().Color(L.Panel);
                    box.Text("Title", "PENDING UPGRADES", 26f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -14f).Size(-120f, 38f).Align(TextAnchor.MiddleCenter).Bold().TextColor(L.Accent).Localized());
                    box.Button("Close", "X", p.closeButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -12f).Size(44f, 40f).Color(new Color(0.3f, 0.32f, 0.38f)));
                    // The insets run left, bottom, right, top. The 66 on top clears the title (14
                    // + 38 = 52) and the close button (12 + 40 = 52).
                    box.ScrollList("List", true, 0f, _ => { }, s => s.Fill(16f, 16f, 16f, 66f).Color(new Color(0f, 0f, 0f, 0.25f)));
                });
                // Only Content is switched off. The panel component sits on the root, which stays
                // active, and holds Content as its handle for showing the list.
                content.Active(false);
            });
            // The search must include inactive objects (true), because Content was switched off
            // just above. It goes by the name given to the scroll list, so renaming one without
            // the other makes First throw.
            var list = root.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == "List");
            var container = list.Content!;
            // Rows are placed by the panel, from the top; the container only gives the scroll its height.
            foreach (var layout in container.GameObject.GetComponents<LayoutGroup>()) layout.Enabled = false;
            // A working fitter would set the container's height from its layout and override the
            // height the panel gives it.
            if (container.GameObject.GetComponent<ContentSizeFitter>() is { } fitter) fitter.Enabled = false;
            p.listContainer = container;
        });
        return panel!;
    }

    /// <summary>
    /// Makes one blank row under parent and returns its control, already wired to the row's parts.
    /// The row is pinned to the parent's top edge, so the caller still has to move it down to its
    /// place.
    /// </summary>
    public static PendingUpgradeRowControl buildRow(RectTransform parent)
    {
        PendingUpgradeRowControl? row = null;
        UiNode.Wrap(parent).Panel("PendingUpgradeRow", r =>
        {
            r.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Size(-16f, RowHeight).Rounded().Color(L.Row);
            row = r.GameObject.AddComponent<PendingUpgradeRowControl>();
            var c = row;
            r.Panel("RobotPicture", pic => { pic.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(64f, 64f).Rounded().Color(new Color(0.2f, 0.26f, 0.36f)).NoRaycast()
                .Text("R", "R", 28f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()); c.robotImage = pic.GameObject; });
            // Shares the 64-unit square of the robot picture, so only one of the two should show
            // at a time; a new row starts with the robot.
            r.Panel("GunPicture", pic => { pic.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(64f, 64f).Rounded().Color(new Color(0.32f, 0.26f, 0.2f)).NoRaycast()
                .Text("G", "G", 28f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()); c.gunImage = pic.GameObject; pic.Active(false); });
            // Overlaps the picture's lower right corner (the picture spans 10 to 74 across, the
            // icon 58 to 78), so it is added after the pictures to be drawn on top.
            r.Image("Icon", Color.White, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(58f, -24f).Size(20f, 20f).Sprite(UiSprites.Circle).NoRaycast(); c.icon = i.Get<Image>(); });
            r.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(90f, -10f).Size(300f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.nameText = t.Get<Text>(); });
            r.Text("Description", "", 16f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(90f, 12f).Size(300f, 24f).Align(TextAnchor.MiddleLeft).NoWrap().Clip(); c.descText = t.Get<Text>(); });
            r.Text("Countdown", "", 18f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-290f, 0f).Size(120f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(L.Accent).NoWrap(); c.timeText = t.Get<Text>(); });
            r.Button("Finish", "", c.AccelerateButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-104f, 0f).Size(170f, 60f).Color(L.Finish);
                b.Text("Caption", "FINISH NOW", 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(20f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                L.coin(b, L.Gold, 40f);
                // Not marked Localized, unlike the caption above it: the caption is a fixed text
                // key, while this holds a value written at run time.
                b.Text("Price", "", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(10f, 4f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.priceText = t.Get<Text>(); });
                c.acceButton = b.GameObject;
            });
            r.Button("Video", "", c.ShowRewardedVideo, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(84f, 60f).Color(L.Video);
                b.Text("Caption", "VIDEO", 13f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(20f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                b.Text("Cut", "", 15f, t =>
                {
                    t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Height(24f).Align(TextAnchor.MiddleCenter).NoRaycast().NoWrap();
                    c.timeCutText = t.Get<Text>();
                    t.Image("Icon", Color.White, g => g.Anchor(AnchorPreset.Right).Pivot(0f, 0.5f).Size(8f, 8f).NoRaycast().Active(false));
                });
                c.videoButton = b.GameObject;
                VideoScreenBuilder.watchButton(b);
            });
            // Covers 20 to 220 units from the right edge, where the finish (104 to 274) and video
            // (12 to 96) buttons also stand. It therefore replaces them and starts hidden.
            r.Panel("Done", d =>
            {
                d.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(200f, 50f).Rounded().Color(L.Done);
                d.Image("Check", Color.White, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(30f, 30f).Sprite(UiSprites.Check).NoRaycast());
                d.Text("Label", "DONE", 20f, t => t.Fill(44f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().Localized());
                c.doneMark = d.GameObject;
                d.Active(false);
            });
        });
        return row!;
    }
}
