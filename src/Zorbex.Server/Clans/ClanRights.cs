namespace Zorbex.Server.Clans;

/// <summary>What each role may do to another member. The back end decides; the game's buttons only mirror it.</summary>
public static class ClanRights
{
    public const int Capacity = 40;

    private static bool IsRankAndFile(ClanRole role) => role is ClanRole.Member or ClanRole.Wiser;

    /// <summary>
    /// Whether <paramref name="actor"/> may give another member (<paramref name="target"/>) the role
    /// <paramref name="newRole"/>: a leader any role (LEADER being the hand-over), a co-leader only
    /// MEMBER or WISER to a MEMBER or WISER.
    /// </summary>
    public static bool MayChangeRole(ClanRole actor, ClanRole target, ClanRole newRole) => actor switch
    {
        ClanRole.Leader => true,
        ClanRole.CoLeader => IsRankAndFile(target) && IsRankAndFile(newRole),
        _ => false,
    };

    /// <summary>Whether <paramref name="actor"/> may remove another member: a leader anyone, a co-leader a MEMBER or WISER.</summary>
    public static bool MayKick(ClanRole actor, ClanRole target) => actor switch
    {
        ClanRole.Leader => true,
        ClanRole.CoLeader => IsRankAndFile(target),
        _ => false,
    };

    /// <summary>Leaders and co-leaders edit the clan, answer join requests and write the leader message.</summary>
    public static bool IsOfficer(ClanRole role) => role is ClanRole.Leader or ClanRole.CoLeader;

    /// <summary>Leaders, co-leaders and wisers invite players.</summary>
    public static bool MayInvite(ClanRole role) => role is ClanRole.Leader or ClanRole.CoLeader or ClanRole.Wiser;

    public static bool IsRole(long value) => value is >= 1 and <= 4;
}
