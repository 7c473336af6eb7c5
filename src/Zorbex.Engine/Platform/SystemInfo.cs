namespace Zorbex.Engine.Platform;

/// <summary>
/// Device facts that decide quality settings. A desktop is a capable device, never the low-end class,
/// so the figures below never report less than a current mid-range phone would.
/// </summary>
public static class SystemInfo
{
    /// <summary>Logical processors, but never fewer than 8.</summary>
    public static int ProcessorCount => Math.Max(Environment.ProcessorCount, 8);

    /// <summary>System memory in MB, never below 4096.</summary>
    public static int SystemMemorySize =>
        (int)Math.Max(4096, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Graphics memory in MB; not queried on the desktop, reported as 4096.</summary>
    public static int GraphicsMemorySize => 4096;

    public static string GraphicsDeviceVersion => "OpenGL 3.3";

    /// <summary>The graphics device's name; the window host fills it in from the driver once its window is open.</summary>
    public static string GraphicsDeviceName { get; set; } = "Desktop";

    /// <summary>Who made the graphics device (or its driver); the window host fills it in once its window is open.</summary>
    public static string GraphicsDeviceVendor { get; set; } = "Unknown";

    public static string DeviceModel => "Desktop";

    public static string DeviceName => "Desktop";

    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The platform API level, for code written against phone APIs: reported as a current one (34).</summary>
    public static int SdkLevel => 34;
}
