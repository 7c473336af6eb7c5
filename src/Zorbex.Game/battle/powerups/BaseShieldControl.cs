using System.Numerics;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The area-shield dome: shows and counts the hits of shots that strike it.</summary>
public class BaseShieldControl : Behaviour
{
    /// <summary>The team of the robot that raised the dome.</summary>
    public byte teamId;

    /// <summary>A shot struck the dome at <paramref name="point"/> with the gun's damage.</summary>
    public virtual void setHitValue(Vector3 point, float damage) { }
}
