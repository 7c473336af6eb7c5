namespace Zorbex.Server.Store;

/// <summary>
/// How long the store keeps what only grows: the configuration's "Retention" section (for example
/// Retention__AnalyticsDays=30). An age of 0 keeps those rows for ever.
/// </summary>
public sealed class RetentionOptions
{
    public const string Section = "Retention";

    /// <summary>
    /// Scores feed the weekly tournament and the events' leaderboards; a shorter age could take the
    /// scores of a week or an event before it is settled.
    /// </summary>
    public const int MinScoreDays = 14;

    /// <summary>Analytics events and the per-day quota counts, by the day the server stored them.</summary>
    public int AnalyticsDays { get; set; } = 90;

    public int CrashReportDays { get; set; } = 90;

    /// <summary>Push messages, delivered or not: a device away that long signs in to a full reload anyway.</summary>
    public int PushMessageDays { get; set; } = 30;

    /// <summary>Match scores; those of an event still running are kept whatever their age.</summary>
    public int ScoreDays { get; set; } = 400;

    /// <summary>How long after the start the first pass runs, and the time between passes.</summary>
    public TimeSpan FirstPassDelay { get; set; } = TimeSpan.FromMinutes(1);

    public TimeSpan Interval { get; set; } = TimeSpan.FromHours(6);

    /// <summary>Rows one delete takes: each holds the write lock briefly, so players' writes go between them.</summary>
    public int BatchSize { get; set; } = 500;

    public TimeSpan BatchPause { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Why these settings cannot run, or null.</summary>
    public string? Problem()
    {
        if (AnalyticsDays < 0 || CrashReportDays < 0 || PushMessageDays < 0 || ScoreDays < 0)
        {
            return "Retention: an age in days is 0 (keep for ever) or more.";
        }
        if (ScoreDays is > 0 and < MinScoreDays)
        {
            return $"Retention: ScoreDays is at least {MinScoreDays} (or 0), so that a week's or an event's scores are settled first.";
        }
        if (BatchSize < 1 || Interval <= TimeSpan.Zero || FirstPassDelay < TimeSpan.Zero || BatchPause < TimeSpan.Zero)
        {
            return "Retention: BatchSize is at least 1, Interval more than 0, FirstPassDelay and BatchPause not negative.";
        }
        return null;
    }
}
