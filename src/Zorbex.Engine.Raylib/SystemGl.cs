using System.Runtime.InteropServices;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// GL calls raylib does not offer, taken from the system GL library (the one the window's context
/// dispatches through). Where one cannot be found it is null and the caller does without.
/// </summary>
internal static unsafe class SystemGl
{
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<void> s_flush;
    private static bool s_looked;

    /// <summary>glClear, or null.</summary>
    public static delegate* unmanaged<uint, void> Clear
    {
        get
        {
            Look();
            return s_clear;
        }
    }

    /// <summary>glFlush, or null.</summary>
    public static delegate* unmanaged<void> Flush
    {
        get
        {
            Look();
            return s_flush;
        }
    }

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glClear", out var clear)) continue;
            s_clear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) s_flush = (delegate* unmanaged<void>)flush;
            return;
        }
    }
}
