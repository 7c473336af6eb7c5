/*
 * A table-driven check of who may do what in a clan. Each row names an actor, an action, a target
 * and the expected outcome, and the one test method builds a full clan for it, lets the actor make
 * the call and then inspects the result. The clan's state is captured after the setup and again
 * after the call. A refusal must leave the two texts equal, and a success must show the effect
 * that belongs to the action.
 */
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>Every right by role: refused for the wrong role with the store untouched, allowed and done for the right one.</summary>
[Trait("Category", "Server")]
public sealed class ClanRightsTests : IAsyncLifetime
{
    /// <summary>
    /// Each row of the table runs on its own instance and backend, so a kick or a changed role in
    /// one row cannot leak into the next.
    /// </summary>
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    // Actors and targets: L leader, C co-leader, W wiser, M and M2 members, O an outsider with a pending join request.
    public static TheoryData<string, string, string, int, string> Rights => new()
    {
        { "L", "role", "M", 3, "SUCCESS" },
        { "L", "role", "C", 1, "SUCCESS" },
        { "C", "role", "M", 4, "SUCCESS" },
        { "C", "role", "W", 1, "SUCCESS" },
        { "C", "role", "M", 3, "permission-denied" },
        { "C", "role", "M", 2, "permission-denied" },
        { "C", "role", "L", 1, "permission-denied" },
        { "C", "role", "C", 1, "permission-denied" },
        { "W", "role", "M", 4, "permission-denied" },
        { "M", "role", "M2", 4, "permission-denied" },
        { "L", "role", "L", 3, "permission-denied" },
        { "L", "kick", "C", 0, "SUCCESS" },
        { "C", "kick", "W", 0, "SUCCESS" },
        { "C", "kick", "M", 0, "SUCCESS" },
        { "C", "kick", "L", 0, "permission-denied" },
        { "W", "kick", "M", 0, "permission-denied" },
        { "M", "kick", "M2", 0, "permission-denied" },
        { "O", "kick", "M", 0, "permission-denied" },
        { "M", "leave", "M", 0, "SUCCESS" },
        { "C", "leave", "C", 0, "SUCCESS" },
        { "L", "leave", "L", 0, "permission-denied" },
        { "C", "edit", "", 0, "map" },
        { "W", "edit", "", 0, "permission-denied" },
        { "M", "edit", "", 0, "permission-denied" },
        { "C", "message", "", 0, "map" },
        { "W", "message", "", 0, "permission-denied" },
        { "W", "invite", "O", 0, "SUCCESS" },
        { "M", "invite", "O", 0, "permission-denied" },
        { "C", "accept", "O", 0, "SUCCESS" },
        { "W", "accept", "O", 0, "permission-denied" },
        { "L", "reject", "O", 0, "SUCCESS" },
        { "M", "reject", "O", 0, "permission-denied" },
    };

    /// <summary>
    /// Roles travel as numbers: 1 member, 2 leader, 3 co-leader, 4 wiser. The row "C", "role", "M",
    /// 4 thus has the co-leader raise a member to wiser, while the same call with 3 is refused
    /// because a co-leader may not appoint an equal. Rows whose action is not "role" carry 0, which
    /// is not read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rights))]
    public async Task A_role_may_do_what_its_rights_allow_and_nothing_else(string actor, string action, string target, int role, string expected)
    {
        var p = new Dictionary<string, ClanCalls.Player>();
        foreach (var name in new[] { "L", "C", "W", "M", "M2", "O" })
        {
            p[name] = await _b.SignedInAsync("Player " + name);
        }
        // The leader has to found the clan first, since the invitations, the joins and the role
        // changes all need its id.
        var cid = await p["L"].CreateClanAsync("Rights Clan", type: 2);
        foreach (var name in new[] { "C", "W", "M", "M2" })
        {
            // An invitation comes before each join. These four stored invitations explain why the
            // later check counts letters for one player only.
            Assert.Equal("SUCCESS", await p["L"].OutcomeAsync("clanInvite", new { cid, uid = p[name].Id, message = "ignored", timeStr = "1" }));
            Assert.Equal("SUCCESS", await p[name].JoinAsync(cid));
        }
        // Joining gives role 1, so the co-leader and the wiser are raised by the leader before the
        // test proper.
        Assert.Equal("SUCCESS", await p["L"].OutcomeAsync("changeUserClanRole", new { uid = p["C"].Id, cid, role = "3" }));
        Assert.Equal("SUCCESS", await p["L"].OutcomeAsync("changeUserClanRole", new { uid = p["W"].Id, cid, role = "4" }));
        // The pending request gives "accept" and "reject" something to act on. It must exist
        // before the snapshot, or the letter count would differ for a reason unrelated to the
        // action.
        Assert.Equal("SUCCESS", await p["O"].OutcomeAsync("clanRequest", new { cid, uid = p["O"].Id, message = "ignored", timeStr = "1" }));
        var before = await SnapshotAsync(p["L"], cid);

        var targetId = target.Length > 0 ? p[target].Id : "";
        // Numbers are sent as strings, as the calls expect them. "kick" and "leave" have the same
        // payload and function, and differ only in whether the target is the actor. The edit sends
        // an empty clan name, which saving accepts although founding needs five characters.
        object payload = action switch
        {
            "role" => new { uid = targetId, cid, role = role.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            "kick" or "leave" or "accept" or "reject" => new { uid = targetId, cid },
            "edit" => new Dictionary<string, object?>(ClanCalls.ClanFields("", type: 2, desc: "An edited description")) { ["cid"] = cid },
            "message" => new { cid, message = p["L"].Id + "|Train at eight", timeStr = "1" },
            "invite" => new { cid, uid = targetId, message = "ignored", timeStr = "1" },
            _ => throw new ArgumentException(action),
        };
        // The default arm stands for "invite" alone, because the switch above has already thrown
        // for an unknown action.
        var function = action switch
        {
            "role" => "changeUserClanRole", "kick" or "leave" => "leaveUserFromClan", "accept" => "joinUserToClan", "reject" => "rejectClanRequest",
            "edit" => "saveClan", "message" => "submitClanLeaderMessage", _ => "clanInvite",
        };

        Assert.Equal(expected, await p[actor].OutcomeAsync(function, payload));

        var after = await SnapshotAsync(p["L"], cid);
        // Outcomes other than the two success words are refusals, and for those the unchanged
        // snapshot is the whole check.
        if (expected is not ("SUCCESS" or "map"))
        {
            Assert.Equal(before, after);
            return;
        }
        // The leader can be asked in every successful row, because the rows that would remove or
        // demote the leader are all refusals.
        var roles = await p["L"].RolesAsync(cid);
        switch (action)
        {
            case "role":
                Assert.Equal(role, roles[targetId]);
                break;
            case "kick" or "leave":
                Assert.DoesNotContain(targetId, roles.Keys);
                break;
            case "accept":
                Assert.Equal(1, roles[targetId]);
                // Accepting must also use up the request, else it could be answered a second time.
                // The outsider's was the only one, so none may remain.
                Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'RQST';"));
                break;
            case "reject":
                Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'RQST';"));
                break;
            case "invite":
                Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'INVT' AND player_id = $p;", ("$p", targetId)));
                break;
            case "edit":
                Assert.Equal("An edited description", (await p["L"].DataAsync("getClan", new { cid })).GetProperty("clanDesc").GetString());
                break;
            case "message":
                // One letter goes to each of the five members, the sender included. The outsider,
                // whose request is merely pending, gets none.
                Assert.Equal(5, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'LMSG';"));
                break;
        }
        // Whatever was done, the clan has exactly one leader.
        Assert.Single(roles.Values, r => r == 2);
    }

    /// <summary>
    /// Condenses what the actions can change into one text: roles for role changes, kicks, leaves
    /// and accepted requests, the letter count for invitations, rejections and messages, and the
    /// description for edits. Roles are sorted by player id, so the order of the reply cannot make
    /// two equal states differ. Letters are counted, not compared by content.
    /// </summary>
    private async Task<string> SnapshotAsync(ClanCalls.Player asker, string cid)
    {
        var roles = await asker.RolesAsync(cid);
        var clan = await asker.DataAsync("getClan", new { cid });
        var letters = await _b.CountAsync("SELECT COUNT(*) FROM clan_letters;");
        return string.Join(",", roles.OrderBy(r => r.Key).Select(r => $"{r.Key}:{r.Value}")) + $" letters {letters} desc {clan.GetProperty("clanDesc").GetString()}";
    }
}
