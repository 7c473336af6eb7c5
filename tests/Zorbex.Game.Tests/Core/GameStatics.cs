using System.Runtime.CompilerServices;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services;

namespace Zorbex.Game.Tests.Core;

/// <summary>Puts every static of the game back to its start value, so each test begins from a fresh run.</summary>
internal static class GameStatics
{
    /// <summary>The game's statics are captured before any test has run, so a reset means a fresh process.</summary>
    [ModuleInitializer]
    internal static void CaptureFirstValues() => GameStaticState.capture();

    /// <summary>The game's statics to their first values, then the engine's statics the game sets.</summary>
    public static void Reset()
    {
        GameStaticState.reset();
        // Engine statics the game writes; the engine's own tests reset the rest.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.TargetFrameRate = -1;
        RenderPipelineSettings.renderScale = 1f;
        SystemInfo.GraphicsDeviceName = "Desktop";
        SystemInfo.GraphicsDeviceVendor = "Unknown";
    }

    /// <summary>A service context that hands results back through the game thread's queue.</summary>
    public static ServiceContext Services(HeadlessHost host) => new(GameThread.Post, Path.Combine(host.DataFolder, "services"));

    /// <summary>A new design data manager on its own object.</summary>
    public static MetaDataManager NewMeta() => new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
}
