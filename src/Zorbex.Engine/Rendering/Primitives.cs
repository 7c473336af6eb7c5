using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Rendering;

/// <summary>Objects made of one primitive: mesh, renderer and a matching collider.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null, bool collider = true)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Get(type);
        var renderer = go.AddComponent<MeshRenderer>();
        if (material is not null) renderer.SharedMaterial = material;
        if (!collider) return go;
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                go.AddComponent<BoxCollider>().Size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Cone:
                go.AddComponent<CapsuleCollider>().Height = 1f;
                break;
        }
        return go;
    }

    /// <summary>A terrain object: its mesh and collider share <paramref name="field"/>.</summary>
    public static GameObject Terrain(HeightField field, Material? material = null, string name = "Terrain")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Terrain(field);
        var renderer = go.AddComponent<MeshRenderer>();
        if (material is not null) renderer.SharedMaterial = material;
        go.AddComponent<HeightFieldCollider>().Field = field;
        return go;
    }
}
