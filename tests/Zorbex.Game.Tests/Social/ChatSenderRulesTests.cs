using Zorbex.Game.Social;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// Every receiver acts on the sender the chat service stamped: each command from a sender that may not
/// give it changes nothing and raises nothing, and the same command from the right sender does act.
/// </summary>
public sealed class ChatSenderRulesTests
{
    private const string List = "2;lead;Lead;20;2%2;me;Me;10;1%5;ann;Ann;5;3";

    public static TheoryData<bool, string, string, string, string> Commands => new()
    {
        // the player leads, the command, the right sender, a forged one, why the forged one is refused
        { true, "#SMA|ann|me", "ann", "bob", "one accepts only for oneself" },
        { true, "#SMD|ann|me", "ann", "bob", "one declines only for oneself" },
        { true, "#SML|ann|me", "ann", "bob", "one leaves only for oneself" },
        { true, "#RJM|ann|me", "ann", "bob", "one rejoins only for oneself" },
        { true, "#SRS|me", "ann", "lead", "only a member of the squad asks for its list" },
        { true, "#SMI|lead|Lead|20|2|0|1|eu|c1", "me", "bob", "an invitation counts only as the own copy or when addressed to the player" },
        { false, "#STT|ann|2", "ann", "bob", "a state is published only about oneself" },
        { false, "#SQUAD_M|ann|hello", "ann", "bob", "squad chat speaks only for its sender" },
        { false, "#SMK|me|lead", "lead", "ann", "only the leader kicks" },
        { false, "#NL|ann|lead", "lead", "ann", "a member cannot make itself leader while the leader is online" },
        { false, "#RSRS|lead|me|" + List, "lead", "ann", "only the leader sends the slot list" },
        { false, "#SM|lead|room7|0|eu|c1", "lead", "ann", "only the leader starts" },
        { false, "#CM|lead", "lead", "ann", "only the leader cancels" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ACommandFromASenderWhoMayNotGiveItChangesNothing(bool leads, string command, string sender, string forger, string why)
    {
        using var f = new ChatFixture();
        if (leads) f.AsLeader();
        else f.AsMember();
        f.Squad.squadMatchActive = true;
        f.Scene = "ArenaScene";
        if (command.StartsWith("#SMI", StringComparison.Ordinal) || command.StartsWith("#SRS", StringComparison.Ordinal)) f.Scene = ChatManager.HomeScene;
        var before = f.Snapshot();

        ChatManager.receive(forger, command);
        Assert.True(before == f.Snapshot(), why);

        ChatManager.receive(sender, command);
        Assert.NotEqual(before, f.Snapshot());
    }

    [Fact]
    public void TheFirstEligibleSlotTakesTheLeadItselfOnlyOnceTheLeaderIsOffline()
    {
        using var f = new ChatFixture();
        f.AsMember();
        // bob is further down than ann, the first eligible slot, so bob may not take over.
        f.Slot(1, "me", Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus.DECLINE);
        f.Slot(3, "bob", Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus.ACCEPT);
        f.Squad.members["lead"].isOnline = false;
        ChatManager.receive("bob", "#NL|bob|lead");
        Assert.Equal("lead", f.Squad.matchLeaderUid);
        ChatManager.receive("ann", "#NL|ann|lead");
        Assert.Equal("ann", f.Squad.matchLeaderUid);
        Assert.Equal(["leaderNotif ann [lead]", "leader ann [lead]"], f.Events);
    }
}
