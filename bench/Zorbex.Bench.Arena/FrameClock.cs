using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib;

namespace Zorbex.Bench.Arena;

/// <summary>A last draw layer that notes when each frame was drawn.</summary>
internal sealed class FrameClock : IDrawLayer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public List<double> Seconds { get; } = new();

    public int Order => 9999;

    public void Draw(Runtime runtime) => Seconds.Add(_clock.Elapsed.TotalSeconds);

    /// <summary>Frames per second after the first <paramref name="skip"/> frames.</summary>
    public double SteadyFps(int skip) =>
        Seconds.Count <= skip + 1 ? 0 : (Seconds.Count - 1 - skip) / (Seconds[^1] - Seconds[skip]);
}
