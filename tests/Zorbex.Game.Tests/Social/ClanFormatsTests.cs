/*
 * Checks the text bodies, JSON lists and inbox codes of ClanDataManager by writing and reading
 * them back, and its reply readers by feeding them hand-made maps. Member and ClanMap build those
 * maps with whole numbers boxed as long and lists as List<object?>; the tests of the clan manager
 * and the clan screen use them for their replies too. A test changes single entries of a fresh map
 * to reach one edge of a reader. The constructor resets static state and fixes the time zone, on
 * which the time test depends.
 */
using System.Text.Json;
using Zorbex.Game.Core;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan bodies and replies: every body written and read back with bars, quotes and colour tags in
/// the names, the JSON lists, the inbox codes, and the reply readers' narrowing, flags, times and
/// refusals of what cannot be read.
/// </summary>
public sealed class ClanFormatsTests : IDisposable
{
    public ClanFormatsTests()
    {
        GameStatics.Reset();
        // A fixed offset of two hours keeps the expected local times independent of the machine
        // that runs the tests.
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(2);
    }

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The bar separates the fields of a body, so one inside a name would shift all later fields
    /// and has to go. Angle brackets are swapped for look-alike characters, so the name can no
    /// longer act as a markup tag; square brackets and quotes are kept.
    /// </summary>
    public static TheoryData<string, string, string> Names => new()
    {
        // written name, what a reader gets back
        { "Ann", "Ann", "plain" },
        { "a|b", "ab", "a bar is removed" },
        { "Ann \"The\" Bold", "Ann \"The\" Bold", "quotes stay" },
        { "<color=#FF6060>[left]</color>", "\u2039color=#FF6060\u203A[left]\u2039/color\u203A", "a colour tag is disarmed" },
        { "||", "", "only bars" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryBodyReadsBackWhatWasWrittenWithTheNameMadePlain(string name, string back, string why)
    {
        var user = userMessageBody("K1", name, 12, 5);
        // The body ends with a bar, so splitting it gives five fields with the last one empty.
        Assert.True(fields(user).Length == 5 && fields(user)[4] == "", why);
        Assert.Equal(("K1", back, 12, 5), readUserMessageBody(user));

        Assert.Equal((back, 31, -1), readNameLevelFlag(joinRequestBody(name, 31, -1)));
        Assert.Equal((back, 7, 999), readNameLevelFlag(clanInviteBody(name, 7, 999)));

        var line = chatLine("  " + name + " hi ", name, 40, -1, CLAN_ROLE.CO_LEADER);
        // The text is cleaned like the name and then trimmed. For the name "||" only " hi" is
        // left, which becomes "hi". The closing 3 is the number of CO_LEADER.
        Assert.Equal(new ChatLine((back + " hi").Trim(), back, 40, -1, 3), readChatLine(line));

        Assert.Equal(("K1", (back + " says hi").Trim()), readLeaderMessageBody(leaderMessageBody("K1", " " + name + " says hi "), "LEADER"));
    }

    [Fact]
    public void BodiesKeepTheirShapes()
    {
        Assert.Equal("K1|Ann|12|5|", userMessageBody("K1", "Ann", 12, 5));
        Assert.Equal("hithere|ab|3|-1|1", chatLine(" hi|there ", "a|b", 3, -1, CLAN_ROLE.MEMBER));
        // A leader message of one field is the leader's; the text after the first bar is kept whole.
        Assert.Equal(("L9", "just text"), readLeaderMessageBody("just text", "L9"));
        Assert.Equal(("K1", "a|b"), readLeaderMessageBody("K1|a|b", "L9"));
        Assert.Equal(("Update now", "https://example.org/x"), readSystemMessageBody("Update now|https://example.org/x"));
        Assert.Equal(("Update now", null), readSystemMessageBody("Update now"));
    }

    /// <summary>
    /// The third case has five fields, but the last is empty and so not a number. Any defect gives
    /// null for the whole line, not a line with default values.
    /// </summary>
    [Theory]
    [InlineData("hi|Ann|3|5")]
    [InlineData("hi|Ann|x|5|1")]
    [InlineData("hi|Ann|3|5|")]
    [InlineData("")]
    public void AChatLineShortOfFieldsOrWithWordsForNumbersIsNotALine(string line) => Assert.Null(readChatLine(line));

    [Fact]
    public void TheListsAreJsonAWriterWritesAndAReaderChecks()
    {
        Assert.Equal("[]", friendListJson([]));
        // Quote, comma, bracket and backslash would each break a list joined by hand, so a
        // standard JSON parser reads the result back.
        string[] ids = ["a\"b", "c,d]", "e\\f"];
        Assert.Equal(ids, JsonSerializer.Deserialize<string[]>(friendListJson(ids)));

        Assert.Equal(["u1", "u2"], readUidList("[\"u1\",\"u2\"]")!.Value.uids);
        Assert.Empty(readUidList("[]")!.Value.uids);
        // Empty text, text that is not JSON, an object, a number as an element and a cut-off list
        // all give null, which keeps them apart from the valid empty list "[]".
        foreach (var bad in new[] { "", "nope", "{\"uids\":[]}", "[1]", "[\"u1\"" }) Assert.Null(readUidList(bad));
    }

    [Fact]
    public void InboxCodesMatchExactlyAndAnyOtherIsALeaderMessage()
    {
        // Runs over the whole enum, so a newly added type fails here until its code maps back to
        // it.
        foreach (var t in Enum.GetValues<InboxMessageType>()) Assert.Equal(t, inboxType(inboxCode(t)));
        Assert.Equal(InboxMessageType.FRIEND_INVITE_RQUEST, inboxType("FR"));
        // Matching is case-sensitive, so "fr" is not "FR", and null is accepted as input.
        foreach (var other in new[] { "fr", "XX", "", null }) Assert.Equal(InboxMessageType.LEADER_MSG, inboxType(other));
    }

    /// <summary>
    /// The change runs last, so it can override or spoil any of the defaults. Numbers must stay
    /// long, since the readers are tested against that shape.
    /// </summary>
    internal static Dictionary<string, object?> Member(string uid, CLAN_ROLE role, Action<Dictionary<string, object?>>? change = null)
    {
        var m = new Dictionary<string, object?>
        {
            ["uid"] = uid, ["nickname"] = "N" + uid, ["level"] = 10L, ["leagueId"] = 21L, ["flagId"] = -1L,
            ["score"] = 100L, ["lastMatch"] = -1L, ["status"] = 0L, ["role"] = (long)role,
        };
        change?.Invoke(m);
        return m;
    }

    /// <summary>
    /// totalMembers follows the number of maps passed in unless a test overrides it. The chat list
    /// is empty but present, because a clan read with its chat is unreadable without one.
    /// </summary>
    internal static Dictionary<string, object?> ClanMap(string id, params Dictionary<string, object?>[] members)
    {
        var map = new Dictionary<string, object?>
        {
            ["clanId"] = id, ["clanName"] = "Clan " + id, ["clanTag"] = "TG", ["clanDesc"] = "A fine clan", ["emblem"] = "01234",
            ["clanType"] = 1L, ["flagId"] = 12L, ["minLeague"] = 0L, ["minLevel"] = 0L, ["totalMembers"] = (long)members.Length,
            ["totalScore"] = 5100L, ["clanLevel"] = 2L, ["levelScore"] = 100L, ["users"] = members.ToList<object?>(),
            ["chatMessages"] = new List<object?>(),
        };
        return map;
    }

    [Fact]
    public void RepliesNarrowToThirtyTwoBitsButTheLastMatchAndTheLaterLeaderLeads()
    {
        // This is 4294967303, whose low 32 bits are 7. Score and total score therefore come back
        // as 7, while lastMatch keeps the full value.
        var big = (1L << 32) + 7;
        var map = ClanMap("c1",
            Member("a", CLAN_ROLE.LEADER),
            Member("b", CLAN_ROLE.LEADER, m => { m["score"] = big; m["lastMatch"] = big; }));
        map["totalScore"] = big;
        var clan = readClan(map, withMembers: true, withChat: true);
        Assert.Equal((7, 7), (clan.totalScore, clan.members![1].score));
        Assert.Equal(big, clan.members[1].lastMatch);
        // Both members claim to lead; the one later in the list is taken.
        Assert.Equal("b", clan.leader!.uid);
        // A member keeps "no flag"; a searched player shows the no-flag picture.
        Assert.Equal(-1, clan.members[0].flagId);
        var user = readUser(new Dictionary<string, object?> { ["uid"] = "u", ["nickname"] = null, ["flagId"] = -1L, ["leagueId"] = 11L, ["level"] = 3L, ["totalCupPoints"] = 9L });
        Assert.Equal((247, ""), (user.flagId, user.nickname));
    }

    [Fact]
    public void TimesComeBackInLocalTime()
    {
        // Two hours on from 22:00 is midnight, so day, month and year all roll over. The chat time
        // arrives as ticks in text, the inbox time as Unix milliseconds in a number, and both must
        // give the same local time.
        var utc = new DateTime(2026, 12, 31, 22, 0, 0, DateTimeKind.Utc);
        var chat = readChatMessage(new Dictionary<string, object?> { ["uid"] = "a", ["message"] = "hi|A|1|2|1", ["timeStr"] = utc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 0), chat.msgTime);
        var inbox = readInboxMessage(new Dictionary<string, object?>
        {
            ["mid"] = "m1", ["message"] = "x", ["timeMilisec"] = new DateTimeOffset(utc).ToUnixTimeMilliseconds(), ["type"] = "INVT", ["uid"] = "me", ["cid"] = "c1",
        });
        Assert.Equal((new DateTime(2027, 1, 1, 0, 0, 0), InboxMessageType.INVITE), (inbox.msgTime, inbox.type));
    }

    /// <summary>
    /// Each entry spoils one thing in an otherwise readable clan. The casts rely on the concrete
    /// dictionary and list types that ClanMap and Member create.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, object?>>> Unreadable => new()
    {
        { "a level as text", m => ((Dictionary<string, object?>)((List<object?>)m["users"]!)[0]!)["level"] = "10" },
        { "a member listed twice", m => ((List<object?>)m["users"]!).Add(Member("a", CLAN_ROLE.MEMBER)) },
        { "no chat list", m => m.Remove("chatMessages") },
        { "a chat line without its time", m => ((List<object?>)m["chatMessages"]!).Add(new Dictionary<string, object?> { ["uid"] = "a", ["message"] = "x" }) },
        { "a chat time that is no number", m => ((List<object?>)m["chatMessages"]!).Add(new Dictionary<string, object?> { ["uid"] = "a", ["message"] = "x", ["timeStr"] = "noon" }) },
        { "a name as a number", m => m["clanName"] = 5L },
        { "a fraction", m => m["totalScore"] = 1.5 },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AReplyWithAnythingOutOfShapeIsUnreadable(string why, Action<Dictionary<string, object?>> spoil)
    {
        var map = ClanMap("c1", Member("a", CLAN_ROLE.LEADER));
        spoil(map);
        Assert.Throws<FormatException>(() => readClan(map, withMembers: true, withChat: true));
        _ = why;
    }
}
