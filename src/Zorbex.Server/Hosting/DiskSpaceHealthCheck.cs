using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Zorbex.Server.Hosting;

/// <summary>
/// The free space of the disk that holds the data folder: below the floor the store's next writes may
/// fail, so the server is not ready; below the warning level it is degraded and the log says so once
/// each time the space falls under it.
/// </summary>
public sealed class DiskSpaceHealthCheck(string dataFolder, HealthOptions options, ILogger<DiskSpaceHealthCheck> log) : IHealthCheck
{
    private int _warned;

    /// <summary>The free bytes under a folder; tests put a smaller disk in its place.</summary>
    internal Func<string, long> FreeBytes { get; init; } = folder => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        long free;
        try
        {
            free = FreeBytes(dataFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromResult(HealthCheckResult.Unhealthy($"the data folder's disk cannot be read: {exception.Message}"));
        }
        var freeMb = free / (1024 * 1024);
        var text = $"{freeMb} MB free under {dataFolder}";
        if (freeMb >= options.WarnFreeDiskMegabytes)
        {
            Interlocked.Exchange(ref _warned, 0);
            return Task.FromResult(HealthCheckResult.Healthy(text));
        }
        if (Interlocked.Exchange(ref _warned, 1) == 0)
        {
            log.LogWarning("Disk space low: {FreeMb} MB free under {DataFolder} (warning below {WarnMb} MB, not ready below {MinMb} MB)",
                freeMb, dataFolder, options.WarnFreeDiskMegabytes, options.MinFreeDiskMegabytes);
        }
        return Task.FromResult(freeMb < options.MinFreeDiskMegabytes
            ? HealthCheckResult.Unhealthy(text + $", under the floor of {options.MinFreeDiskMegabytes} MB")
            : HealthCheckResult.Degraded(text + $", under {options.WarnFreeDiskMegabytes} MB"));
    }
}
