/*
 * Covers the player inbox: friend requests and their answers, clan letters, deletion rights, the
 * friend list's limit and the push notices that go with messages. Players act through the calls a
 * game makes, and SendAsync gives back either the new message's id, which starts with "um", or the
 * refusal's error code, so one text tells success from failure. Its message body is always forged,
 * which lets the tests show that the back end writes its own. Steps within a test build on each
 * other, since a request must be pending before it can be answered, deleted or announced.
 */
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class InboxTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task A_friend_request_and_its_answer_carry_the_true_sender_and_the_answered_request_leaves_the_inbox()
    {
        // The bar in the name is deliberate: message bodies separate their fields with bars, so a
        // name that kept it would shift the level and flag behind it.
        var ann = await _b.SignedInAsync("Ann|x", level: 12, flag: 5);
        var bob = await _b.SignedInAsync("Bob", level: 3);

        var mid = await ann.SendAsync("FR", bob.Id);
        Assert.StartsWith("um", mid);
        // A repeated request renews the pending one.
        Assert.Equal(mid, await ann.SendAsync("FR", bob.Id));
        // Two sends left one row, and it carries the sender's id in uid and an empty cid, as no
        // clan is involved.
        var request = Assert.Single(await bob.InboxAsync());
        Assert.Equal(("FR", mid, ann.Id, ""), (request.GetProperty("type").GetString(), request.GetProperty("mid").GetString(),
            request.GetProperty("uid").GetString(), request.GetProperty("cid").GetString()));
        // The body is the back end's, not the forged one the game sent: the name is made plain.
        Assert.Equal($"{ann.Id}|Annx|12|5|", request.GetProperty("message").GetString());
        Assert.True(request.GetProperty("timeMilisec").GetInt64() > 0);

        // Accepting uses up the request: Bob's inbox empties at once, and Ann receives an FRA row
        // whose body describes Bob.
        var answer = await bob.SendAsync("FRA", ann.Id);
        Assert.Empty(await bob.InboxAsync());
        var accepted = Assert.Single(await ann.InboxAsync());
        Assert.Equal(("FRA", answer, $"{bob.Id}|Bob|3|12|"), (accepted.GetProperty("type").GetString(), accepted.GetProperty("mid").GetString(),
            accepted.GetProperty("message").GetString()));

        // Now friends: another request is refused, and either may end it once.
        Assert.Equal("permission-denied", await bob.SendAsync("FR", ann.Id));
        // One UF ends the friendship, so the second finds no friend to remove and is refused.
        Assert.StartsWith("um", await ann.SendAsync("UF", bob.Id));
        Assert.Equal("permission-denied", await ann.SendAsync("UF", bob.Id));
    }

    [Fact]
    public async Task Forged_friend_answers_and_messages_the_game_never_sends_are_refused()
    {
        var ann = await _b.SignedInAsync("Ann");
        var bob = await _b.SignedInAsync("Bob");
        var eve = await _b.SignedInAsync("Eve");
        // The one pending request in this test, from Ann to Bob. Every refusal below is measured
        // against it.
        await ann.SendAsync("FR", bob.Id);

        // Eve was asked by nobody; Ann cannot answer her own request; a request to Bob is not one to Eve.
        Assert.Equal("permission-denied", await eve.SendAsync("FRA", ann.Id));
        Assert.Equal("permission-denied", await ann.SendAsync("FRA", bob.Id));
        Assert.Equal("permission-denied", await eve.SendAsync("FRR", bob.Id));
        Assert.Equal("permission-denied", await eve.SendAsync("UF", ann.Id));
        // Kinds the back end writes itself, such as SMSG and INVT, cannot be sent by a player. The
        // match is exact, so "fr" in lower case is refused too, as is an empty kind.
        foreach (var kind in new[] { "SMSG", "LMSG", "INVT", "RQST", "fr", "" })
        {
            Assert.Equal("invalid-argument", await eve.SendAsync(kind, ann.Id));
        }
        // Eve is signed in and the kind is valid, so what is refused here is the recipient:
        // herself first, then an id that belongs to no player.
        Assert.Equal("invalid-argument", await eve.SendAsync("FR", eve.Id));
        Assert.Equal("not-found", await eve.SendAsync("FR", "nobody"));
        // None of the refused calls left a row: Ann has nothing, and Bob still has just her
        // request.
        Assert.Empty(await ann.InboxAsync());
        Assert.Single(await bob.InboxAsync());

        // The rejection is an answer once; a second one has nothing left to answer.
        Assert.StartsWith("um", await bob.SendAsync("FRR", ann.Id));
        // The FRR above consumed the request, so Bob cannot change his mind and accept afterwards;
        // Ann would need to ask again.
        Assert.Equal("permission-denied", await bob.SendAsync("FRA", ann.Id));
        Assert.Equal("FRR", Assert.Single(await ann.InboxAsync()).GetProperty("type").GetString());
    }

    [Fact]
    public async Task Another_players_inbox_is_neither_read_nor_deleted_from()
    {
        var ann = await _b.SignedInAsync("Ann");
        var bob = await _b.SignedInAsync("Bob");
        var eve = await _b.SignedInAsync("Eve");
        var mid = await ann.SendAsync("FR", bob.Id);

        Assert.Equal("permission-denied", await eve.OutcomeAsync("getUserClanInbox", new { uid = bob.Id }));
        // Eve knows the mid and names the right inbox, yet is neither sender nor recipient. With
        // an empty uid, on the next line, the inbox meant is her own, and that does not help
        // either.
        Assert.Equal("permission-denied", await eve.OutcomeAsync("deleteUserMessage", new { mid, uid = bob.Id }));
        Assert.Equal("permission-denied", await eve.OutcomeAsync("deleteUserMessage", new { mid, uid = "" }));
        // Naming another inbox does not widen the caller's rights, even for the recipient.
        Assert.Equal("permission-denied", await bob.OutcomeAsync("deleteUserMessage", new { mid, uid = eve.Id }));
        // A well-formed id without a message and a text that is no id at all get the same answer.
        Assert.Equal("not-found", await eve.OutcomeAsync("deleteUserMessage", new { mid = "um999999", uid = "" }));
        Assert.Equal("not-found", await eve.OutcomeAsync("deleteUserMessage", new { mid = "x", uid = "" }));
        Assert.Single(await bob.InboxAsync());

        // The sender may take back what they sent; the owner may delete what is in their inbox.
        Assert.Equal("SUCCESS", await ann.OutcomeAsync("deleteUserMessage", new { mid, uid = bob.Id }));
        Assert.Empty(await bob.InboxAsync());
        // A request taken back does not block a new one between the same two players, and its
        // fresh mid is what Bob deletes next.
        var again = await ann.SendAsync("FR", bob.Id);
        Assert.Equal("SUCCESS", await bob.OutcomeAsync("deleteUserMessage", new { mid = again, uid = bob.Id }));
        Assert.Empty(await bob.InboxAsync());
    }

    [Fact]
    public async Task Clan_letters_show_to_whom_they_concern()
    {
        var leader = await _b.SignedInAsync("Leader", level: 10);
        var member = await _b.SignedInAsync("Member", level: 10);
        var asker = await _b.SignedInAsync("Asker", level: 10);
        var invited = await _b.SignedInAsync("Invited", level: 10);
        var clan = await leader.CreateClanAsync("Iron Wolves", type: 2);
        // The invitation comes first because the join that follows relies on it. Once Member has
        // joined, it no longer shows in their inbox, as the check on Member's rows proves.
        await leader.DataAsync("clanInvite", new { cid = clan, uid = member.Id, message = "", timeStr = "0" });
        Assert.Equal("SUCCESS", await member.JoinAsync(clan));
        await leader.DataAsync("clanInvite", new { cid = clan, uid = invited.Id, message = "", timeStr = "0" });
        await asker.DataAsync("clanRequest", new { cid = clan, uid = "", message = "", timeStr = "0" });
        await leader.DataAsync("submitClanLeaderMessage", new { cid = clan, message = "x|Train at nine", timeStr = "0" });

        // Reduces a row to type, uid and cid, so that whole inboxes compare as short texts.
        static string Row(System.Text.Json.JsonElement e) => e.GetProperty("type").GetString() + ":" + e.GetProperty("uid").GetString() + ":" + e.GetProperty("cid").GetString();
        // Sorting the texts puts LMSG before RQST, so the check does not depend on the order in
        // which the inbox lists them. The uid is the author's for a leader message and the asker's
        // for a join request.
        Assert.Equal(["LMSG:" + leader.Id + ":" + clan, "RQST:" + asker.Id + ":" + clan], (await leader.InboxAsync()).Select(Row).Order().ToArray());
        // A plain member sees the leader message but not the clan's join requests.
        Assert.Equal(["LMSG:" + leader.Id + ":" + clan], (await member.InboxAsync()).Select(Row).ToArray());
        var invitation = Assert.Single(await invited.InboxAsync());
        // Unlike the other two kinds, the uid of an invitation is the player it is addressed to,
        // not the one who sent it.
        Assert.Equal("INVT:" + invited.Id + ":" + clan, Row(invitation));
        Assert.Equal("Iron Wolves|0|5", invitation.GetProperty("message").GetString());
        Assert.All(await leader.InboxAsync(), e => Assert.True(e.GetProperty("mid").GetString()!.Length >= 3));

        // The invited player deleting the invitation turns it down; the leader cannot delete it from their inbox.
        var mid = invitation.GetProperty("mid").GetString();
        // Belonging to the clan gives Member no right over an invitation addressed to someone
        // else.
        Assert.Equal("permission-denied", await member.OutcomeAsync("deleteUserMessage", new { mid, uid = invited.Id }));
        Assert.Equal("SUCCESS", await invited.OutcomeAsync("deleteUserMessage", new { mid, uid = "" }));
        Assert.Empty(await invited.InboxAsync());
    }

    [Fact]
    public async Task A_friend_list_holds_at_most_a_hundred_and_a_full_list_takes_no_new_friend()
    {
        var ann = await _b.SignedInAsync("Ann");
        var bob = await _b.SignedInAsync("Bob");
        // None of these ids belongs to a player. With "one-more" appended the list has 101 entries
        // and is refused, while the bare hundred passes below and saves 0: the limit counts the
        // ids sent, before unknown ones are dropped.
        var hundred = Enumerable.Range(0, 100).Select(i => "ghost" + i).ToList();
        Assert.Equal("invalid-argument", await ann.OutcomeAsync("saveUserFriendList",
            new { uid = "", friendListJSON = System.Text.Json.JsonSerializer.Serialize(hundred.Append("one-more")) }));
        // The JSON parses, but its elements are numbers and ids must be strings.
        Assert.Equal("invalid-argument", await ann.OutcomeAsync("saveUserFriendList", new { uid = "", friendListJSON = "[1,2]" }));
        Assert.Equal("permission-denied", await ann.OutcomeAsync("saveUserFriendList", new { uid = bob.Id, friendListJSON = "[]" }));

        // Unknown ids are left out; a hundred real friends fill the list.
        var saved = await ann.DataAsync("saveUserFriendList", new { uid = "", friendListJSON = System.Text.Json.JsonSerializer.Serialize(hundred) });
        Assert.Equal(0, saved.GetProperty("saved").GetInt32());
        for (var i = 0; i < 100; i++)
        {
            // Rows written straight into the table spare a hundred sign-ins. One value fills id,
            // device id and token hash, so each row differs from the others in all three.
            await _b.ExecuteAsync("INSERT INTO players (id, device_id, token_hash, created_at) VALUES ($p, $p, $p, 0);", ("$p", "friend" + i));
        }
        var friends = System.Text.Json.JsonSerializer.Serialize(Enumerable.Range(0, 100).Select(i => "friend" + i));
        Assert.Equal(100, (await ann.DataAsync("saveUserFriendList", new { uid = "", friendListJSON = friends })).GetProperty("saved").GetInt32());
        // With a hundred friends Ann cannot even ask for another, since an acceptance would have
        // no room.
        Assert.Equal("permission-denied", await ann.SendAsync("FR", bob.Id));
        // Must come before the rows inserted below, which would hold it back. The final FRR
        // depends on this request still being pending.
        await bob.SendAsync("FR", ann.Id);
        // A hundred requests waiting for answers hold back the next one.
        for (var i = 0; i < 100; i++)
        {
            // Written as Bob's unanswered requests to a hundred different players, so his next
            // one, to Carl, goes over the limit.
            await _b.ExecuteAsync("INSERT INTO user_messages (player_id, sender_id, kind, message, created_at) VALUES ($p, $s, 'FR', '', 0);", ("$p", "friend" + i), ("$s", bob.Id));
        }
        var carl = await _b.SignedInAsync("Carl");
        Assert.Equal("permission-denied", await bob.SendAsync("FR", carl.Id));
        // Accepting would add a friend to Ann's full list and is refused, but the request survives
        // the refusal. Rejecting adds nobody, so the next line succeeds on the same request.
        Assert.Equal("permission-denied", await ann.SendAsync("FRA", bob.Id));
        Assert.StartsWith("um", await ann.SendAsync("FRR", bob.Id));
    }

    [Fact]
    public async Task Notices_go_only_with_a_real_request_once_and_say_only_the_back_ends_words()
    {
        var ann = await _b.SignedInAsync("Ann");
        var bob = await _b.SignedInAsync("Bob");
        var notice = new { uid = bob.Id, title = "FREE GOLD", message = "visit http://evil" };
        // No message or friendship links the two yet, so there is nothing to announce.
        Assert.Equal("permission-denied", await ann.OutcomeAsync("sendPushNotifToUser", notice));

        await ann.SendAsync("FR", bob.Id);
        Assert.True((await ann.DataAsync("sendPushNotifToUser", notice)).GetProperty("sent").GetBoolean());
        // A repeat is no error: the call succeeds and reports sent as false, and Bob's single push
        // confirms it.
        Assert.False((await ann.DataAsync("sendPushNotifToUser", notice)).GetProperty("sent").GetBoolean());
        var push = Assert.Single(await bob.PushesAsync());
        // Comparing the whole dictionary rules out any further entry, so neither the title nor the
        // text Ann supplied reached Bob.
        Assert.Equal(new Dictionary<string, string> { ["notice"] = "friendRequest", ["from"] = "Ann" }, push);

        // Bob's answer may be announced once; then, as friends, a match invitation every ten minutes.
        await bob.SendAsync("FRA", ann.Id);
        var back = new { uid = ann.Id, title = "t", message = "m" };
        // The same call is made four times, and the back end picks the notice from what is open
        // between the two: first the unannounced FRA, then, as that is spent, a match invitation.
        // The third falls within ten minutes of that invitation and is not sent; the fourth
        // follows once the clock has moved.
        Assert.True((await bob.DataAsync("sendPushNotifToUser", back)).GetProperty("sent").GetBoolean());
        Assert.True((await bob.DataAsync("sendPushNotifToUser", back)).GetProperty("sent").GetBoolean());
        Assert.False((await bob.DataAsync("sendPushNotifToUser", back)).GetProperty("sent").GetBoolean());
        _b.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True((await bob.DataAsync("sendPushNotifToUser", back)).GetProperty("sent").GetBoolean());
        Assert.Equal(["friendAccepted", "matchInvite", "matchInvite"], (await ann.PushesAsync()).Select(p => p["notice"]).ToArray());
        var eve = await _b.SignedInAsync("Eve");
        // Eve is no friend of Ann's and has sent her nothing, so she is refused outright instead
        // of getting sent as false.
        Assert.Equal("permission-denied", await eve.OutcomeAsync("sendPushNotifToUser", back));
    }

    [Fact]
    public async Task One_player_sends_at_most_twenty_notices_an_hour()
    {
        var ann = await _b.SignedInAsync("Ann");
        for (var i = 0; i < 21; i++)
        {
            var other = await _b.SignedInAsync("P" + i);
            await ann.SendAsync("FR", other.Id);
            // Each notice goes to a new player with a fresh request, so the rule of one notice per
            // request cannot interfere. Calls 0 to 19 succeed, which shows here as "map", and the
            // 21st, with i at 20, hits the hourly limit. The test does not move the clock.
            Assert.Equal(i < 20 ? "map" : "rate-limited", await ann.OutcomeAsync("sendPushNotifToUser", new { uid = other.Id, title = "", message = "" }));
        }
    }
}
