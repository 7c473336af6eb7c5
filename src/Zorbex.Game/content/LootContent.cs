/*
 * Registers builders for the battle's loot objects and assembles them from primitives in code. The
 * item itself is built without a model: it has an empty mesh container, and each kind's model is
 * registered under its own address to be placed there. Every model goes through the same helpers
 * for its root, parts and materials, and leaves collisions to the trigger on the carrying object.
 * The item's control receives references to its containers, trigger, sounds, animator and label,
 * so object names and fields have to stay in step with what the animation and label lookups use.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>
/// The loot item with its floating label and collapse, the six models it can carry, and the blueprint
/// that flies to the player's robot.
/// </summary>
public static class LootContent
{
    private static readonly Color s_labelBg = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// Shared by the gear in the scrap model and the scraps text on the label, so that the two
    /// match.
    /// </summary>
    private static readonly Color s_scrapBlue = new(0.4f, 0.67f, 1f, 1f);

    /// <summary>
    /// Registers builder functions, not finished objects, so nothing is created here. It has to run
    /// before any of these addresses is requested.
    /// </summary>
    public static void registerAll()
    {
        register(SpawnManager.LootItemTemplateAddress, lootItem);
        register(SpawnManager.BpCollectItemTemplateAddress, bpCollectItem);
        // The enum's number is the index into meshAddresses, so the order of that table must
        // follow LootItemType. A kind added to the enum needs an address there and a line here.
        register(LootItemControl.meshAddresses[(int)LootItemType.SCRAPS], scrapMesh);
        register(LootItemControl.meshAddresses[(int)LootItemType.HEALTH], healthMesh);
        register(LootItemControl.meshAddresses[(int)LootItemType.BULLET], bulletMesh);
        register(LootItemControl.meshAddresses[(int)LootItemType.SHIELD], shieldMesh);
        register(LootItemControl.meshAddresses[(int)LootItemType.DRONE], droneMesh);
        register(LootItemControl.meshAddresses[(int)LootItemType.ARMOR], armorMesh);
    }

    /// <summary>
    /// The first builder registered for an address wins, so calling registerAll again changes
    /// nothing. The engine's class is written with its full name because plain Content would mean
    /// this namespace.
    /// </summary>
    private static void register(string address, Func<GameObject> build)
    {
        if (!Zorbex.Engine.Content.Exists(address)) Zorbex.Engine.Content.Register(address, build);
    }

    /// <summary>
    /// A lit material for solid surfaces, shaded by the scene's light.
    /// </summary>
    private static Material paint(Color c) => new("Standard") { Color = c };

    /// <summary>
    /// An unlit material that keeps its full colour in shadow. An alpha below 1 is passed here for
    /// the beam, the stand and the rotors.
    /// </summary>
    private static Material glow(Color c) => new("Unlit") { Color = c };

    /// <summary>
    /// Adds one primitive with its place, size and turn given relative to the parent. It is made
    /// without a collider, so parts neither block anything nor add to the pick-up trigger. The
    /// rotation is only set when one is given; a zero angle equals the default and leaves the new
    /// object's rotation alone.
    /// </summary>
    private static GameObject part(PrimitiveType type, string name, Transform parent, Vector3 at, Vector3 scale, Material material, Vector3 euler = default)
    {
        var go = Primitives.Create(type, name, material, collider: false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        if (euler != default) go.Transform.LocalRotation = Mathx.Euler(euler.X, euler.Y, euler.Z);
        return go;
    }

    /// <summary>
    /// The spin is put on the root, so each part keeps its own tilt while the whole model turns
    /// about the vertical axis.
    /// </summary>
    private static GameObject meshRoot(string name)
    {
        var root = new GameObject(name);
        // Every model turns slowly on its stand, so it catches the eye among the scenery.
        root.AddComponent<AutoRotateControl>().speed = new Vector3(0f, 60f, 0f);
        return root;
    }

    /// <summary>A heap of plates and bolts.</summary>
    private static GameObject scrapMesh()
    {
        var root = meshRoot("LootItemScrapMesh");
        var steel = paint(new Color(0.55f, 0.58f, 0.62f));
        var rust = paint(new Color(0.6f, 0.35f, 0.2f));
        part(PrimitiveType.Cube, "plate1", root.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(1.4f, 0.25f, 1f), steel, new Vector3(0f, 20f, 8f));
        part(PrimitiveType.Cube, "plate2", root.Transform, new Vector3(0.2f, 0.15f, 0.1f), new Vector3(1f, 0.2f, 0.8f), rust, new Vector3(12f, -30f, -10f));
        part(PrimitiveType.Cylinder, "bolt", root.Transform, new Vector3(-0.35f, 0.4f, -0.1f), new Vector3(0.25f, 0.35f, 0.25f), steel, new Vector3(0f, 0f, 35f));
        part(PrimitiveType.Cube, "gear", root.Transform, new Vector3(0.3f, 0.45f, -0.2f), new Vector3(0.5f, 0.5f, 0.12f), glow(s_scrapBlue), new Vector3(0f, 0f, 45f));
        return root;
    }

    /// <summary>A white box with a green cross.</summary>
    private static GameObject healthMesh()
    {
        var root = meshRoot("LootItemHealthMesh");
        part(PrimitiveType.Cube, "box", root.Transform, Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), paint(new Color(0.92f, 0.92f, 0.9f)));
        var green = glow(new Color(0.2f, 0.9f, 0.3f));
        // The box reaches 0.6 from its centre, and bars 0.02 thick centred at 0.61 span 0.60 to
        // 0.62. They lie on the front and back faces and stand out just enough not to flicker
        // against them.
        foreach (var z in new[] { -0.61f, 0.61f })
        {
            part(PrimitiveType.Cube, "crossA", root.Transform, new Vector3(0f, 0f, z), new Vector3(0.8f, 0.25f, 0.02f), green);
            part(PrimitiveType.Cube, "crossB", root.Transform, new Vector3(0f, 0f, z), new Vector3(0.25f, 0.8f, 0.02f), green);
        }
        return root;
    }

    /// <summary>Three brass rounds standing side by side.</summary>
    private static GameObject bulletMesh()
    {
        var root = meshRoot("LootItemBulletMesh");
        var brass = paint(new Color(0.85f, 0.65f, 0.2f));
        var tip = glow(new Color(1f, 0.45f, 0.1f));
        // Counting from -1 centres the row: x is -0.42, 0 and 0.42. The spacing is wider than a
        // case's 0.34, so the rounds don't touch, and i + 1 names them 0 to 2.
        for (var i = -1; i <= 1; i++)
        {
            part(PrimitiveType.Cylinder, "case" + (i + 1), root.Transform, new Vector3(i * 0.42f, -0.1f, 0f), new Vector3(0.34f, 0.45f, 0.34f), brass);
            part(PrimitiveType.Sphere, "tip" + (i + 1), root.Transform, new Vector3(i * 0.42f, 0.42f, 0f), new Vector3(0.32f, 0.5f, 0.32f), tip);
        }
        return root;
    }

    /// <summary>A round shield with a bright rim.</summary>
    private static GameObject shieldMesh()
    {
        var root = meshRoot("LootItemShieldMesh");
        // The quarter turn about X makes the discs face along z. Scale applies before the turn, so
        // the y value is still their thickness.
        part(PrimitiveType.Cylinder, "rim", root.Transform, Vector3.Zero, new Vector3(1.4f, 0.08f, 1.4f), glow(new Color(0.35f, 0.75f, 1f)), new Vector3(90f, 0f, 0f));
        // Narrower than the rim, 1.15 against 1.4, and moved towards +z, so the rim shows as a
        // ring around it from that side.
        part(PrimitiveType.Cylinder, "face", root.Transform, new Vector3(0f, 0f, 0.05f), new Vector3(1.15f, 0.1f, 1.15f), paint(new Color(0.15f, 0.35f, 0.7f)), new Vector3(90f, 0f, 0f));
        part(PrimitiveType.Sphere, "boss", root.Transform, new Vector3(0f, 0f, 0.12f), new Vector3(0.35f, 0.35f, 0.2f), paint(new Color(0.8f, 0.85f, 0.9f)));
        return root;
    }

    /// <summary>A small drone: a body and four rotors.</summary>
    private static GameObject droneMesh()
    {
        var root = meshRoot("LootItemDroneMesh");
        var dark = paint(new Color(0.2f, 0.22f, 0.25f));
        part(PrimitiveType.Sphere, "body", root.Transform, Vector3.Zero, new Vector3(0.7f, 0.35f, 0.7f), dark);
        part(PrimitiveType.Sphere, "eye", root.Transform, new Vector3(0f, -0.05f, 0.32f), new Vector3(0.18f, 0.18f, 0.1f), glow(new Color(1f, 0.2f, 0.2f)));
        var rotor = glow(new Color(0.7f, 0.9f, 1f, 0.8f));
        foreach (var (x, z) in new[] { (-0.55f, -0.55f), (0.55f, -0.55f), (-0.55f, 0.55f), (0.55f, 0.55f) })
        {
            // The arm's long side is z, and its centre is half way to the rotor, which lies about
            // 0.78 from the middle; a length of 0.8 thus spans the whole way. The sign of x * z
            // picks the diagonal: corner (0.55, 0.55) gives a positive product and a turn of 45
            // degrees, corner (-0.55, 0.55) a negative one and -45.
            part(PrimitiveType.Cube, "arm", root.Transform, new Vector3(x / 2f, 0f, z / 2f), new Vector3(0.08f, 0.06f, 0.8f), dark, new Vector3(0f, x * z > 0f ? 45f : -45f, 0f));
            part(PrimitiveType.Cylinder, "rotor", root.Transform, new Vector3(x, 0.12f, z), new Vector3(0.5f, 0.02f, 0.5f), rotor);
        }
        return root;
    }

    /// <summary>Two overlapping armour plates with rivets.</summary>
    private static GameObject armorMesh()
    {
        var root = meshRoot("LootItemArmorMesh");
        var plate = paint(new Color(0.45f, 0.5f, 0.42f));
        // The plates are 0.15 thick at z -0.08 and 0.08, which leaves a gap of 0.01. As both turn
        // about z only, they overlap in view without cutting into each other.
        part(PrimitiveType.Cube, "plateBack", root.Transform, new Vector3(0f, 0.1f, -0.08f), new Vector3(1.2f, 1.2f, 0.15f), plate, new Vector3(0f, 0f, 10f));
        part(PrimitiveType.Cube, "plateFront", root.Transform, new Vector3(0.1f, -0.1f, 0.08f), new Vector3(1f, 1f, 0.15f), paint(new Color(0.55f, 0.6f, 0.5f)), new Vector3(0f, 0f, -8f));
        var rivet = glow(new Color(1f, 0.85f, 0.3f));
        // The front plate's face is at z 0.155, so rivets centred at 0.17 sit partly sunk into it.
        foreach (var (x, y) in new[] { (-0.35f, 0.3f), (0.45f, 0.25f), (-0.3f, -0.45f), (0.5f, -0.45f) })
            part(PrimitiveType.Sphere, "rivet", root.Transform, new Vector3(x, y, 0.17f), new Vector3(0.12f, 0.12f, 0.06f), rivet);
        return root;
    }

    /// <summary>
    /// The loot item: a lit stand with the kind's model on top, a trigger that waits for the model, a
    /// label on a small canvas of its own (its frame moves every frame), and the collapse that removes it.
    /// </summary>
    public static GameObject lootItem()
    {
        var root = new GameObject("LootItem") { Layer = LayerMask.IgnoreRaycast };
        var control = root.AddComponent<LootItemControl>();

        // The name is also the path used by the collapse curves, so the two must change together.
        // The model, beam and stand hang under this container and shrink as one, while the label
        // hangs on the root and is not scaled.
        var items = new GameObject("itemsContainer");
        items.Transform.SetParent(root.Transform, false);
        var meshes = new GameObject("itemMeshContainer");
        meshes.Transform.SetParent(items.Transform, false);
        // Enlarges the model alone, not the beam or stand: the health box, 1.2 wide, comes out at
        // 1.92.
        meshes.Transform.LocalScale = new Vector3(1.6f);
        part(PrimitiveType.Cylinder, "beam", items.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(0.9f, 1.5f, 0.9f), glow(new Color(1f, 0.85f, 0.3f, 0.25f)));
        part(PrimitiveType.Cylinder, "stand", items.Transform, new Vector3(0f, -1.95f, 0f), new Vector3(2.2f, 0.05f, 2.2f), glow(new Color(1f, 0.8f, 0.25f, 0.6f)));
        control.itemsContainer = items.Transform;
        control.itemMeshContainer = meshes.Transform;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 2.5f;
        trigger.IsTrigger = true;
        // Starts switched off, and nothing in this builder turns it on. Until the control does so
        // through coll, the item cannot be picked up by touch.
        trigger.Enabled = false;
        control.coll = trigger;

        var src = root.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        // Fully spatial, so the sounds come from the item's place and fade with distance. The
        // source has no clip of its own; the two tones are handed to the control.
        src.SpatialBlend = 1f;
        control.aSource = src;
        control.openClip = AudioClip.Tone("lootOpen", 660f, 0.2f, 0.3f);
        control.collectClip = AudioClip.Tone("lootCollect", 990f, 0.25f, 0.35f);

        // The collapse shrinks the item into the ground and removes it at its end.
        var collapse = new AnimationClip(LootItemControl.CollapseState, 0.6f)
            .SetCurve("itemsContainer", AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 0.6f, 0f))
            .SetCurve("itemsContainer", AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 0.6f, 0f))
            .SetCurve("itemsContainer", AnimatedProperty.ScaleZ, AnimationCurve.Linear(0f, 1f, 0.6f, 0f))
            .AddEvent(0.6f, nameof(LootItemControl.destroyLootItem));
        var controller = new AnimatorController("LootItem");
        var layer = controller.AddLayer("Base");
        // The idle state has no clip and is the default, so the item keeps its full size at first.
        // No transition leads to the collapse, so that state has to be played by name; its closing
        // event then calls destroyLootItem by method name on the control.
        layer.AddState("idle");
        layer.AddState(LootItemControl.CollapseState, collapse);
        layer.DefaultState = "idle";
        control.anim = root.AddComponent<Animator>();
        control.anim.Controller = controller;

        buildLabel(root, control);
        return root;
    }

    /// <summary>
    /// Builds the label on its own canvas under the item and stores its pieces in the control. It
    /// ends with the label hidden, so the control has to show it.
    /// </summary>
    private static void buildLabel(GameObject root, LootItemControl control)
    {
        var canvas = UiNode.Canvas("LootTagCanvas", 1280f, 720f, 0.5f, sortingOrder: -2);
        canvas.GameObject.Transform.SetParent(root.Transform, false);
        // The pivot sits on the point under the item, the label rising from there.
        canvas.Panel("tagObj", t => t.Anchor(AnchorPreset.Center).Pivot(0.5f, 0f).Size(220f, 58f)
            .Image("bg", UiSprites.RoundedRect, b => b.Fill().Color(s_labelBg).NoRaycast())
            .Text("titleText", "", 18f, x => x.Anchors(0f, 0.45f, 1f, 1f).Align(TextAnchor.MiddleCenter).Bold().NoWrap())
            .Text("durationText", "", 15f, x => x.Anchors(0f, 0f, 1f, 0.45f).Align(TextAnchor.MiddleCenter).TextColor(new Color(1f, 0.85f, 0.3f, 1f)).NoWrap())
            .Panel("scrapsPanel", p => p.Anchor(AnchorPreset.Top).Pivot(0.5f, 0f).Pos(0f, 8f).Size(140f, 40f)
                .Text("title2Text", "", 30f, x => x.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_scrapBlue))));
        // Slicing keeps the rounded corners at their own size while the sprite is stretched over
        // the label.
        canvas.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "bg").GameObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        // Takes the first object with that name, inactive ones included, so names must be unique
        // within this canvas. A missing name throws here, while building, instead of leaving a
        // null reference for later.
        GameObject find(string name) => canvas.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == name).GameObject;
        control.tagObj = find("tagObj");
        control.tagTrans = control.tagObj.GetComponent<RectTransform>();
        control.titleText = find("titleText").GetComponent<Text>();
        control.durationText = find("durationText").GetComponent<Text>();
        control.scrapsPanel = find("scrapsPanel");
        control.title2Text = find("title2Text").GetComponent<Text>();
        // The scraps panel sits inside tagObj, so both have to be active before the amount can be
        // seen.
        control.scrapsPanel.SetActive(false);
        control.tagObj.SetActive(false);
    }

    /// <summary>A glowing blueprint sheet with a small trigger; it flies by itself.</summary>
    public static GameObject bpCollectItem()
    {
        var root = new GameObject("BpCollectItem") { Layer = LayerMask.IgnoreRaycast };
        part(PrimitiveType.Cube, "sheet", root.Transform, Vector3.Zero, new Vector3(0.9f, 0.05f, 0.7f), glow(new Color(0.25f, 0.6f, 1f)), new Vector3(20f, 0f, 10f));
        // The strip has the same tilt as the sheet, so it lies parallel to it. Raised by 0.03 and
        // 0.02 thick, it stands slightly proud of the sheet's surface, which is 0.025 above the
        // centre.
        part(PrimitiveType.Cube, "lines", root.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.02f, 0.05f), glow(Color.White), new Vector3(20f, 0f, 10f));
        root.AddComponent<AutoRotateControl>().speed = new Vector3(0f, 360f, 0f);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.8f;
        // Unlike the loot item's trigger, this one is live from the start and much smaller, 0.8
        // against 2.5.
        trigger.IsTrigger = true;
        root.AddComponent<BpCollectItemControl>();
        return root;
    }
}
