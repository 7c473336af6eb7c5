using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Moves a panel into a container while this object is shown, and hides it again after.</summary>
public sealed class MakeParentControl : Behaviour
{
    public Transform? container;
    public Transform? target;

    protected override void OnEnable()
    {
        if (container is null || target is null) return;
        target.SetParent(container, worldPositionStays: true);
        target.LocalPosition = Vector3.Zero;
        target.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (target is not null && !target.IsDestroyed) target.GameObject.SetActive(false);
    }
}
