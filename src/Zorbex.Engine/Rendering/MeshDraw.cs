using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// One mesh to draw: its material, the renderer's property block (or null), where, its order key,
/// the squared distance from the camera to its bounds' centre, and <paramref name="Reach"/>: how far
/// from the camera its bounds' farthest corner is. <paramref name="Beneath"/>: its bounds lie under the
/// camera, reaching out round it (a floor).
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, MaterialPropertyBlock? Block, Matrix4x4 LocalToWorld, float Distance, ulong Key, float Reach, bool Beneath = false);
