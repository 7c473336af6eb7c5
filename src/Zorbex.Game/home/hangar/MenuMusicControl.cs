using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Hangar;

/// <summary>The menu music: paused while a rewarded video plays, and only while this object is enabled.</summary>
public sealed class MenuMusicControl : Behaviour
{
    public AudioSource? aSource;

    protected override void Awake() => aSource ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        RewardedAdHelper.OnRewardedVideoClosed += OnRewardedVideoClosed;
        RewardedAdHelper.OnRewardedVideoStart += OnRewardedVideoStart;
    }

    protected override void OnDisable()
    {
        RewardedAdHelper.OnRewardedVideoClosed -= OnRewardedVideoClosed;
        RewardedAdHelper.OnRewardedVideoStart -= OnRewardedVideoStart;
    }

    public void OnRewardedVideoStart() => aSource?.Pause();

    /// <summary>The music goes on where it paused, rather than from its start.</summary>
    public void OnRewardedVideoClosed()
    {
        if (aSource is null) return;
        if (aSource.Paused) aSource.UnPause();
        else aSource.Play();
    }
}
