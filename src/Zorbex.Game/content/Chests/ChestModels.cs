using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Cards;

namespace Zorbex.Game.Content.Chests;

/// <summary>
/// The chest screen's 3D stage: one chest model per kind (a base and a hinged lid), a pad, the stage's own
/// camera and light, and the animator that shakes a chest and lifts its lid. It stands far from the other
/// bays so no other camera sees it, and is shown only with the chest screen.
/// </summary>
public static class ChestModels
{
    public readonly record struct Stage(GameObject root, Camera camera, Light light, GameObject[] up, GameObject[] bottom, Animator animator);

    public static readonly Vector3 BayOrigin = new(-400f, 0f, 0f);

    /// <summary>Where the chest stands on screen: the middle of the reveal's window, as a fraction of the screen from its top.</summary>
    public const float ScreenHeightFromTop = 0.25f;

    public const float OpenSeconds = 2f;

    // Base and trim of each model, in the order of the kinds' model table (bronze, silver, gold, paid, task series).
    private static readonly (Color body, Color trim)[] s_looks =
    [
        (new Color(0.45f, 0.27f, 0.14f), new Color(0.8f, 0.5f, 0.25f)),
        (new Color(0.3f, 0.34f, 0.42f), new Color(0.85f, 0.88f, 0.94f)),
        (new Color(0.5f, 0.18f, 0.1f), new Color(1f, 0.8f, 0.22f)),
        (new Color(0.12f, 0.22f, 0.36f), new Color(0.5f, 0.92f, 1f)),
        (new Color(0.26f, 0.14f, 0.38f), new Color(0.45f, 1f, 0.55f)),
    ];

    public static int Count => s_looks.Length;

    private const float Width = 2.4f, Height = 1.1f, Depth = 1.5f, LidHeight = 0.45f;

    public static Stage build()
    {
        var root = new GameObject("ChestStage");
        root.Transform.Position = BayOrigin;
        var pad = Primitives.Create(PrimitiveType.Cylinder, "ChestPad", new Material { Name = "chestPad", Color = new Color(0.22f, 0.25f, 0.32f) }, collider: false);
        pad.Transform.SetParent(root.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        pad.Transform.LocalScale = new Vector3(4.2f, 0.06f, 3.2f);
        // Turned a little, so the light tells the chest's front from its side.
        var turn = new GameObject(TurnName);
        turn.Transform.SetParent(root.Transform, false);
        turn.Transform.LocalRotation = Mathx.Euler(0f, -24f, 0f);
        var up = new GameObject[Count];
        var bottom = new GameObject[Count];
        for (var i = 0; i < Count; i++) (up[i], bottom[i]) = chest(turn, i);

        var camObj = new GameObject("ChestStageCamera");
        camObj.Transform.SetParent(root.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.Depth = 6f;
        cam.BackgroundColor = new Color(0.03f, 0.05f, 0.09f);
        // Seen a little from above, with the chest high on the screen in the reveal's window above the cards.
        const float distance = 26f, lookDown = 16f;
        var aboveAxis = MathF.Atan((1f - 2f * ScreenHeightFromTop) * MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad)) * Mathx.Rad2Deg;
        var centre = new Vector3(0f, 1.25f, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(lookDown, 0f, 0f));
        camObj.Transform.LocalPosition = centre + back * distance;
        camObj.Transform.LocalRotation = Mathx.Euler(lookDown + aboveAxis, 0f, 0f);
        // The stage's own key light, from above the viewer's left shoulder; on only while the screen shows.
        var lightObj = new GameObject("ChestStageLight");
        lightObj.Transform.SetParent(camObj.Transform, false);
        lightObj.Transform.LocalRotation = Mathx.Euler(35f, -12f, 0f);
        var light = lightObj.AddComponent<Light>();
        light.Intensity = 1.2f;
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Enabled = false;

        var animator = root.AddComponent<Animator>();
        animator.Controller = animations();
        root.SetActive(false);
        return new Stage(root, cam, light, up, bottom, animator);
    }

    private const string TurnName = "Chests";

    private static (GameObject up, GameObject bottom) chest(GameObject root, int i)
    {
        var (body, trim) = s_looks[i];
        var bodyMat = new Material { Name = "chestBody" + i, Color = body };
        var trimMat = new Material { Name = "chestTrim" + i, Color = trim };
        var holder = new GameObject("Chest" + i);
        holder.Transform.SetParent(root.Transform, false);

        var bottom = new GameObject("Bottom");
        bottom.Transform.SetParent(holder.Transform, false);
        const float rim = 0.1f, inner = Height - rim;
        box(bottom, "Body", new Vector3(0f, inner / 2f, 0f), new Vector3(Width, inner, Depth), bodyMat);
        // The rim is a frame round the open top, so the glow inside shows once the lid is up.
        box(bottom, "RimFront", new Vector3(0f, Height - rim / 2f, -Depth / 2f), new Vector3(Width + 0.06f, rim, 0.12f), trimMat);
        box(bottom, "RimBack", new Vector3(0f, Height - rim / 2f, Depth / 2f), new Vector3(Width + 0.06f, rim, 0.12f), trimMat);
        box(bottom, "RimLeft", new Vector3(-Width / 2f, Height - rim / 2f, 0f), new Vector3(0.12f, rim, Depth + 0.06f), trimMat);
        box(bottom, "RimRight", new Vector3(Width / 2f, Height - rim / 2f, 0f), new Vector3(0.12f, rim, Depth + 0.06f), trimMat);
        // The treasure's glow in the open top, seen once the lid is up.
        box(bottom, "Glow", new Vector3(0f, inner + 0.02f, 0f), new Vector3(Width - 0.1f, 0.04f, Depth - 0.1f), new Material("Unlit") { Name = "chestGlow", Color = new Color(1f, 0.86f, 0.4f) });
        box(bottom, "Foot", new Vector3(0f, 0.05f, 0f), new Vector3(Width + 0.06f, 0.1f, Depth + 0.06f), trimMat);
        foreach (var x in new[] { -0.8f, 0.8f }) box(bottom, "Band", new Vector3(x, inner / 2f, 0f), new Vector3(0.16f, inner, Depth + 0.04f), trimMat);
        box(bottom, "Lock", new Vector3(0f, Height - 0.25f, -Depth / 2f - 0.04f), new Vector3(0.36f, 0.42f, 0.08f), trimMat);

        // The lid turns about its back edge, so lifting it is one turn of this object.
        var up = new GameObject("Up");
        up.Transform.SetParent(holder.Transform, false);
        up.Transform.LocalPosition = new Vector3(0f, Height, Depth / 2f);
        box(up, "Lid", new Vector3(0f, LidHeight / 2f, -Depth / 2f), new Vector3(Width + 0.04f, LidHeight, Depth + 0.04f), bodyMat);
        var dome = Primitives.Create(PrimitiveType.Cylinder, "Dome", bodyMat, collider: false);
        dome.Transform.SetParent(up.Transform, false);
        dome.Transform.LocalPosition = new Vector3(0f, LidHeight, -Depth / 2f);
        dome.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
        dome.Transform.LocalScale = new Vector3(0.6f, Width / 2f + 0.01f, Depth + 0.04f);
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var band = Primitives.Create(PrimitiveType.Cylinder, "Band", trimMat, collider: false);
            band.Transform.SetParent(up.Transform, false);
            band.Transform.LocalPosition = new Vector3(x, LidHeight, -Depth / 2f);
            band.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
            band.Transform.LocalScale = new Vector3(0.66f, 0.09f, Depth + 0.1f);
            box(up, "BandSide", new Vector3(x, LidHeight / 2f, -Depth / 2f), new Vector3(0.18f, LidHeight + 0.02f, Depth + 0.1f), trimMat);
        }
        box(up, "Clasp", new Vector3(0f, 0.12f, -Depth - 0.06f), new Vector3(0.3f, 0.3f, 0.08f), trimMat);
        up.SetActive(false);
        bottom.SetActive(false);
        return (up, bottom);
    }

    private static void box(GameObject parent, string name, Vector3 pos, Vector3 size, Material mat)
    {
        var b = Primitives.Create(PrimitiveType.Cube, name, mat, collider: false);
        b.Transform.SetParent(parent.Transform, false);
        b.Transform.LocalPosition = pos;
        b.Transform.LocalScale = size;
    }

    /// <summary>
    /// Idle: the chest shut and at rest. Opening: a short settle, a shake of growing strength, then the lid
    /// flies up and stays open. The sound cues of the same timeline are on the screen's own clip.
    /// </summary>
    private static AnimatorController animations()
    {
        var c = new AnimatorController("ChestModels");
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip(ChestOpenPanelControl.IdleState, 0.1f);
        var open = new AnimationClip(ChestOpenPanelControl.OpenState, OpenSeconds);
        for (var i = 0; i < Count; i++)
        {
            var holder = TurnName + "/Chest" + i;
            var lid = holder + "/Up";
            // The lid's other two angles are held too: past a quarter turn the angles read back from the
            // lid come out as another triple, and posing X alone on those would fold the lid over.
            foreach (var clip in new[] { idle, open })
                clip.SetCurve(lid, AnimatedProperty.RotationY, curve((0f, 0f), (clip.Length, 0f)))
                    .SetCurve(lid, AnimatedProperty.RotationZ, curve((0f, 0f), (clip.Length, 0f)));
            idle.SetCurve(lid, AnimatedProperty.RotationX, curve((0f, 0f), (0.1f, 0f)))
                .SetCurve(holder, AnimatedProperty.RotationZ, curve((0f, 0f), (0.1f, 0f)))
                .SetCurve(holder, AnimatedProperty.ScaleY, curve((0f, 1f), (0.1f, 1f)));
            open.SetCurve(holder, AnimatedProperty.ScaleY, curve((0f, 0.7f), (0.25f, 1.08f), (0.45f, 0.97f), (0.6f, 1f), (1.2f, 1f), (1.3f, 0.86f), (1.45f, 1.06f), (1.6f, 1f)))
                .SetCurve(holder, AnimatedProperty.RotationZ, curve((0f, 0f), (0.62f, 0f), (0.7f, 3f), (0.78f, -3f), (0.86f, 4f), (0.94f, -4f), (1.02f, 5f), (1.1f, -5f), (1.2f, 0f)))
                .SetCurve(lid, AnimatedProperty.RotationX, curve((0f, 0f), (0.62f, 0f), (0.7f, 4f), (0.78f, 0f), (0.94f, 5f), (1.02f, 0f), (1.1f, 6f), (1.2f, 0f), (1.45f, 112f), (1.55f, 100f), (1.65f, 105f), (2f, 105f)));
        }
        layer.AddState(idle.Name, idle);
        layer.DefaultState = idle.Name;
        layer.AddState(open.Name, open);
        return c;
    }

    internal static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
}
