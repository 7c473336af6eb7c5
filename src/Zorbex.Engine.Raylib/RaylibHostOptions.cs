namespace Zorbex.Engine.Raylib;

/// <summary>How the window host opens its window and when it stops on its own.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Zorbex";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames (null: run until the window closes or the game quits).</summary>
    public int? Frames { get; init; }

    /// <summary>After the last frame, write a PNG of the window here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Ask for a 4x multisampled back buffer. Null lets the host decide: on with a graphics device,
    /// off when the GL in use is a software rasteriser, where 4x samples cost about a third of the
    /// frame rate.
    /// </summary>
    public bool? Antialias { get; init; }
}
