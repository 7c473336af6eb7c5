namespace Zorbex.Engine.UI;

/// <summary>Common anchor set-ups; the pivot follows the anchor (top-left anchors pivot at the top-left).</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Stretched across the top edge.</summary>
    TopStretch,
    /// <summary>Stretched across the middle.</summary>
    MiddleStretch,
    BottomStretch,
    /// <summary>Stretched down the left edge.</summary>
    LeftStretch,
    /// <summary>Stretched down the centre.</summary>
    CenterStretch,
    RightStretch,
    /// <summary>Stretched over the whole parent.</summary>
    Fill,
}
