/*
 * Checks where the layout containers put their children and how often a canvas does that work
 * again. The placement tests build a row, column, grid or fitted box, force a canvas update and
 * compare rectangles with sums worked out by hand; InParent turns a child's rectangle into the
 * parent's space for that. The last two tests step the scene and watch RebuildCount, to hold the
 * rule that a canvas rebuilds once for a frame with changes and not at all for an idle one. One of
 * them also demands that relayout allocates no memory.
 */
using System.Numerics;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Rect is relative to the child's own pivot, so adding the pivot's position in the parent
    /// gives the rectangle in the parent's space. Y grows upwards, so the returned Y is the lower
    /// edge.
    /// </summary>
    private static Rect InParent(RectTransform r)
    {
        // Must come before the reads below, or they could see the rectangle from before the
        // layout.
        Canvas.ForceUpdateCanvases();
        var p = r.LocalPivotPosition;
        var rect = r.Rect;
        return new Rect(p.X + rect.X, p.Y + rect.Y, rect.Width, rect.Height);
    }

    [Fact]
    public void Column_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var scene = new UiTestScene();
        RectTransform? a = null, b = null, c = null;
        var list = scene.Canvas.Child("List").Anchor(AnchorPreset.TopLeft).Size(300f, 400f).Column(spacing: 10f, padding: 5f);
        // The children set only a height; the column gives them their width, 300 - 2 * 5 = 290.
        list.Panel("A", n => { n.Height(50f); a = n.Rect; })
            .Panel("B", n => { n.Height(30f); b = n.Rect; })
            .Panel("C", n => { n.Height(20f); c = n.Rect; });

        // The list's own space: pivot at its top-left, so y counts down from 0.
        Assert.Equal(new Rect(5f, -55f, 290f, 50f), InParent(a!));
        // Lower edge of B: padding 5, A's 50, spacing 10 and B's own 30 make 95 down from the top.
        Assert.Equal(new Rect(5f, -95f, 290f, 30f), InParent(b!));
        Assert.Equal(new Rect(5f, -125f, 290f, 20f), InParent(c!));
    }

    // Three 40-wide children in a 300-wide row; where the 140 of content lands.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 80f)]
    [InlineData(TextAnchor.LowerRight, 160f)]
    public void Row_aligns_its_content(TextAnchor align, float firstX)
    {
        // The content is 3 * 40 + 2 * 10 = 140 wide, which leaves 160 spare: none of it, half or
        // all goes before the first child.
        using var scene = new UiTestScene();
        var row = scene.Canvas.Child("Row").Anchor(AnchorPreset.TopLeft).Size(300f, 50f).Row(spacing: 10f, align: align);
        var kids = new List<RectTransform>();
        for (var i = 0; i < 3; i++) row.Panel("K" + i, n => { n.Width(40f); kids.Add(n.Rect); });
        Assert.Equal(firstX, InParent(kids[0]).X, 3);
        // The third child sits two steps of 40 + 10 after the first, whatever the alignment.
        Assert.Equal(firstX + 100f, InParent(kids[2]).X, 3);
        // No child sets a height, so the row stretches them to its own 50.
        Assert.Equal(50f, kids[1].Height, 3);
    }

    [Fact]
    public void Flexible_children_share_the_spare_room_by_weight()
    {
        using var scene = new UiTestScene();
        RectTransform? fixedOne = null, one = null, two = null;
        // The fixed child takes 100 of the 400; the other 300 is split 1 to 2 into 100 and 200. A
        // preferred width of 0 keeps the flexible children from claiming room before the split.
        scene.Canvas.Child("Row").Anchor(AnchorPreset.TopLeft).Size(400f, 40f).Row(spacing: 0f, controlWidth: true)
            .Panel("Fixed", n => { n.Prefer(width: 100f); fixedOne = n.Rect; })
            .Panel("One", n => { n.Prefer(width: 0f, flexibleWidth: 1f); one = n.Rect; })
            .Panel("Two", n => { n.Prefer(width: 0f, flexibleWidth: 2f); two = n.Rect; });
        Canvas.ForceUpdateCanvases();
        Assert.Equal(100f, fixedOne!.Width, 3);
        Assert.Equal(100f, one!.Width, 3);
        Assert.Equal(200f, two!.Width, 3);
    }

    [Fact]
    public void Grid_of_two_columns_fills_left_then_right()
    {
        using var scene = new UiTestScene();
        var cells = new List<RectTransform>();
        var grid = scene.Canvas.Child("Grid").Anchor(AnchorPreset.TopLeft).Size(300f, 300f).Grid(100f, 50f, 10f, columns: 2);
        for (var i = 0; i < 5; i++) grid.Panel("Cell" + i, n => cells.Add(n.Rect));
        // Cell i has its left edge at 110 * (i % 2) and its lower edge at -(50 + 60 * (i / 2)), so
        // the fifth cell starts a third row at (0, -170).
        var expected = new (float X, float Y)[] { (0f, -50f), (110f, -50f), (0f, -110f), (110f, -110f), (0f, -170f) };
        for (var i = 0; i < 5; i++)
        {
            var r = InParent(cells[i]);
            Assert.Equal(expected[i].X, r.X, 3);
            Assert.Equal(expected[i].Y, r.Y, 3);
            Assert.Equal(new Vector2(100f, 50f), r.Size);
        }
    }

    [Fact]
    public void Fitted_list_grows_with_rows_added_after_the_first_pass()
    {
        using var scene = new UiTestScene();
        var list = scene.Canvas.Child("List").Anchor(AnchorPreset.TopLeft).Width(200f).List("Rows", 4f);
        // The rows go into the list's first child, which is the rectangle that grows, so it is
        // fetched and wrapped to add rows later.
        var rows = list.Get<RectTransform>().Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var node = UiNode.Wrap(rows);
        node.Panel("R0", n => n.Height(30f));
        scene.Step();
        Assert.Equal(30f, rows.Height, 3);
        node.Panel("R1", n => n.Height(30f)).Panel("R2", n => n.Height(30f));
        Canvas.ForceUpdateCanvases();
        // Three rows of 30 and two gaps of 4 make 98.
        Assert.Equal(98f, rows.Height, 3);
    }

    [Fact]
    public void Text_fitter_takes_the_texts_size_and_wraps_to_the_width()
    {
        using var scene = new UiTestScene();
        Text? text = null;
        scene.Canvas.Child("Box").Anchor(AnchorPreset.TopLeft).Size(10f, 10f).Fit(width: true, height: true)
            .With<Text>(t => { t.Value = "Hello robots"; t.FontSize = 20f; text = t; });
        Canvas.ForceUpdateCanvases();
        var box = text!.RectTransform;
        Assert.Equal(text.PreferredWidth, box.Width, 3);
        Assert.True(box.Width > 60f, "a two-word line is wider than a few letters");
        // One line at font size 20 is 20 high; the wrapped case below expects two lines, 40.
        Assert.Equal(20f, box.Height, 3);

        var fixedWidth = box.GetComponent<ContentSizeFitter>()!;
        // The width has to be released first, or the fitter would set it back to the text's full
        // width and nothing would wrap.
        fixedWidth.HorizontalFit = FitMode.Unconstrained;
        box.SizeDelta = new Vector2(box.Width * 0.6f, box.SizeDelta.Y);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(40f, box.Height, 3);
    }

    [Fact]
    public void A_label_whose_text_changes_every_frame_lays_out_and_rebuilds_without_allocating()
    {
        using var scene = new UiTestScene();
        Text? clock = null;
        Text? fitted = null;
        scene.Canvas.Panel("Panel", p => p.Size(300f, 100f).Color(Color.Red));
        scene.Canvas.Child("Clock").Anchor(AnchorPreset.TopLeft).Size(120f, 30f).With<Text>(t => clock = t);
        scene.Canvas.Child("Score").Anchor(AnchorPreset.TopRight).Size(10f, 10f).Fit(width: true, height: true).With<Text>(t => fitted = t);
        // Made before measuring: what is measured is the relayout, not the formatting of the texts.
        var texts = Enumerable.Range(0, 40).Select(i => $"{i / 60}:{i % 60:00}").ToArray();
        // All 40 texts have four characters, "0:00" to "0:39". Starting on the last one makes the
        // first text in the loop a real change, so every pass through it must rebuild.
        clock!.Value = texts[^1];
        fitted!.Value = texts[^1];
        // Lets first-time work happen before the allocation count starts.
        scene.Step(2);
        var rebuilds = scene.Ui.RebuildCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts)
        {
            clock.Value = t;
            fitted.Value = t;
            scene.Step();
        }
        // Read before any assert, since the asserts may allocate on this thread themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Two labels change in each step but share a canvas, so 40 steps cost 40 rebuilds, not 80.
        Assert.Equal(rebuilds + texts.Length, scene.Ui.RebuildCount);
        // The glyphs spell the last text, which shows that the rebuilds really took in the new
        // values.
        Assert.Equal("0:39", string.Concat(clock.Glyphs.Select(g => (char)g.Codepoint)));
        Assert.Equal(fitted.PreferredWidth, fitted.RectTransform.Width, 3);
    }

    [Fact]
    public void Canvas_rebuilds_only_after_a_change()
    {
        using var scene = new UiTestScene();
        Image? image = null;
        RectTransform? panel = null;
        scene.Canvas.Panel("Panel", p => { p.Size(100f, 100f).Color(Color.Red); image = p.Get<Image>(); panel = p.Rect; });
        scene.Step();
        var before = scene.Ui.RebuildCount;
        // Five idle steps must leave the counter where it was.
        scene.Step(5);
        Assert.Equal(before, scene.Ui.RebuildCount);

        image!.Color = Color.Blue;
        scene.Step();
        Assert.Equal(before + 1, scene.Ui.RebuildCount);

        panel!.Transform.LocalScale = new Vector3(2f);  // through the transform, not the rectangle
        scene.Step();
        Assert.Equal(before + 2, scene.Ui.RebuildCount);

        // Hiding the panel costs one last rebuild, which empties the draw list; the idle steps
        // after it add none.
        panel.GameObject.SetActive(false);
        scene.Step();
        Assert.Equal(before + 3, scene.Ui.RebuildCount);
        Assert.Equal(0, scene.Canvas.Get<Canvas>().DrawList.Count);
        scene.Step(3);
        Assert.Equal(before + 3, scene.Ui.RebuildCount);
    }
}
