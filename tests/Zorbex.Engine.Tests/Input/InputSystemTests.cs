/*
 * Exercises InputSystem by feeding it raw events and stepping a headless host frame by frame. An
 * event sent between steps shows in the state read after the next Step, so the tests follow the
 * pattern of event, Step, assert. One-frame facts such as key down, key up, typed text and an
 * ended touch must be gone one Step later. State is read either from the system or through the
 * static Input class, which has to be written with its namespace because this namespace also ends
 * in Input.
 */
using System.Numerics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Input;

namespace Zorbex.Engine.Tests.Input;

public sealed class InputSystemTests
{
    [Fact]
    public void Keys_are_pressed_held_and_released_across_frames()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.KeyDown(KeyCode.Space);
        host.Step();
        Assert.True(Zorbex.Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Zorbex.Engine.Input.Input.GetKey(KeyCode.Space));
        // A second step with no new event separates the two queries: GetKeyDown lasts one frame,
        // GetKey until the release.
        host.Step();
        Assert.False(Zorbex.Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Zorbex.Engine.Input.Input.GetKey(KeyCode.Space));
        input.KeyUp(KeyCode.Space);
        host.Step();
        Assert.True(Zorbex.Engine.Input.Input.GetKeyUp(KeyCode.Space));
        Assert.False(Zorbex.Engine.Input.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void A_tap_within_one_frame_is_seen_as_pressed_and_released()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.TapKey(KeyCode.Escape);
        host.Step();
        Assert.True(Zorbex.Engine.Input.Input.BackPressed);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        // Press and release fall in the same frame, so both edges are reported though the key
        // never counts as held.
        Assert.False(input.GetKey(KeyCode.Escape));
        host.Step();
        Assert.False(Zorbex.Engine.Input.Input.BackPressed);
    }

    // Keys held → raw axes.
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("LeftArrow", -1f, 0f)]
    [InlineData("W,RightArrow", 1f, 1f)]
    [InlineData("A,D", 0f, 0f)]
    [InlineData("S,DownArrow", 0f, -1f)]
    public void Axes_come_from_wasd_and_the_arrows(string keys, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        // Dropping empty entries makes "" mean no keys; otherwise Enum.Parse would throw on the
        // empty string.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) input.KeyDown(Enum.Parse<KeyCode>(k));
        host.Step();
        // Opposite keys cancel (A and D give 0), and two keys for the same direction still give 1,
        // not 2: S with DownArrow is -1.
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"));
        // The smoothed axis needs several frames to catch up with the raw one, so it is compared
        // only after 30 more.
        host.RunFrames(30);
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetAxis("Nonexistent"));
    }

    [Theory]
    [InlineData(0.1f, 0f, "", 0f)]          // inside the dead zone
    [InlineData(0.6f, 0.6f, "", 0.6f)]      // used as it comes
    [InlineData(0.6f, 0.6f, "A", -1f)]      // keys win
    public void Gamepad_stick_drives_the_axes_when_no_key_does(float x, float y, string key, float horizontal)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.GamepadStick(new Vector2(x, y));
        if (key.Length > 0) input.KeyDown(Enum.Parse<KeyCode>(key));
        host.Step();
        // Outside the dead zone the stick value is not rescaled: 0.6 stays 0.6, while 0.1 reads as
        // 0. A held key replaces the stick instead of adding to it, so A gives -1 and not -0.4.
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"), 3);
        // The stick reaches the smoothed axis in a single step. With a key held the axis would
        // still be easing, so that case is left out.
        if (key.Length == 0) Assert.Equal(horizontal, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Smoothed_axis_eases_in()
    {
        using var host = new HeadlessHost(0.05f);
        var input = host.Runtime.GetSystem<InputSystem>();
        input.KeyDown(KeyCode.D);
        host.Step();
        // One step of 0.05 moves the axis by 0.15, a rate of 3 per unit of time. At that pace the
        // remaining 0.85 takes six more steps, so the ten below are enough, and the axis must stop
        // at 1.
        Assert.Equal(0.15f, input.GetAxis("Horizontal"), 3);
        host.RunFrames(10);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Touches_have_phases_and_per_frame_deltas()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.TouchDown(5, new Vector2(10f, 10f));
        host.Step();
        var t = Assert.Single(input.Touches);
        // A new touch has no delta, even though it lands at (10, 10).
        Assert.Equal((5, TouchPhase.Began, Vector2.Zero), (t.FingerId, t.Phase, t.DeltaPosition));

        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.Touches[0].Phase);

        input.TouchMove(5, new Vector2(15f, 30f));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.Touches[0].Phase);
        // The delta is measured from the previous frame's position, (15, 30) - (10, 10), while
        // StartPosition stays where the finger landed.
        Assert.Equal(new Vector2(5f, 20f), input.Touches[0].DeltaPosition);
        Assert.Equal(new Vector2(10f, 10f), input.Touches[0].StartPosition);

        input.TouchUp(5, new Vector2(15f, 30f));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
        // An ended touch is listed for one frame and then dropped.
        host.Step();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void A_touch_down_and_up_within_one_frame_begins_then_ends()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.TouchDown(1, new Vector2(5f, 5f));
        input.TouchUp(1, new Vector2(6f, 5f));
        host.Step();
        // The release is held back a frame, so a quick tap still shows Began and then Ended, the
        // latter at the position given to TouchUp.
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);
        host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(6f, 5f)), (input.Touches[0].Phase, input.Touches[0].Position));
        host.Step();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Mouse_left_button_is_touch_zero()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        // The move comes before the press so that the touch starts at (100, 50); the later move to
        // 120 then gives a delta of 20 for both touch and mouse.
        input.MouseMove(new Vector2(100f, 50f));
        input.MouseButton(0, true);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        var t = Assert.Single(input.Touches);
        Assert.Equal(InputSystem.MouseFingerId, t.FingerId);
        input.MouseMove(new Vector2(120f, 50f));
        host.Step();
        Assert.Equal(new Vector2(20f, 0f), input.Touches[0].DeltaPosition);
        Assert.Equal(new Vector2(20f, 0f), input.MouseDelta);
        input.MouseButton(0, false);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
    }

    [Fact]
    public void Losing_focus_releases_everything()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.KeyDown(KeyCode.W);
        input.TouchDown(2, Vector2.One);
        host.Step();
        // The key gets a normal key-up edge, but the touch ends as Canceled rather than Ended, so
        // code can tell an interruption from a lifted finger.
        input.ReleaseAll();
        host.Step();
        Assert.False(input.GetKey(KeyCode.W));
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.Equal(TouchPhase.Canceled, input.Touches[0].Phase);
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.GetSystem<InputSystem>();
        input.TypeText("ğü");
        input.TypeText("я");
        host.Step();
        // Text typed in several calls before one step is joined in call order.
        Assert.Equal("ğüя", Zorbex.Engine.Input.Input.InputString);
        host.Step();
        Assert.Equal("", Zorbex.Engine.Input.Input.InputString);
    }
}
