/*
 * Exercises the squad model through a chat fixture that supplies the user record, the engine host,
 * the squad manager and a link that records sent messages. The directory tests fill the friends
 * table and a clan, rebuild with generateMembers(true) and read back who is listed and with what
 * presence. ChatManager writes presence into that same directory, so the order of friend edits,
 * rebuilds and status updates decides the outcome. The slot tests write squad rows by index, then
 * compare what the count, list and lookup queries say about them.
 */
using Zorbex.Game.Core.Record;
using Zorbex.Engine.Core;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Tests.Social;

/// <summary>The squad model: the directory from clan and friends, and what the slots answer.</summary>
public sealed class SquadMatchManagerTests
{
    /// <summary>
    /// A state of 1 lets a rebuild list the friend, while 0 is a request still open and stays out
    /// of the directory.
    /// </summary>
    private static void Friend(UsrDbManager db, string uid, string name, int state) =>
        db.usrTable.friends.Add(new UsrFriendTable { uid = uid, name = name, level = 3, flagId = 4, state = state });

    [Fact]
    public void WithoutClanOrFriendsTheDirectoryHoldsOnlyThePlayer()
    {
        using var f = new ChatFixture();
        Friend(f.Db, "pend", "Pending", 0);
        f.Squad.generateMembers(true);
        var me = Assert.Single(f.Squad.getAllMembers()).Value;
        Assert.Equal(("me", "Me", 10, 1, false), (me.uid, me.name, me.level, me.flagId, me.fromClan));
    }

    [Fact]
    public void TheDirectoryListsClanMatesInOrderThenAcceptedFriendsWithAFriendInTheClanOnce()
    {
        using var f = new ChatFixture();
        var clans = new GameObject("clans").AddComponent<ClanDataManager>();
        f.Host.RunFrames(1);
        clans.myClan = new Clan
        {
            clanId = "c1",
            members = [new ClanMember { uid = "me", nickname = "Me" }, new ClanMember { uid = "ann", nickname = "Ann", level = 5, flagId = 3 }],
        };
        Friend(f.Db, "ann", "Annie", 1);
        Friend(f.Db, "zed", "Zed", 1);
        Friend(f.Db, "pend", "Pending", 0);
        f.Squad.members["lead"].isOnline = true;
        // With false the existing directory is left as it is: lead stays, although neither the
        // clan nor the friends table names that uid.
        f.Squad.generateMembers(false);
        Assert.Contains("lead", f.Squad.members.Keys);

        f.Squad.generateMembers(true);
        // Ann is both clan mate and friend, and the clan row wins: her name reads Ann, not Annie,
        // and fromClan is true.
        Assert.Equal(["me:Me:True", "ann:Ann:True", "zed:Zed:False"], f.Squad.members.Values.Select(m => m.uid + ":" + m.name + ":" + m.fromClan));
        // Ann stays and keeps her presence; Lead is gone from the directory.
        Assert.Equal(["ann"], f.Squad.members.Values.Where(m => m.isOnline).Select(m => m.uid));
        // Ann goes offline so that the broadcast below shows the clan is reached by one message to
        // its channel, whatever her own presence.
        f.Squad.members["ann"].isOnline = false;

        // The broadcast reaches the clan by its channel and the friend outside it privately.
        f.Squad.members["zed"].isOnline = true;
        ChatManager.findOnlines();
        Assert.Equal(["#c1 #QO|2", "@zed #QO|2"], f.Link.Sent);
    }

    [Fact]
    public void ARebuildKeepsThePresenceOfWhoStaysAndADroppedLinkClearsIt()
    {
        using var f = new ChatFixture();
        Friend(f.Db, "ann", "Ann", 1);
        Friend(f.Db, "bob", "Bob", 1);
        f.Squad.generateMembers(true);
        f.Squad.clearPresence();
        // Status 2 puts Ann online and the state message then sets INGAME. Bob gets neither, so he
        // shows the untouched values, offline and READY.
        ChatManager.applyStatusUpdate("ann", 2);
        ChatManager.receive("ann", ChatCommands.state("ann", MemberState.INGAME));
        // A new friend (or a clan reload) rebuilds the directory: the link reports only changes, so Ann stays online.
        Friend(f.Db, "cat", "Cat", 1);
        f.Squad.generateMembers(true);
        Assert.Equal(["ann:True:INGAME", "bob:False:READY", "cat:False:READY"],
            f.Squad.members.Values.Where(m => m.uid != "me").Select(m => m.uid + ":" + m.isOnline + ":" + m.state));
        // One who is no longer in the directory comes back with no presence.
        f.Db.usrTable.friends.RemoveAll(x => x.uid == "ann");
        // This rebuild without Ann has to come before she is added again: presence carries over
        // only from the directory being replaced, so here hers is lost.
        f.Squad.generateMembers(true);
        Friend(f.Db, "ann", "Ann", 1);
        f.Squad.generateMembers(true);
        Assert.False(f.Squad.members["ann"].isOnline);

        // Without this the friends would already be offline and clearPresence would have nothing
        // to prove.
        ChatManager.applyStatusUpdate("bob", 2);
        f.Squad.clearPresence();
        Assert.All(f.Squad.members.Values, m => Assert.False(m.isOnline));
    }

    [Fact]
    public void TheSlotQueriesCountEachSideAndStatusAsMatchMakingNeedsThem()
    {
        using var f = new ChatFixture();
        Assert.Equal(0, f.Squad.getLevelOfSquadMatch());
        // The index fixes the side before anyone joins: slot 5 is the last of the player's side,
        // slot 6 the first enemy.
        Assert.True(f.Squad.squadMembers[6].isEnemy && !f.Squad.squadMembers[5].isEnemy);
        f.Squad.joinSquad("me", SquadMatchType.FRIENDLY);
        f.Slot(0, "me", ACCEPT);
        f.Slot(1, "ann", WAITING);
        f.Slot(2, "lead", WAITING, inMatch: true);
        f.Slot(6, "bob", ACCEPT);
        f.Slot(7, "ann", DECLINE);

        // Ann is only WAITING in slot 1 and is left out, while lead is WAITING too but already in
        // the match and so is expected.
        Assert.Equal(["me", "lead", "bob"], f.Squad.getExpectedUsersForSquadMatch());
        Assert.Equal(20, f.Squad.getLevelOfSquadMatch());
        f.Squad.getReadySquadMemberCount(out var friends, out var enemies);
        Assert.Equal((1, 1), (friends, enemies));
        Assert.Equal(2, f.Squad.getWaitingSquadMemberCount());
        // These are me, lead and bob. Ann's waiting and declined slots do not count here, although
        // isActiveInSquadList answers true for her.
        Assert.Equal(3, f.Squad.getActiveSquadMemberCount());
        Assert.True(f.Squad.isEnemySquad("bob"));
        // Ann also sits in enemy slot 7, but having declined there does not make her an enemy.
        Assert.False(f.Squad.isEnemySquad("ann"));
        Assert.False(f.Squad.isEnemySquad("zed"));
        Assert.True(f.Squad.isActiveInSquadList("ann"));
        Assert.False(f.Squad.isActiveInSquadList("zed"));
        Assert.True(f.Squad.isMeLeader);
        // Two slots carry Ann's uid and the lookup returns the one in slot 1.
        Assert.Same(f.Squad.squadMembers[1], f.Squad.getSquadMemberFromUid("ann"));

        f.Squad.clearSquadMember("ann");
        Assert.Null(f.Squad.getSquadMemberFromUid("ann"));

        // The start marks the ready slots as gone into the match before match-making asks: they are still expected.
        foreach (var s in f.Squad.squadMembers.Where(s => s.status == ACCEPT)) s.init(s.uid, s.name, s.level, s.flagId, WAITING, s.isEnemy, true);
        Assert.Equal(["me", "lead", "bob"], f.Squad.getExpectedUsersForSquadMatch());
        Assert.Equal(3, f.Squad.getActiveSquadMemberCount());
    }

    [Fact]
    public void LeavingTheSquadEmptiesItAndKeepsTheMatchSettings()
    {
        using var f = new ChatFixture();
        f.AsMember();
        (f.Squad.squadMatchRegion, f.Squad.squadMatchCluster, f.Squad.matchType, f.Squad.isAllSquadMembersConnectedToRoom) = ("eu", "c1", SquadMatchType.FRIENDLY, true);
        Assert.True(SquadMatchManager.isFriendlyMatch);
        f.Squad.leaveSquad();
        Assert.Equal((null, false, false), (f.Squad.matchLeaderUid, f.Squad.squadMatchActive, f.Squad.isAllSquadMembersConnectedToRoom));
        Assert.All(f.Squad.squadMembers, s => Assert.Equal("NONE:::0:0:T", ChatFixture.Row(s)));
        Assert.Equal(("eu", "c1", SquadMatchType.FRIENDLY), (f.Squad.squadMatchRegion, f.Squad.squadMatchCluster, f.Squad.matchType));
        // The match type is still FRIENDLY here, so a leftover type alone does not count as an
        // active squad match.
        Assert.False(SquadMatchManager.isSquadMatchActive);
    }
}
