namespace Zorbex.Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil in one go. Raylib's clear leaves the stencil out, and a software GL
/// keeps depth and stencil in one word per pixel: clearing depth alone then reads and rewrites every
/// word to spare the stencil bits, where clearing both only writes. Nothing draws with the stencil, so
/// clearing it too changes no picture. GL's own glClear comes from <see cref="SystemGl"/>; where it cannot be found, raylib's clear
/// does the work.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    /// <summary>Clears the bound framebuffer (within the scissor, through the colour mask) to rlgl's clear colour.</summary>
    public static void All()
    {
        var clear = SystemGl.Clear;
        if (clear is not null) clear(ColorBit | DepthBit | StencilBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }
}
