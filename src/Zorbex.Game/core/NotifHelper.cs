using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Core;

/// <summary>
/// Plans the reminders from the saved record each time the application goes to the background (the
/// last upgrade, the last blueprint production, a claimed gift's last hour, the league's end) and
/// cancels them all when it comes back. Times are the device's own clock: the network clock reports
/// its fixed date in the background.
/// </summary>
public sealed class NotifHelper : Behaviour
{
    public static NotifHelper? instance;

    /// <summary>The device's UTC and local clocks; tests replace them.</summary>
    internal static Func<DateTime> deviceUtcNow = () => NistDate.DeviceUtcNow;
    internal static Func<DateTime> deviceNow = () => NistDate.DeviceNow;

    /// <summary>Whether a rewarded video is on screen, and clearing that flag; the ad helper assigns both.</summary>
    public static Func<bool> isRewardedAdShowing = () => false;
    public static Action clearRewardedAdShowing = () => { };

    /// <summary>The league's end as local ticks, 0 or less when none; the tournament panel assigns it.</summary>
    public static Func<long> leagueEndForNotif = () => 0;

    protected override void Start()
    {
        instance = this;
        (NotifManager.instance ?? GameObject.GetComponent<NotifManager>())?.init();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!isRewardedAdShowing()) setNotifs();
            return;
        }
        if (isRewardedAdShowing()) clearRewardedAdShowing();
        else CancelAllNotifs();
    }

    public void setNotifs()
    {
        CancelAllNotifs();
        setNotifForUpgrades();
        setNotifForGifts();
        setNotifForBpProduct();
        setNotifForLeagues();
    }

    public void CancelAllNotifs() => NotifManager.Service?.CancelAll();

    public void setNotifForUpgrades()
    {
        var jobs = UsrDbManager.instance?.usrTable.timedJobs;
        if (jobs is null) return;
        sendLatest(jobs.Select(j => j.jobTime), "[ZORBEX] setNotifForUpgrades = Notif Set To :", "notifUpdateText");
    }

    public void setNotifForBpProduct()
    {
        var orders = UsrDbManager.instance?.usrTable.bpProducts;
        if (orders is null) return;
        sendLatest(orders.Select(o => o.finishTime), "[ZORBEX] setNotifForBpProducts = Notif Set To :", "notifBpProductText");
    }

    public void setNotifForGifts()
    {
        var gifts = UsrDbManager.instance?.usrTable.gifts;
        if (gifts is null) return;
        var now = deviceNow();
        var gift = gifts.FirstOrDefault(g => g.isClaimed && new DateTime(g.endTime) - now > TimeSpan.FromHours(1));
        if (gift is null) return;
        var what = GLUtils.getGiftValueStr(gift, false) + " " + MultiLangManager.getMultiStr("gift" + ((int)gift.giftType).ToString(CultureInfo.InvariantCulture) + "_title");
        var fire = new DateTime(gift.endTime).AddHours(-1);
        CsDebug.Log("[ZORBEX] setNotifForEndingGifts = Notif Set To :" + (fire - now).TotalSeconds.ToString(CultureInfo.InvariantCulture));
        send(format(MultiLangManager.getMultiStr("Last 1 hour to use your gift"), what), fire);
    }

    public void setNotifForLeagues()
    {
        var end = leagueEndForNotif();
        if (end <= 0) return;
        var endTime = new DateTime(end);
        var now = deviceNow();
        if (endTime - now > TimeSpan.FromDays(1)) send(MultiLangManager.getMultiStr("LEAGUENOTIF1DAYLEFT"), endTime.AddDays(-1));
        // An end already past would only show a stale reminder at once: it is left out.
        if (endTime > now) send(MultiLangManager.getMultiStr("LEAGUENOTIFFINISHED"), endTime);
    }

    // One notification for all rows: the moment the last one ends.
    private static void sendLatest(IEnumerable<long> endTicks, string logText, string key)
    {
        var now = deviceUtcNow().Ticks;
        var latest = now;
        foreach (var end in endTicks) if (end > latest) latest = end;
        if (latest == now) return;
        var delay = TimeSpan.FromTicks(latest - now);
        CsDebug.Log(logText + delay.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        send(MultiLangManager.getMultiStr(key), deviceNow() + delay);
    }

    private static void send(string text, DateTime fireTime) =>
        NotifManager.Service?.Send(NotifManager.channelId, NotifManager.title, text, NotifManager.smallIcon, fireTime);

    private static string format(string pattern, string arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, arg);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }
}
