using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using static Zorbex.Game.Social.ChatCommands;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The chat commands of clan chat, presence and squads: what each sending operation publishes and by
/// which route, and what a receiver does with each delivery. Sending goes through the chat link;
/// with no link nothing is sent. Receivers act on the sender the chat service stamps, never on a uid
/// a field claims.
/// </summary>
public sealed partial class ChatManager : Behaviour
{
    public delegate void ChatStatusActions(SquadMember? member, string[] args);

    public delegate void ChatMessageActions(ChatMessageRow row);

    public delegate void SquadMessageActions(string nickname, string text);

    /// <summary>A clan chat line as shown: who sent it, its fields each followed by "|", and when.</summary>
    public readonly record struct ChatMessageRow(string sender, string body, DateTime time);

    public const string HomeScene = "HomeScene", HomeLoadingScene = "HomeLoadingScene";

    public static ChatManager? instance;

    /// <summary>The connection to the chat service; none until the link is made.</summary>
    public static IChatLink? link;

    /// <summary>The player was kicked out of a squad while the lobby was closed; the match entry shows it.</summary>
    public static bool isKickoutFromMatch;

    public static event ChatMessageActions? onMessageReceived;
    public static event ChatStatusActions? onStatusChanged, onMatchInviteRecieved, onMatchInviteDeclined, onMatchInviteAccepted;
    public static event ChatStatusActions? onMatchLeaved, onKickOutFromMatch, onLeaderChangedForNotif, onLeaderChanged;
    public static event ChatStatusActions? onRequestForSquadMembersReceived, onSquadMembersReceived, onMatchStart;
    public static event SquadMessageActions? onSquadMessageReceived;

    private static SquadMatchManager? squad => SquadMatchManager.instance;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    private static string? clanId => ClanDataManager.instance?.myClan?.clanId is { Length: > 0 } id ? id : null;

    /// <summary>The active scene's name and the scene loader; replaceable, like the other clocks and clients, so the commands run without building scenes.</summary>
    public static Func<string> activeSceneName = () => SceneManager.ActiveSceneName;

    public static Action<string> loadScene = SceneManager.LoadScene;

    private static string activeScene => activeSceneName();

    protected override void Awake()
    {
        instance = this;
        link = this;
        readSettings();
    }

    protected override void OnDestroy()
    {
        closeLink();
        if (instance == this) instance = null;
        if (link == this) link = null;
    }

    /// <summary>
    /// Routes one command: to the squad's slots (or the one holding <paramref name="uid"/>), privately
    /// to <paramref name="uid"/>, or to the clan channel and privately to the friends outside the clan.
    /// </summary>
    public static void publishMessage(string msg, bool toSquadMembers = false, bool onlyOnlines = false, string? uid = null)
    {
        if (link is not { } l) return;
        if (toSquadMembers)
        {
            foreach (var s in squad?.squadMembers ?? [])
                if (s.uid is { Length: > 0 } su && (string.IsNullOrEmpty(uid) || su == uid)) l.sendPrivate(su, msg);
            return;
        }
        if (!string.IsNullOrEmpty(uid))
        {
            l.sendPrivate(uid, msg);
            return;
        }
        if (clanId is { } c) l.publish(c, msg);
        foreach (var m in squad?.members.Values ?? Enumerable.Empty<SquadMember>())
            if (!m.fromClan && m.uid is { Length: > 0 } mu && mu != ownUid && (!onlyOnlines || m.isOnline)) l.sendPrivate(mu, msg);
    }

    /// <summary>A clan chat line from its fields, sent with the current UTC time.</summary>
    public static void sendMessage(string text, string nickname, int level, int flagId, int role)
    {
        // The wire line is "#M|" + the five fields + "|" + the ticks; the link takes the fields and the ticks apart.
        var body = chatLine(text, nickname, level, flagId, role, NistDate.DeviceUtcNow)[(Message.Length + 1)..];
        var cut = body.LastIndexOf('|');
        sendMessage(body[..cut], body[(cut + 1)..]);
    }

    public static void LeaveClan(string clan) => sendOnChannel(join(ChatCommands.LeaveClan, ownUid, clan));

    private static void sendOnChannel(string msg)
    {
        if (link is { } l && clanId is { } c) l.publish(c, msg);
    }

    public static void findOnlines() => publishMessage(join(QueryOnline, "2"));

    public static void sendRequestForState() => publishMessage(join(StateRequest), onlyOnlines: true);

    /// <summary>Asks the service for the directory's presence, then asks everyone for theirs and their states.</summary>
    public static void refreshFriendList()
    {
        if (link is not { } l || squad is not { } s) return;
        l.addFriends([.. s.members.Keys.Where(k => k != ownUid)]);
        findOnlines();
        sendRequestForState();
    }

    /// <summary>Publishes the player's presence: in a squad lobby, at home, or anywhere else.</summary>
    public static void sendState()
    {
        if (link is not { isConnected: true } || squad is not { } s) return;
        s.myMember.state = activeScene != HomeScene ? MemberState.INGAME : s.squadMatchActive ? MemberState.SQUADMATCH : MemberState.READY;
        publishMessage(state(s.myMember.uid ?? ownUid, s.myMember.state), onlyOnlines: true);
    }

    public static void sendMatchInvite(SquadMember member, bool isEnemy, string region, string cluster)
    {
        if (squad is not { } s || member.uid is not { Length: > 0 } to) return;
        publishMessage(invite(member, isEnemy, s.matchType, region, cluster), uid: to);
    }

    public static void DeclineMatchInvite(string uid, string matchId) => publishMessage(squadAnswer(Decline, uid, matchId), onlyOnlines: true);

    public static void AcceptMatchInvite(string uid, string matchId) => publishMessage(squadAnswer(Accept, uid, matchId), onlyOnlines: true);

    public static void RejoinToMatch(string uid, string matchId) => publishMessage(squadAnswer(Rejoin, uid, matchId), toSquadMembers: true);

    public static void LeaveMatch(string uid, string matchId) => publishMessage(squadAnswer(Leave, uid, matchId), toSquadMembers: true);

    public static void KickOutFromMatch(string uid, string matchId) => publishMessage(squadAnswer(Kick, uid, matchId), toSquadMembers: true);

    /// <summary>A member who has just joined holds no slots yet: the request goes to the leader itself.</summary>
    public static void sendRequestForSquadMembers(string leaderUid) => publishMessage(join(SquadRequest, leaderUid), uid: leaderUid);

    public static void sendSquadMembersToTarget(SquadMember targetMember)
    {
        if (squad is not { } s || targetMember.uid is not { Length: > 0 } t) return;
        sendSquadMembers(s.matchLeaderUid ?? "", t, slotList(s.squadMembers));
    }

    public static void sendSquadMembers(string leaderUid, string targetUid, string history) =>
        publishMessage(squadList(leaderUid, targetUid, history), toSquadMembers: true);

    public static void setMatchLeader(string leaderUid, string matchId) => publishMessage(squadAnswer(NewLeader, leaderUid, matchId), toSquadMembers: true);

    public static void sendStartMatch(string leaderUid, string roomName, string region, string cluster) =>
        publishMessage(start(leaderUid, roomName, squad?.squadMatchAIEnabled ?? false, region, cluster), toSquadMembers: true);

    public static void sendCancelMatch(string leaderUid) => publishMessage(join(Cancel, leaderUid), toSquadMembers: true);

    /// <summary>Squad chat goes privately to the other members who are online and in the squad.</summary>
    public static void sendSquadMessage(string msgText)
    {
        if (link is not { isConnected: true } l || squad is not { } s) return;
        var msg = squadMessage(ownUid, msgText);
        foreach (var m in s.squadMembers)
            if (m.uid is { Length: > 0 } u && u != ownUid && m.isOnline && m.status is SquadMemberRowStatus.WAITING or SquadMemberRowStatus.ACCEPT)
                l.sendPrivate(u, msg);
    }

    /// <summary>
    /// A presence report: online at status 2. A member gone offline leaves its slot OFFLINE, and when it
    /// led the squad the first eligible slot takes over; only that client announces itself.
    /// </summary>
    public static void applyStatusUpdate(string user, int status)
    {
        if (squad is not { } s || s.getMemberFromUid(user) is not { } m) return;
        m.isOnline = status == 2;
        if (s.getSquadMemberFromUid(user) is { } slot)
        {
            slot.isOnline = m.isOnline;
            if (!m.isOnline && slot.status != SquadMemberRowStatus.NONE)
                slot.init(slot.uid, slot.name, slot.level, slot.flagId, SquadMemberRowStatus.OFFLINE, slot.isEnemy, false);
        }
        onStatusChanged?.Invoke(m, []);
        if (m.isOnline || s.matchLeaderUid is not { Length: > 0 } leader || s.getSquadMemberFromUid(user) is not { } ls || ls.uid != leader) return;
        if (successor(s) is { } next && next == ownUid) setMatchLeader(ownUid, leader);
    }

    /// <summary>The first slot other than the leader's that is ready or gone into the match.</summary>
    private static string? successor(SquadMatchManager s) =>
        Array.Find(s.squadMembers, x => x.uid is { Length: > 0 } u && u != s.matchLeaderUid
            && (x.status == SquadMemberRowStatus.ACCEPT || x.status == SquadMemberRowStatus.WAITING && x.isInMatch))?.uid;
}
