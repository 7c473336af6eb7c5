namespace Zorbex.Services.Platform;

/// <summary>A clipboard for headless runs and tests: it only remembers the last text.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text;
}
