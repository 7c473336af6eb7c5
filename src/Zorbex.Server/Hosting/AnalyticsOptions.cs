namespace Zorbex.Server.Hosting;

/// <summary>The "Analytics" section: the daily quotas of analytics and crash-report bytes (0 lifts one).</summary>
public sealed class AnalyticsOptions
{
    public const string Section = "Analytics";

    public long BytesPerDay { get; set; }

    public long BytesPerAddressPerDay { get; set; }
}
