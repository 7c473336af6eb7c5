using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Turns its object about its own forward axis.</summary>
public sealed class LocalRot : Behaviour
{
    public float rotSpeed = 10f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, rotSpeed * Time.DeltaTime, Space.Self);
}
