/*
 * Holds the two token-bucket settings, which start from ClientRateLimit's defaults, and reports
 * values a bucket cannot run on.
 */
namespace Zorbex.Server.Hosting;

/// <summary>The "RateLimits" section: sign-ins per address and calls per signed-in account.</summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    public RateLimitSetting SignIn { get; set; } = RateLimitSetting.Of(ClientRateLimit.DefaultSignIn);

    public RateLimitSetting Player { get; set; } = RateLimitSetting.Of(ClientRateLimit.DefaultPlayer);

    public IEnumerable<string> Problems()
    {
        foreach (var (name, limit) in new[] { ("SignIn", SignIn), ("Player", Player) })
        {
            // A disabled limit is not checked, since ToLimit gives null for it: Burst 0 passes
            // with Enabled false and is reported with it true.
            if (limit.Enabled && (limit.Burst < 1 || limit.PerPeriod < 1 || limit.Period <= TimeSpan.Zero))
            {
                yield return $"RateLimits:{name} needs a Burst and PerPeriod of at least 1 and a Period above zero.";
            }
        }
    }
}
