using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;

namespace Zorbex.Game.Core;

/// <summary>
/// Classifies the device once at start (HD, much graphics memory, low end) and derives the default
/// shading levels of the graphics preferences. On the desktop the engine reports a capable device
/// (SDK 34, at least 8 cores, 4096 MB, "OpenGL 3.3"): HD with high memory, robot shading 2, environment 1.
/// </summary>
public sealed class FxQualityControl : Behaviour
{
    public static FxQualityControl? instance;

    public static bool isHD;
    public static bool isHighMem;
    public static bool isLowEndDevice;
    public static int robotShadingQualityLevel = 2;
    public static int environmentQualityLevel = 2;

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static int GetSDKLevel() => SystemInfo.SdkLevel;

    public static void detectIsHD() =>
        detectIsHD(GetSDKLevel(), SystemInfo.ProcessorCount, SystemInfo.GraphicsDeviceVersion, SystemInfo.GraphicsMemorySize);

    /// <summary>The classification from the device's facts.</summary>
    public static void detectIsHD(int sdkLevel, int processorCount, string graphicsDeviceVersion, int graphicsMemoryMb)
    {
        isHD = true;
        isHighMem = true;
        if (sdkLevel <= 23) isHD = false;
        if (processorCount <= 7) isHD = false;
        var threshold = graphicsDeviceVersion.StartsWith("Vulkan", StringComparison.Ordinal) ? 1500 : 2000;
        if (graphicsMemoryMb < threshold) isHighMem = false;
        isLowEndDevice = false;
        if (isHD && isHighMem)
        {
            robotShadingQualityLevel = 2;
            environmentQualityLevel = 1;
        }
        else if (isHD)
        {
            robotShadingQualityLevel = 1;
            environmentQualityLevel = 0;
        }
        else if (!isHighMem)
        {
            robotShadingQualityLevel = 0;
            environmentQualityLevel = 0;
            isLowEndDevice = true;
        }
        CsDebug.Log("[ZORBEX] FxQualityControl = memorySize:" + graphicsMemoryMb.ToString(CultureInfo.InvariantCulture)
            + "   isHighMem:" + isHighMem + "  isHD:" + isHD + "  graphicDevVers:" + SystemInfo.GraphicsDeviceName + " " + SystemInfo.GraphicsDeviceVendor
            + "  Dpi :" + Screen.Dpi.ToString(CultureInfo.InvariantCulture));
    }

}
