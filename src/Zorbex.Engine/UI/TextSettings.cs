namespace Zorbex.Engine.UI;

/// <summary>Everything the text layout needs besides the rectangle.</summary>
public readonly record struct TextSettings(
    string Text,
    float FontSize,
    Color Color,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    FontStyle Style = FontStyle.Normal,
    bool RichText = true,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1f);
