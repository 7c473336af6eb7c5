using Zorbex.Engine.Core;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// Work the window host does around each frame outside the engine's loop: reading the window's input
/// into the engine's input model before the frame, releasing GPU resources on shutdown.
/// </summary>
public interface IHostHook
{
    /// <summary>Before <see cref="Runtime.Tick"/>, after the window's events were polled.</summary>
    void BeforeFrame(Runtime runtime);

    /// <summary>While the window still exists, before it closes.</summary>
    void Shutdown();
}
