using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
