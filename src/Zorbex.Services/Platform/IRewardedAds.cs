namespace Zorbex.Services.Platform;

/// <summary>
/// The ad-mediation client for rewarded videos: started with the deployment's identifiers, it loads one
/// video at a time and shows it on request. Every event is raised on the game thread.
/// </summary>
public interface IRewardedAds
{
    /// <summary>A video loaded: the network that supplied it and its price per thousand views.</summary>
    event Action<string, double>? Ready;

    /// <summary>A load failed, with the reason.</summary>
    event Action<string>? Failed;

    /// <summary>A shown video left the screen before its end.</summary>
    event Action? Dismissed;

    /// <summary>A shown video was watched to its end.</summary>
    event Action? Completed;

    /// <summary>Starts (or starts again) with the identifiers of this deployment.</summary>
    void Start(RewardedAdsConfig config);

    /// <summary>Asks for the next video; nothing when one is already loaded, loading or showing.</summary>
    void Load();

    bool IsReady { get; }

    /// <summary>Shows the loaded video; nothing when none is ready.</summary>
    void Show();
}
