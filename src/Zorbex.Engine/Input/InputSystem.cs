using System.Numerics;
using System.Text;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Input;

/// <summary>
/// The input model of one runtime. Hosts (the window, or a test) push raw events at any time on the
/// game thread; at the start of each frame (<see cref="BeforeFrame"/>) the queued events become that
/// frame's state: keys held, pressed and released, mouse, touches with phases and deltas, typed text.
/// The mouse is touch 0 while its left button is held; key fingers (<see cref="AddKeyFinger"/>) let a
/// key stand in for another finger.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Id of the touch that the left mouse button makes.</summary>
    public const int MouseFingerId = 0;

    /// <summary>Key fingers get ids from here up, clear of real touch ids.</summary>
    public const int KeyFingerBase = 100;

    private const int KeyCount = (int)KeyCode.KeypadEnter + 1;

    private readonly Queue<RawEvent> _queue = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly StringBuilder _typed = new();
    private readonly List<FingerState> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly List<KeyFinger> _keyFingers = new();
    private Vector2 _mouse;
    private Vector2 _previousMouse;
    private Vector2 _stick;
    private float _horizontal;
    private float _vertical;

    public override int Order => -1000;

    // ---- What hosts and tests push ---------------------------------------------------------------

    public void KeyDown(KeyCode key) => _queue.Enqueue(new RawEvent(RawKind.KeyDown, (int)key, default));

    public void KeyUp(KeyCode key) => _queue.Enqueue(new RawEvent(RawKind.KeyUp, (int)key, default));

    /// <summary>A held key's auto-repeat: counts as pressed this frame without a release.</summary>
    public void KeyRepeat(KeyCode key) => _queue.Enqueue(new RawEvent(RawKind.KeyRepeat, (int)key, default));

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Characters typed (already shifted and composed by the host).</summary>
    public void TypeText(string text) => _queue.Enqueue(new RawEvent(RawKind.Text, 0, default, text));

    /// <summary>The mouse moved to a screen point (pixels, origin bottom-left, y up).</summary>
    public void MouseMove(Vector2 position) => _queue.Enqueue(new RawEvent(RawKind.MouseMove, 0, position));

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) went down or up.</summary>
    public void MouseButton(int button, bool down) =>
        _queue.Enqueue(new RawEvent(down ? RawKind.MouseDown : RawKind.MouseUp, button, default));

    public void MouseScroll(Vector2 delta) => _queue.Enqueue(new RawEvent(RawKind.Scroll, 0, delta));

    public void TouchDown(int fingerId, Vector2 position) => _queue.Enqueue(new RawEvent(RawKind.TouchDown, fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => _queue.Enqueue(new RawEvent(RawKind.TouchMove, fingerId, position));

    public void TouchUp(int fingerId, Vector2 position) => _queue.Enqueue(new RawEvent(RawKind.TouchUp, fingerId, position));

    /// <summary>The first gamepad's left stick (-1..1, y up); it drives the axes when no key does.</summary>
    public void GamepadStick(Vector2 stick) => _queue.Enqueue(new RawEvent(RawKind.Gamepad, 0, stick));

    /// <summary>Ends every key, button and finger at once (the window lost focus).</summary>
    public void ReleaseAll() => _queue.Enqueue(new RawEvent(RawKind.ReleaseAll, 0, default));

    /// <summary>
    /// While <paramref name="key"/> is held, a finger rests on the screen point <paramref name="where"/>
    /// gives at that moment: a keyboard player can hold a fire button while the mouse drives the stick.
    /// Returns the finger's id.
    /// </summary>
    public int AddKeyFinger(KeyCode key, Func<Vector2> where)
    {
        var id = KeyFingerBase + _keyFingers.Count;
        _keyFingers.Add(new KeyFinger(key, where, id));
        return id;
    }

    public void ClearKeyFingers() => _keyFingers.Clear();

    // ---- The frame's state -----------------------------------------------------------------------

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < KeyCount; i++) if (_held[i]) return true;
            return _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
        }
    }

    public Vector2 MousePosition => _mouse;

    public Vector2 MouseDelta => _mouse - _previousMouse;

    public Vector2 MouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < 3 && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _mouseUp[button];

    /// <summary>Text typed this frame, in order.</summary>
    public string InputString { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Axis "Horizontal" or "Vertical" (WASD and arrows, or a gamepad stick), eased toward the keys at 3 units a second.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => 0f,
    };

    /// <summary>The axis straight from the keys (-1, 0 or 1), else from the gamepad's stick.</summary>
    public float GetAxisRaw(string axis)
    {
        var keys = axis switch
        {
            "Horizontal" => RawAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
            "Vertical" => RawAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
            _ => 0f,
        };
        if (keys != 0f) return keys;
        var stick = axis switch { "Horizontal" => _stick.X, "Vertical" => _stick.Y, _ => 0f };
        // A worn stick rests a little off centre.
        return MathF.Abs(stick) < 0.15f ? 0f : Math.Clamp(stick, -1f, 1f);
    }

    // ---- Frame start -----------------------------------------------------------------------------

    public override void BeforeFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _typed.Clear();
        _previousMouse = _mouse;
        MouseScrollDelta = Vector2.Zero;

        // Fingers lifted last frame are gone; a tap that began and ended within one frame ends now;
        // the rest start the frame still.
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _fingers.RemoveAt(i); continue; }
            f.FramePosition = f.Position;
            if (f.PendingUp)
            {
                f.PendingUp = false;
                f.Position = f.UpPosition;
                f.Phase = TouchPhase.Ended;
                continue;
            }
            f.Phase = TouchPhase.Stationary;
        }

        while (_queue.Count > 0) Apply(_queue.Dequeue());
        UpdateMouseFinger();
        UpdateKeyFingers();

        _touches.Clear();
        foreach (var f in _fingers)
        {
            var phase = f.Phase == TouchPhase.Stationary && f.Position != f.FramePosition ? TouchPhase.Moved : f.Phase;
            var delta = f.Phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.FramePosition;
            _touches.Add(new Touch(f.Id, f.Position, delta, phase) { StartPosition = f.Start });
        }
        InputString = _typed.Length == 0 ? "" : _typed.ToString();

        var dt = Runtime.Current.UnscaledDeltaTime;
        _horizontal = EaseAxis(_horizontal, GetAxisRaw("Horizontal"), dt);
        _vertical = EaseAxis(_vertical, GetAxisRaw("Vertical"), dt);
    }

    private void Apply(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.KeyDown:
                if ((uint)e.Code >= KeyCount || e.Code == 0) return;
                if (!_held[e.Code]) _down[e.Code] = true;
                _held[e.Code] = true;
                break;
            case RawKind.KeyRepeat:
                if ((uint)e.Code >= KeyCount || e.Code == 0) return;
                if (_held[e.Code]) _down[e.Code] = true;
                break;
            case RawKind.KeyUp:
                if ((uint)e.Code >= KeyCount || e.Code == 0) return;
                if (_held[e.Code]) _up[e.Code] = true;
                _held[e.Code] = false;
                break;
            case RawKind.Text:
                _typed.Append(e.Text);
                break;
            case RawKind.MouseMove:
                _mouse = e.Position;
                break;
            case RawKind.MouseDown:
                if ((uint)e.Code >= 3) return;
                if (!_mouseHeld[e.Code]) _mouseDown[e.Code] = true;
                _mouseHeld[e.Code] = true;
                if (e.Code == 0) FingerDown(MouseFingerId, _mouse);
                break;
            case RawKind.MouseUp:
                if ((uint)e.Code >= 3) return;
                if (_mouseHeld[e.Code]) _mouseUp[e.Code] = true;
                _mouseHeld[e.Code] = false;
                if (e.Code == 0) FingerUp(MouseFingerId, _mouse);
                break;
            case RawKind.Gamepad:
                _stick = e.Position;
                break;
            case RawKind.Scroll:
                MouseScrollDelta += e.Position;
                break;
            case RawKind.TouchDown:
                FingerDown(e.Code, e.Position);
                break;
            case RawKind.TouchMove:
                var moving = Find(e.Code);
                if (moving is not null && moving.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) moving.Position = e.Position;
                break;
            case RawKind.TouchUp:
                FingerUp(e.Code, e.Position);
                break;
            case RawKind.ReleaseAll:
                for (var i = 1; i < KeyCount; i++)
                {
                    if (_held[i]) _up[i] = true;
                    _held[i] = false;
                }
                for (var b = 0; b < 3; b++)
                {
                    if (_mouseHeld[b]) _mouseUp[b] = true;
                    _mouseHeld[b] = false;
                }
                foreach (var f in _fingers) f.Phase = TouchPhase.Canceled;
                break;
        }
    }

    private void UpdateMouseFinger()
    {
        var f = Find(MouseFingerId);
        if (f is not null && f.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) f.Position = _mouse;
    }

    private void UpdateKeyFingers()
    {
        foreach (var k in _keyFingers)
        {
            var f = Find(k.Id);
            var live = f is not null && f.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && !f.PendingUp;
            var key = (int)k.Key;
            if (_held[key] && !live) FingerDown(k.Id, k.Where());
            else if (!_held[key] && live) FingerUp(k.Id, f!.Position);
            else if (!_held[key] && !live && _down[key])
            {
                // Tapped within one frame.
                var at = k.Where();
                FingerDown(k.Id, at);
                FingerUp(k.Id, at);
            }
        }
    }

    private void FingerDown(int id, Vector2 position)
    {
        var f = Find(id);
        if (f is not null && f.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        if (f is not null) _fingers.Remove(f);
        _fingers.Add(new FingerState { Id = id, Position = position, FramePosition = position, Start = position, Phase = TouchPhase.Began });
    }

    private void FingerUp(int id, Vector2 position)
    {
        var f = Find(id);
        if (f is null || f.Phase is TouchPhase.Ended or TouchPhase.Canceled || f.PendingUp) return;
        if (f.Phase == TouchPhase.Began)
        {
            // Down and up within one frame: seen as began now and ended next frame, so a quick tap still clicks.
            f.PendingUp = true;
            f.UpPosition = position;
            return;
        }
        f.Position = position;
        f.Phase = TouchPhase.Ended;
    }

    private FingerState? Find(int id)
    {
        foreach (var f in _fingers) if (f.Id == id) return f;
        return null;
    }

    private float RawAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        var v = 0f;
        if (_held[(int)plus] || _held[(int)plusAlt]) v += 1f;
        if (_held[(int)minus] || _held[(int)minusAlt]) v -= 1f;
        return v;
    }

    private static float EaseAxis(float current, float target, float dt)
    {
        // A stick already eases itself; only the all-or-nothing keys are smoothed.
        if (target != 0f && MathF.Abs(target) < 1f) return target;
        // Reversing snaps through zero at once, as players expect from a keyboard.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        var step = 3f * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    private enum RawKind { KeyDown, KeyRepeat, KeyUp, Text, MouseMove, MouseDown, MouseUp, Scroll, TouchDown, TouchMove, TouchUp, ReleaseAll, Gamepad }

    private readonly record struct RawEvent(RawKind Kind, int Code, Vector2 Position, string Text = "");

    private sealed class FingerState
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FramePosition;
        public Vector2 Start;
        public TouchPhase Phase;
        public bool PendingUp;
        public Vector2 UpPosition;
    }

    private sealed record KeyFinger(KeyCode Key, Func<Vector2> Where, int Id);
}
