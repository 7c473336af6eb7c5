/*
 * Builds the clan search, clan profile and player search on a headless host and checks what they
 * show and send, with no server involved. The constructor signs a player in over ClanFunctions,
 * which records each call and answers it from a table. A test normally fills that table first,
 * then builds or opens a screen, and runs a few frames so that replies reach the controls before
 * it reads them. Questions and confirmations pass through one shared MessageDialog, whose buttons
 * the tests press directly. Some rules, such as the join button's key, the link in a description
 * and the level stepper, are tested without building a screen.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan search tab, the clan profile and the player search as the game builds them, over replies the
/// test gives: who is offered join or request, the description's link, the filters sent, and who may invite.
/// </summary>
public sealed class ClanSearchTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    /// <summary>
    /// The signed-in player is started with this object, so the calls of the screens under test end
    /// up in its record.
    /// </summary>
    private readonly ClanFunctions _functions = new();
    private readonly ClanDataManager _clans;
    private readonly MainMenuManager _home;
    private readonly UiNode _canvas;
    private readonly MessageDialog _dialog;

    /// <summary>
    /// The order counts: the player comes first because the clan manager is added to the player
    /// database's object, and the home and canvas must exist before the profile panel is built on
    /// them. The closing frame lets the new components start before a test touches them.
    /// </summary>
    public ClanSearchTests()
    {
        var db = SignedInPlayer.Start(_functions);
        db.usrTable.level = 20;
        _clans = db.GameObject.AddComponent<ClanDataManager>();
        _home = new GameObject("home").AddComponent<MainMenuManager>();
        _canvas = UiNode.Canvas("HomeCanvas");
        ClanProfilePanelBuilder.build(_canvas, _home);
        _dialog = ContentUi.AddMessageDialog(_canvas);
        _host.RunFrames(1);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each one. The host goes
    /// first and the game's statics are reset after it, so that one case does not hand its state to
    /// the next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Sets the type and the member count, the two things the join rule is tried on; the id is a
    /// filler.
    /// </summary>
    private static Clan ClanOf(ClanJoinType type, int members) => new() { clanId = "c", clanType = type, totalMembers = members };

    /// <summary>
    /// A clan of 39 still has room and one of 40 is full, which hides the button for both joinable
    /// types. Being in a clan overrides everything else, and a closed clan or a type of 0 gives no
    /// key even with only 3 members.
    /// </summary>
    [Theory]
    [InlineData(false, ClanJoinType.OPEN, 39, "csJoin")]
    [InlineData(false, ClanJoinType.INVITEONLY, 39, "csSendRequest")]
    [InlineData(false, ClanJoinType.OPEN, 40, null)]
    [InlineData(false, ClanJoinType.INVITEONLY, 40, null)]
    [InlineData(false, ClanJoinType.CLOSED, 3, null)]
    [InlineData(false, (ClanJoinType)0, 3, null)]
    [InlineData(true, ClanJoinType.OPEN, 3, null)]
    [InlineData(true, ClanJoinType.INVITEONLY, 3, null)]
    public void TheJoinButtonFollowsTheClanAndThePlayer(bool inClan, ClanJoinType type, int members, string? key) =>
        Assert.Equal(key, JoinToClanContentControl.joinButtonKey(ClanOf(type, members), inClan));

    /// <summary>
    /// Scheme and chat host must stand together: the words "discord" and "https" apart from each
    /// other give an empty string. The link starts at its scheme, so "join:" is dropped, and it
    /// ends at the next space. The host is matched without regard to case, but the link comes back
    /// as it was typed.
    /// </summary>
    [Theory]
    [InlineData("Talk to us at https://discord.gg/abc123 every night", "https://discord.gg/abc123")]
    [InlineData("https://discord.gg/x", "https://discord.gg/x")]
    [InlineData("join:https://DISCORD.com/invite/q now", "https://DISCORD.com/invite/q")]
    [InlineData("plain http://discord.gg/abc is not opened", "")]
    [InlineData("https://example.com is no chat server", "")]
    [InlineData("javascript:alert('discord')", "")]
    [InlineData("file:///etc/discord https", "")]
    [InlineData("", "")]
    public void OnlyAnHttpsChatServerLinkIsTakenFromADescription(string desc, string link) =>
        Assert.Equal(link, JoinToClanContentControl.linkIn(desc));

    /// <summary>
    /// The answer is set before the tab is built because the tab sends a search by itself when it
    /// opens. The three frames let that search go out and its rows appear, so the caller gets a
    /// filled list.
    /// </summary>
    private JoinToClanContentControl BuildSearch(params Dictionary<string, object?>[] clans)
    {
        // The payload is ignored, so the same clans come back whatever the filters are; the
        // filters can be checked only in the recorded calls.
        _functions.Answers[SearchClansFunction] = _ => clans.Cast<object?>().ToList();
        var tab = _canvas.Panel("Tab", t => t.Fill());
        var search = ClanTabBuilders.buildClanSearch(tab, _home)!;
        _host.RunFrames(3);
        return search;
    }

    [Fact]
    public void TheSearchSendsItsFiltersAndShowsTheFirstClanWithItsLinkAndButton()
    {
        var search = BuildSearch(
            ClanMap("c1", "Iron Wolves", 1, 38, "Come: https://discord.gg/iron see you"),
            ClanMap("c2", "Night Shift", 2, 12, "http://discord.gg/night"));
        // Single also proves that opening the tab searches exactly once. With nothing chosen, the
        // name is empty, the flag is "-1" and the level is "0", and flag and level travel as
        // strings.
        var sent = _functions.Calls.Single(c => c.Name == SearchClansFunction).Payload!;
        Assert.Equal(("", "-1", "0"), (sent["clanName"], sent["flagId"], sent["minLevel"]));
        Assert.Equal(2, search.clanList.Count);
        Assert.Equal("[IW] Iron Wolves", search.clanList[0].nameText!.Value);
        Assert.Equal(("38/40", "ANYONE CAN JOIN"), (search.clanList[0].membersText!.Value, search.clanList[0].typeText!.Value));
        // The first row is selected without a tap, and the link, description and buttons checked
        // below belong to it.
        Assert.Equal("c1", search.selectedClan?.clanId);
        Assert.Equal("https://discord.gg/iron", search.discordUrlStr);
        Assert.True(search.discordButton!.ActiveSelf);
        // A description with an accepted link gets colour markup; the second clan's plain http
        // address below is left as bare text.
        Assert.Contains("<color=", search.clanDescText!.Value, StringComparison.Ordinal);
        Assert.Equal((true, "JOIN"), (search.joinButtonObj!.ActiveSelf, search.joinButtonText!.Value));
        Assert.True(search.createClanButtonObj!.ActiveSelf);

        // Switching the toggle on stands in for a tap on the row, and the detail must change at
        // once, as no frame is run before the checks.
        search.clanList[1].toggle!.IsOn = true;
        Assert.Equal("c2", search.selectedClan?.clanId);
        Assert.Equal(("", false), (search.discordUrlStr, search.discordButton.ActiveSelf));
        Assert.Equal("http://discord.gg/night", search.clanDescText.Value);
        Assert.Equal("SEND REQUEST", search.joinButtonText.Value);

        // A flag and a level chosen go with the next search.
        search.onFlagSelected(12);
        // Two clicks raise the level from 0 to 2, which is the "2" expected in the next payload.
        search.stepper.incLevelButtonClick();
        search.stepper.incLevelButtonClick();
        search.searchClans();
        _host.RunFrames(2);
        var again = _functions.Calls.Last(c => c.Name == SearchClansFunction).Payload!;
        Assert.Equal(("12", "2"), (again["flagId"], again["minLevel"]));
        // Choosing -1 takes the flag filter off again, so the following search sends "-1" as the
        // first one did.
        search.onFlagSelected(-1);
        search.searchClans();
        _host.RunFrames(2);
        Assert.Equal("-1", _functions.Calls.Last(c => c.Name == SearchClansFunction).Payload!["flagId"]);
    }

    [Fact]
    public void TheFlagChooserPutsAllAloneFirstThenFlag230AndTakesTheFlagTapped()
    {
        // The sprites may be null because only their number matters here: 232 entries give the
        // flag indices 0 to 231.
        FlagPanelControl.loadFlags = () => new Sprite?[232];
        var search = BuildSearch(ClanMap("c1", "Iron Wolves", 1, 3, "Hello there"));
        Assert.Equal("ALL", search.flagText!.Value);
        search.onFlagButtonClick();
        Assert.True(search.flagList!.ActiveSelf);
        var content = search.flagContent!.GameObject.Transform;
        // Reads the chooser as one array of flag indices for each child row, in display order.
        var rows = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject.GetComponentsInChildren<FlagButtonControl>(true).Select(b => b.flagIndex).ToArray()).ToList();
        Assert.Equal([-1], rows[0]);
        Assert.Equal([230, 1, 2], rows[1]);
        // One row for ALL, 232 / 3 = 77 full rows of three, and one last row for the flag left
        // over: 79 rows.
        Assert.Equal(1 + 232 / 3 + 1, rows.Count);
        // Flag 230 stands where flag 0 would be expected, so this makes sure that flag 0 is still
        // offered somewhere.
        Assert.Contains(0, rows.SelectMany(r => r));
        search.flagContent.GameObject.GetComponentsInChildren<FlagButtonControl>(true).Single(b => b.flagIndex == 230).onFlagButtonClick();
        Assert.Equal((230, false, ""), (search.flagIndex, search.flagList.ActiveSelf, search.flagText.Value));
    }

    [Fact]
    public void TheLinkOpensOnlyAfterThePlayerSaysYes()
    {
        var opened = new List<string>();
        // The opener is replaced with one that only records, so no browser starts and the exact
        // address can be compared.
        MainMenuManager.openUrl = opened.Add;
        var search = BuildSearch(ClanMap("c1", "Iron Wolves", 1, 3, "Come: https://discord.gg/iron see you"));
        search.discordButtonClick();
        Assert.True(_dialog.isActive);
        Assert.Empty(opened);
        _dialog.OnCancelButtonClick();
        Assert.Empty(opened);
        // Asks again after the refusal; the single entry expected below shows that the cancelled
        // question left nothing behind to open.
        search.discordButtonClick();
        _dialog.OnOkButtonClick();
        Assert.Equal(["https://discord.gg/iron"], opened);
    }

    [Fact]
    public void APlayerInAClanIsOfferedNoJoinAndNoNewClan()
    {
        // The clan is set before the tab is built, so the tab's first fill already sees a player
        // who is in one.
        _clans.myClan = new Clan { clanId = "mine" };
        var search = BuildSearch(ClanMap("c1", "Iron Wolves", 1, 3, "Hello there"), ClanMap("mine", "Own Clan", 1, 3, "Hello there"));
        // A clan is still selected, so the hidden join button comes from the player's membership
        // and not from an empty detail.
        Assert.NotNull(search.selectedClan);
        Assert.False(search.joinButtonObj!.ActiveSelf);
        Assert.False(search.createClanButtonObj!.ActiveSelf);
        Assert.Equal(ClanToggleRowControl.OwnClanColor, search.clanList[1].nameText!.Color);
    }

    [Fact]
    public void AnOpenClanIsJoinedAndAnInviteOnlyOneAskedOnlyAfterTheConfirmation()
    {
        _functions.Answers[JoinFunction] = _ => "SUCCESS";
        _functions.Answers[RequestFunction] = _ => "SUCCESS";
        // After a join the manager loads the player's clan again. The empty map holds no clan, so
        // the player can go on to ask the second one.
        _functions.Answers[GetUserClanFunction] = _ => new Dictionary<string, object?>();
        var search = BuildSearch(ClanMap("c1", "Iron Wolves", 1, 3, "Hello there"), ClanMap("c2", "Night Shift", 2, 3, "Hello there"));
        search.joinToClanButtonClick();
        // Pressing join only puts the question; the call must wait for the dialog's OK.
        Assert.DoesNotContain(_functions.Calls, c => c.Name == JoinFunction);
        _dialog.OnOkButtonClick();
        _host.RunFrames(2);
        Assert.Equal("c1", _functions.Calls.Single(c => c.Name == JoinFunction).Payload!["cid"]);

        search.clanList[1].toggle!.IsOn = true;
        search.joinToClanButtonClick();
        _dialog.OnCancelButtonClick();
        _host.RunFrames(2);
        Assert.DoesNotContain(_functions.Calls, c => c.Name == RequestFunction);
        // The earlier question was cancelled, so the one request counted below comes from this
        // second try.
        search.joinToClanButtonClick();
        _dialog.OnOkButtonClick();
        _host.RunFrames(2);
        Assert.Equal("c2", _functions.Calls.Single(c => c.Name == RequestFunction).Payload!["cid"]);
        Assert.True(_dialog.isActive);
        Assert.Equal("Your request was sent to the clan.", _dialog.msgText!.Value);
    }

    [Fact]
    public void TheProfileFillsFromItsReplyAndStaysBlankForNoneOrAnUnreadableOne()
    {
        var map = ClanMap("c1", "Iron Wolves", 2, 2, "Hello there");
        // A search row lacks the level score and the member list. They are added by hand here
        // because this test wants two members, where ClanMap would add one.
        map["levelScore"] = 100L;
        map["users"] = new List<object?> { Member("a", "Ada", 2, 7), Member("b", "Bo", 1, -1) };
        _functions.Answers[ClanProfileDisplayControl.GetClanFunction] = _ => map;
        var profile = _home.clanProfilePanel!.GetComponent<ClanProfileDisplayControl>()!;
        ClanProfileDisplayControl.open(_home.clanProfilePanel, "c1");
        _host.RunFrames(2);
        Assert.Equal("c1", _functions.Calls.Last().Payload!["cid"]);
        Assert.Equal(("[IW] Iron Wolves", "2/40", "SEND REQUEST"), (profile.clanNameText!.Value, profile.memberCountText!.Value, profile.joinButtonText!.Value));
        Assert.Equal(2, profile.memberList.Count);
        Assert.False(profile.loadingPanel!.ActiveSelf);
        // ClanMap sends "x" as the emblem, which is replaced with "00000" when the reply is read.
        Assert.Equal("00000", profile.selectedClan!.emblem);

        // The first reply is an empty map and the second has text where the member list belongs.
        // Both come after a good load, so the blank checks also prove that the earlier clan is
        // cleared and that the loading panel does not stay up.
        foreach (var reply in new object?[] { new Dictionary<string, object?>(), new Dictionary<string, object?>(map) { ["users"] = "none" } })
        {
            _functions.Answers[ClanProfileDisplayControl.GetClanFunction] = _ => reply;
            ClanProfileDisplayControl.open(_home.clanProfilePanel, "c1");
            _host.RunFrames(2);
            Assert.Null(profile.selectedClan);
            Assert.Empty(profile.memberList);
            Assert.Equal(("", false, false), (profile.clanNameText.Value, profile.joinButtonObj!.ActiveSelf, profile.loadingPanel.ActiveSelf));
        }
    }

    [Fact]
    public void JoiningFromTheProfileClosesItFirst()
    {
        _functions.Answers[ClanProfileDisplayControl.GetClanFunction] = _ => ClanMap("c1", "Iron Wolves", 1, 2, "Hello there", members: true);
        _functions.Answers[JoinFunction] = _ => "SUCCESS";
        _functions.Answers[GetUserClanFunction] = _ => new Dictionary<string, object?>();
        var profile = _home.clanProfilePanel!.GetComponent<ClanProfileDisplayControl>()!;
        ClanProfileDisplayControl.open(_home.clanProfilePanel, "c1");
        _host.RunFrames(2);
        profile.joinToClanButtonClick();
        _dialog.OnOkButtonClick();
        // Checked right after OK, before another frame runs: the panel must close without waiting
        // for the join's reply.
        Assert.False(_home.clanProfilePanel.ActiveSelf);
        _host.RunFrames(2);
        Assert.Single(_functions.Calls, c => c.Name == JoinFunction);
    }

    [Fact]
    public void APlayersClanButtonOpensTheClanProfileAndAMemberRowOpensThePlayerOverIt()
    {
        var map = ClanMap("c9", "Iron Wolves", 1, 1, "Hello there", members: true);
        _functions.Answers[ClanProfileDisplayControl.GetClanFunction] = _ => map;
        var player = Zorbex.Game.Content.Profile.PlayerProfilePanelBuilder.build(_canvas, _home);
        // Builds the clan profile again so that it comes after the player's panel on the canvas
        // and covers it. Otherwise the sibling check at the end could pass by build order alone.
        ClanProfilePanelBuilder.build(_canvas, _home);
        player.GameObject.SetActive(true);
        // The id is set directly, in place of loading the player's profile, because only the
        // button's effect is tested.
        player.clanId = "c9";
        player.clanButtonClick();
        _host.RunFrames(2);
        Assert.False(player.GameObject.ActiveSelf);
        var profile = _home.clanProfilePanel!.GetComponent<ClanProfileDisplayControl>()!;
        Assert.Equal(("c9", true), (profile.clanId, profile.GameObject.ActiveSelf));
        Assert.Equal("c9", _functions.Calls.Last(c => c.Name == ClanProfileDisplayControl.GetClanFunction).Payload!["cid"]);

        // The only member in the reply is "a"; selecting that row must open the player's panel and
        // raise it above the clan's, which stays open.
        profile.memberList[0].toggle!.IsOn = true;
        Assert.True(player.GameObject.ActiveSelf);
        Assert.Equal("a", PlayerProfileDisplayPanelControl.uid);
        Assert.True(player.Transform.GetSiblingIndex() > profile.Transform.GetSiblingIndex(), "the player's profile lies under the clan's");
    }

    /// <summary>
    /// A null role means a player without a clan. Leader, co-leader and wiser may invite and a
    /// plain member may not, and even an inviting role gets no button for somebody who is already
    /// in the clan.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(CLAN_ROLE.LEADER, false, true)]
    [InlineData(CLAN_ROLE.CO_LEADER, false, true)]
    [InlineData(CLAN_ROLE.WISER, false, true)]
    [InlineData(CLAN_ROLE.MEMBER, false, false)]
    [InlineData(CLAN_ROLE.LEADER, true, false)]
    [InlineData(CLAN_ROLE.WISER, true, false)]
    public void TheInviteButtonShowsForAnInvitingRoleAndAnOutsider(CLAN_ROLE? ownRole, bool foundIsMember, bool shown)
    {
        if (ownRole is { } role)
        {
            _clans.myClan = new Clan { clanId = "mine" };
            _clans.myMember = new ClanMember { uid = "me", role = role };
            // Whether the found player is an outsider depends on this dictionary, so p1 is entered
            // only in the cases where they count as a member.
            _clans.clanMembersDict["me"] = _clans.myMember;
            if (foundIsMember) _clans.clanMembersDict["p1"] = new ClanMember { uid = "p1", role = CLAN_ROLE.MEMBER };
        }
        _functions.Answers[SearchUserPanelControl.SearchUsersFunction] = _ => new List<object?> { User("p1", "Kestrel", 4), User("me", "Pilot Vega", -1) };
        var tab = _canvas.Panel("Tab", t => t.Fill());
        var players = ClanTabBuilders.buildPlayerSearch(tab, _home)!;
        _host.RunFrames(3);
        // The first player found is selected without a tap, as in the clan search.
        Assert.Equal("p1", players.selectedUser?.uid);
        Assert.Equal(shown, players.inviteButtonObj!.ActiveSelf);
        Assert.True(players.profileButtonObj!.ActiveSelf);
        // Nobody invites themselves; a missing flag is shown as the unknown flag.
        players.userList[1].toggle!.IsOn = true;
        Assert.False(players.inviteButtonObj.ActiveSelf);
        Assert.Equal(FlagSprites.MissingFlag, players.userList[1].user!.flagId);
    }

    [Fact]
    public void APlayerSearchClearsTheDetailAndTheInvitationIsConfirmedOnlyWhenSent()
    {
        _clans.myClan = new Clan { clanId = "mine" };
        _clans.myMember = new ClanMember { uid = "me", role = CLAN_ROLE.LEADER };
        _functions.Answers[SearchUserPanelControl.SearchUsersFunction] = _ => new List<object?> { User("p1", "Kestrel", 4) };
        var tab = _canvas.Panel("Tab", t => t.Fill());
        var players = ClanTabBuilders.buildPlayerSearch(tab, _home)!;
        _host.RunFrames(3);
        Assert.Equal("-1", _functions.Calls.Last().Payload!["flagId"]);
        // Holding the reply keeps the search pending, which makes the moment between sending and
        // filling visible: the old detail must already be gone.
        _functions.Hold = true;
        players.searchUsers();
        Assert.Equal(("", false, false, false), (players.userNameText!.Value, players.inviteButtonObj!.ActiveSelf, players.profileButtonObj!.ActiveSelf, players.lic!.GameObject.ActiveSelf));
        _functions.Release();
        _host.RunFrames(2);
        Assert.Equal("Kestrel", players.userNameText.Value);

        // The refusal still counts as a call made, but it must bring up no confirmation; the same
        // steps with "SUCCESS" below must.
        _functions.Answers[InviteFunction] = _ => FunctionResult.Fail("permission-denied", "Only the clan's leader, a co-leader or a wiser invites players.");
        players.InviteUser();
        _dialog.OnOkButtonClick();
        _host.RunFrames(2);
        Assert.Single(_functions.Calls, c => c.Name == InviteFunction);
        Assert.False(_dialog.isActive);
        _functions.Answers[InviteFunction] = _ => "SUCCESS";
        players.InviteUser();
        _dialog.OnOkButtonClick();
        _host.RunFrames(2);
        Assert.True(_dialog.isActive);
        Assert.Equal("Invitation sent.", _dialog.msgText!.Value);
    }

    [Fact]
    public void AHeldStepperRepeatsFasterAndStaysInItsBounds()
    {
        // The stepper is driven by hand with ticks of 0.02, so the test needs neither a screen nor
        // the host's clock.
        var s = new JoinToClanContentControl.LevelStepper { isIncLevelButtonDown = true };
        var steps = new List<float>();
        var t = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            t += 0.02f;
            var before = s.minLevel;
            s.tick(0.02f);
            // Notes the running time whenever the level changes, so the gaps between entries are
            // the repeat delays.
            if (s.minLevel != before) steps.Add(t);
        }
        // The first step comes only after a hold of about 0.4, and the second gap must be shorter
        // than the first.
        Assert.InRange(steps[0], 0.38f, 0.46f);
        Assert.True(steps[2] - steps[1] < steps[1] - steps[0], "the repeats do not speed up");
        // Far more ticks than the range needs, to show that the level stops at 103 instead of
        // running on.
        for (var frame = 0; frame < 2000; frame++) s.tick(0.02f);
        Assert.Equal(103, s.minLevel);
        // The up button is still held here. Over the 20 ticks, 0.4 in all, the level drops by one
        // from its upper bound.
        s.isDecLevelButtonDown = true;
        for (var frame = 0; frame < 20; frame++) s.tick(0.02f);
        Assert.Equal(102, s.minLevel);
        (s.isIncLevelButtonDown, s.isDecLevelButtonDown) = (false, false);
        // A tick with neither button down puts both delays back, so the next hold starts slowly
        // again.
        s.tick(0.02f);
        Assert.Equal((0f, 0.5f), (s.incDecDelay, s.maxIncDecDelay));
        // 200 clicks are more than the 102 levels left, so the lower bound of 0 is reached and
        // then tested.
        for (var i = 0; i < 200; i++) s.decLevelButtonClick();
        Assert.Equal(0, s.minLevel);
    }


    /// <summary>
    /// Makes a clan reply whose whole numbers are longs. Without members it has the shape of a
    /// search row; with them it adds what a clan profile needs. The tag is fixed, which is why
    /// names are shown with "[IW]" in front.
    /// </summary>
    internal static Dictionary<string, object?> ClanMap(string id, string name, int type, int count, string desc, bool members = false, string emblem = "x")
    {
        var map = new Dictionary<string, object?>
        {
            ["clanId"] = id, ["clanName"] = name, ["clanTag"] = "IW", ["clanDesc"] = desc, ["emblem"] = emblem,
            ["clanType"] = (long)type, ["flagId"] = 3L, ["minLeague"] = 0L, ["minLevel"] = 0L,
            ["totalMembers"] = (long)count, ["totalScore"] = 5000L, ["clanLevel"] = 2L,
        };
        if (members)
        {
            map["levelScore"] = 0L;
            // The list holds one member whatever the count says, so a test that compares the two
            // has to supply its own list.
            map["users"] = new List<object?> { Member("a", "Ada", 2, 7) };
        }
        return map;
    }

    /// <summary>
    /// Only the fields the tests vary are parameters; a flag of -1 stands for a player without one.
    /// </summary>
    private static Dictionary<string, object?> Member(string uid, string name, int role, int flag) => new()
    {
        ["uid"] = uid, ["nickname"] = name, ["level"] = 9L, ["leagueId"] = 30L, ["flagId"] = (long)flag, ["score"] = 120L,
        ["lastMatch"] = -1L, ["status"] = 0L, ["role"] = (long)role,
    };

    private static Dictionary<string, object?> User(string uid, string name, int flag) => new()
    {
        ["uid"] = uid, ["nickname"] = name, ["flagId"] = (long)flag, ["leagueId"] = 40L, ["level"] = 12L, ["totalCupPoints"] = 6L,
    };
}

/// <summary>Answers the clan calls from a table the test fills; a value that is a FunctionResult is given as it is.</summary>
internal sealed class ClanFunctions : ICloudFunctions
{
    /// <summary>
    /// Holds the calls in the order they were made, including those without an answer, so tests can
    /// check what was sent and that something was not.
    /// </summary>
    public readonly List<(string Name, IReadOnlyDictionary<string, object?>? Payload)> Calls = [];
    /// <summary>
    /// Names are compared ordinally, so a key must match the called name in case as well.
    /// </summary>
    public readonly Dictionary<string, Func<IReadOnlyDictionary<string, object?>?, object?>> Answers = new(StringComparer.Ordinal);
    public bool Hold;
    /// <summary>
    /// The result is settled when the call is made, so changing an answer before Release does not
    /// alter a call already held.
    /// </summary>
    private readonly List<(TaskCompletionSource<FunctionResult> Source, FunctionResult Result)> _held = [];

    /// <summary>
    /// Records the call, works out its result and returns it in a completed task, or in a pending
    /// one while Hold is set. A name without an answer gives an "unavailable" failure instead of an
    /// exception.
    /// </summary>
    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
    {
        // The payload is copied, so the record keeps what was sent even if the caller changes its
        // dictionary later.
        Calls.Add((name, payload is null ? null : new Dictionary<string, object?>(payload)));
        var result = !Answers.TryGetValue(name, out var answer) ? FunctionResult.Fail("unavailable", "No answer for " + name)
            : answer(payload) is FunctionResult r ? r : new FunctionResult(ServiceStatus.Succeeded, answer(payload), null, null);
        if (!Hold) return Task.FromResult(result);
        var source = new TaskCompletionSource<FunctionResult>();
        _held.Add((source, result));
        return source.Task;
    }

    public void Release()
    {
        // Cleared before the results are set, because a continuation may run inside SetResult and
        // call again; with Hold still on, that call would be added to the list while it is being
        // walked.
        Hold = false;
        foreach (var (source, result) in _held) source.SetResult(result);
        _held.Clear();
    }
}
