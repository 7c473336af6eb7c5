using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The wreck of a destroyed robot: it drops straight down, keeps only its main collider for 8 s and
/// then sinks through the ground before the spawner removes it.
/// </summary>
public sealed class DeadRobotControl : Behaviour
{
    public Animator? anim;
    public float collRadius;
    public float collRadiusS;
    public Transform? trans;
    public Rigidbody? _rigidbody;
    public Collider? baseCollider;
    public int groundMask;

    public void init(Animator? anim, float collRadius, float collRadiusS)
    {
        this.anim = anim;
        this.collRadius = collRadius;
        this.collRadiusS = collRadiusS;
    }

    protected override void Start()
    {
        groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << GameLayers.Robot) | (1 << LayerMask.Default);
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
        }
        baseCollider = GetComponent<Collider>();
        // Into a list kept for every wreck: a robot's death makes no array of its colliders.
        var colliders = t_colliders ??= new List<Collider>(32);
        colliders.Clear();
        GameObject.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.Enabled = false;
        colliders.Clear();
        if (baseCollider is not null) baseCollider.Enabled = true;
        Invoke(nameof(removeCollider), 8f);
        trans = Transform;
    }

    // The thread's own: battles run on several threads at once in tests.
    [ThreadStatic] private static List<Collider>? t_colliders;

    public void removeCollider()
    {
        if (baseCollider is not null) baseCollider.Enabled = false;
    }

    protected override void Update()
    {
        var t = trans ?? Transform;
        var origin = t.Position + Vector3.UnitY * collRadius;
        var near = Physics.SphereCast(origin, collRadiusS, -Vector3.UnitY, out var hit, 100f, groundMask) && hit.Distance <= 2.5f;
        anim?.SetBool("IsInAir", !near);
        if (_rigidbody is not null) _rigidbody.Velocity = new Vector3(0f, _rigidbody.Velocity.Y, 0f);
    }
}
