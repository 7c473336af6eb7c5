/*
 * Tells code that reads a WorldShape which form its fields describe.
 */
namespace Zorbex.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    HeightField,
}
