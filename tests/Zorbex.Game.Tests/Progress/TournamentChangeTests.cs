/*
 * Runs the weekly tournament panel and its profile record against fake cloud functions on a
 * headless host. The constructor sets up a player who passes every gate, in league 11 of week 40,
 * and a reply that starts week 41 in league 12. A test changes the record or the reply, calls
 * send, and then reads the panel, the record and the acknowledged ids. Whether a profile goes out
 * also hangs on the static isSendProfile, so a test that wants a second submission after a
 * successful one clears it first. Static state is reset both before and after each test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;
using T = Zorbex.Game.Progress.TournamentChangePanelControl;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The weekly tournament's profile submission and week result against a small stand-in back end.</summary>
public sealed class TournamentChangeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly FakeCloudFunctions _functions;
    private readonly UsrDbManager _db;
    private readonly MessageDialog _dialog;
    private readonly T _panel;
    /// <summary>
    /// Holds one entry for each acknowledge call, with the id as the text the panel sent, so a
    /// repeated "7" means the same result was acknowledged again.
    /// </summary>
    private readonly List<string> _acks = [];
    private readonly FakeAnalytics _analytics = new();
    /// <summary>
    /// The submit handler reads this field when it is called, not when it is registered, so a
    /// dictionary put here or edited in place counts from the next send.
    /// </summary>
    private Dictionary<string, object?> _reply = new();
    /// <summary>
    /// While true, the submit handler answers with a failed result and _reply is not used.
    /// </summary>
    private bool _fail;

    public TournamentChangeTests()
    {
        // The reset precedes the assignments of cloudAnalytics and cloudFunctions below, so it
        // cannot undo them.
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = _analytics;
        _functions = new FakeCloudFunctions(GameStatics.Services(_host))
            .On(T.SubmitProfileFunction, _ => _fail ? FunctionResult.Fail("unavailable", "down") : new FunctionResult(ServiceStatus.Succeeded, _reply, null, null))
            .On(T.AcknowledgeFunction, p =>
            {
                _acks.Add((string)p["id"]!);
                return new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["acknowledged"] = true }, null, null);
            })
            .Reply("logGameData", new Dictionary<string, object?>());
        GLUtils.cloudFunctions = _functions;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        var u = _db.usrTable;
        u.userNameKey = "player-1";
        u.userName = "Ace";
        // Tutorial level 30 and level 8 are past both gates, and week 40 is older than the reply's
        // 41, so a plain send opens the panel. Tests lower one of these values to close one gate.
        u.tutorialLevel = 30;
        u.level = 8;
        u.leagueId = 11;
        u.tournamentId = 40;
        var dialogGo = new GameObject("dialog");
        _dialog = dialogGo.AddComponent<MessageDialog>();
        _dialog.content = new GameObject("content");
        _dialog.content.SetActive(false);
        _dialog.msgText = _dialog.content.AddComponent<Text>();
        _panel = WeekResultPanelBuilder.build(UiNode.Canvas("Canvas"), null);
        _host.Step();
        reply(12, 41, leagueRank: 10, tournamentRank: 5);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The condition is never true, so this runs for the whole 150 milliseconds of real time. Tests
    /// that expect nothing to happen rely on that wait as much as those that expect an answer.
    /// </summary>
    private void settle() => _host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(150));

    /// <summary>
    /// Filters by name because acknowledgements and logGameData go through the same fake.
    /// </summary>
    private int submits => _functions.Calls.Count(c => c.Name == T.SubmitProfileFunction);

    /// <summary>
    /// Replaces the whole reply body. Ranks default to -1, which the panel shows as not ranked, and
    /// without results the list is present but empty.
    /// </summary>
    private void reply(int league, int tournament, int leagueRank = -1, int tournamentRank = -1, int access = 0, params Dictionary<string, object?>[] results) =>
        _reply = new Dictionary<string, object?>
        {
            ["leagueId"] = (long)league,
            ["tournamentId"] = (long)tournament,
            ["remainingSeconds"] = 3600L,
            ["leagueRank"] = (long)leagueRank,
            ["tournamentRank"] = (long)tournamentRank,
            ["nextLeagueSP"] = 1200L,
            ["accessState"] = (long)access,
            ["isPartner"] = 0L,
            ["weekResults"] = results.Cast<object?>().ToList(),
        };

    /// <summary>
    /// Only the id and the chests vary; the week and the leagues match the constructor's record and
    /// its reply. The id is what the record remembers to avoid paying twice and what is
    /// acknowledged.
    /// </summary>
    private static Dictionary<string, object?> result(long id, params (ChestType type, int count, string from)[] chests) => new()
    {
        ["id"] = id,
        ["tournamentId"] = 40L,
        ["oldLeagueId"] = 11L,
        ["newLeagueId"] = 12L,
        ["leagueRank"] = 10L,
        ["tournamentRank"] = 5L,
        ["chests"] = chests.Select(c => (object?)new Dictionary<string, object?> { ["type"] = (long)c.type, ["count"] = (long)c.count, ["from"] = c.from }).ToList(),
    };

    /// <summary>
    /// Stands for one visit to the home. Tests that look at the state between the start and the
    /// answer call startUp themselves.
    /// </summary>
    private void send()
    {
        _panel.startUp();
        settle();
    }

    /// <summary>
    /// The gate lies between 20 and 21: at 20 nothing is sent, at 21 one profile is.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    public void TheProfileIsSentOnlyPastTheTutorial(int tutorial, int calls)
    {
        _db.usrTable.tutorialLevel = tutorial;
        send();
        Assert.Equal(calls, submits);
        if (calls == 0) return;
        var payload = _functions.Calls.Single(c => c.Name == T.SubmitProfileFunction).Payload;
        Assert.Equal(("player-1", "Ace"), ((string)payload["uid"]!, (string)payload["nickname"]!));
        var profile = JsonRecord.FromJson<UsrProfileTable>((string)payload["profileJSON"]!);
        // The payload still says league 11 and week 40 although the answer has since moved the
        // record to 12 and 41, because it was built before the call. The clan id is "-" when none
        // is stored.
        Assert.Equal(("player-1", 11, 40, "-"), (profile.userNameKey, profile.leagueId, profile.lastTournamentId, profile.clanid));
        Assert.True(T.isSendProfile);
    }

    [Fact]
    public void WithoutAnIdTheProfileIsTriedThreeTimesASecondApartThenNotInThisHome()
    {
        // An empty id holds the submission back. The checks at 0.9 and 1.1 seconds bracket the
        // one-second wait before the second try; the third has come by 2.1 seconds, and five more
        // seconds add none.
        _db.usrTable.userNameKey = "";
        _panel.startUp();
        Assert.Equal(1, _panel.sendProfileTryCount);
        _host.RunSeconds(0.9f);
        Assert.Equal(1, _panel.sendProfileTryCount);
        _host.RunSeconds(0.2f);
        Assert.Equal(2, _panel.sendProfileTryCount);
        _host.RunSeconds(1f);
        Assert.Equal(3, _panel.sendProfileTryCount);
        _host.RunSeconds(5f);
        Assert.Equal((3, 0), (_panel.sendProfileTryCount, submits));
    }

    [Fact]
    public void ANewWeekShowsTheLeagueThenTheTournamentThenTheNewWeek()
    {
        send();
        Assert.True(_panel.content!.ActiveSelf);
        Assert.Equal((0, "WEEKLY TOURNAMENT FINISHED"), (_panel.state, _panel.titleText!.Value));
        Assert.Equal(("10.", "2x Gold Chest"), (_panel.positionText!.Value, _panel.chestNameText!.Value));
        Assert.True(_panel.chestContainer!.ActiveSelf && !_panel.notReward!.ActiveSelf);
        Assert.Equal(("5.", "1x Platinum Chest"), (_panel.TourPositionText!.Value, _panel.TourChestNameText!.Value));
        Assert.Equal("You moved up to a higher league!", _panel.leagueText!.Value);
        // These lines describe the new week and use league 12: its second band gives three silver
        // chests, where league 11 would give two.
        Assert.Equal(("x1.00", "2x Gold Chest", "1-10", "3x Silver Chest"), (_panel.goldCoefText!.Value, _panel.chestNameTexts[0]!.Value, _panel.rankingTexts[0]!.Value, _panel.chestNameTexts[1]!.Value));
        Assert.Equal((12, 41), (_db.usrTable.leagueId, _db.usrTable.tournamentId));

        // Each close moves one step on, from state 0 to 1 to 2, and only the close in state 2
        // hides the panel.
        _panel.closeContent();
        Assert.True(_panel.state == 1 && _panel.tournamentStep!.ActiveSelf && !_panel.leagueStep!.ActiveSelf);
        _panel.closeContent();
        Assert.Equal((2, "NEW WEEKLY TOURNAMENT STARTED"), (_panel.state, _panel.titleText.Value));
        _panel.closeContent();
        Assert.False(_panel.content.ActiveSelf);

        // Back to the home before the week's end: nothing is sent and the panel stays shut.
        send();
        // isSendProfile is still true from the first answer, so the second startUp sends nothing
        // and the count stays at 1.
        Assert.Equal(1, submits);
        Assert.False(_panel.content.ActiveSelf);
    }

    [Theory]
    // same week: no panel, the league is still stored
    [InlineData(40, 8, 11, false, -1, "")]
    // level 2: no panel, ids stored
    [InlineData(41, 2, 11, false, -1, "")]
    // a new player without a league: the panel opens at the new week
    [InlineData(41, 8, 0, true, 2, "WEEKLY TOURNAMENT CONTINUES")]
    public void ThePanelOpensOnlyForANewWeekOfAPlayerFromLevelThree(int tournament, int level, int oldLeague, bool opens, int state, string title)
    {
        _db.usrTable.level = level;
        _db.usrTable.leagueId = oldLeague;
        reply(12, tournament, leagueRank: 10, tournamentRank: 5);
        send();
        Assert.Equal(opens, _panel.content!.ActiveSelf);
        // Checked before the early return, so that the ids are known to be stored in the rows
        // where the panel stays shut as well.
        Assert.Equal((12, tournament), (_db.usrTable.leagueId, _db.usrTable.tournamentId));
        if (!opens) return;
        Assert.Equal((state, title), (_panel.state, _panel.titleText!.Value));
        Assert.True(_panel.newWeekStep!.ActiveSelf);
    }

    /// <summary>
    /// Rank 100 is the last of the league's third band and 51 the first of the tournament's third,
    /// while 101 lies past both tables. The single silver chest for rank 100 comes from the old
    /// league 11; league 12 would give two.
    /// </summary>
    [Theory]
    [InlineData(101, 101, false, false)]
    [InlineData(-1, -1, false, false)]
    [InlineData(100, 51, true, true)]
    public void ARankOutsideTheBandsShowsNoChestAndANegativeOneIsNotRanked(int leagueRank, int tournamentRank, bool leagueChest, bool tournamentChest)
    {
        reply(12, 41, leagueRank, tournamentRank);
        send();
        Assert.Equal((leagueChest, tournamentChest), (_panel.chestContainer!.ActiveSelf, _panel.TourChestContainer!.ActiveSelf));
        if (leagueRank < 0) Assert.Equal(("NOT RANKED", "NOT RANKED"), (_panel.positionText!.Value, _panel.TourPositionText!.Value));
        if (leagueRank == 100) Assert.Equal(("1x Silver Chest", "1x Silver Chest"), (_panel.chestNameText!.Value, _panel.TourChestNameText!.Value));
    }

    [Theory]
    [InlineData(2, "", 11)]
    [InlineData(1, "Your account is left out of the leaderboards. Contact support if you think this is a mistake.", 12)]
    [InlineData(0, "", 12)]
    public void TheAccessStateDecidesWhatFollows(int access, string message, int leagueAfter)
    {
        // For state 2 the reply carries zeros for league and week, and the record must keep its
        // 11. For state 1 the reply is complete, so league 12 is stored, but a message appears in
        // place of the panel.
        reply(access == 2 ? 0 : 12, access == 2 ? 0 : 41, 10, 5, access);
        send();
        Assert.Equal(access, T.accessState);
        Assert.Equal(access == 0, _panel.content!.ActiveSelf);
        // A closed dialog counts as the empty message, whatever text it last held.
        Assert.Equal(message, _dialog.content!.ActiveSelf ? _dialog.msgText!.Value : "");
        // A banned reply's zeros do not wipe the league on the record.
        Assert.Equal(leagueAfter, _db.usrTable.leagueId);
    }

    [Theory]
    [InlineData("leagueId")]
    [InlineData("remainingSeconds")]
    [InlineData("accessState")]
    [InlineData("isPartner")]
    public void AReplyMissingAValueStopsThereWithTheRecordUnchanged(string missing)
    {
        // The reply includes a result worth two chests, so the unchanged chest count and the empty
        // list of acknowledgements show that reading stopped before any payment.
        reply(12, 41, 10, 5, 0, result(7, (ChestType.WIN_GOLD, 2, "league")));
        _reply.Remove(missing);
        var chests = _db.usrTable.earnedChests.Count;
        send();
        Assert.Equal((11, 40, chests), (_db.usrTable.leagueId, _db.usrTable.tournamentId, _db.usrTable.earnedChests.Count));
        Assert.False(_panel.content!.ActiveSelf);
        Assert.Empty(_acks);
        // The next home visit asks again.
        Assert.False(T.isSendProfile);
        // What was read before the gap keeps its new value.
        if (missing != "leagueId") Assert.Equal(12, T.newLeagueId);
    }

    [Fact]
    public void AWeeksChestsArePaidOnceAcrossTwoRepliesAndARestartAndAcknowledgedEachTime()
    {
        // Level 2 keeps the panel shut, which shows that payment does not depend on the player
        // seeing it.
        _db.usrTable.level = 2;
        reply(12, 41, 10, 5, 0, result(7, (ChestType.WIN_GOLD, 2, "league"), (ChestType.PAID_LEVEL1, 1, "tournament")));
        var firstId = _db.usrTable.lastChestTableId;
        send();
        // No panel at level 2, but the chests are in, with consecutive ids.
        Assert.False(_panel.content!.ActiveSelf);
        var paid = _db.usrTable.earnedChests.TakeLast(2).ToList();
        // lastChestTableId holds the next free id: the first chest takes that value itself, the
        // second the one after, and the counter ends two higher.
        Assert.Equal([(firstId, ChestType.WIN_GOLD, 2), (firstId + 1, ChestType.PAID_LEVEL1, 1)], paid.Select(c => (c.id, c.type, c.quantity)));
        Assert.Equal(["7"], _acks);
        // The event's "from" is the text given in the reply's chest, here that of the platinum
        // one.
        Assert.Equal(1, _analytics.Events.Count(e => e.Name == "Chest_Earned" && (string)e.Parameters!["from"] == "tournament"));

        // The acknowledgement was lost: the same result comes again and pays nothing.
        T.isSendProfile = false;
        send();
        Assert.Equal(firstId + 2, _db.usrTable.lastChestTableId);
        Assert.Equal(["7", "7"], _acks);

        // The game closed and started again from the saved record.
        _db.flushPendingSave();
        _db.LoadLocal();
        // This saved list of ids is what stops a second payment once the running game's memory is
        // gone.
        Assert.Equal([7L], _db.usrTable.appliedWeekResults);
        T.isSendProfile = false;
        send();
        Assert.Equal(firstId + 2, _db.usrTable.lastChestTableId);
        Assert.Equal(3, _acks.Count);
    }

    [Fact]
    public void AFailedCallShowsTheConnectionErrorAndTheNextHomeSendsAgain()
    {
        // A failure leaves isSendProfile false, which is what lets the next visit send without
        // help from the test. The failed call is recorded by the fake too, hence two submissions
        // at the end.
        _fail = true;
        send();
        Assert.False(T.isSendProfile);
        Assert.True(_dialog.content!.ActiveSelf);
        Assert.Equal(MultiLangManager.getMultiStr("CONNERROR"), _dialog.msgText!.Value);
        Assert.False(T.isInProcess);
        Assert.Equal((11, 40), (_db.usrTable.leagueId, _db.usrTable.tournamentId));
        _dialog.OnOkButtonClick();
        _fail = false;
        send();
        Assert.Equal(2, submits);
        Assert.True(T.isSendProfile);
    }

    [Fact]
    public void TheBusyOverlayHearsTheCallStartAndEnd()
    {
        var events = new List<string>();
        void start() => events.Add("start");
        // Records the flag at the moment of the event, so "end:False" proves that isInProcess is
        // cleared before listeners are told.
        void end() => events.Add("end:" + T.isInProcess);
        T.tournamentgOperationStart += start;
        T.tournamentOperationEnd += end;
        try
        {
            _panel.startUp();
            // Already true here, because startUp makes the call at once and the host has not run
            // since.
            Assert.True(T.isInProcess);
            settle();
        }
        finally
        {
            // The events are static, so the handlers come off even when an assertion throws;
            // otherwise they would stay attached after the test.
            T.tournamentgOperationStart -= start;
            T.tournamentOperationEnd -= end;
        }
        Assert.Equal(["start", "end:False"], events);
    }

    /// <summary>
    /// Minutes are cut off towards zero: 5:30 gives 5, and -3:30 gives -3, not the -4 that rounding
    /// down would give.
    /// </summary>
    [Theory]
    [InlineData(5, 30, 5)]
    [InlineData(-3, -30, -3)]
    [InlineData(0, 0, 0)]
    [InlineData(-9, 0, -9)]
    public void TheProfileRecordCarriesTheZonesWholeHours(int hours, int minutes, int expected)
    {
        UsrProfileBuilder.utcOffset = () => new TimeSpan(hours, minutes, 0);
        var u = _db.usrTable;
        u.robots = [new UsrRobotTable(3, 101, 2) { healthUpgrade = 1, speedUpgrade = 2, heatUpgrade = 3, fuelUpgrade = 4, repairUpgrade = 5 }];
        u.guns = [new UsrGunTable()];
        u.flagId = 17;
        u.firstRunDate = new DateTime(2026, 3, 11, 8, 0, 0).Ticks;
        Prefs.SetString("clanid", "");
        var p = UsrProfileBuilder.build(u);
        Assert.Equal(expected, p.timezone);
        // The five upgrade levels are sent as one sum, 1 + 2 + 3 + 4 + 5 = 15.
        Assert.Equal((3, 101, 2, 15), (p.robots[0].Id, p.robots[0].rId, p.robots[0].sId, p.robots[0].uV));
        Assert.Equal(("-", 17, 1, "2026-03-05 08:00:00"), (p.clanid, p.flagId, p.guns.Count, p.firstRun));
        // The clan id is read from Prefs on each build: the empty text above became "-", and a
        // stored one is passed through unchanged.
        Prefs.SetString("clanid", "CLAN123");
        Assert.Equal("CLAN123", UsrProfileBuilder.build(u).clanid);
    }
}
