/*
 * Game code's static view of input: each member forwards to the InputSystem of the current runtime
 * and keeps no state here, so results change when that system's BeforeFrame turns queued events
 * into a new frame.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Input;

/// <summary>The current runtime's input for this frame, as game code reads it.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, not cached, so a change of Runtime.Current shows at the next
    /// read.
    /// </summary>
    private static InputSystem System => Runtime.Current.GetSystem<InputSystem>();

    public static bool GetKey(KeyCode key) => System.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    public static bool AnyKey => System.AnyKey;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => System.GetKeyDown(KeyCode.Escape);

    public static float GetAxis(string axis) => System.GetAxis(axis);

    public static float GetAxisRaw(string axis) => System.GetAxisRaw(axis);

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    public static Vector2 MouseScrollDelta => System.MouseScrollDelta;

    public static bool GetMouseButton(int button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    public static string InputString => System.InputString;

    public static int TouchCount => System.TouchCount;

    /// <summary>
    /// The index is a position in this frame's list, from 0 to TouchCount - 1, not a finger id;
    /// outside that range it throws.
    /// </summary>
    public static Touch GetTouch(int index) => System.Touches[index];

    public static IReadOnlyList<Touch> Touches => System.Touches;
}
