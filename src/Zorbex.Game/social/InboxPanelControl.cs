using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The inbox window of the home: one row per entry of the player's inbox, rebuilt when the inbox
/// changes, with the unread count the home's inbox button shows. Which entries show depends on the
/// player's clan and role (see <see cref="shows"/>); answers go to the clan client, and the back end
/// decides whether each is allowed.
/// </summary>
public sealed class InboxPanelControl : Behaviour
{
    public delegate void UnreadActions(int count);

    public const string LastReadKey = "lastReadInboxMessageTime";

    /// <summary>The home's inbox window while the home exists.</summary>
    public static InboxPanelControl? instance;

    /// <summary>The unread count changed; the home's inbox button listens.</summary>
    public static event UnreadActions? OnNewMessageReceived;

    public Func<RectTransform, InboxMessageRowControl>? inboxMsgRowPrefab;
    public RectTransform? inboxContentRect;
    public ScrollRect? inboxMsgScroll;
    public GameObject? content, emptyText;
    public GameObject? playerProfileDisplayPanelControl, cpdc;

    public readonly List<InboxMessageRowControl> inBoxMsgRows = [];
    public long lastReadInboxMessageTime;
    public int newInboxMessagesCount;

    protected override void Awake()
    {
        instance = this;
        lastReadInboxMessageTime = long.TryParse(Prefs.GetString(LastReadKey, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : 0;
        // Listened to while hidden as well: the unread count grows while the window is closed.
        ClanDataManager.onSearchInboxMessageSuccess += onSearchInboxMessageSuccess;
        ClanDataManager.onJoinUserClanFull += onJoinUserClanFull;
        ClanDataManager.onJoinUserClanClosed += onJoinUserClanClosed;
        // A redeemed gift code leaves its gift letters in the inbox.
        RedeemGiftCodePanelControl.reloadInbox = () => ClanDataManager.instance?.GetInbox();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        RedeemGiftCodePanelControl.reloadInbox = null;
        FeedbackRepliesPanelControl.isInboxVisible = false;
        ClanDataManager.onSearchInboxMessageSuccess -= onSearchInboxMessageSuccess;
        ClanDataManager.onJoinUserClanFull -= onJoinUserClanFull;
        ClanDataManager.onJoinUserClanClosed -= onJoinUserClanClosed;
    }

    private bool isShown => content is { ActiveInHierarchy: true };

    /// <summary>Opens the window: what shows counts as read, and a fresh inbox is asked for.</summary>
    public void show()
    {
        content?.SetActive(true);
        FeedbackRepliesPanelControl.isInboxVisible = true;
        if (inBoxMsgRows.LastOrDefault(r => !r.destroyed) is { } last)
        {
            lastReadInboxMessageTime = last.message.msgTime.Ticks;
            Prefs.SetString(LastReadKey, lastReadInboxMessageTime.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
            foreach (var r in inBoxMsgRows) r.newMsgImg?.SetActive(false);
        }
        setUnread(0);
        scrollToBottom();
        ClanDataManager.instance?.GetInbox();
    }

    public void close()
    {
        content?.SetActive(false);
        FeedbackRepliesPanelControl.isInboxVisible = false;
    }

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

    public void onSearchInboxMessageSuccess(List<InboxMessage>? msgList, bool forceRefresh)
    {
        // Support's answers are looked for with every inbox load (at most every few seconds).
        FeedbackRepliesPanelControl.instance?.getReplies();
        var list = msgList ?? [];
        if (list.Count == inBoxMsgRows.Count && !forceRefresh) return;
        foreach (var r in inBoxMsgRows)
            if (!r.destroyed) Destroy(r.GameObject);
        inBoxMsgRows.Clear();
        var unread = 0;
        var clans = ClanDataManager.instance;
        foreach (var m in list)
        {
            if (!shows(m, clans?.myClan, clans?.myMember, uid => clans?.getMemberFromUid(uid) is not null)) continue;
            if (inboxContentRect is null || inboxMsgRowPrefab is null) continue;
            var row = inboxMsgRowPrefab(inboxContentRect);
            row.init(this, m);
            if (m.type == InboxMessageType.INVITE && !canAcceptInvite(clans?.myClan) && row.acceptButtonComponent is { } accept)
            {
                accept.Interactable = false;
                if (accept.GameObject.GetComponent<Image>() is { } look) look.Color = look.Color with { A = 0.35f };
            }
            var isNew = m.msgTime.Ticks > lastReadInboxMessageTime;
            if (isNew && !isShown) unread++;
            row.newMsgImg?.SetActive(isNew);
            inBoxMsgRows.Add(row);
        }
        emptyText?.SetActive(inBoxMsgRows.Count == 0);
        setUnread(unread);
        scrollToBottom();
    }

    private void setUnread(int count)
    {
        newInboxMessagesCount = count;
        OnNewMessageReceived?.Invoke(count);
    }

    // The rows are laid out over the next frames; the list is held at its bottom until they are.
    private int _scrollFrames;

    private void scrollToBottom()
    {
        _scrollFrames = 3;
        if (inboxMsgScroll is not null) inboxMsgScroll.VerticalNormalizedPosition = 0f;
    }

    protected override void LateUpdate()
    {
        if (_scrollFrames <= 0) return;
        _scrollFrames--;
        if (inboxMsgScroll is not null) inboxMsgScroll.VerticalNormalizedPosition = 0f;
    }

    /// <summary>An answered row goes at once; the next inbox load rebuilds the list.</summary>
    public void removeRow(InboxMessageRowControl row)
    {
        row.destroyed = true;
        Destroy(row.GameObject);
        emptyText?.SetActive(inBoxMsgRows.All(r => r.destroyed));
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
