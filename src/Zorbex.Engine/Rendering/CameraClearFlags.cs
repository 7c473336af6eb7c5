namespace Zorbex.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to <see cref="Camera.BackgroundColor"/> (no sky box is drawn).</summary>
    SolidColor,
    /// <summary>Clear depth only, drawing over earlier cameras.</summary>
    Depth,
    Nothing,
}
