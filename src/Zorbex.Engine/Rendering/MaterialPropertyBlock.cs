namespace Zorbex.Engine.Rendering;

/// <summary>Values one renderer puts over its shared material's without making a material of its own.</summary>
public sealed class MaterialPropertyBlock : PropertySet
{
    internal void CopyTo(MaterialPropertyBlock target) => target.CopyFrom(this);
}
