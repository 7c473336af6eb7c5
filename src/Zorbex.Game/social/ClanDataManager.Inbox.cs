using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Social;

// The player's inbox and friends: loading the inbox and applying the friend answers in it once each,
// sending friend requests and answers, deleting messages and keeping the back end's copy of the friend
// list. The back end reads the caller from the session: only the player's own inbox is read, a message
// is deleted only from it (or one the player sent), and the sender of every entry is the one it stamped.
public sealed partial class ClanDataManager
{
    public delegate void FriendActions();

    public const string InboxFunction = "getUserClanInbox";
    public const string UserMessageFunction = "submitUserMessage";
    public const string DeleteMessageFunction = "deleteUserMessage";
    public const string FriendListFunction = "saveUserFriendList";
    public const string PushFunction = "sendPushNotifToUser";

    /// <summary>A friend list holds at most this many entries, pending requests included.</summary>
    public const int MaxFriends = 100;

    public static event SearchInboxMessageActions? onSearchInboxMessageStart, onSearchInboxMessageEnd, onSearchInboxMessageSuccess;
    public static event FriendActions? onFriendOperation, onAddFriendOperationSuccess, onAddFriendOperationFailed;

    /// <summary>The last inbox that could be read whole, in reply order.</summary>
    public readonly List<InboxMessage> inboxMessages = [];

    /// <summary>Loads the inbox and applies the friend answers found in it.</summary>
    public void GetInbox()
    {
        if (usr is not { userNameKey.Length: > 0 } u) return;
        onSearchInboxMessageStart?.Invoke(null, false);
        call(InboxFunction, payload(("uid", u.userNameKey)), result =>
        {
            onSearchInboxMessageEnd?.Invoke(null, false);
            if (failed(result, InboxFunction)) return;
            applyInbox(result!.Data, u);
        });
    }

    /// <summary>
    /// Applies one inbox reply. It is read whole before anything changes: a reply with any unreadable
    /// entry changes nothing at all and raises no success.
    /// </summary>
    public void applyInbox(object? data, UsrTable u)
    {
        List<InboxMessage> messages;
        try
        {
            messages = readInbox(data);
        }
        catch (FormatException e)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> getUserClanInbox answered what cannot be read: " + e.Message + "\n" + e.StackTrace);
            return;
        }
        var current = new Dictionary<string, string>(StringComparer.Ordinal);
        int stateChanges = 0;
        bool listChanged = false, request = false;
        foreach (var m in messages)
        {
            var stateChanged = false;
            switch (m.type)
            {
                case InboxMessageType.FRIEND_INVITE_RQUEST:
                    request = true;
                    break;
                case InboxMessageType.FRIEND_INVITE_ACCEPT or InboxMessageType.FRIEND_INVITE_REJECT or InboxMessageType.FRIEND_UNFRIEND:
                    // The sender is the one the back end stamped on the entry, not what the body says.
                    if (applyRejectAcceptFriendRequest(m.mid, m.uid, m.type == InboxMessageType.FRIEND_INVITE_ACCEPT, out stateChanged)) listChanged = true;
                    break;
            }
            if (m.mid.Length >= 3) current.TryAdd(m.mid, m.mid);
            if (stateChanged) stateChanges++;
        }
        inboxMessages.Clear();
        inboxMessages.AddRange(messages);
        if (stateChanges > 0 || listChanged) clearOldMids(current);
        if (listChanged)
        {
            UsrDbManager.instance?.Save();
            saveUserFriendList();
        }
        if (stateChanges > 0) friendsChanged();
        onSearchInboxMessageSuccess?.Invoke(messages, stateChanges > 0 || listChanged || request);
    }

    /// <summary>Every entry of an inbox reply, in order; a FormatException when any of it cannot be read.</summary>
    public static List<InboxMessage> readInbox(object? data)
    {
        if (data is not IReadOnlyList<object?> list) throw new FormatException("the inbox is not a list");
        var messages = new List<InboxMessage>(list.Count);
        foreach (var e in list)
        {
            var map = asMap(e, "inbox");
            var m = readInboxMessage(map);
            if (m.mid.Length == 0) throw new FormatException("an entry without \"mid\"");
            if (text(map, "type").Length == 0) throw new FormatException("the entry " + m.mid + " has no \"type\"");
            if (m.type is InboxMessageType.FRIEND_INVITE_ACCEPT or InboxMessageType.FRIEND_INVITE_REJECT or InboxMessageType.FRIEND_UNFRIEND)
            {
                if (m.message.Length == 0) throw new FormatException("the friend answer " + m.mid + " has no body");
                if (m.uid.Length == 0) throw new FormatException("the friend answer " + m.mid + " has no sender");
            }
            messages.Add(m);
        }
        return messages;
    }

    /// <summary>
    /// Applies one friend answer to the saved friend list, once per message id. True when the saved
    /// record changed; <paramref name="stateChanged"/> when a friendship began or ended.
    /// </summary>
    public bool applyRejectAcceptFriendRequest(string mid, string uid, bool accept, out bool stateChanged)
    {
        stateChanged = false;
        if (UsrDbManager.instance is not { } db) return false;
        if (db.isMidAvailableInList(mid)) return false;
        var friend = db.GetFriendByUid(uid);
        if (friend is null)
        {
            db.usrTable.midList.Add(mid);
            return true;
        }
        if (accept)
        {
            if (friend.state != 0) return false;
            db.usrTable.midList.Add(mid);
            friend.state = 1;
        }
        else
        {
            db.usrTable.midList.Add(mid);
            db.usrTable.friends.Remove(friend);
        }
        stateChanged = true;
        return true;
    }

    /// <summary>
    /// Keeps in the applied answer ids only those still in the inbox, in their order. The applied grants'
    /// ids stay: a grant not yet acknowledged comes back at the next start and must still read as applied.
    /// </summary>
    public static void clearOldMids(IReadOnlyDictionary<string, string> inboxMidList)
    {
        if (usr is not { } u) return;
        u.midList.RemoveAll(id => !id.StartsWith(GrantRedeemer.AppliedMark, StringComparison.Ordinal) && !inboxMidList.ContainsKey(id));
    }

    /// <summary>Deletes one message of the player's inbox (or one the player sent); the outcome is only logged.</summary>
    public void deleteInboxMessage(string uid, string mid) =>
        call(DeleteMessageFunction, payload(("mid", mid), ("uid", uid)), result =>
        {
            if (!failed(result, DeleteMessageFunction)) CsDebug.Log("[ZORBEX] ClanDataManager -> deleteUserMessage " + mid + " done");
        });

    /// <summary>
    /// Asks the back end to tell <paramref name="uid"/> of the player's pending request or invitation; it
    /// sends its own notice (the title and text are the game's wish, not what arrives). Only logged.
    /// </summary>
    public void SendPushNotifToUser(string uid, string title, string message) =>
        call(PushFunction, payload(("uid", uid), ("title", title), ("message", message)), result =>
        {
            if (!failed(result, PushFunction)) CsDebug.Log("[ZORBEX] ClanDataManager -> sendPushNotifToUser " + uid + " done");
        });

    /// <summary>Sends the friend list's uids to the back end; a failure is only logged.</summary>
    public void saveUserFriendList()
    {
        if (usr is not { } u) return;
        call(FriendListFunction, payload(("uid", u.userNameKey), ("friendListJSON", friendListJson(u.friends.Select(f => f.uid)))), result =>
        {
            if (!failed(result, FriendListFunction)) CsDebug.Log("[ZORBEX] ClanDataManager -> saveUserFriendList stored");
        });
    }

    /// <summary>The player's own user message body: the one every friend request and answer carries.</summary>
    public static string myUserMessageBody() =>
        usr is { } u ? userMessageBody(u.userNameKey, u.userName, u.level, u.flagId) : userMessageBody("", "", 0, -1);

    /// <summary>
    /// Sends a friend request to <paramref name="usrFriend"/>'s uid and, once stored, keeps the entry
    /// with the request's id and saves. The back end tells the other player itself.
    /// </summary>
    public void AddAsFriend(UsrFriendTable usrFriend, string nickname)
    {
        if (usr is not { } u) return;
        lastRefusal = "";
        if (u.friends.Count >= MaxFriends || u.friends.Exists(f => f.uid == usrFriend.uid))
        {
            onAddFriendOperationFailed?.Invoke();
            return;
        }
        CsDebug.Log("[ZORBEX] ClanDataManager -> friend request sent to " + usrFriend.uid);
        call(UserMessageFunction, payload(("uid", usrFriend.uid), ("type", "FR"), ("message", myUserMessageBody()), ("timeStr", timeStr())), result =>
        {
            if (failed(result, UserMessageFunction))
            {
                onAddFriendOperationFailed?.Invoke();
                return;
            }
            if (result!.Data is not (string or null))
            {
                CsDebug.LogError("[ZORBEX] ClanDataManager -> submitUserMessage answered what is no message id");
                onAddFriendOperationFailed?.Invoke();
                return;
            }
            // A request answered while this one was on its way leaves one entry only.
            if (u.friends.Exists(f => f.uid == usrFriend.uid)) return;
            usrFriend.mid = result.Data as string ?? "";
            usrFriend.state = 0;
            u.friends.Add(usrFriend);
            UsrDbManager.instance?.Save();
            // The asked player sees the requester's presence once they answer: the link comes up now.
            friendsChanged();
            SendPushNotifToUser(usrFriend.uid, plain(u.userName), MultiLangManager.getMultiStr("msgFriendRequest"));
            onFriendOperation?.Invoke();
            onAddFriendOperationSuccess?.Invoke();
        });
    }

    /// <summary>
    /// Answers a friend request of the inbox (FRA accepts, FRR rejects). The back end takes it only as
    /// the answer to a request <paramref name="request"/>'s sender really sent the player. On success an
    /// accepted friend is kept (an entry the player already had stays as it was), the request is deleted,
    /// and <paramref name="done"/> is told true; on a refusal or failure nothing changes and it is told false.
    /// </summary>
    public void answerFriendRequest(InboxMessage request, bool accept, Action<bool>? done = null)
    {
        if (usr is not { } u)
        {
            done?.Invoke(false);
            return;
        }
        var sender = readUserMessageBody(request.message);
        onOperationStart?.Invoke();
        call(UserMessageFunction, payload(("uid", request.uid), ("type", accept ? "FRA" : "FRR"), ("message", myUserMessageBody()), ("timeStr", timeStr())), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, UserMessageFunction))
            {
                done?.Invoke(false);
                return;
            }
            if (accept && !u.friends.Exists(f => f.uid == request.uid))
            {
                u.friends.Add(new UsrFriendTable
                {
                    uid = request.uid,
                    name = sender?.name ?? "",
                    level = sender?.level ?? 0,
                    flagId = sender?.flagId ?? -1,
                    state = 1,
                    mid = request.mid,
                });
                UsrDbManager.instance?.Save();
                friendsChanged();
                saveUserFriendList();
                onFriendOperation?.Invoke();
            }
            deleteInboxMessage(u.userNameKey, request.mid);
            // The back end tells the requester of an acceptance; a turned-down request goes unannounced.
            if (accept) SendPushNotifToUser(request.uid, plain(u.userName), MultiLangManager.getMultiStr("msgFriendRequestAccept"));
            inboxMessages.RemoveAll(m => m.mid == request.mid);
            done?.Invoke(true);
        });
    }

    /// <summary>
    /// Cancels a pending request (deletes the request the player sent) or ends a friendship (tells the
    /// other with "UF"); on success the entry leaves the list, the list is saved and published.
    /// </summary>
    public void removeFriend(UsrFriendTable friend, Action<bool>? done = null)
    {
        if (usr is not { } u)
        {
            done?.Invoke(false);
            return;
        }
        var pending = friend.state == 0;
        var (function, body) = pending
            ? (DeleteMessageFunction, payload(("mid", friend.mid), ("uid", friend.uid)))
            : (UserMessageFunction, payload(("uid", friend.uid), ("type", "UF"), ("message", myUserMessageBody()), ("timeStr", timeStr())));
        call(function, body, result =>
        {
            if (failed(result, function))
            {
                done?.Invoke(false);
                return;
            }
            u.friends.Remove(friend);
            UsrDbManager.instance?.Save();
            friendsChanged();
            saveUserFriendList();
            onFriendOperation?.Invoke();
            done?.Invoke(true);
        });
    }

    /// <summary>A friendship began or ended: the squad directory and the chat link's presence follow.</summary>
    private static void friendsChanged()
    {
        SquadMatchManager.instance?.generateMembers(true);
        if (ChatManager.instance is { } chat)
        {
            if (chat.isActivated) ChatManager.refreshFriendList();
            else chat.activate();
        }
    }
}
