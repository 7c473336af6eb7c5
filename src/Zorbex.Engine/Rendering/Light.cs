using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// A light; a camera draws with the brightest enabled directional one under its own object, else the brightest
/// that belongs to no camera, shining along the object's forward axis.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Made(this);

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Gone(this);

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);
}
