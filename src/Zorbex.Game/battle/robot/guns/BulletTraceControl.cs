using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// Turns the collisions of a fire gun's tracer bullets into hits and impact effects: metal sparks on
/// robots, armor, domes and metal ground, stone dust elsewhere.
/// </summary>
public sealed class BulletTraceControl : Behaviour
{
    public FireGunControl? fireGunControl;
    public ParticleSystem? ps;
    public Transform? psContainer;
    public ParticleSystem[] stonePs = [];
    public int[] stonePsEmitCounts = [2, 5, 4];
    public ParticleSystem[] metalPs = [];
    public int[] metalPsEmitCounts = [4, 1, 5];
    public int robotLayer, armorLayer, metalLayer, shieldLayer;
    public int stonePsCount, metalPsCount;
    public PlayerControl? hittedPlayerControl;

    private readonly List<ParticleCollisionEvent> collisionEvents = new();
    private bool _detached;

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        stonePsCount = stonePs.Length;
        metalPsCount = metalPs.Length;
        robotLayer = LayerMask.Robot;
        armorLayer = LayerMask.Armor;
        metalLayer = LayerMask.MetalGround;
        shieldLayer = LayerMask.Shield;
    }

    protected override void Start()
    {
        // A robot's impacts stay where they happened rather than moving with the robot.
        if (psContainer is not null && Transform.Root.GameObject.GetComponent<PlayerControl>() is not null)
        {
            psContainer.SetParent(null, true);
            _detached = true;
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (ps is null) return;
        var n = ps.GetCollisionEvents(other, collisionEvents);
        for (var k = 0; k < n; k++) onHit(other, collisionEvents[k]);
    }

    private void onHit(GameObject o, in ParticleCollisionEvent e)
    {
        var l = o.Layer;
        var metal = l == metalLayer || l == robotLayer || l == armorLayer || l == shieldLayer;
        showImpact(e.Intersection, e.Normal, metal);
        var gun = fireGunControl;
        if (gun is null || l == shieldLayer) return;
        if (l == robotLayer)
        {
            if (hittedPlayerControl is null || hittedPlayerControl.GameObject != o.Transform.Root.GameObject)
                hittedPlayerControl = o.Transform.Root.GameObject.GetComponent<PlayerControl>();
            if (hittedPlayerControl is not null) gun.applyDamage(hittedPlayerControl, e.Intersection);
        }
        else if (gun.gunTable.areaDamage)
        {
            gun.applyDamage(null, e.Intersection);
        }
    }

    private void showImpact(Vector3 point, Vector3 normal, bool metal)
    {
        if (psContainer is null) return;
        psContainer.Position = point;
        psContainer.Rotation = normal.LengthSquared() < 1e-10f ? Quaternion.Identity : Mathx.LookRotation(normal, Vector3.UnitY);
        var list = metal ? metalPs : stonePs;
        var counts = metal ? metalPsEmitCounts : stonePsEmitCounts;
        for (var k = 0; k < list.Length; k++) list[k].Emit(k < counts.Length ? counts[k] : 1);
    }

    protected override void OnDestroy()
    {
        if (_detached && psContainer is not null) EngineObject.Destroy(psContainer.GameObject);
    }
}
