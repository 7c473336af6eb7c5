namespace Zorbex.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step (divided by mass).</summary>
    Force = 0,
    /// <summary>m/s², applied over the step whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>N·s, applied at once (divided by mass).</summary>
    Impulse = 1,
    /// <summary>m/s, applied at once whatever the mass.</summary>
    VelocityChange = 2,
}
