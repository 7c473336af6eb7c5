/*
 * Carries a nearest-walkable-point query's answer back by value.
 */
using System.Numerics;

namespace Zorbex.Engine.Navigation;

/// <summary>
/// With no grid or area 1 unmasked, holds the source position, infinity and false.
/// </summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, bool Hit);
