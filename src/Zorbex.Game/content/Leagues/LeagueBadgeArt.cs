using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Leagues;

/// <summary>
/// The pieces of a league badge, drawn once in white and shaded, so each league tints them its own colour:
/// the shield of the lower leagues, the crest of the upper ones, the wings beside them, the laurel and the stars.
/// </summary>
internal static class LeagueBadgeArt
{
    private const int Size = 128;
    private static Sprite? s_shield, s_crest, s_laurel, s_wingL, s_wingR, s_star, s_pill;

    public static Sprite Shield => s_shield ??= draw("league-shield", p => shield(new Vector2(p.X, 1f - p.Y)));
    public static Sprite Crest => s_crest ??= draw("league-crest", crest);
    public static Sprite Laurel => s_laurel ??= draw("league-laurel", laurel);
    public static Sprite WingLeft => s_wingL ??= draw("league-wing-l", p => wing(p));
    public static Sprite WingRight => s_wingR ??= draw("league-wing-r", p => wing(new Vector2(1f - p.X, p.Y)));
    public static Sprite Star => s_star ??= draw("league-star", p => star(new Vector2(p.X, 1f - p.Y)));
    public static Sprite Pill => s_pill ??= UiSprites.RoundedRect;

    /// <summary>The seven league colours, 10 to 70: bronze, silver, gold, jade, sapphire, amethyst, crimson.</summary>
    public static readonly Color[] Colors =
    [
        new(0.80f, 0.52f, 0.30f),
        new(0.72f, 0.78f, 0.86f),
        new(1.00f, 0.80f, 0.26f),
        new(0.30f, 0.85f, 0.60f),
        new(0.32f, 0.62f, 1.00f),
        new(0.72f, 0.45f, 1.00f),
        new(1.00f, 0.32f, 0.36f),
    ];

    private static Color shade(float light, float alpha) => new(light, light, light, Math.Clamp(alpha, 0f, 1f));

    /// <summary>Half the shield's width at a height (v 0 bottom, 1 top): straight sides, then a point.</summary>
    private static float shieldHalf(float v) => v > 0.45f ? 0.4f : 0.4f * MathF.Sqrt(Math.Max(0f, v / 0.45f));

    private static Color shield(Vector2 p)
    {
        var v = p.Y;
        if (v > 0.94f || v < 0.04f) return shade(1f, 0f);
        var d = MathF.Abs(p.X - 0.5f);
        var edge = shieldHalf((v - 0.04f) / 0.9f * 0.9f) - d;
        if (edge < 0f) return shade(1f, 0f);
        var rim = edge < 0.05f || v > 0.88f;
        // A bright rim, a darker field with a lit band across its upper half.
        var light = rim ? 1f : 0.62f + 0.25f * v + (MathF.Abs(v - 0.66f) < 0.05f ? 0.2f : 0f);
        return shade(light, edge * Size * 0.5f);
    }

    private static Color crest(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.5f);
        var hex = Math.Max(MathF.Abs(q.X) * 0.866f + MathF.Abs(q.Y) * 0.5f, MathF.Abs(q.Y));
        var edge = 0.44f - hex;
        if (edge < 0f) return shade(1f, 0f);
        var rim = edge < 0.05f;
        var inner = Math.Max(MathF.Abs(q.X) + MathF.Abs(q.Y) * 0.6f, 0f) < 0.16f;
        var light = rim ? 1f : inner ? 0.98f : 0.6f + 0.3f * p.Y;
        return shade(light, edge * Size * 0.5f);
    }

    private static Color laurel(Vector2 p)
    {
        // Leaves along the lower arc of a circle, on both sides, leaning outwards.
        var c = new Vector2(0.5f, 0.56f);
        for (var side = -1; side <= 1; side += 2)
            for (var k = 0; k < 6; k++)
            {
                var a = MathF.PI * (1.5f + side * (0.14f + k * 0.13f));
                var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f;
                var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * side;
                var rel = p - at;
                var along = Vector2.Dot(rel, tangent);
                var across = Vector2.Dot(rel, new Vector2(-tangent.Y, tangent.X));
                var e = along * along / (0.075f * 0.075f) + across * across / (0.03f * 0.03f);
                if (e < 1f) return shade(0.75f + 0.25f * (1f - e), (1f - e) * 6f);
            }
        return shade(1f, 0f);
    }

    private static Color wing(Vector2 p)
    {
        // Three feathers fanning out to the left and up, the longest on top.
        for (var k = 0; k < 3; k++)
        {
            var root = new Vector2(0.95f, 0.62f - k * 0.14f);
            var a = MathF.PI * (0.93f + k * 0.06f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var len = 0.8f - k * 0.18f;
            var rel = p - root;
            var along = Vector2.Dot(rel, dir);
            var across = Vector2.Dot(rel, new Vector2(-dir.Y, dir.X));
            if (along < 0f || along > len) continue;
            var half = 0.07f * (1f - along / len * 0.75f);
            var edge = half - MathF.Abs(across);
            if (edge > 0f) return shade(0.7f + 0.3f * (1f - along / len), edge * Size * 0.6f);
        }
        return shade(1f, 0f);
    }

    private static Color star(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.48f);
        var r = q.Length();
        var a = MathF.Atan2(q.Y, q.X) - MathF.PI / 2f;
        var seg = MathF.PI * 2f / 5f;
        var t = MathF.Abs(((a % seg) + seg) % seg - seg / 2f) / (seg / 2f);
        // The edge runs straight from an inner corner to an outer tip.
        var edgeR = 0.19f / (1f - t * (1f - 0.19f / 0.48f));
        var edge = edgeR - r;
        if (edge < 0f) return new Color(1f, 0.86f, 0.3f, 0f);
        return new Color(1f, 0.86f + 0.1f * p.Y, 0.3f + 0.2f * p.Y, Math.Clamp(edge * Size * 0.6f, 0f, 1f));
    }

    // The texture's first row is the picture's top; the shapes above are drawn with v rising upwards.
    private static Sprite draw(string name, Func<Vector2, Color> pixel)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, pixel(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)));
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f)) { Name = name };
    }
}
