using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A collider's shape in world space, recomputed when its transform or settings change. Spheres and
/// capsules are a segment (A..B, equal for a sphere) with a radius; boxes a centre, rotation and half
/// size; height fields their data placed at <see cref="A"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 Half;
    public HeightField? Field;
    public Aabb Bounds;

    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;
}
