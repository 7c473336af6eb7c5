namespace Zorbex.Engine.Raylib.Tests;

public class GraphicsProbeTests
{
    [Theory]
    // Linux with a render node draws on the graphics device unless Mesa is told otherwise.
    [InlineData(true, null, null, true, false)]
    [InlineData(true, "1", null, true, true)]
    [InlineData(true, "true", null, true, true)]
    [InlineData(true, "0", null, true, false)]
    [InlineData(true, null, "llvmpipe", true, true)]
    [InlineData(true, null, "iris", true, false)]
    // No render node: nothing but the software rasteriser can draw (a bare X server, a container).
    [InlineData(true, null, null, false, true)]
    // Other systems always have a driver of the window system.
    [InlineData(false, "1", "llvmpipe", false, false)]
    public void SoftwareGlIsRecognisedBeforeTheWindowOpens(bool linux, string? alwaysSoftware, string? galliumDriver, bool renderNode, bool software)
    {
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };
        Assert.Equal(software, GraphicsProbe.IsSoftwareRenderer(linux, Env, () => renderNode));
    }
}
