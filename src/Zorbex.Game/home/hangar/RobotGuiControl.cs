using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// The display part of a menu robot model: its body materials by shading level, its paint-job
/// textures, and the two points the hangar camera looks at.
/// </summary>
public sealed class RobotGuiControl : Behaviour
{
    public GameObject? damagedObj;
    public Transform? lookTrans;
    public Transform? centerLookTrans;
    public readonly List<Renderer> robotRenderers = new();
    public bool setLooks;

    /// <summary>Where the paint textures come from (the battle's catalogue).</summary>
    public static IPaintTextureSource paintTextures => PlayerControl.paintTextures;

    protected override void Awake()
    {
        robotRenderers.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            var name = r.GameObject.Name;
            if (name.StartsWith("robot", StringComparison.Ordinal) || name.StartsWith("Robot", StringComparison.Ordinal) || name.StartsWith("shield", StringComparison.Ordinal))
                robotRenderers.Add(r);
        }
    }

    /// <summary>The material of the shading level, then paint job <paramref name="skinId"/>'s textures, loaded without waiting.</summary>
    public void loadTextures(int skinId, RobotTable robotMeta)
    {
        var level = GLUtils.instance?.gamePrefs?.robotShadingQualityLevel ?? 2;
        foreach (var r in robotRenderers)
        {
            // The part is read from the material the model came with, before it is swapped.
            var part = PaintJobAddresses.partOf(r.SharedMaterial.Name);
            if (PlayerControl.robotMaterials.forRobot(robotMeta, level) is { } material) r.SharedMaterial = material;
            _ = loadTexture(r, robotMeta.ResName, skinId, part);
        }
    }

    /// <summary>One renderer's colour, normal and emission maps; a missing normal map falls back to paint job 0's.</summary>
    public async Task loadTexture(Renderer renderer, string resName, int skinId, string name)
    {
        try
        {
            var source = paintTextures;
            var normalAddress = PaintJobAddresses.normalMap(resName, skinId, name);
            if (!source.hasLocation(normalAddress)) normalAddress = PaintJobAddresses.defaultNormalMap(resName, name);
            var colorLoad = source.loadTexture(PaintJobAddresses.colorMap(resName, skinId, name));
            var normalLoad = source.loadTexture(normalAddress);
            var color = await colorLoad;
            var emissionAddress = PaintJobAddresses.emissionMap(resName, name);
            var emission = source.hasLocation(emissionAddress) ? await source.loadTexture(emissionAddress) : null;
            var normal = await normalLoad ?? await source.loadTexture(PaintJobAddresses.defaultNormalMap(resName, name));
            // A load may finish off the game thread; the renderer is only touched on it.
            if (GameThread.IsGameThread) RobotPaint.applyTextures(renderer, color, emission, normal);
            else GameThread.Post(() => RobotPaint.applyTextures(renderer, color, emission, normal));
        }
        catch (Exception e)
        {
            CsDebug.LogException(e);
        }
    }


    /// <summary>From now on the model steers the hangar camera's look targets.</summary>
    public void setLookRotations() => setLooks = true;

    protected override void Update()
    {
        if (!setLooks) return;
        var t = MathF.Min(1f, 8f * Time.DeltaTime);
        if (lookTrans is not null) ManuelRotationControl.lookVector = Vector3.Lerp(ManuelRotationControl.lookVector, lookTrans.Position, t);
        if (centerLookTrans is not null) ManuelRotationControl.centerLookVector = Vector3.Lerp(ManuelRotationControl.centerLookVector, centerLookTrans.Position, t);
    }

}
