/*
 * Each test sets what "getProfile" will answer and the static fields that say who is shown, opens
 * the panel, runs a frame, and reads the panel's nodes. The constructor signs a player in over the
 * recorded functions and builds the home's panel and message dialog on one canvas; Reply and show
 * are the shared path from there. Since the panel takes its inputs and hooks from statics, they
 * must be set before it opens, and Dispose resets the game's statics between tests. The last test
 * leaves that panel alone and opens the one the result screen builds for itself.
 */
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Progress;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// Another player's profile panel as the home builds it, over "getProfile" replies the test gives: the
/// reply's display in its order and where a bad value stops it, the league badge, the robots' guns, an
/// unknown player, the action buttons by who is shown, the cheater report, and the result screen's rows.
/// </summary>
public sealed class PlayerProfileDisplayTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly UsrDbManager _db;
    private readonly LeaderboardFunctions _functions = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly PlayerProfileDisplayPanelControl _panel;
    private readonly MessageDialog _dialog;

    /// <summary>
    /// The host is a field initializer, so it exists before this body builds any node. The sign-in
    /// comes first because it hands _functions to the game, which is how the tests can count calls
    /// and read their payloads. The lookups are replaced before the panel is built.
    /// </summary>
    public PlayerProfileDisplayTests()
    {
        _db = SignedInPlayer.Start(_functions);
        LogEventHelper.cloudAnalytics = _analytics;
        // Answers any id, so the name on a robot entry shows which id the panel looked up:
        // "Robot3" can only come from 3.
        PlayerProfileDisplayPanelControl.robotLookup = id => new Zorbex.Game.Core.Data.RobotTable { id = id, displayName = "Robot" + id };
        // No gun is ever found, so the gun containers and levels asserted below must come from the
        // reply alone.
        PlayerProfileDisplayPanelControl.gunLookup = _ => null;
        var canvas = UiNode.Canvas("HomeCanvas");
        _panel = PlayerProfilePanelBuilder.build(canvas, null);
        _dialog = ContentUi.AddMessageDialog(canvas);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Builds a new map on each call, so a change made for one test cannot reach another. Numbers
    /// are longs while isPartner is text, a difference the partner tests depend on. A gun belongs
    /// to the robot whose "Id" equals its "rI"; "rId" is the number the name is looked up by.
    /// </summary>
    private static Dictionary<string, object?> Reply(Action<Dictionary<string, object?>>? change = null)
    {
        var guns = new List<object?>();
        // Gives guns 10 to 14 with levels 1 to 5, all on robot 1: one more than the four
        // containers an entry has, so the cut-off can be seen.
        for (var g = 0; g < 5; g++) guns.Add(Gun(10 + g, robot: 1, level: g + 1));
        guns.Add(Gun(20, robot: 2, level: 7));
        var map = new Dictionary<string, object?>
        {
            ["level"] = 31L, ["totalPlayCount"] = 1284L, ["totalWinCount"] = 702L, ["totalKillCount"] = 5410L,
            ["maxDamageCount"] = 12345L, ["maxKillCount"] = 14L, ["dieCount"] = 3120L, ["isPartner"] = "1",
            ["leagueId"] = 51L, ["clanId"] = "-", ["clanTag"] = "", ["clanEmblem"] = "",
            ["cupsL3"] = 4L, ["cupsL2"] = 2L, ["cupsL1"] = 1L, ["cupsT3"] = 3L, ["cupsT2"] = 0L, ["cupsT1"] = 1L, ["totalCupPoints"] = 24L,
            ["guns"] = guns,
            ["robots"] = new List<object?>
            {
                new Dictionary<string, object?> { ["Id"] = 1L, ["rId"] = 3L, ["sId"] = 0L, ["uV"] = 12L },
                new Dictionary<string, object?> { ["Id"] = 2L, ["rId"] = 5L, ["sId"] = 1L, ["uV"] = 4L },
            },
        };
        // Runs last, on the finished map, so a test can replace a value or remove a key
        // altogether.
        change?.Invoke(map);
        return map;
    }

    private static Dictionary<string, object?> Gun(int id, int robot, int level) => new()
    {
        ["i"] = (long)id, ["gI"] = 2L, ["rI"] = (long)robot, ["mI"] = 0L, ["uV"] = (long)level, ["ib"] = false,
    };

    /// <summary>
    /// Writes every input on each call, so a second show in the same test does not inherit the
    /// first one's values. The one frame after opening is enough for the reply to be on display. A
    /// null reply plays the failed call.
    /// </summary>
    private void show(object? reply, string uid = "p5", int flag = 12, int level = 9, bool fromList = true, bool levelFromProfile = false)
    {
        _functions.Profile = () => reply;
        (PlayerProfileDisplayPanelControl.uid, PlayerProfileDisplayPanelControl.nickname) = (uid, "Kestrel");
        (PlayerProfileDisplayPanelControl.flagId, PlayerProfileDisplayPanelControl.levelId) = (flag, level);
        PlayerProfileDisplayPanelControl.isFromTournamendList = fromList;
        PlayerProfileDisplayPanelControl.levelFromProfile = levelFromProfile;
        PlayerProfileDisplayPanelControl.open(_panel.GameObject);
        _host.RunFrames(1);
    }

    /// <summary>
    /// Level 9 is expected although the reply says 31, because levelFromProfile is off and the
    /// opener's value wins.
    /// </summary>
    [Fact]
    public void AReplyShowsTheStatisticsTrophiesBadgeAndRobotsInItsOrder()
    {
        // A flag of -1 means none was given: the panel replaces it with 247 and writes that back
        // into the static flagId, as checked below.
        show(Reply(), flag: -1);
        Assert.Equal(new Dictionary<string, object?> { ["uid"] = "p5" }, Assert.Single(_functions.Calls).Payload);
        var p = _panel;
        Assert.False(p.loadingPanel!.ActiveSelf);
        Assert.Equal(("Kestrel", "#p5", "9"), (p.usrNameText!.Value, p.uidText!.Value, p.lvlText!.Value));
        // Only the greatest damage is shortened, 12345 to "12.3K"; the 5410 kills are written in
        // full.
        Assert.Equal(("1284", "702", "5410", "12.3K", "14", "3120"), (p.battleCountText!.Value, p.victoriesText!.Value, p.killText!.Value, p.maxDamageText!.Value, p.maxKillText!.Value, p.dieText!.Value));
        Assert.Equal(247, PlayerProfileDisplayPanelControl.flagId);
        Assert.Same(Zorbex.Game.Home.MainMenuManager.flagSprite(247), p.flagImg!.Sprite);
        Assert.True(p.flagImg.Enabled && p.rankImg!.Enabled);
        Assert.True(p.parnerImage!.ActiveSelf);
        // The order is L3, L2, L1, T3, T2, T1, as in the reply's keys. The zero for T2 keeps its
        // place, so an index always means the same cup.
        Assert.Equal([4, 2, 1, 3, 0, 1], p.cups);
        Assert.Equal("24", p.trophiesCountText!.Value);
        Assert.True(p.lic!.GameObject.ActiveSelf);
        // The reply carries the server's league number; the badge holds the client's, so 51 has to
        // pass through the conversion.
        Assert.Equal(Zorbex.Game.Core.GLUtils.convertServerLeagueIdToClientLeagueId(51), p.lic.leagueId);
        Assert.False(p.clanButton!.ActiveSelf);

        // Five guns on the first robot show four; the second robot's one gun hides containers 1 to 3.
        Assert.Equal(2, p.robotList.Count);
        Assert.Equal([true, true, true, true], p.robotList[0].gunContainers.Select(g => g!.ActiveSelf));
        // The guns are taken in the reply's order, so the one left out is the fifth, with level 5.
        Assert.Equal(["1", "2", "3", "4"], p.robotList[0].gunLvlTexts.Select(t => t!.Value));
        Assert.Equal([true, false, false, false], p.robotList[1].gunContainers.Select(g => g!.ActiveSelf));
        Assert.Equal(("Robot3", "12"), (p.robotList[0].nameText!.Value, p.robotList[0].lvlText!.Value));
        Assert.All(p.robotList, r => Assert.False(r.toggle!.Interactable));
        Assert.All(p.robotList, r => Assert.Null(r.hangarControl));

        p.showTrophies();
        Assert.True(p.trophiestPanel!.ActiveSelf);
        Assert.Equal("4 <color=#82CEFD>(x1)</color>", p.cupTexts[0]!.Value);
        Assert.Equal("1 <color=#82CEFD>(x6)</color>", p.cupTexts[5]!.Value);

        // Hidden, the robot entries go; shown again, it fetches again.
        p.close();
        // The entries are checked a frame after the close, and the list must be empty by then, or
        // the next show would add two more to the old two.
        _host.RunFrames(1);
        Assert.Empty(p.robotList);
        show(Reply());
        Assert.Equal(2, _functions.Calls.Count);
    }

    /// <summary>
    /// The opener passes 9 and the reply holds 31. The request is a static that would otherwise
    /// stay on for the next player opened, so it must be false after a display.
    /// </summary>
    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 31)]
    public void TheLevelComesFromTheReplyOnlyWhenTheOpenerAskedAndTheAskIsClearedOnce(bool fromProfile, int shown)
    {
        show(Reply(), levelFromProfile: fromProfile);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), _panel.lvlText!.Value);
        Assert.False(PlayerProfileDisplayPanelControl.levelFromProfile);
    }

    /// <summary>
    /// The reply is read in a fixed order, and isPartner comes after the statistics. The mark has
    /// to be text holding a number: a missing key, the word "yes" and the plain long 1 each end the
    /// display there, leaving what follows at its blank state.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("yes")]
    [InlineData(1L)]
    public void AMissingOrNonNumericPartnerMarkStopsTheDisplayBeforeLeagueClanTrophiesAndRobots(object? partner)
    {
        show(Reply(m =>
        {
            if (partner is null) m.Remove("isPartner");
            else m["isPartner"] = partner;
            // Eight characters are enough for a clan to show, and the reply's league 51 from a
            // list would show a badge, so both being hidden proves the stop and not merely an
            // empty value.
            m["clanId"] = "clan-123";
        }));
        var p = _panel;
        Assert.Equal("3120", p.dieText!.Value);
        Assert.False(p.parnerImage!.ActiveSelf);
        Assert.False(p.lic!.GameObject.ActiveSelf);
        Assert.False(p.clanButton!.ActiveSelf);
        Assert.Equal([0, 0, 0, 0, 0, 0], p.cups);
        Assert.Empty(p.robotList);
        Assert.False(p.reportButton!.ActiveSelf);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void ThePartnerBadgeShowsForOne(string partner, bool shown)
    {
        show(Reply(m => m["isPartner"] = partner));
        Assert.Equal(shown, _panel.parnerImage!.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed: league 0 hides the badge even from a list, and league 51 hides
    /// it when the opener was no list.
    /// </summary>
    [Theory]
    [InlineData(51L, true, true)]
    [InlineData(0L, true, false)]
    [InlineData(51L, false, false)]
    public void TheLeagueBadgeShowsForALeagueAboveZeroFromAList(long league, bool fromList, bool shown)
    {
        show(Reply(m => m["leagueId"] = league), fromList: fromList);
        Assert.Equal(shown, _panel.lic!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Five and six characters stand on either side of the limit. For the short id the tag stays
    /// empty although the reply does carry "IW", so the clan is skipped as a whole.
    /// </summary>
    [Theory]
    [InlineData("abcde", false)]
    [InlineData("abcdef", true)]
    public void AClanShowsOnlyWithAnIdLongerThanFive(string clanId, bool shown)
    {
        show(Reply(m => (m["clanId"], m["clanTag"], m["clanEmblem"]) = (clanId, "IW", "10203")));
        Assert.Equal(shown, _panel.clanButton!.ActiveSelf);
        Assert.Equal(shown ? "IW" : "", _panel.clanTagText!.Value);
    }

    [Fact]
    public void AnUnknownPlayerIsSaidSoAndThePanelClosesWithNothingSavedTouched()
    {
        // Compared as JSON text because usrTable is one live object: a kept reference would change
        // along with it and always look equal.
        var before = Zorbex.Engine.Data.JsonRecord.ToJson(_db.usrTable);
        show(PlayerProfileDisplayPanelControl.UnknownProfile);
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.True(_dialog.isActive);
        Assert.Equal("User not found", _dialog.msgText!.Value);
        Assert.Equal(before, Zorbex.Engine.Data.JsonRecord.ToJson(_db.usrTable));
    }

    /// <summary>
    /// A failed call differs from an unknown player: the panel stays open. The name is blank
    /// although the opener had set "Kestrel", so even the opener's own values are written only once
    /// a reply is in.
    /// </summary>
    [Fact]
    public void AFailedCallLeavesThePanelBlankWithTheLoadingMarkHidden()
    {
        show(null);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.False(_panel.loadingPanel!.ActiveSelf);
        Assert.Equal("", _panel.usrNameText!.Value);
        Assert.False(_panel.reportButton!.ActiveSelf);
    }

    // Who is shown, whether clans and friends exist for the viewer → invite, report, add, unfriend, cancel.
    public static TheoryData<string, bool, bool, int?, (bool, bool, bool, bool, bool)> Buttons => new()
    {
        { "me", true, true, null, (false, false, false, false, false) },
        { "p5", false, false, null, (false, true, false, false, false) },
        { "p5", true, true, null, (true, true, true, false, false) },
        { "p5", false, true, 0, (false, true, false, false, true) },
        { "p5", false, true, 1, (false, true, false, true, false) },
    };

    /// <summary>
    /// A friend state of null offers the request, 0 its cancelling and 1 the unfriending, and only
    /// where friends are available at all. The "me" row allows invites and friends yet expects no
    /// button, so being one's own profile outweighs both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheActionButtonsFollowWhoIsShown(string uid, bool invite, bool friends, int? friendState, (bool, bool, bool, bool, bool) expected)
    {
        // The three hooks are set before show, because the buttons are decided while the reply is
        // displayed.
        PlayerProfileDisplayPanelControl.canInvite = _ => invite;
        PlayerProfileDisplayPanelControl.canAddFriends = friends;
        PlayerProfileDisplayPanelControl.friendState = _ => friendState;
        show(Reply(), uid: uid);
        var p = _panel;
        Assert.Equal(expected, (p.inviteButton!.ActiveSelf, p.reportButton!.ActiveSelf, p.addFriendButton!.ActiveSelf, p.unFriendButton!.ActiveSelf, p.cancelFriendRequestButton!.ActiveSelf));
        // The menu's button shows only with something in the menu: one's own profile has none.
        Assert.Equal(uid != "me", p.opsButton!.ActiveSelf);
    }

    /// <summary>
    /// Sets none of the hooks, so this pins what the panel does by default: no invite, but a friend
    /// request.
    /// </summary>
    [Fact]
    public void WithoutAClanOrAFriendshipTheReportAndTheFriendRequestShow()
    {
        show(Reply());
        var p = _panel;
        Assert.Equal((false, true, true, false, false), (p.inviteButton!.ActiveSelf, p.reportButton!.ActiveSelf, p.addFriendButton!.ActiveSelf, p.unFriendButton!.ActiveSelf, p.cancelFriendRequestButton!.ActiveSelf));
    }

    [Fact]
    public void AConfirmedCheaterReportGoesToTheAnalyticsOnly()
    {
        show(Reply());
        _panel.showOpsContainer();
        Assert.True(_panel.opsContainer!.ActiveSelf);
        _panel.reportButtonClick();
        Assert.False(_panel.opsContainer.ActiveSelf);
        // Pressing report only asks; refusing in the dialog must leave no event. The menu has
        // already closed at the press, before the answer.
        _dialog.OnCancelButtonClick();
        Assert.DoesNotContain(_analytics.Events, e => e.Name == "CheaterReported");

        _panel.reportButtonClick();
        _dialog.OnOkButtonClick();
        var report = Assert.Single(_analytics.Events, e => e.Name == "CheaterReported").Parameters!;
        // The reporter comes from the signed-in player's record, the reported player from the
        // statics the panel was opened with.
        Assert.Equal(("me", "Pilot Vega", "p5", "Kestrel"), (report["reporterUid"], report["reporterNickName"], report["reportedUid"], report["reportedNickName"]));
        Assert.IsType<long>(report["reportTime"]);
        Assert.Equal(MultiLangManager.getMultiStr("cheaterReportSuccess"), _dialog.msgText!.Value);
        // The single call is the profile fetch, so the report itself never went through the cloud
        // functions.
        Assert.Single(_functions.Calls);
    }

    [Fact]
    public void TheResultScreensTeamRowsOpenThePlayersProfileAndABotsRowNothing()
    {
        var result = ResultUiBuilder.buildMatchResult();
        _host.RunFrames(1);
        // Taken from the first friend row but opened below through an enemy row, so the rows of
        // both teams share one panel.
        var profile = result.friendRows[0].profilePanel!;
        Assert.NotNull(profile.GetComponent<PlayerProfileDisplayPanelControl>());
        Assert.NotSame(_panel.GameObject, profile);
        _functions.Profile = () => Reply();

        // A bot is told by its empty uid, the first value; the click must then leave the panel
        // closed.
        result.friendRows[1].setValues("", 3, 5, null, "Bot", "1", "0", "0", "0", "0", false);
        result.friendRows[1].showPlayerProfile();
        Assert.False(profile.ActiveSelf);

        // Set to false first, so that finding it true afterwards proves the row set it. The flag
        // of -1 turns into 247 here as well.
        PlayerProfileDisplayPanelControl.isFromTournamendList = false;
        result.enemyRows[2].setValues("p9", 14, -1, null, "Rival", "1", "0", "0", "0", "0", false);
        result.enemyRows[2].showPlayerProfile();
        _host.RunFrames(1);
        Assert.True(profile.ActiveSelf);
        Assert.Equal(("p9", "Rival", 247, 14, true), (PlayerProfileDisplayPanelControl.uid, PlayerProfileDisplayPanelControl.nickname, PlayerProfileDisplayPanelControl.flagId, PlayerProfileDisplayPanelControl.levelId, PlayerProfileDisplayPanelControl.isFromTournamendList));
        Assert.Equal(new Dictionary<string, object?> { ["uid"] = "p9" }, _functions.Calls[^1].Payload);

        // The leaderboard button opens the result screen's own board on the league tab.
        LeaderboardPanelControl.tabIndex = 1;
        result.showLeaderboard();
        _host.RunFrames(1);
        Assert.True(result.leaderboardPanel!.ActiveSelf);
        Assert.Equal(0, LeaderboardPanelControl.tabIndex);
    }
}
