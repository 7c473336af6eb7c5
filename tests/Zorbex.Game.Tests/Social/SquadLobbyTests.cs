/*
 * Plays the squad lobby from both sides, leader and member, with chat lines as the only link to
 * the other players. Lines come in through ChatManager.receive and go out into Sent, a started
 * match shows as a scene name in Chat.Loaded, and a room connection as a count in Connects.
 * LobbyFixture builds the lobby over the chat fixture; a test then leads a squad with Lead, or
 * opens another player's with Lobby.show and fills it with AsMember. Several sends are delayed, so
 * a test has to run the host for part of a second before it looks for them.
 */
using Zorbex.Engine.UI;
using Zorbex.Engine.Core;
using Zorbex.Game.Content.Squads;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Tests.Social;

/// <summary>The chat fixture with the lobby the home builds, and the room connection counted instead of made.</summary>
internal sealed class LobbyFixture : IDisposable
{
    public readonly ChatFixture Chat = new();
    public readonly SquadMatchPanelControl Lobby;
    /// <summary>
    /// Goes up with each attempt the lobby makes, retries included, so a test can tell a second try
    /// from giving up.
    /// </summary>
    public int Connects;

    /// <summary>
    /// Both hooks are replaced before the lobby is built and shown, because showing it as the
    /// leader asks for the room connection at once.
    /// </summary>
    public LobbyFixture()
    {
        SquadMatchPanelControl.multiplayerBusy = () => false;
        SquadMatchPanelControl.connectMultiplayer = () => Connects++;
        var canvas = UiNode.Canvas("HomeCanvas");
        Lobby = SquadLobbyBuilder.build(canvas, null);
        Chat.Host.RunFrames(1);
    }

    public SquadMatchManager Squad => Chat.Squad;

    public List<string> Sent => Chat.Link.Sent;

    /// <summary>The player leading a lobby of <paramref name="type"/> with the given slots after its own.</summary>
    public void Lead(SquadMatchType type, params (int slot, string uid, SquadMemberRowStatus status)[] slots)
    {
        // The order matters: show starts the squad with the player in slot 0, the other slots are
        // filled after it, and the rows are prepared again because show ran before those slots
        // existed. Sent is cleared last, so a test sees only the lines it causes itself.
        Lobby.show("me", type);
        foreach (var (i, uid, status) in slots) Chat.Slot(i, uid, status);
        Lobby.prepareSquadRows();
        Chat.Host.RunFrames(1);
        Sent.Clear();
    }

    /// <summary>
    /// Usable takes all three signs together: the button reacts, is fully opaque and has its
    /// animation on. A missing canvas group counts as not usable.
    /// </summary>
    public bool BattleUsable => Lobby.battleBtnCG is { Interactable: true, Alpha: 1f } && Lobby.battleBtnAnim!.ActiveSelf;

    public void Dispose() => Chat.Dispose();
}

/// <summary>The squad lobby: when the battle button may start, the two steps of the start, leaving, the power-ups and the room connection.</summary>
public sealed class SquadLobbyTests
{
    // Slots after the leader's own: "ann:A" ready in slot 1, "bob:W@6" waiting on the other side.
    [Theory]
    [InlineData(SquadMatchType.SQUAD, "", false, "the leader alone")]
    [InlineData(SquadMatchType.SQUAD, "ann:W@1", false, "a team mate who has not answered")]
    [InlineData(SquadMatchType.SQUAD, "ann:A@1", true, "the leader and one ready team mate")]
    [InlineData(SquadMatchType.SQUAD, "ann:A@1 bob:W@2", false, "one ready, one still to answer")]
    [InlineData(SquadMatchType.SQUAD, "ann:A@1 bob:D@2", true, "a decline does not hold the squad back")]
    [InlineData(SquadMatchType.FRIENDLY, "ann:A@1", false, "a friendly match with nobody on the other side")]
    [InlineData(SquadMatchType.FRIENDLY, "ann:A@6", true, "one ready on each side")]
    [InlineData(SquadMatchType.FRIENDLY, "ann:A@6 bob:W@1", false, "one on each side, one still to answer")]
    public void TheBattleButtonIsUsableOnlyWithEnoughReadyAndNobodyWaiting(SquadMatchType type, string slots, bool usable, string why)
    {
        using var f = new LobbyFixture();
        // "ann:A@1" splits into "ann" and "A@1"; the first character gives the status and the text
        // from the third on gives slot 1. An empty string gives no slots, which is the leader
        // alone, and any letter but A or W means declined.
        var parsed = slots.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            var (who, rest) = (s.Split(':')[0], s.Split(':')[1]);
            var status = rest[0] switch { 'A' => ACCEPT, 'W' => WAITING, _ => DECLINE };
            return (int.Parse(rest[2..], System.Globalization.CultureInfo.InvariantCulture), who, status);
        }).ToArray();
        f.Lead(type, parsed);
        Assert.True(usable == f.BattleUsable, why);
        // The button's look and the rule behind it are checked separately, as they must not drift
        // apart.
        Assert.True(usable == SquadMatchPanelControl.canStart(f.Squad), why);
        // A press of an unusable button starts nothing, whatever calls it.
        f.Lobby.startSquadMatch();
        // Two presses, because the first only opens the settings and the second starts. One loaded
        // scene is therefore expected when usable, and none otherwise.
        f.Lobby.startSquadMatch();
        Assert.True(usable == (f.Chat.Loaded.Count == 1), why);
    }

    [Fact]
    public void TheLeadersFirstPressOpensTheSettingsTheBackButtonReturnsAndTheSecondPressStarts()
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.SQUAD, (1, "ann", ACCEPT), (2, "bob", DECLINE));
        Assert.Equal("CONTINUE", f.Lobby.battleBtnText!.Value);

        f.Lobby.startSquadMatch();
        Assert.True(f.Lobby.prepareToBattlePanel!.ActiveSelf);
        Assert.Equal(("BATTLE", false, true), (f.Lobby.battleBtnText.Value, f.Lobby.leaveButton!.ActiveSelf, f.Lobby.backButton!.ActiveSelf));
        Assert.False(f.Lobby.mapList!.ActiveSelf || f.Lobby.aiEnabledObj!.ActiveSelf, "arena and bots are a friendly match's choice");
        Assert.Empty(f.Chat.Loaded);

        // Going back also undoes the step, not just the view: the next press opens the settings
        // again and loads nothing, and only the one after it starts.
        f.Lobby.returnFromPrepareToBattlePanel();
        Assert.Equal(("CONTINUE", false, true, false), (f.Lobby.battleBtnText.Value, f.Lobby.prepareToBattlePanel.ActiveSelf, f.Lobby.leaveButton.ActiveSelf, f.Lobby.backButton.ActiveSelf));
        f.Lobby.startSquadMatch();
        Assert.Empty(f.Chat.Loaded);
        f.Lobby.startSquadMatch();

        Assert.Equal([SquadMatchPanelControl.CreateMatchScene], f.Chat.Loaded);
        // Starting turns the two accepted slots to WAITING and marks them with the closing M,
        // while bob's declined slot is left as it was.
        Assert.Equal(["WAITING:me:Me:10:1:TM", "WAITING:ann:Ann:5:3:TM", "DECLINE:bob:Bob:7:4:T"], f.Squad.squadMembers.Take(3).Select(ChatFixture.Row));
        Assert.True(f.Squad.squadMatchActive, "the squad goes into match-making whole");
    }

    /// <summary>
    /// A member never starts by its own press; it waits for the leader's #SM line and takes the
    /// room from it.
    /// </summary>
    [Fact]
    public void AMemberStartsOnlyOnTheLeadersMatchStartAndFollowsItToItsRoom()
    {
        using var f = new LobbyFixture();
        f.Lobby.show("lead", SquadMatchType.SQUAD);
        f.Chat.Host.RunSeconds(0.3f);
        // The member holds no slots yet: the request goes to the leader itself.
        Assert.Contains("@lead #SRS|lead", f.Sent);
        // Slots are parted by % and their fields by semicolons, and the first field is the status:
        // 2 shows as ready for lead and me, 5 as waiting for bob.
        ChatManager.receive("lead", "#RSRS|lead|me|2;lead;Lead;20;2%2;me;Me;10;1%5;bob;Bob;7;4");
        // Presence reports speak only of the others: the player's own slot is never shown offline.
        Assert.Equal(["squadStatusReady", "squadStatusReady", "squadStatusWaiting"], f.Lobby.squadMembers.Take(3).Select(r => r.statusText!.Value));
        Assert.True(f.Lobby.squadMembers[0].leaderTextObj!.ActiveSelf && !f.Lobby.squadMembers[1].leaderTextObj!.ActiveSelf);
        Assert.Equal(("squadWaitingForLeader", false), (f.Lobby.battleBtnText!.Value, f.Lobby.battleBtn!.Interactable));
        f.Chat.AsMember();
        f.Lobby.prepareSquadRows();

        f.Lobby.startSquadMatch();
        // Neither line may count: in the first ann names herself as leader, in the second she
        // writes the leader's name but is still the sender. No scene is loaded and the room name
        // stays empty.
        ChatManager.receive("ann", "#SM|ann|room-x|1|eu|c1");
        ChatManager.receive("ann", "#SM|lead|room-x|1|eu|c1");
        Assert.Empty(f.Chat.Loaded);
        Assert.Equal("", MakeMatchSceneControl.roomNameToJoin);

        ChatManager.receive("lead", "#SM|lead|room-7|1|eu|c1");
        Assert.Equal([SquadMatchPanelControl.CreateMatchScene], f.Chat.Loaded);
        // The fields after the leader's uid are the room, the bots switch (1 is on), the region
        // and the cluster; the member takes over all four.
        Assert.Equal(("room-7", true, "eu", "c1"), (MakeMatchSceneControl.roomNameToJoin, f.Squad.squadMatchAIEnabled, f.Squad.squadMatchRegion, f.Squad.squadMatchCluster));
        Assert.Equal("WAITING:me:Me:10:1:TM", ChatFixture.Row(f.Squad.squadMembers[1]));
    }

    /// <summary>
    /// The choice goes by who can lead. An accepted or in-match member gets the lead through #NL;
    /// with nobody but unanswered invitees, each is sent #SMK instead. Every line goes to all three
    /// slots, the leaving player's own included.
    /// </summary>
    [Theory]
    [InlineData("ann:A bob:W", "@me #NL|ann|me;@ann #NL|ann|me;@bob #NL|ann|me", "a ready team mate takes the lead; nobody is kicked")]
    [InlineData("ann:W bob:W", "@me #SMK|ann|me;@ann #SMK|ann|me;@bob #SMK|ann|me;@me #SMK|bob|me;@ann #SMK|bob|me;@bob #SMK|bob|me", "only invitees who have not answered: each is sent home")]
    [InlineData("ann:D bob:M", "@me #NL|bob|me;@ann #NL|bob|me;@bob #NL|bob|me", "a member gone into the match takes the lead, not one who declined")]
    public void ALeaderLeavingHandsTheLeadOverOrSendsTheInviteesHomeThenLeaves(string slots, string first, string why)
    {
        using var f = new LobbyFixture();
        var rows = slots.Split(' ').Select((s, i) => (uid: s.Split(':')[0], code: s.Split(':')[1][0], slot: i + 1)).ToArray();
        f.Lead(SquadMatchType.SQUAD);
        // The code M falls through to WAITING with inMatch set, so in the third case it is the
        // match flag and not the status that makes bob the heir.
        foreach (var r in rows) f.Chat.Slot(r.slot, r.uid, r.code switch { 'A' => ACCEPT, 'D' => DECLINE, _ => WAITING }, inMatch: r.code == 'M');
        Assert.Empty(f.Sent);

        f.Lobby.startLeaveMatch(false);
        Assert.True(string.Join(';', f.Sent) == first, why + ": " + string.Join(';', f.Sent));
        Assert.True(f.Squad.squadMatchActive && f.Lobby.GameObject.ActiveSelf, "the leave waits for the hand-over to go out");

        // The leave follows after a delay, so that the hand-over goes out while the squad still
        // exists to send it through.
        f.Chat.Host.RunSeconds(0.3f);
        // Skips as many lines as the hand-over or the kicks took, so the check starts at the leave
        // itself.
        var sml = f.Sent.Skip(first.Split(';').Length).Take(3);
        Assert.All(sml, s => Assert.EndsWith("#SML|me|me", s));
        Assert.False(f.Squad.squadMatchActive || f.Lobby.GameObject.ActiveSelf || SquadMatchPanelControl.isActive);
    }

    [Fact]
    public void AMemberLeavesAtOnceAndAKickFromItsLeaderClosesTheLobby()
    {
        using var f = new LobbyFixture();
        f.Lobby.show("lead", SquadMatchType.SQUAD);
        f.Chat.AsMember();
        f.Sent.Clear();
        // A member has nobody to hand over to, so its #SML lines and the end of the squad come
        // within this call, with no host time run between.
        f.Lobby.startLeaveMatch(false);
        Assert.Equal(["@lead #SML|me|lead", "@me #SML|me|lead", "@ann #SML|me|lead", "@bob #SML|me|lead"], f.Sent.Take(4));
        Assert.False(f.Squad.squadMatchActive);

        f.Lobby.show("lead", SquadMatchType.SQUAD);
        f.Chat.AsMember();
        // The kicks name their own senders as leader, one a squad member and one a stranger; both
        // must be ignored, since only "lead" heads this squad.
        ChatManager.receive("ann", "#SMK|me|ann");
        ChatManager.receive("other", "#SMK|me|other");
        Assert.True(f.Lobby.GameObject.ActiveSelf && f.Squad.squadMatchActive, "only the squad's leader kicks");
        ChatManager.receive("lead", "#SMK|me|lead");
        Assert.False(f.Lobby.GameObject.ActiveSelf || f.Squad.squadMatchActive);
        Assert.False(ChatManager.isKickoutFromMatch, "the lobby showed the kick itself");
    }

    [Fact]
    public void TheLeaderPassesEveryAnswerOnToTheSquadAndRemovesAMemberFromItsRow()
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.SQUAD, (1, "ann", WAITING), (2, "bob", WAITING));
        ChatManager.receive("ann", "#SMA|ann|me");
        // The list is not sent within the answer's own call; it is out after the 0.15 seconds run
        // next.
        Assert.DoesNotContain(f.Sent, s => s.Contains("#RSRS", StringComparison.Ordinal));
        f.Chat.Host.RunSeconds(0.15f);
        var lists = f.Sent.Where(s => s.Contains("#RSRS", StringComparison.Ordinal)).ToList();
        // One list for each member still in, addressed to it and sent through the squad.
        Assert.Equal(2 * 3, lists.Count);
        // Ann's status in the list is already 2, so the answer was applied before the list was
        // written, while bob still stands at 5.
        Assert.Contains(lists, s => s.StartsWith("@ann #RSRS|me|ann|2;me;Me;10;1%2;ann;Ann;5;3%5;bob;Bob;7;4%", StringComparison.Ordinal));
        Assert.Contains(lists, s => s.StartsWith("@bob #RSRS|me|bob|2;me;Me;10;1%2;ann;Ann;5;3%5;bob;Bob;7;4%", StringComparison.Ordinal));
        Assert.Equal(("squadStatusReady", "squadStatusWaiting"), (f.Lobby.squadMembers[1].statusText!.Value, f.Lobby.squadMembers[2].statusText!.Value));

        f.Sent.Clear();
        Assert.False(f.Lobby.squadMembers[0].removeButtonCg!.Interactable, "the leader cannot remove itself");
        // Calls the click directly, past the disabled button, so the handler itself has to refuse
        // the leader's own row.
        f.Lobby.squadMembers[0].removeMemberButtonClick();
        Assert.Empty(f.Sent);
        f.Lobby.squadMembers[2].removeMemberButtonClick();
        // Bob is among the receivers of his own removal, so the lines must go out before his slot
        // is emptied; otherwise he would never learn of it.
        Assert.Equal(["@me #SMK|bob|me", "@ann #SMK|bob|me", "@bob #SMK|bob|me"], f.Sent);
        Assert.Equal((false, true), (f.Lobby.squadMembers[2].content!.ActiveSelf, f.Lobby.squadMembers[2].noContent!.ActiveSelf));
        Assert.Null(f.Squad.getSquadMemberFromUid("bob"));
        Assert.True(f.BattleUsable, "with the invitee gone the two ready may start");
    }

    [Fact]
    public void AChosenPowerUpMovesOutOfTheSlotThatHeldItAndTheChoicesAreBuiltOnce()
    {
        using var f = new LobbyFixture();
        PowerUpLoadout.put(0, PowerUpCardType.ARMOR);
        PowerUpLoadout.put(1, PowerUpCardType.TELEPORT);
        f.Lead(SquadMatchType.SQUAD, (1, "ann", ACCEPT));
        var choices = f.Lobby.powerupChoices.Count;
        Assert.True(choices > 0);

        f.Lobby.showPowerupList(2);
        Assert.True(f.Lobby.powerupList!.ActiveSelf);
        f.Lobby.selectPowerup(PowerUpCardType.ARMOR);
        // A card sits in one slot at a time: ARMOR goes to slot 2, the slot the list was opened
        // for, slot 0 falls back to -1, which is empty, and TELEPORT in slot 1 is not touched.
        Assert.Equal((-1, (int)PowerUpCardType.TELEPORT, (int)PowerUpCardType.ARMOR), (PowerUpLoadout.read(0), PowerUpLoadout.read(1), PowerUpLoadout.read(2)));
        Assert.False(f.Lobby.powerupList.ActiveSelf);

        // Closing and leading again goes through the whole opening a second time; an equal count
        // shows that the choices were not added once more.
        f.Lobby.close();
        f.Lead(SquadMatchType.SQUAD);
        Assert.Equal(choices, f.Lobby.powerupChoices.Count);
    }

    /// <summary>
    /// The count traces the rule: opening makes 1, the first failure 2, and the second failure
    /// closes the lobby with no further try. The new squad makes 3 and its first failure 4, which
    /// would not happen if the used-up retry were carried over.
    /// </summary>
    [Fact]
    public void TheLeadersRoomConnectionIsTriedTwiceEachNewStartAfreshThenTheLobbyCloses()
    {
        using var f = new LobbyFixture();
        f.Lobby.show("me", SquadMatchType.SQUAD);
        Assert.Equal((1, true), (f.Connects, f.Lobby.progressPanel!.ActiveSelf));
        MultiConnManager.onFailedConnectedToServer!();
        Assert.Equal((2, true), (f.Connects, f.Lobby.GameObject.ActiveSelf));
        MultiConnManager.onFailedConnectedToServer!();
        Assert.False(f.Lobby.GameObject.ActiveSelf || f.Squad.squadMatchActive);

        // A new squad is a new start: its first failure is retried again.
        f.Lobby.show("me", SquadMatchType.SQUAD);
        MultiConnManager.onFailedConnectedToServer!();
        Assert.Equal((4, true), (f.Connects, f.Lobby.GameObject.ActiveSelf));
        MultiConnManager.onConnectedToServer!();
        Assert.False(f.Lobby.progressPanel.ActiveSelf);
    }

    [Fact]
    public void TheLayoutFollowsTheSquadsTypeAndTheReopenedLobbyAnnouncesThePlayer()
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.FRIENDLY, (6, "ann", ACCEPT));
        Assert.Equal(("squadLobbyTitleFriendly", true, true, false, 0f), (f.Lobby.titleText!.Value, f.Lobby.rowHeader!.ActiveSelf, f.Lobby.enemyRowsContainer!.ActiveSelf, f.Lobby.lootInfoPanel!.ActiveSelf, f.Lobby.teamAHorzLGroup!.Padding.Left));
        // This first press only opens the settings, where a friendly match, unlike a squad match,
        // offers arenas and bots. Both choices have to reach the squad before the second press
        // starts it.
        f.Lobby.startSquadMatch();
        Assert.True(f.Lobby.mapList!.ActiveSelf && f.Lobby.aiEnabledObj!.ActiveSelf);
        f.Lobby.mapToggles[2]!.IsOn = true;
        f.Lobby.AIEnabledToggle!.IsOn = true;
        Assert.Equal((2, true), (f.Squad.squadMatchSelectedMap, f.Squad.squadMatchAIEnabled));
        f.Lobby.startSquadMatch();
        Assert.Single(f.Chat.Loaded);

        // The home comes back after the match with the squad still on.
        f.Lobby.GameObject.SetActive(false);
        f.Sent.Clear();
        // Without arguments show takes up the squad still on. The player's slot goes back to
        // ACCEPT without its match mark, the others are told through #SMA, and the button is at
        // its first step again.
        f.Lobby.show();
        Assert.True(f.Lobby.GameObject.ActiveSelf && SquadMatchPanelControl.isActive);
        Assert.Equal("ACCEPT:me:Me:10:1:T", ChatFixture.Row(f.Squad.squadMembers[0]));
        Assert.Contains("@ann #SMA|me|me", f.Sent);
        Assert.Equal("CONTINUE", f.Lobby.battleBtnText!.Value);
    }

    [Fact]
    public void ASquadMatchStartsTheNextDayOfSquadLootOnceTheLastIsOverOnTheNetworkClock()
    {
        using var f = new LobbyFixture();
        var now = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);
        // The lambda reads the variable and not its value at this moment, so assigning now further
        // down moves the clock.
        NistDate.deviceUtcClock = () => now;
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var clock = new GameObject("clock").AddComponent<NistDate>();
        // The last day ended a minute ago, and every counter starts above zero so that its reset
        // can be seen.
        var t = f.Chat.Db.usrTable;
        (t.winChestFinishTime, t.WinChestWinCount, t.winChestClaimedCount, t.lootedBpCount) = (now.AddMinutes(-1).Ticks, 4, 1, 9);
        f.Lead(SquadMatchType.SQUAD);

        // Not before the network clock is known.
        f.Lobby.frame(1f);
        Assert.Equal(9, t.lootedBpCount);
        clock.isSynced = true;
        // After the sync 0.4 seconds change nothing and 0.2 more do, so the check runs at
        // intervals and not on every frame.
        f.Lobby.frame(0.4f);
        Assert.Equal(9, t.lootedBpCount);
        f.Lobby.frame(0.2f);
        Assert.Equal((now.AddHours(24).Ticks, 0, 0, 0), (t.winChestFinishTime, t.WinChestWinCount, t.winChestClaimedCount, t.lootedBpCount));
        Assert.StartsWith("0/", f.Lobby.bpCountText!.Value);

        now = now.AddHours(2);
        f.Lobby.frame(0.6f);
        // Two hours on, the end is still the one set before, 24 - 2 = 22 hours away: a day that is
        // running is not started again.
        Assert.Equal(now.AddHours(22).Ticks, t.winChestFinishTime);
        Assert.NotEqual("", f.Lobby.bpTimeoutText!.Value);
    }
}
