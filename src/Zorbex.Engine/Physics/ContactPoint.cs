using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>One point of a collision; the normal points toward the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
