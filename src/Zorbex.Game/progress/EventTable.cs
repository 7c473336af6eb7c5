using System.Globalization;
using Zorbex.Game.Core;

namespace Zorbex.Game.Progress;

/// <summary>A timed event as received from the HTTP back end and kept in the saved record.</summary>
[Serializable]
public sealed class EventTable
{
    public string event_id = "";
    public string title = "";
    public string desc = "";
    public string iconSrc = "";
    public string bgImgSrc = "";
    public string dateGMT = "";
    public int duration;
    public string target_type = "";
    public int min_target;
    public string award_type = "";
    public int award_count;
    public int top_lba;
    public float m_gold;
    public float m_silver;
    public float m_xp;
    public float platin_win;
    public float platin_loose;
    public int vip_day;
    public int done_target;
    public bool isDisplayed;
    public bool isSuccess;
    public bool isClaimed;
    public bool isJoined;
    public int timeZoneOffset;
    [NonSerialized] public bool isDateSet;
    [NonSerialized] public DateTime startDate;

    /// <summary>
    /// The start as the device's local wall-clock time. <see cref="dateGMT"/> is the back end's start in UTC
    /// ("year-month-day hour:minute", anything after a second ":" ignored); it is parsed once and cached in
    /// <see cref="startDate"/>, and turned into local time with the device's zone as it is now, so the
    /// event runs at the same instant as the back end's window in every zone, east or west of UTC, and
    /// follows the device when its zone changes. A malformed date throws <see cref="FormatException"/>.
    /// </summary>
    public DateTime getStartDate()
    {
        if (!isDateSet)
        {
            startDate = parseDateGmt(dateGMT);
            isDateSet = true;
        }
        return NistDate.toLocal(startDate);
    }

    /// <summary>The end: the start plus <see cref="duration"/> minutes.</summary>
    public DateTime getEndDate() => getStartDate().AddMinutes(duration);

    /// <summary>"2027-03-01 18:00" (seconds or more after a second ":" ignored) as a UTC date and time.</summary>
    public static DateTime parseDateGmt(string? text)
    {
        var parts = (text ?? "").Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw new FormatException($"The event date \"{text}\" is not \"year-month-day hour:minute\".");
        var day = parts[0].Split('-');
        var time = parts[1].Trim().Split(':');
        if (day.Length != 3 || time.Length < 2) throw new FormatException($"The event date \"{text}\" is not \"year-month-day hour:minute\".");
        static int number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
        try
        {
            return new DateTime(number(day[0]), number(day[1]), number(day[2]), number(time[0]), number(time[1]), 0, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException($"The event date \"{text}\" is not a date.");
        }
    }

    /// <summary>The whole hours of the device's UTC offset now (+5:30 gives 5, −3:30 gives −3).</summary>
    public static int currentOffsetHours() => (int)NistDate.zoneOffsetAt(NistDate.DeviceUtcNow).TotalHours;
}
