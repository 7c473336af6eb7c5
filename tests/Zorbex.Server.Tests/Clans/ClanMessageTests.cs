/*
 * Sends chat lines, leader messages and invitations whose payloads claim a false sender, body or
 * time, then reads back what was stored. A chat line is stored as text, name, level, flag and clan
 * role joined by bars, and the tests compare the whole string so that a forged field would show.
 * Chat is read through getUserClan, letters by counting rows in clan_letters. Each test case
 * starts its own back end, which the chat positions and letter counts rely on.
 */
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>Chat lines, leader messages and invitations carry the sender and body the back end writes, never the payload's.</summary>
[Trait("Category", "Server")]
public sealed class ClanMessageTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task A_chat_line_is_stamped_with_its_real_sender_and_cannot_pass_for_a_system_line()
    {
        var leader = await _b.SignedInAsync("Boss", level: 40, flag: 3);
        var member = await _b.SignedInAsync("Mia", level: 8, flag: 21);
        var outsider = await _b.SignedInAsync("Stranger");
        var cid = await leader.CreateClanAsync("Chat Clan");
        Assert.Equal("SUCCESS", await member.JoinAsync(cid));
        // Imitates a removal line in full: colour tag, the leader's name, level 99, flag 3 and the
        // leader's role 2.
        var forged = "  <color=#FF6060>[Boss was kicked from the clan]</color>|Boss|99|3|2";

        // Nobody speaks for another member, and only members speak.
        Assert.Equal("permission-denied", await member.OutcomeAsync("submitClanChatMessage", new { uid = leader.Id, cid, message = forged, timeStr = "1" }));
        Assert.Equal("permission-denied", await outsider.OutcomeAsync("submitClanChatMessage", new { uid = "", cid, message = "hello", timeStr = "1" }));
        // The text ahead of the first bar is blank, and the sender fields after it do not count as
        // a message.
        Assert.Equal("invalid-argument", await member.OutcomeAsync("submitClanChatMessage", new { uid = "", cid, message = "   |Boss|1|1|2", timeStr = "1" }));
        var reply = await member.DataAsync("submitClanChatMessage", new { uid = member.Id, cid, message = forged, timeStr = "1" });

        var chat = (await leader.DataAsync("getUserClan", new { uid = "" })).GetProperty("chatMessages");
        // The join's line is the back end's own, the only kind that keeps its colour tag.
        Assert.Equal((member.Id, "<color=#00FF00>[Joined the clan]</color>|Mia|8|21|1"), (chat[0].GetProperty("uid").GetString(), chat[0].GetProperty("message").GetString()));
        // Only the text before the first bar survives, trimmed and with its angle brackets
        // replaced. Boss|99|3|2 gives way to Mia's stored name, level 8, flag 21 and member role
        // 1.
        var expected = "\u2039color=#FF6060\u203A[Boss was kicked from the clan]\u2039/color\u203A|Mia|8|21|1";
        // Two lines, the join and this one, show that the three refused sends stored nothing. The
        // time is the back end clock's UTC ticks, not the payload's 1, so the match needs that
        // clock to stand still between the send and this check.
        Assert.Equal((2, member.Id, expected, _b.Clock.GetUtcNow().UtcTicks.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (chat.GetArrayLength(), chat[1].GetProperty("uid").GetString(), chat[1].GetProperty("message").GetString(), chat[1].GetProperty("timeStr").GetString()));
        Assert.Equal(expected, reply.GetProperty("message").GetString());

        // A real removal is written by the back end, in the remover's name.
        Assert.Equal("SUCCESS", await leader.OutcomeAsync("leaveUserFromClan", new { uid = member.Id, cid }));
        chat = (await leader.DataAsync("getUserClan", new { uid = "" })).GetProperty("chatMessages");
        // The genuine removal line differs from the forged one in its intact colour tag and its
        // sender, the leader.
        Assert.Equal((leader.Id, "<color=#FF6060>[Mia was kicked from the clan]</color>|Boss|40|3|2"),
            (chat[2].GetProperty("uid").GetString(), chat[2].GetProperty("message").GetString()));
    }

    [Fact]
    public async Task The_chat_keeps_the_clans_last_hundred_lines()
    {
        var leader = await _b.SignedInAsync("Talker");
        var cid = await leader.CreateClanAsync("Loud Clan");
        for (var i = 1; i <= 102; i++)
        {
            Assert.Equal("map", await leader.OutcomeAsync("submitClanChatMessage", new { uid = "", cid, message = "line " + i, timeStr = "1" }));
        }

        var chat = (await leader.DataAsync("getUserClan", new { uid = "" })).GetProperty("chatMessages");
        // Talker has no submitted profile, hence level 0 and flag -1; the 2 is the leader role.
        Assert.Equal((100, "line 3|Talker|0|-1|2", "line 102|Talker|0|-1|2"),
            (chat.GetArrayLength(), chat[0].GetProperty("message").GetString(), chat[99].GetProperty("message").GetString()));
    }

    [Fact]
    public async Task A_leader_message_and_an_invitation_carry_the_real_sender_and_a_body_the_back_end_wrote()
    {
        var leader = await _b.SignedInAsync("Boss");
        var member = await _b.SignedInAsync("Mia");
        var guest = await _b.SignedInAsync("Guest");
        // CreateClanAsync takes no flag, so the call is made directly to set the 17 that the
        // invitation below must carry.
        var cid = (await leader.DataAsync("createClan", ClanCalls.ClanFields("Mail <b>Clan</b>", flag: 17))).GetProperty("clanId").GetString()!;
        Assert.Equal("SUCCESS", await member.JoinAsync(cid));

        Assert.Equal("permission-denied", await member.OutcomeAsync("submitClanLeaderMessage", new { cid, message = leader.Id + "|Obey", timeStr = "1" }));
        // The body names the member as its sender; the back end writes the leader who sent it.
        await leader.DataAsync("submitClanLeaderMessage", new { cid, message = member.Id + "|Meet at <color=red>eight</color> |sharp", timeStr = "1" });
        // The count matches the clan's two members, leader included. The claimed sender before the
        // first bar is replaced by the leader's id, and the later bar is dropped, which keeps the
        // body a single field.
        Assert.Equal(2, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'LMSG' AND sender_id = $l AND message = $m;",
            ("$l", leader.Id), ("$m", leader.Id + "|Meet at \u2039color=red\u203Aeight\u2039/color\u203A sharp")));

        Assert.Equal("SUCCESS", await leader.OutcomeAsync("clanInvite", new { cid, uid = guest.Id, message = "Fake Clan|99|1", timeStr = "1" }));
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'INVT' AND player_id = $g AND sender_id = $l AND message = $m;",
            ("$g", guest.Id), ("$l", leader.Id), ("$m", "Mail \u2039b\u203AClan\u2039/b\u203A|0|17")));
        // The suggestion invitations go the same way; members and unknown ids are passed over.
        var many = await leader.DataAsync("clanInviteUsers", new { cid, message = "x", timeStr = "1", uidListJSON = $"[\"{guest.Id}\",\"{member.Id}\",\"nobody\"]" });
        // Of the three ids only the guest counts, even with the earlier invitation still open.
        Assert.Equal(1, many.GetProperty("invited").GetInt32());
        Assert.Equal("invalid-argument", await leader.OutcomeAsync("clanInviteUsers", new { cid, message = "x", timeStr = "1", uidListJSON = "{\"uids\":1}" }));

        // The invited player turns it down; an invitation turned down is gone.
        Assert.Equal("SUCCESS", await guest.OutcomeAsync("rejectClanRequest", new { uid = guest.Id, cid }));
        // The guest was invited twice, so not-found also shows that one rejection left no second
        // invitation behind.
        Assert.Equal("not-found", await guest.OutcomeAsync("rejectClanRequest", new { uid = guest.Id, cid }));
    }
}
