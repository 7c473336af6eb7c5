using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services.Backend;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home past the tutorial with the clan screen open: for a player in no clan (the clan search chosen,
/// "ClanMain"), for the leader of a clan of eight ("ClanOwn") or for a plain member of it ("ClanOwnMember"), or the hangar with its CLAN button ("ClanHangar").
/// The demo answers "getUserClan" itself; every other call goes on to the back end.
/// </summary>
public sealed class ClanDemo : HomeStageDemo<ClanDemo.Stage>
{
    public enum Stage
    {
        Main,
        Own,
        OwnMember,
        Hangar,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Clan" + s, (Action)(() => start<ClanDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = 18;
        u.flagId = 37;
        ClanDataManager.CLAN_ROLE? own = stage == Stage.Main ? null : ownRole(stage);
        GLUtils.cloudFunctions = new DemoFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName, own, clock.UtcNow);
        // The hangar's button reads the clan the start-up loaded: load it again from the demo's answer.
        ClanDataManager.instance?.getUserClan();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 20;
    }

    private static ClanDataManager.CLAN_ROLE ownRole(Stage stage) => stage == Stage.Own ? ClanDataManager.CLAN_ROLE.LEADER : ClanDataManager.CLAN_ROLE.MEMBER;

    protected override void open(MainMenuManager home)
    {
        if (stage != Stage.Hangar) home.showClanPanel();
    }

    /// <summary>The player's clan as the demo has it; the rest of the calls go on to the back end.</summary>
    internal sealed class DemoFunctions(ICloudFunctions? inner, string ownUid, string ownName, ClanDataManager.CLAN_ROLE? ownRole, DateTime now) : ICloudFunctions
    {
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) => name switch
        {
            ClanDataManager.GetUserClanFunction => Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, ownRole is { } r ? clan(r) : new Dictionary<string, object?>(), null, null)),
            _ => inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end.")),
        };

        private Dictionary<string, object?> clan(ClanDataManager.CLAN_ROLE own)
        {
            var ms = new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeMilliseconds();
            const long hour = 3_600_000L;
            (string uid, string nick, int level, int flag, int score, long lastMatch, ClanDataManager.CLAN_ROLE role)[] rows =
            [
                ("d1", "IronFang", 34, 12, 9120, ms - 2 * hour, ClanDataManager.CLAN_ROLE.LEADER),
                ("d2", "Nova Strike", 29, 88, 7410, ms - 20 * 60_000L, ClanDataManager.CLAN_ROLE.CO_LEADER),
                ("d3", "Kestrel", 26, -1, 5230, ms - 26 * hour, ClanDataManager.CLAN_ROLE.WISER),
                (ownUid, ownName, 18, 37, 3880, ms - 5 * 60_000L, own),
                ("d5", "MechaMara", 22, 140, 3015, ms - 4 * 24 * hour, ClanDataManager.CLAN_ROLE.MEMBER),
                ("d6", "Bolt Runner", 15, 61, 2270, ms - 9 * 24 * hour, ClanDataManager.CLAN_ROLE.MEMBER),
                ("d7", "Quarry King", 12, 203, 940, ms - 40 * 24 * hour, ClanDataManager.CLAN_ROLE.MEMBER),
                ("d8", "Vex", 9, 5, 0, -1L, ClanDataManager.CLAN_ROLE.MEMBER),
            ];
            if (own == ClanDataManager.CLAN_ROLE.LEADER) rows[0].role = ClanDataManager.CLAN_ROLE.CO_LEADER;
            // The reply lists the leader first, then co-leaders, wisers and members.
            var users = rows.OrderBy(m => m.role switch { ClanDataManager.CLAN_ROLE.LEADER => 0, ClanDataManager.CLAN_ROLE.CO_LEADER => 1, ClanDataManager.CLAN_ROLE.WISER => 2, _ => 3 })
                .Select(m => (object?)new Dictionary<string, object?>
                {
                    ["uid"] = m.uid, ["nickname"] = m.nick, ["level"] = (long)m.level, ["leagueId"] = 40L, ["flagId"] = (long)m.flag,
                    ["score"] = (long)m.score, ["lastMatch"] = m.lastMatch, ["status"] = 0L, ["role"] = (long)m.role,
                }).ToList();
            var total = rows.Sum(m => m.score);
            return new Dictionary<string, object?>
            {
                ["clanId"] = "demo0clan001", ["clanName"] = "Iron Wolves", ["clanTag"] = "IRW", ["clanDesc"] = "We roll at dawn. Play every day, help the others.",
                ["emblem"] = "31574", ["clanType"] = 1L, ["flagId"] = 37L, ["minLeague"] = 0L, ["minLevel"] = 5L, ["totalMembers"] = (long)rows.Length,
                ["totalScore"] = (long)total, ["clanLevel"] = (long)(total / 2500), ["levelScore"] = (long)(total % 2500), ["users"] = users,
                ["chatMessages"] = new List<object?>(),
            };
        }
    }
}
