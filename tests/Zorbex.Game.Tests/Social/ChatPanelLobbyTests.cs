using Zorbex.Engine.UI;
using Zorbex.Game.Content.ChatPanel;
using Zorbex.Game.Social;

namespace Zorbex.Game.Tests.Social;

/// <summary>The squad lobby's way to new friends: with none to invite, its ADD FRIEND opens the chat panel's player search.</summary>
public sealed class ChatPanelLobbyTests
{
    [Fact]
    public void ALobbyWithoutFriendsLeadsToTheFriendSearch()
    {
        using var f = new LobbyFixture();
        var root = f.Lobby.Transform;
        while (root.Parent is { } up) root = up;
        var panel = ChatPanelBuilder.build(UiNode.Wrap(root.GameObject.GetComponent<RectTransform>()!), null);
        f.Chat.Host.RunFrames(1);
        f.Lead(SquadMatchManager.SquadMatchType.SQUAD);
        // A player with neither a clan nor a friend.
        f.Squad.generateMembers(true);
        f.Lobby.prepareFriendList();
        Assert.Same(panel.content, f.Lobby.contentOfChatPanel);
        Assert.True(f.Lobby.AddFriendBtn!.ActiveSelf);

        f.Lobby.AddFriendBtnPress();
        Assert.Equal((true, true, true), (panel.content!.ActiveSelf, panel.friendListContent!.ActiveSelf, panel.SearchFriendPanel!.ActiveSelf));

        f.Chat.Db.usrTable.friends.Add(new Game.Core.Record.UsrFriendTable { uid = "ann", name = "Ann", state = 1 });
        f.Squad.generateMembers(true);
        f.Lobby.prepareFriendList();
        Assert.False(f.Lobby.AddFriendBtn.ActiveSelf);
    }
}
