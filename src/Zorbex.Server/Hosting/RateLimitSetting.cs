namespace Zorbex.Server.Hosting;

/// <summary>One token bucket: a burst of <see cref="Burst"/>, refilled by <see cref="PerPeriod"/> every <see cref="Period"/>.</summary>
public sealed class RateLimitSetting
{
    /// <summary>False lifts the limit.</summary>
    public bool Enabled { get; set; } = true;

    public int Burst { get; set; } = 1;

    public int PerPeriod { get; set; } = 1;

    public TimeSpan Period { get; set; } = TimeSpan.FromSeconds(1);

    public ClientRateLimit? ToLimit() => Enabled ? new ClientRateLimit(Burst, PerPeriod, Period) : null;

    public static RateLimitSetting Of(ClientRateLimit? limit) => limit is null
        ? new RateLimitSetting { Enabled = false }
        : new RateLimitSetting { Burst = limit.Burst, PerPeriod = limit.PerPeriod, Period = limit.Period };
}
