using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

public static partial class RobotModelBuilder
{
    /// <summary>The drive values of a wheeled model (m/s, m/s² and radians per second).</summary>
    public readonly record struct CarSettings(float topSpeed, float acceleration, float minimumTurn, float maximumTurn, bool stayStabil);

    /// <summary>The drive of a wheeled robot by class: lighter cars are faster and turn sharper.</summary>
    public static CarSettings carSettingsOf(RobotTable.RobotType type) => type switch
    {
        RobotTable.RobotType.LIGHT => new CarSettings(11f, 9f, 1.0f, 2.4f, true),
        RobotTable.RobotType.MEDIUM => new CarSettings(9.5f, 7f, 0.85f, 2.1f, true),
        _ => new CarSettings(8.5f, 5.5f, 0.7f, 1.8f, true),
    };

    /// <summary>Wheel radius, suspension travel and the spring's rest compression, as shares of the class size.</summary>
    private const float WheelRadius = 0.45f, Suspension = 0.3f, RestCompression = 0.4f;

    /// <summary>The finishing of the battle model: the wheeled drive where the model has wheels, and its paint-job textures.</summary>
    private static void finishBattleModel(GameObject root, RobotTable row, ModelKind kind, float s)
    {
        if (kind.wheels) addWheels(root, row, s);
        registerPaintTextures(row);
    }

    /// <summary>
    /// Puts a robot on four sprung wheels: the body rides on wheel colliders (free to pitch and roll),
    /// the front wheels sit in steering holders, each wheel has its dust, a ram at the front reports
    /// walls, and the drive gets the class's values. Tyre meshes the look already made are reused.
    /// </summary>
    public static WheelControl addWheels(GameObject root, RobotTable row, float s)
    {
        var t = root.Transform;
        if (root.GetComponent<WheelMarker>() is null) root.AddComponent<WheelMarker>();
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.None;
        body.AngularDrag = 3f;
        // The capsule rides above the wheels so only they touch the ground.
        if (root.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Height = 2.2f * s;
            capsule.Center = new Vector3(0f, 0.7f * s + 1.1f * s, 0f);
        }

        var control = root.AddComponent<WheelControl>();
        var radius = WheelRadius * s;
        var travel = Suspension * s;
        var spring = body.Mass * -Physics.Gravity.Y / 4f / (RestCompression * travel);
        var damper = 1.4f * MathF.Sqrt(spring * body.Mass / 4f);
        for (var i = 0; i < 4; i++)
        {
            var local = new Vector3((i % 2 == 0 ? -1f : 1f) * 0.95f * s, radius, (i < 2 ? 1f : -1f) * 0.8f * s);
            Transform parent = t;
            if (i < 2)
            {
                var holder = new GameObject("wheelHolder" + (i + 1)) { Layer = root.Layer };
                holder.Transform.SetParent(t, false);
                holder.Transform.LocalPosition = local;
                control.wheelsContainers[i] = holder.Transform;
                parent = holder.Transform;
            }
            var wheel = new GameObject("wheel" + (i + 1)) { Layer = root.Layer };
            wheel.Transform.SetParent(parent, false);
            wheel.Transform.LocalPosition = parent == t ? local : Vector3.Zero;
            control.wheels[i] = wheel.Transform;

            // The tyre is not body paint: renamed out of the painted "robot…" parts.
            var tyre = t.Find("robotWheel" + (i + 1))?.GameObject
                ?? Primitives.Create(PrimitiveType.Cylinder, "tyre", s_dark, collider: false);
            tyre.Name = "tyre" + (i + 1);
            tyre.Layer = root.Layer;
            tyre.Transform.SetParent(wheel.Transform, false);
            tyre.Transform.LocalPosition = Vector3.Zero;
            tyre.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
            tyre.Transform.LocalScale = new Vector3(2f * radius, 0.25f * s, 2f * radius);

            var dust = new GameObject("wheelDust" + (i + 1)) { Layer = root.Layer };
            dust.Transform.SetParent(wheel.Transform, false);
            var ps = dust.AddComponent<ParticleSystem>();
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.RateOverTime = 30f;
            ps.StartLifetime = 0.9f;
            ps.StartSpeed = 1.5f;
            ps.StartSize = 0.7f * s;
            ps.EndSizeFactor = 2.5f;
            ps.ShapeAngle = 70f;
            ps.StartColor = new Color(0.55f, 0.5f, 0.4f, 0.8f);
            ps.EndColor = new Color(0.55f, 0.5f, 0.4f, 0f);
            ps.EmissionEnabled = false;

            var suspension = new GameObject("wheelCollider" + (i + 1)) { Layer = root.Layer };
            suspension.Transform.SetParent(t, false);
            suspension.Transform.LocalPosition = local + Vector3.UnitY * ((1f - RestCompression) * travel);
            var collider = suspension.AddComponent<WheelCollider>();
            collider.Radius = radius;
            collider.SuspensionDistance = travel;
            collider.SuspensionSpring = spring;
            collider.SuspensionDamper = damper;
            // Little side grip: the drive sets the velocity itself, and a drift must be able to slide.
            collider.SidewaysGrip = 0.1f;
            control.colliders[i] = collider;
        }

        // Out of the rays' way (the bots' obstacle ray would find their own ram), still touching walls.
        var ram = new GameObject("ram") { Layer = LayerMask.IgnoreRaycast, Tag = "meele" };
        ram.Transform.SetParent(t, false);
        ram.Transform.LocalPosition = new Vector3(0f, 1.05f * s, 1.2f * s);
        ram.AddComponent<BoxCollider>().Size = new Vector3(1.5f * s, 0.6f * s, 0.3f * s);

        var car = carSettingsOf(row.robotType);
        control.cartopSpeed = car.topSpeed;
        control.carAcce = car.acceleration;
        control.carMinimumTurn = car.minimumTurn;
        control.carMaximumTurn = car.maximumTurn;
        control.stayStabil = car.stayStabil;
        return control;
    }
}
