using System.Numerics;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Particles;

/// <summary>Where a particle hit a collider: the point, the surface normal and the particle's velocity.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider Collider);
