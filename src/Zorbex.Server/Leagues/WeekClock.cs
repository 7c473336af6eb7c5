namespace Zorbex.Server.Leagues;

/// <summary>
/// The tournament weeks on the back end's own clock: week n runs from <see cref="Epoch"/> + n ×
/// <see cref="Length"/> up to (not including) the next one. The week's number is the tournament id.
/// Time before the epoch counts as week 0.
/// </summary>
public sealed class WeekClock
{
    public static readonly TimeSpan DefaultLength = TimeSpan.FromDays(7);

    /// <summary>Monday, 1 January 2024, 00:00 UTC.</summary>
    public static readonly DateTimeOffset DefaultEpoch = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <exception cref="ArgumentException">The epoch is not a Monday 00:00 UTC, or the length is under a minute or over a year.</exception>
    public WeekClock(DateTimeOffset epoch, TimeSpan length, TimeProvider time)
    {
        if (epoch.Offset != TimeSpan.Zero || epoch.TimeOfDay != TimeSpan.Zero || epoch.DayOfWeek != DayOfWeek.Monday)
        {
            throw new ArgumentException($"The first week must start on a Monday at 00:00 UTC, not {epoch:O}.", nameof(epoch));
        }
        if (length < TimeSpan.FromMinutes(1) || length > TimeSpan.FromDays(366) || length.Ticks % TimeSpan.TicksPerMillisecond != 0)
        {
            throw new ArgumentException($"A week runs from a minute to a year in whole milliseconds, not {length}.", nameof(length));
        }
        Epoch = epoch;
        Length = length;
        Time = time;
    }

    public DateTimeOffset Epoch { get; }

    public TimeSpan Length { get; }

    public TimeProvider Time { get; }

    public DateTimeOffset Now => Time.GetUtcNow();

    /// <summary>The number of the week <paramref name="at"/> falls in.</summary>
    public int WeekAt(DateTimeOffset at) =>
        at <= Epoch ? 0 : (int)Math.Min(int.MaxValue, (at - Epoch).Ticks / Length.Ticks);

    public int CurrentWeek => WeekAt(Now);

    public DateTimeOffset StartOf(int week) => Epoch + (Length * week);

    public DateTimeOffset EndOf(int week) => StartOf(week + 1);

    /// <summary>The start and end of a week in Unix milliseconds, as the store keeps times.</summary>
    public (long Start, long End) MillisecondsOf(int week) =>
        (StartOf(week).ToUnixTimeMilliseconds(), EndOf(week).ToUnixTimeMilliseconds());
}
