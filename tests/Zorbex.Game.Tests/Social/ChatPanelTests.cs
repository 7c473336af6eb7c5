/*
 * Drives a chat panel built in code on a headless host, with recorded cloud functions and a
 * recording chat link in place of the services. The constructor signs the player in, wires up the
 * panel, dialog and chat button, and loads clan c1 with four members, so a test starts inside a
 * clan with nothing unread. Tests then feed lines through ChatManager.receive, or swap an entry in
 * _functions.Answers and load again, and read the outcome from rows, counters and active flags. An
 * answer has to be swapped before the call that fetches it. The link, the unread event and the
 * share hook are static members, so the teardown also resets the game's statics.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.ChatPanel;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Tests.Social.ClanFormatsTests;
using static Zorbex.Game.Tests.Social.InboxTests;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The chat panel as the home builds it: the clan chat's rows (who a line shows as, the hundred-row cap,
/// the shading), the unread total while hidden and the chat button showing it, the tab chosen on show,
/// the friends tab, the player search and the friend request's limit.
/// </summary>
public sealed class ChatPanelTests : IDisposable
{
    /// <summary>
    /// Local kind matters: lines travel with the UTC form of this time, while the last-read key is
    /// checked against its local ticks.
    /// </summary>
    private static readonly DateTime s_t0 = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Local);

    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    /// <summary>
    /// Answers maps a function name to a handler of the payload, and Calls logs each call, so a
    /// test can both script a reply and prove that no request went out.
    /// </summary>
    private readonly ClanFunctions _functions = new();
    private readonly ClanDataManager _clans;
    private readonly UsrDbManager _db;
    private readonly SquadMatchManager _squad;
    private readonly ChatPanelControl _panel;
    private readonly MessageDialog _dialog;
    private readonly ChatButtonControl _button;
    /// <summary>
    /// Holds the totals the event raised, in order: Count tells how often it was raised and the
    /// last entry is the newest total of chat and inbox together.
    /// </summary>
    private readonly List<int> _unread = [];
    private readonly FakeLink _link = new();

    public ChatPanelTests()
    {
        // The level 12 and flag 7 set on this player come back as fields of the line that
        // sendMessage publishes.
        _db = SignedInPlayer.Start(_functions);
        (_db.usrTable.level, _db.usrTable.flagId) = (12, 7);
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        _squad = new GameObject("squad").AddComponent<SquadMatchManager>();
        ChatManager.link = _link;
        // Subscribed before the panel exists and before the clan loads, so no raised total can be
        // missed.
        ChatPanelControl.OnNewMessageReceived += _unread.Add;
        var canvas = UiNode.Canvas("HomeCanvas");
        _panel = ChatPanelBuilder.build(canvas, null);
        _dialog = ContentUi.AddMessageDialog(canvas);
        var button = new GameObject("ChatButton");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(button.Transform);
        // Starts hidden, so an active icon later on can only be the work of the button control.
        icon.SetActive(false);
        var count = new GameObject("Count").AddComponent<Text>();
        count.Transform.SetParent(button.Transform);
        _button = button.AddComponent<ChatButtonControl>();
        (_button.newMessagesIcon, _button.newMessageCountText, _button.panel) = (icon, count, _panel);
        // Both answers must be in place before getUserClan runs below. Member names are the uid
        // with an N in front, such as Nboss, which lets a test tell a name from the clan table
        // from one claimed in a line.
        _functions.Answers[GetUserClanFunction] = _ => ClanMap("c1", Member("me", CLAN_ROLE.LEADER), Member("boss", CLAN_ROLE.CO_LEADER), Member("joe", CLAN_ROLE.MEMBER), Member("kim", CLAN_ROLE.WISER));
        _functions.Answers[InboxFunction] = _ => new List<object?>();
        _clans.getUserClan();
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The link, the event handler and the share hook sit on static members that outlive this
        // instance, so the statics are reset once the host is gone.
        GameStatics.Reset();
    }

    /// <summary>
    /// Records what is published and echoes nothing back: a sent line becomes a row only when the
    /// test itself hands it to ChatManager.receive.
    /// </summary>
    private sealed class FakeLink : IChatLink
    {
        public readonly List<(string Channel, string Text)> Published = [];

        public bool isConnected => true;

        public void publish(string channel, string text) => Published.Add((channel, text));

        /// <summary>
        /// Dropped without a record, like addFriends below; the friend request test checks its
        /// outcome through the function calls instead.
        /// </summary>
        public void sendPrivate(string uid, string text) { }

        public void addFriends(IReadOnlyList<string> uids) { }
    }

    // A line as the chat service delivers it: the stamped sender and the line the sender's game wrote.
    private static void Deliver(string sender, string text, string name = "Claimed", int level = 30, int flag = 3, int role = 0, int minutes = 0) =>
        ChatManager.receive(sender, ChatCommands.chatLine(text, name, level, flag, role, s_t0.AddMinutes(minutes).ToUniversalTime()));

    /// <summary>
    /// The texts in row order, with the oldest kept line first.
    /// </summary>
    private string[] Lines => [.. _panel.msgRows.Select(r => r.msgText!.Value)];

    /// <summary>
    /// The constructor's own clan load is counted too, so a test compares with an earlier reading
    /// rather than with zero for that function.
    /// </summary>
    private int Calls(string name) => _functions.Calls.Count(c => c.Name == name);

    // sender, the delivered line (raw), a row made, its title, its role label, a friend saved under that uid
    public static TheoryData<string, string, bool, string, string, string?> AddMessageRow => new()
    {
        // A member shows as the clan's table has it, whatever the line claims.
        { "boss", "hi|Admin|99|3|0|", true, "Nboss", "CO-LEADER", null },
        { "kim", "hi|Admin|99|3|1|", true, "Nkim", "WISER", null },
        // Someone the table does not know shows by the service's stamp, with no role, never as claimed.
        { "x9", "hi|Admin|99|3|1|", true, "x9", "", null },
        { "x9", "hi|Admin|99|3|1|", true, "Ripley", "", "Ripley" },
        // Their line needs the member fields, numbers where numbers go.
        { "x9", "hi", false, "", "", null },
        { "x9", "hi|Admin|ten|3|1|", false, "", "", null },
        { "x9", "hi|Admin|9|3", false, "", "", null },
        // A member's line needs no more than its text.
        { "joe", "hi", true, "Njoe", "MEMBER", null },
    };

    [Theory]
    [MemberData(nameof(AddMessageRow))]
    public void ALineShowsItsSenderAsTheClanTableOrTheServiceStampHasIt(string sender, string text, bool made, string title, string role, string? saved)
    {
        // A saved friend's name replaces the bare uid as a stranger's title: x9 becomes Ripley,
        // while the claimed Admin is ignored in both cases.
        if (saved is not null) _db.usrTable.friends.Add(new UsrFriendTable { uid = sender, name = saved, state = 1 });
        var reloads = Calls(GetUserClanFunction);
        var stranger = _panel.addMessageRow(sender, text, s_t0);
        // The result tells whether the sender is missing from the clan table, not whether a row
        // was made: x9 with a bare "hi" returns true and adds no row.
        Assert.Equal(_clans.getMemberFromUid(sender) is null, stranger);
        Assert.Equal(made ? 1 : 0, _panel.msgRows.Count);
        if (made) Assert.Equal((title, role, "hi"), (_panel.msgRows[0].titleText!.Value, _panel.msgRows[0].roleText!.Value, _panel.msgRows[0].msgText!.Value));

        // Delivered live the same: and a stranger's line does not make the clan reload.
        Deliver(sender, "live", text.Split('|').ElementAtOrDefault(1) ?? "");
        Assert.Equal(reloads, Calls(GetUserClanFunction));
    }

    [Fact]
    public void TheOwnLineIsYellowAndTheSentTextLosesItsBarsAndOuterBlanks()
    {
        _panel.msgInputField!.Text = "  flank | left <b>now</b>  ";
        _panel.sendMessage();
        Assert.Equal("", _panel.msgInputField.Text);
        var (channel, wire) = _link.Published.Single();
        Assert.Equal("c1", channel);
        // The fields are the command, the text, the name, the level, the flag and the role as a
        // number, the role being the one from the clan table. The slice leaves out whatever
        // follows the role.
        Assert.Equal(["#M", "flank  left \u2039b\u203Anow\u2039/b\u203A", "Pilot Vega", "12", "7", ((int)CLAN_ROLE.LEADER).ToString(CultureInfo.InvariantCulture)], wire.Split('|')[..6]);

        // A lone bar counts as blank because nothing is left once it is removed.
        foreach (var blank in new[] { "", "   ", "|" })
        {
            _panel.msgInputField.Text = blank;
            _panel.sendMessage();
        }
        Assert.Single(_link.Published);

        // The panel adds no row of its own: the row comes when the service delivers the line.
        Assert.Empty(_panel.msgRows);
        // The wire names the sender Pilot Vega, yet the row is titled Nme: the clan table wins for
        // the player's own line as well.
        ChatManager.receive("me", wire);
        Assert.Equal(("Nme", MessageRowControl.OwnName), (_panel.msgRows.Single().titleText!.Value, _panel.msgRows.Single().titleText!.Color));
    }

    [Fact]
    public void TheHundredAndFirstLineDropsTheOldestAndTheShadingKeepsAlternating()
    {
        _panel.show();
        for (var i = 0; i < 101; i++) Deliver("joe", "line " + i.ToString(CultureInfo.InvariantCulture), minutes: i);
        _host.RunFrames(1);
        Assert.Equal(ChatPanelControl.MaxMessageRows, _panel.msgRows.Count);
        Assert.Equal("line 1", Lines[0]);
        Assert.Equal("line 100", Lines[^1]);
        // Counts the lines added since the start and does not shrink when an old row is dropped,
        // which is what keeps the shading steady.
        Assert.Equal(101, _panel.messageCount);
        Assert.Equal(100, _panel.messagesContent!.Transform.ChildCount);
        // The parity of the line's number since the start, not its place in the list, picks its shade.
        for (var i = 0; i < 100; i++)
            Assert.Equal((i + 1) % 2 == 0, _panel.msgRows[i].bgImg!.Color == _panel.myRowColor);
        Deliver("joe", "line 101", minutes: 101);
        Assert.Equal(("line 2", true, false), (Lines[0], _panel.msgRows[^2].bgImg!.Color == _panel.myRowColor, _panel.msgRows[^1].bgImg!.Color == _panel.myRowColor));
    }

    [Fact]
    public void UnreadLinesCountOnlyWhileHiddenAndTheButtonShowsTheSumWithTheInbox()
    {
        _functions.Answers[InboxFunction] = _ => new List<object?> { Entry("um1", "SMSG", "", "news", ms: 1_800_000_000_000) };
        // Raises the first total, 1, for the inbox message alone; the two chat lines after it make
        // 2 and 3.
        _clans.GetInbox();
        Deliver("joe", "one", minutes: 1);
        Deliver("boss", "two", minutes: 2);
        Assert.Equal([1, 2, 3], _unread);
        Assert.Equal((true, "3"), (_button.newMessagesIcon!.ActiveSelf, _button.newMessageCountText!.Value));
        // The key moves on to the newest line even while the panel is hidden, and holds local
        // ticks as text although the line itself carried UTC.
        Assert.Equal(s_t0.AddMinutes(2).Ticks.ToString(CultureInfo.InvariantCulture), Engine.Data.Prefs.GetString(ChatPanelControl.LastReadChatKey, ""));

        // An older line than the last seen one is not unread.
        Deliver("joe", "late", minutes: -5);
        // The line still gets its row, at the end of the list: rows stand in order of arrival, not
        // of time.
        Assert.Equal(3, _unread.Count);
        Assert.False(_panel.msgRows[^1].newMsgImg!.ActiveSelf);

        _panel.show();
        Assert.False(_button.newMessagesIcon.ActiveSelf);
        // Opening clears the chat count at once, but the panel's own text keeps the 2 that were
        // waiting. The inbox message stays unread because the chat tab is the one that opened.
        Assert.Equal(("2", true, "1"), (_panel.newMessageCountText!.Value, _panel.inboxNewMsgIcon!.ActiveSelf, _panel.inboxNewMsgIconText!.Value));
        Assert.Equal((0, 1), (_panel.newChatMessagesCount, _panel.newInboxMessagesCount));
        // The marks outlast the opening, so the player can see which lines arrived meanwhile; the
        // next line takes them away.
        Assert.True(_panel.msgRows[1].newMsgImg!.ActiveSelf);

        // While shown, a new line is marked, takes the earlier marks away, and counts nothing.
        Deliver("kim", "three", minutes: 3);
        Assert.Equal(3, _unread.Count);
        Assert.Equal((false, true), (_panel.msgRows[1].newMsgImg!.ActiveSelf, _panel.msgRows[^1].newMsgImg!.ActiveSelf));
        Assert.Equal(0, _panel.newChatMessagesCount);

        _panel.close();
        Deliver("kim", "four", minutes: 4);
        // One chat line since closing plus the inbox message that was not read while the panel was
        // open.
        Assert.Equal(2, _unread[^1]);
        Assert.Equal((true, "2"), (_button.newMessagesIcon.ActiveSelf, _button.newMessageCountText.Value));
    }

    // unread chat lines, unread inbox messages → the inbox tab opens
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, false)]
    public void TheInboxOpensOnShowOnlyWhenItAloneHasUnread(int chat, int inbox, bool inboxTab)
    {
        // Unread messages must be in place before show, since that is when the tab is chosen.
        if (inbox > 0)
        {
            _functions.Answers[InboxFunction] = _ => new List<object?> { Entry("um1", "SMSG", "", "news", ms: 1_800_000_000_000) };
            _clans.GetInbox();
        }
        if (chat > 0) Deliver("joe", "hello", minutes: 1);
        _panel.show();
        Assert.True(_panel.content!.ActiveSelf);
        // Chat wins when both have unread and is also the default when neither has. The toggles
        // must agree with the content shown, or the tab bar would point at the wrong page.
        Assert.Equal((inboxTab, !inboxTab, false), (_panel.inboxContent!.ActiveSelf, _panel.chatContent!.ActiveSelf, _panel.friendListContent!.ActiveSelf));
        Assert.Equal((inboxTab, !inboxTab), (_panel.inboxToggle!.IsOn, _panel.clanChatToggle!.IsOn));
    }

    [Fact]
    public void TheStoredHistoryIsShownOncePerMembership()
    {
        // Stored lines have no command in front, and their time is a string of UTC ticks. The name
        // x in them is ignored because both senders are in the clan table.
        var history = new List<object?>
        {
            new Dictionary<string, object?> { ["uid"] = "boss", ["message"] = "first|x|1|1|1", ["timeStr"] = s_t0.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture) },
            new Dictionary<string, object?> { ["uid"] = "joe", ["message"] = "second|x|1|1|1", ["timeStr"] = s_t0.AddMinutes(1).ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture) },
        };
        // Copies the clan answer and adds the history to it, so one getUserClan call brings both
        // the members and the old lines.
        _functions.Answers[GetUserClanFunction] = _ => new Dictionary<string, object?>(ClanMap("c1", Member("me", CLAN_ROLE.LEADER), Member("boss", CLAN_ROLE.CO_LEADER), Member("joe", CLAN_ROLE.MEMBER))) { ["chatMessages"] = history };
        // The panel was built before the first load prepared an empty history: a left clan starts anew.
        _panel.onUserLeave();
        _clans.getUserClan();
        Assert.Equal(["first", "second"], Lines);
        Assert.Equal(2, _panel.newChatMessagesCount);
        // The second load brings the same two lines again and must add neither.
        _clans.getUserClan();
        _panel.show();
        Assert.Equal(["first", "second"], Lines);
        // The player is left out of this member list. The names are sorted first, so the order of
        // the rows is not part of the check.
        Assert.Equal(["Nboss", "Njoe"], _panel.chatFriendRows.Select(r => r.nameText!.Value).Order());
    }

    // A line the clan's history and the channel both bring (a joiner's own "joined" line) shows once,
    // and counts once, whichever came first; the same text at another time is another line.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALineFromTheHistoryAndTheChannelShowsAndCountsOnce(bool historyFirst)
    {
        // Markup in a delivered line is shown as it stands; typed text loses its angle brackets
        // when it is sent.
        const string joined = "<color=#00FF00>[Joined the clan]</color>";
        var history = new List<object?>
        {
            new Dictionary<string, object?> { ["uid"] = "me", ["message"] = joined + "|Pilot Vega|12|7|0", ["timeStr"] = s_t0.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture) },
        };
        _functions.Answers[GetUserClanFunction] = _ => new Dictionary<string, object?>(ClanMap("c1", Member("me", CLAN_ROLE.MEMBER), Member("boss", CLAN_ROLE.LEADER))) { ["chatMessages"] = history };
        // Lets the next clan load take in the history, as in the test above.
        _panel.onUserLeave();
        if (historyFirst) _clans.getUserClan();
        // Same sender, text and time as the stored entry, which is what makes the two one line.
        ChatManager.receive("me", ChatCommands.chatLine(joined, "Pilot Vega", 12, 7, 0, s_t0.ToUniversalTime()));
        if (!historyFirst) _clans.getUserClan();
        Assert.Equal([joined], Lines);
        Assert.Equal((1, 1), (_panel.newChatMessagesCount, _panel.messageCount));
        // The player's own line counts as unread too, and the second copy raises no further total.
        Assert.Equal([1], _unread);

        // Five minutes later the same sender and text make a new line, and so does the one from
        // boss after it.
        Deliver("me", joined, minutes: 5);
        Deliver("boss", joined, minutes: 6);
        Assert.Equal([joined, joined, joined], Lines);
        Assert.Equal(3, _panel.newChatMessagesCount);
    }

    [Fact]
    public void WithoutAClanNeitherTheFieldNorTheMembersAreOffered()
    {
        _panel.show();
        _panel.prepareClanContent(true);
        Assert.All(_panel.chatContents, o => Assert.True(o.ActiveSelf));
        Assert.Equal(("", true), (_panel.noClanDescText!.Value, _panel.friendsPanel!.ActiveSelf));

        // An empty answer stands for having no clan; the load then replaces the clan fetched by
        // the constructor.
        _functions.Answers[GetUserClanFunction] = _ => new Dictionary<string, object?>();
        _clans.getUserClan();
        // Called again by hand so the content is rebuilt from the new state before it is checked.
        _panel.prepareClanContent(true);
        Assert.All(_panel.chatContents, o => Assert.False(o.ActiveSelf));
        Assert.Equal((LeaderboardPanelControl.localized("noClanDescText"), false), (_panel.noClanDescText.Value, _panel.friendsPanel.ActiveSelf));
    }

    [Fact]
    public void TheFriendsTabShowsPresenceAwaitingRequestsAndTheEmptyText()
    {
        _panel.show();
        _panel.showFriendListContent();
        Assert.Empty(_panel.FriendRows);
        Assert.True(_panel.noFriendToListText!.GameObject.ActiveSelf);

        // State 1 is an accepted friend and state 0 a request still waiting. The player's own
        // entry is there to show that it gets no row.
        _db.usrTable.friends.AddRange(
        [
            new UsrFriendTable { uid = "ann", name = "Ann", state = 1 },
            new UsrFriendTable { uid = "bob", name = "Bob", state = 1 },
            new UsrFriendTable { uid = "cat", name = "Cat", state = 0 },
            new UsrFriendTable { uid = "me", name = "Me", state = 1 },
        ]);
        // Has to run after the friends are added and before the lines below, which look up ann and
        // bob in the members it makes.
        _squad.generateMembers(true);
        (_squad.members["ann"].isOnline, _squad.members["ann"].state) = (true, SquadMatchManager.MemberState.READY);
        (_squad.members["bob"].isOnline, _squad.members["bob"].state) = (true, SquadMatchManager.MemberState.INGAME);
        _panel.showFriendListContent();
        Assert.False(_panel.noFriendToListText.GameObject.ActiveSelf);
        var rows = _panel.FriendRows.ToDictionary(r => r.nameText!.Value);
        Assert.Equal(["Ann", "Bob", "Cat"], rows.Keys);
        Assert.Equal((MemberRowControl.Ready, false, false), (rows["Ann"].statusImg!.Color, rows["Ann"].statusTextObj!.ActiveSelf, rows["Ann"].AwaitingApprovalText!.ActiveSelf));
        Assert.Equal((MemberRowControl.Busy, true), (rows["Bob"].statusImg!.Color, rows["Bob"].statusTextObj!.ActiveSelf));
        // A friend who has not accepted yet shows no presence at all: the status image is switched
        // off rather than coloured offline.
        Assert.Equal((true, false), (rows["Cat"].AwaitingApprovalText!.ActiveSelf, rows["Cat"].statusImg!.Enabled));

        // A presence change reaches the row of that friend.
        _squad.members["ann"].isOnline = false;
        // The message says INGAME, yet the row turns to the offline colour, because isOnline was
        // set to false just before and comes ahead of the state.
        ChatManager.receive("ann", ChatCommands.state("ann", SquadMatchManager.MemberState.INGAME));
        Assert.Equal(MemberRowControl.Offline, rows["Ann"].statusImg!.Color);
    }

    [Fact]
    public void TheSearchOffersNeitherThePlayerNorAnyoneAlreadyInTheFriendList()
    {
        _db.usrTable.friends.AddRange([new UsrFriendTable { uid = "ann", name = "Ann", state = 1 }, new UsrFriendTable { uid = "cat", name = "Cat", state = 0 }]);
        static Dictionary<string, object?> user(string uid) => new() { ["uid"] = uid, ["nickname"] = "N" + uid, ["level"] = 5L, ["leagueId"] = 1L, ["flagId"] = 3L, ["totalCupPoints"] = 0L };
        // The search for "n" finds five, of whom dan and eve are left once the player, the friend
        // ann and the pending cat are taken out. Any other text finds just two, and both are taken
        // out.
        _functions.Answers[SearchUserPanelControl.SearchUsersFunction] = p => p!["nickname"] is "n"
            ? new List<object?> { user("ann"), user("me"), user("dan"), user("cat"), user("eve") }
            : new List<object?> { user("me"), user("ann") };
        _panel.openFriendSearch();
        Assert.Equal((true, false, false), (_panel.SearchFriendPanel!.ActiveSelf, _panel.AddFriendButton!.ActiveSelf, _panel.shareButton!.ActiveSelf));
        _panel.searchNameText!.Text = "n";
        _panel.searchUsers();
        Assert.Equal(["Ndan", "Neve"], _panel.userList.Select(r => r.nameText!.Value));
        Assert.False(_panel.noPlayersFound!.GameObject.ActiveSelf);
        _panel.searchNameText.Text = "x";
        _panel.searchUsers();
        Assert.Empty(_panel.userList);
        // The notice depends on what is left after filtering, since the answer itself held two
        // players. The rows of the earlier search are gone as well.
        Assert.True(_panel.noPlayersFound.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFriendRequestIsAskedAndSentButAFullListSaysSoWithoutAsking()
    {
        static Dictionary<string, object?> user(string uid) => new() { ["uid"] = uid, ["nickname"] = "N" + uid, ["level"] = 5L, ["leagueId"] = 1L, ["flagId"] = 3L, ["totalCupPoints"] = 0L };
        _functions.Answers[SearchUserPanelControl.SearchUsersFunction] = _ => new List<object?> { user("dan") };
        _functions.Answers[UserMessageFunction] = p => p!["type"] is "FR" ? "um9" : null;
        _functions.Answers[PushFunction] = _ => "SUCCESS";
        _functions.Answers[FriendListFunction] = _ => new Dictionary<string, object?> { ["saved"] = 1L };
        // Fills the list exactly to the limit, so that removing one entry further down is enough
        // to allow a request.
        for (var i = 0; i < MaxFriends; i++) _db.usrTable.friends.Add(new UsrFriendTable { uid = "f" + i.ToString(CultureInfo.InvariantCulture), name = "F", state = 1 });
        _panel.openFriendSearch();
        _panel.searchUsers();
        var row = _panel.userList.Single();
        row.AddAsFriend();
        Assert.Equal(LeaderboardPanelControl.localized("maxFriendLimit"), _dialog.msgText!.Value);
        // OK merely closes the limit notice here; the check below proves that no request went out.
        _dialog.OnOkButtonClick();
        Assert.Equal(0, Calls(UserMessageFunction));

        _db.usrTable.friends.RemoveAt(0);
        // The same row as before is pressed again, so the limit is checked at the press and not
        // when the row is made.
        row.AddAsFriend();
        Assert.Equal(LeaderboardPanelControl.localized("friendRequestAsk"), _dialog.msgText!.Value);
        // This OK answers the question, and it is what sends the request.
        _dialog.OnOkButtonClick();
        Assert.Equal("dan", _functions.Calls.Single(c => c.Name == UserMessageFunction).Payload!["uid"]);
        // The new friend is saved at once with state 0, so the friends tab can list dan as
        // awaiting approval.
        Assert.Equal(0, _db.GetFriendByUid("dan")!.state);
        // Sent: the search closes and says so.
        Assert.Equal((false, true), (_panel.SearchFriendPanel!.ActiveSelf, _panel.AddFriendButton!.ActiveSelf));
        Assert.Equal(LeaderboardPanelControl.localized("friendRequestSent"), _dialog.msgText!.Value);
    }

    [Fact]
    public void TheShareLinkCarriesTheTrackerTokenOnTheConfiguredHost()
    {
        var shared = new List<(string Title, string Text)>();
        // Replaces the static share hook with a recorder, so the click hands its title and text to
        // the test.
        ChatPanelControl.shareText = (title, text) => shared.Add((title, text));
        _panel.shareButtonClick();
        // The link is the whole text, with no words around it, and one click shares it once.
        Assert.Equal([("Zorbex", "https://zorbex.example/j4kzq7t")], shared);
    }
}
