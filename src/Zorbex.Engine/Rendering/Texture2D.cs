namespace Zorbex.Engine.Rendering;

/// <summary>
/// An image: pixels made in code, or a file the window host loads (<see cref="SourcePath"/>).
/// <see cref="Version"/> bumps on <see cref="Apply"/> so the host uploads again.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    private Texture2D(string path)
    {
        SourcePath = path;
        Name = Path.GetFileNameWithoutExtension(path);
        _pixels = Array.Empty<Color>();
    }

    /// <summary>An image file (PNG, JPG …) drawn by the window host; headless it has no pixels.</summary>
    public static Texture2D FromFile(string path) => new(path);

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public string? SourcePath { get; }

    public int Version { get; private set; }

    /// <summary>Lowest mip level the host may show, and the one asked for (0 is full size).</summary>
    public int MinimumMipmapLevel { get; set; }

    public int RequestedMipmapLevel { get; set; }

    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.");
        pixels.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        return y * Width + x;
    }
}
