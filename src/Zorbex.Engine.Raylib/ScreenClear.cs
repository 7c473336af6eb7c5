using System.Runtime.InteropServices;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil in one go. Raylib's clear leaves the stencil out, and a software GL
/// keeps depth and stencil in one word per pixel: clearing depth alone then reads and rewrites every
/// word to spare the stencil bits, where clearing both only writes. Nothing draws with the stencil, so
/// clearing it too changes no picture. GL's own glClear is taken from the system GL library (the one
/// the window's context dispatches through); where it cannot be found, raylib's clear does the work.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static delegate* unmanaged<uint, void> s_glClear;
    private static bool s_looked;

    /// <summary>Clears the bound framebuffer (within the scissor, through the colour mask) to rlgl's clear colour.</summary>
    public static void All()
    {
        if (!s_looked)
        {
            s_looked = true;
            s_glClear = Find();
        }
        if (s_glClear is not null) s_glClear(ColorBit | DepthBit | StencilBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
