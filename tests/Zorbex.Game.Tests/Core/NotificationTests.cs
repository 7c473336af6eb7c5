/*
 * Tests which local notifications the game plans when it goes to the background and when it
 * cancels them. The constructor replaces the platform, both device clocks, the league's end and
 * the rewarded-ad flag with test values, then adds the managers to one object. A test fills the
 * player's record, calls setNotifs or pauses the runtime, and reads the plan from
 * FakeNotifications. Since Now never moves, each expected time is an exact number of minutes from
 * it.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Core;

public class NotificationTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0);
    private readonly HeadlessHost _host = new();
    private readonly FakeNotifications _platform = new();
    private readonly UsrDbManager _db;
    private readonly NotifHelper _helper;

    public NotificationTests()
    {
        GameStatics.Reset();
        NotifManager.notifications = _platform;
        // The device clock: local time is UTC here, so the two kinds of ticks agree.
        NotifHelper.deviceUtcNow = () => Now;
        NotifHelper.deviceNow = () => Now;
        // Zero stands for no league: rows that set no league end expect no league notification.
        NotifHelper.leagueEndForNotif = () => 0;
        NotifHelper.isRewardedAdShowing = () => _adShowing;
        NotifHelper.clearRewardedAdShowing = () => _adShowing = false;
        var go = new GameObject("managers");
        var lang = go.AddComponent<MultiLangManager>();
        lang.LoadLanguage("English");
        go.AddComponent<NotifManager>();
        _helper = go.AddComponent<NotifHelper>();
        _db = go.AddComponent<UsrDbManager>();
    }

    /// <summary>
    /// Read and cleared by the helper through the two delegates set in the constructor, so a test
    /// can raise it and then see whether a resume has lowered it.
    /// </summary>
    private bool _adShowing;

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// A moment relative to Now, in the ticks the record stores; a negative span gives one already
    /// past.
    /// </summary>
    private static long In(TimeSpan span) => (Now + span).Ticks;

    /// <summary>
    /// A gift is announced an hour before its end: 3 hours gives minute 120, while 50 minutes would
    /// put it 10 minutes in the past, so nothing is planned. A league gives two times, a day before
    /// its end and the end itself: 3 days gives 2880 and 4320, but with 20 hours left the first is
    /// already past and only 1200 remains.
    /// </summary>
    public static TheoryData<string, string[], string[]> Schedules => new()
    {
        // kind; what the record holds ("job:40m", "bp:2h", "gift:3h" claimed, "gift-:3h" unclaimed, "league:20h"); expected "text@minutes from now"
        { "two upgrades: one, at the last end", ["job:10m", "job:40m"], ["Your upgrade is complete. Come back and try it out!@40"] },
        { "an upgrade already over: none", ["job:-5m"], [] },
        { "blueprint production: the last", ["bp:30m", "bp:2h"], ["Your blueprint production is ready.@120"] },
        { "a gift ending in 50 minutes: none", ["gift:50m"], [] },
        { "a gift ending in 3 hours: one, an hour before", ["gift:3h"], ["Last hour to use your gift: 5 Gold@120"] },
        { "two gifts: only the first", ["gift:3h", "gift:5h"], ["Last hour to use your gift: 5 Gold@120"] },
        { "an unclaimed gift: none", ["gift-:3h"], [] },
        { "a league ending in 20 hours: its end only", ["league:20h"], ["The league has ended. See where you finished!@1200"] },
        { "a league ending in 3 days: a day before, and its end", ["league:3d"],
            ["One day left in this league. Climb while you can!@2880", "The league has ended. See where you finished!@4320"] },
        { "a league already over: nothing in the past", ["league:-2h"], [] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void GoingToTheBackgroundPlansFromTheRecord(string kind, string[] record, string[] expected)
    {
        _ = kind;
        var t = _db.usrTable;
        foreach (var row in record)
        {
            // Splits at the colon, so "gift-:3h" gives the kind "gift-" and a span of 3 hours.
            var (what, span) = (row[..row.IndexOf(':')], parse(row[(row.IndexOf(':') + 1)..]));
            switch (what)
            {
                case "job": t.timedJobs.Add(new UsrTimedJobTable { jobTime = In(span) }); break;
                case "bp": t.bpProducts.Add(new UsrBpProductTable { finishTime = In(span) }); break;
                case "gift": t.gifts.Add(new UsrGiftTable { giftType = UsrGiftTable.GiftType.GIFT_GOLD, value = 5, isClaimed = true, endTime = In(span) }); break;
                case "gift-": t.gifts.Add(new UsrGiftTable { giftType = UsrGiftTable.GiftType.GIFT_GOLD, value = 5, endTime = In(span) }); break;
                // The league's end comes from a delegate and not from the record, so this row
                // replaces the one set in the constructor.
                case "league": NotifHelper.leagueEndForNotif = () => In(span); break;
            }
        }
        // Something already planned, which setNotifs has to cancel before it plans; if it stayed,
        // it would appear in the result as "left over from before@0".
        _platform.Send("zorbex001", "Zorbex", "left over from before", "icon_1", Now);
        _helper.setNotifs();
        var planned = _platform.Scheduled.Select(n => n.Text + "@" + (int)Math.Round((n.FireTime - Now).TotalMinutes)).ToArray();
        Assert.Equal(expected, planned);
        // Assert.All passes on an empty list, so rows that expect nothing are checked by the
        // comparison above alone.
        Assert.All(_platform.Scheduled, n => Assert.Equal(("zorbex001", "Zorbex", "icon_1"), (n.ChannelId, n.Title, n.SmallIcon)));
    }

    [Fact]
    public void ComingBackCancelsEverythingUnlessAnAdWasShowing()
    {
        _db.usrTable.timedJobs.Add(new UsrTimedJobTable { jobTime = In(TimeSpan.FromHours(1)) });
        _host.RunFrames(3);
        // The start sends one "came back": it cancels what an earlier run planned, and registers the channel.
        Assert.Equal("zorbex001", _platform.Channel?.Id);
        _host.Runtime.SetPaused(true);
        Assert.Single(_platform.Scheduled);
        _host.Runtime.SetPaused(false);
        Assert.Empty(_platform.Scheduled);

        _host.Runtime.SetPaused(true);
        // Coming back from an ad keeps the plan made at the pause and lowers the flag, so the
        // exception holds for one return only.
        _adShowing = true;
        _host.Runtime.SetPaused(false);
        Assert.Single(_platform.Scheduled);
        Assert.False(_adShowing);

        // Leaving for a rewarded video plans nothing new.
        _platform.CancelAll();
        // The list was emptied first, so anything found after this pause could only come from the
        // pause itself.
        _adShowing = true;
        _host.Runtime.SetPaused(true);
        Assert.Empty(_platform.Scheduled);
    }

    /// <summary>
    /// The last character is the unit and the rest a whole number that may be negative: "-5m" is
    /// five minutes ago. Any unit other than m or h counts as days.
    /// </summary>
    private static TimeSpan parse(string text)
    {
        var n = int.Parse(text[..^1], System.Globalization.CultureInfo.InvariantCulture);
        return text[^1] switch { 'm' => TimeSpan.FromMinutes(n), 'h' => TimeSpan.FromHours(n), _ => TimeSpan.FromDays(n) };
    }

    private sealed class FakeNotifications : ILocalNotifications
    {
        private readonly List<LocalNotification> _scheduled = new();

        public NotificationChannel? Channel { get; private set; }

        public PermissionStatus PermissionStatus { get; set; } = PermissionStatus.Allowed;

        public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

        public void RegisterChannel(NotificationChannel channel) => Channel = channel;

        public void RequestPermission() { }

        public int Send(string channelId, string title, string text, string smallIcon, DateTime fireTime)
        {
            // Ids run from 1 in the order sent, so after the add the count equals the new id;
            // CancelAll starts them at 1 again.
            _scheduled.Add(new LocalNotification(_scheduled.Count + 1, channelId, title, text, smallIcon, fireTime));
            return _scheduled.Count;
        }

        public void CancelAll() => _scheduled.Clear();
    }
}
