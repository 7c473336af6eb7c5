using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A physics shape on an object. A collider with no <see cref="Rigidbody"/> on itself or a parent
/// is static scenery; one under a body moves with it. Disabling it (or its object) takes it out of
/// the world. Queries and contacts use the object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    internal WorldShape Shape;
    internal int ShapeVersion = -1;
    internal int TransformVersion = int.MinValue;
    internal int SettingsVersion;
    internal int ProxyIndex = -1;
    internal bool Registered;
    internal PhysicsWorld? World;

    /// <summary>A trigger reports overlaps and is never pushed against.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    private Vector3 _center;

    /// <summary>Sliding friction against this collider (0 slides freely, 1 grips).</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds as of the last physics sync.</summary>
    public Aabb Bounds
    {
        get
        {
            Sync();
            return Shape.Bounds;
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The point on this collider nearest to <paramref name="position"/> (itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Sync();
        var d = Geometry.Distance(Shape, position, out _, out var surface);
        return d <= 0f ? position : surface;
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        Sync();
        hit = default;
        var dir = Mathx.NormalizeSafe(ray.Direction);
        if (dir == Vector3.Zero || !Geometry.Raycast(Shape, ray.Origin, dir, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit(ray.Origin + dir * t, n, t, this);
        return true;
    }

    /// <summary>Recomputes the world shape if the transform or settings changed since the last time.</summary>
    internal void Sync()
    {
        var t = Transform;
        if (t.Version == TransformVersion && SettingsVersion == ShapeVersion) return;
        TransformVersion = t.Version;
        ShapeVersion = SettingsVersion;
        BuildShape(t, ref Shape);
    }

    /// <summary>True when this sync moved the shape (for the broad phase).</summary>
    internal bool NeedsSync => Transform.Version != TransformVersion || SettingsVersion != ShapeVersion;

    /// <summary>False for colliders that are not solid shapes (wheels), which queries and contacts skip.</summary>
    internal virtual bool IsShape => true;

    /// <summary>A size or centre changed: the world stops trusting the cached shape at once.</summary>
    protected void Changed()
    {
        SettingsVersion++;
        if (Registered) World?.OnShapeChanged(this);
    }

    internal abstract void BuildShape(Transform t, ref WorldShape shape);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<PhysicsWorld>().ColliderMade();

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<PhysicsWorld>().ColliderGone();

    protected internal override void OnEnable()
    {
        World = GameObject.Runtime.GetSystem<PhysicsWorld>();
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
    }

    // A copy or a reused collider belongs to no world until it is registered again.
    private void ForgetWorld()
    {
        ShapeVersion = -1;
        TransformVersion = int.MinValue;
        ProxyIndex = -1;
        Registered = false;
        World = null;
        AttachedRigidbody = null;
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        ForgetWorld();
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        ForgetWorld();
    }
}
