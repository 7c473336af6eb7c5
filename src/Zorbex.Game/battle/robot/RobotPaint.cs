using Zorbex.Engine;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Robot;

/// <summary>The body colour of each paint job: a base colour per robot, shifted per paint job.</summary>
public static class RobotPaint
{
    private static readonly Color[] s_base =
    [
        new(0.85f, 0.55f, 0.15f), new(0.25f, 0.55f, 0.85f), new(0.75f, 0.2f, 0.2f), new(0.35f, 0.7f, 0.35f),
        new(0.6f, 0.6f, 0.62f), new(0.55f, 0.35f, 0.7f), new(0.85f, 0.8f, 0.3f), new(0.2f, 0.65f, 0.65f),
    ];

    private static readonly Color[] s_jobs =
    [
        new(1f, 1f, 1f), new(0.55f, 0.55f, 0.6f), new(1.1f, 0.8f, 0.6f), new(0.6f, 0.9f, 1.15f),
    ];

    public static Color colorOf(int robotId, int skinId)
    {
        var b = s_base[((robotId % s_base.Length) + s_base.Length) % s_base.Length];
        var j = s_jobs[((skinId % s_jobs.Length) + s_jobs.Length) % s_jobs.Length];
        return new Color(Math.Clamp(b.R * j.R, 0f, 1f), Math.Clamp(b.G * j.G, 0f, 1f), Math.Clamp(b.B * j.B, 0f, 1f));
    }

    /// <summary>
    /// Puts a paint job's loaded textures on a renderer, at full resolution. The renderer's block is read only
    /// now, so what was set on it during the loads (a tint, a flash) is kept.
    /// </summary>
    public static void applyTextures(Renderer renderer, Texture2D? color, Texture2D? emission, Texture2D? normal)
    {
        // A body kept for later takes its paint still (one kept ahead gets it when its load ends): it comes back painted.
        if (renderer.IsDestroyed && !renderer.IsKept) return;
        // Only a go-between: the renderer copies the values into its own block.
        var block = t_block ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        if (color is not null) block.SetTexture("_BaseMap", fullResolution(color));
        if (emission is not null) block.SetTexture("_EmissionMap", fullResolution(emission));
        if (normal is not null) block.SetTexture("_BumpMap", fullResolution(normal));
        renderer.SetPropertyBlock(block);
    }

    [ThreadStatic] private static MaterialPropertyBlock? t_block;

    private static Texture2D fullResolution(Texture2D texture)
    {
        texture.MinimumMipmapLevel = 0;
        texture.RequestedMipmapLevel = 0;
        return texture;
    }
}
