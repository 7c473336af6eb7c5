using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.World;

namespace Zorbex.Bench.Arena;

/// <summary>A last draw layer that notes when each frame was drawn and how many meshes the world drew.</summary>
internal sealed class FrameClock(WorldLayer world) : IDrawLayer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public List<double> Seconds { get; } = new();

    public List<int> Draws { get; } = new();

    public int Order => 9999;

    public void Draw(Runtime runtime)
    {
        Seconds.Add(_clock.Elapsed.TotalSeconds);
        Draws.Add(world.MeshDraws);
    }

    /// <summary>Frames per second after the first <paramref name="skip"/> frames.</summary>
    public double SteadyFps(int skip) =>
        Seconds.Count <= skip + 1 ? 0 : (Seconds.Count - 1 - skip) / (Seconds[^1] - Seconds[skip]);

    /// <summary>The median of the world's mesh draws a frame after the first <paramref name="skip"/> frames.</summary>
    public int MedianDraws(int skip)
    {
        var steady = Draws.Skip(skip).Order().ToList();
        return steady.Count == 0 ? 0 : steady[steady.Count / 2];
    }
}
