using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// A ribbon left behind the moving object: while <see cref="Emitting"/>, a point is added each frame
/// the object moved <see cref="MinVertexDistance"/>; points fade out after <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Born)> _points = new();

    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public int PositionCount => _points.Count;

    /// <summary>Point <paramref name="index"/> (0 is the oldest) and its age 0..1 of <see cref="Time"/>.</summary>
    public (Vector3 Position, float Age) GetPoint(int index, double now) =>
        (_points[index].Position, Time > 0f ? (float)Math.Clamp((now - _points[index].Born) / Time, 0, 1) : 1f);

    public void Clear() => _points.Clear();

    internal void Record(double now)
    {
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Born > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting || !IsActiveAndEnabled) return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, p) >= MinVertexDistance) _points.Add((p, now));
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            foreach (var (p, _) in _points) b.Encapsulate(p);
            return b;
        }
    }
}
