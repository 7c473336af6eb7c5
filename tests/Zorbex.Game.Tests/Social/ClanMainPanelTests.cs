/*
 * Builds the clan screen on a headless canvas and drives it through its toggles, panel methods and
 * message dialog. Open sets the clan reply, activates the screen and runs a frame; the tests then
 * read the texts, colours and toggles, and the calls recorded by the fake Functions. Later loads
 * go through the manager's getUserClan, again followed by a frame before the screen is checked.
 * Clock, time zone and language are fixed in the constructor, so relative times, message stamps
 * and texts can be compared exactly.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Tests.Social.ClanFormatsTests;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan screen as the home builds it, over clan replies the test gives: the tab chosen after a load,
/// the own clan's card and rows, which member operations each role is offered, role changes, kicks,
/// leaving, the leader message and the failure dialog.
/// </summary>
public sealed class ClanMainPanelTests : IDisposable
{
    /// <summary>
    /// Used both for the last-match times and for the stamp of a leader message. The UTC kind
    /// matters: DateTimeOffset takes the offset from it, so the milliseconds do not depend on the
    /// local zone.
    /// </summary>
    private static readonly DateTime Now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly Functions _functions = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly ClanDataManager _clans;
    private readonly ClanMainPanelControl _screen;
    private readonly MyClanPanelControl _mine;
    private readonly MessageDialog _dialog;

    /// <summary>
    /// English is loaded before the screen is built, as several assertions compare literal English
    /// words such as "5 minutes ago". The screen and the dialog share one canvas, and the statics
    /// are reset first because clock, analytics and cloud functions are static.
    /// </summary>
    public ClanMainPanelTests()
    {
        GameStatics.Reset();
        NistDate.deviceUtcClock = () => Now;
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var managers = new GameObject("managers");
        managers.AddComponent<GLUtils>();
        managers.AddComponent<MultiLangManager>().LoadLanguage("English");
        managers.AddComponent<UsrDbManager>().usrTable.userNameKey = "me";
        LogEventHelper.cloudAnalytics = _analytics;
        GLUtils.cloudFunctions = _functions;
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        var canvas = UiNode.Canvas("HomeCanvas");
        _screen = ClanMainPanelBuilder.build(canvas, null);
        _mine = _screen.myClanPanel!.GetComponent<MyClanPanelControl>()!;
        _dialog = ContentUi.AddMessageDialog(canvas);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Looks the expected text up by its key, so an assertion checks which message was chosen and
    /// not its wording.
    /// </summary>
    private static string str(string key) => MultiLangManager.getMultiStr(key);

    /// <summary>
    /// Activating the screen is what asks for the clan; no test calls getUserClan for this first
    /// load. The answer must therefore be in place before SetActive.
    /// </summary>
    private void Open(Dictionary<string, object?> clan)
    {
        _functions.Answer[GetUserClanFunction] = _ => clan;
        _screen.GameObject.SetActive(true);
        _host.RunFrames(1);
    }

    private static Dictionary<string, object?> Clan(params Dictionary<string, object?>[] members) => ClanMap("c1", members);

    /// <summary>
    /// Payloads of the calls with this name, oldest first. Tests use Single on the result to prove
    /// that a call went out exactly once.
    /// </summary>
    private List<IReadOnlyDictionary<string, object?>> Calls(string name) => [.. _functions.Calls.Where(c => c.Name == name).Select(c => c.Payload)];

    [Fact]
    public void WithoutAClanTheSearchOpensAndTheOwnTabIsGreyedUntilAJoinLoadsOne()
    {
        Open([]);
        Assert.True(_screen.clanSearchPanel!.ActiveSelf);
        Assert.False(_screen.myClanPanel!.ActiveSelf);
        Assert.Equal((true, false, 0.25f, false), (_screen.clanSearchTabToggle!.IsOn, _screen.myClanTabToggle!.IsOn, _screen.myClanTabCG!.Alpha, _screen.myClanTabCG.Interactable));

        // The player joins from the search tab: the reload after it chooses the own clan.
        _functions.Answer[JoinFunction] = _ => "SUCCESS";
        // Replaced before the join, because a successful join reloads the clan at once.
        _functions.Answer[GetUserClanFunction] = _ => Clan(Member("boss", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.MEMBER));
        _clans.joinUserToClan("", "c1", true);
        _host.RunFrames(1);
        Assert.True(_screen.myClanPanel.ActiveSelf);
        Assert.False(_screen.clanSearchPanel.ActiveSelf);
        Assert.Equal((true, false, 1f, true), (_screen.myClanTabToggle.IsOn, _screen.clanSearchTabToggle.IsOn, _screen.myClanTabCG.Alpha, _screen.myClanTabCG.Interactable));

        // Within one opening a later load does not move the player off the tab they chose.
        _screen.searchPlayerTabToggle!.IsOn = true;
        _clans.getUserClan();
        _host.RunFrames(1);
        Assert.True(_screen.playerSearchPanel!.ActiveSelf);
        Assert.False(_screen.myClanPanel.ActiveSelf);
    }

    [Fact]
    public void TheOwnClanShowsItsCardAndRowsAndSelectsTheFirstMember()
    {
        var clan = Clan(
            Member("boss", CLAN_ROLE.LEADER, m => m["lastMatch"] = new DateTimeOffset(Now).AddMinutes(-5).ToUnixTimeMilliseconds()),
            Member("me", CLAN_ROLE.CO_LEADER, m => m["flagId"] = 40L),
            Member("old", CLAN_ROLE.WISER, m => m["lastMatch"] = new DateTimeOffset(Now).AddDays(-40).ToUnixTimeMilliseconds()),
            Member("new", CLAN_ROLE.MEMBER));
        // The count on the card comes from this field and not from the list: it reads 40/40
        // although only four members are sent.
        clan["totalMembers"] = 40L;
        // With this score and the map's clanLevel of 2, the card is expected to show level 3 and a
        // bar that is half full.
        clan["levelScore"] = 1250L;
        Open(clan);

        Assert.Equal("[TG] Clan c1", _mine.clanNameText!.Value);
        Assert.Equal(("40/40", "5100", "3", 0.5f), (_mine.memberCountText!.Value, _mine.clanScoreText!.Value, _mine.levelText!.Value, _mine.clanLevelProcImg!.FillAmount));
        Assert.Equal(["LEADER", "CO-LEADER", "WISER", "MEMBER"], _mine.memberList.Select(r => r.roleText!.Value));
        // Three cases: five minutes ago is written out, the value -1 shows "--", and a match 40
        // days back shows nothing.
        Assert.Equal(["5 minutes ago", "--", "", "--"], _mine.memberList.Select(r => r.lastMatchText!.Value));
        Assert.Equal(ClanMemberToggleRowControl.OwnNameColor, _mine.memberList[1].nameText!.Color);
        Assert.NotEqual(ClanMemberToggleRowControl.OwnNameColor, _mine.memberList[0].nameText!.Color);
        // No row has been tapped yet, so the first member is selected by the load itself.
        Assert.Equal(("boss", "Nboss"), (_mine.selectedMember?.uid, _mine.playerNameText!.Value));
        Assert.Equal([true, false, false, false], _mine.memberList.Select(r => r.toggle!.IsOn));

        // Tapping another row selects that member.
        _mine.memberList[3].toggle!.IsOn = true;
        Assert.Equal("new", _mine.selectedMember?.uid);
        // The rows behave as a group: switching one on switches the previous one off.
        Assert.False(_mine.memberList[0].toggle!.IsOn);
    }

    /// <summary>
    /// The last column has three states: true means that the role-change and kick buttons are shown
    /// and usable, false that they are shown but greyed, and null that the player's role does not
    /// get them at all.
    /// </summary>
    public static TheoryData<CLAN_ROLE, string, CLAN_ROLE, bool?> Rights => new()
    {
        { CLAN_ROLE.LEADER, "me", CLAN_ROLE.LEADER, false },
        { CLAN_ROLE.LEADER, "x", CLAN_ROLE.CO_LEADER, true },
        { CLAN_ROLE.LEADER, "x", CLAN_ROLE.WISER, true },
        { CLAN_ROLE.LEADER, "x", CLAN_ROLE.MEMBER, true },
        { CLAN_ROLE.CO_LEADER, "me", CLAN_ROLE.CO_LEADER, false },
        { CLAN_ROLE.CO_LEADER, "x", CLAN_ROLE.LEADER, false },
        { CLAN_ROLE.CO_LEADER, "x", CLAN_ROLE.CO_LEADER, false },
        { CLAN_ROLE.CO_LEADER, "x", CLAN_ROLE.WISER, true },
        { CLAN_ROLE.CO_LEADER, "x", CLAN_ROLE.MEMBER, true },
        { CLAN_ROLE.WISER, "x", CLAN_ROLE.MEMBER, null },
        { CLAN_ROLE.MEMBER, "x", CLAN_ROLE.MEMBER, null },
    };

    [Theory]
    [MemberData(nameof(Rights))]
    public void EachRoleIsOfferedTheChangeAndKickOnlyForMembersItMayManage(CLAN_ROLE own, string selected, CLAN_ROLE selectedRole, bool? enabled)
    {
        var members = new List<Dictionary<string, object?>> { Member("me", own) };
        if (selected != "me") members.Add(Member(selected, selectedRole));
        // Adds a leader only when neither the player nor the selected member is one, so every case
        // has exactly one. It goes in at the front and shifts the others, which is why the
        // selection below looks the index up by uid.
        if (own != CLAN_ROLE.LEADER && selectedRole != CLAN_ROLE.LEADER) members.Insert(0, Member("boss", CLAN_ROLE.LEADER));
        Open(Clan([.. members]));
        _mine.OnSelected(_clans.myClan!.members!.FindIndex(m => m.uid == selected));

        var officer = own is CLAN_ROLE.LEADER or CLAN_ROLE.CO_LEADER;
        // Checks the table itself: null must stand exactly in the rows whose own role is neither
        // leader nor co-leader.
        Assert.Equal(officer, enabled is not null);
        // All four buttons appear or disappear by the player's own role alone, whoever is
        // selected.
        foreach (var o in new[] { _mine.editButtonObj, _mine.sendMsgButtonObj, _mine.kickButtonObj, _mine.changeRoleButtonObj }) Assert.Equal(officer, o!.ActiveSelf);
        // Hidden buttons have no enabled state to check, so these cases end here.
        if (enabled is not { } on) return;
        foreach (var cg in new[] { _mine.changeRoleButtonCg!, _mine.kickOutButtonCg! }) Assert.Equal((on, on ? 1f : 0.25f), (cg.Interactable, cg.Alpha));
    }

    [Fact]
    public void TheChangeRoleListFollowsTheRoleAndSendsOnlyAChange()
    {
        Open(Clan(Member("me", CLAN_ROLE.LEADER), Member("w", CLAN_ROLE.WISER)));
        _functions.Answer[ChangeRoleFunction] = _ => "SUCCESS";
        _mine.OnSelected(1);
        _mine.showChangeRole();
        var dd = _mine.newRoleDropDown!;
        Assert.Equal(["MEMBER", "WISER", "CO-LEADER", "LEADER"], dd.Options.Select(o => o.Text));
        // The list opens on the member's present role: WISER is at index 1 of the options.
        Assert.Equal((1, "Nw", true), (dd.Value, _mine.newRoleNameText!.Value, _mine.changeRolePanel!.ActiveSelf));

        // The role the member holds already is no change.
        _mine.applyChangeRole();
        Assert.Empty(Calls(ChangeRoleFunction));
        Assert.False(_mine.changeRolePanel.ActiveSelf);

        _mine.showChangeRole();
        // Only moves the list's value, without a change event; applyChangeRole reads it from
        // there. Index 2 is CO-LEADER, yet the call carries "3", the number of the role and not
        // its place in the list.
        dd.SetValueWithoutNotify(2);
        _mine.applyChangeRole();
        Assert.Equal(("w", "3"), ((string?)Calls(ChangeRoleFunction).Single()["uid"], (string?)Calls(ChangeRoleFunction).Single()["role"]));

        // A co-leader can hand out only the roles below its own, and a wiser none.
        Assert.Equal([CLAN_ROLE.MEMBER, CLAN_ROLE.WISER], MyClanPanelControl.roleOptions(CLAN_ROLE.CO_LEADER));
        Assert.Empty(MyClanPanelControl.roleOptions(CLAN_ROLE.WISER));
    }

    /// <summary>
    /// Kicking and leaving use the same back-end function and differ in the uid sent: the selected
    /// member's for a kick, the player's own for leaving.
    /// </summary>
    [Fact]
    public void AKickIsAskedFirstAndALeaderLeavesOnlyWhenAlone()
    {
        Open(Clan(Member("me", CLAN_ROLE.LEADER), Member("m", CLAN_ROLE.MEMBER)));
        _functions.Answer[LeaveFunction] = _ => "SUCCESS";
        _mine.OnSelected(1);
        _mine.KickOutMember();
        Assert.Equal(string.Format(str("kickMemberDesc"), "Nm"), _dialog.msgText!.Value);
        // Cancelling must send nothing; the same question is then asked again and confirmed.
        _dialog.OnCancelButtonClick();
        Assert.Empty(Calls(LeaveFunction));
        _mine.KickOutMember();
        _dialog.OnOkButtonClick();
        _host.RunFrames(1);
        Assert.Equal("m", Calls(LeaveFunction).Single()["uid"]);

        // Cleared so that the later checks see only calls that come from leaving, not the kick
        // above.
        _functions.Calls.Clear();
        _functions.Answer[GetUserClanFunction] = _ => Clan(Member("me", CLAN_ROLE.LEADER), Member("m", CLAN_ROLE.MEMBER));
        _clans.getUserClan();
        _host.RunFrames(1);
        _mine.leaveClan();
        Assert.Equal(str("promoteLeaderToLeaveDesc"), _dialog.msgText!.Value);
        // With another member present this dialog only informs, so confirming it sends nothing.
        _dialog.OnOkButtonClick();
        Assert.Empty(Calls(LeaveFunction));

        // Alone, the leader is asked, then leaves, and the next load opens the clan search.
        _functions.Answer[GetUserClanFunction] = _ => Clan(Member("me", CLAN_ROLE.LEADER));
        _clans.getUserClan();
        _host.RunFrames(1);
        _mine.leaveClan();
        Assert.Equal(str("leaveClanDesc"), _dialog.msgText!.Value);
        // Set before the confirmation, because a successful leave reloads at once and has to find
        // no clan.
        _functions.Answer[GetUserClanFunction] = _ => new Dictionary<string, object?>();
        _dialog.OnOkButtonClick();
        _host.RunFrames(1);
        Assert.Equal("me", Calls(LeaveFunction).Single()["uid"]);
        Assert.True(_screen.clanSearchPanel!.ActiveSelf);
        Assert.False(_screen.myClanTabCG!.Interactable);
    }

    /// <summary>
    /// Bars are removed because the first one separates the sender from the text, and outer spaces
    /// are trimmed. " | " is left with nothing, so null stands for "no call is made".
    /// </summary>
    [Theory]
    [InlineData("a|b|c", "me|abc")]
    [InlineData("  hold the line  ", "me|hold the line")]
    [InlineData(" | ", null)]
    [InlineData("   ", null)]
    public void TheLeaderMessageIsSentAsTheSenderAndTheTextWithoutBars(string typed, string? sent)
    {
        Open(Clan(Member("me", CLAN_ROLE.LEADER)));
        // The success answer of this function is a map, unlike the plain "SUCCESS" of the role
        // change and the leave.
        _functions.Answer[LeaderMessageFunction] = _ => new Dictionary<string, object?> { ["delivered"] = 1L, ["message"] = "" };
        _mine.showSendMessage();
        _mine.sendMsgInputField!.Text = typed;
        _mine.sendMessage();
        _host.RunFrames(1);
        // The input dialog closes in both cases, whether or not there was anything to send.
        Assert.False(_mine.sendMessageDialog!.ActiveSelf);
        var calls = Calls(LeaderMessageFunction);
        if (sent is null)
        {
            Assert.Empty(calls);
            return;
        }
        // With the clock fixed, the stamp can be predicted: the ticks of Now as
        // culture-independent text.
        Assert.Equal((sent, "c1", Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)), ((string?)calls.Single()["message"], (string?)calls.Single()["cid"], (string?)calls.Single()["timeStr"]));
    }

    /// <summary>
    /// The name of the failed operation picks the text: loading the own clan and listing clans have
    /// their own messages, and a role change gets the general one.
    /// </summary>
    [Theory]
    [InlineData(GetUserClanFunction, "clanLoadFailed")]
    [InlineData("SearchClans", "clanListFailed")]
    [InlineData(ChangeRoleFunction, "clanOperationFailed")]
    public void AFailedCallIsToldByWhatFailedWithTheBackEndsReasonAndLogged(string source, string key)
    {
        Open(Clan(Member("me", CLAN_ROLE.LEADER), Member("m", CLAN_ROLE.MEMBER)));
        // The handler is called directly here, so the refusal that a real failed call would leave
        // behind is set by hand.
        _clans.lastRefusal = "Only the leader or a co-leader changes roles.";
        _screen.onClanOperationFailed(source, TaskFailed);
        Assert.Equal(str(key) + "\nOnly the leader or a co-leader changes roles.", _dialog.msgText!.Value);
        var logged = _analytics.Events.Last(e => e.Name == "fbOperationError");
        Assert.Equal((source, TaskFailed), ((string)logged.Parameters!["source"], (string)logged.Parameters["arg"]));

        // An unreadable answer has no reason of its own, and an old one is not repeated.
        _dialog.OnOkButtonClick();
        _screen.onClanOperationFailed(source, ServerResultFailed);
        Assert.Equal(str(key), _dialog.msgText!.Value);
    }

    /// <summary>Clan functions answered by the test: a reply by name; a missing one is refused.</summary>
    private sealed class Functions : ICloudFunctions
    {
        public readonly List<(string Name, IReadOnlyDictionary<string, object?> Payload)> Calls = [];
        public readonly Dictionary<string, Func<IReadOnlyDictionary<string, object?>, object?>> Answer = [];

        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            // Copied so that the recorded payload stays as it was at the time of the call; a null
            // payload becomes an empty map.
            var p = new Dictionary<string, object?>(payload ?? new Dictionary<string, object?>());
            Calls.Add((name, p));
            // The answer is looked up when the call is made and the task is already complete on
            // return, so replacing an entry affects only later calls.
            var data = Answer.TryGetValue(name, out var answer) ? answer(p) : null;
            return Task.FromResult(data is null ? FunctionResult.Fail("permission-denied", "refused") : new FunctionResult(ServiceStatus.Succeeded, data, null, null));
        }
    }
}
