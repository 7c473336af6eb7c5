/*
 * Feeds the clan manager prepared inbox replies and checks what they do to the friend list, the
 * ids of applied answers, the saves and the uploads. A test sets the reply for a function by name,
 * calls the manager, and reads the outcome at once, since the fake answers within the call. An
 * answer counts by its message id, kept in midList, so a message that stays in the inbox has its
 * effect only once. The second class checks when clan suggestions are asked for and which replies
 * to them are used. Both build their managers in the constructor and clear the game's statics
 * before and after.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Tests.Social.ClanFormatsTests;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The inbox over answers the test gives: a friend answer applied once by its id, what a load saves
/// and uploads, a reply with one bad entry changing nothing, and the friend request and answers.
/// </summary>
public sealed class InboxTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly ClanFunctions _functions = new();
    private readonly ClanDataManager _clans;
    private readonly UsrDbManager _db;
    private readonly SquadMatchManager _squad;
    /// <summary>
    /// The force flag of each finished inbox load, in order; a load that fails adds nothing.
    /// </summary>
    private readonly List<bool> _refreshes = [];

    public InboxTests()
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<GLUtils>();
        _db = managers.AddComponent<UsrDbManager>();
        _db.usrTable.userNameKey = "me";
        // The bar is there on purpose: it separates the fields of a message body, so the name has
        // to lose it when a request is sent.
        _db.usrTable.userName = "Me|Myself";
        _db.usrTable.level = 7;
        _db.usrTable.flagId = 12;
        GLUtils.cloudFunctions = _functions;
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        _squad = new GameObject("squad").AddComponent<SquadMatchManager>();
        onSearchInboxMessageSuccess += (_, force) => _refreshes.Add(force);
        // Uploads of the friend list succeed by default, so the tests only have to count them.
        _functions.Answers[FriendListFunction] = _ => new Dictionary<string, object?> { ["saved"] = 1L };
        // Lets one frame pass after the components are added and before a test calls them.
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private UsrTable U => _db.usrTable;

    private int Calls(string name) => _functions.Calls.Count(c => c.Name == name);

    /// <summary>
    /// Builds one inbox entry as the server sends it. Without a body the sender describes himself:
    /// uid "f" gives "f|Nf|4|9|", which is uid, name, level and flag. An empty body stays empty,
    /// since only null is replaced.
    /// </summary>
    internal static Dictionary<string, object?> Entry(string mid, string type, string uid, string? body = null, string cid = "", long ms = 1_700_000_000_000) => new()
    {
        ["mid"] = mid,
        ["message"] = body ?? uid + "|N" + uid + "|4|9|",
        ["timeMilisec"] = ms,
        ["type"] = type,
        ["uid"] = uid,
        ["cid"] = cid,
    };

    /// <summary>
    /// Replaces the whole inbox and loads it. Entries of an earlier call are gone unless they are
    /// passed again.
    /// </summary>
    private void Load(params Dictionary<string, object?>[] entries)
    {
        _functions.Answers[InboxFunction] = _ => entries.Cast<object?>().ToList();
        _clans.GetInbox();
    }

    /// <summary>
    /// Adds an entry straight to the record, without any call. State 0 is a request still waiting,
    /// 1 a friendship.
    /// </summary>
    private void Friend(string uid, int state, string mid = "um1") => U.friends.Add(new UsrFriendTable { uid = uid, name = "N" + uid, state = state, mid = mid });

    // friend entry state (null: none), mid applied before, accept → state after (null: gone), mid recorded, changed, result
    public static TheoryData<int?, bool, bool, int?, bool, bool, bool> AnswerTable => new()
    {
        { 0, false, true, 1, true, true, true },
        { 1, false, true, 1, false, false, false },
        { 0, false, false, null, true, true, true },
        { 1, false, false, null, true, true, true },
        { null, false, true, null, true, false, true },
        { null, false, false, null, true, false, true },
        { 0, true, true, 0, true, false, false },
        { 1, true, false, 1, true, false, false },
    };

    /// <summary>
    /// The result is true exactly when the id is newly recorded. An accept for someone who is
    /// already a friend records nothing, while an answer from someone not in the list is recorded
    /// without changing the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerTable))]
    public void AFriendAnswerIsAppliedOnceByItsId(int? state, bool applied, bool accept, int? after, bool recorded, bool changed, bool result)
    {
        if (state is { } s) Friend("f", s);
        if (applied) U.midList.Add("um9");
        Assert.Equal(result, _clans.applyRejectAcceptFriendRequest("um9", "f", accept, out var stateChanged));
        Assert.Equal(changed, stateChanged);
        Assert.Equal(after, _db.GetFriendByUid("f")?.state);
        Assert.Equal(recorded, U.midList.Contains("um9"));
        // The exact count also catches an id that is added a second time.
        Assert.Equal(recorded ? 1 : 0, U.midList.Count);
    }

    [Fact]
    public void AnAcceptedRequestMakesAFriendOnceSavesUploadsAndRefreshes()
    {
        Friend("f", 0);
        // Cleared so that a true value later can only come from this load.
        _db.isSaving = false;
        Load(Entry("um5", "FRA", "f"));
        Assert.Equal(1, _db.GetFriendByUid("f")!.state);
        Assert.Equal(["um5"], U.midList);
        Assert.True(_db.isSaving);
        Assert.Equal(1, Calls(FriendListFunction));
        Assert.Equal("[\"f\"]", _functions.Calls.Single(c => c.Name == FriendListFunction).Payload!["friendListJSON"]);
        // The new friend also becomes known to the squad manager, which a saved record alone would
        // not show.
        Assert.Contains("f", _squad.members.Keys);
        Assert.Equal([true], _refreshes);

        _db.isSaving = false;
        // The same message is still in the inbox. Its id is already in midList, so there is no
        // save, no second upload and no forced refresh.
        Load(Entry("um5", "FRA", "f"));
        Assert.False(_db.isSaving);
        Assert.Equal(1, Calls(FriendListFunction));
        Assert.Equal([true, false], _refreshes);
    }

    [Fact]
    public void AnAnswerComesFromTheStampedSenderNotFromWhatItsBodySays()
    {
        Friend("victim", 1);
        // The uid beside the body names mallory, and the body names victim. Going by the body
        // would let one player end another's friendship.
        Load(Entry("um5", "UF", "mallory", body: "victim|Nvictim|4|9|"));
        Assert.NotNull(_db.GetFriendByUid("victim"));
        Assert.Equal(["um5"], U.midList);
    }

    [Fact]
    public void AChangedListIsSavedEvenWhenALaterAnswerWasAppliedBefore()
    {
        Friend("a", 0);
        Friend("b", 1);
        U.midList.Add("um8");
        // um7 removes a, um8 was applied before, and x is a plain request. The result of the last
        // answer must not hide the change made by the first.
        Load(Entry("um7", "FRR", "a"), Entry("um8", "FRA", "b"), Entry("x", "FR", "c"));
        Assert.Null(_db.GetFriendByUid("a"));
        Assert.Equal(1, Calls(FriendListFunction));
        // Ids that are no longer in the inbox, or too short to be ids, are not kept.
        Assert.Equal(["um8", "um7"], U.midList);
        Assert.Equal([true], _refreshes);
    }

    [Fact]
    public void AnUnfriendFromAStrangerIsRecordedButChangesNoFriendship()
    {
        // An old id whose message has left the inbox; the load has to drop it.
        U.midList.Add("um1");
        Load(Entry("um2", "UF", "stranger"));
        Assert.Equal(["um2"], U.midList);
        // Recording a new answer is enough for an upload, even though no friend was added or
        // removed.
        Assert.Equal(1, Calls(FriendListFunction));
        Assert.Equal([true], _refreshes);
    }

    [Fact]
    public void AnEmptyInboxSavesNothingAndDemandsNoRebuild()
    {
        Load();
        Assert.Equal(0, Calls(FriendListFunction));
        Assert.Equal([false], _refreshes);
        // A request needs no saving, but a new one still forces the refresh so that it can be
        // shown.
        Load(Entry("um1", "FR", "x"));
        Assert.Equal([false, true], _refreshes);
    }

    /// <summary>
    /// Changes a valid entry in place and hands it back, so a case can spoil one field inside an
    /// expression.
    /// </summary>
    private static Dictionary<string, object?> With(Dictionary<string, object?> entry, Action<Dictionary<string, object?>> change)
    {
        change(entry);
        return entry;
    }

    /// <summary>
    /// In the cases that are lists, a valid accept from f comes first. Applying entries while
    /// reading them would make f a friend before the bad one is met.
    /// </summary>
    public static TheoryData<string, object?> Broken => new()
    {
        { "a map for a list", new Dictionary<string, object?>() },
        { "a time as text", new List<object?> { Entry("um1", "FRA", "f"), With(Entry("um2", "FRA", "g"), e => e["timeMilisec"] = "1") } },
        { "no cid", new List<object?> { Entry("um1", "FRA", "f"), With(Entry("um2", "LMSG", "g"), e => e.Remove("cid")) } },
        { "an answer without a body", new List<object?> { Entry("um1", "FRA", "f"), Entry("um2", "FRR", "g", body: "") } },
        { "an entry that is no map", new List<object?> { Entry("um1", "FRA", "f"), "um2" } },
        { "no type", new List<object?> { Entry("um1", "FRA", "f"), Entry("um2", "", "g") } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AReplyWithABadEntryChangesNothingAtAll(string why, object? reply)
    {
        Friend("f", 0);
        _db.isSaving = false;
        _functions.Answers[InboxFunction] = _ => reply;
        _clans.GetInbox();
        // f still waits: the whole reply must be read without error before anything is applied.
        Assert.True(_db.GetFriendByUid("f")!.state == 0, why);
        Assert.Empty(U.midList);
        Assert.False(_db.isSaving);
        Assert.Equal(0, Calls(FriendListFunction));
        // The success event is not raised either, so listeners do not take the bad reply for an
        // empty inbox.
        Assert.Empty(_refreshes);
    }

    [Fact]
    public void AFriendRequestKeepsTheEntryWithItsIdAndAsksForTheNotice()
    {
        // The reply to a sent message is its id, which the new entry keeps.
        _functions.Answers[UserMessageFunction] = _ => "um42";
        _functions.Answers[PushFunction] = _ => new Dictionary<string, object?> { ["sent"] = true };
        var events = new List<string>();
        onAddFriendOperationSuccess += () => events.Add("ok");
        // A player without clan or friends has no chat link yet.
        ChatManager.makeClient = _ => null;
        var chat = new GameObject("chat").AddComponent<ChatManager>();
        _clans.AddAsFriend(new UsrFriendTable { uid = "f", name = "Nf", level = 3, flagId = 2 }, "Nf");
        // The link comes up with the request, so the asked player sees the requester online when answering.
        Assert.True(chat.isActivated);
        var sent = _functions.Calls.Single(c => c.Name == UserMessageFunction).Payload!;
        // The body holds the player's key, name, level and flag. "Me|Myself" is sent as
        // "MeMyself", since its bar would shift the fields after it.
        Assert.Equal(("f", "FR", "me|MeMyself|7|12|"), ((string)sent["uid"]!, (string)sent["type"]!, (string)sent["message"]!));
        // The entry is stored with the server's id and state 0, waiting for the other player's
        // answer.
        Assert.Equal(("um42", 0), (_db.GetFriendByUid("f")!.mid, _db.GetFriendByUid("f")!.state));
        Assert.Equal("f", _functions.Calls.Single(c => c.Name == PushFunction).Payload!["uid"]);
        Assert.Equal(["ok"], events);
        // The friend list is published only after answers, not after a request.
        Assert.Equal(0, Calls(FriendListFunction));
    }

    [Fact]
    public void ARefusedOrFullFriendRequestStoresNothing()
    {
        var failed = 0;
        onAddFriendOperationFailed += () => failed++;
        // No reply is set for this call, so the message fails and no entry may be left behind.
        _clans.AddAsFriend(new UsrFriendTable { uid = "f" }, "");
        Assert.Empty(U.friends);
        // Fills the list to its limit, so a further request has to fail although the server would
        // now accept it.
        for (var i = 0; i < MaxFriends; i++) Friend("p" + i, 1);
        _functions.Answers[UserMessageFunction] = _ => "um1";
        _clans.AddAsFriend(new UsrFriendTable { uid = "f" }, "");
        Assert.Equal(MaxFriends, U.friends.Count);
        Assert.Equal(2, failed);
        // Two failures but one message: with a full list the request is turned down before it is
        // sent.
        Assert.Equal(1, Calls(UserMessageFunction));
    }

    [Fact]
    public void AcceptingARequestFromSomeoneAlreadyAskedKeepsThatEntryAndDeletesTheRequest()
    {
        // The player has already asked f, and now a request from f is accepted as well.
        Friend("f", 0, mid: "um3");
        _functions.Answers[UserMessageFunction] = _ => "um10";
        _functions.Answers[DeleteMessageFunction] = _ => "SUCCESS";
        var request = readInboxMessage(Entry("um9", "FR", "f"));
        bool? done = null;
        _clans.answerFriendRequest(request, true, ok => done = ok);
        Assert.True(done);
        // Taking um10 or adding a second entry would lose the id of the first request, so the
        // entry stays as it was.
        Assert.Equal(("um3", 0), (_db.GetFriendByUid("f")!.mid, _db.GetFriendByUid("f")!.state));
        Assert.Equal("FRA", _functions.Calls.Single(c => c.Name == UserMessageFunction).Payload!["type"]);
        // The request is deleted by its own id, um9, not by the id of the answer just sent.
        Assert.Equal("um9", _functions.Calls.Single(c => c.Name == DeleteMessageFunction).Payload!["mid"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnsweredRequestChangesTheListOnlyWhenAcceptedAndARefusalChangesNothing(bool accept)
    {
        var request = readInboxMessage(Entry("um9", "FR", "f"));
        bool? done = null;
        _clans.answerFriendRequest(request, accept, ok => done = ok);
        // Without a reply to the message the answer fails, and the request stays in the inbox so
        // that it can be answered again.
        Assert.False(done);
        Assert.Empty(U.friends);
        Assert.Equal(0, Calls(DeleteMessageFunction));

        _functions.Answers[UserMessageFunction] = _ => "um10";
        _functions.Answers[DeleteMessageFunction] = _ => "SUCCESS";
        // The same request is answered a second time, so the counts below cover both attempts.
        _clans.answerFriendRequest(request, accept, ok => done = ok);
        Assert.True(done);
        Assert.Equal(accept ? 1 : null, _db.GetFriendByUid("f")?.state);
        // Name, level and flag come from the request's body, "f|Nf|4|9|". After a refusal there is
        // no entry and both sides are the default tuple.
        Assert.Equal(accept ? ("Nf", 4, 9) : default, _db.GetFriendByUid("f") is { } f ? (f.name, f.level, f.flagId) : default);
        // Only an accept changes the list, so only an accept uploads it.
        Assert.Equal(accept ? 1 : 0, Calls(FriendListFunction));
        // The request is removed after either answer, or it would be shown again.
        Assert.Equal(1, Calls(DeleteMessageFunction));
        // A notice goes out for an accept only. It has no reply here, and the answer still counts
        // as done.
        Assert.Equal(accept ? 1 : 0, Calls(PushFunction));
    }
}

/// <summary>The clan suggestions: who is offered them and when, and which replies are read.</summary>
public sealed class InboxSuggestionTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly ClanFunctions _functions = new();
    private readonly ClanDataManager _clans;
    private readonly UsrDbManager _db;
    /// <summary>
    /// The addresses asked for, kept so that a test can check both their number and their text.
    /// </summary>
    private readonly List<string> _fetched = [];

    public InboxSuggestionTests()
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<GLUtils>();
        _db = managers.AddComponent<UsrDbManager>();
        _db.usrTable.userNameKey = "me";
        GLUtils.cloudFunctions = _functions;
        // Records the address and returns null, so no real request leaves the test. It is set
        // before the manager exists.
        fetchSuggestions = url =>
        {
            _fetched.Add(url);
            return null;
        };
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// A clan of the given size with members m0, m1 and so on; their roles are left at the default.
    /// </summary>
    private static Clan ClanOf(int members) => new() { clanId = "c1", members = [.. Enumerable.Range(0, members).Select(i => new ClanMember { uid = "m" + i })] };

    // members, own role, now against the ask date → offered
    public static TheoryData<int, CLAN_ROLE, long, bool> Due => new()
    {
        { 10, CLAN_ROLE.LEADER, 0, true },
        { 1, CLAN_ROLE.LEADER, 5, true },
        { 11, CLAN_ROLE.LEADER, 0, false },
        { 5, CLAN_ROLE.CO_LEADER, 0, false },
        { 5, CLAN_ROLE.MEMBER, 0, false },
        { 5, CLAN_ROLE.LEADER, -1, false },
    };

    /// <summary>
    /// Three conditions must hold together: at most 10 members, the role of leader, and a time not
    /// before the ask date. The date itself is enough; one tick earlier is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Due))]
    public void OnlyTheLeaderOfASmallClanIsOfferedAndNotBeforeTheAskDate(int members, CLAN_ROLE role, long nowMinusAsk, bool due)
    {
        Assert.Equal(due, suggestionsDue(ClanOf(members), new ClanMember { role = role }, 1000 + nowMinusAsk, 1000));
        // Without a clan nothing is offered, even to a leader whose ask date has long passed.
        Assert.False(suggestionsDue(null, new ClanMember { role = CLAN_ROLE.LEADER }, 1000, 0));
    }

    [Fact]
    public void AFirstClanLoadOfALeaderAsksWithTheIdsEscaped()
    {
        // Both ids hold characters with a meaning in an address. Unescaped, "&x=1" would become a
        // parameter of its own and "#1" would cut the address off.
        _db.usrTable.userNameKey = "me&x=1";
        _functions.Answers[GetUserClanFunction] = _ => ClanMap("c#1", Member("me&x=1", CLAN_ROLE.LEADER));
        _clans.getUserClan();
        _clans.getUserClan();
        // The clan is loaded twice, but only the first load asks for suggestions.
        var url = Assert.Single(_fetched);
        Assert.EndsWith("/cs.jsp?uid=me%26x%3D1&cid=c%231", url);
    }

    /// <summary>
    /// The first reply is exactly 10 characters long and is ignored; the second has 11 and is read.
    /// The blank array and the object with a number under "uids" hold no list of ids.
    /// </summary>
    [Theory]
    [InlineData("[\"abcdef\"]", false)]
    [InlineData("[\"abcdefg\"]", true)]
    [InlineData("[       ]  ", false)]
    [InlineData("{\"uids\": 12345}", false)]
    public void AReplyOfTenCharactersOrFewerOrWithNoUidsChangesNothing(string reply, bool offered)
    {
        _clans.myClan = ClanOf(2);
        _clans.applySuggestions(reply);
        Assert.Equal(offered ? 1 : 0, _clans.SuggestionUIDList.Count);
        // Suggestions that were taken move the ask date more than four days ahead, so the leader
        // is not asked again at once. An ignored reply leaves the date alone.
        Assert.Equal(offered, _db.usrTable.csAskDate > NistDate.DeviceNow.AddDays(4).Ticks);
    }
}
