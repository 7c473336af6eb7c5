using System.Globalization;
using System.Text.Json;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

// The friends tab: the saved friend list with presence, the search for players to befriend, the
// friend request, and the share link. The back end decides each request (limits, pending requests).
public sealed partial class ChatPanelControl
{
    public const string SharePath = "j4kzq7t";
    public const string ShareSettingsPath = "Settings/Share";

    /// <summary>Hands the share text to the platform; on the desktop it goes to the clipboard, with a note.</summary>
    public static Action<string, string> shareText = (title, text) =>
    {
        GLUtils.copyStringToClipboard(text);
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("shareCopied"), MessageDialog.Type.MESSAGE);
    };

    // Only the reply to the latest search fills the list.
    private int _searchAsked;

    public void prepareFriendList()
    {
        foreach (var r in FriendRows) Destroy(r.GameObject);
        FriendRows.Clear();
        var friends = UsrDbManager.instance?.usrTable.friends ?? [];
        var me = ownUid;
        if (FriendsContent is not null && FriendRowPrefab is not null)
        {
            foreach (var f in friends)
            {
                if (f.uid == me) continue;
                var row = FriendRowPrefab(FriendsContent);
                row.chatPanelControl = this;
                row.uid = f.uid;
                // Named for its friend, so a scripted player finds the row.
                row.GameObject.Name = "Friend_" + f.uid;
                if (row.nameText) row.nameText!.Value = f.name;
                if (row.flagImg) row.flagImg!.Enabled = false;
                var asked = f.state == 0;
                row.AwaitingApprovalText?.SetActive(asked);
                if (row.statusImg) row.statusImg!.Enabled = !asked;
                if (asked) row.statusTextObj?.SetActive(false);
                else row.setStatus(SquadMatchManager.instance?.getMemberFromUid(f.uid));
                FriendRows.Add(row);
            }
        }
        noFriendToListText?.GameObject.SetActive(friends.Count == 0);
    }

    public void AddFriendButtonPress()
    {
        SearchFriendPanel?.SetActive(true);
        AddFriendButton?.SetActive(false);
        shareButton?.SetActive(false);
    }

    public void ExitFromFriendSearchButtonPress()
    {
        SearchFriendPanel?.SetActive(false);
        AddFriendButton?.SetActive(true);
        shareButton?.SetActive(true);
    }

    /// <summary>Opens the friends tab on the search (the squad lobby's way to find friends).</summary>
    public void openFriendSearch()
    {
        if (!isShown) show();
        showFriendListContent();
        AddFriendButtonPress();
    }

    private void clearFoundPlayers()
    {
        foreach (var r in userList) Destroy(r.GameObject);
        userList.Clear();
    }

    public void searchUsers()
    {
        clearFoundPlayers();
        noPlayersFound?.GameObject.SetActive(false);
        var asked = ++_searchAsked;
        if (GLUtils.Functions is not { } functions) return;
        var payload = new Dictionary<string, object?>
        {
            ["nickname"] = searchNameText?.Text ?? "",
            ["flagId"] = "-1",
            ["minLevel"] = "0",
            ["minLeague"] = "0",
        };
        searchFriendloadingPanel?.SetActive(true);
        LeaderboardPanelControl.onReply(functions.CallAsync(SearchUserPanelControl.SearchUsersFunction, payload), result =>
        {
            if (asked != _searchAsked) return;
            searchFriendloadingPanel?.SetActive(false);
            if (result is { IsSuccess: true } && SearchUserPanelControl.readUsers(result.Data) is { } users)
            {
                onSearchUserSuccess(users);
                return;
            }
            CsDebug.LogError("[ZORBEX] ChatPanelControl -> searchUsers failed: " + (result?.ErrorCode ?? "no reply"));
            MessageDialog.instance?.show(ClanToggleRowControl.localized("csSearchFailed"), MessageDialog.Type.MESSAGE);
        });
    }

    /// <summary>The players found, but the player and anyone already in the friend list, asked or not.</summary>
    public void onSearchUserSuccess(List<User> users)
    {
        clearFoundPlayers();
        var db = UsrDbManager.instance;
        var me = ownUid;
        if (AddFriendListTrans is not null && AddFriendRowPrefab is not null)
        {
            foreach (var u in users)
            {
                if (u.uid == me || db?.GetFriendByUid(u.uid) is not null) continue;
                var row = AddFriendRowPrefab(AddFriendListTrans);
                userList.Add(row);
                row.chatPanelControl = this;
                row.uid = u.uid;
                row.user = u;
                row.GameObject.Name = "Found_" + u.uid;
                if (row.nameText) row.nameText!.Value = u.nickname;
                if (row.rankImg) row.rankImg!.Sprite = LeaderboardRowControl.rankPicture(rankSprite(u.level));
                if (row.flagImg) row.flagImg!.Sprite = Home.MainMenuManager.flagSprite(u.flagId);
                row.setStatus(SquadMatchManager.instance?.getMemberFromUid(u.uid));
            }
        }
        noPlayersFound?.GameObject.SetActive(userList.Count == 0);
    }

    /// <summary>Asks, then sends the request; a player already in the list is not asked again.</summary>
    public void AddAsFriend(User user) =>
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("friendRequestAsk"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok || UsrDbManager.instance?.GetFriendByUid(user.uid) is not null || UsrDbManager.instance is null) return;
            searchFriendloadingPanel?.SetActive(true);
            ClanDataManager.instance?.AddAsFriend(new UsrFriendTable { uid = user.uid, name = user.nickname, flagId = user.flagId, level = user.level, state = 0 }, user.nickname);
        });

    private void onAddFriendOperationSuccess()
    {
        searchFriendloadingPanel?.SetActive(false);
        // Only a request sent from this tab gets its note here; the profile panel tells its own.
        if (!isShown || friendListContent is not { ActiveSelf: true }) return;
        clearFoundPlayers();
        ExitFromFriendSearchButtonPress();
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("friendRequestSent"), MessageDialog.Type.MESSAGE);
    }

    private void onAddFriendOperationFailed() => searchFriendloadingPanel?.SetActive(false);

    /// <summary>The invitation link: the tracker's address (a setting) with the game's tracker token as its path.</summary>
    public static string shareLink()
    {
        var host = "zorbex.example";
        var json = Resources.LoadText(ShareSettingsPath);
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("trackerHost", out var v) && v.ValueKind == JsonValueKind.String
                    && Uri.CheckHostName(v.GetString()!.Trim()) != UriHostNameType.Unknown)
                    host = v.GetString()!.Trim();
            }
            catch (JsonException e)
            {
                CsDebug.Log("[ZORBEX] ChatPanelControl -> share settings unreadable: " + e.Message);
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"https://{host}/{SharePath}");
    }

    public void shareButtonClick() => shareText("Zorbex", shareLink());
}
