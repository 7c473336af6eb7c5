using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content;

/// <summary>
/// The battle screen's white icons, drawn in code from rings, strokes and boxes like the plain UI
/// shapes, so each is one picture that an image's colour tints as a whole (the aim-lock icons dim while
/// there is nothing to lock on).
/// </summary>
public static class BattleIcons
{
    private static Sprite? s_aimLock, s_switchTarget, s_padlock, s_lockRing, s_focusRing;

    /// <summary>A plain ring: the tutorial pointer's frame around the control it points at.</summary>
    public static Sprite FocusRing => s_focusRing ??= draw("focus-ring", 128, p => ringAt(p, 0.44f, 0.035f));

    /// <summary>A reticle: a ring broken at four points with a dot in the middle. The aim-lock button while the aim is free.</summary>
    public static Sprite AimLock => s_aimLock ??= draw("aim-lock", 64, p =>
    {
        var ring = ringAt(p, 0.32f, 0.045f);
        // Gaps where the ticks cross, so the ring reads as a sight and not a button edge.
        if (MathF.Abs(p.X - 0.5f) < 0.07f || MathF.Abs(p.Y - 0.5f) < 0.07f) ring = 0f;
        var ticks = MathF.Max(MathF.Max(stroke(p, new(0.5f, 0.06f), new(0.5f, 0.26f), 0.045f), stroke(p, new(0.5f, 0.74f), new(0.5f, 0.94f), 0.045f)),
            MathF.Max(stroke(p, new(0.06f, 0.5f), new(0.26f, 0.5f), 0.045f), stroke(p, new(0.74f, 0.5f), new(0.94f, 0.5f), 0.045f)));
        return MathF.Max(MathF.Max(ring, ticks), disc(p, new(0.5f, 0.5f), 0.07f));
    });

    /// <summary>A ring with a two-headed arrow across it: the aim-lock button once locked, which switches target.</summary>
    public static Sprite SwitchTarget => s_switchTarget ??= draw("switch-target", 64, p =>
    {
        var ring = ringAt(p, 0.4f, 0.04f);
        var bar = stroke(p, new(0.24f, 0.5f), new(0.76f, 0.5f), 0.045f);
        var heads = MathF.Max(MathF.Max(stroke(p, new(0.22f, 0.5f), new(0.36f, 0.36f), 0.045f), stroke(p, new(0.22f, 0.5f), new(0.36f, 0.64f), 0.045f)),
            MathF.Max(stroke(p, new(0.78f, 0.5f), new(0.64f, 0.36f), 0.045f), stroke(p, new(0.78f, 0.5f), new(0.64f, 0.64f), 0.045f)));
        return MathF.Max(ring, MathF.Max(bar, heads));
    });

    /// <summary>A closed padlock: the sign by the crosshair that the aim is locked.</summary>
    public static Sprite Padlock => s_padlock ??= draw("padlock", 48, p =>
    {
        // The shackle's lower half disappears behind the body.
        var shackle = p.Y < 0.5f ? ringAt(p, new Vector2(0.5f, 0.4f), 0.2f, 0.06f) : 0f;
        var legs = MathF.Max(stroke(p, new(0.3f, 0.4f), new(0.3f, 0.5f), 0.06f), stroke(p, new(0.7f, 0.4f), new(0.7f, 0.5f), 0.06f));
        var body = box(p, new(0.18f, 0.46f), new(0.82f, 0.92f), 0.06f);
        var keyhole = disc(p, new(0.5f, 0.64f), 0.06f);
        return MathF.Max(MathF.Max(shackle, legs), body * (1f - keyhole));
    });

    /// <summary>The guided-rocket lock box: a ring with four ticks pointing in, so its turning shows.</summary>
    public static Sprite LockRing => s_lockRing ??= draw("lock-ring", 128, p =>
    {
        var ring = ringAt(p, 0.45f, 0.018f);
        var ticks = MathF.Max(MathF.Max(stroke(p, new(0.5f, 0.05f), new(0.5f, 0.17f), 0.025f), stroke(p, new(0.5f, 0.83f), new(0.5f, 0.95f), 0.025f)),
            MathF.Max(stroke(p, new(0.05f, 0.5f), new(0.17f, 0.5f), 0.025f), stroke(p, new(0.83f, 0.5f), new(0.95f, 0.5f), 0.025f)));
        return MathF.Max(ring, ticks);
    });

    /// <summary>Draws a square white picture whose alpha is <paramref name="cover"/> at each pixel's centre (0..1, y from the top).</summary>
    private static Sprite draw(string name, int size, Func<Vector2, float> cover)
    {
        var t = new Texture2D(size, size) { Name = "ui-" + name };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(cover(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)))));
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = name };
    }

    /// <summary>How soft each shape's edge is, in the picture's 0..1 units: about a pixel at the icons' sizes.</summary>
    private const float Soft = 1f / 64f;

    private static float edge(float distance, float halfWidth) => Mathx.Clamp01((halfWidth - distance) / Soft + 0.5f);

    private static float ringAt(Vector2 p, float radius, float halfWidth) => ringAt(p, new Vector2(0.5f, 0.5f), radius, halfWidth);

    private static float ringAt(Vector2 p, Vector2 centre, float radius, float halfWidth) => edge(MathF.Abs(Vector2.Distance(p, centre) - radius), halfWidth);

    private static float disc(Vector2 p, Vector2 centre, float radius) => edge(Vector2.Distance(p, centre), radius);

    private static float stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return edge(Vector2.Distance(p, a + ab * t), halfWidth);
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> with corners rounded by <paramref name="radius"/>.</summary>
    private static float box(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var inner = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
        return edge(Vector2.Distance(p, inner), radius);
    }
}
