using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Turns its object steadily about its own axes (degrees per second about x, y, z).</summary>
public sealed class AutoRotateControl : Behaviour
{
    public Vector3 speed;

    protected override void Update() => Transform.Rotate(speed * Time.DeltaTime, Space.Self);
}
