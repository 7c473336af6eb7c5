/*
 * Builds the hangar's 3D set out of primitives, one light and a camera rig, and later finishes the
 * robot models that stand in it. HangarUiBuilder calls build once for a screen and wires the
 * returned Parts into its controls. It also stores dress in MenuRobotSpawnControl.dressModel
 * before that call, so the hook is in place when the spawner is made. The two halves share no
 * fields: dress works only on the model it is given and finds its anchor points by object name.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.Hangar;

/// <summary>The 3D bay of the hangar: a floor with the robot's lit spot, back walls, and the camera rig.</summary>
public static class HangarBay
{
    /// <summary>
    /// Carries the handles that outlive build; the floor, walls, light and look point are reachable
    /// only through the scene.
    /// </summary>
    public readonly record struct Parts(MenuRobotSpawnControl spawner, ManuelRotationControl rotation, Camera camera);

    /// <summary>The hangar's key light; the screens with their own light turn it off while they show.</summary>
    public const string KeyLightName = "HangarKeyLight";

    public static Parts build()
    {
        var floor = new Material { Name = "hangarFloor", Color = new Color(0.2f, 0.22f, 0.26f) };
        var padMat = new Material { Name = "hangarPad", Color = new Color(0.32f, 0.34f, 0.38f) };
        var wall = new Material { Name = "hangarWall", Color = new Color(0.13f, 0.15f, 0.2f) };
        // Made with "Unlit", so the stripes keep their full orange however the key and ambient
        // light fall.
        var stripe = new Material("Unlit") { Name = "hangarStripe", Color = new Color(1f, 0.62f, 0.12f) };
        // RenderSettings is static: fog and ambient light set here hold for whatever else is
        // rendered, until other code sets them again.
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);
        var key = new GameObject(KeyLightName);
        key.Transform.Rotation = Mathx.Euler(40f, -35f, 0f);
        var light = key.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Color = new Color(1f, 0.95f, 0.88f);

        // Half a unit thick and centred at -0.25, so the floor's top lies at y = 0, the height the
        // pad and the robot's spot are placed by.
        box("Floor", new Vector3(0f, -0.25f, 0f), new Vector3(60f, 0.5f, 60f), floor);
        var pad = Primitives.Create(PrimitiveType.Cylinder, "RobotPad", padMat, collider: false);
        pad.Transform.Position = new Vector3(0f, 0.02f, 0f);
        pad.Transform.LocalScale = new Vector3(7f, 0.05f, 7f);
        box("BackWall", new Vector3(0f, 6f, 14f), new Vector3(40f, 12f, 0.5f), wall);
        box("LeftWall", new Vector3(-16f, 6f, 0f), new Vector3(0.5f, 12f, 30f), wall);
        box("RightWall", new Vector3(16f, 6f, 0f), new Vector3(0.5f, 12f, 30f), wall);
        // Runs i from -2 to 2, giving Stripe0 to Stripe4 at x = -12, -6, 0, 6 and 12. The back
        // wall's near face is at z = 14 - 0.25 = 13.75, and a stripe 0.1 deep centred at 13.7 ends
        // just there, so it stands out from the wall without sinking into it.
        for (var i = -2; i <= 2; i++) box("Stripe" + (i + 2), new Vector3(i * 6f, 3f, 13.7f), new Vector3(0.3f, 5f, 0.1f), stripe);

        var spot = new GameObject("RobotSpawnPoint");
        // The model stands upright once the spot's tilt undoes its own quarter turn about X.
        spot.Transform.Rotation = Mathx.Euler(-90f, 160f, 0f);
        var spawner = spot.AddComponent<MenuRobotSpawnControl>();
        spawner.spawnPoint = spot.Transform;

        var look = new GameObject("HangarLook");
        look.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var rig = new GameObject("HangarCameraRig");
        rig.Transform.Position = new Vector3(0f, 4.5f, -15f);
        var inner = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Joined with a zero local offset: the rig carries the position and aim, and the camera's
        // own transform stays free for ManuelRotationControl, which gets both.
        inner.Transform.SetParent(rig.Transform, false);
        var camera = inner.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        var rotation = rig.AddComponent<ManuelRotationControl>();
        rotation.cam = camera;
        rotation.camTrans = rig.Transform;
        rotation.childCamTrans = inner.Transform;
        rotation.lookTrans = look.Transform;
        // Must follow the rig's placing, since the aim is worked out from where it stands: from
        // height 4.5 to 2.6 over 15 units, about 7 degrees downward.
        rig.Transform.LookAt(look.Transform.Position);
        return new Parts(spawner, rotation, camera);
    }

    /// <summary>The menu finish of a loaded model: the look points and a radar rotor on its torso.</summary>
    public static void dress(GameObject model, RobotTable row)
    {
        // Reuses a component the model already has, so that it never carries two.
        var gui = model.GetComponent<RobotGuiControl>() ?? model.AddComponent<RobotGuiControl>();
        gui.lookTrans = find(model.Transform, "camHead");
        gui.centerLookTrans = find(model.Transform, "target");
        // The rotor needs both points. A model without either one leaves here, with its look
        // points already set to whatever was found, null included.
        if (find(model.Transform, "head") is not { } head || find(model.Transform, "camHead") is not { } top) return;
        var mast = new GameObject("rotorMast");
        mast.Transform.SetParent(head, false);
        // LocalPosition is relative to a transform's own parent, so this sum fits where camHead is
        // a direct child of head.
        mast.Transform.LocalPosition = top.LocalPosition + new Vector3(0f, 0.1f, -0.35f);
        // The rotor turns about its forward axis: point that up.
        mast.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        var blade = Primitives.Create(PrimitiveType.Cube, "rotorBlade", new Material { Name = "rotor", Color = new Color(0.25f, 0.27f, 0.3f) }, collider: false);
        blade.Transform.SetParent(mast.Transform, false);
        // The blade is scaled, not the mast, so the turning parent keeps an even scale and the
        // blade isn't skewed.
        blade.Transform.LocalScale = new Vector3(1.4f, 0.12f, 0.06f);
        mast.AddComponent<RamdomRotorRotateControl>();
    }

    /// <summary>
    /// Takes the centre and the full extents, not half sizes; the set is only looked at, so no
    /// collider is made.
    /// </summary>
    private static void box(string name, Vector3 pos, Vector3 size, Material mat)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, mat, collider: false);
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
    }

    /// <summary>
    /// Searches depth first, starting with t itself, and returns the first exact, case-sensitive
    /// match, or null when the whole tree has none.
    /// </summary>
    private static Transform? find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children) if (find(c, name) is { } hit) return hit;
        return null;
    }
}
