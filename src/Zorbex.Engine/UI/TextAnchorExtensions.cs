namespace Zorbex.Engine.UI;

public static class TextAnchorExtensions
{
    /// <summary>Left and right swapped, for right-to-left languages.</summary>
    public static TextAnchor Mirrored(this TextAnchor a) => ((int)a % 3) switch
    {
        0 => a + 2,
        2 => a - 2,
        _ => a,
    };

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 upper, 0.5 middle, 1 lower (measured downward from the top).</summary>
    public static float VerticalFromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}
