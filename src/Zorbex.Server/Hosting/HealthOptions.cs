namespace Zorbex.Server.Hosting;

/// <summary>The "Health" section: the routes of the live and ready checks and the disk's free-space floor.</summary>
public sealed class HealthOptions
{
    public const string Section = "Health";

    public string LivePath { get; set; } = "/health/live";

    public string ReadyPath { get; set; } = "/health/ready";

    /// <summary>Free space under the data folder below which the ready check fails.</summary>
    public long MinFreeDiskMegabytes { get; set; } = 100;

    /// <summary>Free space below which the ready check is degraded and the log warns.</summary>
    public long WarnFreeDiskMegabytes { get; set; } = 1024;
}
