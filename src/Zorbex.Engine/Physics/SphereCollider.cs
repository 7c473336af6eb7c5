/*
 * Turns a local centre and radius into a world-space sphere. Setting the radius clamps negatives
 * to zero and calls Changed; BuildShape then writes the sphere and its box into the caller's
 * WorldShape.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>A sphere; its radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); Changed(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var c = t.TransformPoint(Center);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        var r = _radius * MaxAbs(t.LossyScale);
        shape.Kind = ShapeKind.Sphere;
        shape.A = c;
        shape.B = c;
        shape.Radius = r;
        shape.Rotation = Quaternion.Identity;
        shape.Bounds = Aabb.FromCenter(c, new Vector3(r));
    }
}
