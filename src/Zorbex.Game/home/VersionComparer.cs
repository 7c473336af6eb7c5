using System.Globalization;

namespace Zorbex.Game.Home;

/// <summary>
/// Dotted versions compared part by part as whole numbers, so "1.10" is newer than "1.9"; a missing
/// part counts as 0. A part that is not a number makes the text unreadable.
/// </summary>
public static class VersionComparer
{
    /// <summary>Whether <paramref name="remote"/> is newer than <paramref name="current"/>; false when either cannot be read.</summary>
    public static bool isNewer(string remote, string current)
    {
        if (!tryParts(remote, out var r) || !tryParts(current, out var c)) return false;
        for (var i = 0; i < Math.Max(r.Length, c.Length); i++)
        {
            var a = i < r.Length ? r[i] : 0L;
            var b = i < c.Length ? c[i] : 0L;
            if (a != b) return a > b;
        }
        return false;
    }

    public static bool tryParts(string text, out long[] parts)
    {
        var split = (text ?? "").Trim().Split('.');
        parts = new long[split.Length];
        for (var i = 0; i < split.Length; i++)
        {
            if (!long.TryParse(split[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        }
        return true;
    }
}
