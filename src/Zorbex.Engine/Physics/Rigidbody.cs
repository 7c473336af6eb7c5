using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below) move under gravity, forces and contacts at
/// each physics step. Its pose is the transform's, so moving the transform moves the body. A kinematic
/// body is moved only by its owner but still pushes dynamic bodies and reports contacts.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal PhysicsWorld? World;
    [KeptOnReuse] internal List<Collider> Colliders = new(2);
    internal bool InWorld;
    internal Vector3 StepStartPosition;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be above 0.");
    }

    /// <summary>Linear drag: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>When off, the body passes through everything and reports nothing.</summary>
    public bool DetectCollisions { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float MaxAngularVelocity { get; set; } = 7f;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 WorldCenterOfMass => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force / _mass; break;
            case ForceMode.Acceleration: ForceAccumulator += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: moves the body and, off its centre, turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque, read as <paramref name="mode"/> says; the body turns as a solid ball of its size.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var inertia = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? 1f : Inertia;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                TorqueAccumulator += torque / inertia;
                break;
            default:
                AngularVelocity += torque / inertia;
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next step (a kinematic body pushes what it meets).</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // Solid ball of the body's bounding radius.
    internal float Inertia
    {
        get
        {
            var r = 0.5f;
            foreach (var c in Colliders)
            {
                c.Sync();
                r = MathF.Max(r, c.Shape.Bounds.Extents.Length());
            }
            return 0.4f * _mass * r * r;
        }
    }

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<PhysicsWorld>().BodyMade();

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<PhysicsWorld>().BodyGone();

    protected internal override void OnEnable()
    {
        World = GameObject.Runtime.GetSystem<PhysicsWorld>();
        World.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        World = null;
        InWorld = false;
        Colliders.Clear();
        ForceAccumulator = default;
        TorqueAccumulator = default;
        PendingPosition = null;
        PendingRotation = null;
    }

    // Colliders of a copy that will join this body, counted once the copy is whole.
    private int _colliderRoom;

    /// <summary>
    /// Room in each body of a new copy for the colliders that join it when it wakes, made with the copy: a copy kept
    /// for later (a robot kept before a battle) would otherwise grow its list in the frame it first comes in.
    /// </summary>
    internal static void MakeColliderRoom(List<(Component Copy, Component Source)> copies)
    {
        var any = false;
        foreach (var (copy, _) in copies)
        {
            if (copy is not Collider c) continue;
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Rigidbody>() is not { } rb) continue;
                rb._colliderRoom++;
                any = true;
                break;
            }
        }
        if (!any) return;
        foreach (var (copy, _) in copies)
        {
            if (copy is not Rigidbody rb || rb._colliderRoom == 0) continue;
            rb.Colliders.EnsureCapacity(rb._colliderRoom);
            rb._colliderRoom = 0;
        }
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        World = null;
        InWorld = false;
        Colliders = new List<Collider>(2);
        ForceAccumulator = default;
        TorqueAccumulator = default;
        PendingPosition = null;
        PendingRotation = null;
    }
}
