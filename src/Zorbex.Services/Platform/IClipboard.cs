namespace Zorbex.Services.Platform;

/// <summary>The system clipboard, given by the window host.</summary>
public interface IClipboard
{
    void SetText(string text);
}
