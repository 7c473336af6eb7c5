using System.Globalization;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The texts of the numbers the battle labels show (health, distance, capture and repair times), each
/// made the first time it is shown and kept: a label refreshed every few frames then makes no new string.
/// Values outside the kept range are formatted as they come.
/// </summary>
public static class BattleNumberTexts
{
    private const int Kept = 10000;
    private static readonly string?[] s_whole = new string?[Kept];
    private static readonly string?[] s_metres = new string?[Kept];
    private static readonly string?[] s_seconds = new string?[Kept];
    private static readonly string?[] s_percents = new string?[Kept + 1];
    private static readonly string?[] s_suffixed = new string?[Kept];
    private static string s_suffix = "";

    // The last count past the kept range (a robot's health is tens of thousands), so a label that shows
    // the same one again makes no new text.
    private static int s_bigCount = -1;
    private static string s_bigText = "";

    /// <summary>A count, as <c>n.ToString()</c>.</summary>
    public static string whole(int n)
    {
        if (n is >= 0 and < Kept) return s_whole[n] ??= n.ToString(CultureInfo.InvariantCulture);
        if (n == s_bigCount) return s_bigText;
        s_bigCount = n;
        return s_bigText = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Health points as a whole number, rounded up: damage leaves fractions ("59750.066"), and a robot
    /// still standing never reads 0.
    /// </summary>
    public static string whole(float v) => whole(v > 0f ? (int)MathF.Min(MathF.Ceiling(v), int.MaxValue) : 0);

    /// <summary>A distance in whole metres: "12m".</summary>
    public static string metres(float d)
    {
        var k = Round(d, 1);
        return k is >= 0 and < Kept ? s_metres[k] ??= string.Format(CultureInfo.InvariantCulture, "{0:0}m", k) : string.Format(CultureInfo.InvariantCulture, "{0:0}m", d);
    }

    /// <summary>Seconds to a tenth: "12.3s".</summary>
    public static string seconds(float s)
    {
        var k = Round(s, 10);
        return k is >= 0 and < Kept ? s_seconds[k] ??= string.Format(CultureInfo.InvariantCulture, "{0:0.0}s", k / 10.0) : string.Format(CultureInfo.InvariantCulture, "{0:0.0}s", s);
    }

    /// <summary>Seconds to a tenth followed by a unit of the player's language: "12.3 sec".</summary>
    public static string seconds(double s, string suffix)
    {
        // One unit at a time: the language changes outside a battle, if ever.
        if (!string.Equals(suffix, s_suffix, StringComparison.Ordinal))
        {
            Array.Clear(s_suffixed);
            s_suffix = suffix;
        }
        var k = Round(s, 10);
        return k is >= 0 and < Kept
            ? s_suffixed[k] ??= (k / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + suffix
            : s.ToString("0.0", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A share to a hundredth of a percent: "12.34%".</summary>
    public static string percent(float share)
    {
        var k = Round(share, 10000);
        return k is >= 0 and <= Kept ? s_percents[k] ??= string.Format(CultureInfo.InvariantCulture, "{0:0.00%}", k / 10000.0) : string.Format(CultureInfo.InvariantCulture, "{0:0.00%}", share);
    }

    // As a format rounds: half away from zero, from the value's short decimal form (99.95f reads 99.95, not
    // 99.9499969), which a decimal keeps; -1 for what is not kept (NaN and negatives too).
    private static int Round(float v, int scale) => v >= 0f && v * scale < Kept + 1 ? Round((decimal)v, scale) : -1;

    private static int Round(double v, int scale) => v >= 0.0 && v * scale < Kept + 1 ? Round((decimal)v, scale) : -1;

    private static int Round(decimal v, int scale) => (int)Math.Round(v * scale, MidpointRounding.AwayFromZero);
}
