using System.Globalization;
using Zorbex.Game.Core;
using static Zorbex.Game.Social.ChatCommands;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

/// <summary>
/// The receiving side. Each command is checked against the sender the service stamped: one answers,
/// leaves and rejoins only for oneself, and only the squad's leader kicks, hands over, sends the slot
/// list, starts and cancels. A command its sender may not give is dropped without a trace.
/// </summary>
public sealed partial class ChatManager
{
    /// <summary>
    /// Handles one delivery's messages in order. A malformed one ends the delivery there: what came
    /// before stays applied, what comes after is not handled.
    /// </summary>
    public static void receive(string sender, IReadOnlyList<string> messages)
    {
        foreach (var text in messages)
        {
            try
            {
                handle(sender, text);
            }
            catch (FormatException e)
            {
                CsDebug.LogError("[ZORBEX] ChatManager ->Unreadable command from " + sender + " : " + e.Message);
                return;
            }
        }
    }

    public static void receive(string sender, string message) => receive(sender, [message]);

    private static void handle(string sender, string text)
    {
        if (sender.Length == 0) return;
        var f = split(text);
        switch (f[0])
        {
            case Message: onChatLine(sender, f); break;
            // The service copies every private send back to its sender: the player's own queries are not answered.
            case QueryOnline when sender != ownUid: publishMessage(join(ReplyOnline, "2"), uid: sender); break;
            case ReplyOnline: applyStatusUpdate(sender, 2); break;
            case State: onState(sender, f); break;
            case StateRequest when sender != ownUid: sendState(); break;
            case Invite: onInvite(sender, f); break;
            case Decline: onAnswer(sender, f, DECLINE, "MatchInviteDeclined", onMatchInviteDeclined); break;
            case Accept: onAnswer(sender, f, ACCEPT, "MatchInviteAccepted", onMatchInviteAccepted); break;
            case Leave: onAnswer(sender, f, LEAVE, "MatchLeaved", onMatchLeaved); break;
            case Kick: onKick(sender, f); break;
            case Rejoin: onRejoin(sender, f); break;
            case NewLeader: onNewLeader(sender, f); break;
            case SquadRequest: onSquadRequest(sender, f); break;
            case SquadList: onSquadList(sender, f); break;
            case MatchStart: onStart(sender, f); break;
            case Cancel: onCancel(sender, f); break;
            case SquadMessage: onSquadMessage(sender, f); break;
            case ChatCommands.LeaveClan: onLeaveClan(sender, f); break;
        }
    }

    private static bool isLeader(SquadMatchManager s, string uid) => s.matchLeaderUid is { Length: > 0 } l && l == uid;

    private static void keepAs(SquadMember slot, SquadMemberRowStatus status, bool isInMatch = false) =>
        slot.init(slot.uid, slot.name, slot.level, slot.flagId, status, slot.isEnemy, isInMatch);

    private static void onChatLine(string sender, string[] f)
    {
        CsDebug.Log("[ZORBEX] ChatManager ->Chat Message Received");
        var timed = f.Length >= 7;
        var time = timed ? NistDate.toLocal(new DateTime(readLong(f, 6), DateTimeKind.Utc)) : NistDate.DeviceNow;
        var body = string.Concat(f.Skip(1).Take(f.Length - (timed ? 2 : 1)).Select(x => x + "|"));
        onMessageReceived?.Invoke(new ChatMessageRow(sender, body, time));
    }

    private static long readLong(string[] f, int i) =>
        long.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t <= DateTime.MaxValue.Ticks ? t
            : throw new FormatException("field " + i + " of " + f[0] + " is not a time");

    private static void onState(string sender, string[] f)
    {
        var uid = read(f, 1);
        if (uid == ownUid || uid != sender || squad is not { } s) return;
        if (s.getMemberFromUid(uid) is not { } m)
        {
            CsDebug.Log("[ZORBEX] ChatManager ->State Changed For Unknown Player : " + uid);
            return;
        }
        var st = (MemberState)readInt(f, 2);
        if (!Enum.IsDefined(st)) throw new FormatException("no member state " + (int)st);
        if (st == m.state) return;
        m.state = st;
        if (s.getSquadMemberFromUid(uid) is { } slot) slot.state = st;
        onStatusChanged?.Invoke(m, []);
        CsDebug.Log("[ZORBEX] ChatManager ->State Changed " + m.name + "  " + st);
    }

    /// <summary>
    /// An invitation reaches the invitee and, as the service's copy, the inviter. Either may put the
    /// invitee into a slot; the squad's settings travel with the invitation and are taken only when the
    /// player accepts it, so an invitation that is turned down changes none of them.
    /// </summary>
    private static void onInvite(string sender, string[] f)
    {
        CsDebug.Log("[ZORBEX] ChatManager ->MatchInviteRecieved");
        var invitee = read(f, 1);
        var name = read(f, 2);
        int level = readInt(f, 3), flagId = readInt(f, 4);
        string enemy = read(f, 5), region = read(f, 7), cluster = read(f, 8);
        var type = readInt(f, 6);
        // Only the inviter's own copy or the invitee's delivery counts; an invitation is never self-addressed.
        if (squad is not { } s || invitee.Length == 0 || sender == invitee || (sender != ownUid && invitee != ownUid)) return;
        if (s.getMemberFromUid(invitee) is not { } m)
        {
            m = new SquadMember { uid = invitee, name = name, level = level, flagId = flagId };
            s.members[invitee] = m;
            refreshFriendList();
        }
        string[] args = [sender, enemy, num(type), region, cluster];
        if (activeScene == HomeScene && (!s.squadMatchActive || isLeader(s, sender)))
        {
            var isEnemy = enemy != "0";
            s.clearSquadMember(invitee);
            for (var i = isEnemy ? FirstEnemySlot : 0; i < SlotCount; i++)
            {
                var slot = s.squadMembers[i];
                if (slot.status is ACCEPT or WAITING) continue;
                slot.init(invitee, m.name, m.level, m.flagId, WAITING, isEnemy, false);
                slot.isOnline = m.isOnline;
                break;
            }
        }
        else if (invitee == ownUid)
        {
            DeclineMatchInvite(ownUid, sender);
        }
        onMatchInviteRecieved?.Invoke(m, args);
    }

    /// <summary>Decline, accept and leave: a member answers only for itself, to the squad it names.</summary>
    private static void onAnswer(string sender, string[] f, SquadMemberRowStatus status, string what, ChatStatusActions? raise)
    {
        var uid = read(f, 1);
        var matchId = read(f, 2);
        CsDebug.Log("[ZORBEX] ChatManager ->" + what);
        if (uid != sender || squad is not { } s || !isLeader(s, matchId)) return;
        if (s.getMemberFromUid(uid) is not { } m) return;
        if (s.getSquadMemberFromUid(uid) is { } slot) keepAs(slot, status);
        raise?.Invoke(m, [matchId]);
    }

    /// <summary>Only the squad's leader kicks; a kick naming another squad still reaches the listeners.</summary>
    private static void onKick(string sender, string[] f)
    {
        var uid = read(f, 1);
        var matchId = read(f, 2);
        CsDebug.Log("[ZORBEX] ChatManager ->KickOutFromMatch");
        if (sender != matchId || squad is not { } s) return;
        var m = s.getMemberFromUid(uid);
        if (isLeader(s, matchId))
        {
            if (s.getSquadMemberFromUid(uid) is { } slot) keepAs(slot, NONE);
            // A kick seen in the lobby is the lobby's to handle.
            if (!SquadMatchPanelControl.isActive && uid == ownUid)
            {
                s.leaveSquad();
                isKickoutFromMatch = true;
            }
        }
        if (m is not null) onKickOutFromMatch?.Invoke(m, [matchId]);
    }

    private static void onRejoin(string sender, string[] f)
    {
        var uid = read(f, 1);
        var matchId = read(f, 2);
        CsDebug.Log("[ZORBEX] ChatManager ->Rejoin to Match");
        if (uid != sender || squad is not { squadMatchActive: true } s || !isLeader(s, matchId)) return;
        if (s.getSquadMemberFromUid(uid) is { } slot) keepAs(slot, WAITING, isInMatch: true);
    }

    /// <summary>
    /// A new leader: the leader hands over, or, with the leader offline, the first eligible slot takes
    /// the lead itself. Anyone else naming a leader is ignored.
    /// </summary>
    private static void onNewLeader(string sender, string[] f)
    {
        var newLeader = read(f, 1);
        var oldLeader = read(f, 2);
        CsDebug.Log("[ZORBEX] ChatManager ->LeaderChanged");
        if (squad is not { } s || s.getMemberFromUid(newLeader) is not { } m) return;
        var handedOver = sender == oldLeader;
        var tookOver = sender == newLeader && isLeader(s, oldLeader) && s.getMemberFromUid(oldLeader) is not { isOnline: true } && successor(s) == newLeader;
        if (!handedOver && !tookOver) return;
        onLeaderChangedForNotif?.Invoke(m, [oldLeader]);
        if (!isLeader(s, oldLeader)) return;
        s.matchLeaderUid = newLeader;
        onLeaderChanged?.Invoke(m, [oldLeader]);
    }

    /// <summary>A member asks its leader for the slot list; the list goes to the whole squad, addressed to it.</summary>
    private static void onSquadRequest(string sender, string[] f)
    {
        var leader = read(f, 1);
        CsDebug.Log("[ZORBEX] ChatManager ->RequestForSquadMembersReceived");
        if (leader != ownUid || squad is not { } s || !isLeader(s, ownUid) || s.getSquadMemberFromUid(sender) is null) return;
        if (s.getMemberFromUid(sender) is not { } requester) return;
        CsDebug.Log("[ZORBEX] SquadMatchPanelControl ->  onRequestForSquadMembersReceived");
        sendSquadMembersToTarget(requester);
        onRequestForSquadMembersReceived?.Invoke(requester, [leader]);
    }

    /// <summary>The leader's slot list, applied only by the member it is addressed to.</summary>
    private static void onSquadList(string sender, string[] f)
    {
        var matchId = read(f, 1);
        var target = read(f, 2);
        var list = read(f, 3);
        CsDebug.Log("[ZORBEX] ChatManager ->SquadMembersReceived");
        if (squad is not { } s || sender != matchId || !isLeader(s, matchId) || target != ownUid || s.getMemberFromUid(target) is not { } t) return;
        CsDebug.Log("[ZORBEX] SquadMatchPanelControl ->  onSquadMembersReceived");
        var rows = list.Split('%');
        for (var i = 0; i < rows.Length; i++)
        {
            if (i == SlotCount) throw new FormatException("the slot list has more than " + SlotCount + " rows");
            var c = rows[i].Split(';');
            if (c.Length < 2) throw new FormatException("Exception in onSquadMembersReceived : parse exception = col length is " + c.Length);
            var status = (SquadMemberRowStatus)readInt(c, 0);
            if (!Enum.IsDefined(status)) throw new FormatException("no slot status " + (int)status);
            var uid = c[1];
            var m = s.getMemberFromUid(uid);
            if (m is null && uid.Length >= 3)
            {
                m = new SquadMember { uid = uid, name = read(c, 2), level = readInt(c, 3), flagId = readInt(c, 4) };
                s.members[uid] = m;
                refreshFriendList();
            }
            var slot = s.squadMembers[i];
            if (m is null)
            {
                slot.clear();
                continue;
            }
            slot.init(m.uid, m.name, m.level, m.flagId, status, i >= FirstEnemySlot, false);
            slot.isOnline = m.isOnline;
        }
        onSquadMembersReceived?.Invoke(t, [list]);
    }

    private static void onStart(string sender, string[] f)
    {
        var leader = read(f, 1);
        string room = read(f, 2), ai = read(f, 3), region = read(f, 4), cluster = read(f, 5);
        CsDebug.Log("[ZORBEX] ChatManager ->onMatchStart :" + leader + " " + room + " " + ai + " " + region + " " + cluster);
        if (sender != leader || squad is not { } s || !isLeader(s, leader) || onMatchStart is null) return;
        onMatchStart(s.getMemberFromUid(leader), [room, ai, region, cluster]);
    }

    /// <summary>The squad did not gather in time: leave the room, keeping the place, and go home; the squad stays.</summary>
    private static void onCancel(string sender, string[] f)
    {
        var leader = read(f, 1);
        if (sender != leader || squad is not { squadMatchActive: true } s || !isLeader(s, leader)) return;
        if (activeScene is HomeScene or HomeLoadingScene) return;
        if (Match.MultiConnManager.instance?.client is { IsConnected: true, InRoom: true, CurrentRoom: { } room } c)
        {
            if (room.PlayerCount <= 1 && c.IsMasterClient)
            {
                room.IsVisible = false;
                room.IsOpen = false;
            }
            c.LeaveRoom(becomeInactive: true);
        }
        loadScene(HomeLoadingScene);
    }

    private static void onSquadMessage(string sender, string[] f)
    {
        var uid = read(f, 1);
        var text = read(f, 2);
        // The service copies each private line back to its sender: the player's own are already shown.
        if (uid != sender || uid == ownUid) return;
        onSquadMessageReceived?.Invoke(squad?.getMemberFromUid(uid)?.name ?? "??", text);
    }

    private static void onLeaveClan(string sender, string[] f)
    {
        var uid = read(f, 1);
        var clan = read(f, 2);
        if (uid != sender || uid == ownUid || clanId != clan || clan.Length == 0) return;
        ClanDataManager.instance?.getUserClan();
    }
}
