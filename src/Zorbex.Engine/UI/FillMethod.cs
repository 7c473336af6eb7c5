namespace Zorbex.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, clockwise from the top.</summary>
    Radial360,
}
