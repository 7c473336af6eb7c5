/*
 * Drives the overlay from RewardedAdHelper: its state is read on enable and on every ready event,
 * while a closed video brings the overlay back at once.
 */
using Zorbex.Engine.Core;

namespace Zorbex.Game.Store;

/// <summary>A loading overlay over a video offer, shown while no rewarded video is ready.</summary>
public sealed class adAvailControl : Behaviour
{
    public bool isAdLoaded;
    public GameObject? loadingContent;

    protected override void OnEnable()
    {
        RewardedAdHelper.OnRewardedVideoReady += onReady;
        RewardedAdHelper.OnRewardedVideoClosed += VideoLoading;
        // Events raised while this was disabled went unheard, so the current state is read here.
        loadingContent?.SetActive(!RewardedAdHelper.videoReady());
    }

    protected override void OnDisable()
    {
        // The events are static: without this they would keep calling a disabled control.
        RewardedAdHelper.OnRewardedVideoReady -= onReady;
        RewardedAdHelper.OnRewardedVideoClosed -= VideoLoading;
    }

    private void onReady() => loadingContent?.SetActive(!RewardedAdHelper.videoReady());

    public void VideoReady() => loadingContent?.SetActive(false);

    public void VideoLoading() => loadingContent?.SetActive(true);
}
