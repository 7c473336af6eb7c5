namespace Zorbex.Game.Match;

/// <summary>The keys of a room player's custom properties.</summary>
public static class PlayerPropertyKeys
{
    /// <summary>The player's uid (shown to the room; not a credential).</summary>
    public const string UserKey = "usrK";
    public const string ClanId = "ci";

    /// <summary>Squad id; empty outside a squad match.</summary>
    public const string SquadId = "si";
    public const string Level = "lvl";
    public const string FlagId = "fId";
    public const string IsReady = "isRdy";

    /// <summary>Team membership of the room service (1 or 2).</summary>
    public const string Team = "_pt";
    public const string IsPartner = "isPrt";
}
