/*
 * Puts the real home into one of four clan search views and feeds it made-up replies from memory.
 * A scene's start leads to prepare, which sets up the player's record and swaps the shared cloud
 * functions for DemoFunctions; open then builds the search tab inside its own frame and, for the
 * two profile stages, opens a clan's profile over it. For ClanProfileMember, everyFrame waits
 * until the member list has filled and then switches one row on. The clans, members and pilots are
 * worked out from their index in two fixed arrays, so each run shows the same data.
 */
using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The clan search with its results ("ClanSearch"), a clan's profile over it ("ClanProfile") and the player
/// search of a clan leader ("PlayerSearch") on the real home, over made-up clans and pilots the demo
/// answers "getUserClan", "searchClans", "getClan" and "searchUsers" with; nothing is sent to a back end.
/// </summary>
public sealed class ClanSearchDemo : HomeStageDemo<ClanSearchDemo.Stage>
{
    /// <summary>
    /// The member names double as scene names through ToString, so renaming one changes the name
    /// the scene is opened by.
    /// </summary>
    public enum Stage
    {
        ClanSearch,
        ClanProfile,
        ClanProfileMember,
        PlayerSearch,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s.ToString(), (Action)(() => start<ClanSearchDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        // Raises a low level and keeps a higher one: 10 becomes 24, 40 stays 40.
        u.level = Math.Max(u.level, 24);
        if (u.flagId < 0) u.flagId = 37;
        // Must come before getUserClan below, or that request would go to the functions set
        // earlier. The last argument makes the player a clan's leader for PlayerSearch; in the
        // other stages the reply is an empty map, meaning no clan.
        GLUtils.cloudFunctions = new DemoFunctions(u.userNameKey, u.userName, stage == Stage.PlayerSearch);
        ClanDataManager.instance?.getUserClan();
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        // The canvas is reached as the parent of the profile panel; if either is absent, nothing
        // is built.
        if (home.clanProfilePanel?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } canvasRect) return;
        var canvas = UiNode.Wrap(canvasRect);
        // Filled in by the nested callback below, which has to run before Panel returns because
        // tab! is used straight after.
        UiNode? tab = null;
        // The tab's frame as the clan screen gives it: under the header, one box.
        canvas.Panel("ClanSearchFrame", f =>
        {
            f.Fill(0f, 0f, 0f, 84f).Color(new Engine.Color(0.02f, 0.03f, 0.05f, 0.8f));
            f.Panel("Box", b => b.Anchor(AnchorPreset.Center).Pos(0f, -4f).Size(1220f, 600f).Rounded().Color(ClanSearchParts.Box)
                .Panel("Tab", t => { t.Fill(24f, 24f, 24f, 24f); tab = t; }));
        });
        // Takes the profile panel's place among its siblings, so that the profile comes after the
        // frame and shows over it.
        canvasRect.GameObject.Transform.Find("ClanSearchFrame")?.SetSiblingIndex(home.clanProfilePanel.Transform.GetSiblingIndex());
        if (stage == Stage.PlayerSearch) ClanTabBuilders.buildPlayerSearch(tab!, home);
        else ClanTabBuilders.buildClanSearch(tab!, home);
        // "c1" is the id clan(0, ...) produces, so the profile belongs to the first clan in the
        // results.
        if (stage is Stage.ClanProfile or Stage.ClanProfileMember) ClanProfileDisplayControl.open(home.clanProfilePanel, "c1");
    }

    /// <summary>
    /// Keeps the row from being switched on again in each later frame.
    /// </summary>
    private bool _tapped;

    // A member row tapped once the profile filled: the member's public profile comes over it.
    protected override void everyFrame(MainMenuManager home)
    {
        // The list fills some time after open, so this retries each frame until at least three
        // rows exist.
        if (stage != Stage.ClanProfileMember || _tapped || home.clanProfilePanel?.GetComponent<ClanProfileDisplayControl>() is not { memberList.Count: > 2 } profile) return;
        _tapped = true;
        profile.memberList[1].toggle!.IsOn = true;
    }

    internal sealed class DemoFunctions(string ownUid, string ownName, bool leader) : ICloudFunctions
    {
        /// <summary>
        /// Order matters: the index gives a clan its id, score and minimum level, and entry 0 is
        /// also the player's own clan and the one whose profile opens.
        /// </summary>
        private static readonly (string name, string tag, int type, int members, int flag, string emblem)[] s_clans =
        [
            ("Iron Wolves", "IRW", 1, 38, 37, "31425"), ("Night Shift", "NGT", 2, 40, 12, "72061"), ("Rust Legion", "RUST", 1, 22, 88, "05539"),
            ("Bolt Brigade", "BLT", 2, 17, 230, "64210"), ("Titan Forge", "TTN", 3, 31, 5, "98817"), ("Quarry Kings", "QRY", 1, 9, 144, "20376"),
            ("Orbit Crew", "ORB", 2, 39, 61, "47952"), ("Cobalt Core", "CBLT", 1, 4, 190, "13608"),
        ];

        private static readonly string[] s_pilots = ["IronFang", "Nova Strike", "Kestrel", "MechaMara", "Bolt Runner", "Hexa", "Lyra Steel", "Grimshaw", "Vex"];

        /// <summary>
        /// Replies depend on the function's name alone; the payload is ignored, so any search text
        /// gives the same list. The profile reply's level 47 and league 51 match member 1 of
        /// clan(): 50 - 3 and 55 - 4.
        /// </summary>
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) =>
            Task.FromResult(name switch
            {
                ClanDataManager.GetUserClanFunction => ok(leader ? clan(0, true, true) : new Dictionary<string, object?>()),
                ClanDataManager.SearchClansFunction => ok(s_clans.Select((_, i) => (object?)clan(i, false, false)).ToList()),
                ClanProfileDisplayControl.GetClanFunction => ok(clan(0, true, false)),
                SearchUserPanelControl.SearchUsersFunction => ok(s_pilots.Select((p, i) => (object?)new Dictionary<string, object?>
                {
                    // The remainder keeps flags below 240: pilot 6 gets 246 % 240 = 6. The last
                    // pilot, 8, has league 20, level 16 and 2 cup points, so a much longer list
                    // would go below zero.
                    ["uid"] = "p" + n(i), ["nickname"] = p, ["flagId"] = (long)((i * 41) % 240), ["leagueId"] = (long)(60 - i * 5),
                    ["level"] = (long)(40 - i * 3), ["totalCupPoints"] = (long)(18 - i * 2),
                }).ToList()),
                PlayerProfileDisplayPanelControl.GetProfileFunction => ok(new Dictionary<string, object?>
                {
                    ["level"] = 47L, ["totalPlayCount"] = 1284L, ["totalWinCount"] = 702L, ["totalKillCount"] = 5410L, ["maxDamageCount"] = 12345L,
                    ["maxKillCount"] = 14L, ["dieCount"] = 3120L, ["isPartner"] = "0", ["leagueId"] = 51L, ["clanId"] = "c1", ["clanTag"] = "IRW",
                    ["clanEmblem"] = "31425", ["cupsL3"] = 4L, ["cupsL2"] = 2L, ["cupsL1"] = 1L, ["cupsT3"] = 3L, ["cupsT2"] = 0L, ["cupsT1"] = 1L,
                    ["totalCupPoints"] = 24L, ["guns"] = new List<object?>(), ["robots"] = new List<object?>(),
                }),
                _ => FunctionResult.Fail("unavailable", "Not in this demo."),
            });

        private static FunctionResult ok(object data) => new(ServiceStatus.Succeeded, data, null, null);

        /// <summary>
        /// Search results use the short map; a profile adds levelScore and users, and the player's
        /// own clan adds chatMessages too.
        /// </summary>
        private Dictionary<string, object?> clan(int i, bool withMembers, bool withChat)
        {
            var c = s_clans[i];
            // Falls with the index, from 148000 for the first clan to 39500 for the eighth, so
            // results come in descending score.
            var score = 148000L - i * 15500L;
            var map = new Dictionary<string, object?>
            {
                ["clanId"] = "c" + n(i + 1), ["clanName"] = c.name, ["clanTag"] = c.tag, ["emblem"] = c.emblem,
                ["clanDesc"] = i == 0 ? "Daily scrims at 20:00 UTC, friendly pilots only. Chat with us: https://discord.gg/ironwolves see you there!" : "We play every evening and share our best loadouts.",
                ["clanType"] = (long)c.type, ["flagId"] = (long)c.flag, ["minLeague"] = 0L, ["minLevel"] = (long)(i * 2),
                ["totalMembers"] = (long)c.members, ["totalScore"] = score, ["clanLevel"] = score / 2500,
            };
            if (!withMembers) return map;
            // What is left after whole levels of 2500: 148000 gives clanLevel 59 and levelScore
            // 500.
            map["levelScore"] = score % 2500;
            var users = new List<object?>();
            for (var m = 0; m < 12; m++)
            {
                // For a leader, row 0 carries the player's own uid and name, the same key prepare
                // read from the record.
                var own = leader && m == 0;
                // Nine names serve twelve rows, so from row 9 the index is appended: "IronFang9".
                // Row 5 has flag -1, a value prepare replaces on the player's own record.
                users.Add(new Dictionary<string, object?>
                {
                    ["uid"] = own ? ownUid : "m" + n(m), ["nickname"] = own ? ownName : s_pilots[m % s_pilots.Length] + (m >= s_pilots.Length ? n(m) : ""),
                    ["level"] = (long)(50 - m * 3), ["leagueId"] = (long)(55 - m * 4), ["flagId"] = m == 5 ? -1L : (long)((m * 29) % 240),
                    ["score"] = (long)(9800 - m * 640), ["lastMatch"] = -1L, ["status"] = 0L, ["role"] = m == 0 ? 2L : m < 3 ? 3L : m < 5 ? 4L : 1L,
                });
            }
            map["users"] = users;
            if (withChat) map["chatMessages"] = new List<object?>();
            return map;
        }

        /// <summary>
        /// Invariant culture keeps the ids the same whatever the machine's language.
        /// </summary>
        private static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
