using Zorbex.Engine.Platform;
using Zorbex.Services.Platform;

namespace Zorbex.App;

/// <summary>The services' clipboard on top of the engine's, which the window host connects to the system's.</summary>
internal sealed class EngineClipboard : IClipboard
{
    public void SetText(string text) => Clipboard.Text = text;
}
