/*
 * Prints the running week's number, end and placed players, then one more line on the week before
 * it. The clock comes first, because the week number, its end and the time left are all worked out
 * from it. The second line depends on whether the store holds a roll record for the previous week.
 * Nothing here rolls a week, and each outcome returns 0, an unrolled week included.
 */
using System.Globalization;

namespace Zorbex.Server.Leagues;

/// <summary>The operator's "week": the running week's number and end, and whether the week before it was rolled.</summary>
public static class WeekCommand
{
    /// <summary>Prints the state by the clock the server recorded in the store (the default clock before any server ran).</summary>
    public static async Task<int> RunAsync(LeagueStore leagues, TimeProvider time, TextWriter output, CancellationToken cancellationToken = default)
    {
        var clock = await leagues.RecordedClockAsync(time, cancellationToken).ConfigureAwait(false);
        var week = clock.CurrentWeek;
        var end = clock.EndOf(week);
        var left = end - clock.Now;
        var placed = await leagues.PlacedCountAsync(week, cancellationToken).ConfigureAwait(false);
        // Days are truncated, and hours and minutes are what remains after them: 60.5 hours left
        // prints as "2d 12h 30m", and the last 40 seconds as "0d 0h 0m".
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Week {week} runs until {end:yyyy-MM-dd HH:mm} UTC ({(int)left.TotalDays}d {left.Hours}h {left.Minutes}m left); {placed} player(s) placed.")).ConfigureAwait(false);
        if (week == 0)
        {
            await output.WriteLineAsync("It is the first week; none was rolled before it.").ConfigureAwait(false);
            return 0;
        }

        var last = week - 1;
        if (await leagues.RollOfAsync(last, cancellationToken).ConfigureAwait(false) is { } roll)
        {
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"Week {last} was rolled at {DateTimeOffset.FromUnixTimeMilliseconds(roll.RolledAt):yyyy-MM-dd HH:mm:ss} UTC with {roll.Results} result(s).")).ConfigureAwait(false);
            return 0;
        }
        // A missing roll record can mean two things, told apart by the placed players: a week
        // without any is not rolled at all, while one with players still waits for its roll.
        var waiting = await leagues.PlacedCountAsync(last, cancellationToken).ConfigureAwait(false);
        await output.WriteLineAsync(waiting == 0
            ? string.Create(CultureInfo.InvariantCulture, $"Week {last} had no players; there is nothing to roll.")
            : string.Create(CultureInfo.InvariantCulture, $"Week {last} is not rolled yet: its {waiting} player(s) are rolled at the next league call.")).ConfigureAwait(false);
        return 0;
    }
}
