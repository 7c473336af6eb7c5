using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Store;

/// <summary>
/// The one gateway to rewarded videos. On the desktop there is no ad network: a short clip of our
/// own plays over the game, and its completion names the requester of the last request only; the
/// requester grants, this never does.
/// </summary>
public sealed class RewardedAdHelper : Behaviour
{
    public delegate void RewardedAdHelperEvents(int instanceId, string company);
    public delegate void RewardedAdHelperOtherEvents();

    public const string Company = "zorbex";
    public const int maxVideWatchCount = 30000;

    /// <summary>Seconds of the clip (unscaled: a paused game still finishes it).</summary>
    public const float ClipSeconds = 3f;

    public static RewardedAdHelper? instance;
    public static RewardedAdHelperEvents? OnRewardedVideoSuccess;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoClosed;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoStart;
    public static RewardedAdHelperOtherEvents? OnRewardedVideoReady;
    public static bool isShowing;

    public int requestedInstanceId;
    public float ecpmVal = 0.01f;
    public string loadedAdNetworkName = Company;
    public int videoWatchCount;
    public int sessionVideoWatchCount;

    private bool _loaded = true;
    private float _clipLeft;
    private GameObject? _clip;
    private Image? _clipBar;

    /// <summary>The run's helper, made once and kept across scenes.</summary>
    public static RewardedAdHelper ensureInstance()
    {
        if (instance is not null && !instance.IsDestroyed) return instance;
        var go = new GameObject("RewardedAdHelper");
        DontDestroyOnLoad(go);
        return go.AddComponent<RewardedAdHelper>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isRewardedVideoAvailable()
    {
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> isRewardedVideoAvailable :" + (_loaded ? "True" : "False"));
        return _loaded;
    }

    public void ShowRewardedVideo(int requestedInstanceId)
    {
        if (videoWatchCount >= maxVideWatchCount)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("rwvideolimitmsg"), MessageDialog.Type.MESSAGE, null);
            return;
        }
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> ShowRewardedVideo :" + (_loaded ? "True" : "False"));
        this.requestedInstanceId = requestedInstanceId;
        if (!_loaded || _clipLeft > 0f) return;
        isShowing = true;
        _loaded = false;
        OnRewardedVideoStart?.Invoke();
        _clipLeft = ClipSeconds;
        showClip(true);
    }

    protected override void Update()
    {
        if (_clipLeft <= 0f) return;
        _clipLeft -= Time.UnscaledDeltaTime;
        if (_clipBar) _clipBar!.FillAmount = Math.Clamp(1f - _clipLeft / ClipSeconds, 0f, 1f);
        if (_clipLeft > 0f) return;
        showClip(false);
        completed();
    }

    private void completed()
    {
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoComplete :");
        isShowing = false;
        OnRewardedVideoClosed?.Invoke();
        load();
        videoWatchCount++;
        sessionVideoWatchCount++;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> applyRewardedVideo :" + requestedInstanceId + " company :" + loadedAdNetworkName);
        OnRewardedVideoSuccess?.Invoke(requestedInstanceId, loadedAdNetworkName);
        Zorbex.Game.Core.Record.UsrDbManager.attribution?.TrackEvent("zrwv01");
    }

    // The next clip is ready at once: it is ours and needs no download.
    private void load()
    {
        _loaded = true;
        CsDebug.Log("[ZORBEX] RewardedAdHelper -> OnVideoReady :" + Company + " ecpm:" + ecpmVal);
        OnRewardedVideoReady?.Invoke();
    }

    private void showClip(bool show)
    {
        if (show && _clip is null)
        {
            var canvas = UiNode.Canvas("RewardedClipCanvas", 1280f, 720f, 0.5f, sortingOrder: 900);
            DontDestroyOnLoad(canvas.GameObject);
            canvas.Panel("Clip", c => c.Fill().Color(new Color(0.02f, 0.03f, 0.06f, 0.96f))
                .Text("Title", "ZORBEX", 96f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 60f).Size(900f, 130f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent))
                .Text("Line", MultiLangManager.getMultiStr("adClipLine") is { Length: > 0 } s ? s : "New robots every week", 28f,
                    t => t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(900f, 50f).Align(TextAnchor.MiddleCenter))
                .Image("Bar", new Color(0.95f, 0.62f, 0.15f), b =>
                {
                    b.Anchor(AnchorPreset.Center).Pos(0f, -110f).Size(600f, 12f);
                    var img = b.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    _clipBar = img;
                }));
            _clip = canvas.GameObject;
        }
        _clip?.SetActive(show);
    }
}
