using System.Numerics;
using System.Text;
using Raylib_cs;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.Raylib.Input;

/// <summary>
/// Feeds the window's keyboard, mouse and typed text into the engine's input model before each
/// frame, with the first gamepad's left stick. Screen y is flipped so that input, like the UI, counts from the bottom-left corner. The
/// mouse's left button is finger 0; a desktop window reports no further fingers.
/// </summary>
public sealed class RaylibInputHook : IHostHook
{
    private readonly StringBuilder _typed = new();
    private bool _focused = true;
    private Vector2 _lastMouse = new(float.NaN);
    private Vector2 _lastStick;

    /// <summary>Engine keys and the window's keys they are read from.</summary>
    internal static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // Keys whose auto-repeat counts as presses (editing and list navigation).
    private static readonly HashSet<KeyCode> s_repeating =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        for (var i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    public void BeforeFrame(Runtime runtime)
    {
        var input = runtime.GetSystem<InputSystem>();
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        if (_focused && !focused) input.ReleaseAll();
        _focused = focused;

        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rl)) input.KeyDown(key);
            else if (s_repeating.Contains(key) && Raylib_cs.Raylib.IsKeyPressedRepeat(rl)) input.KeyRepeat(key);
            if (Raylib_cs.Raylib.IsKeyReleased(rl)) input.KeyUp(key);
        }

        _typed.Clear();
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c > 0; c = Raylib_cs.Raylib.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) input.TypeText(_typed.ToString());

        var m = Raylib_cs.Raylib.GetMousePosition();
        var mouse = new Vector2(m.X, Screen.Height - m.Y);
        if (mouse != _lastMouse) { input.MouseMove(mouse); _lastMouse = mouse; }
        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (Raylib_cs.Raylib.IsMouseButtonPressed(button)) input.MouseButton(b, true);
            if (Raylib_cs.Raylib.IsMouseButtonReleased(button)) input.MouseButton(b, false);
        }
        var stick = Raylib_cs.Raylib.IsGamepadAvailable(0)
            ? new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        if (stick != _lastStick) { input.GamepadStick(stick); _lastStick = stick; }

        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.MouseScroll(wheel);
    }

    public void Shutdown() { }
}
