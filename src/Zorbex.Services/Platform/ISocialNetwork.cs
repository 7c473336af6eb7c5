namespace Zorbex.Services.Platform;

/// <summary>The social network's client: initialise, report app activation.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>Calls <paramref name="onInitComplete"/> on the game thread when ready; <paramref name="onVisibilityChange"/> is never called on a desktop.</summary>
    void Initialize(Action onInitComplete, Action<bool>? onVisibilityChange = null);

    void ActivateApp();
}
