using System.Globalization;

namespace Zorbex.Server.Social;

/// <summary>
/// Which goods a grant may hold: a key is one of the game's grant prefixes, optionally followed by letters,
/// digits or "_" (gold1, gold_0), and each value must be what the game expects for it. A grant with one
/// bad pair is refused whole, so the game never meets a pair it would have to skip.
/// </summary>
public static class GrantRules
{
    public const int MaxPairs = 50;

    /// <summary>The game's prefixes in the order it tests them: a key belongs to the first it begins with.</summary>
    public static readonly string[] Prefixes = ["gold", "silver", "chest", "premium", "bundle", "robot", "gun", "league", "level", "restore", "bp", "profile", "skin"];

    /// <summary>Null when every pair is good; otherwise why the grant is refused.</summary>
    public static string? Check(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        if (pairs.Count is 0 or > MaxPairs)
        {
            return $"A grant holds 1 to {MaxPairs} pairs.";
        }
        foreach (var (key, value) in pairs)
        {
            var prefix = Prefixes.FirstOrDefault(p => key.StartsWith(p, StringComparison.Ordinal));
            if (prefix is null || key.Length > 64 || !key[prefix.Length..].All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                return $"\"{key}\" is not a grant key: it begins with one of {string.Join(", ", Prefixes)}, then only letters, digits or _.";
            }
            if (!ValueFits(prefix, value))
            {
                return $"\"{value}\" is not a value for \"{key}\": {Expected(prefix)}.";
            }
        }
        return null;
    }

    private static bool ValueFits(string prefix, string value) => prefix switch
    {
        "gold" or "silver" => Whole(value, 1, 1_000_000),
        "chest" => Whole(value, 0, 20),
        "premium" => Whole(value, 1, 365),
        "bundle" => Whole(value, 0, 6),
        "robot" => value == "auto" || Whole(value, 0, 9999),
        "gun" => Whole(value, 0, 9999),
        "league" => Whole(value, 0, 75),
        "level" => Whole(value, 1, 103),
        "restore" => value is "0" or "1",
        "bp" => value.Split('#') is [var kind, var id, var count] && kind is "r" or "g" && Whole(id, 0, 9999) && Whole(count, 1, 10_000),
        "profile" => value.Split('#') is { Length: 6 } fields && fields.All(f => Whole(f, 0, 100_000_000)),
        "skin" => value.Split('#') is [var robot, var paint] && Whole(robot, 0, 9999) && Whole(paint, 0, 9999),
        _ => false,
    };

    private static string Expected(string prefix) => prefix switch
    {
        "gold" or "silver" => "an amount from 1 to 1000000",
        "chest" => "a chest type from 0 to 20",
        "premium" => "days from 1 to 365",
        "bundle" => "a price tier from 0 to 6",
        "robot" => "auto or a robot id from 0 to 9999",
        "gun" => "a gun id from 0 to 9999",
        "league" => "a league from 0 to 75",
        "level" => "a level from 1 to 103",
        "restore" => "0 or 1",
        "bp" => "r#ID#COUNT or g#ID#COUNT",
        "profile" => "six numbers joined by #",
        _ => "ROBOT#PAINTJOB",
    };

    /// <summary>Plain decimal digits only (no sign, blanks or grouping), within the range.</summary>
    private static bool Whole(string text, long min, long max) =>
        text.Length is > 0 and <= 10 && text.All(char.IsAsciiDigit)
        && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max;
}
