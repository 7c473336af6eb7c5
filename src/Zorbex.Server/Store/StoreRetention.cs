using System.Globalization;
using Microsoft.Extensions.Options;

namespace Zorbex.Server.Store;

/// <summary>
/// Deletes what is older than its age (<see cref="RetentionOptions"/>) in small batches, in the
/// background: a first pass soon after the start, then one every interval. Ages run on the server's
/// clock, against the times the server itself wrote.
/// </summary>
public sealed class StoreRetention : BackgroundService
{
    private const long DayMs = 86_400_000;

    private readonly DataStore _store;
    private readonly RetentionOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;

    /// <exception cref="InvalidOperationException">The settings cannot run (<see cref="RetentionOptions.Problem"/>).</exception>
    public StoreRetention(DataStore store, IOptions<RetentionOptions> options, TimeProvider time, ILogger<StoreRetention> log)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Value.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        _store = store;
        _options = options.Value;
        _time = time;
        _log = log;
    }

    /// <summary>Passes finished since the start (what a test waits for).</summary>
    public int Passes => Volatile.Read(ref _passes);

    private int _passes;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            // Real time, not the server's clock: a test's hand-moved clock must not stop the passes.
            await Task.Delay(_options.FirstPassDelay, stoppingToken).ConfigureAwait(false);
            while (!stoppingToken.IsCancellationRequested)
            {
                try
                {
                    await RunPassAsync(stoppingToken).ConfigureAwait(false);
                }
                catch (System.Data.Common.DbException exception)
                {
                    // A busy or full disk: the rows are still there for the next pass.
                    _log.LogWarning("Retention pass stopped: {Message}; the next pass tries again", exception.Message);
                }
                Interlocked.Increment(ref _passes);
                await Task.Delay(_options.Interval, stoppingToken).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping between batches leaves the store as sound as after any batch.
        }
    }

    /// <summary>One pass over every kind of row with an age.</summary>
    public async Task<RetentionReport> RunPassAsync(CancellationToken cancellationToken = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var deleted = new Dictionary<string, long>(StringComparer.Ordinal);
        if (_options.AnalyticsDays > 0)
        {
            var cutoff = now - (_options.AnalyticsDays * DayMs);
            deleted["analytics_events"] = await DeleteAsync("analytics_events", "stored_at < @cutoff", cutoff, cancellationToken).ConfigureAwait(false);
            // The quota counts are by UTC day; a day that ended before the cutoff has nothing left to count.
            var day = cutoff / DayMs;
            deleted["analytics_usage"] = await DeleteAsync("analytics_usage", "day < @cutoff", day, cancellationToken, key: "player_id, day").ConfigureAwait(false);
            deleted["analytics_address_usage"] = await DeleteAsync("analytics_address_usage", "day < @cutoff", day, cancellationToken, key: "address, day").ConfigureAwait(false);
        }
        if (_options.CrashReportDays > 0)
        {
            deleted["crash_reports"] = await DeleteAsync("crash_reports", "stored_at < @cutoff", now - (_options.CrashReportDays * DayMs), cancellationToken).ConfigureAwait(false);
        }
        if (_options.PushMessageDays > 0)
        {
            deleted["push_messages"] = await DeleteAsync("push_messages", "created_at < @cutoff", now - (_options.PushMessageDays * DayMs), cancellationToken).ConfigureAwait(false);
        }
        if (_options.ScoreDays > 0)
        {
            // An event's leaderboard reads its scores until it ends, however long it runs.
            deleted["match_scores"] = await DeleteAsync("match_scores",
                "created_at < @cutoff AND (event_id = '' OR event_id NOT IN (SELECT id FROM events WHERE end_ms >= @now))",
                now - (_options.ScoreDays * DayMs), cancellationToken, now).ConfigureAwait(false);
        }
        var report = new RetentionReport(deleted);
        if (report.Total > 0 && _log.IsEnabled(LogLevel.Information))
        {
            var rows = string.Join(", ", deleted.Where(d => d.Value > 0).Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Value} {d.Key}")));
            _log.LogInformation("Retention deleted {Rows}", rows);
        }
        return report;
    }

    // The table and condition are this class's own constants; only the times are values.
    private async Task<long> DeleteAsync(string table, string condition, long cutoff, CancellationToken cancellationToken, long now = 0, string key = "id")
    {
        long total = 0;
        while (true)
        {
            int count;
            await using (var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false))
            await using (var delete = connection.CreateCommand())
            {
#pragma warning disable CA2100 // The text is built from this class's constants only; the values are parameters.
                // Rows are picked by their key, which both stores have (SQLite's rowid is its own).
                delete.CommandText = $"DELETE FROM {table} WHERE ({key}) IN (SELECT {key} FROM {table} WHERE {condition} LIMIT @batch);";
#pragma warning restore CA2100
                delete.Parameters.AddWithValue("@cutoff", cutoff);
                delete.Parameters.AddWithValue("@now", now);
                delete.Parameters.AddWithValue("@batch", _options.BatchSize);
                count = await delete.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            total += count;
            if (count < _options.BatchSize)
            {
                return total;
            }
            if (_options.BatchPause > TimeSpan.Zero)
            {
                await Task.Delay(_options.BatchPause, cancellationToken).ConfigureAwait(false);
            }
        }
    }
}
