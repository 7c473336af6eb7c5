using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>One mesh to draw: its material, the renderer's property block (or null), where, and its order key.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, MaterialPropertyBlock? Block, Matrix4x4 LocalToWorld, float Distance, ulong Key);
