using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// A clan's emblem drawn from its five-digit code (inner shape, inner colour, outer shape, outer colour,
/// background colour): the source of every emblem the clan screens, rows and profiles show. The shapes
/// are drawn in code in white and grey, so an image's colour tints them; the background's shape follows
/// the outer shape.
/// </summary>
public static class ClanEmblems
{
    public const int ShapeCount = 10;

    /// <summary>The emblem of a new clan: shapes 0, colours 0 on background colour 9.</summary>
    public const string NewClanCode = "00009";

    /// <summary>What a code that does not read is drawn as.</summary>
    public const string FallbackCode = "00000";

    /// <summary>Side of one drawn shape, in pixels.</summary>
    public const int Cell = 96;

    /// <summary>The ten emblem colours, by index.</summary>
    public static readonly IReadOnlyList<Color> colors =
    [
        new(0.98f, 0.78f, 0.22f), // gold
        new(0.90f, 0.20f, 0.18f), // red
        new(0.98f, 0.52f, 0.12f), // orange
        new(0.30f, 0.78f, 0.30f), // green
        new(0.15f, 0.75f, 0.78f), // teal
        new(0.22f, 0.45f, 0.92f), // blue
        new(0.58f, 0.32f, 0.86f), // purple
        new(0.95f, 0.42f, 0.68f), // pink
        new(0.94f, 0.95f, 0.97f), // white
        new(0.13f, 0.16f, 0.24f), // night
    ];

    private static Sprite?[]? s_inner;
    private static Sprite?[]? s_outer;
    private static Sprite?[]? s_innerBg;

    /// <summary>The ten inner shapes.</summary>
    public static IReadOnlyList<Sprite?> innerSprites() => s_inner ??= sheet("clanEmblemInner", innerPixel);

    /// <summary>The ten outer frames.</summary>
    public static IReadOnlyList<Sprite?> outerSprites() => s_outer ??= sheet("clanEmblemOuter", outerPixel);

    /// <summary>The ten backgrounds, each the inside of the outer frame of the same index.</summary>
    public static IReadOnlyList<Sprite?> innerBgSprites() => s_innerBg ??= sheet("clanEmblemBg", bgPixel);

    /// <summary>The five indices of a code; a code that is not exactly five digits reads as "00000".</summary>
    public static int[] decode(string? code)
    {
        if (code is not { Length: 5 } || !code.All(char.IsAsciiDigit)) return [0, 0, 0, 0, 0];
        return [.. code.Select(c => c - '0')];
    }

    /// <summary>The code of five indices 0..9 (inner shape, inner colour, outer shape, outer colour, background colour).</summary>
    public static string encode(int innerShape, int innerColor, int outerShape, int outerColor, int bgColor)
    {
        int[] digits = [innerShape, innerColor, outerShape, outerColor, bgColor];
        if (digits.Any(d => d is < 0 or > 9)) throw new ArgumentOutOfRangeException(nameof(innerShape), "Every emblem index is 0..9.");
        return string.Concat(digits.Select(d => (char)('0' + d)));
    }

    /// <summary>The code itself when it reads, else "00000": what a clan record should hold before it is drawn.</summary>
    public static string normalize(string? code) => code is { Length: 5 } && code.All(char.IsAsciiDigit) ? code : FallbackCode;

    /// <summary>Draws the code into the three images of an emblem; a code that does not read is drawn as "00000".</summary>
    public static void draw(Image? inner, Image? innerBg, Image? outer, string? code)
    {
        var d = decode(code);
        if (inner)
        {
            inner!.Sprite = innerSprites()[d[0]];
            inner.Color = colors[d[1]];
        }
        if (outer)
        {
            outer!.Sprite = outerSprites()[d[2]];
            outer.Color = colors[d[3]];
        }
        if (innerBg)
        {
            innerBg!.Sprite = innerBgSprites()[d[2]];
            innerBg.Color = colors[d[4]];
        }
    }

    /// <summary>
    /// Builds an emblem of <paramref name="size"/> under <paramref name="parent"/>: the background, the inner
    /// shape and the outer frame in that order (the frame on top), and draws <paramref name="code"/>.
    /// </summary>
    public static (Image inner, Image innerBg, Image outer) add(UiNode parent, string name, float size, string? code)
    {
        Image bg = null!, inner = null!, outer = null!;
        parent.Panel(name, e =>
        {
            e.Anchor(AnchorPreset.Center).Size(size, size);
            e.Image("InnerBgEmblem", null, n => n.Fill().NoRaycast().Out(out bg));
            e.Image("InnerEmblem", null, n => n.Anchor(AnchorPreset.Center).Size(size * 0.62f, size * 0.62f).NoRaycast().Out(out inner));
            e.Image("OuterEmblem", null, n => n.Fill().NoRaycast().Out(out outer));
        });
        draw(inner, bg, outer, code);
        return (inner, bg, outer);
    }

    private static Sprite?[] sheet(string name, Func<int, float, float, float, Color> pixel)
    {
        var texture = new Texture2D(Cell * ShapeCount, Cell) { Name = name };
        const float px = 2f / Cell; // one pixel in shape units (the cell spans -1..1)
        for (var i = 0; i < ShapeCount; i++)
            for (var y = 0; y < Cell; y++)
                for (var x = 0; x < Cell; x++)
                {
                    var u = (x + 0.5f) * px - 1f;
                    var v = (y + 0.5f) * px - 1f;
                    texture.SetPixel(i * Cell + x, y, pixel(i, u, v, px));
                }
        texture.Apply();
        return [.. SpriteSheet.FromGrid(texture, Cell, Cell, ShapeCount).Sprites];
    }

    // ---- the inner shapes: filled, lit from the top, with a dark rim so they read on any background ----

    private static Color innerPixel(int shape, float u, float v, float px)
    {
        var d = innerDistance(shape, u, v);
        var cover = coverage(d, px);
        if (cover <= 0f) return new Color(1f, 1f, 1f, 0f);
        var light = 1f - 0.22f * (v + 1f) * 0.5f;
        var rim = d > -2.5f * px ? 0.35f : 1f;
        var g = light * rim;
        return new Color(g, g, g, cover);
    }

    internal static float innerDistance(int shape, float u, float v) => shape switch
    {
        0 => polygon(u, v, star(5, 0.92f, 0.40f, -90f)),
        1 => polygon(u, v, s_bolt),
        2 => MathF.Min(polygon(u, v, s_chevronTop), polygon(u, v, s_chevronBottom)),
        3 => polygon(u, v, s_crown),
        4 => MathF.Max(polygon(u, v, star(10, 0.92f, 0.70f, -90f)), -circle(u, v, 0f, 0f, 0.30f)),
        5 => MathF.Min(MathF.Max(circle(u, v, 0f, 0f, 0.72f), -circle(u, v, 0f, 0f, 0.50f)),
                MathF.Min(box(u, v, 0f, 0f, 0.09f, 0.92f), box(u, v, 0f, 0f, 0.92f, 0.09f))),
        6 => polygon(u, v, s_gem),
        7 => polygon(u, v, s_arrow),
        8 => MathF.Max(polygon(u, v, regular(6, 0.88f, 0f)), -circle(u, v, 0f, 0f, 0.36f)),
        _ => MathF.Max(roundBox(u, v, 0f, 0.05f, 0.80f, 0.70f, 0.22f),
                -MathF.Min(MathF.Min(circle(u, v, -0.34f, -0.08f, 0.17f), circle(u, v, 0.34f, -0.08f, 0.17f)), box(u, v, 0f, 0.42f, 0.40f, 0.08f))),
    };

    // ---- the outer frames and their backgrounds ----

    private const float FrameWidth = 0.16f;

    private static Color outerPixel(int shape, float u, float v, float px)
    {
        var d = outerDistance(shape, u, v);
        var band = MathF.Max(d, -(d + FrameWidth));
        var cover = coverage(band, px);
        if (cover <= 0f) return new Color(1f, 1f, 1f, 0f);
        // Bevel: bright in the middle of the band, darker at its two edges, lit from the top.
        var across = MathF.Abs(d + FrameWidth * 0.5f) / (FrameWidth * 0.5f);
        var g = (1f - 0.35f * across * across) * (1f - 0.15f * (v + 1f) * 0.5f);
        return new Color(g, g, g, cover);
    }

    private static Color bgPixel(int shape, float u, float v, float px)
    {
        var d = outerDistance(shape, u, v) + FrameWidth * 0.5f;
        var cover = coverage(d, px);
        if (cover <= 0f) return new Color(1f, 1f, 1f, 0f);
        var g = 1f - 0.30f * MathF.Min(1f, MathF.Sqrt(u * u + v * v));
        return new Color(g, g, g, cover);
    }

    internal static float outerDistance(int shape, float u, float v) => shape switch
    {
        0 => circle(u, v, 0f, 0f, 0.96f),
        1 => polygon(u, v, s_shield),
        2 => polygon(u, v, regular(6, 0.97f, -90f)),
        3 => polygon(u, v, regular(4, 0.98f, -90f)),
        4 => polygon(u, v, regular(8, 0.97f, 22.5f)),
        5 => polygon(u, v, regular(5, 0.98f, -90f)),
        6 => polygon(u, v, star(12, 0.98f, 0.84f, -90f)),
        7 => roundBox(u, v, 0f, 0f, 0.92f, 0.92f, 0.28f),
        8 => polygon(u, v, s_heater),
        _ => MathF.Max(circle(u, v, 0f, 0f, 0.96f), -MathF.Min(MathF.Min(circle(u, v, 0.98f, 0f, 0.16f), circle(u, v, -0.98f, 0f, 0.16f)),
                MathF.Min(circle(u, v, 0f, 0.98f, 0.16f), circle(u, v, 0f, -0.98f, 0.16f)))),
    };

    // ---- outlines (y grows downwards) ----

    private static readonly (float x, float y)[] s_bolt =
        [(0.18f, -0.92f), (-0.52f, 0.12f), (-0.06f, 0.12f), (-0.26f, 0.92f), (0.54f, -0.18f), (0.06f, -0.18f), (0.30f, -0.92f)];

    private static readonly (float x, float y)[] s_chevronTop =
        [(-0.80f, -0.10f), (0f, -0.80f), (0.80f, -0.10f), (0.80f, 0.18f), (0f, -0.50f), (-0.80f, 0.18f)];

    private static readonly (float x, float y)[] s_chevronBottom =
        [(-0.80f, 0.42f), (0f, -0.26f), (0.80f, 0.42f), (0.80f, 0.70f), (0f, 0.02f), (-0.80f, 0.70f)];

    private static readonly (float x, float y)[] s_crown =
        [(-0.86f, -0.50f), (-0.44f, -0.02f), (0f, -0.74f), (0.44f, -0.02f), (0.86f, -0.50f), (0.70f, 0.56f), (-0.70f, 0.56f)];

    private static readonly (float x, float y)[] s_gem =
        [(-0.46f, -0.62f), (0.46f, -0.62f), (0.90f, -0.16f), (0f, 0.88f), (-0.90f, -0.16f)];

    private static readonly (float x, float y)[] s_arrow =
        [(0f, -0.92f), (0.74f, -0.12f), (0.26f, -0.12f), (0.26f, 0.88f), (-0.26f, 0.88f), (-0.26f, -0.12f), (-0.74f, -0.12f)];

    private static readonly (float x, float y)[] s_shield =
        [(-0.88f, -0.92f), (0.88f, -0.92f), (0.88f, 0.05f), (0.62f, 0.55f), (0f, 0.98f), (-0.62f, 0.55f), (-0.88f, 0.05f)];

    private static readonly (float x, float y)[] s_heater =
        [(-0.92f, -0.78f), (0f, -0.98f), (0.92f, -0.78f), (0.80f, 0.20f), (0f, 0.98f), (-0.80f, 0.20f)];

    private static (float x, float y)[] star(int points, float outer, float inner, float startDegrees)
    {
        var pts = new (float, float)[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (startDegrees + 180f * i / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    private static (float x, float y)[] regular(int sides, float radius, float startDegrees)
    {
        var pts = new (float, float)[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = (radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return pts;
    }

    // ---- signed distances (negative inside) ----

    private static float coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static float circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    private static float box(float u, float v, float cx, float cy, float hw, float hh)
    {
        var dx = MathF.Abs(u - cx) - hw;
        var dy = MathF.Abs(v - cy) - hh;
        var ox = MathF.Max(dx, 0f);
        var oy = MathF.Max(dy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    private static float roundBox(float u, float v, float cx, float cy, float hw, float hh, float r) => box(u, v, cx, cy, hw - r, hh - r) - r;

    private static float polygon(float u, float v, (float x, float y)[] pts)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var (ax, ay) = pts[j];
            var (bx, by) = pts[i];
            var ex = bx - ax;
            var ey = by - ay;
            var t = Math.Clamp(((u - ax) * ex + (v - ay) * ey) / (ex * ex + ey * ey), 0f, 1f);
            var qx = u - ax - ex * t;
            var qy = v - ay - ey * t;
            best = MathF.Min(best, qx * qx + qy * qy);
            if ((ay > v) != (by > v) && u < ax + (v - ay) * ex / ey) inside = !inside;
        }
        var dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}
