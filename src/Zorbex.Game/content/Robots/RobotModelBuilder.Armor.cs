using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

// The model parts that the abilities need: the armor shield on the head, the pyroblast flight with
// its trail and explosion, the stealth shells and the vulture heal's marker.
public static partial class RobotModelBuilder
{
    private static void buildAbilityParts(GameObject root, RobotTable row, PlayerControl pc)
    {
        var abilities = row.abilities ?? [];
        var s = scaleOf(row.robotType);
        var torsoH = (kindOf(row.ResName).humanoid ? 1.3f : 1.0f) * s;
        if (abilities.Contains(RobotTable.RobotAbilityType.ARMOR) && !row.isHumanoid && pc.headTrans is { } head)
            buildArmorPart(head, s, torsoH);
        if (abilities.Contains(RobotTable.RobotAbilityType.PYROBLAST))
            buildPyroblast(root, s);
        // Every robot has the shells: the armour and the mobile shield glow on them, stealth shows them see-through.
        buildEffectShells(root, pc, s, torsoH);
        if (abilities.Contains(RobotTable.RobotAbilityType.VULTURE) && pc.headTrans is { } top)
            pc.selfHealthObj = buildHealMarker(top, s, torsoH);
    }

    private static GameObject glow(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 size, Color color)
    {
        var go = Primitives.Create(type, name, new Material("Unlit") { Name = name, Color = color }, collider: false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>
    /// A plate in front of the torso on the armor layer, turning with the head; the head's animator
    /// raises it ("ShieldActive") and lowers it ("ShieldDisable").
    /// </summary>
    private static void buildArmorPart(Transform head, float s, float torsoH)
    {
        var part = new GameObject("armorPart") { Layer = GameLayers.Armor };
        part.Transform.SetParent(head, false);
        var armor = part.AddComponent<RobotArmorControl>();

        // In front of the body, between the gun slots, and clear of the ground probe below the robot.
        var shield = new GameObject("armorShield") { Layer = GameLayers.Armor };
        shield.Transform.SetParent(part.Transform, false);
        shield.Transform.LocalPosition = new Vector3(0f, torsoH * 0.5f, 0.95f * s);
        shield.AddComponent<BoxCollider>().Size = new Vector3(1.2f * s, torsoH * 1.1f, 0.15f * s);
        var plate = glow(PrimitiveType.Cube, "armorPlate", shield.Transform, Vector3.Zero, new Vector3(1.2f * s, torsoH * 1.1f, 0.15f * s), new Color(0.4f, 0.85f, 1f, 0.45f));
        plate.Layer = GameLayers.Armor;
        shield.SetActive(false);
        armor.shieldObjs.Add(shield);

        var burst = new GameObject("armorExplosion");
        burst.Transform.SetParent(part.Transform, false);
        burst.Transform.LocalPosition = shield.Transform.LocalPosition;
        var ps = burst.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.5f, 0.9f, 1f);
        ps.EndColor = new Color(0.2f, 0.4f, 1f, 0f);
        ps.StartSpeed = 6f;
        ps.StartLifetime = 0.6f;
        ps.RateOverTime = 30f;
        ps.ShapeAngle = 60f;
        burst.SetActive(false);
        armor.explosionObjs.Add(burst);

        var c = new AnimatorController("ArmorShield");
        var layer = c.AddLayer("Base");
        layer.AddState("ShieldDisable").Behaviours.Add(new ArmorShieldState { raise = false });
        layer.AddState("ShieldActive").Behaviours.Add(new ArmorShieldState { raise = true });
        layer.DefaultState = "ShieldDisable";
        head.GameObject.AddComponent<Animator>().Controller = c;
    }

    /// <summary>The flight component with its fire trail and explosion, and the animator's wind-up state.</summary>
    private static void buildPyroblast(GameObject root, float s)
    {
        var pyro = root.AddComponent<PyroblastAbilityControl>();
        var trail = new GameObject("pyroblastTrail");
        trail.Transform.SetParent(root.Transform, false);
        trail.Transform.LocalPosition = new Vector3(0f, 1.5f * s, -0.8f * s);
        var fire = trail.AddComponent<ParticleSystem>();
        fire.StartColor = new Color(1f, 0.55f, 0.1f);
        fire.EndColor = new Color(0.6f, 0.1f, 0f, 0f);
        fire.StartSpeed = 3f;
        fire.StartSize = 0.9f * s;
        fire.RateOverTime = 80f;
        fire.SimulationSpace = ParticleSimulationSpace.World;
        trail.SetActive(false);
        pyro.trailerObj = trail;

        var blast = new GameObject("pyroblastExplosion");
        blast.Transform.SetParent(root.Transform, false);
        blast.Transform.LocalPosition = new Vector3(0f, 1.5f * s, 1f * s);
        var ps = blast.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.RateOverTime = 0f;
        ps.StartColor = new Color(1f, 0.7f, 0.2f);
        ps.EndColor = new Color(0.4f, 0.1f, 0f, 0f);
        ps.StartSpeed = 10f;
        ps.StartSize = 1.2f * s;
        ps.ShapeAngle = 180f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        pyro.explosionPs = ps;
        pyro.explosionAudioSrc = blast.AddComponent<AudioSource>();

        if (root.GetComponent<Animator>()?.Controller is not { } c || c.Layers.Count == 0) return;
        c.AddParameter("isPyroblast", AnimatorParameterType.Bool);
        var layer = c.Layers[0];
        layer.AddState("Pyroblast", new AnimationClip("Pyroblast", 0.25f));
        layer.AddAnyStateTransition("Pyroblast").When("isPyroblast", AnimatorConditionMode.If);
        layer.States["Pyroblast"].AddTransition("Idle").When("isPyroblast", AnimatorConditionMode.IfNot);
    }

    /// <summary>
    /// Shells over the body (the robot's effect objects), hidden until an effect shows them; their look
    /// follows the effect properties the stealth, armour and mobile shield set on them.
    /// </summary>
    private static void buildEffectShells(GameObject root, PlayerControl pc, float s, float torsoH)
    {
        var shellColor = new Color(0.6f, 0.85f, 1f, 0.12f);
        GameObject shell(string name, Transform parent, Vector3 pos, Vector3 size)
        {
            var go = Primitives.Create(PrimitiveType.Cube, name, new Material("Stealth") { Name = name, Color = shellColor }, collider: false);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalScale = size;
            go.SetActive(false);
            pc.fxObjects.Add(go);
            return go;
        }
        if (pc.headTrans is { } head) shell("stealthShellTorso", head, new Vector3(0f, torsoH / 2f, 0f), new Vector3(1.5f * s, torsoH * 1.05f, 1.3f * s));
        shell("stealthShellLegs", root.Transform, new Vector3(0f, 0.8f * s, 0f), new Vector3(1.3f * s, 1.6f * s, 1f * s));
    }

    /// <summary>A green halo over the head while the vulture heal runs.</summary>
    private static GameObject buildHealMarker(Transform head, float s, float torsoH)
    {
        var halo = glow(PrimitiveType.Cylinder, "vultureHeal", head, new Vector3(0f, torsoH + 0.9f * s, 0f), new Vector3(1.2f * s, 0.05f, 1.2f * s), new Color(0.3f, 1f, 0.4f, 0.8f));
        var ps = halo.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.4f, 1f, 0.5f, 0.9f);
        ps.EndColor = new Color(0.4f, 1f, 0.5f, 0f);
        ps.StartSpeed = 1.5f;
        ps.RateOverTime = 15f;
        halo.SetActive(false);
        return halo;
    }
}
