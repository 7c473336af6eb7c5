using Zorbex.Engine.Core;
using Zorbex.Engine;

namespace Zorbex.Game.Content.Arenas;

/// <summary>The arena's scene object (tagged "scenecontrolobj"): the shot pools' parents and the dust colours.</summary>
public sealed class SceneControlObject : Component
{
    public const string TagName = "scenecontrolobj";

    public Transform? energyTracePool;
    public Transform? rocketTracePool;
    public Color gravelDustColor = new(0.55f, 0.5f, 0.4f);
    public Color metalDustColor = new(0.5f, 0.52f, 0.55f);
}
