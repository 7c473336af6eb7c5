/*
 * Checks the rectangle arithmetic under the UI: anchors, pivots, offsets, scale, rotation,
 * nesting, reparenting and canvas scaling. Tests of plain geometry need only a HeadlessHost and a
 * parent of known size, while those that involve screen pixels, hit tests or rebuilds use a
 * UiTestScene, whose screen is 1280 x 720. Expected values are worked out by hand in one of three
 * spaces (the parent's, the canvas's or screen pixels), so check which one a number belongs to
 * before changing it.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Parent 400 x 300 with its pivot at the centre: its rectangle is (-200, -150) .. (200, 150).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]    // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, -190f, 80f, 100f, 50f)]           // top-left corner, inset
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 60f, 40f, 130f, -140f, 60f, 40f)]            // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -130f, 380f, 260f)]      // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 80f, -200f, 60f, 400f, 80f)]            // top strip
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 5f, 0f, 0f, 0f, -95f, -150f, 200f, 300f)]         // middle column, pivot lower-left
    public void Anchors_and_pivot_place_the_rectangle(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float xMin, float yMin, float width, float height)
    {
        using var host = new HeadlessHost();
        var parent = UiNode.Wrap(new GameObject("Parent").AddComponent<RectTransform>()).Size(400f, 300f);
        // Size is added to the span of the anchors: stretched over 400, a size of -20 gives 380.
        // With anchors at 0.25 and 0.75 the span is 200 and starts at -100, and the position of 5
        // moves it to -95.
        var child = parent.Child("Child").Anchors(minX, minY, maxX, maxY).Pivot(pivotX, pivotY).Pos(posX, posY).Size(sizeX, sizeY).Rect;

        var r = child.Rect;
        // The rectangle is relative to the child's pivot. In the top-left case the pivot lies at
        // 150 - 20 = 130 and the rectangle starts 50 below it, hence 80.
        var p = child.LocalPivotPosition;
        Assert.Equal(xMin, p.X + r.X, 3);
        Assert.Equal(yMin, p.Y + r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_other_edge()
    {
        using var host = new HeadlessHost();
        var parent = UiNode.Wrap(new GameObject("Parent").AddComponent<RectTransform>()).Size(400f, 300f);
        // The margins go left, bottom, right, top. The upper offset is measured inwards from the
        // parent's top-right corner, so its values are negative.
        var r = parent.Child("Child").Fill(10f, 20f, 30f, 40f).Rect;
        Assert.Equal(new Vector2(10f, 20f), r.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), r.OffsetMax);
        r.OffsetMin = new Vector2(0f, 0f);
        Assert.Equal(new Vector2(-30f, -40f), r.OffsetMax);
        // Only the lower-left edges moved: 400 - 30 = 370 and 300 - 40 = 260.
        Assert.Equal(new Vector2(370f, 260f), r.Size);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot()
    {
        using var scene = new UiTestScene();
        var button = scene.Canvas.Child("Box").Size(100f, 40f).Pos(200f, 0f).Scale(2f).Rotation(90f).Color(Color.White).Rect;
        scene.Step();
        // Turned a quarter and doubled: 80 wide, 200 tall around (200, 0).
        Assert.Same(button.GetComponent<Image>(), scene.Ui.Raycast(UiTestScene.At(200f, 95f)));
        // Half the turned box is 40 across and 100 up, so 235 is inside and 245 outside; upwards,
        // 95 is inside and 105 outside. Without the rotation the point at 95 would miss.
        Assert.Same(button.GetComponent<Image>(), scene.Ui.Raycast(UiTestScene.At(235f, 0f)));
        Assert.Null(scene.Ui.Raycast(UiTestScene.At(245f, 0f)));
        Assert.Null(scene.Ui.Raycast(UiTestScene.At(200f, 105f)));
    }

    [Fact]
    public void Transform_position_is_the_pivot_in_screen_pixels()
    {
        using var scene = new UiTestScene();
        scene.Canvas.Get<CanvasScaler>().UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Half of the 1280 x 720 screen, so one canvas unit is two pixels.
        scene.Canvas.Get<CanvasScaler>().ReferenceResolution = new Vector2(640f, 360f);
        RectTransform? item = null;
        scene.Canvas.Panel("Panel", p => p.Anchor(AnchorPreset.TopLeft).Pos(20f, -20f).Size(100f, 50f)
            .Panel("Item", i => { i.Pos(10f, 0f).Size(10f, 10f); item = i.Rect; }));
        scene.Step();
        // Panel pivot at (20, 340) canvas units from the lower left, item 10 + 50 right and 25 down: times 2.
        Assert.Equal(new Vector3(160f, 630f, 0f), item!.Transform.Position);
        // A change to a transform makes a canvas rebuild, so a layout that took its own placing of
        // items for such a change would rebuild in every frame.
        var rebuilds = scene.Ui.RebuildCount;
        scene.Step(3);
        Assert.Equal(rebuilds, scene.Ui.RebuildCount);
    }

    [Fact]
    public void Nested_canvas_is_laid_out_and_drawn_as_part_of_its_root()
    {
        using var scene = new UiTestScene();
        RectTransform? inner = null;
        scene.Canvas.Panel("Panel", p => p.Size(200f, 100f).Pos(100f, 0f)
            .Panel("Sub", sub => { sub.Fill(10f, 10f, 10f, 10f).With<Canvas>(_ => { }).Color(Color.Red); inner = sub.Rect; }));
        scene.Step();
        // The 200 x 100 panel less a margin of 10 on each side.
        Assert.Equal(new Vector2(180f, 80f), inner!.Size);
        // The nested canvas is not listed as a canvas of its own; its drawing goes to the root's
        // draw list.
        Assert.Single(scene.Ui.Canvases);
        var cmd = scene.Canvas.Get<Canvas>().DrawList[0];
        // In the root's units the inner rectangle begins at 100 - 90 = 10 across and 0 - 40 = -40
        // up.
        Assert.Equal(new Vector2(10f, -40f), cmd.P0);
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_position()
    {
        using var scene = new UiTestScene();
        var a = scene.Canvas.Child("A").Pos(-300f, 0f).Size(200f, 200f).Rect;
        var b = scene.Canvas.Child("B").Pos(300f, 100f).Size(200f, 200f).Rect;
        var item = UiNode.Wrap(a).Child("Item").Pos(20f, 30f).Size(10f, 10f).Rect;
        Assert.Equal(new Vector2(-280f, 30f), item.CanvasPosition);
        // Keeping the place on screen means a new anchored position against B: -280 - 300 = -580
        // and 30 - 100 = -70.
        item.SetParent(b, keepScreenPosition: true);
        Assert.Equal(new Vector2(-280f, 30f), item.CanvasPosition);
        Assert.Equal(new Vector2(-580f, -70f), item.AnchoredPosition);
        // Without the flag the anchored position is carried over as it is, so the item moves on
        // screen with its new parent.
        item.SetParent(a, keepScreenPosition: false);
        Assert.Equal(new Vector2(-580f, -70f), item.AnchoredPosition);
        // A's point (620, 100) is (320, 100) on the canvas, and B's pivot at (300, 100) leaves
        // (20, 0).
        Assert.Equal(new Vector2(20f, 0f), b.FromRect(a, new Vector2(620f, 100f)));
    }

    // Reference 1280 x 720; log-blended between width and height ratios.
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.4222f)]
    [InlineData(2560, 720, 0.5f, 1.4142f)]
    [InlineData(640, 360, 0.3f, 0.5f)]
    public void Scaler_matches_width_or_height(int width, int height, float match, float expected)
    {
        using var host = new HeadlessHost();
        var scaler = new GameObject("C").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = match;
        // The blend is made on logarithms: 2560 x 720 has ratios 2 and 1, and halfway between them
        // is the square root of 2, 1.4142, not 1.5. With equal ratios the match value makes no
        // difference.
        Assert.Equal(expected, scaler.ComputeScale(width, height), 3);
    }

    [Fact]
    public void Screen_canvas_covers_the_screen_in_scaled_units()
    {
        using var scene = new UiTestScene();
        var canvas = scene.Canvas.Get<Canvas>();
        var scaler = scene.Canvas.Get<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        // Read without a step in between, so the size must already follow the new scaler settings.
        Assert.Equal(new Vector2(640f, 360f), canvas.RectTransform.Size);
        var corner = scene.Canvas.Child("Corner").Anchor(AnchorPreset.TopRight).Size(10f, 10f).Rect;
        // The centre lies 5 units in from the corner, which at a scale of 2 is 10 pixels.
        Assert.Equal(new Vector2(1280f - 10f, 720f - 10f), corner.ScreenCenter);
    }
}
