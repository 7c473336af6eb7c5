using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Destroys its object a while after it starts.</summary>
public sealed class AutoDestroyControl : Behaviour
{
    public float destroyTime = 3f;

    protected override void Start() => Destroy(GameObject, destroyTime);
}
