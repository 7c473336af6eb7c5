namespace Zorbex.Engine.Platform;

/// <summary>The drawing surface. The window host keeps these current; headless they keep their defaults.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>Dots per inch; a desktop monitor is taken as 96 unless the host knows better.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The area free of notches and rounded corners: the whole window on the desktop.</summary>
    public static Rect SafeArea => new(0f, 0f, Width, Height);

    public static bool IsLandscape => Width >= Height;
}
