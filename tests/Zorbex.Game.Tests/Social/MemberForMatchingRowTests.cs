/*
 * Presses the lobby's invitation rows and checks the chat messages they send, whether they fold or
 * open, and how they show a member's presence. Each test builds its own LobbyFixture, calls Lead
 * to choose the match type, and then looks rows up by uid. Presses go straight to
 * inviteButtonClick with a chosen game time, and other players' answers come in through
 * ChatManager.receive, so the test controls both timing and order. Outgoing messages gather in
 * f.Sent, where the invitations are counted.
 */
using Zorbex.Game.Core;
using Zorbex.Engine.Core;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Tests.Social;

/// <summary>The lobby's invitation rows: presence, the invite buttons and the press guard.</summary>
public sealed class MemberForMatchingRowTests
{
    /// <summary>
    /// Single fails the test when the uid has no row or more than one, so a duplicated row cannot
    /// slip through.
    /// </summary>
    private static MemberForMatchingRow Row(LobbyFixture f, string uid) => f.Lobby.friendRows.Single(r => r.uid == uid);

    [Fact]
    public void APressWithinHalfASecondOfGameTimeOrOnAFoldedRowSendsNothing()
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.FRIENDLY);
        var ann = Row(f, "ann");
        Assert.Same(ann.inviteButtonCg!.GameObject, f.Lobby.GameObject.Transform.Find("Box/Invitations/FriendList/Scroll/Content/Member_ann/Buttons/Invite")?.GameObject);

        ann.inviteButtonClick(false, 10f);
        Assert.Equal(["@ann #SMI|ann|Ann|5|3|0|1||"], f.Sent);
        Assert.Equal(MemberForMatchingRow.CollabState, ann.state);
        // The player's own invitation comes back as a chat message, and that puts ann into slot 1
        // as WAITING.
        ChatManager.receive("me", "#SMI|ann|Ann|5|3|0|1||");
        Assert.Equal("WAITING:ann:Ann:5:3:T", ChatFixture.Row(f.Squad.squadMembers[1]));

        ChatManager.receive("ann", "#SMD|ann|me");
        Assert.Equal(MemberForMatchingRow.ExpandState, ann.state);
        f.Sent.Clear();
        // The last sent press was at 10, so 10.4 is too early. The press at 10.8 is 0.8 after the
        // sent one but only 0.4 after the refused one, and it is refused too, so a refused press
        // restarts the wait. At 11.5 the gap is 0.7 and the invitation goes out.
        ann.inviteButtonClick(true, 10.4f);
        ann.inviteButtonClick(true, 10.8f);
        Assert.Empty(f.Sent);
        ann.inviteButtonClick(true, 11.5f);
        Assert.Equal(["@ann #SMI|ann|Ann|5|3|1|1||"], f.Sent);
        // A full second has passed, so time does not stop this press; the row folded by the
        // previous invitation does.
        ann.inviteButtonClick(true, 12.5f);
        Assert.Single(f.Sent);
    }

    [Fact]
    public void AnOfflineMemberInvitedTwiceFromOneRowGetsOneNoticeAndAnOnlineOneNone()
    {
        using var f = new LobbyFixture();
        var functions = new ClanFunctions();
        functions.Answers[ClanDataManager.PushFunction] = _ => new Dictionary<string, object?> { ["sent"] = true };
        GLUtils.cloudFunctions = functions;
        new GameObject("clans").AddComponent<ClanDataManager>();
        f.Chat.Add("zed", "Zed", 2, 1, online: false);
        f.Lead(SquadMatchType.SQUAD);
        var zed = Row(f, "zed");

        zed.inviteButtonClick(false, 10f);
        // The answer reopens zed's folded row; without it the second press would send nothing and
        // prove nothing about the notice.
        ChatManager.receive("zed", "#SMD|zed|me");
        zed.inviteButtonClick(false, 12f);
        Row(f, "ann").inviteButtonClick(false, 14f);

        var pushes = functions.Calls.Where(c => c.Name == ClanDataManager.PushFunction).ToList();
        Assert.Equal("zed", Assert.Single(pushes).Payload!["uid"]);
        // Both invitations went out, so the single push comes from the notice being held back and
        // not from a blocked press.
        Assert.Equal(2, f.Sent.Count(s => s.StartsWith("@zed #SMI|", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFoldedRowOpensOnlyWhenItsMemberIsFreedInThePlayersOwnSquad()
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.SQUAD, (1, "ann", WAITING));
        // Rebuilt as the lobby does after a clan reload: a member already in a slot starts folded.
        f.Lobby.prepareFriendList();
        var ann = Row(f, "ann");
        Assert.Equal(MemberForMatchingRow.CollabState, ann.state);
        Assert.Equal(MemberForMatchingRow.ExpandState, Row(f, "bob").state);
        Assert.False(Row(f, "bob").inviteEnemyButtonCg!.GameObject.ActiveSelf, "no other side in a squad match");

        // This message names another leader's squad, so the row stays folded; the next one names
        // "me" and opens it.
        ChatManager.receive("ann", "#SMD|ann|lead");
        Assert.Equal(MemberForMatchingRow.CollabState, ann.state);
        ChatManager.receive("ann", "#SML|ann|me");
        Assert.Equal(MemberForMatchingRow.ExpandState, ann.state);
    }

    /// <summary>
    /// Being offline colours the row red but leaves the invite button usable. Only an online member
    /// in a squad match or a game is blocked and gets the busy label.
    /// </summary>
    [Theory]
    [InlineData(false, MemberState.READY, "red", true, false)]
    [InlineData(true, MemberState.READY, "green", true, false)]
    [InlineData(true, MemberState.SQUADMATCH, "orange", false, true)]
    [InlineData(true, MemberState.INGAME, "orange", false, true)]
    public void PresenceColoursTheRowAndABusyMemberCannotBeInvited(bool online, MemberState state, string colour, bool invitable, bool busyLabel)
    {
        using var f = new LobbyFixture();
        f.Lead(SquadMatchType.SQUAD);
        var bob = Row(f, "bob");
        var m = f.Squad.members["bob"];
        (m.isOnline, m.state) = (online, state);
        // Sends a different state first, so that the second message is a real change even though
        // m.state was already set directly. For READY the order is SQUADMATCH, then READY.
        ChatManager.receive("bob", "#STT|bob|" + (int)(state == MemberState.READY ? MemberState.SQUADMATCH : MemberState.READY));
        ChatManager.receive("bob", "#STT|bob|" + (int)state);
        var c = bob.statusImg!.Color;
        Assert.Equal(colour, (c.R, c.G, c.B) switch { (1f, 0f, 0f) => "red", (0f, 1f, 0f) => "green", (1f, 0.5f, 0f) => "orange", _ => "other" });
        Assert.Equal((invitable, busyLabel), (bob.inviteButtonCg!.Interactable, bob.statusTextObj!.ActiveSelf));
    }
}
