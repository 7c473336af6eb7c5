namespace Zorbex.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is one pixel (times the scale factor).</summary>
    ConstantPixelSize,
    /// <summary>Scaled from a reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
