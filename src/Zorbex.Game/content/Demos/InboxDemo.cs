using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The inbox of a clan leader holding one entry of every kind: a join request, an invitation from
/// another clan, a leader message, a system message with a link, a friend request and the three friend
/// notices ("Inbox"), or the hangar with the INBOX button counting them ("InboxHangar"). The demo
/// answers "getUserClan" and "getUserClanInbox" itself; every other call goes on to the back end.
/// </summary>
public sealed class InboxDemo : HomeStageDemo<InboxDemo.Stage>
{
    public enum Stage
    {
        Panel,
        Hangar,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s == Stage.Panel ? "Inbox" : "Inbox" + s, (Action)(() => start<InboxDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = 18;
        u.flagId = 37;
        var clan = new ClanDemo.DemoFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName, ClanDataManager.CLAN_ROLE.LEADER, clock.UtcNow);
        GLUtils.cloudFunctions = new DemoFunctions(clan, clock.UtcNow);
        ClanDataManager.instance?.getUserClan();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home)
    {
        if (stage == Stage.Panel) InboxPanelControl.instance?.show();
    }

    private sealed class DemoFunctions(ICloudFunctions inner, DateTime now) : ICloudFunctions
    {
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) =>
            name == ClanDataManager.InboxFunction
                ? Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, inbox(), null, null))
                : inner.CallAsync(name, payload, cancellationToken);

        private List<object?> inbox()
        {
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
                ("cl107", "RQST", "p1", "demo0clan001", "Sparkplug|14|61", 25),
                ("um108", "FR", "p2", "", "p2|RoboRita|21|140|", 4),
            ];
            return [.. entries.Select(e => (object?)new Dictionary<string, object?>
            {
                ["mid"] = e.mid, ["message"] = e.body, ["timeMilisec"] = ms - e.ago * minute, ["type"] = e.type, ["uid"] = e.uid, ["cid"] = e.cid,
            })];
        }
    }
}
