using System.Globalization;
using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

// The clan chat tab: the stored history and live lines as rows, at most a hundred, and the members'
// side list with presence. A line's sender is the one the chat service (or the back end, for the
// history) stamped; a sender the clan table does not know is shown by that stamp alone, never by the
// name or role its line claims.
public sealed partial class ChatPanelControl
{
    public const int MaxMessageRows = 100;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    // The lines shown in this membership by sender, time and text: a line the history and the channel
    // both bring (a joiner's own "joined" line, a line sent while the clan was loading) shows once.
    private readonly HashSet<(string uid, long ticks, string text)> _shownLines = [];

    /// <summary>
    /// Adds one line (live or stored) as a row. True when its sender is not in the clan's member table.
    /// A line from such a sender that lacks the member fields, or holds a non-number among them, adds nothing.
    /// </summary>
    public bool addMessageRow(string uid, string text, DateTime time)
    {
        var f = fields(text);
        var member = ClanDataManager.instance?.getMemberFromUid(uid);
        var stranger = member is null;
        var line = (uid, time.Ticks, f[0]);
        if (_shownLines.Contains(line)) return stranger;
        if (member is null)
        {
            if (f.Length < 2 || readChatLine(text) is null) return true;
            // Only the stamp is trusted: the name is the one the player saved for that uid, else the uid itself.
            member = new ClanMember { uid = uid, nickname = UsrDbManager.instance?.GetFriendByUid(uid)?.name is { Length: > 0 } n ? n : uid, level = -1, flagId = -1, role = (CLAN_ROLE)(-1) };
        }
        if (messagesContent is null || msgRowPrefab is null) return stranger;
        _shownLines.Add(line);
        var row = msgRowPrefab(messagesContent);
        row.selectedMember = member;
        row.msgTime = time.Ticks;
        row.playerProfileDisplayPanelControl = playerProfileDisplayPanelControl;
        if (row.titleText)
        {
            row.titleText!.Value = member.nickname;
            if (uid == ownUid) row.titleText.Color = MessageRowControl.OwnName;
        }
        if (row.msgText) row.msgText!.Value = f[0];
        if (row.timeText) row.timeText!.Value = time.ToString("d", CultureInfo.CurrentCulture) + " " + time.ToString("t", CultureInfo.CurrentCulture);
        roleLabel(row, member.role);
        if (row.levelImg)
        {
            row.levelImg!.Enabled = member.level >= 0;
            if (member.level >= 0) row.levelImg.Sprite = LeaderboardRowControl.rankPicture(rankSprite(member.level));
        }
        if (messageCount % 2 == 0 && row.bgImg) row.bgImg!.Color = myRowColor;
        msgRows.Add(row);
        messageCount++;
        while (msgRows.Count > MaxMessageRows)
        {
            Destroy(msgRows[0].GameObject);
            msgRows.RemoveAt(0);
        }
        scrollToBottom(messagesScroll);
        var isNew = row.msgTime > lastReadChatMessageTime;
        row.newMsgImg?.SetActive(isNew);
        if (isNew)
        {
            lastReadChatMessageTime = row.msgTime;
            if (!isShown)
            {
                newChatMessagesCount++;
                OnNewMessageReceived?.Invoke(newInboxMessagesCount + newChatMessagesCount);
            }
        }
        return stranger;
    }

    public static string rankSprite(int level) => "Ranks/smalls/rankAtlas_" + (level + 1).ToString(CultureInfo.InvariantCulture);

    private void roleLabel(MessageRowControl row, CLAN_ROLE role)
    {
        if (!row.roleText) return;
        (string key, Color colour)? label = role switch
        {
            CLAN_ROLE.MEMBER => ("MEMBER", memberColor),
            CLAN_ROLE.LEADER => ("LEADER", leaderColor),
            CLAN_ROLE.CO_LEADER => ("CO-LEADER", coLeaderColor),
            CLAN_ROLE.WISER => ("WISER", wiserColor),
            _ => null,
        };
        if (label is not { } l)
        {
            // Not a member by the clan's table: no role to show.
            row.roleText!.Value = "";
            return;
        }
        row.roleText!.Value = MultiLangManager.getMultiStr(l.key);
        row.roleText.Color = l.colour;
    }

    /// <summary>
    /// A live line. A sender unknown to the clan table does not make the clan reload: the service lets
    /// only members publish, and a line must not be a way to make every member's game reload.
    /// </summary>
    public void onMessageReceived(ChatManager.ChatMessageRow row)
    {
        onNewMessageAdded?.Invoke(isShown ? 1 : 0);
        addMessageRow(row.sender, row.body, row.time);
        storeTicks(LastReadChatKey, lastReadChatMessageTime);
    }

    /// <summary>The clan's stored lines as rows, once per membership.</summary>
    public void prepareMessageHistory()
    {
        if (ClanDataManager.instance?.myClan is not { } clan || isMsgHistoryPrepared) return;
        isMsgHistoryPrepared = true;
        foreach (var m in clan.chatMessages ?? []) addMessageRow(m.uid, m.message, m.msgTime);
        storeTicks(LastReadChatKey, lastReadChatMessageTime);
    }

    public void onUserLeave()
    {
        isMsgHistoryPrepared = false;
        foreach (var r in msgRows) Destroy(r.GameObject);
        msgRows.Clear();
        _shownLines.Clear();
    }

    /// <summary>The clan's members but the player, online first.</summary>
    public void prepareChatFriendList()
    {
        foreach (var r in chatFriendRows) Destroy(r.GameObject);
        chatFriendRows.Clear();
        if (ClanDataManager.instance?.myClan is null) return;
        if (SquadMatchManager.instance is not { } squad) return;
        if (squad.members.Count == 0) squad.generateMembers(false);
        if (chatFriendsContent is null || chatFriendRowPrefab is null) return;
        var me = ownUid;
        foreach (var m in squad.members.Values.OrderBy(m => m.isOnline ? 0 : 1))
        {
            if (m.uid is not { Length: > 0 } uid || uid == me || !m.fromClan) continue;
            var row = chatFriendRowPrefab(chatFriendsContent);
            row.uid = uid;
            if (row.nameText) row.nameText!.Value = m.name;
            if (row.flagImg) row.flagImg!.Sprite = LeaderboardRowControl.rankPicture(rankSprite(m.level));
            row.setStatus(m);
            chatFriendRows.Add(row);
        }
    }

    /// <summary>The send button: the typed text, bars and tag brackets taken out and trimmed; nothing when that leaves nothing.</summary>
    public void sendMessage()
    {
        if (msgInputField is null) return;
        var text = plain(msgInputField.Text).Trim();
        msgInputField.Text = "";
        if (text.Length == 0 || UsrDbManager.instance?.usrTable is not { } u) return;
        var role = ClanDataManager.instance?.myMember?.role ?? CLAN_ROLE.MEMBER;
        ChatManager.sendMessage(text, u.userName, u.level, u.flagId, (int)role);
    }
}
