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

    /// <summary>The game's reset, then the engine's statics the game sets and the values the tests start from.</summary>
    public static void Reset()
    {
        GameStaticState.reset();
        CsDebug.ClearListeners();
        MultiLangManager.ClearListeners();
        MultiLangManager.instance = null;
        MultiLangManager.isArabic = false;
        QuickTipMultiLangManager.instance = null;
        QuickTipMultiLangManager.isArabic = false;
        MetaDataManager.instance = null;
        MetaDataManager.OnUpdatedMetaFromFirebase = null;
        MetaDataManager.playerLevel = () => 0;
        MetaDataManager.rewardedAdValue = () => 0f;
        GLUtils.isShortTimeGetMulti = false;
        LogEventHelper.instance = null;
        LogEventHelper.cloudAnalytics = null;
        LogEventHelper.engineAnalytics = null;
        UnityRemoteSettingsHelper.remoteSettings = null;
        NistDate.inst = null;
        NistDate.onTimeSyncFail = null;
        NistDate.onTimeSyncSuccess = null;
        ChestFootprintLevels.reset();
        OfferBundlePOSConsts.reset();
        FxQualityControl.reset();
        VariableFramerateControl.highFrameRateDelay = 0f;
        CanvasScaleHelper.matchWidthOrHeightVal = 0.5f;
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.TargetFrameRate = -1;
        RenderPipelineSettings.renderScale = 1f;
        GLUtils.instance = null;
        SystemInfo.GraphicsDeviceName = "Desktop";
        SystemInfo.GraphicsDeviceVendor = "Unknown";
    }

    /// <summary>A service context that hands results back through the game thread's queue.</summary>
    public static ServiceContext Services(HeadlessHost host) => new(GameThread.Post, Path.Combine(host.DataFolder, "services"));

    /// <summary>A new design data manager on its own object.</summary>
    public static MetaDataManager NewMeta() => new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
}
