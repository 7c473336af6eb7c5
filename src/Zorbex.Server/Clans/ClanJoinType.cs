namespace Zorbex.Server.Clans;

/// <summary>How a clan takes new members, numbered as the game sends and reads it.</summary>
public enum ClanJoinType
{
    Open = 1,
    InviteOnly = 2,
    Closed = 3,
}
