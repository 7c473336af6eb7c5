using Zorbex.Engine.Core;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.Arena;

/// <summary>The arena's dust colours, on its scene object (tagged "scenecontrolobj"): gravel ground and any other.</summary>
public sealed class DustColorControl : Component
{
    public Color gravelColor = new(0.55f, 0.5f, 0.4f);
    public Color metalColor = new(0.5f, 0.52f, 0.55f);
    public Color gravelParticleColor = new(0.62f, 0.56f, 0.45f, 0.8f);
    public Color metalParticleColor = new(0.6f, 0.6f, 0.62f, 0.8f);
}
