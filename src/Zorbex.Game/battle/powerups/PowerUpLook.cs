using System.Collections.Concurrent;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The glow a power-up lays over a robot's effect objects through one property block each.</summary>
internal static class PowerUpLook
{
    // Loaded once each, by any of the battles that may run side by side (tests).
    private static readonly ConcurrentDictionary<string, Texture2D?> s_textures = new(StringComparer.Ordinal);

    // The values a look gives each object, written here and copied into the object's own block: the thread's own.
    [ThreadStatic] private static MaterialPropertyBlock? t_block;

    /// <summary>The looks' textures, loaded before a battle rather than at the first power-up of each kind in it.</summary>
    public static readonly string[] textures =
        ["PowerUpTextures/armor", "PowerUpTextures/mobileshield", "PowerUpTextures/enhancedbullet"];

    public static void ready()
    {
        foreach (var texture in textures) _ = textureAt(texture);
        // Room for every value a look sets, its texture too.
        (t_block ??= new MaterialPropertyBlock()).EnsureRoom(8);
    }

    private static Texture2D? textureAt(string address) => s_textures.GetOrAdd(address, static a => Texture2D.LoadPng(a));

    private static MaterialPropertyBlock freshBlock()
    {
        var block = t_block ??= new MaterialPropertyBlock();
        block.Clear();
        return block;
    }

    public static void on(List<GameObject> objects, float offset, float intensity, float scrollU, float scrollV, string texture)
    {
        var tex = textureAt(texture);
        foreach (var go in objects)
        {
            go.SetActive(true);
            var block = freshBlock();
            block.SetFloat("_EffectOffset", offset);
            block.SetFloat("_EffectIntensity", intensity);
            block.SetFloat("_ScrollSpeedU", scrollU);
            block.SetFloat("_ScrollSpeedV", scrollV);
            if (tex is not null) block.SetTexture("_EffectTex", tex);
            go.GetComponent<Renderer>()?.SetPropertyBlock(block);
        }
    }

    public static void off(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var block = freshBlock();
            block.SetFloat("_EffectOffset", 0f);
            block.SetFloat("_EffectIntensity", 0f);
            go.GetComponent<Renderer>()?.SetPropertyBlock(block);
            go.SetActive(false);
        }
    }

    [ThreadStatic] private static MaterialPropertyBlock? t_full, t_saved;

    /// <summary>
    /// Gives each object's renderer a block with room for every value a look sets, as its body is made ready, so that
    /// the first look of a battle on it grows nothing: what the block holds stays as it was, and one that held nothing
    /// holds what a look's end leaves (the objects stay hidden until an effect shows them).
    /// </summary>
    public static void makeRoom(List<GameObject> objects)
    {
        var full = t_full ??= new MaterialPropertyBlock();
        if (full.IsEmpty)
        {
            foreach (var name in (ReadOnlySpan<string>)["_EffectOffset", "_EffectIntensity", "_ScrollSpeedU", "_ScrollSpeedV"]) full.SetFloat(name, 0f);
            full.SetTexture("_EffectTex", null);
        }
        var saved = t_saved ??= new MaterialPropertyBlock();
        foreach (var go in objects)
        {
            if (go.GetComponent<Renderer>() is not { } r) continue;
            var had = r.HasPropertyBlock;
            r.GetPropertyBlock(saved);
            r.SetPropertyBlock(full);
            if (!had)
            {
                saved.Clear();
                saved.SetFloat("_EffectOffset", 0f);
                saved.SetFloat("_EffectIntensity", 0f);
            }
            r.SetPropertyBlock(saved);
        }
        saved.Clear();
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
