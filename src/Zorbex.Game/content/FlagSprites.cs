using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content;

/// <summary>
/// The players' flags when the assets bring none: 248 small flags drawn in code on one sheet, each a
/// pattern in three colours of a common palette, so that neighbouring ids look different. The last one
/// (247) is the plain grey flag shown for "no flag".
/// </summary>
public static class FlagSprites
{
    public const int Count = 248;

    /// <summary>The flag that stands for a missing one.</summary>
    public const int MissingFlag = 247;

    public const int Width = 48;
    public const int Height = 32;

    private const int Columns = 16;
    private const int PatternCount = 8;

    private static readonly Color[] s_palette =
    [
        new(0.80f, 0.10f, 0.15f), // red
        new(0.98f, 0.98f, 0.98f), // white
        new(0.05f, 0.25f, 0.60f), // blue
        new(1.00f, 0.80f, 0.10f), // yellow
        new(0.00f, 0.52f, 0.28f), // green
        new(0.08f, 0.08f, 0.08f), // black
        new(0.95f, 0.45f, 0.05f), // orange
        new(0.35f, 0.70f, 0.90f), // sky
        new(0.50f, 0.10f, 0.30f), // maroon
    ];

    private static Sprite?[]? s_sheet;

    /// <summary>The drawn flags, by id; drawn once per run.</summary>
    public static Sprite?[] draw()
    {
        if (s_sheet is not null) return s_sheet;
        var rows = (Count + Columns - 1) / Columns;
        var texture = new Texture2D(Columns * Width, rows * Height) { Name = "flags" };
        for (var id = 0; id < Count; id++)
        {
            var left = id % Columns * Width;
            var top = id / Columns * Height;
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    texture.SetPixel(left + x, top + y, pixel(id, (x + 0.5f) / Width, (y + 0.5f) / Height));
        }
        texture.Apply();
        return s_sheet = [.. SpriteSheet.FromGrid(texture, Width, Height, Count).Sprites];
    }

    /// <summary>The colour of flag <paramref name="id"/> at (u, v), both 0..1 from the top left.</summary>
    internal static Color pixel(int id, float u, float v)
    {
        if (id == MissingFlag) return u < 0.04f || u > 0.96f || v < 0.06f || v > 0.94f ? new Color(0.45f, 0.45f, 0.48f) : new Color(0.72f, 0.72f, 0.75f);
        var scheme = id / PatternCount;
        // Three different colours: b and c sit 1..4 and 5..8 places after a.
        var a = s_palette[scheme % 9];
        var b = s_palette[(scheme % 9 + 1 + scheme / 9) % 9];
        var c = s_palette[(scheme % 9 + 5 + scheme / 9) % 9];
        return (id % PatternCount) switch
        {
            0 => v < 1f / 3f ? a : v < 2f / 3f ? b : c,
            1 => u < 1f / 3f ? a : u < 2f / 3f ? b : c,
            2 => disc(u, v, 0.22f) ? c : v < 0.5f ? a : b,
            3 => MathF.Abs(u - 0.36f) < 0.08f || MathF.Abs(v - 0.5f) < 0.12f ? b : a,
            4 => MathF.Abs(u - v) < 0.12f ? c : u > v ? a : b,
            5 => u < 0.33f ? a : v < 0.5f ? b : c,
            6 => MathF.Abs(u - 0.5f) < 0.08f || MathF.Abs(v - 0.5f) < 0.12f ? b : a,
            _ => u < 0.5f * (1f - MathF.Abs(2f * v - 1f)) ? a : v < 0.5f ? b : c,
        };
    }

    // Round on the flag's own proportions: u runs 1.5 times as far as v.
    private static bool disc(float u, float v, float r)
    {
        var du = (u - 0.5f) * Width / Height;
        var dv = v - 0.5f;
        return du * du + dv * dv < r * r;
    }
}
