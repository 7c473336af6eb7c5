namespace Zorbex.Engine.Raylib;

/// <summary>
/// Guesses, before any window exists, whether OpenGL will be drawn by a software rasteriser.
/// The choice of a multisampled back buffer has to be made before the window opens, so the GL's
/// own renderer string comes too late.
/// </summary>
public static class GraphicsProbe
{
    /// <summary>The guess for this machine.</summary>
    public static bool IsSoftwareRenderer() =>
        IsSoftwareRenderer(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            () => Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any());

    /// <summary>
    /// On Linux the GL is software when asked for by Mesa's switches, or when the machine has no
    /// render node (no graphics driver to reach). Elsewhere a graphics device is taken as given.
    /// </summary>
    public static bool IsSoftwareRenderer(bool isLinux, Func<string, string?> environment, Func<bool> hasRenderNode)
    {
        if (!isLinux) return false;
        if (IsOn(environment("LIBGL_ALWAYS_SOFTWARE"))) return true;
        var driver = environment("GALLIUM_DRIVER");
        if (driver is "llvmpipe" or "softpipe" or "swr") return true;
        return !hasRenderNode();
    }

    private static bool IsOn(string? value) =>
        value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));
}
