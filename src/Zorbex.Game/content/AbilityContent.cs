using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>
/// The objects the abilities put into the arena: the shield dome, the dark cloud, the cage and the
/// smash blast, plus the stealth shells' texture when the game ships none.
/// </summary>
public static class AbilityContent
{
    /// <summary>Radius of the dome's sphere; its centre rides 9 m below the robot, so a cap of 5 m shows.</summary>
    public const float DomeRadius = 14f;
    public const float DarkCloudRadius = 12f;
    public const float SmashRadius = 9f;
    public const float SmashLifetime = 1f;
    public const float CageRadius = 4.5f;
    public const float CageLifetime = 6f;

    public static void registerAll()
    {
        register(PlayerControl.ShieldAbilityAddress, buildShieldDome);
        register(PlayerControl.DarkCloudAbilityAddress, buildDarkCloud);
        register(PlayerControl.CageAbilityAddress, buildCage);
        register(PlayerControl.SmashAbilityAddress, buildSmashBlast);
        // Idempotent: registering again (a new battle, a test) never stacks one loader on another.
        s_shipped ??= PlayerControl.stealthTexture;
        PlayerControl.stealthTexture = loadStealthTexture;
    }

    private static Func<Texture2D?>? s_shipped;
    private static Texture2D? s_stealth;

    private static Texture2D? loadStealthTexture() => s_shipped?.Invoke() ?? (s_stealth ??= buildStealthTexture());

    private static void register(string address, Func<GameObject> build)
    {
        if (!Zorbex.Engine.Content.Exists(address)) Zorbex.Engine.Content.Register(address, build);
    }

    private static GameObject look(PrimitiveType type, string name, Transform parent, Vector3 scale, Color color, Vector3 at = default)
    {
        var go = Primitives.Create(type, name, new Material("Unlit") { Name = name, Color = color }, collider: false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>A see-through dome on the shield layer, so shots strike it; it fades out when told "isDisable".</summary>
    public static GameObject buildShieldDome()
    {
        var root = new GameObject("shieldAbility");
        root.AddComponent<ShieldAbilityControl>();
        var controller = new AnimatorController("ShieldDome");
        controller.AddParameter("isDisable", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState("Shown");
        var fade = new AnimationClip("Disable", 0.15f);
        foreach (var axis in new[] { AnimatedProperty.ScaleX, AnimatedProperty.ScaleY, AnimatedProperty.ScaleZ })
            fade.SetCurve("dome", axis, AnimationCurve.Linear(0f, 2f * DomeRadius, 0.15f, 0f));
        layer.AddState("Disable", fade);
        layer.DefaultState = "Shown";
        layer.AddAnyStateTransition("Disable").When("isDisable", AnimatorConditionMode.If);
        root.AddComponent<Animator>().Controller = controller;

        var dome = new GameObject("domeShield") { Layer = GameLayers.Shield };
        dome.Transform.SetParent(root.Transform, false);
        var collider = dome.AddComponent<SphereCollider>();
        collider.Radius = DomeRadius;
        // A trigger: shots and queries meet it, robots walk through it.
        collider.IsTrigger = true;
        dome.AddComponent<AbilityDomeShield>();
        look(PrimitiveType.Sphere, "dome", root.Transform, new Vector3(2f * DomeRadius), new Color(0.35f, 0.75f, 1f, 0.25f));
        return root;
    }

    /// <summary>A low dark haze with a trigger the size of the cloud.</summary>
    public static GameObject buildDarkCloud()
    {
        var root = new GameObject("DarkCloudAbility");
        root.AddComponent<DarkCloudControl>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = DarkCloudRadius;
        trigger.IsTrigger = true;
        look(PrimitiveType.Sphere, "cloud", root.Transform, new Vector3(2f * DarkCloudRadius, 8f, 2f * DarkCloudRadius), new Color(0.08f, 0.06f, 0.12f, 0.7f), new Vector3(0f, 2f, 0f));
        var ps = root.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.12f, 0.1f, 0.18f, 0.8f);
        ps.EndColor = new Color(0.05f, 0.05f, 0.08f, 0f);
        ps.StartSpeed = 1.5f;
        ps.StartSize = 3f;
        ps.StartLifetime = 3f;
        ps.RateOverTime = 20f;
        ps.ShapeRadius = DarkCloudRadius * 0.8f;
        ps.ShapeAngle = 80f;
        return root;
    }

    /// <summary>A ring of solid bars that holds whatever stands inside, for a few seconds.</summary>
    public static GameObject buildCage()
    {
        var root = new GameObject("CageAbility");
        const int bars = 12;
        for (var i = 0; i < bars; i++)
        {
            var a = i * MathF.Tau / bars;
            var bar = new GameObject("cageBar" + (i + 1));
            bar.Transform.SetParent(root.Transform, false);
            bar.Transform.LocalPosition = new Vector3(CageRadius * MathF.Cos(a), 3f, CageRadius * MathF.Sin(a));
            bar.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 6f, 0.6f);
            look(PrimitiveType.Cylinder, "bar", bar.Transform, new Vector3(0.35f, 3f, 0.35f), new Color(0.85f, 0.75f, 0.2f));
        }
        look(PrimitiveType.Cylinder, "cageTop", root.Transform, new Vector3(2f * CageRadius, 0.15f, 2f * CageRadius), new Color(0.85f, 0.75f, 0.2f, 0.6f), new Vector3(0f, 6f, 0f));
        root.AddComponent<AutoDestroyControl>().destroyTime = CageLifetime;
        return root;
    }

    /// <summary>A short burst around the landing point with a trigger that catches the robots near it.</summary>
    public static GameObject buildSmashBlast()
    {
        var root = new GameObject("SmashAbility");
        // The dust is thrown where the blast lands (SmashAbilityControl): a template's particles stay with the template.
        root.AddComponent<SmashAbilityControl>().dustBurst = 80;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = SmashRadius;
        trigger.IsTrigger = true;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.StartColor = new Color(0.9f, 0.8f, 0.6f);
        ps.EndColor = new Color(0.5f, 0.45f, 0.4f, 0f);
        ps.StartSpeed = 14f;
        ps.StartSize = 1.2f;
        ps.StartLifetime = 0.8f;
        ps.ShapeAngle = 90f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.PlayOnAwake = false;
        look(PrimitiveType.Cylinder, "shockRing", root.Transform, new Vector3(2f * SmashRadius, 0.05f, 2f * SmashRadius), new Color(1f, 0.85f, 0.5f, 0.35f), new Vector3(0f, 0.1f, 0f));
        root.AddComponent<AutoDestroyControl>().destroyTime = SmashLifetime;
        return root;
    }

    /// <summary>Diagonal bands that the shells scroll across the robot.</summary>
    private static Texture2D buildStealthTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = PlayerControl.StealthTexturePath };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                t.SetPixel(x, y, (x + y) % 8 < 3 ? new Color(0.7f, 0.9f, 1f, 0.5f) : new Color(0.2f, 0.35f, 0.5f, 0.15f));
        t.Apply();
        return t;
    }
}
