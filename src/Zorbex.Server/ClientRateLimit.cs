namespace Zorbex.Server;

/// <summary>
/// How many calls one client may make: a burst of <see cref="Burst"/>, refilled by
/// <see cref="PerPeriod"/> every <see cref="Period"/>. A period under a tenth of a second refills no
/// faster than ten times a second.
/// </summary>
public sealed record ClientRateLimit(int Burst, int PerPeriod, TimeSpan Period)
{
    /// <summary>Sign-ins from one address: a household or a test run signs in far fewer devices than this.</summary>
    public static ClientRateLimit DefaultSignIn { get; } = new(100, 1, TimeSpan.FromSeconds(2));

    /// <summary>Calls of one account: the game makes a few a second at its busiest.</summary>
    public static ClientRateLimit DefaultPlayer { get; } = new(600, 100, TimeSpan.FromSeconds(1));
}
