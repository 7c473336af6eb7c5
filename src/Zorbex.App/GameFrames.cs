using Zorbex.Engine.Core;

namespace Zorbex.App;

/// <summary>
/// The composed game's frames, for a caller that owns the loop: each call runs one frame in the window or
/// headless. A frame given its length accounts for that many seconds and runs as fast as the machine allows;
/// one without keeps to the wall clock. A screenshot path writes that frame's picture (in the window only).
/// </summary>
internal sealed class GameFrames(Runtime runtime, Func<float?, string?, bool> frame)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>Runs one frame; false, running nothing, once the game has quit or its window was closed.</summary>
    public bool Step(float? dt = null, string? screenshotPath = null) => frame(dt, screenshotPath);
}
