/*
 * Turns the local centre, size and scale into an oriented box plus the upright bounds around it,
 * rebuilt through the base class's Sync after the transform or a setting changes.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>A box of <see cref="Size"/> in the object's local axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); Changed(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var rot = t.Rotation;
        var half = _size * 0.5f * Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(Center);
        shape.Kind = ShapeKind.Box;
        shape.A = c;
        shape.B = c;
        shape.Rotation = rot;
        shape.Half = half;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // Each world extent adds up how far the three rotated half sides reach along that axis.
        // Half sides 2, 1, 1 turned 90 degrees about Z give 1, 2, 1.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        shape.Bounds = Aabb.FromCenter(c, ext);
    }
}
