using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Journey;

// The friend request: found by name in the chat panel's friends tab, accepted from its inbox tab.
public static partial class SocialScript
{
    // The controls as the chat panel names them.
    public const string ChatButton = "ChatButton";
    public const string PanelClose = "ChatPanel/.../Box/Close";
    public const string FriendsTab = "ChatPanel/.../Tabs/FriendsTab";
    public const string InboxTab = "ChatPanel/.../Tabs/InboxTab";
    public const string ClanChatTab = "ChatPanel/.../Tabs/ClanChatTab";
    public const string AddFriend = "ChatPanel/.../Friends/AddFriend";
    public const string SearchName = "ChatPanel/.../Search/Bar/Name";
    public const string SearchButton = "ChatPanel/.../Search/Bar/SearchButton";
    public const string SearchExit = "ChatPanel/.../Search/Bar/Exit";

    // A found player's ADD, the row named for the player.
    private static string foundAdd(string uid) => "ChatPanel/.../Found_" + uid + "/Add";

    private static ChatPanelControl panel => ChatPanelControl.instance ?? throw new JourneyException("the chat panel", "the home made no chat panel");

    private static void openPanel(Journey j)
    {
        if (panel.isShown) return;
        j.Tap("the hangar's CHAT", ChatButton);
        j.Until("the chat panel", () => Journey.Seen(PanelClose), 30);
    }

    private static void closePanel(Journey j)
    {
        j.Tap("the chat panel: close", PanelClose);
        j.Until("the hangar again", () => !panel.isShown && Journey.Shown("HomeCanvas/Battle"), 30);
    }

    private static void openTab(Journey j, string tab, string name, Func<bool> shows)
    {
        openPanel(j);
        if (!shows()) j.Tap("the chat panel's " + name + " tab", tab);
        j.Until("the " + name + " tab", shows, 30);
    }

    private static void openFriends(Journey j) => openTab(j, FriendsTab, "friends", () => panel.friendListContent is { ActiveInHierarchy: true } && Journey.Seen(AddFriend));

    private static void openInbox(Journey j) => openTab(j, InboxTab, "inbox", () => panel.inboxContent is { ActiveInHierarchy: true });

    // The row of the friends tab for that uid, once it shows.
    private static FriendListRowControl? friendRow(string uid) =>
        panel.FriendRows.FirstOrDefault(r => r.uid == uid && r.GameObject.ActiveInHierarchy);

    // The other player found by name in the friends tab's search; the request goes from the found row.
    private static void sendFriendRequest(Journey j, string name)
    {
        openFriends(j);
        j.Tap("the friends tab: ADD FRIEND", AddFriend);
        j.Until("the player search", () => Journey.Seen(SearchName), 30);
        j.Type("the other player's name typed", SearchName, name);
        j.Tap("the player search: SEARCH", SearchButton);
        j.Until("the other player found", () => panel.userList.Any(u => u.user?.nickname == name), 60);
        j.Check(panel.userList.Count == 1, "one player of that name: " + string.Join(", ", panel.userList.Select(u => u.user?.nickname)));
        var uid = panel.userList[0].user!.uid;
        j.Until("the found player's ADD", () => Journey.Seen(foundAdd(uid)), 10);
        j.Tap("the found player: ADD", foundAdd(uid));
        okDialog(j, "the friend request");
        j.Until("the friend request sent", () => friend(uid) is { state: 0 } && MessageDialog.instance is { isActive: true }, 60);
        okDialog(j, "the request sent");
        // The search closes by itself; the list shows the request waiting for its answer.
        j.Until("the friend waiting for approval", () => MessageDialog.instance is not { isActive: true } && !Journey.Shown(SearchName)
            && friendRow(uid) is { AwaitingApprovalText.ActiveInHierarchy: true }, 30);
        closePanel(j);
    }

    // The inbox's row of the one kind, once it shows.
    private static InboxMessageRowControl? inboxRow(InboxMessageType type) =>
        panel.inBoxMsgRows.FirstOrDefault(r => r is { destroyed: false } && r.message.type == type && r.GameObject.ActiveInHierarchy);

    // The request's row in the inbox tab, its ACCEPT and OK; the requester is a friend then.
    private static string acceptRequest(Journey j)
    {
        // The chat button counts the request before the panel is opened.
        j.Until("the chat button counts the request", () => panel.unreadTotal > 0 && panel.newMessagesIcon is { ActiveInHierarchy: true }, 120);
        openInbox(j);
        InboxMessageRowControl? row = null;
        j.Until("the friend request in the inbox", () => (row = inboxRow(InboxMessageType.FRIEND_INVITE_RQUEST)) is not null && Journey.Seen(row.AcceptButton!), 60);
        var uid = row!.uid;
        j.Tap("the friend request: ACCEPT", row.AcceptButton!, "InboxRow/Accept");
        okDialog(j, "the friend request's acceptance");
        j.Until("the requester is a friend", () => friend(uid) is { state: 1 } && inboxRow(InboxMessageType.FRIEND_INVITE_RQUEST) is null, 60);
        return uid;
    }

    // The answer waits in the requester's inbox; opening the inbox tab applies it.
    private static string acceptedFromInbox(Journey j)
    {
        openInbox(j);
        InboxMessageRowControl? row = null;
        j.Until("the acceptance in the inbox", () => (row = inboxRow(InboxMessageType.FRIEND_INVITE_ACCEPT)) is not null, 60);
        var uid = row!.uid;
        j.Until("the other player is a friend", () => friend(uid) is { state: 1 }, 30);
        return uid;
    }

    // The friends tab lists the other as a friend: no longer waiting for approval.
    private static void showsFriend(Journey j, SocialReport r)
    {
        openFriends(j);
        j.Until(FriendsStage, () => friend(r.OtherUid) is { state: 1 } && friendRow(r.OtherUid) is { AwaitingApprovalText.ActiveInHierarchy: false } row
            && Journey.Seen(row.GameObject) && row.nameText?.Value == friend(r.OtherUid)!.name, 30);
        r.FriendShown = true;
        if (r.Role == "b")
        {
            // The requester's game came onto the chat link with its request: the friend shows online, at home.
            j.Until("the friend online", () => friendRow(r.OtherUid) is { statusImg: { } dot } && dot.Color == MemberRowControl.Ready, 60);
            r.FriendOnline = true;
        }
        j.Host.Say(FriendLine + r.OtherUid);
        closePanel(j);
    }
}
