using Zorbex.Engine.UI;
using Zorbex.Game.Content.Squads;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Tests.Social;

/// <summary>The squad chat in the lobby: what goes on the wire, what is shown, and what is kept.</summary>
public sealed class SquadChatTests
{
    private static SquadChatPanelControl Open(LobbyFixture f)
    {
        f.Lead(SquadMatchType.SQUAD, (1, "ann", ACCEPT), (2, "bob", WAITING), (3, "lead", ACCEPT));
        f.Squad.squadMembers[3].isOnline = false;
        return f.Lobby.squadChatPanelControl!;
    }

    private static string[] Shown(SquadChatPanelControl c) =>
        [.. c.squadChatHistoryObj.Select(g => g.GetComponent<SquadChatRowControl>()!).Select(r => r.nickText!.Value + ": " + r.msgText!.Value)];

    [Fact]
    public void ABlankLineIsNotSentAndALineWithBarsGoesOutWithoutThemButIsShownAsTyped()
    {
        using var f = new LobbyFixture();
        var chat = Open(f);
        foreach (var blank in new[] { "", "   ", " \t ", " | " })
        {
            chat.msgInputField!.Text = blank;
            chat.sendMessage();
        }
        Assert.Empty(f.Sent);
        Assert.Empty(Shown(chat));

        chat.msgInputField!.Text = "  left | flank ";
        chat.sendMessage();
        // To the other members in the squad who are online; never to the player or to one offline.
        Assert.Equal(["@ann #SQUAD_M|me|left  flank", "@bob #SQUAD_M|me|left  flank"], f.Sent);
        Assert.Equal(["Me: left | flank"], Shown(chat));
        Assert.Equal([new SquadChatPanelControl.ChatHistoryRow("Me", "left | flank")], SquadChatPanelControl.squadChatHistory);
        Assert.Equal("", chat.msgInputField.Text);
    }

    [Fact]
    public void ThePlayersOwnCopyIsDroppedBySenderWhileAMateOfTheSameNameIsShown()
    {
        using var f = new LobbyFixture();
        var chat = Open(f);
        f.Squad.members["ann"].name = "Me";
        chat.closeChatPanel();

        // The service's copy of the player's own line, then a mate who happens to share the name.
        ChatManager.receive("me", "#SQUAD_M|me|hello");
        Assert.Empty(Shown(chat));
        Assert.False(chat.isOpen);
        ChatManager.receive("ann", "#SQUAD_M|ann|hi there");
        ChatManager.receive("bob", "#SQUAD_M|ann|not from ann");
        Assert.Equal(["Me: hi there"], Shown(chat));
        Assert.True(chat.isOpen, "a line that arrives opens the chat");
    }

    [Fact]
    public void TheLinesOutliveTheLobbyBeingBuiltAgainUntilTheSquadIsLeft()
    {
        using var f = new LobbyFixture();
        var chat = Open(f);
        ChatManager.receive("ann", "#SQUAD_M|ann|one");
        chat.msgInputField!.Text = "two";
        chat.sendMessage();

        // After the match the home builds a new lobby; the squad is still on.
        var again = SquadLobbyBuilder.build(UiNode.Canvas("HomeCanvas2"), null);
        again.show();
        f.Chat.Host.RunFrames(2);
        Assert.Equal(["Ann: one", "Me: two"], Shown(again.squadChatPanelControl!));
        Assert.Equal(2, SquadChatPanelControl.squadChatHistory.Count);

        again.close();
        Assert.Empty(SquadChatPanelControl.squadChatHistory);
        Assert.Empty(Shown(again.squadChatPanelControl!));
    }
}
