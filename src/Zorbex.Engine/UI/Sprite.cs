using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>
/// A rectangle of a texture to draw, with a pivot and optional nine-slice borders (left, bottom,
/// right, top, in texture pixels) that keep panel corners unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect pixelRect, Vector2 pivot, Vector4 border = default)
    {
        Texture = texture;
        PixelRect = pixelRect;
        Pivot = pivot;
        Border = border;
    }

    /// <summary>The whole texture, pivot at the lower left (as a downloaded picture is made into a sprite).</summary>
    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero);

    private static readonly Dictionary<string, Sprite?> s_loaded = new(StringComparer.Ordinal);

    /// <summary>A PNG of the assets folder as a sprite ("chests/chest1"), read once; null when missing.</summary>
    public static Sprite? Load(string resourcePath)
    {
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(resourcePath, out var cached)) return cached;
            var texture = Texture2D.LoadPng(resourcePath);
            var sprite = texture is null ? null : new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = resourcePath };
            s_loaded[resourcePath] = sprite;
            return sprite;
        }
    }

    public string Name { get; set; } = "";

    public Texture2D Texture { get; }

    /// <summary>In texture pixels, x and y from the top-left.</summary>
    public Rect PixelRect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float Width => PixelRect.Width;

    public float Height => PixelRect.Height;

    /// <summary>The texture coordinates (0..1, top-left origin) of the sprite.</summary>
    public Rect Uv => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);
}
