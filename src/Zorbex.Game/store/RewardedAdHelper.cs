using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Store;

/// <summary>
/// The one gateway to rewarded videos for the whole run: keeps a video loaded (trying again after a
/// failure), shows one on request and announces its start, its readiness, its end and its completion.
/// It never grants: the completion names the requester of the last request, and only that one grants.
/// </summary>
public sealed class RewardedAdHelper : Behaviour
{
    public delegate void RewardedAdHelperEvents(int instanceId, string company);
    public delegate void RewardedAdHelperOtherEvents();

    /// <summary>The preference that counts completed videos; its name ends with a blank.</summary>
    public const string RewardedVideoCountKey = "total_rvc ";

    /// <summary>The deployment's rewarded-video settings, under the assets.</summary>
    public const string SettingsPath = "Settings/RewardedAds";

    /// <summary>Load retries in a row after failures, and the wait before each.</summary>
    public const int MaxRetries = 60;
    public const float RetryDelay = 2f;

    public static RewardedAdHelper? instance;
    public static RewardedAdHelperEvents? OnRewardedVideoSuccess;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoClosed;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoStart;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoReady;
    public static bool isShowing;
    public static string AdvertisingId = "";

    /// <summary>How the run's ad client is made (tests put a scripted one); null for the desktop's sample videos.</summary>
    public static Func<IRewardedAds>? makeClient;

    public int requestedInstanceId;
    public float ecpmVal;
    public string loadedAdNetworkName = "";
    public int videoWatchCount;
    public int sessionVideoWatchCount;
    public int maxVideWatchCount = 30000;
    public int retryCount;
    public RewardedAdsConfig config = new("", "");
    public string attributionToken = "";
    public IRewardedAds? client;

    // Only a video this helper put on the screen can complete a request.
    private bool _shown;

    /// <summary>The run's helper, made once at start-up and kept across scenes.</summary>
    public static RewardedAdHelper ensureInstance()
    {
        if (instance is not null && !instance.IsDestroyed) return instance;
        var go = new GameObject("RewardedAdHelper");
        DontDestroyOnLoad(go);
        return go.AddComponent<RewardedAdHelper>();
    }

    protected override void Awake()
    {
        instance = this;
        var settings = RewardedAdsSettings.Parse(Resources.LoadText(SettingsPath), out var error);
        if (error is not null) CsDebug.Log("[ZORBEX] RewardedAdHelper -> " + error);
        config = settings.For("desktop");
        attributionToken = settings.AttributionToken;
        client = makeClient?.Invoke() ?? desktopClient();
        client.Ready += onVideoReady;
        client.Failed += onVideoFail;
        client.Dismissed += onVideoDismiss;
        client.Completed += onVideoComplete;
        client.Start(config);
        client.Load();
        // A pause while a video shows is the video's, not the player leaving: the planner then leaves the notifications be.
        NotifHelper.isRewardedAdShowing = () => isShowing;
        NotifHelper.clearRewardedAdShowing = () => isShowing = false;
        // A desktop has no advertising identifier to ask for: the backup sends it empty until a platform reports one.
        GLUtils.advertisingId = () => AdvertisingId;
    }

    private static DesktopRewardedAds desktopClient()
    {
        var context = BackendServices.Current?.Context
            ?? new ServiceContext(GameThread.Post, Path.Combine(Application.PersistentDataPath, "services"), CsDebug.Log);
        return new DesktopRewardedAds(context, VideoScreenBuilder.build());
    }

    protected override void OnDestroy()
    {
        if (client is not null)
        {
            client.Ready -= onVideoReady;
            client.Failed -= onVideoFail;
            client.Dismissed -= onVideoDismiss;
            client.Completed -= onVideoComplete;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Whether a video is ready, asked of the client.</summary>
    public bool isRewardedVideoAvailable()
    {
        var ready = client?.IsReady == true;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> isRewardedVideoAvailable :" + (ready ? "True" : "False"));
        return ready;
    }

    /// <summary>Whether the run's helper has a video ready (false when there is no helper).</summary>
    public static bool videoReady() => instance is { IsDestroyed: false } h && h.isRewardedVideoAvailable();

    public void ShowRewardedVideo(int requestedInstanceId)
    {
        if (videoWatchCount >= maxVideWatchCount)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("rwvideolimitmsg"), MessageDialog.Type.MESSAGE, null);
            return;
        }
        var ready = client?.IsReady == true;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> ShowRewardedVideo :" + (ready ? "True" : "False"));
        this.requestedInstanceId = requestedInstanceId;
        if (!ready) return;
        isShowing = true;
        _shown = true;
        OnRewardedVideoStart?.Invoke();
        client!.Show();
    }

    private void onVideoReady(string network, double pricePerThousand)
    {
        ecpmVal = (float)(pricePerThousand / 1000.0);
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoReady :" + network + " ecpm:" + ecpmVal.ToString(CultureInfo.InvariantCulture));
        loadedAdNetworkName = network;
        OnRewardedVideoReady?.Invoke();
        retryCount = 0;
    }

    private void onVideoFail(string message)
    {
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoFail :" + message);
        Invoke(nameof(retryToLoadVideo), RetryDelay);
    }

    public void retryToLoadVideo()
    {
        if (retryCount >= MaxRetries || client is null) return;
        retryCount++;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> retryToLoadVideo :" + retryCount.ToString(CultureInfo.InvariantCulture));
        client.Start(config);
        client.Load();
    }

    private void onVideoDismiss()
    {
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoDismiss :");
        videoLeft();
        OnRewardedVideoClosed?.Invoke();
        client?.Load();
    }

    private void onVideoComplete()
    {
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoComplete :");
        var shown = _shown;
        videoLeft();
        OnRewardedVideoClosed?.Invoke();
        client?.Load();
        if (!shown) return;
        videoWatchCount++;
        sessionVideoWatchCount++;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> applyRewardedVideo :" + requestedInstanceId.ToString(CultureInfo.InvariantCulture) + " company :" + loadedAdNetworkName);
        OnRewardedVideoSuccess?.Invoke(requestedInstanceId, loadedAdNetworkName);
        if (attributionToken.Length > 0) UsrDbManager.attribution?.TrackEvent(attributionToken);
    }

    // The video plays inside the game's window, so no resume follows it to clear the flag: it goes with the video.
    private void videoLeft()
    {
        _shown = false;
        isShowing = false;
    }

    /// <summary>
    /// A requester's bookkeeping after its video reward: the stored count of completed videos (one more
    /// than the videos counted; 1 when absent) and its user property, unless <paramref name="countTotal"/>
    /// is false, then the "RwVideo" event with the requester's source.
    /// </summary>
    public static void countRewardedVideo(string source, string company, string? isGift = null, bool countTotal = true)
    {
        if (countTotal)
        {
            var count = Prefs.GetInt(RewardedVideoCountKey, 1);
            Prefs.SetInt(RewardedVideoCountKey, count + 1);
            Prefs.Save();
            LogEventHelper.setUserProperty("total_rvc", count.ToString(CultureInfo.InvariantCulture));
        }
        var parameters = new Dictionary<string, object>
        {
            ["source"] = source,
            ["company"] = company,
            ["cpm"] = instance?.ecpmVal ?? 0f,
        };
        if (isGift is not null) parameters["IsGift"] = isGift;
        LogEventHelper.LogEvent("RwVideo", parameters);
    }
}
