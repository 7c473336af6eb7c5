using Zorbex.Game.Core;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The chat commands as written and as read: each writer's text and routes, the squad's life in
/// commands between the leader's and a member's view, and deliveries cut short by a malformed field.
/// </summary>
public sealed class ChatCommandTests
{
    /// <summary>
    /// The bar separates fields, so it is dropped from free texts rather than escaped: "Bo|| b" is
    /// sent as "Bo b", and ann's name "A|nn" as "Ann".
    /// </summary>
    [Fact]
    public void EveryWriterPutsItsFieldsInOrderAndKeepsBarsOutOfFreeTexts()
    {
        var ann = new SquadMember { uid = "ann", name = "A|nn", level = 5, flagId = 3 };
        var t = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal("#M|hi there|Bo b|4|2|1|" + t.Ticks, ChatCommands.chatLine("hi| there", "Bo|| b", 4, 2, 1, t));
        Assert.Equal("#STT|ann|1", ChatCommands.state("ann", MemberState.SQUADMATCH));
        Assert.Equal("#SMI|ann|Ann|5|3|1|1|eu|c1", ChatCommands.invite(ann, true, SquadMatchType.FRIENDLY, "eu", "c1"));
        Assert.Equal("#SM|lead|room 7|1|eu|c1", ChatCommands.start("lead", "room| 7", true, "eu", "c1"));
        Assert.Equal("#SQUAD_M|me|ab", ChatCommands.squadMessage("me", "a|b"));
        Assert.Equal("#STTR", ChatCommands.join(ChatCommands.StateRequest));
        // An empty field survives the round trip, so the fields after it keep their positions.
        Assert.Equal(["#SMA", "", "lead"], ChatCommands.split(ChatCommands.squadAnswer("#SMA", "", "lead")));
    }

    /// <summary>
    /// Rows are joined by % and columns by ;, so both are removed from names along with the bar.
    /// Empty slots are written too, as "0;;;0;0", which makes a row's position its slot number. The
    /// two flags passed to init do not appear in the row: slot 7 has them set and still gives five
    /// columns.
    /// </summary>
    [Fact]
    public void TheSlotListHasTwelveRowsAndNamesLoseTheListsSeparators()
    {
        var slots = Enumerable.Range(0, 12).Select(_ => new SquadMember()).ToArray();
        slots[0].init("lead", "L;e%a|d", 20, 2, ACCEPT, false, false);
        slots[7].init("ann", "Ann", 5, 3, WAITING, true, true);
        var list = ChatCommands.slotList(slots);
        var rows = list.Split('%');
        Assert.Equal(12, rows.Length);
        Assert.Equal("2;lead;Lead;20;2", rows[0]);
        Assert.Equal("5;ann;Ann;5;3", rows[7]);
        Assert.Equal("0;;;0;0", rows[11]);
        Assert.DoesNotContain('|', list);
    }

    [Fact]
    public void RoutesGoToTheSquadsSlotsInOrderOrPrivatelyOrToTheClanAndTheFriendsOutsideIt()
    {
        using var f = new ChatFixture();
        f.AsLeader();
        // Being offline does not keep bob from the kick, which goes to the squad's slots, but the
        // decline reaches only lead and ann. A given uid wins over toSquadMembers: #Y goes to bob
        // alone.
        f.Squad.members["bob"].isOnline = false;
        ChatManager.KickOutFromMatch("bob", "me");
        ChatManager.DeclineMatchInvite("me", "lead");
        ChatManager.publishMessage("#X", uid: "ann");
        ChatManager.publishMessage("#Y", toSquadMembers: true, uid: "bob");
        Assert.Equal(["@me #SMK|bob|me", "@ann #SMK|bob|me", "@bob #SMK|bob|me", "@lead #SMD|me|lead", "@ann #SMD|me|lead", "@ann #X", "@bob #Y"], f.Link.Sent);

        f.Link.Sent.Clear();
        // Without a link, sending does nothing and does not throw.
        ChatManager.link = null;
        ChatManager.sendCancelMatch("me");
        Assert.Empty(f.Link.Sent);
    }

    [Fact]
    public void SquadChatGoesOnlyToTheOtherOnlineMembersWhoAreInTheSquad()
    {
        using var f = new ChatFixture();
        f.AsMember();
        // Status does not matter here: bob has declined and still gets the line. Left out are ann
        // in slot 2, who is offline, and the player's own slot.
        f.Slot(4, "bob", DECLINE);
        f.Squad.squadMembers[2].isOnline = false;
        ChatManager.sendSquadMessage("go|go");
        Assert.Equal(["@lead #SQUAD_M|me|gogo", "@bob #SQUAD_M|me|gogo"], f.Link.Sent);
    }

    [Fact]
    public void TheLeadersOwnCopyOfAnInvitationFillsItsListTeamMatesFromSlotZeroEnemiesFromSlotSix()
    {
        using var f = new ChatFixture();
        f.AsLeader();
        f.Squad.squadMembers[1].clear();
        f.Squad.squadMembers[2].clear();
        f.Squad.matchType = SquadMatchType.FRIENDLY;
        // A declined slot counts as free: ann's invitation takes slot 1 over from lead.
        f.Slot(1, "lead", DECLINE);
        ChatManager.sendMatchInvite(f.Squad.members["ann"], false, "eu", "c1");
        ChatManager.sendMatchInvite(f.Squad.members["bob"], true, "eu", "c1");
        Assert.Equal(["@ann #SMI|ann|Ann|5|3|0|1|eu|c1", "@bob #SMI|bob|Bob|7|4|1|1|eu|c1"], f.Link.Sent);

        // The service hands the copies back with the leader as sender.
        ChatManager.receive("me", ["#SMI|ann|Ann|5|3|0|1|eu|c1", "#SMI|bob|Bob|7|4|1|1|eu|c1"]);
        Assert.Equal("WAITING:ann:Ann:5:3:T", ChatFixture.Row(f.Squad.squadMembers[1]));
        Assert.Equal("WAITING:bob:Bob:7:4:E", ChatFixture.Row(f.Squad.squadMembers[6]));
        Assert.Equal(["invite ann [me,0,1,eu,c1]", "invite bob [me,1,1,eu,c1]"], f.Events);
    }

    [Theory]
    [InlineData(true, "ArenaScene", "outside the home scene")]
    [InlineData(false, ChatManager.HomeScene, "in another squad")]
    [InlineData(true, ChatManager.HomeScene, "free at home: the banner asks")]
    public void AnInvitationToABusyPlayerIsDeclinedAtOnceAndNoneChangesTheSquadSettings(bool free, string scene, string why)
    {
        using var f = new ChatFixture();
        if (!free) f.AsMember();
        // For the busy case the squad belongs to bob, so the invitation from lead comes from
        // outside it.
        f.Squad.matchLeaderUid = free ? null : "bob";
        f.Scene = scene;
        (f.Squad.squadMatchRegion, f.Squad.squadMatchCluster, f.Squad.matchType) = ("us", "k", SquadMatchType.SQUAD);
        ChatManager.receive("lead", "#SMI|me|Me|10|1|0|1|eu|c1");
        // True for the first two data rows and false for the third: a decline is due unless the
        // player is both free and in the home scene.
        var declined = free && scene != ChatManager.HomeScene || !free;
        Assert.True(declined == f.Link.Sent.Contains("@lead #SMD|me|lead"), why);
        Assert.Equal(["invite me [lead,0,1,eu,c1]"], f.Events);
        // The invitation carried eu, c1 and another match type, and none of them may replace the
        // player's own settings before it is accepted.
        Assert.Equal(("us", "k", SquadMatchType.SQUAD), (f.Squad.squadMatchRegion, f.Squad.squadMatchCluster, f.Squad.matchType));
    }

    [Fact]
    public void AnswersApplyOnlyToTheSquadTheyNameWhileAKickNamingAnotherStillReachesTheListeners()
    {
        using var f = new ChatFixture();
        f.AsLeader();
        // Names lead as the match while the player leads one called me, so ann stays WAITING and
        // no listener hears of it.
        ChatManager.receive("ann", "#SMA|ann|lead");
        Assert.Equal("WAITING:ann:Ann:5:3:T", ChatFixture.Row(f.Squad.squadMembers[1]));
        Assert.Empty(f.Events);

        ChatManager.receive("ann", ["#SMA|ann|me", "#SML|ann|me"]);
        ChatManager.receive("bob", "#SMD|bob|me");
        // The range covers slots 1 and 2. The accept and the leave came in one delivery and were
        // applied in order, so ann ends at LEAVE.
        Assert.Equal(["LEAVE:ann:Ann:5:3:T", "DECLINE:bob:Bob:7:4:T"], f.Squad.squadMembers[1..3].Select(ChatFixture.Row));
        Assert.Equal(["accepted ann [me]", "left ann [me]", "declined bob [me]"], f.Events);

        f.Events.Clear();
        ChatManager.receive("lead", "#SMK|ann|lead");
        // The listeners hear of a kick from another squad's match, but the slot keeps its LEAVE.
        Assert.Equal(["kicked ann [lead]"], f.Events);
        Assert.Equal(LEAVE, f.Squad.squadMembers[1].status);
    }

    [Theory]
    [InlineData(false, true, "the lobby is closed: the player leaves the squad")]
    [InlineData(true, false, "the lobby is shown and handles it")]
    public void AKickedPlayerLeavesTheSquadOnlyWhenTheLobbyIsClosed(bool lobbyShown, bool leaves, string why)
    {
        using var f = new ChatFixture();
        f.AsMember();
        SquadMatchPanelControl.isActive = lobbyShown;
        ChatManager.receive("lead", "#SMK|me|lead");
        Assert.True(leaves == !f.Squad.squadMatchActive && leaves == ChatManager.isKickoutFromMatch, why);
        Assert.Equal(["kicked me [lead]"], f.Events);
        // With the lobby shown, the player's slot goes to NONE but keeps its uid and name, and the
        // squad stays active.
        if (!leaves) Assert.Equal("NONE:me:Me:10:1:T", ChatFixture.Row(f.Squad.squadMembers[1]));
    }

    [Fact]
    public void TheLeadersSlotListIsAppliedOnlyByItsTargetExactlyAsListed()
    {
        using var leader = new ChatFixture();
        leader.AsLeader();
        leader.Add("carol", "Ca;r%ol", 9, 6);
        leader.Slot(1, "ann", ACCEPT, inMatch: true);
        leader.Slot(7, "carol", WAITING);
        var list = ChatCommands.slotList(leader.Squad.squadMembers);
        // Disposed early so that the two fixtures do not overlap on the shared statics. The using
        // disposes it once more at the end.
        leader.Dispose();

        using var f = new ChatFixture();
        // The list was written by a leader called me, so the squad is joined under that id for the
        // sender to match.
        f.Squad.joinSquad("me", SquadMatchType.FRIENDLY);
        // Another member is addressed: nobody else applies it.
        ChatManager.receive("me", "#RSRS|me|ann|" + list);
        Assert.All(f.Squad.squadMembers, s => Assert.Null(s.uid));

        // Carol is made unknown and bob is put in a wrong slot. The list must add carol to the
        // members from her row and rewrite every slot: bob moves to 2 and slot 5 becomes empty.
        // The side follows from the position, so slot 7 is an enemy, while ann's in-match flag is
        // not carried.
        f.Squad.members.Remove("carol");
        f.Slot(5, "bob", ACCEPT);
        ChatManager.receive("me", "#RSRS|me|me|" + list);
        Assert.Equal(["ACCEPT:me:Me:10:1:T", "ACCEPT:ann:Ann:5:3:T", "WAITING:bob:Bob:7:4:T", "NONE:::0:0:T", "NONE:::0:0:T", "NONE:::0:0:T",
            "NONE:::0:0:T", "WAITING:carol:Carol:9:6:E", "NONE:::0:0:T", "NONE:::0:0:T", "NONE:::0:0:T", "NONE:::0:0:T"], f.Squad.squadMembers.Select(ChatFixture.Row));
        Assert.Equal("Carol", f.Squad.members["carol"].name);
        Assert.Contains("friends lead,ann,bob,carol", f.Link.Sent);
        Assert.Equal(["list me [" + list + "]"], f.Events);
    }

    [Fact]
    public void AMemberAsksTheLeaderWhoSendsTheListToTheWholeSquadAddressedToTheAsker()
    {
        using var f = new ChatFixture();
        f.AsLeader();
        ChatManager.receive("ann", "#SRS|me");
        var list = ChatCommands.slotList(f.Squad.squadMembers);
        // The reply goes to each occupied slot, the leader's included, but its third field names
        // ann, and only the player named there applies the list.
        Assert.Equal(["@me #RSRS|me|ann|" + list, "@ann #RSRS|me|ann|" + list, "@bob #RSRS|me|ann|" + list], f.Link.Sent);
        Assert.Equal(["request ann [me]"], f.Events);
    }

    [Fact]
    public void PresenceQueriesAreAnsweredToTheirSenderButThePlayersOwnCopiesAreNot()
    {
        using var f = new ChatFixture();
        ChatManager.receive("me", ["#QO|2", "#STTR"]);
        Assert.Empty(f.Link.Sent);
        // With ann marked offline, #RO still goes straight to her, while the player's state goes
        // to lead and bob only. Her own #RO afterwards marks her online.
        f.Squad.members["ann"].isOnline = false;
        ChatManager.receive("ann", ["#QO|2", "#STTR"]);
        Assert.Equal(["@ann #RO|2", "@lead #STT|me|0", "@bob #STT|me|0"], f.Link.Sent);
        ChatManager.receive("ann", "#RO|2");
        Assert.True(f.Squad.members["ann"].isOnline);
    }

    [Fact]
    public void StatesChangeOnlyWhenNewAndNeverAboutThePlayer()
    {
        using var f = new ChatFixture();
        f.AsMember();
        // Ann is already in state 0, so the first command changes nothing, the second raises the
        // one event and the third repeats it. A state about the player or about the unknown zed is
        // ignored.
        ChatManager.receive("ann", ["#STT|ann|0", "#STT|ann|2", "#STT|ann|2"]);
        ChatManager.receive("me", "#STT|me|2");
        ChatManager.receive("zed", "#STT|zed|2");
        Assert.Equal(["status ann []"], f.Events);
        Assert.Equal(MemberState.INGAME, f.Squad.squadMembers[2].state);
        Assert.Equal(MemberState.READY, f.Squad.members["me"].state);
    }

    [Fact]
    public void AChatLineTakesItsTimeFromTheSeventhFieldAndEndsEveryBodyFieldWithABar()
    {
        using var f = new ChatFixture();
        // Fixes the zone at two hours ahead, so the expected local time does not depend on the
        // machine.
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(2);
        var t = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        ChatManager.receive("ann", ChatCommands.chatLine("hi", "Ann", 5, 3, 1, t));
        Assert.Equal("chat ann hi|Ann|5|3|1| " + t.AddHours(2).Ticks, f.Events.Single());
        f.Events.Clear();
        // This line has no seventh field and so no time of its own, which is why only the start of
        // the event is compared.
        ChatManager.receive("ann", "#M|old|Ann");
        Assert.StartsWith("chat ann old|Ann| ", f.Events.Single());
    }

    [Fact]
    public void ACancelSendsTheSquadHomeOnlyFromTheMatchMaking()
    {
        using var f = new ChatFixture();
        f.AsMember();
        ChatManager.receive("lead", "#CM|lead");
        // A client already on its way home must not load the home scene again; only the cancel
        // received in CreateMatchScene does so.
        f.Scene = ChatManager.HomeLoadingScene;
        ChatManager.receive("lead", "#CM|lead");
        Assert.Empty(f.Loaded);
        f.Scene = "CreateMatchScene";
        ChatManager.receive("lead", "#CM|lead");
        Assert.Equal([ChatManager.HomeLoadingScene], f.Loaded);
        // The cancel ends the match making but not the squad.
        Assert.True(f.Squad.squadMatchActive);
    }

    [Fact]
    public void StartAndRejoinFollowTheLeaderOfTheSquad()
    {
        using var f = new ChatFixture();
        f.AsLeader();
        ChatManager.receive("bob", "#RJM|bob|me");
        // The trailing M shows that the rejoin marked bob as in the match, while his status stays
        // WAITING.
        Assert.Equal("WAITING:bob:Bob:7:4:TM", ChatFixture.Row(f.Squad.squadMembers[2]));
        // Leaves the led squad before the same fixture takes the member's role.
        f.Squad.leaveSquad();
        f.AsMember();
        ChatManager.receive("lead", "#SM|lead|room 7|1|eu|c1");
        Assert.Equal(["start lead [room 7,1,eu,c1]"], f.Events);
    }

    [Theory]
    [InlineData(1, true, "the first eligible slot takes over")]
    [InlineData(3, false, "a later slot waits")]
    public void WhenTheLeaderGoesOfflineOnlyTheFirstEligibleSlotAnnouncesItself(int mySlot, bool announces, string why)
    {
        using var f = new ChatFixture();
        f.Squad.joinSquad("lead", SquadMatchType.SQUAD);
        f.Slot(0, "lead", ACCEPT);
        f.Slot(1, "ann", WAITING);
        f.Slot(2, "bob", WAITING, inMatch: true);
        // Slot 1 replaces ann and puts the player right behind the leader. With slot 3, ann and
        // bob sit ahead, so the player must stay silent, or several members would claim the lead
        // at once.
        f.Slot(mySlot, "me", ACCEPT);
        ChatManager.applyStatusUpdate("lead", 0);
        Assert.Equal(OFFLINE, f.Squad.squadMembers[0].status);
        // Going offline may send other commands as well, so only the #NL lines are compared.
        var nl = f.Link.Sent.Where(s => s.Contains("#NL", StringComparison.Ordinal)).ToList();
        Assert.True(announces == (nl.Count > 0), why);
        // The announcement goes to each occupied slot, the offline leader's and the player's own
        // included.
        if (announces) Assert.Equal(["@lead #NL|me|lead", "@me #NL|me|lead", "@bob #NL|me|lead"], nl);
    }

    /// <summary>
    /// Parsing alone does not catch them all: the state 9 is a valid number but names no
    /// MemberState, and the list of thirteen rows has only well-formed ones.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        // the command, a sender who may give it, what is wrong
        { "#SMI|ann|Ann|five|3|0|0|eu|c1", "me", "a level that is no number" },
        { "#SMI|ann|Ann|5|3|0", "me", "missing fields" },
        { "#STT|ann|x", "ann", "a state that is no number" },
        { "#STT|ann|9", "ann", "a state that does not exist" },
        { "#M|a|b|c|d|e|not-ticks", "ann", "a time that is no number" },
        { "#RSRS|lead|me|2", "lead", "a row of one column" },
        { "#RSRS|lead|me|two;lead;Lead;20;2", "lead", "a status that is no number" },
        { "#RSRS|lead|me|" + string.Join('%', Enumerable.Repeat("0;;;0;0", 13)), "lead", "thirteen rows" },
        { "#SMA|ann", "ann", "no match id" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedCommandEndsItsDeliveryKeepingWhatCameBeforeAndTheNextDeliveryIsHandled(string bad, string sender, string why)
    {
        using var f = new ChatFixture();
        f.AsMember();
        // Clan lines mark the order: they reach the listeners from any sender, the player included.
        ChatManager.receive(sender, ["#M|before", bad, "#M|after"]);
        ChatManager.receive("ann", "#M|next");
        // Keeps the first three words of each event and so drops the time, which these lines do
        // not carry and which varies from run to run.
        var seen = f.Events.Select(e => string.Join(' ', e.Split(' ').Take(3)));
        Assert.True(seen.SequenceEqual(["chat " + sender + " before|", "chat ann next|"]), why + ": " + string.Join(';', f.Events));
    }

    [Fact]
    public void ASlotListOfThirteenRowsAppliesTheTwelveAndRaisesNothing()
    {
        using var f = new ChatFixture();
        f.AsMember();
        // The rows are applied as they are read, so the twelve valid ones stay in the slots when
        // the thirteenth ends the command. The listeners are told only after a complete list,
        // hence no event.
        ChatManager.receive("lead", "#RSRS|lead|me|" + string.Join('%', Enumerable.Repeat("5;ann;Ann;5;3", 13)));
        Assert.All(f.Squad.squadMembers, s => Assert.Equal("ann", s.uid));
        Assert.Empty(f.Events);
    }
}
