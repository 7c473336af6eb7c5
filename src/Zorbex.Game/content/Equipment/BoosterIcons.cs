using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Equipment;

/// <summary>The white marks of the booster and power-up screens, drawn in code and tinted by their images.</summary>
public static class BoosterIcons
{
    private static Sprite? s_up, s_plus;

    /// <summary>An arrow pointing up: a level to claim, what the next level adds.</summary>
    public static Sprite UpArrow => s_up ??= draw("up-arrow", 48, p =>
        MathF.Max(stroke(p, new(0.5f, 0.86f), new(0.5f, 0.2f), 0.07f),
            MathF.Max(stroke(p, new(0.5f, 0.14f), new(0.22f, 0.44f), 0.07f), stroke(p, new(0.5f, 0.14f), new(0.78f, 0.44f), 0.07f))));

    /// <summary>A plus: an empty slot to fill.</summary>
    public static Sprite Plus => s_plus ??= draw("plus", 64, p =>
        MathF.Max(stroke(p, new(0.5f, 0.18f), new(0.5f, 0.82f), 0.07f), stroke(p, new(0.18f, 0.5f), new(0.82f, 0.5f), 0.07f)));

    private static Sprite draw(string name, int size, Func<Vector2, float> cover)
    {
        var t = new Texture2D(size, size) { Name = "ui-" + name };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(cover(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)))));
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = name };
    }

    private static float stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Mathx.Clamp01((halfWidth - Vector2.Distance(p, a + ab * t)) * 64f + 0.5f);
    }
}
