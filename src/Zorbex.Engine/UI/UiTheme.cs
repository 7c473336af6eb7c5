namespace Zorbex.Engine.UI;

/// <summary>The colours and sizes the builder gives new controls.</summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; set; } = new();

    public Color Panel { get; init; } = new(0.11f, 0.13f, 0.18f, 0.96f);
    public Color Button { get; init; } = new(0.18f, 0.45f, 0.85f);
    public Color ButtonText { get; init; } = Color.White;
    public Color Text { get; init; } = new(0.92f, 0.94f, 0.97f);
    public Color Accent { get; init; } = new(1f, 0.72f, 0.16f);
    public Color Field { get; init; } = new(0.06f, 0.07f, 0.1f);
    public Color Track { get; init; } = new(0.25f, 0.28f, 0.35f);
    public Color Placeholder { get; init; } = new(0.55f, 0.58f, 0.65f);
    public Color Dim { get; init; } = new(0f, 0f, 0f, 0.6f);
    public float FontSize { get; init; } = 20f;
    public float ControlHeight { get; init; } = 44f;
    /// <summary>Texture pixels per canvas unit for the rounded sprite (larger: tighter corners).</summary>
    public float Rounding { get; init; } = 2f;
}
