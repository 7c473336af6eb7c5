/*
 * Fills one inbox row from a message and turns the player's taps on it into questions, calls and
 * profile openings. The init method runs first: it stores the message and the panel, then picks
 * texts, colours and buttons by message type, and the tap handlers later read those stored fields.
 * Friend request answers go from here to the clan client, while clan requests and invitations are
 * handed to the panel. Opening a link and answering a friend request both pass through the same
 * yes-or-no dialog.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>
/// One inbox entry: who it is from, what it says and when, and the answers its kind allows (approve or
/// turn down a join request, join or decline an invitation, accept or reject a friend request). A
/// system message's link opens only when it is an https address, and only after the player agrees.
/// </summary>
public sealed class InboxMessageRowControl : Behaviour
{
    public const string OldMember = "OLD MEMBER";
    public const string SystemTitle = "ZORBEX";

    /// <summary>
    /// The three role colours tint the role label and the three backgrounds tint the whole row. A
    /// leader message sets neither.
    /// </summary>
    public static readonly Color PlayerRole = new(0.5f, 0.5f, 1f, 1f);
    public static readonly Color ClanRole = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color SystemRole = new(0f, 1f, 0f, 1f);
    public static readonly Color ClanBackground = new(0.5377358f, 0.4599501f, 0f, 1f);
    public static readonly Color SystemBackground = new(0.367156f, 0f, 0.5372549f, 1f);
    public static readonly Color FriendBackground = new(0.4599501f, 0.5377358f, 0f, 1f);

    /// <summary>Opens a web address; the game's browser hand-off.</summary>
    public static Action<string> openUrl = url => CsDebug.Log("[ZORBEX] open " + url);

    public Text? titleText, roleText, msgText, timeText, acceptButtonText;
    public Image? levelImg, bgImg;
    public GameObject? newMsgImg, AcceptButton, RejectButton, rowButton;
    /// <summary>
    /// Not used by the row's own methods: the inbox list switches it off and dims it when an
    /// invitation reaches a player who already has a clan.
    /// </summary>
    public Button? acceptButtonComponent;
    public ChatPanelControl? cpc;

    /// <summary>
    /// The sender's uid and the clan's cid, copied from the message; leaderMessage replaces uid
    /// with the member it finds, or empties it. linkStr stays empty unless a system message carries
    /// a link that passed isSafeLink.
    /// </summary>
    public string uid = "", cid = "", nickname = "", linkStr = "";
    /// <summary>
    /// The level counts from 0, and a negative flagId means no flag is known.
    /// </summary>
    public int level, flagId;
    public InboxMessage message;

    /// <summary>Whether the row still shows; an answered row is gone at once.</summary>
    public bool destroyed;

    /// <summary>
    /// Must run before any tap is handled, since the handlers choose their action by message.type.
    /// Everything optional starts switched off (link, row button, answers), and each case turns on
    /// only what its type needs, so an unlisted type shows the time and no buttons.
    /// </summary>
    public void init(ChatPanelControl panel, InboxMessage msg)
    {
        cpc = panel;
        message = msg;
        uid = msg.uid;
        cid = msg.cid;
        linkStr = "";
        if (timeText) timeText!.Value = msg.msgTime.ToString("d", CultureInfo.CurrentCulture) + " " + msg.msgTime.ToString("t", CultureInfo.CurrentCulture);
        var answers = false;
        rowButton?.SetActive(false);
        switch (msg.type)
        {
            case InboxMessageType.LEADER_MSG:
                leaderMessage(msg);
                break;
            case InboxMessageType.REQUEST or InboxMessageType.INVITE:
            {
                var invite = msg.type == InboxMessageType.INVITE;
                var f = readNameLevelFlag(msg.message);
                (nickname, level, flagId) = f ?? (fields(msg.message)[0], 0, -1);
                show(nickname, invite ? "CLAN" : "PLAYER", invite ? ClanRole : PlayerRole, invite ? "msgInvite" : "msgRequetJoin", invite ? ClanBackground : ClanBackground);
                setLevel(level);
                answers = true;
                if (acceptButtonText) acceptButtonText!.Value = MultiLangManager.getMultiStr(invite ? "JOIN2" : "APPROVE");
                break;
            }
            case InboxMessageType.SYS_MESSAGE:
            {
                var (text, link) = readSystemMessageBody(msg.message);
                if (titleText) titleText!.Value = SystemTitle;
                setRole("system message", SystemRole);
                if (bgImg) bgImg!.Color = SystemBackground;
                if (levelImg) { levelImg!.Enabled = true; levelImg.Sprite = LeaderboardRowControl.rankPicture("kestrovalogo"); }
                var shown = text;
                // A link that fails the check, such as a plain http one, is left out of the text
                // as well, and the row button stays hidden. Only an accepted link is appended on
                // its own line and kept for the tap.
                if (link is not null && isSafeLink(link))
                {
                    linkStr = link;
                    rowButton?.SetActive(true);
                    shown += "\n<color=#00CBFFff>" + link + "</color>";
                }
                if (msgText) { msgText!.Value = shown; msgText.Color = Color.White; }
                break;
            }
            case InboxMessageType.FRIEND_INVITE_RQUEST or InboxMessageType.FRIEND_INVITE_ACCEPT or InboxMessageType.FRIEND_INVITE_REJECT or InboxMessageType.FRIEND_UNFRIEND:
            {
                // The stamped sender is the entry's uid; the body only carries the name, level and flag.
                var f = readUserMessageBody(msg.message);
                // An unreadable body still gives a row: empty name, level 0, which draws rank
                // picture 1, and flag -1.
                nickname = f?.name ?? "";
                level = f?.level ?? 0;
                flagId = f?.flagId ?? -1;
                var key = msg.type switch
                {
                    InboxMessageType.FRIEND_INVITE_RQUEST => "msgFriendRequest",
                    InboxMessageType.FRIEND_INVITE_ACCEPT => "msgFriendRequestAccept",
                    InboxMessageType.FRIEND_INVITE_REJECT => "msgFriendRequestReject",
                    _ => "msgUnFriend",
                };
                show(nickname, "PLAYER", PlayerRole, key, FriendBackground);
                setLevel(level);
                // The other three friend types are notices of something already done, so only the
                // request gets answer buttons.
                answers = msg.type == InboxMessageType.FRIEND_INVITE_RQUEST;
                if (answers && acceptButtonText) acceptButtonText!.Value = MultiLangManager.getMultiStr("APPROVE");
                break;
            }
        }
        AcceptButton?.SetActive(answers);
        RejectButton?.SetActive(answers);
    }

    /// <summary>Only an https address with a host is ever opened from a message.</summary>
    public static bool isSafeLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.Host.Length > 0;

    /// <summary>
    /// Name, role, level and flag come from the clan's current member list, looked up by the uid in
    /// the body, so an old message shows the sender as they are now.
    /// </summary>
    private void leaderMessage(InboxMessage msg)
    {
        var clans = ClanDataManager.instance;
        var leader = clans?.myClan?.leader;
        var (senderUid, text) = readLeaderMessageBody(msg.message, leader?.uid ?? "");
        var sender = clans?.getMemberFromUid(senderUid);
        if (sender is not null)
        {
            uid = sender.uid;
            nickname = sender.nickname;
            // Every role other than LEADER gets the CO-LEADER label; the null colour leaves the
            // label's colour as it is.
            setRole(sender.role == CLAN_ROLE.LEADER ? "LEADER" : "CO-LEADER", null);
            setLevel(sender.level);
            level = sender.level;
            flagId = sender.flagId;
        }
        else
        {
            // The sender is no longer in the member list. The empty uid makes showProfile do
            // nothing, so the leader's level and flag stored below are not shown under this name.
            uid = "";
            nickname = OldMember;
            if (roleText) roleText!.Value = "";
            if (levelImg) levelImg!.Enabled = false;
            level = leader?.level ?? 0;
            flagId = leader?.flagId ?? -1;
        }
        if (titleText) titleText!.Value = nickname;
        if (msgText) msgText!.Value = text;
    }

    private void show(string title, string roleKey, Color roleColor, string messageKey, Color background)
    {
        if (titleText) titleText!.Value = title;
        setRole(roleKey, roleColor);
        if (msgText) { msgText!.Value = MultiLangManager.getMultiStr(messageKey); msgText.Color = Color.White; }
        if (bgImg) bgImg!.Color = background;
    }

    /// <summary>
    /// The key is translated before it is shown; a null colour keeps the present one.
    /// </summary>
    private void setRole(string key, Color? color)
    {
        if (!roleText) return;
        roleText!.Value = MultiLangManager.getMultiStr(key);
        if (color is { } c) roleText.Color = c;
    }

    private void setLevel(int lvl)
    {
        if (!levelImg) return;
        levelImg!.Enabled = true;
        // Picture numbers start at 1 while levels start at 0, so level 0 loads rankAtlas_1 and
        // level 9 loads rankAtlas_10.
        levelImg.Sprite = LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + (lvl + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The row's tap: a system message's link, after asking.</summary>
    public void onButtonClick()
    {
        if (message.type != InboxMessageType.SYS_MESSAGE || linkStr.Length == 0 || !isSafeLink(linkStr)) return;
        // Copied so that the address opened is the one the question named, even if linkStr changes
        // while the dialog is up.
        var link = linkStr;
        ask(string.Format(CultureInfo.CurrentCulture, MultiLangManager.getMultiStr("inboxOpenLinkAsk"), link), () => openUrl(link));
    }

    /// <summary>The name's tap: the sender's profile, or the inviting clan's.</summary>
    public void showProfile()
    {
        if (message.type == InboxMessageType.INVITE)
        {
            cpc?.showClan(cid);
            return;
        }
        // A uid of one character or none counts as no sender, which covers a former clan member.
        if (uid.Length <= 1 || message.type == InboxMessageType.SYS_MESSAGE) return;
        // An unknown flag (-1) is swapped for the missing-flag picture before the profile opens.
        cpc?.showPlayer(uid, nickname, flagId < 0 ? Content.FlagSprites.MissingFlag : flagId, level);
    }

    /// <summary>
    /// The last argument tells the panel who joins: true for an invitation, where it is this
    /// player, false for a join request from someone else.
    /// </summary>
    public void AcceptButtonClick()
    {
        if (message.type == InboxMessageType.FRIEND_INVITE_RQUEST) friendRequestAnswer(true);
        else cpc?.acceptPlayerToJoinClan(uid, cid, nickname, message.type == InboxMessageType.INVITE);
    }

    /// <summary>
    /// The panel gets the row itself rather than ids, so it has the message type and can remove the
    /// row.
    /// </summary>
    public void RejectButtonClick()
    {
        if (message.type == InboxMessageType.FRIEND_INVITE_RQUEST) friendRequestAnswer(false);
        else cpc?.rejectPlayerToJoinClan(this);
    }

    /// <summary>
    /// The row goes only when the clan client reports success; after a failure it stays with its
    /// buttons, and the player can answer again.
    /// </summary>
    private void friendRequestAnswer(bool accept) =>
        ask(MultiLangManager.getMultiStr(accept ? "friendRequestAcceptMsg" : "friendRequestRejectMsg"), () =>
            ClanDataManager.instance?.answerFriendRequest(message, accept, ok =>
            {
                if (ok) cpc?.removeRow(this);
            }));

    /// <summary>
    /// Runs the action only on a yes. Without a dialog instance nothing is asked and the action
    /// does not run.
    /// </summary>
    private static void ask(string text, Action onOk) =>
        MessageDialog.instance?.show(text, MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) onOk();
        });
}
