namespace Zorbex.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or mid-word when a word is wider than the rectangle).</summary>
    Wrap,
    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}
