/*
 * Builds a world-space capsule as a segment between the two cap centres plus a radius, with bounds
 * around both caps. The setters clamp negative sizes to zero and call Changed, which makes the
 * next Sync call BuildShape again.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="Height"/> overall (caps included) along local axis
/// <see cref="Direction"/> (0 x, 1 y, 2 z), which may change at run time (a robot lying down to fly).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); Changed(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            Changed();
        }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var scale = t.LossyScale;
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axial = MathF.Abs(_direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z);
        // A capsule's cross-section must stay round, so uneven scale across the axis takes the
        // larger of the two factors.
        var across = _direction == 0 ? MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))
            : _direction == 1 ? MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))
            : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var r = _radius * across;
        // The height includes the caps, so the radius comes off each half. Radius 0.5 and height 2
        // at scale 1 give 0.5; scaled by 3 across the axis, the radius is 1.5 and the segment
        // shrinks to a point, leaving a sphere.
        var half = MathF.Max(0f, _height * axial * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation);
        shape.Kind = ShapeKind.Capsule;
        shape.A = c - dir * half;
        shape.B = c + dir * half;
        shape.Radius = r;
        shape.Rotation = t.Rotation;
        shape.Bounds = new Aabb(Vector3.Min(shape.A, shape.B) - new Vector3(r), Vector3.Max(shape.A, shape.B) + new Vector3(r));
    }
}
