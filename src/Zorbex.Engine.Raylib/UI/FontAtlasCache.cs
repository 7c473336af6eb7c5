using Raylib_cs;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Raylib.UI;

/// <summary>
/// Font atlases rasterised by the window at the exact pixel sizes drawn, so text stays crisp. The
/// engine's own metrics place every glyph; an atlas only supplies the bitmap and its offset.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    private const int MaxAtlases = 64;
    private readonly Dictionary<(FontFace Face, int Size), Font> _atlases = new();
    private readonly Dictionary<uint, Dictionary<int, int>> _indexes = new();
    private readonly Dictionary<uint, System.Numerics.Vector2> _white = new();

    /// <summary>
    /// Where atlas <paramref name="texture"/> holds a white texel (the 3x3 block raylib leaves in its
    /// bottom-right corner), so plain quads can be drawn from the atlas without switching texture.
    /// </summary>
    public bool TryWhite(uint texture, out System.Numerics.Vector2 uv) => _white.TryGetValue(texture, out uv);

    /// <summary>The atlas slot of a code point (raylib's own lookup walks every glyph), or -1.</summary>
    public unsafe int GlyphIndex(Font font, int codepoint)
    {
        if (!_indexes.TryGetValue(font.Texture.Id, out var map))
        {
            map = new Dictionary<int, int>(font.GlyphCount);
            for (var i = 0; i < font.GlyphCount; i++) map.TryAdd(font.Glyphs[i].Value, i);
            _indexes[font.Texture.Id] = map;
        }
        if (map.TryGetValue(codepoint, out var index)) return index;
        return map.TryGetValue('?', out var fallback) ? fallback : -1;
    }

    public Font Get(FontFace face, float pixelSize, out int size)
    {
        size = Math.Clamp((int)MathF.Round(pixelSize), 6, 160);
        // Large sizes share atlases in steps of four pixels.
        if (size > 48) size = (size + 2) / 4 * 4;
        if (face.IsBuiltin) return Raylib_cs.Raylib.GetFontDefault();
        if (_atlases.TryGetValue((face, size), out var font)) return font;
        if (_atlases.Count >= MaxAtlases)
        {
            // Past the cap, the nearest size already made stands in.
            var best = default(Font);
            var bestDiff = int.MaxValue;
            var bestSize = size;
            foreach (var ((f, s), atlas) in _atlases)
            {
                if (f != face || Math.Abs(s - size) >= bestDiff) continue;
                bestDiff = Math.Abs(s - size);
                best = atlas;
                bestSize = s;
            }
            if (bestDiff != int.MaxValue) { size = bestSize; return best; }
        }
        // Raylib warns about every accented capital taller than the size; that is expected here.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = Raylib_cs.Raylib.LoadFontEx(face.Path!, size, GlyphSet.Codepoints, GlyphSet.Codepoints.Length);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[(face, size)] = font;
        FindWhite(font.Texture);
        return font;
    }

    private void FindWhite(Texture2D texture)
    {
        // Read back once: only an atlas that really has the block gets plain quads drawn from it.
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            for (var dy = 1; dy <= 3; dy++)
                for (var dx = 1; dx <= 3; dx++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, image.Width - dx, image.Height - dy);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return;
                }
            _white[texture.Id] = new System.Numerics.Vector2((image.Width - 1.5f) / image.Width, (image.Height - 1.5f) / image.Height);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var font in _atlases.Values) Raylib_cs.Raylib.UnloadFont(font);
        _atlases.Clear();
        _indexes.Clear();
        _white.Clear();
    }
}
