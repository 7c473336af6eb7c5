using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;

namespace Zorbex.Game.Content.Demos;

/// <summary>Follows the demo's body from behind and above, easing toward its place after every frame hook.</summary>
public sealed class EngineDemoCamera : Behaviour
{
    public Transform? Target;

    private bool _placed;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var want = Target.Position - Target.Forward * 9f + new Vector3(0f, 5f, 0f);
        Transform.Position = _placed ? Mathx.Ease(Transform.Position, want, 4f, Time.DeltaTime) : want;
        _placed = true;
        Transform.LookAt(Target.Position + Target.Forward * 3f + Vector3.UnitY);
    }
}
