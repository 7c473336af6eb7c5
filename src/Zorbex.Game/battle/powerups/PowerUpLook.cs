using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The glow a power-up lays over a robot's effect objects through one property block each.</summary>
internal static class PowerUpLook
{
    private static readonly Dictionary<string, Texture2D?> s_textures = new();

    public static void on(IEnumerable<GameObject> objects, float offset, float intensity, float scrollU, float scrollV, string texture)
    {
        if (!s_textures.TryGetValue(texture, out var tex)) s_textures[texture] = tex = Texture2D.LoadPng(texture);
        foreach (var go in objects)
        {
            go.SetActive(true);
            var block = new MaterialPropertyBlock();
            block.SetFloat("_EffectOffset", offset);
            block.SetFloat("_EffectIntensity", intensity);
            block.SetFloat("_ScrollSpeedU", scrollU);
            block.SetFloat("_ScrollSpeedV", scrollV);
            if (tex is not null) block.SetTexture("_EffectTex", tex);
            go.GetComponent<Renderer>()?.SetPropertyBlock(block);
        }
    }

    public static void off(IEnumerable<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat("_EffectOffset", 0f);
            block.SetFloat("_EffectIntensity", 0f);
            go.GetComponent<Renderer>()?.SetPropertyBlock(block);
            go.SetActive(false);
        }
    }

    /// <summary>The local player's own robot hides its body looks in the first-person view.</summary>
    public static bool hiddenInFirstPerson(Robot.PlayerControl pc) => pc.isPlayerRobot && Robot.PlayerControl.isFpsCamera();

    /// <summary>The glow on a robot's effect objects for the current view: off in its own first-person view, else on.</summary>
    public static void showFor(Robot.PlayerControl pc, float offset, float intensity, float scrollU, float scrollV, string texture)
    {
        if (hiddenInFirstPerson(pc)) off(pc.fxObjects);
        else on(pc.fxObjects, offset, intensity, scrollU, scrollV, texture);
    }
}
