using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// Something the cameras draw. A disabled renderer (or one on an inactive object) is not drawn.
/// <see cref="Material"/> gives this renderer a material of its own on first use; a property block
/// overrides named values without one.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly Material s_default = new() { Name = "Default" };
    private Material[] _materials = { s_default };
    private bool _ownsMaterial;
    [KeptOnReuse] private MaterialPropertyBlock? _block;

    /// <summary>The white lit material renderers start with.</summary>
    public static Material DefaultMaterial => s_default;

    public Material SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : s_default;
        set
        {
            if (_materials.Length == 0) _materials = new Material[1];
            _materials[0] = value;
            _ownsMaterial = false;
        }
    }

    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = (Material[])value.Clone();
            _ownsMaterial = false;
        }
    }

    /// <summary>How many materials it has (<see cref="SharedMaterials"/> without copying them).</summary>
    internal int MaterialCount => _materials.Length;

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SharedMaterial = new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>The property block applied when drawing, or null.</summary>
    internal MaterialPropertyBlock? Block => _block;

    public bool HasPropertyBlock => _block is not null && !_block.IsEmpty;

    /// <summary>Copies <paramref name="block"/>'s values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    /// <summary>Fills <paramref name="target"/> with this renderer's block values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock target)
    {
        if (_block is null) target.Clear();
        else _block.CopyTo(target);
    }

    /// <summary>The draw list's stamp when a merged mesh drew this renderer (it is not drawn again then).</summary>
    internal int DrawnInFrame { get; set; }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Shadow casting for hosts that draw shadows.</summary>
    public bool CastShadows { get; set; } = true;

    public bool IsVisibleFrom(Camera camera) => camera.CanSee(Bounds, GameObject.Layer);

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Made(this);

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Gone(this);

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        _ownsMaterial = false;
        var own = ((Renderer)template)._block;
        // Its own block stays, emptied (as good as none), for the values set on it next.
        if (own is null) _block?.Clear();
        else if (_block is null || ReferenceEquals(_block, own))
        {
            _block = new MaterialPropertyBlock();
            own.CopyTo(_block);
        }
        else own.CopyTo(_block);
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _materials = (Material[])_materials.Clone();
        _ownsMaterial = false;
        if (_block is not null)
        {
            var copy = new MaterialPropertyBlock();
            _block.CopyTo(copy);
            _block = copy;
        }
    }
}
