namespace Zorbex.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Only a part drawn, by <see cref="Image.FillAmount"/> (bars, cool-down dials).</summary>
    Filled,
}
