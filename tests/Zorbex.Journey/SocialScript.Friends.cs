using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Journey;

// The friend request: found by name, sent from the found player's profile, accepted from the inbox.
public static partial class SocialScript
{
    // The controls as the screens name them.
    public const string ClanButton = "ClanButton";
    public const string PlayerSearchTab = "ClanPanel/.../PlayerSearchTabToggle";
    public const string SearchName = "PlayerSearch/Bar/SearchName";
    public const string SearchButton = "PlayerSearch/Bar/Search";
    public const string FoundRow = "PlayerSearch/.../UserRow1";
    public const string FoundProfile = "PlayerSearch/.../Detail/Profile";
    public const string ProfileActions = "PlayerProfilePanel/.../Top/More";
    public const string ProfileAddFriend = "PlayerProfilePanel/.../Ops/AddFriend";
    public const string ProfileClose = "PlayerProfilePanel/.../Top/Close";
    public const string InboxButton = "InboxButton";
    public const string InboxRows = "InboxPanel/.../InboxRow";
    public const string InboxClose = "InboxPanel/.../Window/Close";

    // The other player found by name in the clan screen's player search; the request goes from the profile.
    private static void sendFriendRequest(Journey j, string name)
    {
        j.Tap("the hangar's CLAN", ClanButton);
        j.Until("the clan screen", () => Journey.Seen(PlayerSearchTab), 30);
        j.Tap("the clan screen's PLAYERS tab", PlayerSearchTab);
        j.Until("the player search", () => Journey.Seen(SearchName), 30);
        j.Type("the other player's name typed", SearchName, name);
        j.Tap("the player search: SEARCH", SearchButton);
        var search = Journey.Find("ClanPanel/.../PlayerSearch")?.GetComponent<SearchUserPanelControl>() ?? throw new JourneyException("the player search", "no search control");
        j.Until("the other player found", () => search.userList.Count > 0 && search.selectedUser?.nickname == name && Journey.Seen(FoundProfile), 60);
        j.Check(search.userList.Count == 1, "one player of that name: " + string.Join(", ", search.userList.Select(u => u.user?.nickname)));
        j.Tap("the found player: PROFILE", FoundProfile);
        j.Until("the other player's profile", () => Journey.Seen(ProfileActions), 60);
        j.Tap("the profile's actions", ProfileActions);
        j.Until("the profile's ADD FRIEND", () => Journey.Seen(ProfileAddFriend), 10);
        var uid = search.selectedUser!.uid;
        j.Tap("the profile: ADD FRIEND", ProfileAddFriend);
        okDialog(j, "the friend request");
        j.Until("the friend request sent", () => friend(uid) is { state: 0 } && MessageDialog.instance is { isActive: true }, 60);
        okDialog(j, "the request sent");
        j.Until("the message closed", () => MessageDialog.instance is not { isActive: true }, 10);
        j.Tap("the profile: close", ProfileClose);
        j.Until("the clan screen again", () => !Journey.Shown("PlayerProfilePanel") && Journey.Seen("ClanPanel/Close"), 10);
        j.Tap("the clan screen: close", "ClanPanel/Close");
        j.Until("the hangar again", () => !Journey.Shown("ClanPanel") && Journey.Shown("HomeCanvas/Battle"), 30);
    }

    // The inbox's row of the one kind, once it shows.
    private static InboxMessageRowControl? inboxRow(InboxMessageType type) =>
        Journey.FindAll(InboxRows).Select(g => g.GetComponent<InboxMessageRowControl>()).FirstOrDefault(r => r is { destroyed: false } && r.message.type == type);

    private static void openInbox(Journey j)
    {
        j.Tap("the hangar's INBOX", InboxButton);
        j.Until("the inbox", () => Journey.Seen(InboxClose), 30);
    }

    private static void closeInbox(Journey j)
    {
        j.Tap("the inbox: close", InboxClose);
        j.Until("the hangar again", () => !Journey.Shown("InboxPanel/Content") && Journey.Shown("HomeCanvas/Battle"), 30);
    }

    // The request's row in the inbox, its ACCEPT and OK; the requester is a friend then.
    private static string acceptRequest(Journey j)
    {
        InboxMessageRowControl? row = null;
        // The inbox is asked for again while the request has not come yet: the button's count shows once it has.
        var reopen = 0.0;
        openInbox(j);
        j.Until("the friend request in the inbox", () =>
        {
            if ((row = inboxRow(InboxMessageType.FRIEND_INVITE_RQUEST)) is not null) return true;
            if (j.GameTime > reopen)
            {
                reopen = j.GameTime + 3;
                ClanDataManager.instance?.GetInbox();
            }
            return false;
        }, 120);
        var uid = row!.uid;
        j.Tap("the friend request: ACCEPT", row.AcceptButton!, "InboxRow/Accept");
        okDialog(j, "the friend request's acceptance");
        j.Until("the requester is a friend", () => friend(uid) is { state: 1 } && inboxRow(InboxMessageType.FRIEND_INVITE_RQUEST) is null, 60);
        closeInbox(j);
        return uid;
    }

    // The answer waits in the requester's inbox; opening it applies the answer.
    private static string acceptedFromInbox(Journey j)
    {
        openInbox(j);
        InboxMessageRowControl? row = null;
        j.Until("the acceptance in the inbox", () => (row = inboxRow(InboxMessageType.FRIEND_INVITE_ACCEPT)) is not null, 60);
        var uid = row!.uid;
        j.Until("the other player is a friend", () => friend(uid) is { state: 1 }, 30);
        closeInbox(j);
        return uid;
    }

    // The friend as the game keeps it; the friends list names the other.
    private static void showsFriend(Journey j, SocialReport r)
    {
        j.Until(FriendsStage, () => friend(r.OtherUid) is { state: 1 }, 30);
        r.FriendShown = true;
        j.Host.Say(FriendLine + r.OtherUid);
    }
}
