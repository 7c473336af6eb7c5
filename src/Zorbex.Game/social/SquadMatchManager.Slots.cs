using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

/// <summary>The squad's slots: joining, leaving, emptying and what match-making and the lobby ask of them.</summary>
public sealed partial class SquadMatchManager
{
    public SquadMember? getSquadMemberFromUid(string? uid) =>
        uid is null ? null : Array.Find(squadMembers, s => s.holds(uid));

    public bool isActiveInSquadList(string uid) => squadMembers.Any(s => s.holds(uid) && s.status is ACCEPT or WAITING);

    public bool isEnemySquad(string uid) => getSquadMemberFromUid(uid)?.isEnemy ?? false;

    public void joinSquad(string leaderUid, SquadMatchType type)
    {
        isAllSquadMembersConnectedToRoom = false;
        (squadMatchActive, matchType, matchLeaderUid) = (true, type, leaderUid);
        clearAllSquadMembers();
    }

    /// <summary>Ends the squad; the match settings stay for the next one.</summary>
    public void leaveSquad()
    {
        SquadChatPanelControl.squadChatHistory.Clear();
        matchLeaderUid = null;
        squadMatchActive = false;
        isAllSquadMembersConnectedToRoom = false;
        clearAllSquadMembers();
    }

    public void clearAllSquadMembers()
    {
        foreach (var s in squadMembers) s.clear();
    }

    public void clearSquadMember(string memberUid)
    {
        foreach (var s in squadMembers)
            if (s.holds(memberUid)) s.clear();
    }

    private static bool occupied(SquadMember s) => !string.IsNullOrEmpty(s.uid);

    private static bool inMatch(SquadMember s) => occupied(s) && (s.status == ACCEPT || s.status == WAITING && s.isInMatch);

    /// <summary>
    /// The uids in slot order of the members who are ready or gone into the match: the users the squad's
    /// room keeps places for. The start marks the ready slots as gone in before match-making asks, so
    /// counting only the ready ones would keep no place at all.
    /// </summary>
    public string[] getExpectedUsersForSquadMatch() => [.. squadMembers.Where(inMatch).Select(s => s.uid!)];

    /// <summary>The squad's matching level: the highest of the members who are ready or gone into the match.</summary>
    public int getLevelOfSquadMatch() => squadMembers.Where(inMatch).Select(s => s.level).DefaultIfEmpty(0).Max();

    public void getReadySquadMemberCount(out int friendCount, out int enemyCount)
    {
        friendCount = squadMembers.Count(s => occupied(s) && s.status == ACCEPT && !s.isEnemy);
        enemyCount = squadMembers.Count(s => occupied(s) && s.status == ACCEPT && s.isEnemy);
    }

    public int getWaitingSquadMemberCount() => squadMembers.Count(s => occupied(s) && s.status == WAITING);

    /// <summary>The players a friendly match waits for: the ready ones and those already gone into the match.</summary>
    public int getActiveSquadMemberCount() => squadMembers.Count(inMatch);
}
