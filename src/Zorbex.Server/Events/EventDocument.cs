using System.Globalization;
using System.Text.Json.Nodes;

namespace Zorbex.Server.Events;

/// <summary>
/// "/event.jsp": the running, upcoming and recently ended events as the game's download reads them,
/// an array of event records with the server's fields only (never the game's own progress or flags).
/// No event gives "[]", which the game takes as "nothing on".
/// </summary>
public static class EventDocument
{
    /// <summary>The game forgets an ended event 15 days after its end at the latest, so older ones are not sent.</summary>
    public static readonly TimeSpan Recent = TimeSpan.FromDays(15);

    public static async Task<string> BuildAsync(EventStore events, CancellationToken cancellationToken)
    {
        var list = await events.ListAsync(events.NowMs - (long)Recent.TotalMilliseconds, cancellationToken).ConfigureAwait(false);
        var array = new JsonArray();
        foreach (var e in list)
        {
            array.Add(Element(e));
        }
        return array.ToJsonString();
    }

    public static JsonObject Element(EventRecord e) => new()
    {
        ["event_id"] = e.Id,
        ["title"] = e.Title,
        ["desc"] = e.Description,
        ["iconSrc"] = e.IconSrc,
        ["bgImgSrc"] = e.BgImgSrc,
        ["dateGMT"] = DateGmt(e.StartMs),
        ["duration"] = e.DurationMinutes,
        ["target_type"] = e.TargetType,
        ["min_target"] = e.MinTarget,
        ["award_type"] = e.AwardType,
        ["award_count"] = e.AwardCount,
        ["top_lba"] = e.TopLba,
        ["m_gold"] = e.MGold,
        ["m_silver"] = e.MSilver,
        ["m_xp"] = e.MXp,
        ["platin_win"] = 0,
        ["platin_loose"] = 0,
        ["vip_day"] = e.VipDay,
    };

    /// <summary>The start in UTC as the game splits it: "year-month-day hour:minute", no padding needed.</summary>
    public static string DateGmt(long startMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(startMs).UtcDateTime.ToString("yyyy-M-d H:m", CultureInfo.InvariantCulture);
}
