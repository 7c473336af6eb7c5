/*
 * Turns a gun's design row and model row into a finished object tree, and separately makes the
 * template for guided rockets. The build method creates the pod and tubes, fills a
 * RocketGunControl with them, then adds the animator whose clip events time the shots. An unguided
 * gun also passes through addParticleRockets, which hangs its projectiles and impact effects on
 * the gun. A guided gun gets no projectile here: its template is known to the content system only
 * after registerTrace, which build does not call. Everything is laid out along +y from the start,
 * so the result needs no barrelUp turn.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Content.Guns.GunModelKit;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// The model of a rocket gun: a pod of tubes along its up axis with launch flashes and the launch
/// sound, the fire and reload animation, and for an unguided gun the particle system that carries
/// its rockets with their hit effects. Guided rockets come from the scene's pool.
/// </summary>
public static class RocketGunModel
{
    public const string TraceAddress = "Assets/Models/Guns/Prefabs/Traces/RocketTrace.prefab";

    public static GameObject build(GunTable g)
    {
        // A gun without a model row gets an empty object, so each read below takes its fallback:
        // two tubes, no magazine, unguided.
        var r = row(g.ResName);
        var tubes = Math.Clamp(intOf(r, "tubes", 2), 1, 6);
        // Only "counted" and "reload" have an effect; other text leaves both magazine flags false.
        var magazine = textOf(r, "magazine", "none");

        var root = new GameObject(g.ResName);
        var t = root.Transform;
        part(PrimitiveType.Cube, "gunPod", t, new Vector3(0f, 0.35f, 0f), new Vector3(0.3f + 0.2f * tubes, 0.9f, 0.5f), lit("gunRocket", new Color(0.33f, 0.36f, 0.3f)));

        var gun = root.AddComponent<RocketGunControl>();
        gun.gunTable = g;
        gun.isGuided = boolOf(r, "guided", false);
        gun.rocketType = (RocketType)Math.Clamp(intOf(r, "rocketType", 0), 0, 3);
        gun.speed = floatOf(r, "speed", 80f);
        gun.highAltitude = floatOf(r, "highAltitude", 40f);
        gun.isDistortedGuide = boolOf(r, "distorted", true);
        gun.isCountedRockets = magazine == "counted";
        gun.isReloadRequired = magazine == "reload";
        gun.rocketCount = Math.Max(1, g.bulletCount);
        gun.mounthOffset = new Vector2(0.15f, 0.1f);
        gun.pulseFactor = 0.06f;
        gun.hitPulseFactor = 0.1f;

        gun.firePos = new Transform[tubes];
        gun.fireFx = new ParticleSystem[tubes];
        var tubeMat = lit("gunTube", new Color(0.15f, 0.16f, 0.15f));
        for (var i = 0; i < tubes; i++)
        {
            // Centres the row of tubes on the pod, 0.2 apart: two tubes sit at -0.1 and 0.1, three
            // at -0.2, 0 and 0.2.
            var x = (i - (tubes - 1) / 2f) * 0.2f;
            part(PrimitiveType.Cylinder, "gunTube" + (i + 1), t, new Vector3(x, 0.85f, 0f), new Vector3(0.16f, 0.3f, 0.16f), tubeMat);
            // A tube faces along the gun's up axis, so rockets leave along it.
            var p = empty("firePos" + (i + 1), t, new Vector3(x, 1.2f, 0f), Mathx.Euler(-90f, 0f, 0f));
            gun.firePos[i] = p;
            gun.fireFx[i] = burst("fireFx" + (i + 1), p, Vector3.Zero, new Color(1f, 0.85f, 0.4f), new Color(0.5f, 0.5f, 0.5f, 0f), 3f, 0.25f, 0.5f, 30f);
        }
        grips(gun, t, tubeMat);
        gun.aSrc = source(root, null, 0.8f);
        gun.missileBirthClip = MissileBirthClip;

        if (!gun.isGuided) addParticleRockets(root, gun);

        // Zero makes the controller leave out both the Reload state and the rocketCount parameter,
        // so a "counted" magazine gets neither. The floor keeps a reload gun from falling into
        // that case when its duration is 0.
        var reloadSeconds = gun.isReloadRequired ? MathF.Max(0.1f, g.reloadDuration) : 0f;
        // At least one shot keeps an OnFire event in the clip. Four shots give events at 0, 0.08,
        // 0.16 and 0.24 s, numbered 0 to 3; that number follows the shot count, not the tube
        // count.
        animator(root, controller(g, Math.Max(1, g.fireCountInSameTime), false, reloadSeconds));
        return root;
    }

    private static void addParticleRockets(GameObject root, RocketGunControl gun)
    {
        // Turning -90 degrees about x points the emitter's +z along the gun's up axis, level with
        // the tube mouths.
        var psObj = empty("rocketPs", root.Transform, new Vector3(0f, 1.2f, 0f), Mathx.Euler(-90f, 0f, 0f)).GameObject;
        var ps = psObj.AddComponent<ParticleSystem>();
        ParticleLooks.onDemand(ps);
        // No cone spread: rockets leave straight along the emitter's axis.
        ps.ShapeAngle = 0f;
        ps.StartColor = new Color(1f, 0.85f, 0.45f);
        ps.StartSize = 0.7f;
        ps.Collision = true;
        // Rockets meet the arena, robots, armor and domes; shots and guns are not in the way.
        ps.CollidesWith = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Gun);
        // A rocket loses its whole lifetime on a collision, so it ends at its first hit.
        ps.LifetimeLoss = 1f;
        gun.unGuidedRocketPs = ps;

        var pc = psObj.AddComponent<ParticleColliderControl>();
        pc.rocketGunControl = gun;
        pc.ps = ps;
        // Sound and both bursts hang on this one transform, so moving it places the whole
        // explosion.
        var boom = empty("rocketExplosion", psObj.Transform, Vector3.Zero);
        pc.explosionSound = source(boom.GameObject, null, 0.9f);
        pc.explosionTrans = boom;
        pc.explosionClip = RocketExplosionClip;
        pc.hitPs =
        [
            burst("hitFire", boom, Vector3.Zero, new Color(1f, 0.7f, 0.2f), new Color(0.6f, 0.1f, 0f, 0f), 7f, 0.5f, 1.2f, 70f),
            burst("hitSmoke", boom, Vector3.Zero, new Color(0.35f, 0.33f, 0.3f, 0.8f), new Color(0.2f, 0.2f, 0.2f, 0f), 2.5f, 1.4f, 1.6f, 80f),
        ];
        // Same order as hitPs: 20 for fire, 8 for smoke.
        pc.hitPsCount = [20, 8];
    }

    /// <summary>Registers the guided-rocket template (once) and returns its address.</summary>
    public static string registerTrace()
    {
        // The check lets callers repeat this freely. The builder is handed over as a delegate, not
        // run here.
        if (!Zorbex.Engine.Content.Exists(TraceAddress)) Zorbex.Engine.Content.Register(TraceAddress, buildTrace);
        return TraceAddress;
    }

    /// <summary>A guided rocket: three bodies for its types, a smoke trail, a hit sphere, two explosions and a sound.</summary>
    public static GameObject buildTrace()
    {
        // The layer must be set before any child is added, because part and empty copy it from
        // their parent.
        var root = new GameObject("RocketTrace") { Layer = LayerMask.IgnoreRaycast };
        var t = root.Transform;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.3f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 0.9f;
        hit.IsTrigger = true;
        // The trigger starts switched off, so a new rocket detects nothing until it is enabled.
        hit.Enabled = false;
        var rocket = root.AddComponent<RocketTraceControl>();
        rocket.hitColl = hit;
        rocket._rigidBody = body;
        rocket.meshRoot = t;

        // Bodies lie along the rocket's forward axis.
        var along = Mathx.Euler(90f, 0f, 0f);
        // Positions do not match the names: index 2 holds rocketBody4.
        rocket.rocketMesh =
        [
            part(PrimitiveType.Cylinder, "rocketBody1", t, Vector3.Zero, new Vector3(0.22f, 0.6f, 0.22f), lit("rocket1", new Color(0.85f, 0.85f, 0.8f)), along),
            part(PrimitiveType.Cylinder, "rocketBody2", t, Vector3.Zero, new Vector3(0.32f, 0.7f, 0.32f), lit("rocket2", new Color(0.5f, 0.55f, 0.35f)), along),
            part(PrimitiveType.Cylinder, "rocketBody4", t, Vector3.Zero, new Vector3(0.2f, 0.75f, 0.2f), lit("rocket4", new Color(0.8f, 0.3f, 0.25f)), along),
        ];
        var smoke = trail("smoke", t, new Color(0.8f, 0.8f, 0.78f, 0.7f), new Color(0.4f, 0.4f, 0.4f, 0f), 60f, 1.2f, 0.45f);
        // The trail helper places its object at the origin, so the shift to the tail has to follow
        // it.
        smoke.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
        rocket.smokePs = smoke.GameObject;

        rocket.explosionPs =
        [
            burst("fire", t, Vector3.Zero, new Color(1f, 0.7f, 0.25f), new Color(0.6f, 0.1f, 0f, 0f), 8f, 0.55f, 1.3f),
            burst("smoke", t, Vector3.Zero, new Color(0.3f, 0.3f, 0.28f, 0.85f), new Color(0.2f, 0.2f, 0.2f, 0f), 3f, 1.6f, 1.8f),
        ];
        // Keep each count array in step with its burst array: here 26 fire and 10 smoke, below 34
        // and 14 for the larger pair.
        rocket.explosionEmitCounts = [26, 10];
        rocket.explosionPs2 =
        [
            burst("fire2", t, Vector3.Zero, new Color(1f, 0.9f, 0.5f), new Color(0.8f, 0.2f, 0f, 0f), 11f, 0.6f, 1.6f),
            burst("smoke2", t, Vector3.Zero, new Color(0.25f, 0.25f, 0.25f, 0.9f), new Color(0.2f, 0.2f, 0.2f, 0f), 4f, 1.8f, 2.2f),
        ];
        rocket.explosionEmitCounts2 = [34, 14];
        rocket.aSrc = source(root, RocketExplosionClip, 0.9f);
        return root;
    }
}
