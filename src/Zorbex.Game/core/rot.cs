// The game has always called this component "rot"; the all-lower-case name is kept on purpose.
#pragma warning disable CS8981
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Turns its object about the world's up axis, by the animator's "TurnSpeed" when it has one.</summary>
public sealed class rot : Behaviour
{
    public float rotSpeed = 10f;
    public IAnimatorValues? anim;

    protected override void Update()
    {
        var degrees = anim is not null ? anim.GetFloat("TurnSpeed") * 2f * Time.DeltaTime : rotSpeed * Time.DeltaTime;
        Transform.Rotate(Vector3.UnitY, degrees, Space.World);
    }
}
