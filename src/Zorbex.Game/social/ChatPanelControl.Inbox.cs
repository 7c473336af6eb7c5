using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

// The inbox tab: one row per entry of the player's inbox, rebuilt when the inbox changes. Which entries
// show depends on the player's clan and role (see shows); answers go to the clan client, and the back
// end decides whether each is allowed.
public sealed partial class ChatPanelControl
{
    /// <summary>
    /// Whether an entry shows: a join request only to the clan's leader and co-leaders and only while
    /// the requester is not a member yet; an invitation to the player's own clan never.
    /// </summary>
    public static bool shows(InboxMessage m, Clan? clan, ClanMember? me, Func<string, bool> isMember) => m.type switch
    {
        InboxMessageType.REQUEST => clan is not null && me is { role: CLAN_ROLE.LEADER or CLAN_ROLE.CO_LEADER } && !isMember(m.uid),
        InboxMessageType.INVITE => clan is null || clan.clanId != m.cid,
        _ => true,
    };

    /// <summary>An invitation can be accepted only by a player in no clan.</summary>
    public static bool canAcceptInvite(Clan? clan) => clan is null;

    /// <summary>The inbox tab: what shows counts as read, and a fresh inbox is asked for.</summary>
    public void showInboxContent()
    {
        FeedbackRepliesPanelControl.isInboxVisible = true;
        inboxNewMsgIcon?.SetActive(false);
        tab(inboxContent, inboxToggle);
        if (inBoxMsgRows.LastOrDefault(r => !r.destroyed) is { } last)
        {
            lastReadInboxMessageTime = last.message.msgTime.Ticks;
            storeTicks(LastReadInboxKey, lastReadInboxMessageTime);
        }
        if (inBoxMsgRows.Count > 0) newInboxMessagesCount = 0;
        scrollToBottom(inboxMsgScroll);
        ClanDataManager.instance?.GetInbox();
    }

    public void onSearchInboxMessageSuccess(List<InboxMessage>? msgList, bool forceRefresh)
    {
        // Support's answers are looked for with every inbox load (at most every few seconds).
        (frpc ?? FeedbackRepliesPanelControl.instance)?.getReplies();
        var list = msgList ?? [];
        if (list.Count == inBoxMsgRows.Count && !forceRefresh) return;
        foreach (var r in inBoxMsgRows)
            if (!r.destroyed) Destroy(r.GameObject);
        inBoxMsgRows.Clear();
        newInboxMessagesCount = 0;
        var clans = ClanDataManager.instance;
        foreach (var m in list)
        {
            if (!shows(m, clans?.myClan, clans?.myMember, uid => clans?.getMemberFromUid(uid) is not null)) continue;
            if (inboxContentRect is null || inboxMsgRowPrefab is null) continue;
            var row = inboxMsgRowPrefab(inboxContentRect);
            row.GameObject.Name = "Inbox_" + m.mid;
            row.init(this, m);
            if (m.type == InboxMessageType.INVITE && !canAcceptInvite(clans?.myClan) && row.acceptButtonComponent is { } accept)
            {
                accept.Interactable = false;
                if (accept.GameObject.GetComponent<Image>() is { } look) look.Color = look.Color with { A = 0.35f };
            }
            var isNew = m.msgTime.Ticks > lastReadInboxMessageTime;
            if (isNew && !isShown)
            {
                newInboxMessagesCount++;
                OnNewMessageReceived?.Invoke(newChatMessagesCount + newInboxMessagesCount);
            }
            row.newMsgImg?.SetActive(isNew);
            inBoxMsgRows.Add(row);
        }
        inboxEmptyText?.SetActive(inBoxMsgRows.Count == 0);
        scrollToBottom(inboxMsgScroll);
    }

    /// <summary>An answered row goes at once; the next inbox load rebuilds the list.</summary>
    public void removeRow(InboxMessageRowControl row)
    {
        row.destroyed = true;
        Destroy(row.GameObject);
        inboxEmptyText?.SetActive(inBoxMsgRows.All(r => r.destroyed));
    }

    public void acceptPlayerToJoinClan(string uid, string cid, string nickname, bool isMe) =>
        MessageDialog.instance?.show(format(isMe ? "approveJoinDesc2" : "approveJoinDesc", nickname), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) ClanDataManager.instance?.joinUserToClan(uid, cid, isMe);
        });

    /// <summary>Turns down a join request or an invitation: asked, then really sent, and the row goes once the back end agreed.</summary>
    public void rejectPlayerToJoinClan(InboxMessageRowControl row)
    {
        var request = row.message.type == InboxMessageType.REQUEST;
        MessageDialog.instance?.show(format(request ? "rejectJoinDesc" : "rejectJoinDesc2", row.nickname), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) ClanDataManager.instance?.RejectClanRequest(row.uid, row.cid, request, () => removeRow(row));
        });
    }

    public void showPlayer(string uid, string nickname, int flagId, int level) =>
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl, uid, nickname, flagId, level, true);

    public void showClan(string cid) => ClanProfileDisplayControl.open(cpdc, cid);

    private void onJoinUserClanFull() => message("onJoinUserClanFullDesc");

    private void onJoinUserClanClosed() => message("onJoinUserClanClosedDesc");

    private void message(string key)
    {
        if (isShown) MessageDialog.instance?.show(Progress.LeaderboardPanelControl.localized(key), MessageDialog.Type.MESSAGE);
    }

    private static string format(string key, string name) => string.Format(CultureInfo.CurrentCulture, Progress.LeaderboardPanelControl.localized(key), name);
}
