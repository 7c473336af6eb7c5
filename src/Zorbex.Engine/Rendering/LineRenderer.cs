/*
 * Holds a line's points, widths and colours, and works out the world-space box around it. Points
 * are written through SetPosition or SetPositions and read back through GetWorldPosition, which
 * applies the object's transform only for local-space lines. PositionCount must cover an index
 * before that point can be set or read.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>A polyline of <see cref="PositionCount"/> points drawn as a strip, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Capacity rather than length: only the first _count entries are points.
    /// </summary>
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have fewer than 0 points.");
            // At least doubles, so adding points one by one rarely reallocates: from 2, asking for
            // 3 allocates 4. Shrinking keeps the array, so raising the count again brings old
            // points back.
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _count = value;
        }
    }

    /// <summary>When false, positions are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a {_count}-point line.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a {_count}-point line.");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Set first, as this grows the array that the copy needs.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(GetWorldPosition(0), default);
            for (var i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            var w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            // Half the widest width on each side: widths 0.1 and 0.3 with multiplier 2 add 0.3.
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        // Gives the copy its own points, so moving one line's leaves the other's alone.
        _positions = (Vector3[])_positions.Clone();
    }
}
