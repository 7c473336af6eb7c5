using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Deactivates its object a while after each enabling; enabling again restarts the wait.</summary>
public sealed class AutoDisableControl : Behaviour
{
    public float duration = 1f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(disable));
        Invoke(nameof(disable), duration);
    }

    public void disable() => GameObject.SetActive(false);
}
