/*
 * Checks the inbox tab of the chat panel from the back end's reply to the rows and dialogs the
 * player sees. ClanFunctions plays the back end: a test puts a reply under a function's name, then
 * InClan or Load makes the clan manager ask for it, and the panel has its rows by the time the
 * call returns, with no frame stepped in between. Clicks on a row go through the message dialog,
 * and the calls that follow are read back from the recorded list. Clan membership has to be loaded
 * before the inbox, since it decides which entries show.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.ChatPanel;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Tests.Social.ClanFormatsTests;
using static Zorbex.Game.Tests.Social.InboxTests;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The chat panel's inbox tab: which entries show for which player (role × kind × membership), the
/// rows and their answers, the unread count, and the links a system message may open.
/// </summary>
public sealed class ChatPanelInboxTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly ClanFunctions _functions = new();
    private readonly ClanDataManager _clans;
    private readonly UsrDbManager _db;
    private readonly ChatPanelControl _panel;
    private readonly MessageDialog _dialog;
    private readonly List<string> _opened = [];
    private readonly List<int> _unread = [];

    public ChatPanelInboxTests()
    {
        _db = SignedInPlayer.Start(_functions);
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        // A static hook: links are collected in _opened, so no browser is started by the tests.
        InboxMessageRowControl.openUrl = _opened.Add;
        ChatPanelControl.OnNewMessageReceived += _unread.Add;
        var canvas = UiNode.Canvas("HomeCanvas");
        _panel = ChatPanelBuilder.build(canvas, null);
        _dialog = ContentUi.AddMessageDialog(canvas);
        _functions.Answers[FriendListFunction] = _ => new Dictionary<string, object?> { ["saved"] = 1L };
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Loads clan c1 with "me" in the given role beside the others. A test that skips this call
    /// leaves the player without a clan.
    /// </summary>
    private void InClan(CLAN_ROLE role, params Dictionary<string, object?>[] others)
    {
        _functions.Answers[GetUserClanFunction] = _ => ClanMap("c1", [Member("me", role), .. others]);
        _clans.getUserClan();
    }

    /// <summary>
    /// Replaces the whole inbox reply, so an entry left out of a later call is gone from the inbox;
    /// nothing is added to the earlier list.
    /// </summary>
    private void Load(params Dictionary<string, object?>[] entries)
    {
        _functions.Answers[InboxFunction] = _ => entries.Cast<object?>().ToList();
        _clans.GetInbox();
    }

    /// <summary>
    /// The panel's list may still hold destroyed rows, so these are filtered out before counting or
    /// indexing.
    /// </summary>
    private List<InboxMessageRowControl> Rows => [.. _panel.inBoxMsgRows.Where(r => !r.destroyed)];

    // kind, in a clan, role, the entry's uid a member already, entry's cid the own clan → shown
    public static TheoryData<string, bool, CLAN_ROLE, bool, bool, bool> Visibility => new()
    {
        { "RQST", true, CLAN_ROLE.LEADER, false, true, true },
        { "RQST", true, CLAN_ROLE.CO_LEADER, false, true, true },
        { "RQST", true, CLAN_ROLE.WISER, false, true, false },
        { "RQST", true, CLAN_ROLE.MEMBER, false, true, false },
        { "RQST", true, CLAN_ROLE.LEADER, true, true, false },
        { "RQST", false, CLAN_ROLE.LEADER, false, false, false },
        { "INVT", false, CLAN_ROLE.MEMBER, false, false, true },
        { "INVT", true, CLAN_ROLE.MEMBER, false, false, true },
        { "INVT", true, CLAN_ROLE.LEADER, false, true, false },
        { "LMSG", true, CLAN_ROLE.MEMBER, false, true, true },
        { "FR", false, CLAN_ROLE.MEMBER, false, false, true },
        { "SMSG", true, CLAN_ROLE.WISER, false, false, true },
    };

    /// <summary>
    /// "joe" is in the clan and "ann" is not, so the choice of sender makes the entry's uid a
    /// member or not. By the table, a join request shows only to a leader or co-leader and only for
    /// a non-member, and an invitation to the player's own clan is hidden. The role has no effect
    /// in cases without a clan, as InClan is then not called.
    /// </summary>
    [Theory]
    [MemberData(nameof(Visibility))]
    public void WhoSeesWhichEntry(string kind, bool inClan, CLAN_ROLE role, bool alreadyMember, bool ownClan, bool shown)
    {
        if (inClan) InClan(role, Member("joe", CLAN_ROLE.MEMBER));
        var sender = alreadyMember ? "joe" : "ann";
        var body = kind is "RQST" or "INVT" ? "Name|3|5" : sender + "|Nann|3|5|";
        Load(Entry("um1", kind, sender, body, cid: ownClan ? "c1" : "c9"));
        Assert.Equal(shown ? 1 : 0, Rows.Count);
        // A player in a clan still sees another clan's invitation, but its accept button cannot be
        // pressed.
        if (shown && kind == "INVT") Assert.Equal(!inClan, Rows[0].acceptButtonComponent!.Interactable);
    }

    /// <summary>
    /// Columns are kind, body, title and whether both answer buttons show. Requests and invitations
    /// begin with the name, friend kinds with the uid, so "ann|Ann|3|5|" gives the title "Ann". The
    /// body "ann" has no name field: its title is empty and both buttons still show.
    /// </summary>
    public static TheoryData<string, string, string, bool> RowLooks => new()
    {
        { "RQST", "Ann|3|5", "Ann", true },
        { "INVT", "Wolves|4|2", "Wolves", true },
        { "FR", "ann|Ann|3|5|", "Ann", true },
        { "FRA", "ann|Ann|3|5|", "Ann", false },
        { "FRR", "ann|Ann|3|5|", "Ann", false },
        { "UF", "ann|Ann|3|5|", "Ann", false },
        { "SMSG", "Maintenance tonight", InboxMessageRowControl.SystemTitle, false },
        // A body too short for its kind still makes a row, without answers it cannot give.
        { "FR", "ann", "", true },
    };

    [Theory]
    [MemberData(nameof(RowLooks))]
    public void EachKindShowsItsSenderAndOnlyTheAnswersItAllows(string kind, string body, string title, bool answers)
    {
        InClan(CLAN_ROLE.LEADER);
        // The leader message is there to prove, through the count of two, that an odd first entry
        // does not stop the rows after it.
        Load(Entry("um1", kind, "ann", body, cid: "c9"), Entry("um2", "LMSG", "me", "me|hello", cid: "c1"));
        var row = Rows[0];
        Assert.Equal(title, row.titleText!.Value);
        Assert.Equal((answers, answers), (row.AcceptButton!.ActiveSelf, row.RejectButton!.ActiveSelf));
        Assert.Equal(2, Rows.Count);
    }

    /// <summary>
    /// "co|train" carries its sender's uid in front, so only "train" is shown. "hello all" has no
    /// such part and is shown whole under "boss", the entry's sender and also the leader. "gone" is
    /// no longer a member, so the row has no uid and no level image.
    /// </summary>
    [Fact]
    public void ALeaderMessageNamesItsSenderOrTheLeaderOrAnOldMember()
    {
        InClan(CLAN_ROLE.MEMBER, Member("boss", CLAN_ROLE.LEADER), Member("co", CLAN_ROLE.CO_LEADER));
        Load(Entry("cl1", "LMSG", "boss", "hello all", cid: "c1"), Entry("cl2", "LMSG", "co", "co|train", cid: "c1"), Entry("cl3", "LMSG", "gone", "gone|bye", cid: "c1"));
        Assert.Equal(("Nboss", "LEADER", "hello all"), (Rows[0].titleText!.Value, Rows[0].roleText!.Value, Rows[0].msgText!.Value));
        Assert.Equal(("Nco", "CO-LEADER", "train"), (Rows[1].titleText!.Value, Rows[1].roleText!.Value, Rows[1].msgText!.Value));
        Assert.Equal((InboxMessageRowControl.OldMember, "", false), (Rows[2].titleText!.Value, Rows[2].uid, Rows[2].levelImg!.Enabled));
    }

    [Fact]
    public void AnUnchangedInboxKeepsItsRowsAndTheUnreadCountIsKeptOnlyWhileHidden()
    {
        Load(Entry("um1", "SMSG", "", "one"), Entry("um2", "SMSG", "", "two"));
        var first = Rows;
        Assert.Equal(2, _panel.newInboxMessagesCount);
        // The event fires once for each new message with the running count, which gives 1 and then
        // 2.
        Assert.Equal([1, 2], _unread);
        Assert.All(first, r => Assert.True(r.newMsgImg!.ActiveSelf));
        Load(Entry("um1", "SMSG", "", "one"), Entry("um2", "SMSG", "", "two"));
        // Loading the same entries again must keep the same row objects and raise no further
        // count.
        Assert.Equal(first, Rows);

        // Only inbox messages are unread: the panel opens on the inbox.
        _panel.show();
        Assert.True(_panel.inboxContent!.ActiveSelf);
        Assert.Equal(0, _panel.newInboxMessagesCount);
        // Opening the inbox takes the newest row's time as the last one read and stores it in the
        // preferences as culture-free text.
        Assert.Equal(first[^1].message.msgTime.Ticks, _panel.lastReadInboxMessageTime);
        Assert.Equal(_panel.lastReadInboxMessageTime.ToString(System.Globalization.CultureInfo.InvariantCulture), Engine.Data.Prefs.GetString(ChatPanelControl.LastReadInboxKey, ""));
        // A newer entry arriving while the window shows is marked but not counted.
        Load(Entry("um1", "SMSG", "", "one"), Entry("um2", "SMSG", "", "two"), Entry("um3", "SMSG", "", "three", ms: 1_800_000_000_000));
        Assert.Equal(0, _panel.newInboxMessagesCount);
        Assert.Equal((false, true), (Rows[1].newMsgImg!.ActiveSelf, Rows[2].newMsgImg!.ActiveSelf));
        Assert.Equal([1, 2], _unread);
        _panel.close();
        Load(Entry("um3", "SMSG", "", "three", ms: 1_800_000_000_000));
        // "um3" came after show had set the last read time, so once the panel is closed it is
        // newer than that time and counts as one unread.
        Assert.Equal(1, _panel.newInboxMessagesCount);
        Assert.Equal([1, 2, 1], _unread);
    }

    /// <summary>
    /// Only an absolute https address makes the row clickable and appears in its text. For the
    /// others, a click opens neither the link nor the dialog.
    /// </summary>
    [Theory]
    [InlineData("https://zorbex.example/news", true)]
    [InlineData("http://zorbex.example/news", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("zorbex.example", false)]
    public void ASystemLinkOpensOnlyWhenHttpsAndOnlyAfterAsking(string link, bool opens)
    {
        Load(Entry("um1", "SMSG", "", "News|" + link));
        var row = Rows.Single();
        Assert.Equal(opens, row.rowButton!.ActiveSelf);
        Assert.Equal(opens, row.msgText!.Value.Contains(link, StringComparison.Ordinal));
        row.onButtonClick();
        Assert.Empty(_opened);
        if (!opens)
        {
            Assert.False(_dialog.isActive);
            return;
        }
        // Cancelling must leave the link closed; the second click asks again, and only OK opens
        // it, once.
        _dialog.OnCancelButtonClick();
        Assert.Empty(_opened);
        row.onButtonClick();
        _dialog.OnOkButtonClick();
        Assert.Equal([link], _opened);
    }

    [Fact]
    public void TurningDownAJoinRequestReallyRejectsItAndTheRowGoesOnlyWhenTheBackEndAgreed()
    {
        InClan(CLAN_ROLE.LEADER);
        Load(Entry("cl1", "RQST", "ann", "Ann|3|5", cid: "c1"));
        var row = Rows.Single();
        // No reply is set up for the reject function yet, so the call goes out with the right uid
        // and clan but brings no "SUCCESS", and the row has to stay.
        row.RejectButtonClick();
        _dialog.OnOkButtonClick();
        Assert.Equal(("ann", "c1"), ((string)_functions.Calls.Last().Payload!["uid"]!, (string)_functions.Calls.Last().Payload!["cid"]!));
        Assert.Equal(RejectFunction, _functions.Calls.Last().Name);
        Assert.Single(Rows);

        _functions.Answers[RejectFunction] = _ => "SUCCESS";
        row.RejectButtonClick();
        _dialog.OnOkButtonClick();
        Assert.Empty(Rows);
    }

    [Fact]
    public void AcceptingAFriendRequestFromItsRowMakesTheFriendAndRemovesTheRow()
    {
        Load(Entry("um7", "FR", "ann", "ann|Ann|3|5|"));
        // Answers only an "FRA" message addressed to "ann", so a wrong type or uid gets null.
        // "um8" is the id of that new message, while the row to delete is still "um7".
        _functions.Answers[UserMessageFunction] = p => p!["type"] is "FRA" && p["uid"] is "ann" ? "um8" : null;
        _functions.Answers[DeleteMessageFunction] = _ => "SUCCESS";
        Rows.Single().AcceptButtonClick();
        _dialog.OnOkButtonClick();
        Assert.Empty(Rows);
        Assert.Equal(1, _db.GetFriendByUid("ann")!.state);
        Assert.Contains(_functions.Calls, c => c.Name == DeleteMessageFunction && c.Payload!["mid"] is "um7");
    }
}
