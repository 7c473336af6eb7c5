/*
 * Draws small square pictures from formulas and hands them out by resource path. A request first
 * looks in the cache; on a miss the path selects a shader, a function from a point to a colour,
 * which is run once for every pixel to make the sprite. Points run from 0 to 1 on both axes with y
 * growing downwards, and all the shape helpers count in those units. Registering connects the loot
 * box's reward view to this lookup, and has to happen before that view asks for pictures.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Chests;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content;

/// <summary>
/// The loot box's pictures, drawn in code: coins, chests of four metals, the premium star, power-up and
/// booster badges, a gun's outline and the box itself. Kept by path for the life of the game.
/// </summary>
public static class LootPictures
{
    /// <summary>
    /// The side in pixels. The edge helper uses it too, so soft edges stay one pixel wide if it
    /// changes.
    /// </summary>
    private const int Size = 96;
    /// <summary>
    /// Keys are case-sensitive and entries are never removed, so callers with the same path share
    /// one sprite and must not alter or destroy it.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    private static readonly Color s_silver = new(0.78f, 0.8f, 0.85f);
    private static readonly Color s_gold = new(1f, 0.78f, 0.2f);
    private static readonly Color s_bronze = new(0.78f, 0.48f, 0.24f);
    private static readonly Color s_platin = new(0.62f, 0.9f, 1f);
    private static readonly Color s_powerUp = new(0.35f, 0.6f, 1f);
    private static readonly Color s_booster = new(0.35f, 0.85f, 0.45f);
    private static readonly Color s_steel = new(0.55f, 0.58f, 0.62f);

    /// <summary>Points the loot box's views at these pictures and at the robots' and guns' pictures.</summary>
    public static void register()
    {
        LootBoxSupriseRewardControl.resourceSprite = of;
        // The callback runs at once, before this returns, and receives null when the address
        // belongs to no robot or gun.
        LootBoxSupriseRewardControl.loadContentSprite = (address, done) => done(contentSprite(address));
    }

    public static Sprite LootBox => of("lootbox");

    public static Sprite Check => of("check");

    /// <summary>The picture of a resource path; paths this game has no picture for get the plain badge.</summary>
    public static Sprite of(string path)
    {
        if (s_sprites.TryGetValue(path, out var sprite)) return sprite;
        // An unknown path is drawn and cached under its own name, so two unknown paths make two
        // textures that look the same.
        sprite = draw(path, shaderOf(path));
        s_sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// Robots are checked first and get their own picture, while all guns share one outline. The
    /// result is null when the metadata is not loaded or nothing matches.
    /// </summary>
    private static Sprite? contentSprite(string address)
    {
        var meta = MetaDataManager.instance;
        if (meta?.robots.FirstOrDefault(r => r.PictureAddress == address) is { } robot) return RobotPicture.of(robot, 0);
        return meta?.guns.Any(g => g.PictureAddress == address) == true ? of("gun") : null;
    }

    private static Func<Vector2, Color> shaderOf(string path) => path switch
    {
        "silvers/buyCredit0" => coin(s_silver),
        "golds/gold_002" => coin(s_gold),
        "chests/chest1" => chest(s_bronze),
        "chests/chest2" => chest(s_silver),
        "chests/chest3" => chest(s_gold),
        "chests/chest4" => chest(s_platin),
        "chests/chest5" => chest(new Color(0.62f, 0.42f, 0.95f)),
        "premiumLogo" => star(s_gold),
        "lootbox" => chest(new Color(0.95f, 0.55f, 0.15f)),
        "check" => check(new Color(0.3f, 0.85f, 0.4f)),
        "gun" => gun(s_steel),
        _ when path.StartsWith("PowerUps/", StringComparison.Ordinal) => badge(s_powerUp, plus: true),
        _ when path.StartsWith("Equipments/", StringComparison.Ordinal) => badge(s_booster, plus: false),
        _ => badge(s_steel, plus: false),
    };

    private static Func<Vector2, Color> coin(Color c) => p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        var a = edge(d, 0.42f);
        // A darker ring makes the rim, on top of light falling from the top. At mid height the
        // factor is 1.1 - 0.175 = 0.925, or about 0.65 within the ring.
        var rim = d > 0.3f && d < 0.36f ? 0.7f : 1f;
        return shade(c, rim * (1.1f - p.Y * 0.35f)).WithAlpha(a);
    };

    private static Func<Vector2, Color> chest(Color c) => p =>
    {
        var inBody = inside(p, 0.12f, 0.42f, 0.88f, 0.86f);
        var inLid = inside(p, 0.1f, 0.2f, 0.9f, 0.42f);
        if (!inBody && !inLid) return Color.Clear;
        // An upright strap and the seam where lid meets body at y 0.42. The lock is tested before
        // the band is used, so it covers both.
        var band = MathF.Abs(p.X - 0.5f) < 0.06f || MathF.Abs(p.Y - 0.42f) < 0.025f;
        var lockPlate = inside(p, 0.42f, 0.38f, 0.58f, 0.54f);
        if (lockPlate) return new Color(0.2f, 0.16f, 0.12f);
        var k = band ? 0.6f : inLid ? 1.15f : 0.95f;
        return shade(c, k * (1.05f - p.Y * 0.25f));
    };

    private static Func<Vector2, Color> star(Color c) => p =>
    {
        var q = p - new Vector2(0.5f, 0.53f);
        var r = q.Length();
        // The quarter turn puts angle 0 straight up, as y grows downwards. Angles then start at
        // -90 degrees, and % keeps the sign, hence the double modulo below: -18 degrees gives
        // -0.25, which becomes 0.75.
        var angle = MathF.Atan2(q.Y, q.X) + MathF.PI / 2f;
        // Five points: the radius swings between the inner and the outer one with the angle.
        var t = MathF.Abs(((angle / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        // At angle 0 t is 1 and the limit 0.44, a tip; at 36 degrees the fraction is 0.5, t is 0
        // and the limit 0.2, a notch.
        var limit = 0.2f + 0.24f * t;
        return r < limit ? shade(c, 1.1f - p.Y * 0.3f) : Color.Clear;
    };

    private static Func<Vector2, Color> badge(Color c, bool plus) => p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.42f) return Color.Clear;
        // With plus, two crossed bars. Otherwise a cog: a disc of radius 0.16 and, out to 0.26, a
        // ring cut into eight sectors of 45 degrees, of which the even ones are lit as teeth.
        var mark = plus
            ? (MathF.Abs(p.X - 0.5f) < 0.07f && MathF.Abs(p.Y - 0.5f) < 0.24f) || (MathF.Abs(p.Y - 0.5f) < 0.07f && MathF.Abs(p.X - 0.5f) < 0.24f)
            : d > 0.14f && d < 0.26f && (int)((MathF.Atan2(p.Y - 0.5f, p.X - 0.5f) + MathF.PI) / (MathF.PI / 4f)) % 2 == 0 || d < 0.16f;
        return mark ? new Color(0.95f, 0.97f, 1f) : shade(c, 1.05f - p.Y * 0.3f);
    };

    private static Func<Vector2, Color> gun(Color c) => p =>
    {
        var barrel = inside(p, 0.1f, 0.36f, 0.92f, 0.5f);
        var body = inside(p, 0.18f, 0.3f, 0.55f, 0.58f);
        var grip = inside(p, 0.22f, 0.56f, 0.36f, 0.82f);
        return barrel || body || grip ? shade(c, barrel ? 1.1f : 0.9f) : Color.Clear;
    };

    private static Func<Vector2, Color> check(Color c) => p =>
    {
        // Both strokes meet at (0.42, 0.74). Taking the larger coverage, not the sum, keeps the
        // joint even.
        var a = MathF.Max(segment(p, new(0.2f, 0.52f), new(0.42f, 0.74f), 0.08f), segment(p, new(0.42f, 0.74f), new(0.82f, 0.26f), 0.08f));
        return c.WithAlpha(a);
    };

    private static bool inside(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    /// <summary>
    /// Coverage from 0 to 1 across one pixel: 0.5 exactly on the radius, 1 from half a pixel
    /// inside, 0 from half a pixel outside.
    /// </summary>
    private static float edge(float distance, float radius) => Mathx.Clamp01((radius - distance) * Size + 0.5f);

    private static float segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Finds the nearest point on the stroke; the clamp stops it at the ends, which makes them
        // round. The two ends must differ, or this divides by zero.
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return edge(Vector2.Distance(p, a + ab * t), halfWidth);
    }

    /// <summary>
    /// Clamping keeps brightened colours valid: gold's red of 1 times 1.1 stays 1. Alpha is left as
    /// it was.
    /// </summary>
    private static Color shade(Color c, float k) => new(Mathx.Clamp01(c.R * k), Mathx.Clamp01(c.G * k), Mathx.Clamp01(c.B * k), c.A);

    /// <summary>Draws a square picture, y from the top.</summary>
    private static Sprite draw(string name, Func<Vector2, Color> pixel)
    {
        var t = new Texture2D(Size, Size) { Name = "loot-" + name };
        // Each pixel is sampled at its centre, from 0.5 / 96 to 95.5 / 96, which keeps the shapes
        // symmetrical.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, pixel(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)));
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f)) { Name = name };
    }
}
