/*
 * Turns a robot's design row into a tree of primitives under one root object. The battle and menu
 * entry points both look up the drive kind and class scale, then run the same look builder; the
 * battle one passes its controller along, the menu one passes null and gets only the visible
 * parts. The look builder works upwards from the ground and then stores the anchors and effects in
 * the controller, so the controller must already be on the root. Mesh merging closes both paths.
 * Part names carry meaning: the prefix "robot" marks what the paint colours, and the name also
 * picks the shared body material.
 */
using System.Numerics;
using System.Text.Json;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Rooms;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

/// <summary>
/// Builds every robot of the design data from primitives: a body sized by class, legs or wheels,
/// a turning head with the camera anchor, numbered gun slots, the animator the controller drives,
/// cooling and damage effects. The menu variant is the same look without physics or controller.
/// </summary>
public static partial class RobotModelBuilder
{
    /// <summary>How a model is driven, by the design row's model name.</summary>
    public readonly record struct ModelKind(bool wheels, bool humanoid);

    /// <summary>
    /// Filled by the first kindOf call and kept from then on, so later changes to the model rows
    /// are not seen.
    /// </summary>
    private static Dictionary<string, ModelKind>? s_kinds;
    /// <summary>
    /// The same array goes to every caller of designRows, so a change to it or its rows is seen by
    /// them all.
    /// </summary>
    private static RobotTable[]? s_rows;

    /// <summary>The robot rows of the design assets, read once.</summary>
    public static RobotTable[] designRows() =>
        s_rows ??= DesignAssets.rowTexts("Design/Robots").Select(JsonRecord.FromJson<RobotTable>).ToArray();

    /// <summary>
    /// A name without a model row gives the default kind, with both flags false: a robot on legs
    /// without a head ball, not an error.
    /// </summary>
    public static ModelKind kindOf(string resName)
    {
        s_kinds ??= loadKinds();
        return s_kinds.GetValueOrDefault(resName);
    }

    private static Dictionary<string, ModelKind> loadKinds()
    {
        // Names are matched ordinally, so a row name that differs only in case counts as unknown.
        var map = new Dictionary<string, ModelKind>(StringComparer.Ordinal);
        foreach (var row in DesignAssets.rowTexts("Design/RobotModels"))
        {
            // The document is disposed at the end of each pass; only a string and two bools leave
            // it, so nothing in the map points into freed JSON.
            using var doc = JsonDocument.Parse(row);
            var r = doc.RootElement;
            // "drive" must be present or GetProperty throws, and any value but "wheels" means
            // legs. "humanoid" may be left out and then counts as false. When two rows share a
            // name, the later one wins.
            map[r.GetProperty("ResName").GetString() ?? ""] = new ModelKind(
                r.GetProperty("drive").GetString() == "wheels",
                r.TryGetProperty("humanoid", out var h) && h.GetBoolean());
        }
        return map;
    }

    /// <summary>The size of a robot class: LIGHT 1, MEDIUM 1.3, HEAVY 1.6.</summary>
    public static float scaleOf(RobotTable.RobotType type) => type switch
    {
        RobotTable.RobotType.LIGHT => 1f,
        RobotTable.RobotType.MEDIUM => 1.3f,
        _ => 1.6f,
    };

    /// <summary>The animator of every robot: the states and parameters the robot, its wreck and its stream set.</summary>
    public static AnimatorController controller()
    {
        // Made anew on each call, so no two robots share a controller object.
        var c = new AnimatorController("Robot");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("TurnSpeed", AnimatorParameterType.Float);
        c.AddParameter("VerticalInput", AnimatorParameterType.Float);
        c.AddParameter("HorizontalInput", AnimatorParameterType.Float);
        c.AddParameter("isRush", AnimatorParameterType.Bool);
        c.AddParameter("isDie", AnimatorParameterType.Bool);
        c.AddParameter("IsInAir", AnimatorParameterType.Bool);
        c.AddParameter("VerticalSpeed", AnimatorParameterType.Float);
        // The two multipliers start at 1, so they leave a speed as it is until something sets
        // them; the other floats are given no start value.
        c.AddParameter("RunSpeed", AnimatorParameterType.Float, 1f);
        c.AddParameter("SpeedMultiplier", AnimatorParameterType.Float, 1f);
        c.AddParameter("IdleTurnSpeed", AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Walk").SpeedParameter = "Speed";
        layer.AddState("Die");
        layer.DefaultState = "Idle";
        // The only transition declared here: isDie leads to Die from whatever state is playing.
        // Idle and Walk have none between them.
        layer.AddAnyStateTransition("Die").When("isDie", AnimatorConditionMode.If);
        return c;
    }

    /// <summary>The battle model: physics body, network view, controller, wreck control.</summary>
    /// <summary>A gun slot's turn: the gun's up axis, along which it aims, points forward at rest.</summary>
    public static readonly Quaternion SlotRest = Mathx.Euler(90f, 0f, 0f);

    /// <summary>
    /// The root gets its layer and components before the look is built, because the parts copy the
    /// root's layer and the look builder writes into pc.
    /// </summary>
    public static GameObject build(RobotTable row)
    {
        var kind = kindOf(row.ResName);
        var s = scaleOf(row.robotType);
        var root = new GameObject(row.ResName) { Layer = GameLayers.Robot };
        var capsule = root.AddComponent<CapsuleCollider>();
        // Radius, height and centre grow together, so the capsule always stands on the root's
        // origin. MEDIUM: height 3.2 * 1.3 = 4.16, centre at 2.08, bottom at 0.
        capsule.Radius = 0.9f * s;
        capsule.Height = 3.2f * s;
        capsule.Center = new Vector3(0f, 1.6f * s, 0f);
        var body = root.AddComponent<Rigidbody>();
        // Mass follows the scale linearly, not the volume: 1000, 1300 and 1600 for the three
        // classes.
        body.Mass = 1000f * s;
        // Collisions cannot tip or spin the body; turning has to come from code.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller();
        var view = root.AddComponent<NetworkViewComponent>();
        var pc = root.AddComponent<PlayerControl>();
        pc.robotTable = row;
        view.Observed.Add(pc);
        var wreck = root.AddComponent<DeadRobotControl>();
        // A new robot is alive, so its wreck control is attached but switched off.
        wreck.Enabled = false;
        BotBrainContent.addBotParts(root);
        buildLook(root, row, kind, s, pc);
        finishBattleModel(root, row, kind, s);
        buildAbilityParts(root, row, pc);
        // Last: the parts that never move on their own draw merged.
        MeshBatch.Build(root);
        return root;
    }

    /// <summary>The menu model: the same look, without physics or controller.</summary>
    public static GameObject buildMenu(RobotTable row)
    {
        // No layer is set on this root, so the parts keep the default layer instead of the robot
        // layer.
        var kind = kindOf(row.ResName);
        var root = new GameObject(row.ResName + "_GUI");
        buildLook(root, row, kind, scaleOf(row.robotType), null);
        // Menu models wear paint job 0 of their design; the look itself is built unpainted.
        var color = RobotPaint.colorOf(row.id, 0);
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            // The test is on the object's name, not its material, so the dark wheels, feet and hip
            // are coloured too, while the gun mounts are not.
            if (!r.GameObject.Name.StartsWith("robot", StringComparison.Ordinal)) continue;
            // The colour goes into a block on this renderer, since the materials are static and
            // shared: setting it there would repaint every other robot.
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", color);
            r.SetPropertyBlock(block);
        }
        // Merging comes after the paint loop, which needs each part as an object with its own name
        // and renderer.
        MeshBatch.Build(root);
        return root;
    }

    /// <summary>
    /// Shared by all models, battle and menu alike, so these must not be changed for a single
    /// robot.
    /// </summary>
    private static readonly Material s_dark = new() { Name = "robotDark", Color = new Color(0.18f, 0.19f, 0.21f) };
    private static readonly Material s_glow = new("Unlit") { Name = "visor", Color = new Color(0.3f, 0.95f, 1f) };

    // The unpainted body: one material for each paint part (the paint job reads the part from its name),
    // so alike parts share it and draw merged.
    private static readonly Material s_bodyLeg = new() { Name = "robotLeg", Color = new Color(0.7f, 0.7f, 0.7f) };
    private static readonly Material s_bodyShield = new() { Name = "robotShield", Color = new Color(0.7f, 0.7f, 0.7f) };
    private static readonly Material s_bodyUp = new() { Name = "robotUp", Color = new Color(0.7f, 0.7f, 0.7f) };

    /// <summary>
    /// Every part name that is neither leg nor shield falls to the upper body material.
    /// </summary>
    private static Material bodyMaterial(string name) => PaintJobAddresses.partOf(name) switch
    {
        "leg" => s_bodyLeg,
        "shield" => s_bodyShield,
        _ => s_bodyUp,
    };

    /// <summary>
    /// Without a material the part's name picks one. The layer is copied from the parent, which
    /// must have its own set first. The size becomes the local scale, so anything parented to a
    /// part would be stretched with it; children hang on unscaled objects instead.
    /// </summary>
    private static GameObject part(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 size, Material? mat = null)
    {
        var go = Primitives.Create(type, name, mat ?? bodyMaterial(name), collider: false);
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>
    /// Builds the look at scale s with the root's origin on the ground and +z as the front. A null
    /// pc means a menu model: the same parts are made, but nothing is wired up.
    /// </summary>
    private static void buildLook(GameObject root, RobotTable row, ModelKind kind, float s, PlayerControl? pc)
    {
        var t = root.Transform;
        // The hip sits where the lower body ends: legs 1.5 high reach from 0 to 1.5, and a chassis
        // 0.4 high centred at 0.8 ends at 1.0, each times s.
        var hipY = kind.wheels ? 1.0f * s : 1.5f * s;
        if (kind.wheels)
        {
            root.AddComponent<WheelMarker>();
            for (var i = 0; i < 4; i++)
            {
                // Index bit for side, half for row: 0 is front left, 1 front right, 2 rear left, 3
                // rear right.
                var x = (i % 2 == 0 ? -1f : 1f) * 0.95f * s;
                var z = (i < 2 ? 1f : -1f) * 0.8f * s;
                var wheel = part(PrimitiveType.Cylinder, "robotWheel" + (i + 1), t, new Vector3(x, 0.45f * s, z), new Vector3(0.9f * s, 0.25f * s, 0.9f * s), s_dark);
                // A cylinder stands along y; the quarter turn about z lays its axis along x as the
                // axle.
                wheel.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
            }
            part(PrimitiveType.Cube, "robotChassis", t, new Vector3(0f, 0.8f * s, 0f), new Vector3(1.7f * s, 0.4f * s, 2.2f * s));
        }
        else
        {
            for (var i = 0; i < 2; i++)
            {
                var x = (i == 0 ? -0.45f : 0.45f) * s;
                part(PrimitiveType.Cube, i == 0 ? "robotLegL" : "robotLegR", t, new Vector3(x, 0.75f * s, 0f), new Vector3(0.35f * s, 1.5f * s, 0.5f * s));
                // The foot is 0.2 high and centred at 0.1, so it rests on the ground, and it is
                // shifted forward to show as a toe.
                part(PrimitiveType.Cube, i == 0 ? "robotFootL" : "robotFootR", t, new Vector3(x, 0.1f * s, 0.15f * s), new Vector3(0.5f * s, 0.2f * s, 0.9f * s), s_dark);
            }
        }
        var hip = part(PrimitiveType.Cube, "robotHip", t, new Vector3(0f, hipY, 0f), new Vector3(1.1f * s, 0.35f * s, 0.8f * s), s_dark);
        _ = hip;

        // The head turns on its own: torso, visor, gun slots and the camera anchor ride on it.
        var head = new GameObject("head");
        // This object is not made by part, so the layer is passed on by hand for the torso, visor
        // and head ball to copy.
        head.Layer = root.Layer;
        head.Transform.SetParent(t, false);
        head.Transform.LocalPosition = new Vector3(0f, hipY + 0.2f * s, 0f);
        // The heights of the visor, slots, camera and effects are derived from this, so a taller
        // torso carries them along.
        var torsoH = (kind.humanoid ? 1.3f : 1.0f) * s;
        var torso = part(PrimitiveType.Cube, "robotTorso", head.Transform, new Vector3(0f, torsoH / 2f, 0f), new Vector3(1.4f * s, torsoH, 1.2f * s));
        part(PrimitiveType.Cube, PlayerControl.VisorPart, head.Transform, new Vector3(0f, torsoH * 0.75f, 0.62f * s), new Vector3(0.8f * s, 0.15f * s, 0.05f * s), s_glow);
        if (kind.humanoid)
        {
            part(PrimitiveType.Sphere, "robotHeadBall", head.Transform, new Vector3(0f, torsoH + 0.3f * s, 0f), new Vector3(0.55f * s, 0.55f * s, 0.55f * s));
        }
        var camHead = new GameObject("camHead");
        camHead.Transform.SetParent(head.Transform, false);
        camHead.Transform.LocalPosition = new Vector3(0f, torsoH + 0.4f * s, 0f);
        var target = new GameObject("target");
        target.Transform.SetParent(head.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, torsoH / 2f, 0f);

        // No slot list means two slots, an empty list none, and more than four entries are cut to
        // four.
        var slots = row.gunSlots?.Length ?? 2;
        for (var i = 0; i < Math.Min(slots, 4); i++)
        {
            // Slots alternate left and right, the third and fourth above the first two.
            var side = i % 2 == 0 ? -1f : 1f;
            // In head space, a LIGHT robot that is not humanoid has torsoH 1, which puts the lower
            // pair at 0.45 and the upper at 0.95.
            var y = i < 2 ? torsoH * 0.45f : torsoH * 0.95f;
            var slot = new GameObject("gunSlot" + (i + 1));
            slot.AddComponent<GunSlot>();
            slot.Transform.SetParent(head.Transform, false);
            slot.Transform.LocalPosition = new Vector3(side * 0.95f * s, y, 0.1f * s);
            // Guns aim along their up axis: the slot turns it forward for a gun at rest (also in first person).
            slot.Transform.LocalRotation = SlotRest;
            if (pc is not null) pc.gunInitRot = SlotRest;
            part(PrimitiveType.Cube, "mount" + (i + 1), slot.Transform, Vector3.Zero, new Vector3(0.3f * s, 0.3f * s, 0.4f * s), s_dark);
        }

        // Hung on the root rather than the head, so the flame stays at the back of the body while
        // the head turns.
        var rocket = new GameObject("jumpRocket");
        rocket.Transform.SetParent(t, false);
        rocket.Transform.LocalPosition = new Vector3(0f, hipY, -0.6f * s);
        var flame = rocket.AddComponent<ParticleSystem>();
        flame.StartColor = new Color(1f, 0.7f, 0.2f);
        flame.EndColor = new Color(1f, 0.2f, 0f, 0f);
        rocket.SetActive(false);

        var cooling = new ParticleSystem?[2];
        for (var i = 0; i < 2; i++)
        {
            var c = new GameObject("cooling" + (i + 1));
            c.Transform.SetParent(head.Transform, false);
            c.Transform.LocalPosition = new Vector3((i == 0 ? -0.5f : 0.5f) * s, torsoH, -0.5f * s);
            var ps = c.AddComponent<ParticleSystem>();
            ps.StartColor = new Color(0.9f, 0.95f, 1f, 0.7f);
            ps.EndColor = new Color(1f, 1f, 1f, 0f);
            ps.StartSpeed = 2f;
            ps.StartLifetime = 0.8f;
            // These objects stay active and only their emission is off, unlike the rocket and the
            // smoke, which are deactivated whole.
            ps.EmissionEnabled = false;
            cooling[i] = ps;
        }

        var smoke = new GameObject("damagedSmoke");
        smoke.Transform.SetParent(head.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0f, torsoH, 0f);
        var sp = smoke.AddComponent<ParticleSystem>();
        sp.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.8f);
        sp.EndColor = new Color(0.1f, 0.1f, 0.1f, 0f);
        sp.StartSpeed = 1.5f;
        smoke.SetActive(false);
        // Runs for the menu model too, so it has to cope with a null pc.
        addLimbs(root, row, kind, s, pc);

        if (pc is null) return;
        pc.headTrans = head.Transform;
        pc.camHeadTrans = camHead.Transform;
        pc.targetTrans = target.Transform;
        // Target and centre are one transform: moving either moves both.
        pc.centerTrans = target.Transform;
        pc.jumpRocket = rocket;
        pc.coolingPs = cooling;
        pc.damagedPsObj = smoke;
        // A humanoid's first-person view hides its body and keeps the arms that hold the guns.
        if (row.isHumanoid) pc.humanoidBodyRenderer = torso.GetComponent<Renderer>();
        // The shell is slightly larger than the torso on each axis (1.5 against 1.4 wide), so it
        // encloses it. It is hidden at first and exists only on battle models.
        if (row.isBodyArmor)
        {
            var armor = part(PrimitiveType.Cube, "armorBroken", head.Transform, new Vector3(0f, torsoH / 2f, 0f), new Vector3(1.5f * s, torsoH * 1.05f, 1.3f * s), new Material("Unlit") { Color = new Color(1f, 0.3f, 0.1f, 0.35f) });
            armor.SetActive(false);
            pc.armorDamagedPsObj = armor;
        }
    }
}
