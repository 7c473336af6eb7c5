using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Core;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>The power-up objects the robots create by name: each carries its kind's class on its root.</summary>
public static class PowerUpContent
{
    public static void registerAll()
    {
        // Robots break the breakable scenery they run into.
        Battle.Robot.PlayerControl.destroyProp ??= Battle.Arena.DestructableControl.applyContact;
        register("armor_PU", () => plain<Armor_PU>("armor_PU"));
        register("areahealth_PU", areaHealth);
        register("health_PU", () => plain<Health_PU>("health_PU"));
        register("areashield_PU", areaShield);
        register("mobileshield_PU", () => plain<MobileShield_PU>("mobileshield_PU"));
        register("teleport_PU", teleport);
        register("enhancedbullet_PU", () => plain<EnhancedBullet_PU>("enhancedbullet_PU"));
        register("missilestorm_PU", missileStorm);
        register("droneassist_PU", drone);
    }

    private static void register(string address, Func<GameObject> build)
    {
        if (!Zorbex.Engine.Content.Exists(address)) Zorbex.Engine.Content.Register(address, build);
    }

    private static GameObject plain<T>(string name) where T : BasePowerUp, new()
    {
        var root = new GameObject(name);
        root.AddComponent<T>();
        return root;
    }

    private static Material glow(Color c) => new("Unlit") { Color = c };

    private static GameObject areaHealth()
    {
        var root = new GameObject("areahealth_PU") { Layer = LayerMask.IgnoreRaycast };
        root.AddComponent<AreaHealth_PU>();
        var zone = root.AddComponent<SphereCollider>();
        zone.Radius = 12f;
        zone.IsTrigger = true;
        var disc = Primitives.Create(PrimitiveType.Cylinder, "zone", glow(new Color(0.2f, 1f, 0.35f, 0.35f)), collider: false);
        disc.Transform.SetParent(root.Transform, false);
        disc.Transform.LocalScale = new Vector3(24f, 0.05f, 24f);
        return root;
    }

    private static GameObject areaShield()
    {
        var root = new GameObject("areashield_PU");
        var pu = root.AddComponent<AreaShield_PU>();
        var domeObj = Primitives.Create(PrimitiveType.Sphere, "dome", glow(new Color(0.3f, 0.7f, 1f, 0.3f)));
        domeObj.Layer = GameLayers.Shield;
        domeObj.Transform.SetParent(root.Transform, false);
        domeObj.Transform.LocalScale = new Vector3(24f, 24f, 24f);
        var dome = domeObj.AddComponent<BaseShieldControl>();
        dome.hasHealth = true;
        dome.fxRenderer = domeObj.GetComponent<MeshRenderer>();
        var burst = new GameObject("domeBurst");
        burst.Transform.SetParent(domeObj.Transform, false);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.ShapeAngle = 180f;
        ps.StartSpeed = 0.5f;
        ps.StartLifetime = 1.5f;
        ps.StartColor = new Color(0.4f, 0.8f, 1f);
        dome.destroyPs = ps;
        pu.dome = dome;
        return root;
    }

    private static GameObject teleport()
    {
        var root = new GameObject("teleport_PU");
        var pu = root.AddComponent<Teleport_PU>();
        pu.spawn1ps = flash(root, "spawn1ps", new Color(0.5f, 0.9f, 1f));
        pu.spawn2ps = flash(root, "spawn2ps", new Color(0.9f, 0.5f, 1f));
        return root;
    }

    private static GameObject flash(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 60f;
        ps.ShapeAngle = 180f;
        ps.StartSpeed = 4f;
        ps.StartColor = color;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        go.SetActive(false);
        return go;
    }

    private static GameObject missileStorm()
    {
        var root = new GameObject("missilestorm_PU");
        var pu = root.AddComponent<MissileStorm_PU>();
        var rockets = new GameObject("rockets");
        rockets.Transform.SetParent(root.Transform, false);
        rockets.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var ps = rockets.AddComponent<ParticleSystem>();
        ParticleLooks.onDemand(ps);
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 150f;
        ps.StartLifetime = 12f;
        ps.StartSize = 3f;
        ps.StartColor = new Color(1f, 0.6f, 0.2f);
        ps.Collision = true;
        ps.CollidesWith = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default) | (1 << GameLayers.Robot);
        ps.LifetimeLoss = 1f;
        var collisions = rockets.AddComponent<MissileStormCollisionControl>();
        collisions.missileStorm = pu;
        collisions.explosionTrans = new GameObject("explosion").Transform;
        collisions.explosionTrans.SetParent(rockets.Transform, false);
        var blast = ParticleLooks.onDemand(collisions.explosionTrans.GameObject.AddComponent<ParticleSystem>());
        blast.ShapeAngle = 180f;
        blast.StartSpeed = 9f;
        blast.StartLifetime = 0.7f;
        blast.StartSize = 5f;
        blast.EndSizeFactor = 2f;
        blast.StartColor = new Color(1f, 0.45f, 0.1f);
        blast.EndColor = new Color(0.3f, 0.1f, 0f, 0f);
        blast.MaxParticles = 600;
        collisions.explosionPs = blast;
        pu.rocketPs = ps;
        return root;
    }

    private static GameObject drone()
    {
        var root = new GameObject("droneassist_PU");
        var pu = root.AddComponent<DroneAssist_PU>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 3f;
        body.Mass = 1f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var hull = Primitives.Create(PrimitiveType.Cube, "hull", glow(new Color(0.35f, 0.35f, 0.4f)), collider: false);
        hull.Transform.SetParent(root.Transform, false);
        hull.Transform.LocalScale = new Vector3(1.2f, 0.4f, 1.2f);
        pu.leftRotorTrans = rotor(root, -0.9f);
        pu.rightRotorTrans = rotor(root, 0.9f);
        var fire = new GameObject("fire");
        fire.Transform.SetParent(root.Transform, false);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.RateOverTime = 8f;
        ps.ShapeAngle = 1f;
        ps.StartSpeed = 120f;
        ps.StartLifetime = 2f;
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.EmissionEnabled = false;
        ps.Collision = true;
        ps.CollidesWith = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default) | (1 << GameLayers.Robot);
        var hits = fire.AddComponent<DroneAssistCollisionControl>();
        hits.droneAssist = pu;
        hits.explosionTrans = new GameObject("explosion").Transform;
        hits.explosionTrans.SetParent(fire.Transform, false);
        pu.firePs = ps;
        return root;
    }

    private static Transform rotor(GameObject root, float x)
    {
        var r = Primitives.Create(PrimitiveType.Cylinder, "rotor", glow(new Color(0.2f, 0.2f, 0.2f)), collider: false);
        r.Transform.SetParent(root.Transform, false);
        r.Transform.LocalPosition = new Vector3(x, 0.25f, 0f);
        r.Transform.LocalScale = new Vector3(0.8f, 0.05f, 0.8f);
        return r.Transform;
    }
}
