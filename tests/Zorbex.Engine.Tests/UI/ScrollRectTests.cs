/*
 * Exercises scrolling of a vertical list by normalized position, direct content moves, velocity
 * and the mouse wheel. List builds the column in a headless scene and steps one frame before
 * handing back the ScrollRect. Tests then change a value, step further frames where the reaction
 * needs them, and read the content's anchored Y. With ten rows that Y runs from 0 at the top to
 * 800 at the bottom.
 */
using System.Numerics;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 200-tall viewport over a 1000-tall column of ten rows.</summary>
    private static ScrollRect List(UiTestScene scene, MovementType movement, int rows = 10)
    {
        ScrollRect? scroll = null;
        scene.Canvas.ScrollList("List", vertical: true, spacing: 0f, content =>
        {
            // Without padding or spacing the content is exactly rows times 100 tall, so ten rows
            // leave 1000 - 200 = 800 units of travel, the figure the tests rely on.
            content.Get<VerticalLayoutGroup>().Padding = default;
            for (var i = 0; i < rows; i++) content.Panel("Row" + i, r => r.Height(100f).Color(Color.White));
        }, s => { s.Size(300f, 200f); scroll = s.Get<ScrollRect>(); });
        scroll!.MovementType = movement;
        // A frame must run first so that the layout gives content and viewport their sizes; the
        // scroll range depends on both.
        scene.Step();
        return scroll;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0.25f, 600f)]
    public void Vertical_normalized_position_one_is_the_top(float normalized, float contentY)
    {
        using var scene = new UiTestScene();
        var scroll = List(scene, MovementType.Clamped);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = normalized;
        // Y is (1 - normalized) * 800, so 0.25 gives 600: the normalized value falls as the
        // content moves up.
        Assert.Equal(contentY, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    // A content moved by code past its ends: clamped lists snap back within the frame, elastic ones ease back.
    [Theory]
    [InlineData(MovementType.Clamped, -300f, 0f)]
    [InlineData(MovementType.Clamped, 2000f, 800f)]
    [InlineData(MovementType.Elastic, -300f, 0f)]
    [InlineData(MovementType.Elastic, 2000f, 800f)]
    [InlineData(MovementType.Unrestricted, 2000f, 2000f)]
    public void Content_returns_within_its_bounds(MovementType movement, float setY, float settledY)
    {
        using var scene = new UiTestScene();
        var scroll = List(scene, movement);
        scroll.Content!.AnchoredPosition = new Vector2(0f, setY);
        // Elastic content needs a run of frames to ease back, while the other modes must already
        // be settled after one.
        scene.Step(movement == MovementType.Elastic ? 30 : 1);
        Assert.Equal(settledY, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Content_smaller_than_the_view_stays_at_the_top()
    {
        using var scene = new UiTestScene();
        var scroll = List(scene, MovementType.Clamped, rows: 1);
        // One row is 100 tall in a 200 view, so there is no travel and even a request for the
        // bottom must leave Y at 0.
        scroll.VerticalNormalizedPosition = 0f;
        scene.Step();
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Velocity_carries_the_content_and_dies_away()
    {
        using var scene = new UiTestScene();
        var scroll = List(scene, MovementType.Clamped);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        scroll.Velocity = new Vector2(0f, 600f);
        scene.Step(10);
        var moved = scroll.Content!.AnchoredPosition.Y;
        // The bounds are loose because the distance depends on how quickly the velocity decays;
        // the upper one stays below the 800 end, so clamping cannot be what stopped it.
        Assert.InRange(moved, 50f, 600f);
        Assert.NotEmpty(changes);
        scene.Step(600);
        // Velocity must reach exact zero rather than a tiny remainder, otherwise the exact resting
        // comparison below could fail through slow drift.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var resting = scroll.Content.AnchoredPosition.Y;
        scene.Step(5);
        Assert.Equal(resting, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Mouse_wheel_scrolls_and_clamped_lists_stop_at_the_end()
    {
        using var scene = new UiTestScene();
        var scroll = List(scene, MovementType.Clamped);
        // The pointer has to be over the list for the wheel to reach it; canvas point (0, 0) is
        // the screen centre.
        scene.Input.MouseMove(UiTestScene.At(0f, 0f));
        scene.Input.MouseScroll(new Vector2(0f, -3f));
        scene.Step();
        // A negative wheel step moves towards the end at 20 units a step, so -3 gives 60. The
        // later -100 would add 2000 and is cut to 800.
        Assert.Equal(60f, scroll.Content!.AnchoredPosition.Y, 2);
        scene.Input.MouseScroll(new Vector2(0f, -100f));
        scene.Step();
        Assert.Equal(800f, scroll.Content.AnchoredPosition.Y, 2);
    }
}
