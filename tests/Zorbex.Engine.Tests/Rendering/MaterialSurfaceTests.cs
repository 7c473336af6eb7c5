/*
 * Checks that Material.Surface, the shading values a material keeps ready, matches the same values
 * looked up by name after different kinds of change. ReadByName is the reference, with its own
 * defaults for values that are not set. The theory reads Surface, applies one named change, then
 * compares again.
 */
using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class MaterialSurfaceTests
{
    private static readonly Texture2D Stripes = new(2, 2);

    /// <summary>The values as read by name, each time: what the kept ones must match.</summary>
    private static SurfaceValues ReadByName(Material m) => new(
        m.Color,
        m.MainTexture,
        m.TryGetColor(Material.EmissionColorProperty, out var glow) ? new Vector4(glow.R, glow.G, glow.B, glow.A) : Vector4.Zero,
        m.TryGetFloat("_EffectIntensity", out var i) ? i : m.Shader is "Stealth" or "Raid" ? 1f : 0f,
        m.TryGetFloat("_EffectOffset", out var o) ? o : 0f,
        m.TryGetFloat("_ScrollSpeedU", out var u) ? u : 0f,
        m.TryGetFloat("_ScrollSpeedV", out var v) ? v : 0f);

    /// <summary>
    /// Each name picks a case in the switch below; "copied over" has none and takes the default
    /// branch, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "colour", "base colour", "texture", "glow", "intensity", "offset", "scroll", "look", "cleared", "copied over",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_surface_values_follow_every_change_of_the_material(string change)
    {
        var m = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        m.SetFloat("_ScrollSpeedU", 0.5f);
        // Reading Surface before the change matters: values kept from this read would be stale
        // afterwards if the change did not refresh them.
        Assert.Equal(ReadByName(m), m.Surface);
        switch (change)
        {
            case "colour": m.Color = new Color(1f, 0f, 0f, 0.5f); break;
            case "base colour": m.SetColor(Material.BaseColorProperty, new Color(0f, 1f, 0f)); break;
            case "texture": m.MainTexture = Stripes; break;
            case "glow": m.EmissionColor = new Color(0.3f, 0.2f, 0.1f); break;
            case "intensity": m.SetFloat("_EffectIntensity", 0.25f); break;
            case "offset": m.SetFloat("_EffectOffset", 2f); break;
            // Written as an integer but read through TryGetFloat, so it must arrive as 3.
            case "scroll": m.SetInt("_ScrollSpeedV", 3); break;
            // The effect looks glow at full intensity unless told otherwise.
            case "look": m.Shader = "Raid"; break;
            case "cleared": m.Clear(); break;
            default:
                var other = new Material("Stealth") { Color = new Color(0.9f, 0.9f, 0.1f) };
                other.SetFloat("_ScrollSpeedV", 1.5f);
                // The copy must carry over shader, colour and scroll speed.
                m = new Material(other);
                break;
        }
        var before = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        before.SetFloat("_ScrollSpeedU", 0.5f);
        // Guards the test itself: a change that did not alter the values by name would let the
        // last check pass without proving anything.
        Assert.NotEqual(ReadByName(before), ReadByName(m));
        Assert.Equal(ReadByName(m), m.Surface);
    }
}
