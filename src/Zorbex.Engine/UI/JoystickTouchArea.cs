namespace Zorbex.Engine.UI;

/// <summary>The part of the screen, from its lower-left corner, where a dynamic joystick can be grabbed.</summary>
public enum JoystickTouchArea
{
    /// <summary>A third of the width, half the height.</summary>
    Small,
    /// <summary>Half the width, three quarters of the height.</summary>
    Medium,
    /// <summary>Half the width, the whole height.</summary>
    Large,
    /// <summary>The whole parent.</summary>
    Full,
}
