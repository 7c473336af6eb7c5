/*
 * Builds the node tree of one league badge and hands its parts to a LeagueImageControl, which the
 * caller gets back. Every offset and size is a fraction of the requested size, so one layout
 * serves the small list rows and the large display alike. The pictures are shared sprites from
 * LeagueBadgeArt; league colours, tier text and name are not applied here, only the palette and
 * empty texts are supplied.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>A league badge drawn in code, for any screen that shows a league.</summary>
public static class LeagueBadgeBuilder
{
    private static readonly Color s_tierText = new(0.06f, 0.08f, 0.12f);

    /// <summary>
    /// A badge named <paramref name="name"/> under <paramref name="parent"/>, <paramref name="size"/> units
    /// tall (the name and the tier under the picture); <paramref name="place"/> anchors and positions it.
    /// </summary>
    public static LeagueImageControl build(UiNode parent, string name, float size, Action<UiNode>? place = null)
    {
        // Filled inside the Panel callback, so the return below relies on Panel running that
        // callback before it returns.
        LeagueImageControl? badge = null;
        parent.Panel(name, n =>
        {
            n.Size(size, size);
            // Runs after the square size is set, so a caller that also sets a size here overrides
            // the node's size, but not the children, which are laid out from the size argument.
            place?.Invoke(n);
            n.NoRaycast();
            var b = badge = n.GameObject.AddComponent<LeagueImageControl>();
            n.Group(1f, false, false);
            b.colors = LeagueBadgeArt.Colors;
            var s = size;
            // The picture's centre sits 8% above the node's middle to leave room for the name: at
            // size 230 that is 18.4 units up.
            var cy = s * 0.08f;
            // Behind the picture: the wings, the inner pair first, then the laurel.
            var apars = new Image[4];
            void wing(int i, Sprite sprite, float x, float y, float w) =>
                n.Image("Side" + i, sprite, im => { im.Anchor(AnchorPreset.Center).Pos(x, y).Size(w, w).NoRaycast(); apars[i] = im.Get<Image>(); });
            wing(0, LeagueBadgeArt.WingLeft, -s * 0.3f, cy + s * 0.04f, s * 0.36f);
            wing(1, LeagueBadgeArt.WingRight, s * 0.3f, cy + s * 0.04f, s * 0.36f);
            wing(2, LeagueBadgeArt.WingLeft, -s * 0.38f, cy - s * 0.12f, s * 0.28f);
            wing(3, LeagueBadgeArt.WingRight, s * 0.38f, cy - s * 0.12f, s * 0.28f);
            b.apars = apars;
            n.Image("Leaf", LeagueBadgeArt.Laurel, im => { im.Anchor(AnchorPreset.Center).Pos(0f, cy - s * 0.02f).Size(s * 0.78f, s * 0.78f).NoRaycast(); b.leaf = im.Get<Image>(); });
            n.Image("Main1", LeagueBadgeArt.Shield, im => { im.Anchor(AnchorPreset.Center).Pos(0f, cy).Size(s * 0.58f, s * 0.62f).NoRaycast(); b.mainImg1 = im.Get<Image>(); });
            n.Image("Main2", LeagueBadgeArt.Crest, im => { im.Anchor(AnchorPreset.Center).Pos(0f, cy).Size(s * 0.62f, s * 0.62f).NoRaycast(); b.mainImg2 = im.Get<Image>(); });
            // The stars across the picture's upper half, centred on those shown.
            var stars = new GameObject[4];
            n.Panel("Stars", row =>
            {
                // Four stars of 0.11 and three gaps of 0.005 take 0.455 of the size, so a full row
                // fits the 0.5 width.
                row.Anchor(AnchorPreset.Center).Pos(0f, cy + s * 0.17f).Size(s * 0.5f, s * 0.12f).NoRaycast();
                row.Row(s * 0.005f, 0f, TextAnchor.MiddleCenter);
                for (var i = 0; i < stars.Length; i++)
                {
                    // A copy per pass, because the lambda would otherwise capture the one loop
                    // variable shared by all passes.
                    var k = i;
                    row.Image("Star" + k, LeagueBadgeArt.Star, st => { st.Size(s * 0.11f, s * 0.11f).Prefer(s * 0.11f, s * 0.11f).NoRaycast(); stars[k] = st.GameObject; });
                }
            });
            b.stars = stars;
            n.Image("TierBg", LeagueBadgeArt.Pill, im =>
            {
                im.Anchor(AnchorPreset.Center).Pos(0f, cy - s * 0.3f).Size(s * 0.5f, s * 0.13f).NoRaycast();
                b.tierTextBg = im.Get<Image>();
                im.Text("Tier", "", s * 0.075f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(s_tierText); b.tierText = t.Get<Text>(); });
            });
            n.Text("Name", "", s * 0.11f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 0f).Pivot(0.5f, 0f).Height(s * 0.16f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); b.nameText = t.Get<Text>(); });
        });
        return badge!;
    }
}
