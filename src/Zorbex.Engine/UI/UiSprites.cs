/*
 * Draws three white shapes into textures, each on its first use, and keeps the sprite in a static
 * field so that later reads share it. Each pixel's alpha comes from the distance between its
 * centre and the shape, fading over about one pixel for a smooth edge.
 */
using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>Plain white shapes drawn in code (panels, buttons, knobs), tinted by each image's colour.</summary>
public static class UiSprites
{
    private static Sprite? s_rounded;
    private static Sprite? s_circle;
    private static Sprite? s_check;

    /// <summary>A rounded rectangle with nine-slice borders: corners stay round at any size.</summary>
    public static Sprite RoundedRect => s_rounded ??= MakeRounded(48, 12);

    /// <summary>A filled disc.</summary>
    public static Sprite Circle => s_circle ??= MakeCircle(96);

    /// <summary>A check mark.</summary>
    public static Sprite Check => s_check ??= MakeCheck(48);

    /// <summary>
    /// Each pixel is measured from the nearest point of an inner rectangle inset by radius. With 48
    /// and 12, a pixel midway along an edge lies 11.5 away and is opaque, corner pixel (3, 3) lies
    /// about 12.02 away and gets alpha 0.48, and (0, 0) is clear.
    /// </summary>
    private static Sprite MakeRounded(int size, int radius)
    {
        var t = new Texture2D(size, size) { Name = "ui-rounded" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(radius - d + 0.5f)));
            }
        t.Apply();
        // The borders are 2 pixels wider than the radius, so the curve stays inside the
        // unstretched corners: 14 on each side leaves 20 of 48 to stretch.
        return new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), new Vector4(radius + 2, radius + 2, radius + 2, radius + 2)) { Name = "rounded" };
    }

    private static Sprite MakeCircle(int size)
    {
        var t = new Texture2D(size, size) { Name = "ui-circle" };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Without the extra half pixel used above, alpha reaches 0 exactly at the radius,
                // so the soft rim fits inside the texture.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(r - d)));
            }
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = "circle" };
    }

    private static Sprite MakeCheck(int size)
    {
        var t = new Texture2D(size, size) { Name = "ui-check" };
        var a = new Vector2(size * 0.18f, size * 0.52f);
        var b = new Vector2(size * 0.42f, size * 0.76f);
        var c = new Vector2(size * 0.84f, size * 0.26f);
        // Half the stroke's thickness, as it is compared with the distance to the centre line:
        // 4.32 at size 48.
        var w = size * 0.09f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Taking the nearer of the two strokes joins them at b with a rounded elbow.
                var d = MathF.Min(Segment(p, a, b), Segment(p, b, c));
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(w - d + 0.5f)));
            }
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = "check" };
    }

    /// <summary>
    /// Distance from p to the segment, not the endless line, because t is clamped to its ends. From
    /// (0, 0) to (10, 0), the point (13, 4) gives t = 1.3, clamped to 1, and distance 5. The ends
    /// must differ, as their squared distance is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
