using Zorbex.Engine.Data;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// An RGBA image (8 bits a channel, rows from the top), drawn in code or decoded from a PNG, or an
/// image file the window host loads itself (<see cref="SourcePath"/>). Both the world's materials and
/// the UI draw it; hosts upload it on first draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextId;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref s_nextId);
    }

    private Texture2D(string path)
    {
        SourcePath = path;
        Name = Path.GetFileNameWithoutExtension(path);
        Width = 1;
        Height = 1;
        Pixels = new byte[4];
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>An image file (PNG, JPG …) drawn by the window host; headless it is one blank pixel.</summary>
    public static Texture2D FromFile(string path) => new(path);

    public int Id { get; }

    /// <summary>The file the host loads instead of <see cref="Pixels"/>, or null.</summary>
    public string? SourcePath { get; }

    /// <summary>Lowest mip level the host may show, and the one asked for (0 is full size).</summary>
    public int MinimumMipmapLevel { get; set; }

    public int RequestedMipmapLevel { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public string Name { get; set; } = "";

    /// <summary>Smooth (bilinear) or blocky (nearest) when scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumps on <see cref="Apply"/>; hosts re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>One pixel; y counts from the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills a rectangle of pixels (x, y from the top-left), clipped to the texture.</summary>
    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
                SetPixel(xx, yy, c);
    }

    public void Fill(Color c) => FillRect(0, 0, Width, Height, c);

    /// <summary>Publishes pixel changes to the host.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes a PNG; null (with the reason) when the bytes are not a PNG this decoder reads.</summary>
    public static Texture2D? FromPng(ReadOnlySpan<byte> png, out string? error) => PngDecoder.Decode(png, out error);

    /// <summary>A PNG from the assets folder ("flags/12" finds assets/flags/12.png), or null.</summary>
    public static Texture2D? LoadPng(string resourcePath)
    {
        var path = resourcePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? resourcePath : resourcePath + ".png";
        var bytes = Resources.LoadBytes(path);
        if (bytes is null) return null;
        var texture = PngDecoder.Decode(bytes, out var error);
        if (texture is null) Diagnostics.EngineLog.Error($"The image '{path}' could not be read: {error}");
        else texture.Name = resourcePath;
        return texture;
    }
}
