/*
 * Stages the chat panel on made-up data by standing in for some server answers instead of building
 * the interface by hand. prepare fills the player's record and puts two layers of demo functions
 * in front of the back end: the nested DemoFunctions here, then the clan demo's. Only after that
 * does it ask for the player's clan and show the hangar again. open later marks who is online and
 * drives the panel through its own methods to the tab of the stage. A single instant, taken in
 * prepare, dates the clan, the chat, the inbox and the unread mark, so their ages agree.
 */
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home's chat panel for a clan leader: the clan chat with its stored lines and the members' side
/// list ("ChatPanel"), the friends tab with presence and a request awaiting approval ("ChatPanelFriends"),
/// a player search ("ChatPanelSearch"), the inbox holding one entry of every kind ("ChatPanelInbox", and
/// its oldest entries, scrolled to the top: "ChatPanelInboxTop"), or
/// the hangar with the CHAT button counting what is unread ("ChatPanelHangar"), or the clan chat of a
/// player in no clan ("ChatPanelNoClan"). The demo answers the
/// clan, the inbox and the search itself; every other call goes on to the back end.
/// </summary>
public sealed class ChatPanelDemo : HomeStageDemo<ChatPanelDemo.Stage>
{
    public enum Stage
    {
        Chat,
        Friends,
        Search,
        Inbox,
        InboxTop,
        Hangar,
        NoClan,
    }

    /// <summary>
    /// Scene names come from the enum members, so renaming a stage renames its scene: InboxTop
    /// gives "ChatPanelInboxTop", while Chat alone gets no suffix.
    /// </summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s == Stage.Chat ? "ChatPanel" : "ChatPanel" + s, (Action)(() => start<ChatPanelDemo>(s))));

    private DateTime _now;

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = 18;
        u.flagId = 37;
        _now = clock.UtcNow;
        // The saved friends are replaced, not added to. The uids matter elsewhere: presence()
        // looks up f1 and f2, and found() lists f1 again with the same name, level and flag. Only
        // f4 has state 0, the request still to be approved.
        u.friends.Clear();
        u.friends.AddRange(
        [
            new UsrFriendTable { uid = "f1", name = "RoboRita", level = 21, flagId = 140, state = 1 },
            new UsrFriendTable { uid = "f2", name = "Gearhead", level = 17, flagId = 12, state = 1 },
            new UsrFriendTable { uid = "f3", name = "Tinman", level = 8, flagId = 5, state = 1 },
            new UsrFriendTable { uid = "f4", name = "Sparkplug", level = 14, flagId = 61, state = 0 },
        ]);
        // A null role stands for a player in no clan. This layer wraps the back end and is itself
        // wrapped below, so a call that neither layer answers passes through both. Both must be in
        // place before getUserClan is called.
        var clan = new ClanDemo.DemoFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName, stage == Stage.NoClan ? null : ClanDataManager.CLAN_ROLE.LEADER, _now);
        GLUtils.cloudFunctions = new DemoFunctions(clan, u.userNameKey, _now);
        // Only the two newest lines count as unread.
        if (ChatPanelControl.instance is { } panel) panel.lastReadChatMessageTime = NistDate.toLocal(_now.AddMinutes(-30)).Ticks;
        ClanDataManager.instance?.getUserClan();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        // Runs for each stage, before the panel is looked up. The Hangar stage matches no case
        // below, so the panel stays closed there.
        presence();
        if (ChatPanelControl.instance is not { } panel) return;
        switch (stage)
        {
            case Stage.Chat or Stage.NoClan:
                panel.show();
                panel.showChatContent();
                break;
            case Stage.Friends:
                panel.show();
                panel.showFriendListContent();
                break;
            case Stage.Search:
                // The query is only for show: found() returns the same four players whatever is
                // typed, and their names all begin with "Robo" to fit it.
                panel.openFriendSearch();
                if (panel.searchNameText is { } field) field.Text = "robo";
                panel.searchUsers();
                break;
            case Stage.Inbox or Stage.InboxTop:
                panel.show();
                panel.showInboxContent();
                break;
        }
    }

    // The inbox opens at its newest entry; the top of the list is held in view once it is open.
    protected override void LateUpdate()
    {
        // 1 is the top of the scroll. It is set again on each late update, so a scroll made
        // earlier in the frame does not last.
        if (stage == Stage.InboxTop && framesToOpen == 0 && ChatPanelControl.instance?.inboxMsgScroll is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    // Who is around: a few online at home, one busy in a battle, the rest offline.
    private static void presence()
    {
        // d2 and d5 also write in the clan chat, f1 and f2 are friends from prepare. A uid the
        // squad manager does not know is skipped, and the busy ones count as online too.
        if (SquadMatchManager.instance is not { } squad) return;
        foreach (var (uid, state) in new[] { ("d2", SquadMatchManager.MemberState.READY), ("d5", SquadMatchManager.MemberState.INGAME), ("f1", SquadMatchManager.MemberState.READY), ("f2", SquadMatchManager.MemberState.SQUADMATCH) })
            if (squad.getMemberFromUid(uid) is { } m) (m.isOnline, m.state) = (true, state);
    }

    private sealed class DemoFunctions(ICloudFunctions inner, string ownUid, DateTime now) : ICloudFunctions
    {
        /// <summary>
        /// The inbox and the search never reach the inner functions, and their payload is ignored.
        /// The clan request does go inward first, and its answer is then extended.
        /// </summary>
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) => name switch
        {
            ClanDataManager.InboxFunction => ok(inbox()),
            SearchUserPanelControl.SearchUsersFunction => ok(found()),
            ClanDataManager.GetUserClanFunction => withHistory(inner.CallAsync(name, payload, cancellationToken)),
            _ => inner.CallAsync(name, payload, cancellationToken),
        };

        private static Task<FunctionResult> ok(object data) => Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));

        private async Task<FunctionResult> withHistory(Task<FunctionResult> clan)
        {
            var r = await clan.ConfigureAwait(false);
            // The chat goes into the answer's own map, replacing any "chatMessages" there. Null or
            // empty data, or a map of another type, is returned as it came.
            if (r.Data is Dictionary<string, object?> { Count: > 0 } map) map["chatMessages"] = history();
            return r;
        }

        /// <summary>
        /// Oldest first, with ago in minutes: only the lines of 12 and 4 minutes are newer than the
        /// 30-minute mark set in prepare. Fields are joined by bars, as in "Ready when you
        /// are.|IronFang|34|12|1", so a text must not hold a bar itself.
        /// </summary>
        private List<object?> history()
        {
            (string uid, string text, string name, int level, int flag, int role, int ago)[] lines =
            [
                ("d1", "Morning, wolves. Clan war starts Saturday.", "IronFang", 34, 12, 1, 180),
                ("d2", "I'll take the assault maps, who is in?", "Nova Strike", 29, 88, 2, 150),
                ("d5", "Me! Just upgraded my railgun.", "MechaMara", 22, 140, 0, 120),
                (ownUid, "Count me in, I'll bring a tank.", "", 18, 37, 1, 95),
                ("d3", "Remember to open your daily chests first.", "Kestrel", 26, -1, 3, 60),
                ("d2", "Squad up in ten minutes?", "Nova Strike", 29, 88, 2, 12),
                ("d1", "Ready when you are.", "IronFang", 34, 12, 1, 4),
            ];
            return [.. lines.Select(l => (object?)new Dictionary<string, object?>
            {
                ["uid"] = l.uid,
                ["message"] = l.text + "|" + l.name + "|" + l.level + "|" + l.flag + "|" + l.role,
                ["timeStr"] = now.AddMinutes(-l.ago).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
            })];
        }

        private static List<object?> found()
        {
            (string uid, string nick, int level, int flag)[] users = [("s1", "RoboRex", 24, 33), ("s2", "Robotnik", 11, 90), ("f1", "RoboRita", 21, 140), ("s3", "Roboto Prime", 31, 7)];
            // Numbers are boxed as long, since a boxed int cannot be unboxed as a long.
            return [.. users.Select(p => (object?)new Dictionary<string, object?>
            {
                ["uid"] = p.uid, ["nickname"] = p.nick, ["level"] = (long)p.level, ["leagueId"] = 40L, ["flagId"] = (long)p.flag, ["totalCupPoints"] = 1200L,
            })];
        }

        private List<object?> inbox()
        {
            // Inbox times are Unix milliseconds, unlike the chat's ticks. The zero offset needs a
            // UTC or unspecified time; a local one throws wherever the zone's offset is not zero.
            var ms = new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeMilliseconds();
            const long minute = 60_000L;
            (string mid, string type, string uid, string cid, string body, long ago)[] entries =
            [
                ("um101", "UF", "p5", "", "p5|Cogsworth|30|203|", 3 * 24 * 60),
                ("um102", "FRR", "p4", "", "p4|Tinman|8|5|", 2 * 24 * 60),
                ("um103", "FRA", "p3", "", "p3|Gearhead|17|12|", 26 * 60),
                ("cl104", "INVT", "", "demo0clan777", "Steel Comets|6|88", 9 * 60),
                ("cl105", "LMSG", "d2", "demo0clan001", "d2|Clan war on Saturday: be online at 18:00!", 5 * 60),
                ("um106", "SMSG", "", "", "Double silver weekend starts now!|https://zorbex.example/news", 90),
                ("cl107", "RQST", "p1", "demo0clan001", "Sparky|14|61", 25),
                ("um108", "FR", "p2", "", "p2|RoboRita|21|140|", 4),
            ];
            // An age of 9 * 60 = 540 minutes becomes 32,400,000 ms before now. The body's layout
            // differs by type, and cid is filled only for the "cl" entries.
            return [.. entries.Select(e => (object?)new Dictionary<string, object?>
            {
                ["mid"] = e.mid, ["message"] = e.body, ["timeMilisec"] = ms - e.ago * minute, ["type"] = e.type, ["uid"] = e.uid, ["cid"] = e.cid,
            })];
        }
    }
}
