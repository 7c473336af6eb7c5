using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The store's pictures, drawn in code and kept by path: coin piles that grow with the gold pack,
/// silver piles by rank, platinum chests by pack size, the premium crown, the daily gift's prizes and
/// the small icons of counts and prices.
/// </summary>
public static class StorePictures
{
    private const int Size = 128;
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    private static readonly Color s_gold = new(1f, 0.78f, 0.2f);
    private static readonly Color s_silver = new(0.8f, 0.84f, 0.9f);
    private static readonly Color s_bronze = new(0.8f, 0.5f, 0.26f);
    private static readonly Color s_platin = new(0.55f, 0.88f, 1f);
    private static readonly Color s_purple = new(0.5f, 0.25f, 0.75f);
    private static readonly Color s_blueprint = new(0.3f, 0.6f, 1f);

    public static Sprite Coin => of("icon/coin");

    public static Sprite SilverCoin => of("icon/silver");

    public static Sprite Blueprint => of("icon/bp");

    /// <summary>The picture of a resource path; a path with no picture of its own gets a plain badge.</summary>
    public static Sprite of(string path)
    {
        if (s_sprites.TryGetValue(path, out var sprite)) return sprite;
        sprite = draw(path, shaderOf(path));
        s_sprites[path] = sprite;
        return sprite;
    }

    /// <summary>A robot's or a gun's picture by its catalogue address.</summary>
    public static Sprite? contentSprite(string address)
    {
        var meta = MetaDataManager.instance;
        if (meta?.robots.FirstOrDefault(r => r.PictureAddress == address || address.Contains("/robotTextures/" + r.ResName + "/", StringComparison.Ordinal)) is { } robot)
            return RobotPicture.of(robot, 0);
        return address.Contains("/gunImgs/", StringComparison.Ordinal) ? LootPictures.of("gun") : null;
    }

    private static Func<Vector2, Color> shaderOf(string path)
    {
        if (path.StartsWith("golds/gold_", StringComparison.Ordinal)) return pile(s_gold, rank(path, 6), gold: true);
        if (path.StartsWith("silvers/buyCredit", StringComparison.Ordinal)) return pile(s_silver, Math.Clamp(lastDigit(path) + 1, 1, 5), gold: false);
        if (levelMapPicture(path) is { } levelMap) return levelMap;
        return path switch
        {
            "paidChests/chest_003" => chests(s_platin, 1),
            "paidChests/chest_002" => chests(s_platin, 2),
            "paidChests/chest_001" => chests(s_platin, 3),
            "chests/chest1" => chests(s_bronze, 2),
            "Gifts/silver" => pile(s_silver, 2, gold: false),
            "premiumLogo" => crown(),
            "Gifts/robotUpgrade" => giftBonus(new Color(0.95f, 0.5f, 0.15f), up: false),
            "Gifts/gunUpgrade" => giftBonus(new Color(0.15f, 0.7f, 0.75f), up: false),
            "Gifts/robotGunSell" => giftBonus(new Color(0.3f, 0.75f, 0.3f), up: true),
            "icon/coin" => coinAt(s_gold, new Vector2(0.5f, 0.5f), 0.44f),
            "icon/silver" => coinAt(s_silver, new Vector2(0.5f, 0.5f), 0.44f),
            "icon/bp" => blueprintIcon(),
            _ when path.StartsWith("paidChests/", StringComparison.Ordinal) => chests(s_platin, 1),
            _ => badge(new Color(0.4f, 0.62f, 1f)),
        };
    }

    // "golds/gold_004" is the fourth pack of six.
    private static int rank(string path, int max) => Math.Clamp(lastDigit(path), 1, max);

    private static int lastDigit(string path) => path.Length > 0 && char.IsAsciiDigit(path[^1]) ? path[^1] - '0' : 0;

    private static Func<Vector2, Color> coinAt(Color c, Vector2 centre, float radius) => p => coin(p, c, centre, radius);

    private static Color coin(Vector2 p, Color c, Vector2 centre, float radius)
    {
        var q = p - centre;
        var d = q.Length() / radius;
        if (d > 1.02f) return Color.Clear;
        var a = Mathx.Clamp01((1.02f - d) * radius * Size * 0.5f);
        // A raised rim, a darker groove and a face lit from the upper left.
        var light = 1.12f - (q.X + q.Y) / radius * 0.22f;
        var k = d > 0.8f ? 1.05f * light : d > 0.7f ? 0.72f : light * 0.95f;
        // The face's mark: a bold bar across the middle.
        if (d < 0.5f && MathF.Abs(q.Y) < radius * 0.12f && MathF.Abs(q.X) < radius * 0.34f) k *= 0.72f;
        return shade(c, k).WithAlpha(a);
    }

    // Coins piled in rows: more coins for a bigger pack.
    private static Func<Vector2, Color> pile(Color c, int size, bool gold)
    {
        var coins = new List<(Vector2 Centre, float Radius)>();
        var r = size switch { 1 => 0.3f, 2 => 0.24f, 3 => 0.2f, 4 => 0.18f, 5 => 0.16f, _ => 0.15f };
        var rows = Math.Min(size, 4);
        for (var row = 0; row < rows; row++)
        {
            var inRow = rows - row + (size > 4 ? 1 : 0);
            var y = 0.78f - row * r * 1.05f - (size == 1 ? 0.28f : 0f);
            for (var i = 0; i < inRow; i++)
            {
                var x = 0.5f + (i - (inRow - 1) / 2f) * r * 1.55f;
                coins.Add((new Vector2(x, y), r));
            }
        }
        var sparkle = gold ? new Vector2(0.78f, 0.2f) : new Vector2(0.22f, 0.22f);
        return p =>
        {
            // Later coins lie on top: the last one under the point wins.
            for (var i = coins.Count - 1; i >= 0; i--)
            {
                var col = coin(p, c, coins[i].Centre, coins[i].Radius);
                if (col.A > 0f) return col;
            }
            return star(p, sparkle, 0.09f);
        };
    }

    private static Color star(Vector2 p, Vector2 centre, float radius)
    {
        var q = p - centre;
        var cross = MathF.Abs(q.X) * MathF.Abs(q.Y) < radius * radius * 0.04f && q.Length() < radius;
        return cross ? new Color(1f, 1f, 0.9f, 0.9f) : Color.Clear;
    }

    // One, two or three chests side by side, the front one largest.
    private static Func<Vector2, Color> chests(Color c, int count)
    {
        var boxes = count switch
        {
            1 => new[] { (0.5f, 0.56f, 0.4f) },
            2 => new[] { (0.34f, 0.5f, 0.28f), (0.6f, 0.6f, 0.34f) },
            _ => new[] { (0.26f, 0.48f, 0.24f), (0.74f, 0.48f, 0.24f), (0.5f, 0.62f, 0.32f) },
        };
        return p =>
        {
            for (var i = boxes.Length - 1; i >= 0; i--)
            {
                var (x, y, half) = boxes[i];
                var col = chest((p - new Vector2(x, y)) / (half * 2f) + new Vector2(0.5f, 0.5f), c);
                if (col.A > 0f) return col;
            }
            return Color.Clear;
        };
    }

    private static Color chest(Vector2 p, Color c)
    {
        var inBody = inside(p, 0.06f, 0.44f, 0.94f, 0.9f);
        var lidY = 0.44f - 0.26f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((p.X - 0.5f) / 0.44f, 2f)));
        var inLid = p.X >= 0.06f && p.X <= 0.94f && p.Y >= lidY && p.Y < 0.44f;
        if (!inBody && !inLid) return Color.Clear;
        var edge = p.X < 0.11f || p.X > 0.89f || p.Y > 0.85f || (inLid && p.Y < lidY + 0.04f);
        var band = MathF.Abs(p.X - 0.5f) < 0.05f || MathF.Abs(p.Y - 0.46f) < 0.03f;
        if (inside(p, 0.42f, 0.4f, 0.58f, 0.58f)) return inside(p, 0.47f, 0.46f, 0.53f, 0.54f) ? new Color(0.1f, 0.08f, 0.06f) : shade(s_gold, 1f);
        var k = edge ? 0.55f : band ? 0.7f : inLid ? 1.15f : 0.95f;
        return shade(c, k * (1.1f - p.Y * 0.3f));
    }

    // A crown over a purple disc.
    private static Func<Vector2, Color> crown() => p =>
    {
        var q = p - new Vector2(0.5f, 0.5f);
        var d = q.Length();
        if (d > 0.47f) return Color.Clear;
        var inBand = inside(p, 0.24f, 0.58f, 0.76f, 0.7f);
        var inPeaks = p.X >= 0.24f && p.X <= 0.76f && p.Y <= 0.6f && p.Y >= peak(p.X);
        if (inBand || inPeaks)
        {
            var jewel = inBand && MathF.Abs(p.X - 0.5f) < 0.035f && MathF.Abs(p.Y - 0.64f) < 0.035f;
            return jewel ? new Color(0.9f, 0.2f, 0.35f) : shade(s_gold, 1.15f - p.Y * 0.4f);
        }
        var ring = d > 0.42f ? 1.35f : 1f;
        return shade(s_purple, ring * (1.1f - p.Y * 0.35f));
    };

    // The crown's three points, the middle one highest: each point's sides fall away from its tip.
    private static float peak(float x)
    {
        var top = float.MaxValue;
        foreach (var (tipX, tipY) in new[] { (0.3f, 0.3f), (0.5f, 0.22f), (0.7f, 0.3f) })
            top = MathF.Min(top, tipY + MathF.Abs(x - tipX) * 2.2f);
        return top;
    }

    // The login gifts' bonuses: a disc with a white arrow, down for an upgrade discount, up for a sell bonus.
    private static Func<Vector2, Color> giftBonus(Color c, bool up) => p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.46f) return Color.Clear;
        var y = up ? 1f - p.Y : p.Y;
        var shaft = MathF.Abs(p.X - 0.5f) < 0.08f && y >= 0.22f && y < 0.56f;
        var head = y >= 0.5f && y <= 0.78f && MathF.Abs(p.X - 0.5f) < (0.78f - y) * 0.95f;
        if (shaft || head) return new Color(0.97f, 0.98f, 1f);
        return shade(c, (d > 0.4f ? 0.7f : 1.1f) - p.Y * 0.3f);
    };

    private static Func<Vector2, Color> blueprintIcon() => p =>
    {
        if (!inside(p, 0.14f, 0.18f, 0.86f, 0.82f)) return Color.Clear;
        var grid = (int)(p.X * 10f) % 2 == 0 && (int)(p.Y * 10f) % 2 == 0;
        var border = p.X < 0.2f || p.X > 0.8f || p.Y < 0.24f || p.Y > 0.76f;
        return border ? new Color(0.9f, 0.95f, 1f) : shade(s_blueprint, grid ? 1.15f : 0.9f);
    };

    private static Func<Vector2, Color> badge(Color c) => p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.42f) return Color.Clear;
        var plus = (MathF.Abs(p.X - 0.5f) < 0.07f && MathF.Abs(p.Y - 0.5f) < 0.24f) || (MathF.Abs(p.Y - 0.5f) < 0.07f && MathF.Abs(p.X - 0.5f) < 0.24f);
        return plus ? new Color(0.95f, 0.97f, 1f) : shade(c, 1.05f - p.Y * 0.3f);
    };

    private static bool inside(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static Color shade(Color c, float k) => new(Mathx.Clamp01(c.R * k), Mathx.Clamp01(c.G * k), Mathx.Clamp01(c.B * k), c.A);

    // The level map's pictures: single chests of the level gifts and the rank badges "Ranks/rankAtlas_<level + 1>".
    private static Func<Vector2, Color>? levelMapPicture(string path) => path switch
    {
        "chests/chest2" => chests(s_silver, 1),
        "chests/chest3" => chests(s_gold, 1),
        "chests/chest4" => chests(s_platin, 1),
        "chests/chest5" => chests(s_purple, 1),
        _ when path.StartsWith("Ranks/rankAtlas_", StringComparison.Ordinal)
            && int.TryParse(path.AsSpan("Ranks/rankAtlas_".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) => rankBadge(n - 1),
        _ => null,
    };

    // A shield in the colour of the level's band of five (bronze, silver, gold, platinum, purple, crimson, in turn), with
    // one to five chevrons for the level within its band.
    private static Func<Vector2, Color> rankBadge(int level)
    {
        Color[] bands = [s_bronze, s_silver, s_gold, s_platin, new Color(0.72f, 0.45f, 1f), new Color(0.9f, 0.3f, 0.35f)];
        var c = bands[Math.Max(level, 0) / 5 % bands.Length];
        var chevrons = Math.Max(level, 0) % 5 + 1;
        return p =>
        {
            var x = MathF.Abs(p.X - 0.5f);
            // Flat top, straight sides, then a point at the bottom.
            var half = p.Y < 0.55f ? 0.4f : 0.4f * (0.92f - p.Y) / 0.37f;
            if (p.Y < 0.08f || p.Y > 0.92f || x > half) return Color.Clear;
            if (p.Y < 0.14f || x > half - 0.06f) return shade(c, 0.6f);
            for (var i = 0; i < chevrons; i++)
            {
                var d = p.Y - (0.2f + i * 0.105f + x * 0.5f);
                if (d >= 0f && d <= 0.06f && x < 0.25f) return new Color(0.97f, 0.98f, 1f);
            }
            return shade(c, 1.15f - p.Y * 0.4f);
        };
    }

    /// <summary>Draws a square picture, y from the top.</summary>
    private static Sprite draw(string name, Func<Vector2, Color> pixel)
    {
        var t = new Texture2D(Size, Size) { Name = "store-" + name };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, pixel(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)));
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f)) { Name = name };
    }
}
