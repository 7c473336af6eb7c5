namespace Zorbex.Server.Clans;

/// <summary>A member's role, numbered as the game sends and reads it.</summary>
public enum ClanRole
{
    Member = 1,
    Leader = 2,
    CoLeader = 3,
    Wiser = 4,
}
