using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Social;

/// <summary>
/// Everything the game knows of squads: the member directory (clan mates and accepted friends), the
/// twelve slots of the squad the player is in (0 to 5 the own team, 6 to 11 the other side of a
/// friendly match), the leader, whose uid is also the squad's match id, and the match settings. The
/// chat commands write it; the battle reads whether this match is a squad match and of which type.
/// </summary>
public sealed partial class SquadMatchManager : Behaviour
{
    public const int SlotCount = 12;
    public const int FirstEnemySlot = 6;

    public enum SquadMatchType
    {
        SQUAD = 0,
        FRIENDLY = 1,
    }

    public enum SquadMemberRowStatus
    {
        NONE = 0,
        DECLINE = 1,
        ACCEPT = 2,
        LEAVE = 3,
        OFFLINE = 4,
        WAITING = 5,
    }

    public enum MemberState
    {
        READY = 0,
        SQUADMATCH = 1,
        INGAME = 2,
    }

    /// <summary>A directory entry or a slot; the two are distinct records, a slot copies from the entry.</summary>
    public sealed class SquadMember
    {
        public string? uid;
        public string name = "";
        public int level;
        public int flagId;
        public SquadMemberRowStatus status;
        public bool isEnemy;
        public bool isInMatch;
        public bool isOnline;
        public MemberState state;
        public bool fromClan;

        public void init(string? uid, string name, int level, int flagId, SquadMemberRowStatus status, bool isEnemy, bool isInMatch)
        {
            (this.uid, this.name, this.level, this.flagId) = (uid, name, level, flagId);
            (this.status, this.isEnemy, this.isInMatch) = (status, isEnemy, isInMatch);
        }

        public void clear() => init(null, "", 0, 0, SquadMemberRowStatus.NONE, false, false);

        public bool holds(string uid) => !string.IsNullOrEmpty(this.uid) && this.uid == uid;
    }

    public static SquadMatchManager? instance;

    public readonly Dictionary<string, SquadMember> members = new(StringComparer.Ordinal);
    public readonly SquadMember[] squadMembers = new SquadMember[SlotCount];
    public SquadMember myMember = new();

    public bool squadMatchActive;
    public bool squadMatchAIEnabled;
    public string squadMatchRegion = "";
    public string squadMatchCluster = "";
    public int squadMatchSelectedMap;
    public SquadMatchType matchType;
    public string? matchLeaderUid;
    public bool isAllSquadMembersConnectedToRoom;

    /// <summary>A friendly squad match: it earns nothing and leaves the record alone.</summary>
    public static bool isFriendlyMatch => instance is { squadMatchActive: true, matchType: SquadMatchType.FRIENDLY };

    /// <summary>A squad match of the squad type.</summary>
    public static bool isSquadMatch => instance is { squadMatchActive: true, matchType: SquadMatchType.SQUAD };

    /// <summary>Whether any squad match is on.</summary>
    public static bool isSquadMatchActive => instance is { squadMatchActive: true };

    private static UsrDbManager? db => UsrDbManager.instance;

    public SquadMatchManager()
    {
        // The slots exist for the whole life of the component: panels keep references to them.
        for (var i = 0; i < SlotCount; i++) squadMembers[i] = new SquadMember { isEnemy = i >= FirstEnemySlot };
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public SquadMember? getMemberFromUid(string? uid) => uid is null ? null : members.GetValueOrDefault(uid);

    public IReadOnlyDictionary<string, SquadMember> getAllMembers()
    {
        if (members.Count == 0) generateMembers(false);
        return members;
    }

    public bool isMeLeader => matchLeaderUid is { Length: > 0 } l && l == (db?.usrTable.userNameKey ?? "");

    /// <summary>
    /// Builds the directory from the player's clan and accepted friends. A rebuild makes new entries; a
    /// person who stays keeps the presence the chat link reported: the link tells only changes, and a
    /// clan reload or a new friend must not turn everyone already online offline.
    /// </summary>
    public void generateMembers(bool forceToOverride)
    {
        if (members.Count > 0 && !forceToOverride) return;
        var u = db?.usrTable;
        myMember = new SquadMember { uid = u?.userNameKey ?? "", name = u?.userName ?? "", flagId = u?.flagId ?? 0, level = u?.level ?? 0 };
        var known = members.Where(p => p.Value.isOnline).ToDictionary(p => p.Key, p => p.Value.state, StringComparer.Ordinal);
        members.Clear();
        build();
        foreach (var (id, m) in members)
            if (known.TryGetValue(id, out var st)) (m.isOnline, m.state) = (true, st);
    }

    /// <summary>The link that reported presence is gone: until a new one reports, nobody is known online.</summary>
    public void clearPresence()
    {
        foreach (var m in members.Values) (m.isOnline, m.state) = (false, MemberState.READY);
    }

    private void build()
    {
        var clan = ClanDataManager.instance?.myClan;
        if (clan is not null)
        {
            foreach (var m in clan.members ?? [])
            {
                if (m.uid.Length == 0) continue;
                members[m.uid] = new SquadMember { uid = m.uid, name = m.nickname, flagId = m.flagId, level = m.level, fromClan = true };
            }
        }
        else if (myMember.uid is { Length: > 0 } own)
        {
            members[own] = new SquadMember { uid = own, name = myMember.name, flagId = myMember.flagId, level = myMember.level };
        }
        if (db is not { } d || d.GetActiveFriendCount() == 0) return;
        foreach (var f in d.usrTable.friends)
        {
            if (f.state != 1 || f.uid.Length == 0 || members.GetValueOrDefault(f.uid) is { fromClan: true }) continue;
            members[f.uid] = new SquadMember { uid = f.uid, name = f.name, flagId = f.flagId, level = f.level };
        }
    }
}
