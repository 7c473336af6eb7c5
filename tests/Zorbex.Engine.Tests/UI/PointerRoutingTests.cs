/*
 * Checks which control receives a mouse, touch or key-driven press, and what it reports until the
 * press ends. Tests place controls at known offsets from the screen centre, step once for layout,
 * then queue input and step to have it routed. Handlers write to logs, counters or a set of held
 * names, which the asserts compare with the expected sequence. Several tests queue a press and
 * release together or step twice, because the order of input within a frame and the frame of
 * release are part of what is checked.
 */
using System.Numerics;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The ways to cover the "Under" button: siblings and canvases compete by drawing order, groups
    /// by their flags, and the last two by still catching the tap without acting on it.
    /// </summary>
    public enum Cover { None, LaterSibling, HigherCanvas, PassThroughGroup, LockedGroup, DisabledButton, InvisibleBlocker }

    // Button "Under" at the centre; something may be put over it. Which button gets the click?
    [Theory]
    [InlineData(Cover.None, "Under")]
    [InlineData(Cover.LaterSibling, "Over")]
    [InlineData(Cover.HigherCanvas, "Over")]
    [InlineData(Cover.PassThroughGroup, "Under")]   // canvas group that does not block
    [InlineData(Cover.LockedGroup, "")]             // not interactable, still blocks
    [InlineData(Cover.DisabledButton, "")]          // a disabled button catches the tap and ignores it
    [InlineData(Cover.InvisibleBlocker, "")]        // a transparent image still blocks
    public void Top_most_target_takes_the_click(Cover cover, string expected)
    {
        using var scene = new UiTestScene();
        var clicked = new List<string>();
        // Larger than the 100 x 50 "Over" button, and both are centred, so a tap at the centre
        // lies inside the two of them.
        scene.Canvas.Button("Under", "", () => clicked.Add("Under"), b => b.Size(200f, 100f));
        switch (cover)
        {
            case Cover.LaterSibling:
                scene.Canvas.Button("Over", "", () => clicked.Add("Over"), b => b.Size(100f, 50f));
                break;
            case Cover.HigherCanvas:
                // Made first but sorted above.
                var top = UiNode.Canvas("Top", sortingOrder: 5);
                // Constant pixel size keeps this second canvas at one unit per pixel, whatever a
                // new canvas would scale by.
                top.Get<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
                top.Button("Over", "", () => clicked.Add("Over"), b => b.Size(100f, 50f));
                // Set below the other canvas's 5, so that sorting order and not creation order has
                // to decide.
                scene.Canvas.Get<Canvas>().SortingOrder = 1;
                break;
            case Cover.PassThroughGroup:
                // The flag on the group covers its descendants: the tap passes through both the
                // full-screen panel and the button inside it.
                scene.Canvas.Panel("Overlay", o => o.Fill().Group(blocksRaycasts: false)
                    .Button("Over", "", () => clicked.Add("Over"), b => b.Size(100f, 50f)));
                break;
            case Cover.LockedGroup:
                // Here the button is hit but may not act, and the tap does not fall through to
                // "Under".
                scene.Canvas.Panel("Overlay", o => o.Fill().Group(alpha: 0.5f, interactable: false)
                    .Button("Over", "", () => clicked.Add("Over"), b => b.Size(100f, 50f)));
                break;
            case Cover.DisabledButton:
                scene.Canvas.Button("Over", "", () => clicked.Add("Over"), b => { b.Size(100f, 50f); b.Get<Button>().Interactable = false; });
                break;
            case Cover.InvisibleBlocker:
                // Fills the canvas and has no handler; zero alpha does not take it out of the hit
                // test.
                scene.Canvas.Image("Blocker", Color.Clear, i => i.Fill());
                break;
        }
        scene.Step();
        scene.Click(UiTestScene.At(0f, 0f));
        // Joining the names also catches a double delivery: two handlers would give "Under,Over",
        // and none gives an empty string.
        Assert.Equal(expected, string.Join(",", clicked));
    }

    [Fact]
    public void Pointer_events_arrive_in_order_and_a_release_elsewhere_is_no_click()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        scene.Canvas.Button("B", "", () => log.Add("click"), b => b.Size(100f, 100f));
        var button = scene.Canvas.Transform.Find("B")!.GameObject.GetComponent<Button>()!;
        button.OnDown.AddListener(() => log.Add("down"));
        button.OnUp.AddListener(() => log.Add("up"));
        scene.Step();

        scene.Click(UiTestScene.At(0f, 0f));
        // Up comes before click.
        Assert.Equal(["down", "up", "click"], log);

        log.Clear();
        scene.Input.MouseMove(UiTestScene.At(0f, 0f));
        scene.Input.MouseButton(0, true);
        scene.Step();
        Assert.True(button.IsPressed);
        // The move and the release are handled in the same step. The pointer is at 300 by then and
        // the button ends at 50, so it gets its up but no click.
        scene.Input.MouseMove(UiTestScene.At(300f, 0f));
        scene.Input.MouseButton(0, false);
        scene.Step();
        Assert.Equal(["down", "up"], log);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    public void A_held_button_lets_go_when_switched_off_or_hidden(string how)
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        scene.Canvas.Button("Fire", "", null, b => b.Size(100f, 100f));
        var fire = scene.Canvas.Transform.Find("Fire")!.GameObject.GetComponent<Button>()!;
        fire.OnDown.AddListener(() => log.Add("down"));
        fire.OnUp.AddListener(() => log.Add("up"));
        scene.Step();
        scene.Input.TouchDown(1, UiTestScene.At(0f, 0f));
        scene.Step();
        // No step follows before the assert: the button must raise up from within the change
        // itself.
        if (how == "disable") fire.Interactable = false; else fire.GameObject.SetActive(false);
        Assert.Equal(["down", "up"], log);
        // The finger lifts only now, and the button that already let go must not report a second
        // up.
        scene.Input.TouchUp(1, UiTestScene.At(0f, 0f));
        scene.Step(2);
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void A_click_within_one_frame_still_clicks()
    {
        using var scene = new UiTestScene();
        var clicks = 0;
        scene.Canvas.Button("B", "", () => clicks++, b => b.Size(100f, 100f));
        scene.Step();
        scene.Input.MouseMove(UiTestScene.At(0f, 0f));
        // Press and release are both queued before one step, so neither may be lost or merged
        // away.
        scene.Input.MouseButton(0, true);
        scene.Input.MouseButton(0, false);
        scene.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        using var scene = new UiTestScene();
        var held = new HashSet<string>();
        // Each button gets its own listeners with its own captured name, and the set shows who is
        // held at a given moment.
        foreach (var (name, x) in new[] { ("Fire", 300f), ("Jump", -300f) })
        {
            scene.Canvas.Button(name, "", null, b => b.Pos(x, 0f).Size(100f, 100f));
            var button = scene.Canvas.Transform.Find(name)!.GameObject.GetComponent<Button>()!;
            button.OnDown.AddListener(() => held.Add(name));
            button.OnUp.AddListener(() => held.Remove(name));
        }
        scene.Step();
        scene.Input.TouchDown(1, UiTestScene.At(300f, 0f));
        scene.Step();
        // A second touch id makes this a separate pointer, so the press of finger 1 goes on.
        scene.Input.TouchDown(2, UiTestScene.At(-300f, 10f));
        scene.Step();
        Assert.Equal(new HashSet<string> { "Fire", "Jump" }, held);
        // Lifting finger 1 must free "Fire" alone.
        scene.Input.TouchUp(1, UiTestScene.At(300f, 0f));
        scene.Step();
        Assert.Equal(new HashSet<string> { "Jump" }, held);
    }

    [Fact]
    public void A_key_finger_presses_the_control_under_its_point()
    {
        using var scene = new UiTestScene();
        var fired = 0;
        scene.Canvas.Button("Fire", "", null, b => b.Pos(300f, 0f).Size(100f, 100f));
        var fire = scene.Canvas.Transform.Find("Fire")!.GameObject.GetComponent<Button>()!;
        fire.OnDown.AddListener(() => fired++);
        // The key acts as a finger at the point this function returns, here the centre of the
        // button, so the press goes through the normal hit test.
        scene.Input.AddKeyFinger(Engine.Input.KeyCode.Space, () => fire.GetComponent<RectTransform>()!.ScreenCenter);
        scene.Step();
        scene.Input.KeyDown(Engine.Input.KeyCode.Space);
        scene.Step();
        Assert.Equal(1, fired);
        Assert.True(fire.IsPressed);
        scene.Input.KeyUp(Engine.Input.KeyCode.Space);
        scene.Step();
        Assert.False(fire.IsPressed);
        // Down and up fall between two steps, yet the press must count, making two in all; the
        // second step leaves time for the release to arrive.
        scene.Input.TapKey(Engine.Input.KeyCode.Space);
        scene.Step(2);
        Assert.Equal(2, fired);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_row_it_started_on()
    {
        using var scene = new UiTestScene();
        var clicks = 0;
        ScrollRect? scroll = null;
        // Ten rows of 50 make 500 of content in a view 200 high, so there is room to scroll.
        scene.Canvas.ScrollList("List", vertical: true, spacing: 0f, content =>
        {
            for (var i = 0; i < 10; i++) content.Button("Row" + i, "", () => clicks++, b => b.Height(50f));
        }, s => { s.Size(200f, 200f); scroll = s.Get<ScrollRect>(); });
        scene.Step();
        scene.Input.MouseMove(UiTestScene.At(0f, 0f));
        scene.Input.MouseButton(0, true);
        scene.Step();
        // Moves in steps of 10 with a frame for each, so the list sees a continuous drag of 60 and
        // not one jump.
        for (var y = 10f; y <= 60f; y += 10f)
        {
            scene.Input.MouseMove(UiTestScene.At(0f, y));
            scene.Step();
        }
        scene.Input.MouseButton(0, false);
        scene.Step();
        // Each row has the same counting handler, so zero covers both the row pressed first and
        // the one under the pointer at release.
        Assert.Equal(0, clicks);
        Assert.True(scroll!.VerticalNormalizedPosition < 1f, "the list moved up");
    }

    [Fact]
    public void Joystick_reads_the_finger_as_axes_and_recentres_on_release()
    {
        using var scene = new UiTestScene();
        Joystick? stick = null;
        scene.Canvas.Panel("Pad", p => p.Fill().Joystick("joystick", j =>
        {
            // Configured in the builder callback, so the settings are in place before the first
            // step.
            stick = j.Get<Joystick>();
            stick.IsDynamic = false;
            stick.TouchArea = JoystickTouchArea.Medium;
        }));
        scene.Step();
        Assert.Same(stick, Joystick.Find("joystick"));
        // Pressing at the exact centre of the base makes the later horizontal offset the whole
        // input.
        var centre = stick!.GetComponent<RectTransform>()!.Transform.Find("Base")!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        scene.Input.TouchDown(3, centre);
        scene.Step();
        // Far beyond the stick's reach, so the axes must be capped: 1 across, 0 up and a distance
        // of 1.
        scene.Input.TouchMove(3, centre + new Vector2(1000f, 0f));
        scene.Step(2);
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        Assert.Equal(1f, stick.Distance, 3);
        // Ending the touch resets the stick, and the distance must be exactly 0, with no
        // tolerance.
        scene.Input.TouchUp(3, centre);
        scene.Step(2);
        Assert.Equal(0f, stick.Distance);
    }
}
