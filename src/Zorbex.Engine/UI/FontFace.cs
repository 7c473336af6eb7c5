using System.Buffers.Binary;

namespace Zorbex.Engine.UI;

/// <summary>
/// The metrics of one font file (or of the host's built-in font), read by the engine itself so that
/// text measures the same with or without a window. A size is the height from ascender to descender.
/// </summary>
public sealed class FontFace
{
    private readonly byte[]? _data;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _metricCount;
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, int> _glyphs = new();

    private FontFace(string name)
    {
        Name = name;
        IsBuiltin = true;
        Ascent = 0.8f;
        Descent = -0.2f;
    }

    private FontFace(string path, byte[] data, int fontOffset)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _data = data;
        var tables = new Dictionary<string, (int Offset, int Length)>();
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(fontOffset + 4));
        for (var i = 0; i < numTables; i++)
        {
            var rec = fontOffset + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(rec + 8));
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table {tag} out of the file");
            tables[tag] = (offset, length);
        }
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("not a TrueType font with horizontal metrics");
        var ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Offset + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Offset + 6));
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Offset + 8));
        _metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Offset + 34));
        _hmtxOffset = hmtx.Offset;
        // Sizes are pixel heights from ascender to descender, as the host's rasteriser takes them.
        var height = (float)(ascender - descender);
        if (height <= 0f) throw new InvalidDataException("bad vertical metrics");
        UnitScale = 1f / height;
        Ascent = ascender * UnitScale;
        Descent = descender * UnitScale;
        LineGap = lineGap * UnitScale;
        (_cmapOffset, _cmapFormat) = PickCmap(data, cmap.Offset);
        if (_cmapFormat == 0) throw new InvalidDataException("no Unicode character map");
        // Digits and Latin letters measured up front: a counter's first new digit then grows no cache mid-battle.
        for (var c = 32; c < 127; c++) Advance(c);
    }

    /// <summary>The host's own font, for when no font file is found. Latin letters only.</summary>
    public static FontFace Builtin { get; } = new("builtin");

    public string Name { get; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltin { get; }

    /// <summary>Ascender above the baseline, as a fraction of the size.</summary>
    public float Ascent { get; }

    /// <summary>Descender below the baseline (negative), as a fraction of the size.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Font units to size fractions.</summary>
    internal float UnitScale { get; }

    /// <summary>Reads a TrueType or OpenType (TrueType outlines) file; null when it cannot be read.</summary>
    public static FontFace? Load(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var offset = 0;
            if (data.Length >= 16 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
                offset = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(12));
            return new FontFace(path, data, offset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Diagnostics.EngineLog.Warning($"The font '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (IsBuiltin) return codepoint is >= 32 and < 127;
        return GlyphIndex(codepoint) != 0;
    }

    /// <summary>How far the pen moves after the code point, as a fraction of the size.</summary>
    public float Advance(int codepoint)
    {
        if (IsBuiltin) return codepoint == ' ' ? 0.35f : 0.55f;
        if (_advances.TryGetValue(codepoint, out var a)) return a;
        var glyph = GlyphIndex(codepoint);
        var data = _data!;
        var index = Math.Min(glyph, _metricCount - 1);
        var offset = _hmtxOffset + index * 4;
        a = offset + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset)) * UnitScale : 0.5f;
        _advances[codepoint] = a;
        return a;
    }

    private int GlyphIndex(int c)
    {
        if (_glyphs.TryGetValue(c, out var g)) return g;
        g = _cmapFormat == 12 ? Format12(c) : Format4(c);
        _glyphs[c] = g;
        return g;
    }

    private static (int Offset, int Format) PickCmap(byte[] data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best = 0, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            var offset = cmap + BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(rec + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) return (offset, 12);
            if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        return (best, bestFormat);
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        var d = _data!;
        var o = _cmapOffset;
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o + 6)) / 2;
        var ends = o + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var ranges = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + mid * 2));
            if (end < c) { lo = mid + 1; continue; }
            var start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + mid * 2));
            if (start > c)
            {
                if (mid == 0 || BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + (mid - 1) * 2)) < c) return 0;
                hi = mid - 1;
                continue;
            }
            var delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + mid * 2));
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ranges + mid * 2));
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            var addr = ranges + mid * 2 + rangeOffset + (c - start) * 2;
            if (addr + 2 > d.Length) return 0;
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(addr));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int c)
    {
        var d = _data!;
        var o = _cmapOffset;
        var groups = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(o + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = o + 16 + mid * 12;
            var start = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(g));
            var end = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(g + 4));
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(g + 8)) + (c - start);
        }
        return 0;
    }
}
