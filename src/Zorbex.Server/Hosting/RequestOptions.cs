namespace Zorbex.Server.Hosting;

/// <summary>The "Requests" section: limits on what one HTTP call may carry and how long a score waits for its match.</summary>
public sealed class RequestOptions
{
    public const string Section = "Requests";

    /// <summary>The largest body of any call, in bytes; each route has its own smaller caps as well.</summary>
    public long MaxBodyBytes { get; set; } = 4 * 1024 * 1024;

    public TimeSpan MatchReportWait { get; set; } = TimeSpan.FromSeconds(10);
}
