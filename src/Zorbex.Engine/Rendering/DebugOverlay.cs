namespace Zorbex.Engine.Rendering;

/// <summary>
/// Screen text drawn over everything for one frame (placeholder screens, the frame-rate readout).
/// Queue it during the frame; the window host draws and clears the list after each frame.
/// </summary>
public static class DebugOverlay
{
    public readonly record struct Label(string Text, float X, float Y, float Size, Color Color);

    private static readonly List<Label> s_labels = new();

    public static IReadOnlyList<Label> Labels => s_labels;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (x, y) in screen pixels.</summary>
    public static void Text(string text, float x, float y, float size, Color color) => s_labels.Add(new Label(text, x, y, size, color));

    public static void Clear() => s_labels.Clear();
}
