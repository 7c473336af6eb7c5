using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Content.Guns.GunModelKit;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// The model of an energy gun: a block with one barrel per muzzle along its up axis (the aim turns
/// that axis to the target), glowing tips, the fire animation and the launch sound. A gun whose shots
/// arc to nearby enemies brings its own pool of such shots; the others use the scene's.
/// </summary>
public static class EnergyGunModel
{
    /// <summary>The shot template of the scene's shared pool.</summary>
    public const string TraceAddress = "Assets/Models/Guns/Prefabs/Traces/EnergyTrace.prefab";

    /// <summary>The shot template with a near-damage emitter, for the guns that carry their own pool.</summary>
    public const string NearTraceAddress = "Assets/Models/Guns/Prefabs/Traces/EnergyTraceNear.prefab";

    public static GameObject build(GunTable g)
    {
        var r = row(g.ResName);
        var muzzles = Math.Clamp(intOf(r, "muzzles", 1), 1, 4);
        var type = (EnergyType)Math.Clamp(intOf(r, "energyType", 0), 0, 1);
        var near = boolOf(r, "nearDamage", false);
        var glow = type == EnergyType.TYPE1 ? new Color(0.3f, 0.9f, 1f) : new Color(0.85f, 0.35f, 1f);

        var root = new GameObject(g.ResName);
        var t = root.Transform;
        part(PrimitiveType.Cube, "gunBody", t, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.8f, 0.55f), lit("gunEnergy", new Color(0.28f, 0.3f, 0.36f)));
        var coil = unlit("gunCoil", glow * 0.8f);
        part(PrimitiveType.Cylinder, "gunCoil", t, new Vector3(0f, 0.45f, 0f), new Vector3(0.62f, 0.08f, 0.62f), coil);

        var gun = root.AddComponent<EnergyGunControl>();
        gun.gunTable = g;
        gun.energyType = type;
        gun.speed = floatOf(r, "speed", 80f);
        gun.isGuided = boolOf(r, "guided", false);
        gun.isCountedEnergies = boolOf(r, "counted", false);
        gun.countedEnergyReloadDur = floatOf(r, "chargeTime", 1f);
        gun.mounthOffset = new Vector2(0.15f, 0.1f);
        gun.pulseFactor = 0.04f;
        gun.hitPulseFactor = 0.06f;

        gun.firePos = new Transform[muzzles];
        var tipMat = unlit("gunTip", glow);
        for (var i = 0; i < muzzles; i++)
        {
            var x = (i - (muzzles - 1) / 2f) * 0.24f;
            part(PrimitiveType.Cylinder, "gunBarrel" + (i + 1), t, new Vector3(x, 0.95f, 0f), new Vector3(0.14f, 0.35f, 0.14f), lit("gunBarrel", new Color(0.18f, 0.19f, 0.22f)));
            part(PrimitiveType.Sphere, "gunTip" + (i + 1), t, new Vector3(x, 1.3f, 0f), new Vector3(0.17f, 0.17f, 0.17f), tipMat);
            // A muzzle faces along the gun's up axis, so its shots leave along the barrel.
            gun.firePos[i] = empty("firePos" + (i + 1), t, new Vector3(x, 1.45f, 0f), Mathx.Euler(-90f, 0f, 0f));
        }
        gun.fxObjects = [];
        grips(gun, t, lit("gunGrip", new Color(0.18f, 0.19f, 0.22f)));

        gun.aSrc = source(root, null, 0.7f);
        gun.energyBulletBirthClip = EnergyBirthClip;
        // The pause between shots is the gun's reload state, which a remote copy may be cut out of.
        animator(root, controller(g, Math.Max(1, g.fireCountInSameTime), true, 0f));

        if (near)
        {
            // These shots arc to nearby enemies: the gun brings a pool of its own such shots.
            gun.energyTracker = EnergyTracker.TRACER2;
            var pool = root.AddComponent<EnergyTraceTracker>();
            pool.preSpawnCount = 2;
            pool.maxCount = 24;
            pool.bulletTrace = Zorbex.Engine.Content.Load(registerTraces(NearTraceAddress));
            gun.energyTraceTracker = pool;
        }
        return root;
    }

    /// <summary>Registers the two shot templates (once) and returns <paramref name="address"/>.</summary>
    public static string registerTraces(string address)
    {
        if (!Zorbex.Engine.Content.Exists(TraceAddress)) Zorbex.Engine.Content.Register(TraceAddress, () => buildTrace(false));
        if (!Zorbex.Engine.Content.Exists(NearTraceAddress)) Zorbex.Engine.Content.Register(NearTraceAddress, () => buildTrace(true));
        return address;
    }

    /// <summary>An energy shot: a glowing core of either look with its trail, a hit sphere, the explosion and its sound.</summary>
    public static GameObject buildTrace(bool nearDamage)
    {
        // Shots are on the layer queries skip, so sight lines and beams pass through them.
        var root = new GameObject(nearDamage ? "EnergyTraceNear" : "EnergyTrace") { Layer = LayerMask.IgnoreRaycast };
        var t = root.Transform;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 0.35f;
        hit.Enabled = false;
        var shot = root.AddComponent<EnergyTraceControl>();
        shot.hitColl = hit;
        shot._rigidBody = body;

        var c1 = new Color(0.35f, 0.95f, 1f);
        var c2 = new Color(0.9f, 0.4f, 1f);
        shot.energyTraceObj =
        [
            part(PrimitiveType.Sphere, "energyCore1", t, Vector3.Zero, new Vector3(0.55f), unlit("energyCore1", c1)),
            part(PrimitiveType.Sphere, "energyCore2", t, Vector3.Zero, new Vector3(0.7f, 0.7f, 1.1f), unlit("energyCore2", c2)),
        ];
        shot.energyPsObj =
        [
            trail("energyTrail1", t, c1, new Color(0.1f, 0.5f, 1f, 0f), 70f, 0.3f, 0.35f).GameObject,
            trail("energyTrail2", t, c2, new Color(0.5f, 0.1f, 1f, 0f), 70f, 0.35f, 0.45f).GameObject,
        ];

        var boom = empty("explosion", t, Vector3.Zero).GameObject;
        shot.explosionPs =
        [
            burst("flash1", boom.Transform, Vector3.Zero, c1, new Color(1f, 1f, 1f, 0f), 2f, 0.25f, 2.2f),
            burst("sparks1", boom.Transform, Vector3.Zero, new Color(0.7f, 1f, 1f), new Color(0f, 0.4f, 1f, 0f), 12f, 0.6f, 0.18f),
        ];
        shot.explosionEmitCounts = [3, 24];
        shot.explosionPs2 =
        [
            burst("flash2", boom.Transform, Vector3.Zero, c2, new Color(1f, 1f, 1f, 0f), 2f, 0.3f, 2.8f),
            burst("sparks2", boom.Transform, Vector3.Zero, new Color(1f, 0.7f, 1f), new Color(0.5f, 0f, 1f, 0f), 10f, 0.7f, 0.22f),
        ];
        shot.explosionEmitCounts2 = [3, 30];
        boom.SetActive(false);
        shot.explosionObj = boom;
        shot.aSrc = source(root, EnergyExplosionClip, 0.8f);

        if (nearDamage) addNearDamage(root, shot, c2);
        return root;
    }

    private static void addNearDamage(GameObject root, EnergyTraceControl shot, Color glow)
    {
        var go = empty("nearDamage", root.Transform, Vector3.Zero).GameObject;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 7f;
        var near = go.AddComponent<NearDamageControl>();
        near.etControl = shot;
        var arcMat = unlit("arc", glow);
        near.lRenderer = new LineRenderer[4];
        for (var k = 0; k < 4; k++)
        {
            var lr = empty("arc" + (k + 1), go.Transform, Vector3.Zero).GameObject.AddComponent<LineRenderer>();
            lr.SharedMaterial = arcMat;
            lr.StartWidth = 0.12f;
            lr.EndWidth = 0.04f;
            lr.StartColor = new Color(1f, 0.9f, 1f);
            lr.EndColor = glow;
            lr.Enabled = false;
            near.lRenderer[k] = lr;
        }
        var spark = empty("spark", go.Transform, Vector3.Zero);
        near.explosionTrans = spark;
        near.explosionPs =
        [
            burst("sparkFlash", spark, Vector3.Zero, new Color(1f, 0.9f, 1f), new Color(0.6f, 0.2f, 1f, 0f), 1f, 0.15f, 0.9f),
            burst("sparkBits", spark, Vector3.Zero, glow, new Color(0.4f, 0f, 1f, 0f), 8f, 0.35f, 0.1f),
        ];
        near.aSrc = source(go, null, 0.6f);
        near.explosionClip = SparkClip;
    }
}
