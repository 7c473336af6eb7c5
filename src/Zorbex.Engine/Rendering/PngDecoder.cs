using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorbex.Engine.Rendering;

/// <summary>Reads 8-bit PNGs (grey, grey+alpha, RGB, RGBA, palette; not interlaced) into textures.</summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // A bound on the decoded size keeps a hostile header from asking for gigabytes.
    private const long MaxPixels = 8192L * 8192L;

    public static Texture2D? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG"; return null; }
        int width = 0, height = 0, colorType = -1, bitDepth = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            if (length < 0 || pos + 12 + (long)length > data.Length) { error = "truncated chunk"; return null; }
            var body = data.Slice(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) { error = "bad header"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) { error = "bad size"; return null; }
        if (bitDepth != 8) { error = $"bit depth {bitDepth} is not supported"; return null; }
        if (interlace != 0) { error = "interlaced images are not supported"; return null; }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) { error = $"colour type {colorType} is not supported"; return null; }
        if (colorType == 3 && palette is null) { error = "palette missing"; return null; }

        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) { error = "image data too short"; return null; }
        }
        catch (InvalidDataException e) { error = e.Message; return null; }

        var texture = new Texture2D(width, height);
        var prev = new byte[stride];
        var line = new byte[stride];
        var px = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            if (!Unfilter(filter, line, prev, channels)) { error = $"unknown filter {filter}"; return null; }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (colorType)
                {
                    case 0: px[o] = px[o + 1] = px[o + 2] = line[s]; px[o + 3] = 255; break;
                    case 4: px[o] = px[o + 1] = px[o + 2] = line[s]; px[o + 3] = line[s + 1]; break;
                    case 2: px[o] = line[s]; px[o + 1] = line[s + 1]; px[o + 2] = line[s + 2]; px[o + 3] = 255; break;
                    case 6: px[o] = line[s]; px[o + 1] = line[s + 1]; px[o + 2] = line[s + 2]; px[o + 3] = line[s + 3]; break;
                    case 3:
                        var i = line[s];
                        if (i * 3 + 2 < palette!.Length) { px[o] = palette[i * 3]; px[o + 1] = palette[i * 3 + 1]; px[o + 2] = palette[i * 3 + 2]; }
                        px[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return texture;
    }

    private static bool Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1: for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return true;
            case 2: for (var i = 0; i < line.Length; i++) line[i] += prev[i]; return true;
            case 3:
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return true;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }
}
