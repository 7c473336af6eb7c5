/*
 * Completes initialisation through the service context's Raise instead of calling the caller back
 * directly, and logs activations; there is no login, so IsLoggedIn stays false.
 */
namespace Zorbex.Services.Platform;

/// <summary>No social network on a desktop: initialising succeeds at once and activations are logged.</summary>
public sealed class DesktopSocialNetwork : ISocialNetwork
{
    private readonly ServiceContext _context;

    public DesktopSocialNetwork(ServiceContext context) => _context = context;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public void Initialize(Action onInitComplete, Action<bool>? onVisibilityChange = null)
    {
        _context.Raise(() =>
        {
            // Set before the callback runs, so code in onInitComplete that checks IsInitialized
            // sees true.
            IsInitialized = true;
            _context.Log("[ZORBEX] SocialNetwork: initialized");
            onInitComplete();
        });
    }

    public void ActivateApp() => _context.Log("[ZORBEX] SocialNetwork: app activated");
}
