/*
 * Drives simulated mouse input through a headless-style UI scene and checks the events that come
 * out: hover and drag callbacks, selection, clicks raised from code and taps on a world-space
 * canvas. Each test builds its controls on the scene's canvas, steps once so that they are laid
 * out, then queues input and steps again to have it handled. Results are gathered in lists or
 * counters that the listeners fill, so the asserts check order and number of events as well as
 * final state.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class EventTests
{
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// The horizontal delta goes into the log so that the test can tell which mouse movement
        /// each drag event covers.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add("drag " + e.Delta.X);
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void Hover_enters_and_exits_and_drags_past_the_threshold()
    {
        using var scene = new UiTestScene();
        Recorder? rec = null;
        scene.Canvas.Image("Pad", Color.White, i => { i.Size(200f, 200f); rec = i.GameObject.AddComponent<Recorder>(); });
        scene.Step();
        scene.Input.MouseMove(UiTestScene.At(0f, 0f));
        scene.Step();
        scene.Input.MouseButton(0, true);
        scene.Step();
        scene.Input.MouseMove(UiTestScene.At(5f, 0f));   // under the threshold
        scene.Step();
        // The pointer goes from 5 to 20, which starts the drag: begin and the first drag arrive in
        // this one step, and the delta is 20 - 5 = 15, without the 5 already travelled.
        scene.Input.MouseMove(UiTestScene.At(20f, 0f));
        scene.Step();
        scene.Input.MouseMove(UiTestScene.At(30f, 0f));
        scene.Step();
        scene.Input.MouseButton(0, false);
        scene.Step();
        // The pad reaches 100 from the centre, so the release at 30 ended the drag while still
        // hovering and exit comes only with this move.
        scene.Input.MouseMove(UiTestScene.At(500f, 0f));
        scene.Step();
        Assert.Equal(["enter", "begin", "drag 15", "drag 10", "end", "exit"], rec!.Log);
    }

    [Fact]
    public void Tapping_a_control_selects_it_and_tapping_elsewhere_deselects()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        scene.Canvas.Button("B", "", null, b => b.Size(100f, 100f));
        var button = scene.Canvas.Transform.Find("B")!.GameObject.GetComponent<Button>()!;
        button.OnSelected.AddListener(() => log.Add("select"));
        button.OnDeselected.AddListener(() => log.Add("deselect"));
        scene.Step();
        // The button spans 50 either way from the centre, so this tap hits it and the one at 400
        // lands on empty canvas.
        scene.Click(UiTestScene.At(0f, 0f));
        Assert.True(button.IsSelected);
        scene.Click(UiTestScene.At(400f, 0f));
        Assert.False(button.IsSelected);
        Assert.Equal(["select", "deselect"], log);
    }

    [Fact]
    public void Click_from_code_respects_interactable_and_groups()
    {
        using var scene = new UiTestScene();
        var clicks = 0;
        scene.Canvas.Panel("Group", g => g.Group().Button("B", "", () => clicks++));
        var button = scene.Canvas.Transform.Find("Group/B")!.GameObject.GetComponent<Button>()!;
        button.Click();
        button.OnClick.AddListener(() => clicks++);   // the same action twice is allowed
        // The first click ran one handler and this one runs two, hence 1 + 2 = 3.
        button.Click();
        Assert.Equal(3, clicks);
        // The group is switched off, not the button, so the unchanged count shows that a click
        // from code also asks the parent group.
        scene.Canvas.Transform.Find("Group")!.GameObject.GetComponent<CanvasGroup>()!.Interactable = false;
        button.Click();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void World_canvas_sits_where_the_projector_puts_it_and_takes_taps()
    {
        using var scene = new UiTestScene();
        scene.Ui.WorldProjector = (Vector3 world, out Vector2 screen, out float ppu) =>
        {
            screen = new Vector2(100f + world.X * 10f, 100f + world.Y * 10f);
            ppu = 10f;
            return world.Z >= 0f;
        };
        var clicks = 0;
        var tag = UiNode.WorldCanvas("Tag", new Vector2(200f, 100f), 0.01f)
            .Button("Hit", "", () => clicks++, b => b.Fill());
        tag.GameObject.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Step();
        // 200 x 100 units at 0.01 m each and 10 px a metre: 20 x 10 pixels around (200, 100).
        scene.Click(new Vector2(205f, 103f));
        Assert.Equal(1, clicks);
        // The tag covers x from 190 to 210, so 215 misses it.
        scene.Click(new Vector2(215f, 103f));
        Assert.Equal(1, clicks);

        // A screen canvas over the same spot takes the tap first, though its order is lower.
        scene.Canvas.Get<Canvas>().SortingOrder = -5;
        tag.Get<Canvas>().SortingOrder = 5;
        var screenClicks = 0;
        // Covers 190 to 230 across and 90 to 130 up, which includes the tap at (205, 103).
        scene.Canvas.Button("Over", "", () => screenClicks++, b => b.Anchor(AnchorPreset.BottomLeft).Pos(190f, 90f).Size(40f, 40f));
        scene.Step();
        scene.Click(new Vector2(205f, 103f));
        Assert.Equal((1, 1), (clicks, screenClicks));
        Assert.True(scene.Ui.Canvases[0].RenderMode == RenderMode.WorldSpace, "world canvases draw first");
        // With the button gone, nothing on the screen canvas can swallow the last tap, so only the
        // hidden tag explains an unchanged count.
        EngineObject.Destroy(scene.Canvas.Transform.Find("Over")!.GameObject);

        tag.GameObject.Transform.Position = new Vector3(10f, 0f, -1f);  // behind the viewer
        scene.Step();
        Assert.False(tag.Get<Canvas>().IsVisible);
        scene.Click(new Vector2(205f, 103f));
        Assert.Equal(1, clicks);
    }
}
