/*
 * Turns the operator's typed words into reads and writes on the event store and reports the
 * outcome as text. RunAsync picks the branch from the second word and the word count. For a
 * creation, Parse checks the words and returns either a complete record or an error text, so
 * nothing reaches the store before the whole command has passed. The small value readers share one
 * error list, which Parse turns into a refusal at its end. Describe and Utc give the messages the
 * same wording and UTC times.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbex.Server.Events;

/// <summary>The operator's "event create", "event list" and "event end" commands.</summary>
public static partial class EventCommand
{
    /// <summary>
    /// The key list and the limit of 100 ranks are typed out by hand here, so a change to the key
    /// check in Parse or to MaxTopLba must be repeated in this text.
    /// </summary>
    public const string Usage = """
          event create ID START_UTC MINUTES TARGET [KEY=VALUE ...]
                                                  publish a timed event: START_UTC as 2030-01-31T18:00, TARGET one of
                                                  none, leaderboard, solo_kill, solo_match, solo_win, squad_kill,
                                                  squad_match, squad_win; keys title, desc, min_target, award_type
                                                  (none, chest_silver, chest_gold, gold), award_count, top_lba (ranks
                                                  1 to it win a leaderboard event, at most 100), m_gold, m_silver, m_xp
                                                  (match factors, 1 = none), vip_day, iconSrc, bgImgSrc
          event list                              print the running, upcoming and recent events
          event end ID                            end a running event now (at the next whole minute)
        """;

    /// <summary>
    /// 129,600 minutes, which is 90 days.
    /// </summary>
    public const int MaxMinutes = 60 * 24 * 90;
    public const int MaxTopLba = 100;

    /// <summary>
    /// The letters T and Z are quoted, so they match as plain characters. Neither format takes
    /// seconds, so a start falls on a whole minute.
    /// </summary>
    private static readonly string[] StartFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm'Z'"];

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Returns 0 when the command was carried out and 1 when it was refused or not understood.
    /// Exceptions from the store are not caught here and reach the caller.
    /// </summary>
    public static async Task<int> RunAsync(EventStore events, IReadOnlyList<string> words, TextWriter output, CancellationToken cancellationToken)
    {
        // The first word is not examined. A known subcommand with the wrong number of words fails
        // its guard and falls through to the usage text.
        switch (words.Count > 1 ? words[1] : "")
        {
            case "create" when words.Count >= 6:
                var (record, error) = Parse(words, events.NowMs);
                if (record is null)
                {
                    await output.WriteLineAsync(error);
                    return 1;
                }
                // The store itself detects a taken id during the insert, so no separate lookup has
                // to come first.
                if (!await events.AddAsync(record, cancellationToken))
                {
                    await output.WriteLineAsync($"An event \"{record.Id}\" exists already; pick another id.");
                    return 1;
                }
                await output.WriteLineAsync($"Event {record.Id} published: {Describe(record, events.NowMs)}.");
                return 0;

            case "list" when words.Count == 2:
                // Uses the same cutoff as the document the game downloads, so the operator sees
                // the events that players are sent.
                var list = await events.ListAsync(events.NowMs - (long)EventDocument.Recent.TotalMilliseconds, cancellationToken);
                if (list.Count == 0)
                {
                    await output.WriteLineAsync("No running, upcoming or recent events.");
                }
                foreach (var e in list)
                {
                    await output.WriteLineAsync($"{e.Id}: {Describe(e, events.NowMs)}");
                }
                return 0;

            case "end" when words.Count == 3:
                var now = events.NowMs;
                if (await events.FindAsync(words[2], cancellationToken) is not { } found)
                {
                    await output.WriteLineAsync($"There is no event \"{words[2]}\".");
                    return 1;
                }
                // Without this check, ending an upcoming event could put its end before its start,
                // and ending a finished one would report a change that did not happen.
                if (!found.IsRunning(now))
                {
                    await output.WriteLineAsync($"Event {found.Id} is not running ({Describe(found, now)}); only a running event is ended.");
                    return 1;
                }
                // The game's download speaks whole minutes.
                var end = Math.Min(found.EndMs, (now + 59_999) / 60_000 * 60_000);
                // The end is rounded up to a minute: 120,001 ms becomes 180,000, while 120,000
                // stays as it is. Taking the smaller of that and the stored end means this command
                // can shorten an event but not extend it.
                await events.SetEndAsync(found.Id, end, cancellationToken);
                await output.WriteLineAsync($"Event {found.Id} now ends at {Utc(end)} UTC.");
                return 0;

            default:
                await output.WriteLineAsync("Event commands:");
                await output.WriteLineAsync(Usage);
                return 1;
        }
    }

    /// <summary>
    /// On success the error is empty; on failure the record is null and the error says why. The
    /// required words are checked first and the first bad one ends the parse, because later checks
    /// depend on the target.
    /// </summary>
    private static (EventRecord? Record, string Error) Parse(IReadOnlyList<string> words, long nowMs)
    {
        var id = words[2];
        if (!IdPattern().IsMatch(id))
        {
            return (null, $"\"{id}\" is not an event id: 1 to 64 letters, digits, \"-\" or \"_\".");
        }
        // A time written without the Z is also read as UTC, so the server's own time zone has no
        // influence on the start.
        if (!DateTimeOffset.TryParseExact(words[3], StartFormats, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start))
        {
            return (null, $"\"{words[3]}\" is not a start time: write it in UTC as 2030-01-31T18:00.");
        }
        // NumberStyles.None admits digits only, so signs, spaces and separators are refused.
        if (!int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes) || minutes < 1 || minutes > MaxMinutes)
        {
            return (null, $"\"{words[4]}\" is not a length: a whole number of minutes from 1 to {MaxMinutes}.");
        }
        var target = words[5];
        if (!EventRecord.TargetTypes.Contains(target))
        {
            return (null, $"\"{target}\" is not a target: {string.Join(", ", EventRecord.TargetTypes)}.");
        }
        var startMs = start.ToUnixTimeMilliseconds();
        // The long factor keeps the product out of int range trouble: 129,600 minutes are
        // 7,776,000,000 ms, more than an int holds.
        var endMs = startMs + minutes * 60_000L;
        // A start in the past is accepted as long as the end has not passed. An end equal to the
        // current time still counts, as the window includes its end.
        if (endMs < nowMs)
        {
            return (null, $"An event starting {Utc(startMs)} UTC for {minutes} minutes is over already.");
        }

        // Keys are case-sensitive, and a key given twice keeps its last value.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in words.Skip(6))
        {
            // Splitting at the first equals sign lets a value contain more of them, as in an
            // address with a query. A result of -1 means there is no sign, and 0 means the key is
            // empty.
            var split = pair.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0)
            {
                return (null, $"\"{pair}\" is not KEY=VALUE.");
            }
            var key = pair[..split];
            if (key is not ("title" or "desc" or "min_target" or "award_type" or "award_count" or "top_lba" or "m_gold" or "m_silver" or "m_xp"
                or "vip_day" or "iconSrc" or "bgImgSrc"))
            {
                return (null, $"\"{key}\" is not an event key.");
            }
            values[key] = pair[(split + 1)..];
        }

        // From here on problems are collected instead of returned one at a time, so the operator
        // sees them all in one reply.
        var errors = new List<string>();
        var title = Text(values, "title", id, 64, errors);
        var desc = Text(values, "desc", "", 500, errors);
        var icon = Address(values, "iconSrc", errors);
        var background = Address(values, "bgImgSrc", errors);
        // A counted goal needs a target of at least 1 and defaults to 1. With no goal or a
        // leaderboard, the default and the minimum are 0.
        var minTarget = Whole(values, "min_target", target is "none" or EventRecord.Leaderboard ? 0 : 1, target is "none" or EventRecord.Leaderboard ? 0 : 1, 1_000_000, errors);
        var award = values.GetValueOrDefault("award_type", "none");
        if (!EventRecord.AwardTypes.Contains(award))
        {
            errors.Add($"award_type \"{award}\" is not one of {string.Join(", ", EventRecord.AwardTypes)}.");
        }
        var awardCount = Whole(values, "award_count", award == "none" ? 0 : 1, award == "none" ? 0 : 1, 1_000_000, errors);
        // A leaderboard defaults to 10 winning ranks and needs at least 1; other targets default
        // to 0.
        var topLba = Whole(values, "top_lba", target == EventRecord.Leaderboard ? 10 : 0, target == EventRecord.Leaderboard ? 1 : 0, MaxTopLba, errors);
        var gold = Factor(values, "m_gold", errors);
        var silver = Factor(values, "m_silver", errors);
        var xp = Factor(values, "m_xp", errors);
        var vip = Whole(values, "vip_day", 0, 0, 365, errors);
        if (errors.Count > 0)
        {
            return (null, string.Join(" ", errors));
        }
        return (new EventRecord(id, title, desc, icon, background, startMs, endMs, target, minTarget, award, awardCount, topLba, gold, silver, xp, vip), "");
    }

    private static string Text(Dictionary<string, string> values, string key, string fallback, int max, List<string> errors)
    {
        var value = values.GetValueOrDefault(key, fallback);
        if (value.Length > max || value.Any(char.IsControl))
        {
            errors.Add($"{key} is at most {max} characters, without control characters.");
        }
        return value;
    }

    private static string Address(Dictionary<string, string> values, string key, List<string> errors)
    {
        var value = values.GetValueOrDefault(key, "");
        if (value.Length > 0 && (value.Length > 256 || !Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http")))
        {
            errors.Add($"{key} must be an http or https address of at most 256 characters.");
        }
        return value;
    }

    /// <summary>
    /// A missing key yields the fallback without a range check, so callers must pass a fallback
    /// that is valid. After an error the returned number is meaningless, which is harmless because
    /// Parse then discards all values.
    /// </summary>
    private static int Whole(Dictionary<string, string> values, string key, int fallback, int min, int max, List<string> errors)
    {
        if (!values.TryGetValue(key, out var raw))
        {
            return fallback;
        }
        if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            errors.Add($"{key} must be a whole number from {min} to {max} here.");
        }
        return n;
    }

    private static double Factor(Dictionary<string, string> values, string key, List<string> errors)
    {
        if (!values.TryGetValue(key, out var raw))
        {
            return 1;
        }
        // Only digits and a decimal point are read, in the invariant culture: 2.5 is accepted,
        // while 2,5 and 1e1 are refused.
        if (!double.TryParse(raw, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) || f < 0.1 || f > 10)
        {
            errors.Add($"{key} must be a factor from 0.1 to 10 (1 is none).");
        }
        return f;
    }

    private static string Describe(EventRecord e, long nowMs)
    {
        // Both ends count as running, in step with EventRecord.IsRunning: for a window from 1,000
        // to 2,000, 999 is upcoming, 2,000 is running and 2,001 is ended.
        var state = nowMs < e.StartMs ? "upcoming" : nowMs <= e.EndMs ? "running" : "ended";
        var goal = e.TargetType switch
        {
            EventRecord.Leaderboard => string.Create(CultureInfo.InvariantCulture, $"leaderboard, ranks 1-{e.TopLba} win"),
            "none" => "no goal",
            _ => string.Create(CultureInfo.InvariantCulture, $"{e.TargetType} {e.MinTarget}"),
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{state}, {Utc(e.StartMs)} to {Utc(e.EndMs)} UTC, {goal}, award {e.AwardType} x{e.AwardCount} + {e.VipDay} VIP days, factors gold {e.MGold} silver {e.MSilver} xp {e.MXp}, \"{e.Title}\"");
    }

    private static string Utc(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
