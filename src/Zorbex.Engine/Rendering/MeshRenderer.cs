using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public Mesh? Mesh => (_filter ??= GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        _filter = null;
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _filter = null;
    }
}
