using System.Runtime.InteropServices;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.Raylib.World;

/// <summary>Asks the OpenGL driver of the open window who made the device and what it is called.</summary>
internal static partial class GraphicsDeviceInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;

    /// <summary>Fills <see cref="SystemInfo.GraphicsDeviceVendor"/> and <see cref="SystemInfo.GraphicsDeviceName"/>; needs a current GL context.</summary>
    public static void Fill()
    {
        try
        {
            if (Read(GlVendor) is { Length: > 0 } vendor) SystemInfo.GraphicsDeviceVendor = vendor;
            if (Read(GlRenderer) is { Length: > 0 } renderer) SystemInfo.GraphicsDeviceName = renderer;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without a loadable GL library keeps the defaults.
        }
    }

    private static string? Read(uint name)
    {
        var p = OperatingSystem.IsWindows() ? WinGetString(name) : OperatingSystem.IsMacOS() ? MacGetString(name) : LinuxGetString(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr LinuxGetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr WinGetString(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial IntPtr MacGetString(uint name);
}
