using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A wheel of the body above it: a suspension ray from <see cref="Collider.Center"/> down the body's
/// up axis, a spring and damper holding the body up, motor and brake torque along the wheel's forward
/// axis turned by <see cref="SteerAngle"/>, and grip against sliding sideways. Not a solid shape.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float _spin;
    private float _lastCompression;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Travel of the suspension in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring force per metre of compression (N/m).</summary>
    public float SuspensionSpring { get; set; } = 35000f;

    /// <summary>Damping force per m/s of compression speed.</summary>
    public float SuspensionDamper { get; set; } = 4500f;

    /// <summary>Newton-metres driving the wheel forward.</summary>
    public float MotorTorque { get; set; }

    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the body's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>0 slides freely sideways, 1 cancels sideways sliding within a step (within the grip the load allows).</summary>
    public float SidewaysGrip { get; set; } = 1f;

    public bool IsGrounded { get; private set; }

    /// <summary>Revolutions per minute from the ground speed.</summary>
    public float Rpm { get; private set; }

    /// <summary>Suspension compression 0 (hanging) .. 1 (fully in).</summary>
    public float Compression { get; private set; }

    internal RaycastHit GroundHit;
    internal Vector3 WheelCentre;

    internal override bool IsShape => false;

    /// <summary>The ground under the wheel as of the last step.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = GroundHit;
        return IsGrounded;
    }

    /// <summary>Where the wheel is drawn: on the ground or hanging, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = WheelCentre == default ? t.TransformPoint(Center) - up * SuspensionDistance : WheelCentre;
        rotation = t.Rotation * Mathx.AngleAxis(SteerAngle, Vector3.UnitY) * Mathx.AngleAxis(_spin, Vector3.UnitX);
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var c = t.TransformPoint(Center);
        shape.Kind = ShapeKind.Sphere;
        shape.A = c;
        shape.B = c;
        shape.Radius = Radius;
        shape.Bounds = Aabb.FromCenter(c, new Vector3(Radius + SuspensionDistance));
    }

    internal void Step(PhysicsWorld world, float dt, int wheelsOnBody)
    {
        var body = AttachedRigidbody;
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(Center);
        var reach = SuspensionDistance + Radius;
        var mask = world.GetLayerCollisionMask(GameObject.Layer);
        IsGrounded = body is not null
            && world.Cast(top, 0f, -up, out GroundHit, reach, mask, QueryTriggerInteraction.Ignore, body);
        var steer = Mathx.AngleAxis(SteerAngle, up);
        var forward = Vector3.Transform(t.Forward, steer);
        if (!IsGrounded)
        {
            WheelCentre = top - up * SuspensionDistance;
            Compression = 0f;
            _lastCompression = 0f;
            _spin += Rpm * 6f * dt;
            return;
        }
        var travel = GroundHit.Distance - Radius;
        WheelCentre = top - up * travel;
        var x = Math.Clamp(SuspensionDistance - travel, 0f, SuspensionDistance);
        Compression = SuspensionDistance > 0f ? x / SuspensionDistance : 1f;
        var load = MathF.Max(0f, SuspensionSpring * x + SuspensionDamper * (x - _lastCompression) / dt);
        _lastCompression = x;
        if (body!.IsKinematic) return;
        body.AddForceAtPosition(up * load, GroundHit.Point);

        var n = GroundHit.Normal;
        var fwd = Mathx.NormalizeSafe(forward - n * Vector3.Dot(forward, n));
        var right = Vector3.Cross(n, fwd);
        var v = body.GetPointVelocity(GroundHit.Point);
        var along = Vector3.Dot(v, fwd);
        var share = body.Mass / Math.Max(1, wheelsOnBody);
        var drive = MotorTorque / MathF.Max(Radius, 0.01f);
        if (BrakeTorque > 0f)
        {
            var stop = MathF.Min(BrakeTorque / MathF.Max(Radius, 0.01f), MathF.Abs(along) * share / dt);
            drive -= MathF.Sign(along) * stop;
        }
        var side = Vector3.Dot(v, right);
        var lateral = -side * share / dt * Math.Clamp(SidewaysGrip, 0f, 1f);
        var maxGrip = load * 1.5f;
        lateral = Math.Clamp(lateral, -maxGrip, maxGrip);
        // Applied level with the centre of mass: the grip turns the body about its up axis (steering)
        // without the roll a force at the tyre would add.
        var level = GroundHit.Point + up * Vector3.Dot(body.WorldCenterOfMass - GroundHit.Point, up);
        body.AddForceAtPosition(fwd * drive + right * lateral, level);
        Rpm = along / (2f * MathF.PI * MathF.Max(Radius, 0.01f)) * 60f;
        _spin = Mathx.Repeat(_spin + Rpm * 6f * dt, 360f);
    }
}
