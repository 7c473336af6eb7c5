using Zorbex.Game.Core;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Social;

// The clan operations. The back end takes the caller from the session and decides every right; each
// operation keeps what it asked about (clan, member, role) and acts on its own reply alone.
public sealed partial class ClanDataManager
{
    public const string GetUserClanFunction = "getUserClan";
    public const string SearchClansFunction = "searchClans";
    public const string LeaveFunction = "leaveUserFromClan";
    public const string ChangeRoleFunction = "changeUserClanRole";
    public const string JoinFunction = "joinUserToClan";
    public const string RejectFunction = "rejectClanRequest";
    public const string ChatFunction = "submitClanChatMessage";
    public const string LeaderMessageFunction = "submitClanLeaderMessage";
    public const string InviteFunction = "clanInvite";
    public const string RequestFunction = "clanRequest";

    /// <summary>Reloads the player's clan.</summary>
    public void getUserClan()
    {
        if (Social.SquadMatchManager.isSquadMatchActive) return;
        myClan = null;
        if (usr is not { userNameKey.Length: > 0 } u) return;
        var asked = ++_reload;
        isClanInfoLoadInProgress = true;
        onGetClanDataStart?.Invoke();
        call(GetUserClanFunction, payload(("uid", u.userNameKey)), result =>
        {
            // Every reply ends its own start (the busy overlay counts them), but only the latest reload's
            // reply is applied: an older one answers a question no longer asked.
            onGetClanDataEnd?.Invoke();
            if (asked != _reload) return;
            isClanInfoLoadInProgress = false;
            if (failed(result, GetUserClanFunction))
            {
                myClan = null;
                onOperationFailed?.Invoke(GetUserClanFunction, TaskFailed);
                return;
            }
            applyUserClan(result!.Data, u, _appliedMembers);
        });
    }

    /// <param name="before">The member count of the clan the previous applied reload found; -1 when it found none.</param>
    private void applyUserClan(object? data, Core.Record.UsrTable u, int before)
    {
        if (data is not IReadOnlyDictionary<string, object?> map)
        {
            unreadable(GetUserClanFunction, "not a map");
            return;
        }
        if (map.Count == 0)
        {
            setClanId("-");
            u.isNotClanMember = true;
            myClan = null;
            _appliedMembers = -1;
            if (before >= 0)
            {
                // The clan is gone: its mates leave the directory and the link drops its channel.
                SquadMatchManager.instance?.generateMembers(true);
                ChatManager.instance?.deActivate();
            }
            friendsOnlyChat(u);
            onGetClanDataSuccess?.Invoke();
            return;
        }
        Clan clan;
        try
        {
            clan = readClan(map, withMembers: true, withChat: true);
        }
        catch (FormatException e)
        {
            unreadable(GetUserClanFunction, e.Message);
            friendsOnlyChat(u);
            return;
        }
        clanMembersDict.Clear();
        foreach (var m in clan.members!)
        {
            clanMembersDict[m.uid] = m;
            if (m.uid == u.userNameKey) myMember = m;
        }
        myClan = clan;
        _appliedMembers = clan.members!.Count;
        setClanId(clan.clanId);
        // The squad directory is the clan's members and the friends: a new member list renews it.
        SquadMatchManager.instance?.generateMembers(true);
        if (ChatManager.instance is { } chat)
        {
            // A new member count renews the link so it subscribes to the channel anew; an unwanted link comes up.
            if (chat.isActivated && clan.members!.Count != Math.Max(before, 0)) chat.deActivate();
            if (!chat.isActivated) chat.activate();
        }
        onGetClanDataSuccess?.Invoke();
        // A leader's first load of a small clan may offer the back end's suggestions.
        if (before < 0) getClanSuggestions();
    }

    /// <summary>Without a clan the link is wanted only for friends.</summary>
    private static void friendsOnlyChat(Core.Record.UsrTable u)
    {
        if (ChatManager.instance is not { } chat) return;
        if (chat.isActivated && u.friends.Count == 0) chat.deActivate();
        else if (!chat.isActivated && u.friends.Count > 0) chat.activate();
    }

    private void unreadable(string function, string why)
    {
        CsDebug.LogError("[ZORBEX] ClanDataManager -> " + function + " answered what cannot be read: " + why);
        if (function == GetUserClanFunction) myClan = null;
        onOperationFailed?.Invoke(function, ServerResultFailed);
    }

    /// <summary>Searches clans by name, flag ("-1" any) and lowest level; the player's level and league bound the rest.</summary>
    public void SearchClans(string clanName, string flagId, string minLevel)
    {
        var u = usr;
        onSearchClanStart?.Invoke(null);
        call(SearchClansFunction, payload(
            ("clanName", clanName), ("flagId", flagId), ("minLevel", minLevel),
            ("maxLevel", dec(Math.Clamp(u?.level ?? 0, 0, 103))), ("maxLeague", dec(Math.Clamp(u?.leagueId ?? 0, 0, 75)))), result =>
        {
            onSearchClanEnd?.Invoke(null);
            if (failed(result, SearchClansFunction))
            {
                onOperationFailed?.Invoke("SearchClans", TaskFailed);
                return;
            }
            if (readClanList(result!.Data) is { } clans) onSearchClanSuccess?.Invoke(clans);
            else unreadable("SearchClans", "not a list of clans");
        });
    }

    /// <summary>The clans of a search reply in reply order; none when any of it cannot be read.</summary>
    public static List<Clan>? readClanList(object? data)
    {
        if (data is not IReadOnlyList<object?> list) return null;
        try
        {
            return [.. list.Select(e => readClan(asMap(e, "clans")))];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Removes a member of the player's clan, or with <paramref name="isMe"/> the player leaves.</summary>
    public void LeaveUserFromClan(string uid, bool isMe)
    {
        if (myClan is not { } clan)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> LeaveUserFromClan without a clan");
            return;
        }
        onOperationStart?.Invoke();
        // The back end writes the "left" and "kicked" chat lines itself, with the true sender.
        call(LeaveFunction, payload(("uid", uid), ("cid", clan.clanId)), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, LeaveFunction))
            {
                onOperationFailed?.Invoke("LeaveUserFromClan", TaskFailed);
                return;
            }
            if (!isSuccessText(result!, "LeaveUserFromClan")) return;
            if (isMe)
            {
                onUserLeave?.Invoke();
                // The clan mates reload their clan on it.
                ChatManager.LeaveClan(clan.clanId);
            }
            clanAction(isMe ? "left" : "kick", clan.clanId, uid);
            getUserClan();
        });
    }

    /// <summary>
    /// Gives a member a new role. The leader making another member LEADER hands the clan over: the back
    /// end makes the old leader CO_LEADER in the same step, and the reload shows both as it answers.
    /// </summary>
    public void changeUserClanRole(string uid, CLAN_ROLE newRole)
    {
        if (myClan is not { } clan)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> changeUserClanRole without a clan");
            return;
        }
        var handOver = newRole == CLAN_ROLE.LEADER && myMember is { role: CLAN_ROLE.LEADER } && uid != myMember.uid;
        var me = myMember;
        onOperationStart?.Invoke();
        call(ChangeRoleFunction, payload(("uid", uid), ("cid", clan.clanId), ("role", dec((int)newRole))), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, ChangeRoleFunction))
            {
                onOperationFailed?.Invoke(ChangeRoleFunction, TaskFailed);
                return;
            }
            if (!isSuccessText(result!, ChangeRoleFunction)) return;
            if (handOver && me is not null) me.role = CLAN_ROLE.CO_LEADER;
            clanAction("CR", clan.clanId, uid);
            getUserClan();
        });
    }

    /// <summary>Puts a player into a clan: the player (<paramref name="isMe"/>) or a requester an officer accepts.</summary>
    public void joinUserToClan(string uid, string cid, bool isMe)
    {
        if (isMe && myClan is not null)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> joinUserToClan while in a clan");
            return;
        }
        onOperationStart?.Invoke();
        call(JoinFunction, payload(("uid", uid), ("cid", cid)), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, JoinFunction))
            {
                onOperationFailed?.Invoke(JoinFunction, TaskFailed);
                return;
            }
            switch (result!.Data as string)
            {
                case "SUCCESS":
                    onJoinUserSuccess?.Invoke();
                    clanAction("join", cid, uid);
                    getUserClan();
                    break;
                case "CLAN_FULL":
                    onJoinUserClanFull?.Invoke();
                    break;
                case "CLAN_CLOSED":
                    onJoinUserClanClosed?.Invoke();
                    break;
                default:
                    unreadable(JoinFunction, "an answer that is no join result");
                    break;
            }
        });
    }

    /// <summary>Turns down a join request (<paramref name="isClanRejected"/>: the clan turns down uid) or an invitation (the player turns down cid).</summary>
    public void RejectClanRequest(string uid, string cid, bool isClanRejected, Action? rejected = null)
    {
        onOperationStart?.Invoke();
        call(RejectFunction, payload(("uid", uid), ("cid", cid)), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, RejectFunction))
            {
                onOperationFailed?.Invoke("RejectClanRequest", TaskFailed);
                return;
            }
            if (!isSuccessText(result!, "RejectClanRequest")) return;
            onRejectUserSuccess?.Invoke();
            rejected?.Invoke();
            clanAction("reject_" + (isClanRejected ? "bc" : "bu"), cid, uid);
        });
    }

    /// <summary>Stores a clan chat line; the back end stamps the sender and the time.</summary>
    public void submitClanChatMessage(string uid, string cid, string message, string timeStr)
    {
        if (myClan is null)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> submitClanChatMessage without a clan");
            return;
        }
        // Stored quietly while the player chats: no busy screen, so no start or end.
        call(ChatFunction, payload(("uid", uid), ("cid", cid), ("message", message), ("timeStr", timeStr)), result =>
        {
            if (!failed(result, ChatFunction)) CsDebug.Log("[ZORBEX] ClanDataManager -> submitClanChatMessage stored");
        });
    }

    /// <summary>Sends a leader message body to every member's inbox.</summary>
    public void submitClanLeaderMessage(string cid, string message, string timeStr)
    {
        if (myClan is null)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> submitClanLeaderMessage without a clan");
            return;
        }
        var sender = myMember?.uid ?? "";
        // Announced like every operation the player waits for, so the busy screen's count stays even.
        onOperationStart?.Invoke();
        call(LeaderMessageFunction, payload(("cid", cid), ("message", message), ("timeStr", timeStr)), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, LeaderMessageFunction)) return;
            clanAction("SM", cid, sender);
            getUserClan();
        });
    }

    /// <summary>Invites a player into the player's clan.</summary>
    public void InviteUser(string clanId, string userId)
    {
        if (myClan is not { } clan) return;
        onOperationStart?.Invoke();
        call(InviteFunction, payload(("cid", clanId), ("uid", userId), ("message", clanInviteBody(clan.clanName, clan.clanLevel, clan.flagId)), ("timeStr", timeStr())), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, InviteFunction)) return;
            CsDebug.Log("[ZORBEX] ClanDataManager -> clanInvite: " + result!.Data);
            onSentInvite?.Invoke();
            clanAction("invite", clanId, userId);
        });
    }

    /// <summary>Asks to join an invitation-only clan; <paramref name="userId"/> is the player's own uid.</summary>
    public void sendRequestToJoinClan(string clanId, string userId)
    {
        var u = usr;
        onOperationStart?.Invoke();
        call(RequestFunction, payload(("cid", clanId), ("uid", userId), ("message", joinRequestBody(u?.userName ?? "", u?.level ?? 0, u?.flagId ?? -1)), ("timeStr", timeStr())), result =>
        {
            onOperationEnd?.Invoke();
            if (failed(result, RequestFunction)) return;
            CsDebug.Log("[ZORBEX] ClanDataManager -> clanRequest: " + result!.Data);
            onSentRequest?.Invoke();
            clanAction("request", clanId, userId);
        });
    }

    // The changes answer the text "SUCCESS"; any other answer is not taken for one.
    private bool isSuccessText(FunctionResult result, string function)
    {
        if (result.Data is "SUCCESS") return true;
        unreadable(function, "an answer that is not SUCCESS");
        return false;
    }
}
